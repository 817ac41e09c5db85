namespace Sandbox.Features.Equipment;

/// <summary>
/// The sandbox's rules for working on a piece: strengthening costs stones and may fail, more often
/// the higher the piece already is; a reroll costs stones, draws a new mutation and binds the piece;
/// a piece sells for what its level, quality and strengthening are worth.
/// </summary>
internal static class Forge
{
    /// <summary>Bag item kind of the strengthening stone.</summary>
    public const int StoneKind = 7;

    public const int MaxStrengthen = 20;

    public const int RerollStones = 2;

    /// <summary>Quality names, white to red.</summary>
    public static readonly string[] QualityNames = ["白色", "绿色", "蓝色", "紫色", "红色"];

    public static int StrengthenStones(Piece p) => p.Qianghua + 1;

    /// <summary>Chance in percent that the next strengthening holds.</summary>
    public static int StrengthenChance(Piece p) => Math.Max(20, 100 - 8 * p.Qianghua);

    /// <summary>A new mutation: none two times in five, else any of the sixteen.</summary>
    public static int RerollMutation(Random rng) => rng.Next(5) < 2 ? 0 : 1 + rng.Next(Piece.Mutations - 1);

    public static long SalePrice(Piece p) => 10L * (p.Level + 1) * (p.Pz + 1) + 50L * p.Qianghua;

    /// <summary>The roll of a piece's next attempt: the same seed and piece give the same outcomes.</summary>
    public static Random Roll(int seed, long accountId, Piece p) => Core.Rng.For(seed, accountId, (p.Id << 20) ^ p.Tries);

    /// <summary>The wear state after the wear button: off whoever wears it, else on the wearer in its own slot.</summary>
    public static int WornState(Piece p, int style) => p.Shiyong != 0 ? 0 : (style == 1 ? -1 : 1) * (p.Wid + 1);
}
