using System.Globalization;
using System.Text;

namespace Redraw;

/// <summary>Server lists of any length, deterministic, with the values the sandbox sends.</summary>
internal static class Rows
{
    /// <summary>
    /// "getwuqi": pieces id[level[suo[shiyong[pz[wid[bangding[qianghua, then the count. None is
    /// worn, so every record is a row and the cost per record is the cost per row.
    /// </summary>
    public static string Equipment(int n)
    {
        var sb = new StringBuilder("getwuqi");
        for (var i = 0; i < n; i++) Append(sb, i + 1, i % 140, i % 2, 0, i % 5, i % 6, (i / 2) % 2, i % 16);
        return sb.Append('|').Append(n.ToString(CultureInfo.InvariantCulture)).ToString();
    }

    /// <summary>"get_wupin": stacks id[wid[count[bangding[jcount[jiage.</summary>
    public static string Bag(int n)
    {
        var sb = new StringBuilder("get_wupin");
        for (var i = 0; i < n; i++) Append(sb, i + 1, i % 10, 1 + i % 99, i % 2, 0, 0);
        return sb.ToString();
    }

    /// <summary>"get_jiaoyi2": a market page of equipment listings, rows as in "getwuqi" (none worn).</summary>
    public static string MarketEquipment(int n)
    {
        var sb = new StringBuilder("get_jiaoyi2");
        for (var i = 0; i < n; i++) Append(sb, i + 1, i % 140, 0, 0, i % 5, i % 6, 0, i % 16);
        return sb.ToString();
    }

    /// <summary>"get_jiaoyi": a page of fruit listings count[price[id.</summary>
    public static string MarketFruit(int n)
    {
        var sb = new StringBuilder("get_jiaoyi");
        for (var i = 0; i < n; i++) Append(sb, 1 + i % 50, 10 + i, i + 1);
        return sb.ToString();
    }

    /// <summary>"get_jy_wp": a page of bag-item listings id[wid[jcount[jiage[aid.</summary>
    public static string MarketItems(int n)
    {
        var sb = new StringBuilder("get_jy_wp");
        for (var i = 0; i < n; i++) Append(sb, i + 1, i % 10, 1 + i % 20, 100 + i, 7);
        return sb.ToString();
    }

    private static void Append(StringBuilder sb, params int[] values)
    {
        sb.Append('|');
        for (var k = 0; k < values.Length; k++)
        {
            if (k > 0) sb.Append('[');
            sb.Append(values[k].ToString(CultureInfo.InvariantCulture));
        }
    }
}
