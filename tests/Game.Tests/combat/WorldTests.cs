/*
 * Plays both ends of the map, room, world boss and dungeon dialogues: a tap or call must send a
 * certain request, checked with Expect, and a delivered reply must change the widgets. Tiers and
 * rooms are counted from 0 in messages and from 1 on screen. A reply with an unreadable or
 * out-of-range part changes nothing. Room entry also touches the battle log in globe, static state
 * shared with the other classes of the MainRig collection.
 */
using Engine.Widgets;

namespace Game.Tests.Combat;

[Collection(MainRig.Collection)]
public sealed class WorldTests : IDisposable
{
    private readonly CombatRig rig = new();

    public void Dispose() => rig.Dispose();

    // The room views sit in the map panel, which may be closed: their own group is what changes.
    private bool Up(string widget) => rig.Game.Do("visible " + widget).GetProperty("alpha").GetSingle() == 1f;

    /// <summary>
    /// The six seats of a room are arry_button 4 to 9.
    /// </summary>
    private string Seat(int slot) => rig.Game.Text("arry_button " + slot);

    /// <summary>
    /// The fill bar is the third image in hierarchy order beneath the seat button, so adding an
    /// image before it shifts this index.
    /// </summary>
    private float SeatBar(int slot) => rig.C.arry_button[slot].Node.GetComponentsInHierarchy<Image>()[2].FillAmount;

    [Theory]
    [InlineData(81, 0)]
    [InlineData(85, 4)]
    [InlineData(90, 5)]
    public void A_map_choice_asks_for_its_region(int button, int region)
    {
        // Button 87 opens the map panel, arry_button 86. Regions do not simply follow the button
        // numbers: 81 is 0 and 85 is 4, but 90 is 5.
        rig.Game.Press("arry_button 87");
        rig.Game.Tap("arry_button " + button);
        rig.Game.Expect($"ditu_change|{region}|s|z;");
        // The panel stays open after the request; the reply is what closes it.
        Assert.True(rig.Game.Shown("arry_button 86"));
    }

    [Theory]
    [InlineData(0, "无尽森林 Lv1-5")]
    [InlineData(6, "艾森大陆 Lv30-35")]
    [InlineData(17, "艾森大陆 Lv85-90")]
    [InlineData(29, "艾森大陆 Lv146-150")]
    public void The_map_reply_names_the_map_and_closes_the_panel(int index, string name)
    {
        rig.Game.Press("arry_button 87");
        // The reply carries a map index from 0 to 29, not the region that was asked for.
        rig.Game.Deliver($"ditu_change|{index}");
        Assert.Equal(name, rig.Game.Text("arry_text 9"));
        Assert.False(rig.Game.Shown("arry_button 86"));
    }

    [Theory]
    [InlineData("ditu_change|30")]
    [InlineData("ditu_change|-1")]
    [InlineData("ditu_change|x")]
    [InlineData("ditu_change")]
    public void A_map_index_outside_the_table_changes_nothing(string reply)
    {
        rig.Game.Press("arry_button 87");
        var before = rig.Game.Text("arry_text 9");
        // The indices -1 and 30 lie just outside the table; the other two replies have no number
        // to read.
        rig.Game.Deliver(reply);
        Assert.Equal(before, rig.Game.Text("arry_text 9"));
        Assert.True(rig.Game.Shown("arry_button 86"));
        Assert.False(rig.Game.Reported);
    }

    [Fact]
    public void A_tier_row_asks_for_its_rooms_and_the_rows_name_tier_room_players_and_elites()
    {
        rig.Game.Press("arry_button 87");
        // Row 1 of list 8 is the second tier, so the request says 1 while the title says 2阶.
        rig.Game.Do("tap-row 8 1");
        rig.Game.Expect("get_room|1|s|z;");
        Assert.Equal(1, rig.C.int_room_jie);
        Assert.Equal(denglu.SelectedBackground, rig.C.list_button_xzfj[1].Node.GetComponent<Image>()!.Colour);
        Assert.Equal(denglu.UnselectedBackground, rig.C.list_button_xzfj[0].Node.GetComponent<Image>()!.Colour);

        // Each entry is players[elites, and its position is the room number, so the third one,
        // 12[5, becomes 3房.
        rig.Game.Deliver("get_room|3[0|1[2|12[5");

        Assert.Equal(3, rig.Game.Rows(1));
        Assert.Equal("2阶魔洞 3房 人数:12,精英怪:5", rig.Game.RowText(1, 2, 0));
        Assert.Equal("2阶魔洞", rig.Game.Text("arry_text 5"));
        rig.Game.Do("tap-row 1 2");
        rig.Game.Expect("get_roomxq|1|2|s|z;");
        Assert.Equal(2, rig.C.int_room_sz);
    }

