namespace Engine.Widgets;

/// <summary>One run of label text in one colour; a null colour means the label's own.</summary>
public readonly record struct TextRun(string Text, Colour? Colour);

/// <summary>
/// Parses "&lt;color=#RRGGBB&gt;...&lt;/color&gt;" runs (nesting allowed, #RRGGBBAA too). Markup that
/// does not close properly is shown as plain text, tags and all, rather than failing the frame.
/// </summary>
public static class Markup
{
    private const string Open = "<color=";
    private const string Close = "</color>";

    public static IReadOnlyList<TextRun> Parse(string text)
    {
        if (string.IsNullOrEmpty(text)) return [];
        if (!text.Contains('<', StringComparison.Ordinal)) return [new TextRun(text, null)];
        var runs = new List<TextRun>();
        var stack = new Stack<Colour>();
        var sb = new System.Text.StringBuilder();
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                if (string.CompareOrdinal(text, i, Open, 0, Open.Length) == 0)
                {
                    var end = text.IndexOf('>', i + Open.Length);
                    if (end > 0 && Colour.TryParseHex(text.AsSpan(i + Open.Length, end - i - Open.Length), out var c))
                    {
                        Flush(runs, sb, stack);
                        stack.Push(c);
                        i = end + 1;
                        continue;
                    }
                }
                else if (string.CompareOrdinal(text, i, Close, 0, Close.Length) == 0)
                {
                    if (stack.Count == 0) return [new TextRun(text, null)];
                    Flush(runs, sb, stack);
                    stack.Pop();
                    i += Close.Length;
                    continue;
                }
            }
            sb.Append(text[i]);
            i++;
        }
        if (stack.Count != 0) return [new TextRun(text, null)];
        Flush(runs, sb, stack);
        return runs;
    }

    /// <summary>The text without its colour tags.</summary>
    public static string Strip(string text)
    {
        var runs = Parse(text);
        return runs.Count == 1 ? runs[0].Text : string.Concat(runs.Select(r => r.Text));
    }

    /// <summary>
    /// Text that shows as itself inside markup (a player's name, say): each '&lt;' becomes a
    /// full-width '＜', so it can open or close no colour run.
    /// </summary>
    public static string Escape(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.Contains('<', StringComparison.Ordinal) ? text.Replace('<', '＜') : text;
    }

    private static void Flush(List<TextRun> runs, System.Text.StringBuilder sb, Stack<Colour> stack)
    {
        if (sb.Length == 0) return;
        runs.Add(new TextRun(sb.ToString(), stack.Count > 0 ? stack.Peek() : null));
        sb.Clear();
    }
}
