/*
 * Covers the mine panel: choosing a field, listing its mines, opening one mine's details, and
 * searching, harvesting or occupying it. OpenField3 and OpenMine bring the scene to a known state,
 * and OpenMine needs the panel already open. The replies to a search and to a harvest do not name
 * a mine, so the scene has to remember the id it asked about, and several tests change the list to
 * prove that it does. List, rows and details must agree after each accepted reply and stay
 * untouched after a malformed one.
 */
using System.Globalization;

namespace Game.Tests.Growth;

[Collection(MainRig.Collection)]
public sealed class MinesTests : IDisposable
{
    private readonly MainRig rig = new MainRig().LoggedIn();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Each row is id, name and grade, the grade being the id modulo 3, so ids 1, 2 and 3 get
    /// grades 1, 2 and 0.
    /// </summary>
    private static string Mines(int n, int firstId = 1) =>
        "get_tian" + string.Concat(Enumerable.Range(firstId, n).Select(i => "|" + I(i) + "[矿" + I(i) + "[" + I(i % 3)));

    private static string I(int n) => n.ToString(CultureInfo.InvariantCulture);

    // The panel open on field 3 with three mines, ids 1 to 3.
    private void OpenField3()
    {
        // The opener stays hidden below level 30, so this has to come before the tap.
        rig.Deliver("level|30");
        rig.TapAt("arry_button2 46");
        // Opening the panel asks for field 0 first; that request is checked here so that the one
        // for field 3 stands alone.
        rig.Expect("get_tian|0|s|z;");
        rig.Do("tap-row 19 3");
        rig.Expect("get_tian|3|s|z;");
        rig.Deliver(Mines(3));
    }

    /// <summary>
    /// The caller must pass the row and the id that belong together in the current list. Only the
    /// request is checked; the details reply is left to the test.
    /// </summary>
    private void OpenMine(int row, int id)
    {
        rig.Do("tap-row 15 " + I(row));
        rig.Expect("get_kuang_xq|" + I(id) + "|s|z;");
    }

    [Fact]
    public void The_opener_waits_for_level_30_and_a_field_button_marks_itself_and_asks_for_its_mines()
    {
        Assert.False(rig.Shown("arry_button2 46"));
        OpenField3();

        Assert.True(rig.Shown("arry_button2 47"));
        Assert.Equal(3, rig.C.int_tian);
        Assert.Equal(denglu.SelectedBackground, rig.C.list_button_tian[3].Node.FindInHierarchy<Engine.Widgets.Image>()!.Colour);
        Assert.Equal(denglu.UnselectedBackground, rig.C.list_button_tian[0].Node.FindInHierarchy<Engine.Widgets.Image>()!.Colour);

        // The view without a field leaves the marks as they are.
        rig.TapAt("arry_button2 77");
        rig.Expect("get_tian|-1|s|z;");
        Assert.Equal(denglu.SelectedBackground, rig.C.list_button_tian[3].Node.FindInHierarchy<Engine.Widgets.Image>()!.Colour);
    }

    /// <summary>
    /// With 25 mines the list keeps all 25, but there are 20 rows, so the last five are not
    /// displayed.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(25, 20)]
    [InlineData(0, 0)]
    public void The_rows_show_the_first_twenty_mines_and_empty_the_rest(int mines, int filled)
    {
        OpenField3();
        rig.Deliver(Mines(mines, firstId: 10));

        Assert.Equal(mines, rig.C.list_tian.Count);
        Assert.Equal(20, rig.Rows(15));
        for (var r = 0; r < 20; r++)
        {
            // Row r holds id 10 + r: row 0 shows 矿10 with grade 10 % 3 = 1.
            var expected = r < filled ? (rig.C.kuang_str[(10 + r) % 3], "矿" + I(10 + r)) : ("", "");
            Assert.Equal(expected, (rig.RowText(15, r, 0), rig.RowText(15, r, 1)));
        }
    }

    [Fact]
    public void A_bad_row_keeps_the_old_list_and_its_rows()
    {
        OpenField3();
        // Grade 7 spoils the second row, and the valid first row must be dropped along with it.
        rig.Deliver("get_tian|8[新矿[1|9[坏矿[7");

        Assert.True(rig.Reported);
        Assert.Equal([1, 2, 3], rig.C.list_tian.Select(m => m.id));
        Assert.Equal("矿3", rig.RowText(15, 2, 1));
    }

