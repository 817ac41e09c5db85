/*
 * Follows a piece's details from the tap to the drawn text. The constructor opens the equipment
 * panel and delivers three pieces; a tap on a row or a worn slot sends wuqiXq with the piece's id
 * and the current view. The reply carries no id, so the client has to remember which pieces it
 * asked for and pair replies with them in order. Replies are checked in full before anything is
 * drawn, and a change of list in between must not give the title to another piece.
 */
namespace Game.Tests.Equipment;

/// <summary>A piece's details: asked for by a row or a worn slot, titled from the piece that was asked for.</summary>
[Collection(MainRig.Collection)]
public sealed class EquipmentDetailsTests : IDisposable
{
    /// <summary>
    /// What the element field "0]3" adds to the title: index 0 gives the first tag and 3 the
    /// second.
    /// </summary>
    private const string Tags = " <color=#FFD400>金</color> <color=#FD3B00>火</color>";

    private readonly EquipmentRig rig = new();

    public EquipmentDetailsTests()
    {
        rig.Press("arry_button 13");
        // 裁决武器 77 unworn, 星辰战戒 78 unworn, 爆裂武器 79 worn by the character.
        rig.Deliver("getwuqi|77[25[0[0[0[0[0[0|78[15[0[0[0[1[0[0|79[3[0[1[0[0[0[0|0");
    }

    public void Dispose() => rig.Dispose();

    private string Card(int n) => rig.Text("arry_image 12", n);

    /// <summary>
    /// The two columns are interleaved, hence the step of two: Column(4) reads texts 4 to 14 for
    /// this piece, Column(3) reads 3 to 13 for the worn one.
    /// </summary>
    private string[] Column(int first) => [.. Enumerable.Range(0, 6).Select(k => Card(first + 2 * k))];

    [Fact]
    public void Eight_fields_fill_this_piece_and_read_not_worn_in_the_other_column()
    {
        rig.OpenRow(0, "77", "wuqiXq|520|31|0|12|4|2|0]3");

        Assert.True(rig.Shown("arry_button 54"));
        Assert.Equal("裁决武器 ID:77" + Tags, rig.Text("arry_text 15"));
        Assert.Equal(["血量:+520", "攻击:+31", "法伤:+0", "防御:+12", "速度:+4", "变异:中级分裂"], Column(4));
        Assert.Equal(["未穿戴", "未穿戴", "未穿戴", "未穿戴", "未穿戴", ""], Column(3));
    }

    /// <summary>
    /// An empty element field gives a title without tags. Fields after the fourteenth are ignored.
    /// </summary>
    [Theory]
    [InlineData("wuqiXq|1|2|3|4|5|0||6|7|8|9|10|16")]
    [InlineData("wuqiXq|1|2|3|4|5|0||6|7|8|9|10|16|more")]
    public void Fourteen_fields_fill_the_worn_column(string reply)
    {
        rig.OpenRow(0, "77", reply);

        Assert.Equal("裁决武器 ID:77", rig.Text("arry_text 15"));
        Assert.Equal(["血量:+6", "攻击:+7", "法伤:+8", "防御:+9", "速度:+10", "变异:终级流血"], Column(3));
    }

    /// <summary>
    /// In turn: no element field, worn values cut short twice, mutations 17 and -1 outside 0 to 16,
    /// element 5 outside 0 to 4, an empty element, and a worn mutation that is no number.
    /// </summary>
    [Theory]
    [InlineData("wuqiXq|1|2|3|4|5|0")]
    [InlineData("wuqiXq|1|2|3|4|5|0||6")]
    [InlineData("wuqiXq|1|2|3|4|5|0||6|7|8|9|10")]
    [InlineData("wuqiXq|1|2|3|4|5|17|")]
    [InlineData("wuqiXq|1|2|3|4|5|-1|")]
    [InlineData("wuqiXq|1|2|3|4|5|0|5")]
    [InlineData("wuqiXq|1|2|3|4|5|0|0]")]
    [InlineData("wuqiXq|1|2|3|4|5|0||6|7|8|9|10|x")]
    public void A_malformed_reply_shows_nothing_and_writes_nothing(string reply)
    {
        rig.OpenRow(0, "77", reply);

        Assert.True(rig.Reported);
        Assert.False(rig.Shown("arry_button 54"));
        Assert.Equal("", rig.Text("arry_text 15"));
        // In the last case the first eight fields are valid, so this also shows that the worn half
        // is checked before the piece is written.
        Assert.Equal(EquipmentPart.NoPiece, rig.C.Equipment.xq_id);
    }

