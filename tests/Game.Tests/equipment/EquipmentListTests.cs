/*
 * Checks how getwuqi, wuqi_add, wuxing and wq_sl messages are drawn on the equipment panel. A
 * piece's shiyong decides its place: 0 makes it a row of container 5, 1 to 5 put it in the
 * character's slots 0 to 4, and negative values do the same for the pet. The view, wq_style, picks
 * which wearer the slots show, while the unworn rows are the same in both views. A full list
 * replaces everything and returns to the character's view; an added piece keeps the view as it is.
 */
namespace Game.Tests.Equipment;

/// <summary>The equipment panel drawn from the list, the element values and the count.</summary>
[Collection(MainRig.Collection)]
public sealed class EquipmentListTests : IDisposable
{
    // id[level[suo[shiyong[pz[wid[bangding[qianghua
    private const string Weapon = "1[25[0[1[3[0[0[2";     // 裁决武器, worn by the character
    /// <summary>
    /// A shiyong of -3 means slot 2 of the pet.
    /// </summary>
    private const string PetHelmet = "2[5[0[-3[1[2[0[0";  // 爆裂战盔, worn by the pet
    private const string Ring = "3[15[1[0[2[1[1[4";       // 星辰战戒, unworn, locked and bound

    private readonly EquipmentRig rig = new();

    public EquipmentListTests() => rig.Press("arry_button 13");

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// A widget without a sprite reads as an empty string.
    /// </summary>
    private string Sprite(string widget, int n) => rig.Do($"image {widget} {n}").GetProperty("sprite").GetString() ?? "";

    /// <summary>
    /// The last field is dropped whatever it holds, so a lone ring lists nothing and "40" or an
    /// empty end is no error. A message without fields is an empty list.
    /// </summary>
    [Theory]
    [InlineData("getwuqi", new string[0])]
    [InlineData("getwuqi|" + Ring, new string[0])] // the only field is the unread last one
    [InlineData("getwuqi|" + Ring + "|40", new[] { "星辰战戒" })]
    [InlineData("getwuqi|" + Ring + "|4[0[0[0[0[4[0[0|", new[] { "星辰战戒", "爆裂战靴" })]
    public void The_list_is_every_field_but_the_last(string message, string[] names)
    {
        rig.Deliver(message);
        Assert.Equal(names, rig.RowNames());
        Assert.Equal(names.Length, rig.C.list_wuqi.Count);
    }

    [Fact]
    public void A_row_shows_name_lock_bound_level_and_quality()
    {
        rig.Deliver("getwuqi|" + Ring + "|0");

        Assert.Equal(["星辰战戒", "锁", "绑", "+4"], [.. Enumerable.Range(0, 4).Select(n => rig.RowText(5, 0, n))]);
        var frame = rig.Do("row-image 5 0 1");
        // The frame colour and the digit ending the icon's name both go with the ring's pz, which
        // is 2.
        Assert.Equal([48, 177, 248, 255], frame.GetProperty("colour").EnumerateArray().Select(c => c.GetInt32()));
        Assert.Equal("zb/jie_2", rig.Do("row-image 5 0 2").GetProperty("sprite").GetString());
    }

    [Fact]
    public void Each_view_shows_its_own_wearer_and_the_unworn_list()
    {
        rig.Deliver("getwuqi|" + Weapon + "|" + PetHelmet + "|" + Ring + "|0");

        Assert.Equal("裁决武器", rig.Worn(0));
        // The strengthening level, from the last value of the piece.
        Assert.Equal("+2", rig.Text("arry_button 73", 2));
        Assert.Equal("", rig.Worn(2));
        // The helmet is worn by the pet, so in the character's view this slot shows its empty
        // icon.
        Assert.Equal("equipicon_06", Sprite("arry_button 75", 2));
        Assert.Equal(["星辰战戒"], rig.RowNames());

        // Switching the view redraws the slots from the list already held; no message is needed.
        rig.Press("arry_button 89");
        Assert.Equal("", rig.Worn(0));
        Assert.Equal("equipicon_07", Sprite("arry_button 73", 2));
        Assert.Equal("爆裂战盔", rig.Worn(2));
        Assert.Equal("zb/tou_1", Sprite("arry_button 75", 2));
        Assert.Equal(["星辰战戒"], rig.RowNames());
    }