    [Theory]
    [InlineData(3, true, "kuang_cj|3|s|z;")]
    [InlineData(-1, false, "")]
    public void An_empty_row_shows_its_texts_and_a_search_there_opens_a_mine_only_in_a_field(int view, bool panel, string search)
    {
        OpenField3();
        if (view == -1)
        {
            rig.TapAt("arry_button2 77");
            rig.Expect("get_tian|-1|s|z;");
            rig.Deliver(Mines(3));
        }
        // A marker text: opening an empty row blanks label 49 but must leave label 50 alone.
        rig.C.arry_text[50].Text = "发起占领冷却:12";
        rig.Do("tap-row 15 5");

        Assert.Equal(["矿详情:空", "发现者:未发现", "占领者:未占领", "", "发起占领冷却:12"], Enumerable.Range(46, 5).Select(s => rig.Text("arry_text " + s)));
        Assert.Equal(panel, rig.C.arry_button2[49].Node.ShownItself());
        Assert.True(rig.Server.Silent());

        // Called directly because in the view without a field the details panel is not shown.
        // There the search must send nothing, while in field 3 it asks for a new mine with the
        // field number.
        rig.C.kuang_ss();
        if (search.Length > 0) rig.Expect(search);
        else Assert.True(rig.Server.Silent());
    }

    /// <summary>
    /// The comparison is on the text, not the number: 00 and 0.0 are shown as sent, and an empty
    /// field leaves just the caption.
    /// </summary>
    [Theory]
    [InlineData("0", "0", "成熟剩余时间:已成熟", "发起占领冷却:已经完成")]
    [InlineData("00", "0.0", "成熟剩余时间:00", "发起占领冷却:0.0")]
    [InlineData("360", "", "成熟剩余时间:360", "发起占领冷却:")]
    public void Details_replace_only_the_exact_zero_with_the_finished_wording(string ripe, string cool, string ripeText, string coolText)
    {
        OpenField3();
        OpenMine(1, 2);
        Assert.True(rig.Shown("arry_button2 49"));
        rig.Deliver("get_kuang_xq|2|<color=#FF0000>甲</color>|乙|" + ripe + "|" + cool);

        Assert.Equal("矿详情:" + rig.C.kuang_str[2], rig.Text("arry_text 46"));
        Assert.Equal("发现者:<color=#FF0000>甲</color>", rig.Text("arry_text 47"));
        Assert.True(rig.C.arry_text[47].Plain);
        Assert.Equal("占领者:乙", rig.Text("arry_text 48"));
        Assert.Equal(ripeText, rig.Text("arry_text 49"));
        Assert.Equal(coolText, rig.Text("arry_text 50"));
    }

    [Fact]
    public void A_search_regrades_the_mine_and_restarts_its_ripening_whatever_the_timer()
    {
        OpenField3();
        OpenMine(1, 2);
        // These details give grade 0 and a timer of 17, so the grade 2 and the 28800 seen below
        // must come from the search reply.
        rig.Deliver("get_kuang_xq|0|甲|乙|17|0");
        rig.TapAt("arry_button2 50");
        rig.Expect("kuang_ss|2|s|z;");
        rig.Deliver("kuang_ss|2");

        Assert.Equal(2, rig.C.list_tian[1].pz);
        Assert.Equal(rig.C.kuang_str[2], rig.RowText(15, 1, 0));
        Assert.Equal("矿详情:" + rig.C.kuang_str[2], rig.Text("arry_text 46"));
        Assert.Equal("成熟剩余时间:28800", rig.Text("arry_text 49"));
        Assert.Contains("搜索成功", rig.Toasts);
    }

    [Fact]
    public void A_search_reply_after_the_list_changed_regrades_the_mine_searched_where_it_now_is()
    {
        OpenField3();
        OpenMine(1, 2);
        rig.C.kuang_ss();
        rig.Expect("kuang_ss|2|s|z;");
        // Mine 2 moves from row 1 to row 0 while the search is pending. Its reply carries only a
        // grade, so going by row would regrade mine 5 instead.
        rig.Deliver("get_tian|2[矿2[0|5[矿5[0");
        Assert.False(rig.C.arry_button2[49].Node.ShownItself());
        rig.Deliver("kuang_ss|1");

        Assert.Equal([1, 0], rig.C.list_tian.Select(m => m.pz));
        Assert.Equal(rig.C.kuang_str[1], rig.RowText(15, 0, 0));
    }

