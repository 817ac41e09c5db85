using System.Globalization;

namespace Game;

// Built-in name tables. An index the server sends outside a table (level 140 or more, a negative
// one, an unknown kind) shows "?" in place of the missing part and loads no picture, so a stray
// value costs a question mark, never the frame.
public partial class globe
{
    /// <summary>Shown for an index a table has no entry for.</summary>
    public const string Unknown = "?";

    /// <summary>Equipment kind names by wid.</summary>
    public static readonly string[] wuqi_name_sz = ["武器", "战戒", "战盔", "战甲", "战靴"];

    /// <summary>Equipment picture prefixes by wid.</summary>
    public static readonly string[] wuqi_pic_sz = ["wuqi_", "jie_", "tou_", "yifu_", "xie_"];

    /// <summary>Equipment tier names by level / 10.</summary>
    public static readonly string[] wuqi_name1_sz =
    [
        "爆裂", "星辰", "裁决", "冥日", "龙旋", "魔音", "冰龙",
        "幽灵", "泰坦", "邪灵", "白焰", "流光", "荣光", "光明",
    ];

    /// <summary>Mutation names. The top grade is 终级 in two families and 终极 in the other two; both are the game's.</summary>
    public static readonly string[] bianyi_sz =
    [
        "未变异",
        "低级分裂", "中级分裂", "高级分裂", "终级分裂",
        "低级法列", "中级法列", "高级法列", "终极法列",
        "低级毒素", "中级毒素", "高级毒素", "终极毒素",
        "低级流血", "中级流血", "高级流血", "终级流血",
    ];

    /// <summary>Bag item names by wid.</summary>
    public static readonly string[] wupin_name_sz = ["建造石", "云铁", "海魂沙", "熔松", "永生浆果", "化骨石", "勾玉", "强化石"];

    /// <summary>Bag item descriptions by wid.</summary>
    public static readonly string[] wupin_shuoming_sz =
    [
        "用建造城镇的神器石头",
        "用来打造神器的必备材料",
        "用来打造神器的必备材料",
        "用来打造神器的必备材料",
        "用来打造神器的必备材料",
        "用来打造神器的必备材料",
        "用来打造皮肤的必备材料",
        "用来打造强化装备的宝石",
    ];

    /// <summary>Artifact names 0..29; 25 carries the single character U+2161.</summary>
    public static readonly string[] shenqi_name_sz =
    [
        "长剑", "铁笔", "护臂", "巨剑", "魔法戒", "护甲", "长矛", "蓝宝石", "腰带", "银斧",
        "羽衣", "灵动甲", "双剑", "玉女剑", "振奋铠甲", "红缨枪", "春秋笔", "蓝盾之甲", "天命战戟", "紫晶坠子",
        "时光之甲", "月牙戟", "生花笔", "生命之甲", "混元锤", "羽衣\u2161", "狂徒铠甲", "青龙偃月", "至尊灵戒", "神圣之怒",
    ];

    /// <summary>Artifact bonuses: every third is attack, spell damage, then life and defence, growing by tier of three.</summary>
    public static readonly string[] shenqi_shuxing_sz = BuildShenqiShuxing();

    /// <summary>table[index], or "?" when the table has no such entry.</summary>
    public static string cha_biao(string[] table, int index)
    {
        ArgumentNullException.ThrowIfNull(table);
        return index >= 0 && index < table.Length ? table[index] : Unknown;
    }

    /// <summary>Tier name followed by kind name, e.g. level 25 weapon "裁决武器".</summary>
    public static string wuqi_mingcheng(wuqi w)
    {
        ArgumentNullException.ThrowIfNull(w);
        return cha_biao(wuqi_name1_sz, Tier(w.level)) + cha_biao(wuqi_name_sz, w.wid);
    }

    /// <summary>Picture resource name "zb/" + prefix + tier number (1..14); "" (no picture) outside the tables.</summary>
    public static string wuqi_tupian(wuqi w)
    {
        ArgumentNullException.ThrowIfNull(w);
        var tier = Tier(w.level);
        if (tier < 0 || tier >= wuqi_name1_sz.Length || w.wid < 0 || w.wid >= wuqi_pic_sz.Length) return "";
        return "zb/" + wuqi_pic_sz[w.wid] + (tier + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>"变异:" + the mutation's name.</summary>
    public static string bianyi_line(int index) => "变异:" + cha_biao(bianyi_sz, index);

    // Negative levels have no tier (integer division would round them into tier 0).
    private static int Tier(int level) => level < 0 ? -1 : level / 10;

    private static string[] BuildShenqiShuxing()
    {
        var sz = new string[30];
        for (var n = 0; n < sz.Length; n++)
        {
            var k = n / 3 + 1;
            sz[n] = (n % 3) switch
            {
                0 => "攻击+" + (100 * k).ToString(CultureInfo.InvariantCulture),
                1 => "法伤+" + (100 * k).ToString(CultureInfo.InvariantCulture),
                _ => "生命+" + (500 * k).ToString(CultureInfo.InvariantCulture) + "和防御+" + (50 * k).ToString(CultureInfo.InvariantCulture),
            };
        }
        return sz;
    }
}
