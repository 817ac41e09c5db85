using System.Globalization;

namespace Game;

// The request convention after login: the operation and its arguments, then the token pair.
public partial class denglu
{
    /// <summary>Sends <paramref name="head"/> ("op|arg|...") with the login token pair appended.</summary>
    internal void SendRequest(string head) => SendMessage(head + "|" + globe.sjs + "|" + globe.szzz);

    /// <summary>An integer as the wire writes it.</summary>
    internal static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
