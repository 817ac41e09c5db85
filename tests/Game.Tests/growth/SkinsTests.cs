/*
 * Drives the skin panel of a logged-in client: a test taps or presses a numbered control, checks
 * the request text that reached the scripted server, delivers a reply, then reads rows, texts,
 * toasts or client fields back. Most tests start with OpenSecond, which goes through OpenPanel, so
 * the level message, the opener, the list and the details reply come in that order. The requests
 * of that set-up are checked on the way, so a later Silent check speaks only for the steps under
 * test.
 */
namespace Game.Tests.Growth;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which matters because the client keeps
/// process-wide state in globe.
/// </summary>
[Collection(MainRig.Collection)]
public sealed class SkinsTests : IDisposable
{
    private readonly MainRig rig = new MainRig().LoggedIn();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Each row is id[name[wearer: wearer 0 shows nothing, 1 shows 角色已穿 and 2 shows 宠物已穿. The tag
    /// inside skin 8's name lets the tests check that typed markup survives as text.
    /// </summary>
    private const string ThreeSkins = "get_pifu|7[青衫[0|8[<color=#FF0000>红</color>[2|9[战甲[1";

    // Skin 8 (row 1) chosen and its details open.
    private void OpenSecond()
    {
        OpenPanel();
        rig.Deliver(ThreeSkins);
        // Rows count from 0, so row 1 is skin 8; the request carries the skin's id, not its row.
        rig.Do("tap-row 16 1");
        rig.Expect("pifu_dianji|8|s|z;");
        rig.Deliver("pifu_dianji|1|2|3|4|5");
    }

    // The opener is hidden until level 30.
    private void OpenPanel()
    {
        rig.Deliver("level|30");
        rig.TapAt("arry_button2 54");
        rig.Expect("get_pifu||s|z;");
    }

    [Fact]
    public void Three_skins_fill_three_buttons_with_their_wearers_and_leave_the_rest_empty()
    {
        OpenPanel();
        rig.Deliver(ThreeSkins);

        Assert.Equal(20, rig.Rows(16));
        Assert.Equal(["青衫", "<color=#FF0000>红</color>", "战甲", ""], Enumerable.Range(0, 4).Select(r => rig.RowText(16, r, 0)));
        Assert.Equal(["", "宠物已穿", "角色已穿", ""], Enumerable.Range(0, 4).Select(r => rig.RowText(16, r, 1)));
        // Rows 3 to 19 are what is left of the 20 buttons after three skins, and both their
        // columns must be blank.
        Assert.All(Enumerable.Range(3, 17), r => Assert.Equal(("", ""), (rig.RowText(16, r, 0), rig.RowText(16, r, 1))));
        // A typed name's tags are text.
        Assert.True(denglu.RowLabel(rig.C.list_button_pifu[1], 0).Plain);
    }

    [Fact]
    public void Details_show_the_values_and_every_action_names_the_chosen_skin()
    {
        OpenSecond();
        Assert.True(rig.Shown("arry_button2 57"));
        Assert.Equal(["速度:1", "血量:2", "攻击:3", "法伤:4", "防御:5"], Enumerable.Range(51, 5).Select(s => rig.Text("arry_text " + s)));
        Assert.Equal("<color=#FF0000>红</color>", rig.Text("arry_text 56"));

        // Slots 59 and 60 send the same kind with 0 and 1. Slot 66 sends attribute 2, counted from
        // 0 in the order of the details, so attack; the client keeps that number in int_fangqi for
        // the reply.
        foreach (var slot in (int[])[59, 60, 61, 62, 66]) rig.Press("arry_button2 " + slot);
        rig.Expect("pifu_chuanxie|8|0|s|z;pifu_chuanxie|8|1|s|z;pifu_shuaxin|8|s|z;pifu_tunshi|8|s|z;fangqi_get|8|2|s|z;");
        Assert.Equal(2, rig.C.int_fangqi);

        rig.Deliver("pifu_shuaxin|10|20|30|40|50");
        Assert.Equal(("速度:10", "防御:50"), (rig.Text("arry_text 51"), rig.Text("arry_text 55")));
        Assert.Equal(["刷新成功"], rig.Toasts);
        rig.Deliver("pifu_chuanxie");
        Assert.False(rig.Shown("arry_button2 57"));
    }

    [Fact]
    public void A_button_without_a_skin_is_chosen_but_nothing_is_sent_for_it()
    {
        OpenSecond();
        rig.Press("arry_button2 57");
        // Row 5 lies past the three skins. It still becomes the selection, so every action pressed
        // afterwards meets an index that has no skin behind it.
        rig.Do("tap-row 16 5");
        foreach (var slot in (int[])[58, 59, 61, 62, 64]) rig.Press("arry_button2 " + slot);
        Assert.Equal(5, rig.C.int_pifu);
        Assert.True(rig.Server.Silent());
    }

    [Fact]
    public void Renaming_then_editing_before_the_reply_stores_the_edited_text_on_the_skin_renamed()
    {
        OpenSecond();
        rig.Type(19, "新名");
        rig.Press("arry_button2 58");
        rig.Expect("pifu_cname|8|新名|s|z;");
        rig.Type(19, "改过的");
        // The reply is a bare kind with neither id nor name, so the client must remember which
        // skin it asked about, and it reads the name from input 19 when the reply arrives.
        rig.Deliver("pifu_cname");

        Assert.Equal("改过的", rig.C.list_pifu[1].pname);
        Assert.Equal(("改过的", "改过的"), (rig.RowText(16, 1, 0), rig.Text("arry_text 56")));
        Assert.Equal(["改名成功"], rig.Toasts);
    }

    /// <summary>
    /// The bar splits a message into fields, the opening bracket a row into values, the closing
    /// bracket a value list, and the semicolon ends a message; a name holding one of them would be
    /// read back as several values.
    /// </summary>
    [Theory]
    [InlineData("", SkinsPart.EmptyNameText)]
    [InlineData("a|b", denglu.NameRefusedText)]
    [InlineData("a[b", denglu.NameRefusedText)]
    [InlineData("a]b", denglu.NameRefusedText)]
    [InlineData("a^b", denglu.NameRefusedText)]
    [InlineData("a;b", denglu.NameRefusedText)]
    public void An_empty_name_or_one_that_would_cut_its_row_is_refused(string name, string toast)
    {
        OpenSecond();
        rig.Type(19, name);
        rig.Press("arry_button2 58");
        Assert.Equal([toast], rig.Toasts);
        Assert.True(rig.Server.Silent());
    }

    [Fact]
    public void Devouring_offers_the_candidates_and_a_row_devours_that_one()
    {
        OpenSecond();
        // Offer rows hold only id and name. Tapping row 1 then sends the chosen skin first and the
        // devoured one second, 8 and 9.
        rig.Deliver("pifu_tunshi|7[青衫|9[战甲");
        Assert.True(rig.Shown("arry_button2 63"));
        Assert.Equal(["青衫", "战甲"], Enumerable.Range(0, rig.Rows(17)).Select(r => rig.RowText(17, r, 0)));
        rig.Do("tap-row 17 1");
        rig.Expect("tunshi_send|8|9|s|z;");

        rig.Deliver("tunshi_send|30");
        Assert.Equal(["恭喜,成功吞噬,继承30%属性."], rig.Toasts);
        Assert.False(rig.Shown("arry_button2 57"));
        Assert.False(rig.Shown("arry_button2 63"));

        // A second offer replaces the rows.
        rig.Deliver("pifu_tunshi|7[青衫");
        Assert.Equal(1, rig.Rows(17));
    }

    [Fact]
    public void Give_up_lists_the_entries_of_the_attribute_and_a_row_sends_its_index()
    {
        OpenSecond();
        rig.Press("arry_button2 66");
        rig.Expect("fangqi_get|8|2|s|z;");
        // The values carry no attribute name; the label 攻击 comes from the attribute 2 asked for
        // just before.
        rig.Deliver("fangqi_get|10]20");
        Assert.True(rig.Shown("arry_button2 69"));
        Assert.Equal(["攻击:+10", "攻击:+20"], Enumerable.Range(0, rig.Rows(18)).Select(r => rig.RowText(18, r, 0)));
        rig.Do("tap-row 18 1");
        rig.Expect("fangqi_send|8|2|1|s|z;");

        rig.Deliver("fangqi_send");
        Assert.Equal(["放弃成功."], rig.Toasts);
        Assert.False(rig.Shown("arry_button2 69"));

        // An empty last field means no entries: the panel opens with no rows instead of failing on
        // an empty number.
        rig.Deliver("fangqi_get|");
        Assert.True(rig.Shown("arry_button2 69"));
        Assert.Equal(0, rig.Rows(18));
    }

    [Fact]
    public void A_row_made_for_a_skin_that_has_since_left_the_list_sends_nothing()
    {
        OpenSecond();
        rig.Deliver("fangqi_get|10");
        // The new list lacks skin 8, while the row in list 18 was made for it; tapping that row
        // must not act on another skin that now has the same position.
        rig.Deliver("get_pifu|7[青衫[0");
        Assert.False(rig.Shown("arry_button2 57"));
        rig.Do("tap-row 18 0");
        Assert.True(rig.Server.Silent());
    }

    [Fact]
    public void A_made_skin_is_appended_and_a_bad_list_keeps_the_old_one()
    {
        rig.Deliver(ThreeSkins);
        rig.Press("arry_button2 56");
        rig.Expect("pifu_zhizuo||s|z;");
        rig.Deliver("pifu_add|12|新皮肤");
        Assert.Equal(("新皮肤", ""), (rig.RowText(16, 3, 0), rig.RowText(16, 3, 1)));

        // The first row is good and the second has a wearer that is no number. The list is
        // replaced whole or not at all, so the four old skins stay.
        rig.Deliver("get_pifu|1[甲[0|2[乙[x");
        Assert.True(rig.Reported);
        Assert.Equal(4, rig.C.list_pifu.Count);
        Assert.Equal("青衫", rig.RowText(16, 0, 0));
    }

    [Fact]
    public void Short_values_change_no_line()
    {
        OpenSecond();
        // Four values where five are needed: the count has to be checked before the first line is
        // written, or 速度 would already read 9.
        rig.Deliver("pifu_shuaxin|9|9|9|9");
        Assert.True(rig.Reported);
        Assert.Equal("速度:1", rig.Text("arry_text 51"));
    }
}
