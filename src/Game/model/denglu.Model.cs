using System.Globalization;
using Engine.Widgets;

namespace Game;

// The controller's copies of the server's lists, the selections into them, and the element,
// mine and quality tables.
public partial class denglu
{
    public List<wuqi> list_wuqi = [];

    /// <summary>Piece whose details were last asked for.</summary>
    public int int_wuqi;

    public List<wupin> list_wupin = [];

    public int int_wupin;

    /// <summary>Fruit kind of the fruit panel; nothing changes it.</summary>
    public int int_beibao;


    /// <summary>Element names with their colours: metal, wood, water, fire, earth.</summary>
    public string[] wx_str =
    [
        "<color=#FFD400>金</color>",
        "<color=#10FD00>木</color>",
        "<color=#00A0FD>水</color>",
        "<color=#FD3B00>火</color>",
        "<color=#191919>土</color>",
    ];

    /// <summary>Element bonus captions.</summary>
    public string[] wuxing_xg =
    [
        "当前金属性增加攻击:",
        "当前木属性增加血量:",
        "当前水属性增加速度:",
        "当前火属性增加法伤:",
        "当前土属性增加防御:",
    ];

    /// <summary>Percent per element point; earth counts five.</summary>
    public int[] wuxing_add = [3, 3, 3, 3, 5];

    /// <summary>Mine grades.</summary>
    public string[] kuang_str =
    [
        "<color=#00A0FD>铁矿</color>",
        "<color=#10FD00>银矿</color>",
        "<color=#FFD400>金矿</color>",
    ];

    private static readonly Colour[] Qualities =
    [
        Colour.FromBytes(255, 255, 255),
        Colour.FromBytes(76, 248, 48),
        Colour.FromBytes(48, 177, 248),
        Colour.FromBytes(226, 48, 248),
        Colour.FromBytes(248, 48, 68),
    ];

    /// <summary>Quality colours, white to red.</summary>
    public Colour[] clo_sz = [.. Qualities];

    /// <summary>The same qualities, faint (alpha 100 of 255).</summary>
    public Colour[] clo_sz2 = [.. Qualities.Select(c => c.WithAlpha(100 / 255f))];

    /// <summary>Caption + value × multiplier + "%", for element i (0..4) with its value.</summary>
    public string wuxing_line(int i, int value) =>
        i >= 0 && i < wuxing_xg.Length
            ? wuxing_xg[i] + (value * wuxing_add[i]).ToString(CultureInfo.InvariantCulture) + "%"
            : globe.Unknown;

    /// <summary>Quality colour; an unknown quality shows as white.</summary>
    public Colour pz_colour(int pz) => pz >= 0 && pz < clo_sz.Length ? clo_sz[pz] : clo_sz[0];

    /// <summary>Faint quality colour; an unknown quality shows as faint white.</summary>
    public Colour pz_colour2(int pz) => pz >= 0 && pz < clo_sz2.Length ? clo_sz2[pz] : clo_sz2[0];
}
