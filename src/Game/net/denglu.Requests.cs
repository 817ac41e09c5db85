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
}
