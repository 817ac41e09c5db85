namespace Game;

/// <summary>
/// What a trace or a recording may hold of a message: passwords and the secret half of the login
/// token pair become "***", exactly as the sandbox's own trace masks them, so a file a player hands
/// over is never a login. The account name and everything else stay as they were.
/// </summary>
public static class WireMask
{
    public const string Mask = "***";

    /// <summary>A request as the client sends it (without its ";").</summary>
    public static string Request(string request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var fields = request.Split('|');
        // Login, registration and re-login carry account, password and version, and no token
        // pair; the password change carries the new password, then the pair. Whatever lies where
        // the password lies is hidden, so a password that holds a '|' is hidden whole. Every
        // other request ends with the token pair, whose last field is the secret.
        var last = fields.Length - 1;
        IEnumerable<int> secret = fields[0] switch
        {
            "login" or "zhuce" or "login2" => Span(2, last - 1),
            "change_mima" => Span(1, last - 2).Append(last),
            _ when fields.Length >= 3 => [last],
            _ => [],
        };
        return Hide(fields, secret, request);
    }

    // Fields first..last, and at least the first.
    private static IEnumerable<int> Span(int first, int last) => Enumerable.Range(first, Math.Max(first, last) - first + 1);

    /// <summary>A server message as the client takes it; only the login reply carries the secret (field 2).</summary>
    public static string Reply(string reply)
    {
        ArgumentNullException.ThrowIfNull(reply);
        return reply.StartsWith("login|", StringComparison.Ordinal) ? Hide(reply.Split('|'), [2], reply) : reply;
    }

    private static string Hide(string[] fields, IEnumerable<int> secret, string unchanged)
    {
        var hid = false;
        foreach (var i in secret)
        {
            if (i <= 0 || i >= fields.Length) continue;
            fields[i] = Mask;
            hid = true;
        }
        return hid ? string.Join('|', fields) : unchanged;
    }
}
