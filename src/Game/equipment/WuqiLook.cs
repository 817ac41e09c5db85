using Engine.Nodes;
using Engine.Widgets;

namespace Game;

/// <summary>
/// How a piece looks on a row or a worn slot: images 0 (faint quality), 1 (quality) and 2 (the
/// picture), and the texts the equipment and market panels share. The market draws its rows with it too.
/// </summary>
internal static class WuqiLook
{
    internal const string LockMark = "锁";
    internal const string BoundMark = "绑";

    /// <summary>The captions of the six detail lines: five stats, then the mutation.</summary>
    internal static readonly string[] StatCaptions = ["血量:+", "攻击:+", "法伤:+", "防御:+", "速度:+", "变异:"];

    /// <summary>The three images of a row or slot.</summary>
    public static void Paint(denglu d, Component widget, wuqi p)
    {
        var images = widget.Node.GetComponentsInHierarchy<Image>();
        images[1].Colour = d.pz_colour(p.pz);
        images[0].Colour = d.pz_colour2(p.pz);
        images[2].Sprite = d.Player.Sprites.Load(globe.wuqi_tupian(p));
    }

    /// <summary>"+" and the strengthen level.</summary>
    public static string Level(wuqi p) => "+" + p.qianghua.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string Lock(wuqi p) => p.suo != 0 ? LockMark : "";

    public static string Bound(wuqi p) => p.bangding != 0 ? BoundMark : "";

    /// <summary>Detail line k (0..5): the caption and the value as sent; the mutation line names the mutation.</summary>
    public static string StatLine(int k, string value) =>
        k == 5 ? StatCaptions[5] + globe.bianyi_sz[Mutation(value)] : StatCaptions[k] + value;

    /// <summary>A mutation index the catalogue names; anything else makes the message malformed.</summary>
    public static int Mutation(string field)
    {
        var n = RecordRow.Int(field);
        if ((uint)n >= (uint)globe.bianyi_sz.Length) throw new FormatException($"mutation {n} is not in the catalogue");
        return n;
    }

    /// <summary>The element tags for a "]"-joined list of element indices, each after a blank; "" for an empty field.</summary>
    public static string ElementTags(denglu d, string field)
    {
        if (field.Length == 0) return "";
        var tags = "";
        foreach (var e in RecordRow.Ints(field))
        {
            if ((uint)e >= (uint)d.wx_str.Length) throw new FormatException($"element {e} is not in the catalogue");
            tags += " " + d.wx_str[e];
        }
        return tags;
    }
}
