using Sandbox.Core;

namespace Sandbox.Features.Equipment;

/// <summary>What a piece adds to its wearer.</summary>
internal readonly record struct PieceStats(int Hp, int Atk, int Mag, int Def, int Spd)
{
    public static PieceStats operator +(PieceStats a, PieceStats b) =>
        new(a.Hp + b.Hp, a.Atk + b.Atk, a.Mag + b.Mag, a.Def + b.Def, a.Spd + b.Spd);
}

/// <summary>
/// One equipment piece. <c>Shiyong</c>: 0 not worn, wid + 1 worn by the character, −(wid + 1) by
/// the pet. <c>Bianyi</c> is the mutation index (0 = none), <c>Wuxing</c> the element indices
/// joined by "]" (may be empty).
/// </summary>
internal sealed record Piece(
    long Id, int Level, int Suo, int Shiyong, int Pz, int Wid, int Bangding, int Qianghua, int Bianyi, string Wuxing)
{
    public const int Slots = 5;
    public const int MaxLevel = 139;
    public const int Qualities = 5;
    public const int Mutations = 17;
    public const int Elements = 5;

    /// <summary>The record row: id, level, suo, shiyong, pz, wid, bangding, qianghua.</summary>
    public string Row => string.Join('[',
        Wire.Int(Id), Wire.Int(Level), Wire.Int(Suo), Wire.Int(Shiyong), Wire.Int(Pz), Wire.Int(Wid), Wire.Int(Bangding), Wire.Int(Qianghua));

    /// <summary>Strengthen and reroll attempts so far; each attempt rolls with its own number.</summary>
    public int Tries { get; init; }

    public bool WornByCharacter => Shiyong > 0;

    public bool WornByPet => Shiyong < 0;

    public IEnumerable<int> ElementIndices =>
        Wuxing.Length == 0 ? [] : Wuxing.Split(']').Select(int.Parse);

    // Each slot has its own leaning; quality and strengthening scale it all.
    public PieceStats Stats
    {
        get
        {
            var s = (Level + 5) * (1 + 0.3 * Pz) * (1 + 0.1 * Qianghua);
            int Of(double k) => (int)Math.Round(k * s);
            return Wid switch
            {
                0 => new PieceStats(0, Of(2), Of(0.5), 0, 0),
                1 => new PieceStats(0, Of(0.5), Of(1.5), 0, 0),
                2 => new PieceStats(Of(8), 0, 0, Of(0.5), 0),
                3 => new PieceStats(Of(5), 0, 0, Of(1), 0),
                _ => new PieceStats(0, 0, 0, Of(0.3), Of(0.4)),
            };
        }
    }
}
