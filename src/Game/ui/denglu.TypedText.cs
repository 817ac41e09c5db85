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
}
