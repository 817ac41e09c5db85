using Sandbox.Core;

namespace Sandbox.Features.Artifacts;

/// <summary>
/// What an artifact is made of. The thirty come in six tiers of five; one of the first tier is
/// made from 100 of its material alone, one of a later tier from two of the artifact below it,
/// one of that one's neighbour and 100 of its material. Materials are bag items 1 to 5, won in
/// the dungeon.
/// </summary>
internal sealed record Recipe(int Artifact, (int Index, int Count)[] Ingredients, int MaterialWid)
{
    public const int Artifacts = 30;
    public const int PerTier = 5;
    public const int MaterialCount = 100;

    public static Recipe For(int i)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(i);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(i, Artifacts);
        var material = i % PerTier + 1;
        if (i < PerTier)
            return new Recipe(i, [], material);
        var below = i - PerTier;
        var neighbour = below - below % PerTier + (below + 1) % PerTier;
        return new Recipe(i, [(below, 2), (neighbour, 1)], material);
    }

    /// <summary>The details reply: the two ingredients as "index[count", or two empty fields.</summary>
    public string Details => Ingredients.Length == 0
        ? "get_shenqi_xq||"
        : "get_shenqi_xq|" + string.Join('|', Ingredients.Select(g => Wire.Int(g.Index) + "[" + Wire.Int(g.Count)));
}
