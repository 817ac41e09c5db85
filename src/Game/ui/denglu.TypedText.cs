namespace Game;

// Typed text that comes back to us inside record rows.
public partial class denglu
{
    internal const string NameRefusedText = "名字不能包含 | ; [ ] ^";

    /// <summary>
    /// The check for a name the server keeps and sends back inside '['-joined rows: besides the
    /// request separators, '[', ']' and '^' would cut the row when it returns. True (and one
    /// toast) when any text contains one of them.
    /// </summary>
    public bool NameRefused(params string?[] texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        foreach (var t in texts)
        {
            if (t is not null && t.AsSpan().IndexOfAny("|;[]^") >= 0)
            {
                (ToastSink ?? text_dis_f)(NameRefusedText);
                return true;
            }
        }
        return false;
    }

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
}
