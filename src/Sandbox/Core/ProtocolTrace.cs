using System.Globalization;

namespace Sandbox.Core;

/// <summary>
/// Writes every message in and out, one line each. Passwords never reach the trace, nor does the
/// secret half of the login token pair: a trace is shared in bug reports, a token is a login.
/// A request is masked by what the server makes of it, not by its exact spelling: an operation
/// that carries a password is recognised however it is dressed up ("LOGIN", "login ", a leading
/// NUL, full-width letters), and of a request the server does not recognise only the operation
/// name is written, since nothing says which of its fields is a secret.
/// </summary>
internal sealed class ProtocolTrace(TextWriter writer)
{
    private const string Mask = "***";
    private readonly Lock _gate = new();

    /// <param name="recognised">The server has an operation of exactly this name.</param>
    public void In(long connection, string message, bool recognised) =>
        Write(connection, "<", MaskRequest(message, recognised));

    public void Out(long connection, string message) => Write(connection, ">", MaskReply(message));

    public void Note(long connection, string text) => Write(connection, "!", text);

    /// <summary>A request of an operation the server answers.</summary>
    internal static string MaskRequest(string message) => MaskRequest(message, recognised: true);

    internal static string MaskRequest(string message, bool recognised)
    {
        var fields = message.Split('|');
        if (!recognised)
        {
            for (var i = 1; i < fields.Length; i++)
                fields[i] = Mask;
            return string.Join('|', fields);
        }
        switch (Canonical(fields[0]))
        {
            case "login" or "zhuce" or "login2":
                // Account, password, version: whatever lies between the account and the version.
                MaskRange(fields, 2, fields.Length - 2);
                break;
            case "change_mima":
                // Password, then the token pair.
                MaskRange(fields, 1, fields.Length - 3);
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

    // The operation as a reader would take it: compatibility forms folded, blanks, control and
    // format characters trimmed from both ends, lower case.
    private static string Canonical(string operation)
    {
        var span = Folding.Fold(operation).AsSpan();
        while (!span.IsEmpty && Blank(span[0]))
            span = span[1..];
        while (!span.IsEmpty && Blank(span[^1]))
            span = span[..^1];
        return span.ToString().ToLowerInvariant();
    }

    private static bool Blank(char c) =>
        char.IsControl(c) || char.IsWhiteSpace(c) || char.GetUnicodeCategory(c) == UnicodeCategory.Format;

    // Fields first..last, and at least the first one.
    private static void MaskRange(string[] fields, int first, int last)
    {
        for (var i = first; i <= Math.Max(first, last); i++)
            MaskField(fields, i);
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
