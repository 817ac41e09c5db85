/*
 * Feeds chat messages to the client through an EquipmentRig, taps the rows and checks lists, texts
 * and requests. The same rows serve two views: chat puts its newest line in row 1 and leaves row 0
 * empty, while the log starts at row 0. The lists liaotian, lt_id and jy_id run in step, oldest
 * first, with -1 where a line has no id of that sort. Because they are reached through the type
 * globe and not through the rig, the class runs in the shared rig collection and disposes of its
 * rig after each test.
 */
using Game.Tests.Equipment;

namespace Game.Tests.Social;

/// <summary>Chat lines, the log panel's two views, and what a chat line opens.</summary>
[Collection(MainRig.Collection)]
public sealed class ChatTests : IDisposable
{
    private readonly EquipmentRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Container 10 holds the rows of both views, so this returns whatever is painted at the moment
    /// of the call.
    /// </summary>
    private string Row(int r) => rig.RowText(10, r, 0);

    private static string Said(string name, string text) =>
        "<color=#FF0909>" + name + ":</color><color=#08FFE4>" + text + "</color>";

    [Fact]
    public void The_15th_line_pushes_the_first_out_of_all_three_lists()
    {
        // The ids run from 101 to 115; with room for 14 lines the first is dropped, which leaves
        // 102 to 115 in jy_id.
        for (var i = 1; i <= 15; i++) rig.Deliver($"chat|p{i}|0|line {i}|{100 + i}");

        Assert.Equal(14, globe.liaotian.Count);
        Assert.Equal(Said("p2", "line 2"), globe.liaotian[0]);
        Assert.Equal(Enumerable.Repeat(-1, 14), globe.lt_id);
        Assert.Equal(Enumerable.Range(102, 14), globe.jy_id);
        // The lists and the rows run in opposite directions: the last entry, index 13, is row 1
        // and index 0 is row 14.
        Assert.Equal(Said("p15", "line 15"), Row(1));
        Assert.Equal(Said("p2", "line 2"), Row(14));
    }

    [Fact]
    public void Three_lines_show_newest_in_row_1_and_leave_the_other_rows_empty()
    {
        // The middle line is of kind 2, which has no id field and is shown without the colon after
        // the name.
        rig.Deliver("chat|甲|0|一|-1", "chat|乙|2|进入了游戏", "chat|丙|0|三|-1");

        Assert.Equal(Said("丙", "三"), Row(1));
        Assert.Equal("<color=#FF0909>乙</color><color=#08FFE4>进入了游戏</color>", Row(2));
        Assert.Equal(Said("甲", "一"), Row(3));
        Assert.All(new[] { 0 }.Concat(Enumerable.Range(4, 11)), r => Assert.Equal("", Row(r)));
        Assert.True(rig.Shown("arry_image 18"));
    }

    [Fact]
    public void The_log_view_shows_newest_in_row_0_and_a_chat_line_switches_to_chat_without_moving_the_tabs()
    {
        // The log fills all 15 rows, 0 to 14, one more than chat uses.
        for (var i = 1; i <= 15; i++) rig.C.LogPanel.AddLog("log " + i);
        Assert.Equal(("log 15", "log 1"), (Row(0), Row(14)));
        Assert.False(rig.Shown("arry_image 18"));

        // The tab's text and colour are recorded before the chat line arrives, because int_rizhi
        // changes to 1 while the tab itself has to look the same.
        var logTab = rig.Text("arry_button 71");
        var tabLook = rig.Do("image arry_button 71").GetProperty("colour").ToString();
        rig.Deliver("chat|甲|0|你好|-1");

        Assert.Equal(1, globe.int_rizhi);
        Assert.Equal(Said("甲", "你好"), Row(1));
        Assert.Equal("", Row(0));
        Assert.Equal((logTab, tabLook), (rig.Text("arry_button 71"), rig.Do("image arry_button 71").GetProperty("colour").ToString()));

        // The log lines outlive the switch: going back paints "log 15" in row 0 again.
        rig.Press("arry_button 71");
        Assert.Equal(0, globe.int_rizhi);
        Assert.Equal("log 15", Row(0));
    }

    [Fact]
    public void Two_log_lines_leave_rows_2_to_14_empty()
    {
        rig.C.LogPanel.AddLog("a");
        rig.C.LogPanel.AddLog("b");

        Assert.Equal(("b", "a"), (Row(0), Row(1)));
        Assert.All(Enumerable.Range(2, 13), r => Assert.Equal("", Row(r)));
    }

