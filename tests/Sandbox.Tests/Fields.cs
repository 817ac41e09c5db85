using System.Globalization;

namespace Sandbox.Tests;

/// <summary>Parses fields the way the client does, failing the test where the client would fail.</summary>
internal static class Fields
{
    public static int Int(string text)
    {
        Assert.True(int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value), $"'{text}' is not an integer");
        return value;
    }

    public static float Float(string text)
    {
        Assert.True(float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value), $"'{text}' is not a number");
        return value;
    }

    /// <summary>A record row of exactly <paramref name="count"/> integers joined by "[".</summary>
    public static int[] Row(string field, int count)
    {
        var values = field.Split('[');
        Assert.Equal(count, values.Length);
        return [.. values.Select(Int)];
    }

    /// <summary>A "[" list, possibly empty.</summary>
    public static string[] List(string field) => field.Length == 0 ? [] : field.Split('[');

    /// <summary>A piece row within the catalogue ranges: id, level, suo, shiyong, pz, wid, bangding, qianghua.</summary>
    public static int[] Piece(string field)
    {
        var p = Row(field, 8);
        Assert.InRange(p[1], 0, 139);
        Assert.InRange(p[4], 0, 4);
        Assert.InRange(p[5], 0, 4);
        Assert.True(p[3] == 0 || Math.Abs(p[3]) == p[5] + 1, "a worn piece sits in its own slot");
        return p;
    }

    /// <summary>A bag row within the catalogue ranges: id, wid, count, bangding, jcount, jiage.</summary>
    public static int[] Stack(string field)
    {
        var s = Row(field, 6);
        Assert.InRange(s[1], 0, 7);
        Assert.True(s[2] >= 0);
        return s;
    }

    /// <summary>Five integers joined by "]".</summary>
    public static int[] Elements(string field)
    {
        var values = field.Split(']');
        Assert.Equal(5, values.Length);
        return [.. values.Select(Int)];
    }
}