    [Fact]
    public void A_reply_is_titled_from_the_piece_asked_for_even_if_the_list_moved()
    {
        rig.Do("tap-row 5 0");
        rig.Expect("wuqiXq|77|0|s|z;");
        // The list is replaced before the answer: position 0 now holds another piece.
        rig.Deliver("getwuqi|78[15[0[0[0[1[0[0|77[25[0[0[0[0[0[0|0");
        // Looking the piece up by its old position would title this reply with 78.
        rig.Deliver("wuqiXq|520|31|0|12|4|2|");

        Assert.StartsWith("裁决武器 ID:77", rig.Text("arry_text 15"), StringComparison.Ordinal);
        Assert.Equal(77, rig.C.Equipment.Selected!.id);
    }

    [Fact]
    public void A_reply_for_a_piece_no_longer_held_is_ignored()
    {
        rig.Do("tap-row 5 0");
        rig.Expect("wuqiXq|77|0|s|z;");
        rig.Deliver("getwuqi|78[15[0[0[0[1[0[0|0");
        // The reply itself is well formed, so it is dropped quietly instead of being reported as
        // an error.
        rig.Deliver("wuqiXq|520|31|0|12|4|2|");

        Assert.False(rig.Shown("arry_button 54"));
        Assert.False(rig.Reported);
        Assert.Null(rig.C.Equipment.Selected);
    }

    [Fact]
    public void Replacing_the_list_closes_the_details_it_showed()
    {
        rig.OpenRow(0, "77", "wuqiXq|1|2|3|4|5|0|");
        // The new list still holds piece 77, but the details close all the same.
        rig.Deliver("getwuqi|77[25[0[0[0[0[0[0|0");
        Assert.False(rig.Shown("arry_button 54"));
    }

    [Fact]
    public void Two_answers_in_a_row_each_title_their_own_piece()
    {
        rig.Do("tap-row 5 0");
        rig.Do("tap-row 5 1");
        rig.Expect("wuqiXq|77|0|s|z;wuqiXq|78|0|s|z;");
        // Both requests are open at this point; the first reply belongs to the first tap.
        rig.Deliver("wuqiXq|1|1|1|1|1|0|");
        Assert.StartsWith("裁决武器 ID:77", rig.Text("arry_text 15"), StringComparison.Ordinal);
        rig.Deliver("wuqiXq|2|2|2|2|2|0|");
        Assert.StartsWith("星辰战戒 ID:78", rig.Text("arry_text 15"), StringComparison.Ordinal);
        Assert.Equal(78, rig.C.Equipment.Selected!.id);
    }

    [Fact]
    public void A_worn_slot_asks_in_the_current_view_and_an_empty_slot_asks_nothing()
    {
        rig.Tap("arry_button 73");
        rig.Expect("wuqiXq|79|0|s|z;");
        // The pet's view has nothing in this slot, so the press that asked for 79 before now sends
        // nothing.
        rig.Press("arry_button 89");
        rig.Press("arry_button 73");
        Assert.True(rig.Silent());
        rig.Do("tap-row 5 0");
        // The second number is the view, now 1 for the pet.
        rig.Expect("wuqiXq|77|1|s|z;");
    }
}