    [Fact]
    public void An_empty_room_list_empties_the_rows_and_keeps_the_title()
    {
        // The title comes from the request, tier 4 shown as 5阶, so an empty reply has no reason to
        // change it.
        rig.C.get_room(4);
        rig.Game.Deliver("get_room|1[0");
        rig.Game.Deliver("get_room");
        Assert.Equal(0, rig.Game.Rows(1));
        Assert.Empty(rig.C.list_image_room);
        Assert.Equal("5阶魔洞", rig.Game.Text("arry_text 5"));
    }

    [Fact]
    public void A_bad_room_list_keeps_the_rows_it_had()
    {
        rig.Game.Deliver("get_room|1[0|2[1");
        // The first entry is valid, but the unreadable second one refuses the list as a whole,
        // before the old rows are cleared.
        rig.Game.Deliver("get_room|1[0|2[很多");
        Assert.Equal(2, rig.Game.Rows(1));
        Assert.False(rig.Game.Reported);
    }

    [Fact]
    public void A_row_keeps_the_tier_it_was_listed_for()
    {
        rig.C.get_room(2);
        rig.Game.Deliver("get_room|1[0");
        rig.C.get_room(5); // the player taps another tier; its rooms have not come yet
        rig.Game.Expect("get_room|2|s|z;get_room|5|s|z;");
        rig.Game.Press("arry_button 87");
        rig.Game.Do("tap-row 1 0");
        // The row asks for tier 2, for which it was listed. Using the latest choice would request
        // room 0 of tier 5, whose rooms are not on screen.
        rig.Game.Expect("get_roomxq|2|0|s|z;");
    }

    [Fact]
    public void The_room_dialog_shows_the_code_in_a_random_colour_and_size_and_enters_with_the_typed_code()
    {
        rig.Game.Deliver("get_roomxq|3阶魔洞2房,请输入房间码|4821");
        Assert.True(rig.Game.Shown("arry_button 2"));
        Assert.Equal("3阶魔洞2房,请输入房间码", rig.Game.Text("arry_text 10"));
        var code = rig.C.arry_text[1];
        Assert.Equal("4821", code.Text);
        // Size and colour are drawn at random, so only their ranges can be checked; the colour
        // stays fully opaque.
        Assert.InRange(code.FontSize, 55, 64);
        Assert.All([code.Colour.R8, code.Colour.G8, code.Colour.B8], c => Assert.InRange(c, (byte)6, (byte)205));
        Assert.Equal(1f, code.Colour.A);

        // Choosing room 1 sets the room that the enter button sends, together with tier 0 and the
        // typed code.
        rig.C.get_roomxq(1);
        rig.Game.Expect("get_roomxq|0|1|s|z;");
        rig.Game.Do("type 5 4821");
        rig.Game.Tap("arry_button 3");
        rig.Game.Expect("jinru_room|0|1|4821|s|z;");
        rig.Game.Do("type 5 ");
        rig.Game.Press("arry_button 3");
        // An empty code still keeps its place between the separators, so the fields after it do
        // not shift.
        rig.Game.Expect("jinru_room|0|1||s|z;");
    }

    [Theory]
    [InlineData("48|21")]
    [InlineData("48;")]
    public void A_code_with_a_separator_is_refused(string typed)
    {
        rig.Game.Do("type 5 " + typed);
        // A | would split the code into two fields and a ; would end the message early, so it is
        // refused before anything is sent.
        rig.Game.Press("arry_button 3");
        Assert.True(rig.Game.Silent());
        Assert.Equal([denglu.RefusedText], rig.Game.Toasts);
    }

    [Fact]
    public void Entering_with_one_occupant_fills_the_first_seat_waits_on_the_rest_and_clears_the_log()
    {
        // Two log lines and an open dialog come first, so that clearing the one and closing the
        // other can be seen.
        rig.Game.Deliver("bat_js_sb", "bat_js_sb");
        rig.Game.Deliver("get_roomxq|房|1");
        rig.Game.Deliver("jinru_room|阿飞[0.5");

        Assert.False(rig.Game.Shown("arry_button 2"));
        Assert.False(Up("arry_image 4"));
        Assert.True(Up("arry_image 3"));
        Assert.Equal(("阿飞", 0.5f), (Seat(4), SeatBar(4)));
        // A free seat shows the waiting text and a full bar, not an empty one.
        Assert.All(Enumerable.Range(5, 5), s => Assert.Equal(("等待进入", 1f), (Seat(s), SeatBar(s))));
        Assert.Empty(globe.rizhi);
        Assert.All(rig.LogRows(), Assert.Empty);
    }