    [Fact]
    public void Two_pieces_in_one_slot_the_later_is_drawn_and_a_tap_asks_for_both()
    {
        // Both pieces have shiyong 2 and so share slot 1.
        rig.Deliver("getwuqi|1[0[0[2[0[1[0[0|2[35[0[2[0[1[0[0|0");

        Assert.Equal("冥日战戒", rig.Worn(1));
        rig.Tap("arry_button 74");
        // One request goes out for each piece in the slot, in list order, though only the later
        // one is visible.
        rig.Expect("wuqiXq|1|0|s|z;wuqiXq|2|0|s|z;");
        rig.Press("arry_button 73");
        Assert.True(rig.Silent());
    }

    [Fact]
    public void The_full_list_draws_the_character_and_leaves_the_tabs_as_they_were()
    {
        rig.Deliver("getwuqi|" + PetHelmet + "|0");
        rig.Press("arry_button 89");
        // Delivered while the pet is on view: the slots go back to the character, but the tab
        // colours are not touched.
        rig.Deliver("getwuqi|" + Weapon + "|" + PetHelmet + "|0");

        Assert.Equal(0, rig.C.wq_style);
        Assert.Equal("裁决武器", rig.Worn(0));
        Assert.Equal("", rig.Worn(2));
        var petTab = rig.Do("image arry_button 89").GetProperty("colour");
        Assert.Equal([67, 67, 67, 255], petTab.EnumerateArray().Select(c => c.GetInt32()));
    }

    [Fact]
    public void A_wear_state_beyond_the_five_slots_touches_no_other_widget()
    {
        // The worn slots are buttons 73 to 77, so 78 and 79 come next: a shiyong of 6 or 7 used
        // without a range check would write over them.
        var recycleTitle = rig.Text("arry_button 78");
        var opener = rig.Text("arry_button 79");
        // int.MinValue has no positive counterpart, so a range check that first negates it would
        // go wrong.
        rig.Deliver($"getwuqi|1[0[0[6[0[0[0[0|2[0[0[7[0[0[0[0|3[0[0[{int.MinValue}[0[0[0[0|0");
        rig.Press("arry_button 89");

        Assert.False(rig.Reported);
        Assert.Equal((recycleTitle, opener), (rig.Text("arry_button 78"), rig.Text("arry_button 79")));
        // These pieces fit no slot, but as their shiyong is not 0 they are not listed as unworn
        // either.
        Assert.Empty(rig.RowNames());
    }

    [Fact]
    public void A_bad_row_keeps_the_old_list_and_its_rows()
    {
        rig.Deliver("getwuqi|" + Ring + "|0");
        // The first piece is valid, but the second is too short and holds a letter, so neither may
        // be taken over.
        rig.Deliver("getwuqi|" + Weapon + "|9[1[x|0");

        Assert.True(rig.Reported);
        Assert.Equal(["星辰战戒"], rig.RowNames());
        Assert.Equal(3, Assert.Single(rig.C.list_wuqi).id);
        rig.Press("denglu endbutton");
        rig.Do("tap-row 5 0");
        // The kept row must still lead to its own piece, not just show the old name.
        rig.Expect("wuqiXq|3|0|s|z;");
    }

