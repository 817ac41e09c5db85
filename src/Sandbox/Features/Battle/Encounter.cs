using Sandbox.Features.Accounts;
using Sandbox.Features.Equipment;

namespace Sandbox.Features.Battle;

/// <summary>Who fights, and what winning brings: all scaled by the player's level.</summary>
internal static class Encounter
{
    private const int Black = 0;
    private const int Green = 1;
    private const int Red = 2;
    private const int MaxMonsters = 6;

    private static readonly string[] Monsters = ["野狼", "山贼", "毒蛇", "石魔", "妖狐", "骷髅兵", "树精", "火蝠"];
    private static readonly int[] QualityWeights = [50, 28, 14, 6, 2];

    public readonly record struct Loot(long Exp, long Gold);

    public static List<Fighter> Lineup(Account account, IEnumerable<Piece> pieces, Random rng)
    {
        var l = account.Level;
        var gear = pieces.Where(p => p.WornByCharacter).Aggregate(default(PieceStats), (sum, p) => sum + p.Stats);
        var fighters = new List<Fighter>
        {
            new(account.DisplayName, false, Green,
                120 + 25 * l + gear.Hp, 14 + 4 * l + gear.Atk, 4 + 2 * l + gear.Mag, 6 + 2 * l + gear.Def, 12 + l + gear.Spd),
        };
        var count = 1 + rng.Next(Math.Min(MaxMonsters, 2 + l / 10));
        for (var i = 0; i < count; i++)
        {
            var elite = rng.Next(10) == 0;
            var k = elite ? 1.5 : 1.0;
            fighters.Add(new Fighter(Monsters[rng.Next(Monsters.Length)], true, elite ? Red : Black,
                (int)(k * (30 + 12 * l)), (int)(k * (6 + 3 * l)), 0, (int)(k * (2 + l)), 8 + l));
        }
        return fighters;
    }

    public static Loot Reward(Account account, IEnumerable<Fighter> fighters, Random rng)
    {
        long exp = 0, gold = 0;
        foreach (var monster in fighters.Where(f => f.Monster))
        {
            var k = monster.Colour == Red ? 2 : 1;
            exp += k * (4 + 2 * account.Level);
            gold += k * (2 + account.Level) * (1 + rng.Next(2));
        }
        return new Loot(exp, gold);
    }

    public static Piece DropPiece(int level, Random rng)
    {
        var pieceLevel = Math.Clamp(level - 1 + rng.Next(-3, 4), 0, Piece.MaxLevel);
        var roll = rng.Next(QualityWeights.Sum());
        var pz = 0;
        while (roll >= QualityWeights[pz])
            roll -= QualityWeights[pz++];
        var mutation = rng.Next(10) < 7 ? 0 : 1 + rng.Next(Piece.Mutations - 1);
        var elements = Enumerable.Range(0, Piece.Elements).OrderBy(_ => rng.Next()).Take(rng.Next(3)).Order();
        return new Piece(0, pieceLevel, 0, 0, pz, rng.Next(Piece.Slots), 0, 0, mutation, string.Join(']', elements));
    }
}
