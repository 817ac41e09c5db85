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
        // Login, registration and re-login carry the password in field 2 and no token pair;
        // the password change carries the new password in field 1; every other request ends
        // with the token pair, whose last field is the secret.
        int[] secret = fields[0] switch
        {
            "login" or "zhuce" or "login2" => [2],
            "change_mima" => [1, fields.Length - 1],
            _ when fields.Length >= 3 => [fields.Length - 1],
            _ => [],
        };
        return Hide(fields, secret, request);
    }

    /// <summary>A server message as the client takes it; only the login reply carries the secret (field 2).</summary>
    public static string Reply(string reply)
    {
        ArgumentNullException.ThrowIfNull(reply);
        return reply.StartsWith("login|", StringComparison.Ordinal) ? Hide(reply.Split('|'), [2], reply) : reply;
    }

    private static string Hide(string[] fields, int[] secret, string unchanged)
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
