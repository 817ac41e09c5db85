using Sandbox.Core;

namespace Sandbox.Features.Skins;

/// <summary>One skin: its name, wearer and the entries of its five attributes.</summary>
internal sealed record Skin(long Id, string Pname, int Shiyong, IReadOnlyList<IReadOnlyList<long>> Entries, long Tries)
{
    /// <summary>Speed, HP, attack, spell damage, defence.</summary>
    public const int Attributes = 5;

    // What one entry can roll, by attribute.
    private static readonly (int Low, int High)[] Rolls = [(1, 10), (50, 300), (5, 40), (5, 40), (3, 25)];

    /// <summary>The list row: id, pname, shiyong.</summary>
    public string Row => string.Join('[', Wire.Int(Id), Pname, Wire.Int(Shiyong));

    /// <summary>The offer row of the devour list: id, pname.</summary>
    public string OfferRow => Wire.Int(Id) + "[" + Pname;

    /// <summary>The five values, as "pifu_dianji" and "pifu_shuaxin" carry them.</summary>
    public string Values => string.Join('|', Entries.Select(e => Wire.Int(e.Sum())));

    /// <summary>One or two fresh entries for every attribute.</summary>
    public static IReadOnlyList<IReadOnlyList<long>> Roll(Random rng) =>
        [.. Rolls.Select(r => (IReadOnlyList<long>)[.. Enumerable.Range(0, 1 + rng.Next(2)).Select(_ => (long)rng.Next(r.Low, r.High + 1))])];

    public static string Join(IReadOnlyList<long> entries) => string.Join(']', entries.Select(Wire.Int));

    public static IReadOnlyList<long> Split(string text) => text.Length == 0 ? [] : [.. text.Split(']').Select(long.Parse)];
}