    [Fact]
    public void A_new_mine_joins_the_field_it_was_opened_in_and_closes_the_details()
    {
        OpenField3();
        // Row 4 is tapped although row 3 is the first empty one; the new mine is appended to the
        // list and so appears in row 3.
        rig.Do("tap-row 15 4");
        rig.C.kuang_ss();
        rig.Expect("kuang_cj|3|s|z;");
        rig.Deliver("kuang_cj|40|新矿|1");

        Assert.Equal([1, 2, 3, 40], rig.C.list_tian.Select(m => m.id));
        Assert.Equal((rig.C.kuang_str[1], "新矿"), (rig.RowText(15, 3, 0), rig.RowText(15, 3, 1)));
        Assert.False(rig.C.arry_button2[49].Node.ShownItself());
    }

    [Theory]
    [InlineData("arry_button2 52", "kuang_sh|3|s|z;")]
    [InlineData("arry_button2 51", "zhanling|3|s|z;")]
    public void Harvest_and_occupy_name_the_mine_whose_details_are_open_and_refuse_an_empty_row(string button, string wire)
    {
        OpenField3();
        // Row 7 lies beyond the three mines, so there is no id to send and a toast appears
        // instead.
        rig.Do("tap-row 15 7");
        rig.Press(button);
        Assert.True(rig.Server.Silent());
        Assert.Contains("此矿还没被发现呢!", rig.Toasts);

        // Closes the details of the empty row before a real mine is opened.
        rig.Press("arry_button2 49");
        OpenMine(2, 3);
        rig.Press(button);
        rig.Expect(wire);
    }

    [Fact]
    public void A_harvest_removes_the_mine_harvested_and_closes_the_details()
    {
        OpenField3();
        OpenMine(0, 1);
        rig.C.kuang_sh();
        rig.Expect("kuang_sh|1|s|z;");
        rig.Deliver("kuang_sh");

        // The remaining mines move up one row, and the row that the last one leaves must be
        // blanked.
        Assert.Equal([2, 3], rig.C.list_tian.Select(m => m.id));
        Assert.Equal("矿2", rig.RowText(15, 0, 1));
        Assert.Equal("", rig.RowText(15, 2, 1));
        Assert.False(rig.C.arry_button2[49].Node.ShownItself());
        Assert.Contains("收货成功", rig.Toasts);
    }

    [Fact]
    public void A_mine_battle_closes_the_mine_panels_and_the_boss_panel_and_keeps_the_list()
    {
        OpenField3();
        OpenMine(0, 1);
        // Shown directly so that its closing can be observed along with the two mine panels.
        rig.C.Pane_dis(rig.C.arry_button2[7], 1);
        rig.Deliver("kuang_bat");

        Assert.All(new[] { 49, 47, 7 }, s => Assert.False(rig.C.arry_button2[s].Node.ShownItself()));
        Assert.Equal(3, rig.C.list_tian.Count);
        Assert.False(rig.Reported);
    }

    /// <summary>
    /// The cases are a grade of 3, just past the highest used here, a missing last field, and a
    /// grade that is not a number.
    /// </summary>
    [Theory]
    [InlineData("get_kuang_xq|3|a|b|0|0")]
    [InlineData("get_kuang_xq|1|a|b|0")]
    [InlineData("kuang_ss|x")]
    public void A_reply_with_a_bad_grade_or_too_few_fields_changes_nothing(string reply)
    {
        OpenField3();
        OpenMine(0, 1);
        // A valid reply first sets known texts. The first two bad replies carry a timer of 0, so a
        // partial write would replace the 5.
        rig.Deliver("get_kuang_xq|1|甲|乙|5|6");
        rig.Deliver(reply);

        Assert.True(rig.Reported);
        Assert.Equal("矿详情:" + rig.C.kuang_str[1], rig.Text("arry_text 46"));
        Assert.Equal("成熟剩余时间:5", rig.Text("arry_text 49"));
        Assert.Equal(1, rig.C.list_tian[0].pz);
    }
}
