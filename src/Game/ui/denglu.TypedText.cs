namespace Game;

// Typed text, checked before it goes into a request.
public partial class denglu
{
    internal const string RefusedText = "输入不能包含 | 或 ;";
    internal const string NameRefusedText = "名字不能包含 | ; [ ] ^";

    /// <summary>Where the refusals send their toast; tests swap it, the game uses text_dis_f.</summary>
    internal Action<string>? ToastSink;

    /// <summary>
    /// The one check for typed text before it goes into a request: nothing on the wire is escaped,
    /// so '|' or ';' would split it. True (and one toast) when any text contains either.
    /// </summary>
    public bool TextRefused(params string?[] texts) => Refused(texts, "|;", RefusedText);

    /// <summary>
    /// The check for a name the server keeps and sends back inside '['-joined rows: besides the
    /// request separators, '[', ']' and '^' would cut the row when it returns. True (and one
    /// toast) when any text contains one of them.
    /// </summary>
    public bool NameRefused(params string?[] texts) => Refused(texts, "|;[]^", NameRefusedText);

    /// <summary>
    /// The text typed in <c>InputField</c> <paramref name="slot"/>, ready for a request; null, after
    /// one toast, when it is empty or holds a separator ('[', ']' and '^' as well for a name the
    /// server sends back inside its rows).
    /// </summary>
    internal string? Typed(int slot, string emptyText, bool name = false)
    {
        var text = InputField[slot].Text;
        if (text.Length == 0)
        {
            text_dis_f(emptyText);
            return null;
        }
        return (name ? NameRefused(text) : TextRefused(text)) ? null : text;
    }

    private bool Refused(string?[] texts, string separators, string toast)
    {
        ArgumentNullException.ThrowIfNull(texts);
        foreach (var t in texts)
        {
            if (t is not null && t.AsSpan().IndexOfAny(separators) >= 0)
            {
                (ToastSink ?? text_dis_f)(toast);
                return true;
            }
        }
        return false;
    }
}
