/*
 * Turns map, cave, boss and dungeon requests into the place and waiting fights that decide a
 * player's next arena. Handlers check the arguments, write the map_place row through Store and
 * reply after the transaction; ArenaFor later reads that row and uses up a waiting fight. Cave
 * seats and entry codes live in memory in Caves, so map changes and cave entries touch both.
 */
using Sandbox.Core;
using Sandbox.Features.Accounts;
using Sandbox.Storage;

namespace Sandbox.Features.Maps;

/// <summary>
/// Where the battles are fought: the six map regions, the cave rooms (entered with a code shown
/// in the room's details), the world boss and the dungeon's daily battles. The fights themselves
/// are the battle feature's; it asks <see cref="ArenaFor"/> before each.
/// </summary>
internal sealed class MapsFeature(Database database, SandboxOptions options, int seed, AccountStore accounts) : IFeature
{
    internal const string WrongCode = "房间码错误";
    internal const string RoomFull = "房间已满";
    internal const string BossClosed = "世界boss还未开启";
    internal const string BossFought = "本轮世界boss已经挑战过了";
    internal const string NoSuchPlace = "没有这个地方";

    private readonly Caves caves = new(seed);
    private readonly WorldBoss boss = new(options);

    public string Name => "maps";

    public IReadOnlyList<string> SchemaSteps => MapSchema.Steps;

    public MapStore Store { get; } = new();

    public void Register(Dispatcher dispatcher)
    {
        dispatcher.Register("ditu_change", 1, DituChange);
        dispatcher.Register("get_room", 1, GetRoom);
        dispatcher.Register("get_roomxq", 2, GetRoomDetails);
        dispatcher.Register("jinru_room", 3, EnterRoom);
        dispatcher.Register("shijie_battle", 0, FightBoss);
        dispatcher.Register("get_fuben", 0, r => r.Reply("get_fuben|" + boss.Countdown() + "|" + Wire.Int(boss.Level)));
        dispatcher.Register("get_huoqu", 0, r =>
        {
            var left = database.Run(db => DungeonLeft(Store.Find(db, r.AccountId)));
            r.Reply("get_huoqu|" + Wire.Int(left));
        });
    }

    /// <summary>
    /// Frees the seat and the code only; the stored row keeps the player in the cave, so ArenaFor
    /// still answers with it.
    /// </summary>
    public void OnDisconnected(Connection connection) => caves.Disconnected(connection);

    /// <summary>What the player's next fight is against; a waiting boss or dungeon battle is taken by it.</summary>
    public Arena ArenaFor(DbScope db, long accountId, int playerLevel)
    {
        // TakeNext changes the row, so each call uses up one waiting fight: call it once per
        // battle, in that battle's transaction.
        var kind = Store.TakeNext(db, accountId, Today);
        var p = Store.Find(db, accountId);
        // Tier 3, room 2 gives level 40 and 1 + 5 % 4 = 2 elites, hence 20 percent.
        return kind switch
        {
            ArenaKind.Boss => new Arena(kind, boss.Level, 100),
            ArenaKind.Dungeon => new Arena(kind, Math.Max(playerLevel, 10) + 5, 50),
            ArenaKind.Cave => new Arena(kind, Places.CaveLevel(p.Tier), 10 * Places.Elites(p.Tier, p.Room)),
            _ => new Arena(kind, Places.MapLevel(p.Map), 10),
        };
    }

    /// <summary>Queues up to <paramref name="battles"/> dungeon battles within today's allowance; how many were queued.</summary>
    public int QueueDungeon(DbScope db, long accountId, int battles)
    {
        // Waiting battles are subtracted because they count as used only when taken. With 10 a
        // day, 3 used and 4 waiting, a request for 5 queues 3.
        var n = Math.Min(battles, DungeonLeft(Store.Find(db, accountId)) - Store.Find(db, accountId).DungeonNext);
        if (n > 0) Store.QueueDungeon(db, accountId, Today, n);
        return Math.Max(n, 0);
    }

    /// <summary>
    /// Whole days since the Unix epoch, so the allowance renews at midnight UTC.
    /// </summary>
    private long Today => (long)(options.Time.GetUtcNow() - DateTimeOffset.UnixEpoch).TotalDays;

