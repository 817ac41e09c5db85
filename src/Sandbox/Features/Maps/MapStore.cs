using Sandbox.Storage;

namespace Sandbox.Features.Maps;

/// <summary>The map_place table: where each player fights. A player without a row is on map 0.</summary>
internal sealed class MapStore
{
    public Place Find(DbScope db, long accountId)
    {
        var rows = db.Query(
            "SELECT map, in_cave, tier, room, boss_next, boss_cycle, dungeon_day, dungeon_used, dungeon_next FROM map_place WHERE account_id = $a;",
            r => new Place(r.GetInt32(0), r.GetInt32(1) != 0, r.GetInt32(2), r.GetInt32(3), r.GetInt32(4) != 0, r.GetInt64(5),
                           r.GetInt64(6), r.GetInt32(7), r.GetInt32(8)),
            ("$a", accountId));
        return rows.Count > 0 ? rows[0] : new Place(0, false, 0, 0, false, -1, -1, 0, 0);
    }

    /// <summary>Fights on the map from now on; out of any cave.</summary>
    public void SetMap(DbScope db, long accountId, int map) =>
        Upsert(db, accountId, "map = $v, in_cave = 0", map);

    public void EnterCave(DbScope db, long accountId, int tier, int room)
    {
        Upsert(db, accountId, "in_cave = 1", 0);
        db.Execute("UPDATE map_place SET tier = $t, room = $r WHERE account_id = $a;", ("$t", tier), ("$r", room), ("$a", accountId));
    }

    /// <summary>The next fight is the world boss of this cycle, fought once per cycle.</summary>
    public void QueueBoss(DbScope db, long accountId, long cycle)
    {
        Upsert(db, accountId, "boss_next = 1", 0);
        db.Execute("UPDATE map_place SET boss_cycle = $c WHERE account_id = $a;", ("$c", cycle), ("$a", accountId));
    }

    /// <summary>Queues <paramref name="battles"/> dungeon fights, counted against today's allowance.</summary>
    public void QueueDungeon(DbScope db, long accountId, long day, int battles)
    {
        Upsert(db, accountId, "dungeon_next = dungeon_next + $v", battles);
        db.Execute("UPDATE map_place SET dungeon_day = $d, dungeon_used = CASE WHEN dungeon_day = $d THEN dungeon_used ELSE 0 END WHERE account_id = $a;",
            ("$d", day), ("$a", accountId));
    }

    /// <summary>Takes the special fight that waits, if any: the boss first, then a dungeon battle.</summary>
    public ArenaKind TakeNext(DbScope db, long accountId, long day)
    {
        var p = Find(db, accountId);
        if (p.BossNext)
        {
            db.Execute("UPDATE map_place SET boss_next = 0 WHERE account_id = $a;", ("$a", accountId));
            return ArenaKind.Boss;
        }
        if (p.DungeonNext > 0)
        {
            var used = p.DungeonDay == day ? p.DungeonUsed + 1 : 1;
            db.Execute("UPDATE map_place SET dungeon_next = dungeon_next - 1, dungeon_day = $d, dungeon_used = $u WHERE account_id = $a;",
                ("$d", day), ("$u", used), ("$a", accountId));
            return ArenaKind.Dungeon;
        }
        return p.InCave ? ArenaKind.Cave : ArenaKind.Map;
    }

    // One row per player, made on first use.
    private static void Upsert(DbScope db, long accountId, string set, int value)
    {
        db.Execute("INSERT OR IGNORE INTO map_place (account_id) VALUES ($a);", ("$a", accountId));
        db.Execute($"UPDATE map_place SET {set} WHERE account_id = $a;", ("$v", value), ("$a", accountId));
    }
}
