using System.Globalization;
using System.Text;
using CsCheck;

namespace Reliability.Fuzz;

/// <summary>
/// Server messages for the fuzz: well-formed seeds (seeds.txt) for every kind, and the ways a
/// server or a man in the middle can get one wrong. Every choice is a CsCheck generator, so a
/// failure shrinks to a small message and its seed replays it.
/// </summary>
internal static class Messages
{
    /// <summary>The separators of the sub-lists inside one field, and the field separator.</summary>
    private static readonly char[] Separators = ['[', ']', '^', '|'];

    /// <summary>Values a parse or a table lookup may choke on.</summary>
    private static readonly string[] OddValues =
    [
        "", " ", "x", "1.5", "1,5", "0x10", "一", "NaN", "Infinity", "-0", "+1", " 1", "1 ", "1e3", "٣",
        "-1", "-2", "-6", "-2147483648", "2147483647", "2147483648", "-2147483649", "4294967296",
        "99999999999999999999", "5", "6", "8", "9", "13", "17", "20", "30", "32", "140", "999",
        "True", "<color=#FF0000>红</color>", "</color>", "\uFFFD", "\0", "\t", "[", "]", "^", "[]", "]]", "^^",
    ];

    public static readonly IReadOnlyDictionary<string, string[]> Seeds = ReadSeeds();

    /// <summary>The kinds the client handles today, in a fixed order so a seed replays.</summary>
    public static string[] Handled(denglu d) => [.. d.HandledKinds.Order(StringComparer.Ordinal)];

    private static readonly Gen<string> Number =
        Gen.Frequency((3, Gen.Int[-3, 40]), (1, Gen.Int)).Select(i => i.ToString(CultureInfo.InvariantCulture));

    private static readonly Gen<string> Huge =
        Gen.Select(Gen.Int[1_000, 120_000], Gen.OneOf('9', '[', ']', '^', '强'), (n, c) => new string(c, n));

    private static readonly Gen<string> Junk = Gen.Char.Array[0, 24].Select(cs => Clean(new string(cs)));

    /// <summary>One value as a bad server might send it.</summary>
    public static readonly Gen<string> Value =
        Gen.Frequency((8, Gen.OneOf(OddValues)), (4, Number), (2, Junk), (1, Huge));

    private static readonly Gen<string> SubList =
        Gen.Select(Value.Array[1, 8], Gen.OneOf('[', ']', '^'), (vs, sep) => string.Join(sep, vs));

    /// <summary>A field of a message made up from nothing: a value or a sub-list.</summary>
    private static readonly Gen<string> MadeUpField = Gen.Frequency((3, Value), (2, SubList));

    /// <summary>One change to a message's fields; applied by <see cref="Apply"/>.</summary>
    internal readonly record struct Mutation(int Op, int At, int Sub, string Value, char Separator)
    {
        public override string ToString() => $"{(Op)Op}@{At}/{Sub} '{Shorten(Value)}' {Separator}";
    }

    private enum Op { Drop, Truncate, Extra, Empty, Replace, ReplaceSub, InsertSeparator, DeleteSeparator, SwapSeparator, DoubleSeparator }

    private static readonly Gen<Mutation> AnyMutation =
        Gen.Select(Gen.Int[0, 9], Gen.Int[0, 63], Gen.Int[0, 63], Value, Gen.OneOf(Separators),
            (op, at, sub, value, sep) => new Mutation(op, at, sub, value, sep));

    /// <summary>A message of this kind: a seed or made-up fields, then one to three mutations.</summary>
    public static Gen<string> Broken(string kind)
    {
        var start = Seeds.TryGetValue(kind, out var seeds)
            ? Gen.Frequency((4, Gen.OneOf(seeds)), (1, MadeUp(kind)))
            : MadeUp(kind);
        return Gen.Select(start, AnyMutation.Array[1, 3], (m, ms) => ms.Aggregate(m, Apply));
    }

    /// <summary>The kind followed by random bytes, as they decode (';' cannot reach a handler: it ends the message).</summary>
    public static Gen<string> Bytes(string kind) =>
        Gen.Select(Gen.Byte.Array[0, 300], Gen.Bool, (bytes, withKind) =>
        {
            var text = Encoding.UTF8.GetString(bytes).Replace(";", "", StringComparison.Ordinal);
            return withKind ? kind + "|" + text : text;
        });

    /// <summary>Any broken message of any handled kind, or random bytes.</summary>
    public static Gen<string> AnyBroken(string[] kinds) =>
        Gen.OneOf(kinds).SelectMany(k => Gen.Frequency((5, Broken(k)), (1, Bytes(k))));

