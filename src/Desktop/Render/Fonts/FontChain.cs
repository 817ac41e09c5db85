namespace Desktop.Render.Fonts;

/// <summary>
/// Fonts tried in order for each character: CJK fonts often lack Latin digits and punctuation
/// (DroidSansFallbackFull has no '0'-'9', ':' or '+'), so each character comes from the first
/// font that has it. A character no font has is drawn with the first font's blank.
/// </summary>
public sealed class FontChain
{
    private readonly Dictionary<int, int> choice = [];

    public FontChain(IReadOnlyList<FontFile> fonts)
    {
        if (fonts.Count == 0) throw new ArgumentException("a font chain needs at least one font", nameof(fonts));
        Fonts = fonts;
    }

    public IReadOnlyList<FontFile> Fonts { get; }

    /// <summary>Index into <see cref="Fonts"/> of the font that draws <paramref name="codepoint"/>.</summary>
    public int FontFor(int codepoint)
    {
        if (choice.TryGetValue(codepoint, out var i)) return i;
        i = 0;
        for (var f = 0; f < Fonts.Count; f++)
            if (Fonts[f].Has(codepoint)) { i = f; break; }
        choice[codepoint] = i;
        return i;
    }

    /// <summary>Advance in canvas units for a label of <paramref name="fontSize"/>.</summary>
    public float Advance(int codepoint, float fontSize) => Fonts[FontFor(codepoint)].Advance(codepoint, fontSize);

    public bool Covers(int codepoint) => Fonts[FontFor(codepoint)].Has(codepoint);
}
