/*
 * Runs each operation on a piece as a player would: open its details, press the button, check the
 * request, then deliver the server's answer. The requests carry the id of the selected piece, but
 * the answers do not, so the client applies them to that selection. The selection follows the id
 * and not the row, and lapses when the piece leaves the list. The final test covers the recycle
 * switches, which belong to no piece and send a request whenever one changes.
 */
namespace Game.Tests.Equipment;

/// <summary>Strengthen, reroll, wear, lock and sell act on the piece whose details are shown.</summary>
[Collection(MainRig.Collection)]
public sealed class EquipmentOpsTests : IDisposable
{
    // 10 裁决武器 +4 unworn; 11 星辰战戒 worn by the character; 12 爆裂战戒 unworn;
    // 13 爆裂战盔 worn by the pet; 14 a piece of an unknown kind.
    private const string List = "getwuqi|10[25[0[0[0[0[0[4|11[15[0[2[0[1[0[0|12[5[0[0[0[1[0[0|13[5[0[-3[0[2[0[0|14[5[0[0[0[7[0[0|0";
    /// <summary>
    /// A valid reply with mutation 0, shown as 未变异, no elements and no worn piece to compare with.
    /// </summary>
    private const string Details = "wuqiXq|1|2|3|4|5|0|";

    private readonly EquipmentRig rig = new();

