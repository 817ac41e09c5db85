using System.Globalization;

namespace Sandbox.Core;

/// <summary>Text forms of values on the wire.</summary>
internal static class Wire
{
    /// <summary>A fraction as the client parses it: invariant, short.</summary>
    public static string Fraction(double value) =>
        Math.Round(Math.Clamp(value, 0, 1), 3).ToString("0.###", CultureInfo.InvariantCulture);

    public static string Int(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether a typed text can travel inside a record row or a list ("[" and "]" separate values there).</summary>
    public static bool IsPlainText(string text, int maxLength)
    {
        if (text.Length == 0 || text.Length > maxLength)
            return false;
        foreach (var c in text)
        {
            if (c is '[' or ']' or '|' or ';' || char.IsControl(c) || c == '\uFFFD')
                return false;
        }
        return true;
    }
}