    [Fact]
    public void Rows_redrawn_in_place_show_only_the_new_list_and_tap_its_pieces()
    {
        rig.Deliver("getwuqi|" + Ring + "|4[0[0[0[0[4[0[0|5[0[0[0[0[5[0[0|0");
        // Fewer pieces, and the first row now shows a piece neither locked nor bound, of another quality.
        rig.Deliver("getwuqi|6[25[0[0[4[3[0[7|" + Weapon + "|7[0[0[0[0[2[0[0|0");

        // The weapon is worn, so only pieces 6 and 7 make rows; row 1 is piece 7 although it is
        // third in the list.
        Assert.Equal(["裁决战甲", "爆裂战盔"], rig.RowNames());
        // Row 0 was locked and bound before; both marks have to be cleared when the row is reused.
        Assert.Equal(["裁决战甲", "", "", "+7"], [.. Enumerable.Range(0, 4).Select(n => rig.RowText(5, 0, n))]);
        Assert.Equal("zb/yifu_3", rig.Do("row-image 5 0 2").GetProperty("sprite").GetString());
        rig.Do("tap-row 5 1");
        rig.Expect("wuqiXq|7|0|s|z;");

        // Growing from two rows to four: the last row must answer taps with its own piece as well.
        rig.Deliver("getwuqi|" + Ring + "|4[0[0[0[0[4[0[0|5[0[0[0[0[5[0[0|8[0[0[0[0[0[0[0|0");
        Assert.Equal(4, rig.Rows(5));
        rig.Do("tap-row 5 3");
        rig.Expect("wuqiXq|8|0|s|z;");

        rig.Deliver("getwuqi|0");
        Assert.Equal(0, rig.Rows(5));
        // The button list has to shrink with the rows, or it would keep entries for rows that are
        // gone.
        Assert.Empty(rig.C.Equipment.list_button_wuqi);
    }

    [Fact]
    public void An_added_piece_joins_the_view_on_screen()
    {
        rig.Deliver("getwuqi|0");
        rig.Press("arry_button 89");
        // Unlike getwuqi, this message has no unread last field: its single field is the piece.
        rig.Deliver("wuqi_add|" + PetHelmet, "wuqi_add|" + Ring);

        Assert.Equal(1, rig.C.wq_style);
        Assert.Equal("爆裂战盔", rig.Worn(2));
        Assert.Equal(["星辰战戒"], rig.RowNames());
    }

    /// <summary>
    /// The first five values belong to the character, the last five to the pet. The first element
    /// gives 3% a point (1 gives 3%, 6 gives 18%), the fifth 5% a point (5 gives 25%, 10 gives
    /// 50%).
    /// </summary>
    [Theory]
    [InlineData(0, 0, "当前金属性增加攻击:3%")]
    [InlineData(0, 4, "当前土属性增加防御:25%")]
    [InlineData(1, 0, "当前金属性增加攻击:18%")]
    [InlineData(1, 4, "当前土属性增加防御:50%")]
    public void An_element_button_shows_the_bonus_of_the_wearer_on_view(int view, int element, string bonus)
    {
        rig.Deliver("wuxing|1]2]3]4]5|6]7]8]9]10");
        if (view == 1) rig.Press("arry_button 89");

        Assert.Equal("<color=#FFD400>金</color>(" + (view == 1 ? 6 : 1) + ")", rig.Text("arry_button 108"));
        rig.Press("arry_button " + (108 + element));
        Assert.Equal(bonus, rig.Text("arry_text 23"));

        rig.Deliver("wuxing|1]1]1]1]1|2]2]2]2]2");
        // New values clear the bonus line, which was worked out from the old ones.
        Assert.Equal("", rig.Text("arry_text 23"));
    }

    [Fact]
    public void Short_element_values_keep_the_old_ones()
    {
        rig.Deliver("wuxing|1]2]3]4]5|6]7]8]9]10");
        // The character's five values are complete, but the pet's are not, so none is stored.
        rig.Deliver("wuxing|9]9]9]9]9|9]9");

        Assert.True(rig.Reported);
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 9, 10], rig.C.wuxing_sz);
    }

    [Fact]
    public void The_count_is_shown_as_sent()
    {
        rig.Deliver("wq_sl|12");
        // The number comes from the message, not from the list, which is empty here.
        Assert.Equal("装备数量:12件,40件背包满了哦.", rig.Text("arry_text 19"));
    }
}
