/*
 * Pins the constant tables for equipment, mutations, artifacts, items, elements and quality
 * colours, together with the lookups that turn an index into text, picture or colour. No scene or
 * server is needed: the lookups are called directly on globe or on a freshly built denglu. Indexes
 * just outside a table get special care, since they must give a placeholder or fallback and not
 * throw.
 */
using Engine.Widgets;
using Game;

namespace Game.Tests.Model;

public class CatalogueTests
{
    private static wuqi Piece(int level, int wid) => new() { level = level, wid = wid };

    /// <summary>
    /// The level picks the first part by tens and wid the second: 25 / 10 = 2 gives 裁决, and the
    /// picture number is one higher, 3. Level -5 needs a check of its own, because integer division
    /// would round it to entry 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "爆裂武器", "zb/wuqi_1")]
    [InlineData(9, 1, "爆裂战戒", "zb/jie_1")]
    [InlineData(10, 2, "星辰战盔", "zb/tou_2")]
    [InlineData(25, 3, "裁决战甲", "zb/yifu_3")]
    [InlineData(139, 4, "光明战靴", "zb/xie_14")]
    // Outside the tables: "?" for the missing part, no picture.
    [InlineData(140, 0, "?武器", "")]
    [InlineData(-5, 0, "?武器", "")]
    [InlineData(25, 5, "裁决?", "")]
    [InlineData(25, -1, "裁决?", "")]
    public void Piece_name_and_picture(int level, int wid, string name, string picture)
    {
        Assert.Equal(name, globe.wuqi_mingcheng(Piece(level, wid)));
        Assert.Equal(picture, globe.wuqi_tupian(Piece(level, wid)));
    }

    [Fact]
    public void Picture_numbers_run_from_1_to_14()
    {
        // Distinct keeps the order of first appearance, so this proves that the numbers rise with
        // the level and skip none.
        var numbers = Enumerable.Range(0, 140).Select(l => globe.wuqi_tupian(Piece(l, 0))["zb/wuqi_".Length..]).Distinct();
        Assert.Equal(Enumerable.Range(1, 14).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)), numbers);
    }

    /// <summary>
    /// The top grades sit at 4, 8, 12 and 16. The table has 17 entries, so 17 is the first index
    /// outside it.
    /// </summary>
    [Theory]
    [InlineData(0, "变异:未变异")]
    [InlineData(4, "变异:终级分裂")]
    [InlineData(8, "变异:终极法列")]
    [InlineData(12, "变异:终极毒素")]
    [InlineData(16, "变异:终级流血")]
    [InlineData(17, "变异:?")]
    public void Mutation_line_keeps_both_spellings_of_the_top_grade(int index, string line)
    {
        Assert.Equal(line, globe.bianyi_line(index));
    }

    [Fact]
    public void Artifact_tables()
    {
        Assert.Equal(30, globe.shenqi_name_sz.Length);
        // The numeral is the single character U+2161, not two letters I.
        Assert.Equal("羽衣\u2161", globe.shenqi_name_sz[25]);
        Assert.DoesNotContain("II", globe.shenqi_name_sz[25], StringComparison.Ordinal);
        // Bonuses repeat in threes: attack, spell damage, then health with defence. Each group of
        // three adds one step, so index 3 is attack +200, and index 29, the last of the tenth
        // group, is ten times index 2.
        Assert.Equal("攻击+100", globe.shenqi_shuxing_sz[0]);
        Assert.Equal("法伤+100", globe.shenqi_shuxing_sz[1]);
        Assert.Equal("生命+500和防御+50", globe.shenqi_shuxing_sz[2]);
        Assert.Equal("攻击+200", globe.shenqi_shuxing_sz[3]);
        Assert.Equal("生命+5000和防御+500", globe.shenqi_shuxing_sz[29]);
    }

    [Fact]
    public void Table_sizes_and_lookups_outside_them()
    {
        Assert.Equal((5, 5, 14, 17, 8, 8), (globe.wuqi_name_sz.Length, globe.wuqi_pic_sz.Length, globe.wuqi_name1_sz.Length,
            globe.bianyi_sz.Length, globe.wupin_name_sz.Length, globe.wupin_shuoming_sz.Length));
        Assert.Equal("强化石", globe.cha_biao(globe.wupin_name_sz, 7));
        Assert.Equal("?", globe.cha_biao(globe.wupin_name_sz, 8));
    }

    [Theory]
    [InlineData(0, 4, "当前金属性增加攻击:12%")]
    [InlineData(3, 4, "当前火属性增加法伤:12%")]
    [InlineData(4, 4, "当前土属性增加防御:20%")]
    [InlineData(4, 0, "当前土属性增加防御:0%")]
    public void Element_bonus_is_value_times_three_but_earth_times_five(int element, int value, string line)
    {
        Assert.Equal(line, new denglu(new GameConfig()).wuxing_line(element, value));
    }

    [Fact]
    public void Quality_colours_and_an_unknown_quality()
    {
        var d = new denglu(new GameConfig());
        Assert.Equal([226, 48, 248, 255], d.clo_sz[3].ToBytes());
        Assert.Equal([248, 48, 68, 100], d.clo_sz2[4].ToBytes());
        // The two lookups fall back differently: pz_colour gives white, pz_colour2 gives its entry
        // 0.
        Assert.Equal(Colour.FromBytes(255, 255, 255, 255), d.pz_colour(9));
        Assert.Equal(d.clo_sz2[0], d.pz_colour2(-1));
        Assert.Equal("<color=#191919>土</color>", d.wx_str[4]);
        Assert.Equal("<color=#FFD400>金矿</color>", d.kuang_str[2]);
    }
}