    public EquipmentOpsTests()
    {
        rig.Press("arry_button 13");
        rig.Deliver(List);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Single also fails the test if an id is missing or listed twice.
    /// </summary>
    private wuqi Piece(int id) => rig.C.list_wuqi.Single(p => p.id == id);

    /// <summary>
    /// Rows count unworn pieces only: 10 is row 0, 12 is row 1 and 14 is row 2, because 11 and 13
    /// are worn.
    /// </summary>
    private void Open(int row, int id) => rig.OpenRow(row, id.ToString(System.Globalization.CultureInfo.InvariantCulture), Details);

    [Fact]
    public void Strengthening_raises_the_level_closes_the_details_and_says_so()
    {
        Open(0, 10);
        Assert.Equal("+4", rig.RowText(5, 0, 3));
        rig.Tap("arry_button2 70");
        rig.Expect("qianghua|10|s|z;");
        // The answer carries no level; the client raises its own by one, from 4 to 5.
        rig.Deliver("qianghua");

        Assert.Equal("+5", rig.RowText(5, 0, 3));
        Assert.False(rig.Shown("arry_button 54"));
        Assert.Contains("强化成功", rig.Toasts);
    }

    [Fact]
    public void A_reroll_names_the_new_mutation_binds_the_piece_and_keeps_the_details_open()
    {
        Open(0, 10);
        rig.Tap("arry_button 56");
        rig.Expect("xilian|10|s|z;");
        // The first number is the new mutation, the second the piece's bangding.
        rig.Deliver("xilian|8|1");

        Assert.Equal("变异:终极法列", rig.Text("arry_image 12", 14));
        Assert.Equal("绑", rig.RowText(5, 0, 2));
        Assert.True(rig.Shown("arry_button 54"));
        Assert.Contains("洗练成功", rig.Toasts);
    }

    [Fact]
    public void A_reroll_with_an_unknown_mutation_changes_nothing()
    {
        Open(0, 10);
        // Mutations end at 16. The valid binding after the bad number must not be applied alone.
        rig.Deliver("xilian|17|1");

        Assert.True(rig.Reported);
        Assert.Equal(0, Piece(10).bangding);
        Assert.Equal("变异:未变异", rig.Text("arry_image 12", 14));
    }

    [Fact]
    public void Wearing_a_ring_sends_the_old_one_back_to_the_list()
    {
        Open(1, 12);
        rig.Tap("arry_button 57");
        rig.Expect("chuanxie|12|0|s|z;");
        // The ring takes shiyong 2 for the character's slot 1, and the piece that held that value
        // goes back to 0.
        rig.Deliver("chuanxie");

        Assert.Equal("爆裂战戒", rig.Worn(1));
        Assert.Equal((2, 0), (Piece(12).shiyong, Piece(11).shiyong));
        Assert.Contains("星辰战戒", rig.RowNames());
        Assert.False(rig.Shown("arry_button 54"));
    }

    [Fact]
    public void Wearing_a_ring_in_the_pet_view_leaves_the_characters_ring_on()
    {
        rig.Press("arry_button 89");
        Open(1, 12);
        rig.Press("arry_button 57");
        rig.Expect("chuanxie|12|1|s|z;");
        rig.Deliver("chuanxie");

        // The pet's slots use negative values, so -2 does not collide with the character's 2 and
        // ring 11 stays on.
        Assert.Equal((-2, 2), (Piece(12).shiyong, Piece(11).shiyong));
        Assert.Equal("爆裂战戒", rig.Worn(1));
    }

    [Fact]
    public void The_pets_piece_comes_off_from_the_character_view()
    {
        rig.Press("arry_button 89");
        rig.Tap("arry_button 75");
        rig.Expect("wuqiXq|13|1|s|z;");
        rig.Deliver(Details);
        rig.Press("arry_button 88");
        rig.Press("arry_button 57");
        // The request names the view on screen, 0, although the piece is on the pet.
        rig.Expect("chuanxie|13|0|s|z;");
        rig.Deliver("chuanxie");

        // A worn piece comes off whichever view is shown; it does not move over to the character.
        Assert.Equal(0, Piece(13).shiyong);
        Assert.Contains("爆裂战盔", rig.RowNames());
    }

    [Fact]
    public void A_piece_of_no_slot_is_not_put_on()
    {
        Open(2, 14);
        rig.Press("arry_button 57");
        rig.Expect("chuanxie|14|0|s|z;");
        // Its wid 7 matches no slot. The request is sent all the same, but the answer must change
        // no shiyong.
        rig.Deliver("chuanxie");

        Assert.Equal(0, Piece(14).shiyong);
        Assert.Equal([2, 0, -3], rig.C.list_wuqi.Where(p => p.id is 11 or 12 or 13).Select(p => p.shiyong));
    }

    [Fact]
    public void Locking_marks_the_row_and_closes_the_details()
    {
        Open(0, 10);
        rig.Tap("arry_button 58");
        rig.Expect("suoding|10|s|z;");
        rig.Deliver("suoding|1");

        Assert.Equal("锁", rig.RowText(5, 0, 1));
        Assert.False(rig.Shown("arry_button 54"));
    }

    [Fact]
    public void Selling_removes_the_piece_shown_even_after_the_list_moved()
    {
        Open(1, 12);
        rig.Deliver("wuqi_add|15[0[0[0[0[0[0[0");
        // A new list with the shown piece elsewhere: nothing but that piece is sold.
        rig.Deliver("getwuqi|12[5[0[0[0[1[0[0|10[25[0[0[0[0[0[4|0");
        // Piece 12 moved from row 1 to row 0. A sale by the remembered row would name piece 10.
        rig.Press("arry_button 59");
        rig.Expect("chushou|12|s|z;");
        rig.Deliver("chushou");

        Assert.Equal([10], rig.C.list_wuqi.Select(p => p.id));
        Assert.Contains("出售成功", rig.Toasts);
    }

    [Fact]
    public void No_request_names_a_piece_that_is_gone()
    {
        Open(0, 10);
        // Piece 10 is no longer in the list, so the selection is empty and the five buttons have
        // nothing to name.
        rig.Deliver("getwuqi|11[15[0[2[0[1[0[0|0");
        foreach (var op in (string[])["arry_button2 70", "arry_button 56", "arry_button 57", "arry_button 58", "arry_button 59"])
            rig.Press(op);
        Assert.True(rig.Silent());
    }

    [Fact]
    public void The_recycle_panel_asks_for_the_switches_and_echoes_those_that_change()
    {
        rig.Press("arry_button 12");
        rig.Tap("arry_button 79");
        Assert.True(rig.Shown("arry_button 78"));
        rig.Expect("get_huishou|s|z;");

        rig.Deliver("get_huishou|1|0|1");
        Assert.Equal([true, false, true], Enumerable.Range(0, 3).Select(q => rig.Do("toggled " + q).GetProperty("on").GetBoolean()));
        // Setting a toggle fires its change handler, which sends the state back. Switch 1 was
        // already off, so it sends nothing.
        rig.Expect("zidong_huishou|0|True|s|z;zidong_huishou|2|True|s|z;");

        // Only "0" means off: "x" and an empty field both count as on. Switch 0 stays on and is
        // silent, 1 goes on and 2 goes off.
        rig.Deliver("get_huishou|x||0");
        Assert.True(rig.C.arry_toggle[1].IsOn);
        rig.Expect("zidong_huishou|1|True|s|z;zidong_huishou|2|False|s|z;");

        rig.Do("toggle 0 off");
        rig.Expect("zidong_huishou|0|False|s|z;");
    }
}
