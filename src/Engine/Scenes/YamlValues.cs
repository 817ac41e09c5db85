/*
 * Turns the nodes of a parsed YAML tree into text, numbers, vectors, colours, enum values and key
 * maps for the scene code. Failed reads go through Error, which appends to a list owned by the
 * caller; YamlSceneLibrary checks that list after reading and again after binding. Nodes of an
 * included file must pass through Register before they are read, since Error looks a node up there
 * to choose the file name.
 */
using System.Globalization;
using Engine.Widgets;
using YamlDotNet.RepresentationModel;

namespace Engine.Scenes;

/// <summary>
/// Reads typed values out of YAML nodes. A value of the wrong shape becomes an error in the
/// list (naming the line and the key) and a null result, so one pass reports every fault.
/// </summary>
internal sealed class YamlValues(string file, List<string> errors)
{
    // Nodes read from included files, so that a fault in one names its own file.
    private readonly Dictionary<YamlNode, string> includedFrom = new(ReferenceEqualityComparer.Instance);

    public string File { get; } = file;

    /// <summary>Every node under <paramref name="root"/> came from <paramref name="file"/>.</summary>
    public void Register(YamlNode root, string file)
    {
        // Keyed by node identity, because YamlNode compares by content and equal scalars in two
        // files would otherwise share one entry.
        foreach (var n in root.AllNodes) includedFrom[n] = file;
    }

    public void Error(YamlNode? at, string where, string message)
    {
        var line = at is null ? "" : $":{at.Start.Line}";
        var file = at is not null && includedFrom.TryGetValue(at, out var f) ? f : File;
        errors.Add(where.Length == 0 ? $"{file}{line}: {message}" : $"{file}{line}: {where}: {message}");
    }

    /// <summary>A fault of a whole file, or of a line no node stands for.</summary>
    public void FileError(string file, long? line, string message) =>
        errors.Add(line is { } l ? $"{file}:{l}: {message}" : $"{file}: {message}");

    /// <summary>
    /// Only an unquoted scalar counts, so a quoted "" or "null" stays real text.
    /// </summary>
    public static bool IsNull(YamlNode n) =>
        n is YamlScalarNode { Style: YamlDotNet.Core.ScalarStyle.Plain, Value: null or "" or "~" or "null" };

    public string? Text(YamlNode n, string where, string key)
    {
        // An empty value gives "", which leaves null to mean that a map or list stood where text
        // belongs.
        if (n is YamlScalarNode s) return IsNull(n) ? "" : s.Value ?? "";
        Error(n, where, $"'{key}' must be a text value");
        return null;
    }

    public float? Float(YamlNode n, string where, string key)
    {
        // The finite test is needed because 1e99 parses to infinity and NaN parses too. Invariant
        // culture keeps the dot as decimal sign on every machine, so 1,5 is refused.
        if (n is YamlScalarNode { Value: { } v } &&
            float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f))
            return f;
        Error(n, where, $"'{key}' must be a number");
        return null;
    }

    public int? Int(YamlNode n, string where, string key)
    {
        // 3.0 and 1e3 fail here, as does 3000000000, which overflows an int.
        if (n is YamlScalarNode { Value: { } v } && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i))
            return i;
        Error(n, where, $"'{key}' must be a whole number");
        return null;
    }

    public bool? Bool(YamlNode n, string where, string key)
    {
        if (n is YamlScalarNode { Value: { } v })
        {
            if (v.Equals("true", StringComparison.OrdinalIgnoreCase)) return true;
            if (v.Equals("false", StringComparison.OrdinalIgnoreCase)) return false;
        }
        Error(n, where, $"'{key}' must be true or false");
        return null;
    }

    public Vector2? Vec2(YamlNode n, string where, string key)
    {
        if (n is YamlSequenceNode { Children.Count: 2 } seq)
        {
            // Both are read before either is tested, so [a, b] yields two errors, one per element.
            var x = Float(seq.Children[0], where, key);
            var y = Float(seq.Children[1], where, key);
            return x is null || y is null ? null : new Vector2(x.Value, y.Value);
        }
        Error(n, where, $"'{key}' must be a pair [x, y]");
        return null;
    }

    /// <summary>A number for both axes, or [x, y].</summary>
    public Vector2? Scale(YamlNode n, string where, string key)
    {
        // A plain 2 gives (2, 2); a bad scalar is reported as a wrong number, not as a wrong pair.
        if (n is YamlScalarNode) return Float(n, where, key) is { } f ? new Vector2(f, f) : null;
        return Vec2(n, where, key);
    }

    public Colour? Colour(YamlNode n, string where, string key)
    {
        if (n is YamlScalarNode s && !IsNull(n) && Widgets.Colour.TryParseHex(s.Value, out var c)) return c;
        Error(n, where, IsNull(n)
            ? $"'{key}' is empty; write the colour in quotes, \"#RRGGBB\" (an unquoted # starts a comment)"
            : $"'{key}' must be a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
        return null;
    }

    public T? Enum<T>(YamlNode n, string where, string key) where T : struct, System.Enum
    {
        // Digits are refused first, since TryParse would take "7" as a raw number even if no
        // member has that value.
        if (n is YamlScalarNode { Value: { } v } && !v.Any(char.IsDigit) && System.Enum.TryParse<T>(v, ignoreCase: true, out var e)) return e;
        var names = string.Join("/", System.Enum.GetNames<T>().Select(x => x.ToLowerInvariant()));
        Error(n, where, $"'{key}' must be one of {names}");
        return null;
    }

    /// <summary>The mapping's entries by scalar key; other keys are errors.</summary>
    public Dictionary<string, YamlNode>? Map(YamlNode n, string where, string key)
    {
        if (n is not YamlMappingNode m)
        {
            Error(n, where, $"'{key}' must be a map of keys");
            return null;
        }
        var d = new Dictionary<string, YamlNode>(StringComparer.Ordinal);
        foreach (var (k, v) in m.Children)
        {
            // A key that is itself a map or list is reported and left out; the other entries are
            // still returned.
            if (k is YamlScalarNode { Value: { } ks }) d[ks] = v;
            else Error(k, where, $"a key of '{key}' must be plain text");
        }
        return d;
    }

    public void RejectUnknown(Dictionary<string, YamlNode> map, IReadOnlySet<string> known, string where, string what)
    {
        foreach (var (k, v) in map)
            if (!known.Contains(k))
                Error(v, where, $"unknown {what} key '{k}' (known: {string.Join(", ", known.Order(StringComparer.Ordinal))})");
    }
}