    [Fact]
    public void A_share_names_the_piece_and_its_row_opens_details_without_title_price_or_action()
    {
        rig.Deliver("chat|阿飞|1|77|25|0");

        Assert.Equal("<color=#FF0909>阿飞</color>分享了装备:<color=#08FFE4>" + globe.wuqi_name1_sz[2] + "武器</color>,请点击查看", Row(1));
        // The piece's id goes to lt_id and jy_id gets -1, so the tap below asks for piece 77 and
        // not for a market listing.
        Assert.Equal(77, globe.lt_id[^1]);
        Assert.Equal(-1, globe.jy_id[^1]);

        rig.Do("tap-row 10 1");
        rig.Expect("wuqiXq_jiaoyi_fx|77|s|z;");
        rig.Deliver("wuqiXq_jiaoyi|1|2|3|4|5|0|10|1");

        Assert.True(rig.Shown("arry_button 62"));
        Assert.Equal(" <color=#10FD00>木</color>", rig.Text("arry_text 16"));
        Assert.Equal("", rig.Text("arry_image 17", 7));
        Assert.Equal("血量:+1", rig.Text("arry_image 17", 1));
        Assert.False(rig.Shown("arry_button 63"));
    }

    [Fact]
    public void A_line_with_a_listing_id_opens_it_and_one_without_does_nothing()
    {
        rig.Deliver("chat|甲|0|卖强化石|17", "chat|乙|0|没有|-1");

        // Row 1 is the newer line, whose id is -1, and row 0 is blank in this view; the listing 17
        // sits in row 2.
        rig.Do("tap-row 10 1");
        Assert.True(rig.Silent());
        rig.Do("tap-row 10 0");
        Assert.True(rig.Silent());

        rig.Do("tap-row 10 2");
        rig.Expect("get_jy_wp|17|s|z;");
        Assert.Equal(17, rig.C.Market.wqidsz_wp);

        rig.Press("arry_button 71");
        // The same row that opened listing 17 sends nothing in the log view.
        rig.Do("tap-row 10 2");
        Assert.True(rig.Silent());
    }

    [Theory]
    [InlineData("chat|甲|9|什么")]
    [InlineData("chat|甲")]
    [InlineData("chat|甲|0|缺id")]
    [InlineData("chat|甲|0|坏id|x")]
    [InlineData("chat|甲|1|7|25")]
    [InlineData("chat|甲|2")]
    public void A_line_of_an_unknown_kind_or_missing_a_field_changes_no_list(string message)
    {
        // One good line first makes every count 1, so a bad line that reached only some of the
        // lists would show as unequal counts.
        rig.Deliver("chat|甲|0|先来|-1");
        rig.Deliver(message);

        Assert.Equal((1, 1, 1), (globe.liaotian.Count, globe.lt_id.Count, globe.jy_id.Count));
        // Only the kind 9 message matches the pattern and has to be dropped without a report; the
        // other five have to be reported.
        Assert.Equal(message.Split('|') is [_, _, "9", ..], !rig.Reported);
    }

    [Fact]
    public void Colour_markup_typed_by_players_is_shown_as_text()
    {
        rig.Deliver("chat|<color=#FFFFFF>系统</color>|0|<color=#FF0000>中奖了</color>|-1");

        // Replacing each "<" with the full-width "＜" is enough to stop the markup from being read
        // as a tag; ">" stays as typed.
        Assert.Equal(Said("＜color=#FFFFFF>系统＜/color>", "＜color=#FF0000>中奖了＜/color>"), Row(1));
    }

    [Fact]
    public void Sharing_sends_the_piece_whose_details_are_open_and_nothing_before()
    {
        rig.Press("arry_button 13");
        rig.Deliver("getwuqi|5[10[0[0[1[0[0[0|6[20[0[0[1[1[0[0|2");
        rig.Press("arry_button 94");
        Assert.True(rig.Silent());

        rig.OpenRow(1, "6", "wuqiXq|1|2|3|4|5|0|");
        // The list returns in the other order, so piece 6 is no longer in row 1. The request still
        // names 6, since it follows the opened piece and not the row.
        rig.Deliver("getwuqi|6[20[0[0[1[1[0[0|5[10[0[0[1[0[0[0|2");
        rig.C.fenxiang();
        rig.Expect("fenxiang|6|s|z;");
    }
}