    [Fact]
    public void Entering_a_room_while_the_chat_shows_keeps_the_chat_lines()
    {
        globe.liaotian.Add("<color=#FF0909>某人:</color><color=#08FFE4>你好</color>");
        globe.int_rizhi = 1;
        // Setting int_rizhi alone draws nothing; rizhi_dis puts the chat into the rows.
        rig.C.rizhi_dis();
        rig.Game.Deliver("bat_js_sb");

        rig.Game.Deliver("jinru_room|阿飞[1");

        // The log itself is emptied although the chat is on view; only the rows are left alone.
        Assert.Empty(globe.rizhi);
        Assert.Equal("<color=#FF0909>某人:</color><color=#08FFE4>你好</color>", rig.LogRows()[1]);
    }

    [Fact]
    public void Occupants_beyond_the_six_seats_are_not_written_into_other_buttons()
    {
        // Buttons 10 to 12 follow the last seat, button 9, so a seventh occupant written without a
        // limit would appear in button 10.
        string[] Others() => [.. new[] { 10, 11, 12 }.SelectMany(s => rig.C.arry_button[s].Node.GetComponentsInHierarchy<Label>()).Select(l => l.Text)];
        var before = Others();
        rig.Game.Deliver("jinru_room|" + string.Join('|', Enumerable.Range(1, 9).Select(i => $"客{i}[0.{i}")));

        Assert.Equal(["客1", "客2", "客3", "客4", "客5", "客6"], Enumerable.Range(4, 6).Select(Seat));
        Assert.Equal(before, Others());
    }

    [Fact]
    public void A_bad_occupant_changes_nothing_and_the_leave_button_comes_back_on_each_entry()
    {
        // The first occupant is readable, yet seat 4 keeps its waiting text because the whole
        // reply is checked before any seat is written.
        rig.Game.Deliver("jinru_room|甲[1|乙[半");
        Assert.True(Up("arry_image 4"));
        Assert.Equal("等待进入", Seat(4));

        rig.Game.Deliver("jinru_room|甲[1");
        // Leaving hides button 11 itself, so entering again has to bring it back or the player
        // could not leave a second time.
        rig.Game.Press("arry_button 11");
        Assert.False(Up("arry_button 11"));
        Assert.True(Up("arry_image 4"));
        rig.Game.Deliver("jinru_room|甲[1");
        Assert.True(Up("arry_button 11"));
    }

    [Fact]
    public void The_world_boss_panel_asks_for_its_countdown_and_the_fight_closes_it()
    {
        rig.Game.Tap("arry_button2 6");
        rig.Game.Expect("get_fuben|s|z;");
        Assert.True(rig.Game.Shown("arry_button2 7"));
        // The reply holds the countdown text and then the boss level.
        rig.Game.Deliver("get_fuben|12:30|45");
        Assert.Equal("世界boss进入倒计时:12:30", rig.Game.Text("arry_text 29"));
        Assert.Equal("世界Boss:Lv45", rig.Game.Text("arry_text 30"));

        rig.Game.Tap("arry_button2 8");
        // The request carries one empty field before its usual ending.
        rig.Game.Expect("shijie_battle||s|z;");
        rig.Game.Deliver("shijie_battle");
        Assert.False(rig.Game.Shown("arry_button2 7"));
    }

    [Fact]
    public void The_dungeon_panel_names_the_current_artifact()
    {
        // The panel takes the artifact's name from int_shenqi, so this is set before the press;
        // the reply brings only the remaining count.
        rig.C.Artifacts.int_shenqi = 3;
        rig.Game.Press("arry_button2 39");
        rig.Game.Expect("get_huoqu|s|z;");
        Assert.True(rig.Game.Shown("arry_button2 38"));
        rig.Game.Deliver("get_huoqu|7");
        Assert.Equal("剩余战斗次数:7", rig.Game.Text("arry_text 44"));
        Assert.Equal("巨剑掉落副本", rig.Game.Text("arry_text 45"));
    }
}