    /// <summary>
    /// A count from another day reads as zero, so no reset is needed; battles still waiting are not
    /// deducted.
    /// </summary>
    private int DungeonLeft(Place p) => options.DungeonBattlesPerDay - (p.DungeonDay == Today ? p.DungeonUsed : 0);

    private void DituChange(Request r)
    {
        if (r.Integer(0) is not { } region || region is < 0 or >= Places.Regions)
        {
            r.Notice(NoSuchPlace);
            return;
        }
        var map = database.Run(db =>
        {
            // An account not found counts as level 1. Level 43 in region 1 gets map 8 (level 41),
            // as map 9 needs 46.
            var level = accounts.Find(db, r.AccountId)?.Level ?? 1;
            var m = Places.MapFor((int)region, level);
            Store.SetMap(db, r.AccountId, m);
            return m;
        });
        // Runs after the transaction, so a failed write leaves the player seated.
        caves.Leave(r.AccountId);
        r.Reply("ditu_change|" + Wire.Int(map));
    }

    private void GetRoom(Request r)
    {
        if (Tier(r, 0) is not { } tier) return;
        var rooms = Enumerable.Range(0, Places.RoomsPerTier)
            .Select(room => Wire.Int(caves.Players(tier, room)) + "[" + Wire.Int(Places.Elites(tier, room)));
        r.Reply("get_room|" + string.Join('|', rooms));
    }

    private void GetRoomDetails(Request r)
    {
        // The failed check has already sent its notice, and || stops at the first, so one notice
        // goes out.
        if (Tier(r, 0) is not { } tier || Room(r, 1) is not { } room) return;
        // Replaces the player's previous code: viewing another room makes the earlier one useless.
        var code = caves.NewCode(r.AccountId, tier, room);
        r.Reply($"get_roomxq|{Wire.Int(tier + 1)}阶魔洞{Wire.Int(room + 1)}房,精英怪{Wire.Int(Places.Elites(tier, room))}只,输入房间码进入|{code}");
    }

    private void EnterRoom(Request r)
    {
        if (Tier(r, 0) is not { } tier || Room(r, 1) is not { } room) return;
        var name = database.Run(db => accounts.Find(db, r.AccountId))?.DisplayName ?? "";
        // Comes before the database write because only Caves can judge code and seat; a refusal
        // leaves the stored place as it was.
        var entry = caves.Enter(r.Connection, r.AccountId, name, tier, room, r.Arguments[2]);
        switch (entry.Outcome)
        {
            case EntryOutcome.WrongCode:
                r.Notice(WrongCode);
                return;
            case EntryOutcome.Full:
                r.Notice(RoomFull);
                return;
        }
        database.Run(db => Store.EnterCave(db, r.AccountId, tier, room));
        r.Reply("jinru_room|" + string.Join('|', entry.Occupants.Select(n => n + "[1")));
    }

    private void FightBoss(Request r)
    {
        if (!boss.Open)
        {
            r.Notice(BossClosed);
            return;
        }
        // Read once, so the check and the stored value agree even if the cycle turns meanwhile.
        var cycle = boss.Cycle;
        var queued = database.Run(db =>
        {
            // The cycle is spent on queueing, not on fighting: TakeNext clears boss_next but
            // leaves boss_cycle.
            if (Store.Find(db, r.AccountId).BossCycle == cycle) return false;
            Store.QueueBoss(db, r.AccountId, cycle);
            return true;
        });
        if (queued) r.Reply("shijie_battle");
        else r.Notice(BossFought);
    }

    private static int? Tier(Request r, int index) => InRange(r, index, Places.Tiers);

    private static int? Room(Request r, int index) => InRange(r, index, Places.RoomsPerTier);

    /// <summary>
    /// Sends the notice itself, so callers just return on null; the range is checked before the
    /// cast to int.
    /// </summary>
    private static int? InRange(Request r, int index, int count)
    {
        if (r.Integer(index) is { } n && n >= 0 && n < count) return (int)n;
        r.Notice(NoSuchPlace);
        return null;
    }
}
