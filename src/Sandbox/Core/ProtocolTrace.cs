namespace Sandbox.Core;

/// <summary>
/// Writes every message in and out, one line each. Passwords never reach the trace, nor does the
/// secret half of the login token pair: a trace is shared in bug reports, a token is a login.
/// </summary>
internal sealed class ProtocolTrace(TextWriter writer)
{
    private const string Mask = "***";
    private readonly Lock _gate = new();

    public void In(long connection, string message) => Write(connection, "<", MaskRequest(message));

    public void Out(long connection, string message) => Write(connection, ">", MaskReply(message));

    public void Note(long connection, string text) => Write(connection, "!", text);

    internal static string MaskRequest(string message)
    {
        var fields = message.Split('|');
        switch (fields[0])
        {
            case "login" or "zhuce" or "login2":
                MaskField(fields, 2);
                break;
            case "change_mima":
                MaskField(fields, 1);
                MaskField(fields, fields.Length - 1);
                break;
            default:
                // After login the last field is the token secret.
                if (fields.Length >= 3)
                    MaskField(fields, fields.Length - 1);
                break;
        }
        return string.Join('|', fields);
    }

    internal static string MaskReply(string message)
    {
        if (!message.StartsWith("login|", StringComparison.Ordinal))
            return message;
        var fields = message.Split('|');
        MaskField(fields, 2);
        return string.Join('|', fields);
    }

    private static void MaskField(string[] fields, int index)
    {
        if (index > 0 && index < fields.Length)
            fields[index] = Mask;
    }

    private void Write(long connection, string direction, string text)
    {
        lock (_gate)
        {
            writer.WriteLine($"sandbox #{connection} {direction} {text}");
            writer.Flush();
        }
    }
}
