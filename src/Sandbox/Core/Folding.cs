using System.Collections.Frozen;
using System.Globalization;
using System.Text;

namespace Sandbox.Core;

/// <summary>
/// NFKC, one code point at a time, from the table tools/nfkc/make-table.py writes. The runtime
/// runs without ICU (invariant globalization), where string.Normalize leaves text as it is; for
/// text without combining marks or conjoining jamo this is exactly NFKC.
/// </summary>
internal static class Folding
{
    private static readonly Lazy<FrozenDictionary<int, string>> Table = new(Load);

    public static string Fold(string text)
    {
        var table = Table.Value;
        StringBuilder? folded = null;
        var at = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (table.TryGetValue(rune.Value, out var to))
            {
                folded ??= new StringBuilder(text.Length).Append(text, 0, at);
                folded.Append(to);
            }
            else
            {
                folded?.Append(rune.ToString());
            }
            at += rune.Utf16SequenceLength;
        }
        return folded?.ToString() ?? text;
    }

    /// <summary>Characters that combine with the one before them, where a code point at a time falls short of NFKC.</summary>
    public static bool Combines(Rune rune) =>
        Rune.GetUnicodeCategory(rune) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark
        || rune.Value is >= 0x1100 and <= 0x11FF or >= 0xA960 and <= 0xA97F or >= 0xD7B0 and <= 0xD7FF;

    private static FrozenDictionary<int, string> Load()
    {
        using var stream = typeof(Folding).Assembly.GetManifestResourceStream("Sandbox.Core.Folding.txt")
            ?? throw new InvalidOperationException("the folding table is not in the assembly");
        using var reader = new StreamReader(stream, Encoding.ASCII);
        var table = new Dictionary<int, string>();
        while (reader.ReadLine() is { } line)
        {
            if (line.Length == 0 || line[0] == '#')
                continue;
            var parts = line.Split(' ');
            var to = new StringBuilder();
            foreach (var part in parts.AsSpan(1))
                to.Append(char.ConvertFromUtf32(int.Parse(part, NumberStyles.HexNumber, CultureInfo.InvariantCulture)));
            table[int.Parse(parts[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture)] = to.ToString();
        }
        return table.ToFrozenDictionary();
    }
}
