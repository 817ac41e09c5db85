using System.Globalization;

namespace Game;

/// <summary>
/// Reading record rows ('['-joined values) and value lists (']'-joined). A row with too few values
/// or a number that is not plain decimal text is a malformed message: it throws, the handler stops
/// there and the engine reports it. Extra values at the end of a row are ignored.
/// </summary>
public static class RecordRow
{
    /// <summary>A message with at least <paramref name="count"/> fields after its kind, or it throws before anything changed.</summary>
    public static void Need(string[] fields, int count, string kind)
    {
        ArgumentNullException.ThrowIfNull(fields);
        if (fields.Length - 1 < count)
            throw new FormatException($"'{kind}' has {fields.Length - 1} fields, needs {count}");
    }

    /// <summary>The values of one row; at least <paramref name="needed"/> of them or it throws.</summary>
    public static string[] Split(string row, int needed, string kind)
    {
        ArgumentNullException.ThrowIfNull(row);
        var v = row.Split('[');
        if (v.Length < needed)
            throw new FormatException($"{kind} row has {v.Length} values, needs {needed}: '{row}'");
        return v;
    }

    /// <summary>A decimal integer, optionally signed; nothing else (no spaces, no separators).</summary>
    public static int Int(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) return n;
        throw new FormatException($"'{text}' is not a decimal integer");
    }

    /// <summary>As <see cref="Int"/>, without throwing.</summary>
    public static bool TryInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>A finite decimal number with a '.' point, whatever the machine's culture.</summary>
    public static bool TryFloat(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>The values of a ']'-joined list, empty ones kept.</summary>
    public static string[] Values(string field)
    {
        ArgumentNullException.ThrowIfNull(field);
        return field.Split(']');
    }

    /// <summary>A ']'-joined list of decimal integers.</summary>
    public static int[] Ints(string field)
    {
        var v = Values(field);
        var n = new int[v.Length];
        for (var i = 0; i < v.Length; i++) n[i] = Int(v[i]);
        return n;
    }

    /// <summary>
    /// Parses fields[from..] as rows into <paramref name="into"/>, one at a time, so the records
    /// built before a malformed row stay in the list.
    /// </summary>
    public static void AddRows<T>(List<T> into, string[] fields, int from, Func<string, T> parse, int end = -1)
    {
        ArgumentNullException.ThrowIfNull(into);
        ArgumentNullException.ThrowIfNull(fields);
        ArgumentNullException.ThrowIfNull(parse);
        if (end < 0) end = fields.Length;
        for (var i = from; i < end; i++) into.Add(parse(fields[i]));
    }
}