    /// <summary>
    /// What a broken server puts on the wire: a broken message with its ';', or now and then raw
    /// bytes (';' among them, anywhere) closed by a ';' so that what follows starts afresh.
    /// </summary>
    public static Gen<byte[]> OnTheWire(string[] kinds) =>
        Gen.Frequency(
            (9, AnyBroken(kinds).Select(m => Encoding.UTF8.GetBytes(m + ";"))),
            (1, Gen.Byte.Array[0, 400].Select(b => (byte[])[.. b, (byte)';'])));

    /// <summary>A well-formed seed of a handled kind, now and then with one number changed.</summary>
    public static Gen<string> Plausible(string[] kinds)
    {
        var seeded = kinds.Where(Seeds.ContainsKey).ToArray();
        var seed = Gen.OneOf(seeded).SelectMany(k => Gen.OneOf(Seeds[k]));
        var nudge = Gen.Select(Gen.Int[0, 63], Gen.Int[0, 63], Number, (at, sub, n) => new Mutation((int)Op.ReplaceSub, at, sub, n, '['));
        return Gen.Frequency((4, seed), (1, Gen.Select(seed, nudge, Apply)));
    }

    /// <summary>Applies one mutation. Field 0 (the kind) is left alone so the handler is reached.</summary>
    public static string Apply(string message, Mutation m)
    {
        var fields = message.Split('|').ToList();
        var i = fields.Count > 1 ? 1 + m.At % (fields.Count - 1) : 1;
        switch ((Op)m.Op)
        {
            case Op.Drop when fields.Count > 1:
                fields.RemoveAt(i);
                break;
            case Op.Truncate:
                fields = fields.Take(1 + m.At % Math.Max(1, fields.Count)).ToList();
                break;
            case Op.Extra:
                fields.Insert(Math.Min(i, fields.Count), m.Value);
                break;
            case Op.Empty when fields.Count > 1:
                fields[i] = "";
                break;
            case Op.Replace when fields.Count > 1:
                fields[i] = m.Value;
                break;
            case Op.ReplaceSub when fields.Count > 1:
                fields[i] = ReplaceSub(fields[i], m.Sub, m.Value);
                break;
            case Op.InsertSeparator when fields.Count > 1:
                fields[i] = fields[i].Insert(m.Sub % (fields[i].Length + 1), m.Separator.ToString());
                break;
            case Op.DeleteSeparator when fields.Count > 1:
                fields[i] = AtSeparator(fields[i], m.Sub, (s, p) => s.Remove(p, 1));
                break;
            case Op.SwapSeparator when fields.Count > 1:
                fields[i] = AtSeparator(fields[i], m.Sub, (s, p) => s[..p] + m.Separator + s[(p + 1)..]);
                break;
            case Op.DoubleSeparator when fields.Count > 1:
                fields[i] = AtSeparator(fields[i], m.Sub, (s, p) => s.Insert(p, s[p].ToString()));
                break;
            default:
                fields.Add(m.Value);
                break;
        }
        return string.Join('|', fields);
    }

    private static Gen<string> MadeUp(string kind) =>
        MadeUpField.Array[0, 20].Select(fs => string.Join('|', fs.Prepend(kind)));

    // The sub-th value of a field split at any sub-list separator.
    private static string ReplaceSub(string field, int sub, string value)
    {
        var starts = new List<int> { 0 };
        for (var p = 0; p < field.Length; p++)
            if (field[p] is '[' or ']' or '^') starts.Add(p + 1);
        var start = starts[sub % starts.Count];
        var end = field.IndexOfAny(['[', ']', '^'], start);
        if (end < 0) end = field.Length;
        return field[..start] + value + field[end..];
    }

    private static string AtSeparator(string field, int sub, Func<string, int, string> change)
    {
        var at = new List<int>();
        for (var p = 0; p < field.Length; p++)
            if (field[p] is '[' or ']' or '^') at.Add(p);
        return at.Count == 0 ? field : change(field, at[sub % at.Count]);
    }

    // ';' ends a message on the wire, so no handler ever sees one.
    private static string Clean(string s) => s.Replace(";", "", StringComparison.Ordinal);

    internal static string Shorten(string s) => s.Length <= 60 ? s : s[..40] + $"…({s.Length} chars)";

    private static Dictionary<string, string[]> ReadSeeds()
    {
        var lines = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Fuzz", "seeds.txt"))
            .Where(l => l.Length > 0 && !l.StartsWith('#'));
        return lines.GroupBy(l => l.Split('|')[0], StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => g.ToArray(), StringComparer.Ordinal);
    }
}
