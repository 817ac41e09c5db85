/*
 * Builds the two sides of a feed battle and prices a win, drawing each random choice from the
 * generator the caller passes in. Lineup puts the player's side from Side first, then adds foes to
 * suit the arena kind. BattleFeature runs that list through Fight.Run and, after a victory, gives
 * the same list to Reward and may call DropPiece. A challenge battle calls Side directly and
 * appends its own foes.
 */
using Sandbox.Features.Accounts;
using Sandbox.Features.Equipment;
using Sandbox.Features.Maps;

namespace Sandbox.Features.Battle;

/// <summary>Who fights where, and what winning brings: the player (and a pet from level 5) against the arena's monsters.</summary>
internal static class Encounter
{
    private const int Black = 0;
    private const int Green = 1;
    /// <summary>
    /// Fight.Act tests for this colour as a literal 2 to allow a frenzy, and Reward pays double for
    /// it, so the values must change together.
    /// </summary>
    private const int Red = 2;
    private const int MaxMonsters = 6;
    private const int PetLevel = 5;

    private static readonly string[] Monsters = ["野狼", "山贼", "毒蛇", "石魔", "妖狐", "骷髅兵", "树精", "火蝠"];
    private static readonly string[] Guards = ["神器守卫", "石像卫士", "暗影刺客"];
    private static readonly int[] QualityWeights = [50, 28, 14, 6, 2];

    public readonly record struct Loot(long Exp, long Gold);

    public static List<Fighter> Lineup(Account account, IEnumerable<Piece> pieces, Arena arena, Random rng)
    {
        var fighters = Side(account, pieces);
        var m = arena.Level;
        switch (arena.Kind)
        {
            case ArenaKind.Boss:
                fighters.Add(new Fighter("世界Boss", true, Red, 8 * (30 + 12 * m), 2 * (6 + 3 * m), 2 + m, 3 * (2 + m), 6 + m));
                break;
            case ArenaKind.Dungeon:
                for (var i = 0; i < 1 + rng.Next(3); i++)
                    fighters.Add(Monster(Guards[rng.Next(Guards.Length)], m, elite: true));
                break;
            default:
                // At arena level 25 the bound is 4, giving one to four monsters; from level 40 on
                // it stays at MaxMonsters.
                var count = 1 + rng.Next(Math.Min(MaxMonsters, 2 + m / 10));
                for (var i = 0; i < count; i++)
                    fighters.Add(Monster(Monsters[rng.Next(Monsters.Length)], m, rng.Next(100) < arena.ElitePercent));
                break;
        }
        return fighters;
    }

    /// <summary>The player's side: the character in their worn gear, and the pet from level 5.</summary>
    public static List<Fighter> Side(Account account, IEnumerable<Piece> pieces)
    {
        var fighters = new List<Fighter> { Hero(account, pieces, foe: false) };
        var l = account.Level;
        if (l >= PetLevel)
            fighters.Add(new Fighter("灵宠", false, Green, 60 + 10 * l, 8 + 2 * l, 2 + l, 4 + l, 10 + l));
        return fighters;
    }

    /// <summary>A player's character in their worn gear; as a foe (another player's), named in red on the other side.</summary>
    public static Fighter Hero(Account account, IEnumerable<Piece> pieces, bool foe)
    {
        var l = account.Level;
        var gear = pieces.Where(p => p.WornByCharacter).Aggregate(default(PieceStats), (sum, p) => sum + p.Stats);
        return new Fighter(account.DisplayName, foe, foe ? Red : Green,
            120 + 25 * l + gear.Hp, 14 + 4 * l + gear.Atk, 4 + 2 * l + gear.Mag, 6 + 2 * l + gear.Def, 12 + l + gear.Spd);
    }

    /// <summary>
    /// Pays for each monster in the list without looking at its hp, so it is meant to be called
    /// only after a won fight.
    /// </summary>
    public static Loot Reward(Account account, IEnumerable<Fighter> fighters, Arena arena, Random rng)
    {
        long exp = 0, gold = 0;
        var level = Math.Max(account.Level, arena.Level);
        foreach (var monster in fighters.Where(f => f.Monster))
        {
            // The boss is Red as well, so the arena is tested first. At level 10 a Red monster
            // brings 2 * 24 = 48 exp and 24 or 48 gold.
            var k = arena.Kind == ArenaKind.Boss ? 10 : monster.Colour == Red ? 2 : 1;
            exp += k * (4 + 2 * level);
            gold += k * (2 + level) * (1 + rng.Next(2));
        }
        return new Loot(exp, gold);
    }

    public static Piece DropPiece(int level, Random rng)
    {
        // The upper bound of Next is exclusive, so level 10 gives 6 to 12 before the clamp.
        var pieceLevel = Math.Clamp(level - 1 + rng.Next(-3, 4), 0, Piece.MaxLevel);
        var roll = rng.Next(QualityWeights.Sum());
        // Each weight passed is subtracted from the roll: 80 becomes 30, then 2, which is below
        // 14, so pz ends as 2.
        var pz = 0;
        while (roll >= QualityWeights[pz])
            roll -= QualityWeights[pz++];
        var mutation = rng.Next(10) < 7 ? 0 : 1 + rng.Next(Piece.Mutations - 1);
        // This query is lazy: the shuffle draws from rng only when Join reads it, after the slot
        // is drawn. Materialising it here would change the pieces a given seed yields.
        var elements = Enumerable.Range(0, Piece.Elements).OrderBy(_ => rng.Next()).Take(rng.Next(3)).Order();
        return new Piece(0, pieceLevel, 0, 0, pz, rng.Next(Piece.Slots), 0, 0, mutation, string.Join(']', elements));
    }

    /// <summary>A monster of level m; an elite is half again as strong and named in red.</summary>
    public static Fighter Monster(string name, int m, bool elite)
    {
        // The casts drop fractions and spd is not scaled: a level 10 elite has 225 hp, 54 atk, 16
        // mag, 18 def and 18 spd.
        var k = elite ? 1.5 : 1.0;
        return new Fighter(name, true, elite ? Red : Black,
            (int)(k * (30 + 12 * m)), (int)(k * (6 + 3 * m)), (int)(k * (1 + m)), (int)(k * (2 + m)), 8 + m);
    }
}
