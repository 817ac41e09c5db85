namespace Game;

// The request convention in one place: operation, arguments, then the login token pair.
public partial class denglu
{
    /// <summary>Sends <paramref name="op"/> with its arguments and the token pair.</summary>
    internal void SendRequest(string op, params string[] args)
    {
        ArgumentNullException.ThrowIfNull(op);
        ArgumentNullException.ThrowIfNull(args);
        SendMessage(string.Join('|', [op, .. args, globe.sjs, globe.szzz]));
    }

    /// <summary>
    /// Sends <paramref name="op"/> with the text typed in <c>InputField</c>[<paramref name="inputSlot"/>]
    /// as its one argument. Only the empty text is empty (blanks go as typed): it shows
    /// <paramref name="emptyText"/> instead; text holding a separator is refused.
    /// </summary>
    internal void SendTyped(string op, int inputSlot, string emptyText)
    {
        if (Typed(inputSlot, emptyText) is { } text) SendRequest(op, text);
    }
}
