using System.Globalization;

namespace Desktop.Cli;

internal static class Ports
{
    /// <summary>0 is allowed here: the in-process sandbox reads it as "any free port".</summary>
    public static bool IsValid(int port) => port is >= 0 and <= 65535;

    /// <summary>Exactly <paramref name="count"/> ports separated by commas.</summary>
    public static bool TryParseList(string text, int count, out int[] ports, out string error)
    {
        ports = [];
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        if (parts.Length != count)
        {
            error = $"expected {count} ports separated by commas, got '{text}'";
            return false;
        }
        var list = new int[count];
        for (var i = 0; i < count; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out list[i]) || !IsValid(list[i]))
            {
                error = $"'{parts[i]}' is not a port (0 to 65535)";
                return false;
            }
        }
        ports = list;
        error = "";
        return true;
    }
}
