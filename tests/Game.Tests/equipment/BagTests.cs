/*
 * Feeds scripted server messages into the main scene and checks what the bag then shows: the rows
 * of container 11, the details of a stack and the fruit section. The constructor opens the bag
 * before each test, and Dispose tears the scene down after it. A get_wupin message that is
 * accepted makes the client ask for the equipment, so tests take that get_wuqi request with Expect
 * before they check that nothing more was sent.
 */
namespace Game.Tests.Equipment;

/// <summary>The 32 bag rows, a stack's details, and the fruit section.</summary>
[Collection(MainRig.Collection)]
public sealed class BagTests : IDisposable
{
    // id[wid[count[bangding[jcount[jiage
    private const string BoundStones = "1[7[10[1[2[30";
    /// <summary>
    /// Same wid 7 as the bound stones but bangding 0, so only the binding tells the two stacks
    /// apart.
    /// </summary>
    private const string Stones = "2[7[4[0[0[0";

    private readonly EquipmentRig rig = new();

    public BagTests() => rig.Press("arry_button2 0");

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Reads texts 0 to 2 of row k: the name, the count as "X10", and the bound mark, which is
    /// empty for an unbound stack.
    /// </summary>
    private string[] Row(int k) => [.. Enumerable.Range(0, 3).Select(n => rig.RowText(11, k, n))];

    [Fact]
    public void An_empty_bag_blanks_every_row_and_still_asks_for_the_equipment()
    {
        rig.Deliver("get_wupin|" + Stones);
        rig.Expect("get_wuqi|s|z;");
        // A message with no fields is a valid empty bag: it clears the stack delivered above, and
        // the equipment request still follows.
        rig.Deliver("get_wupin");
        rig.Expect("get_wuqi|s|z;");

        Assert.Empty(rig.C.list_wupin);
        // The 32 rows stay in place when the bag is empty; only their texts are blanked.
        Assert.All(Enumerable.Range(0, 32), k => Assert.Equal(["", "", ""], Row(k)));
    }

    [Fact]
    public void Bound_and_unbound_stones_are_separate_rows_and_a_count_names_one_of_them()
    {
        rig.Deliver("get_wupin|" + BoundStones + "|" + Stones);
        rig.Expect("get_wuqi|s|z;");
        Assert.Equal(["强化石", "X10", "绑"], Row(0));
        Assert.Equal(["强化石", "X4", ""], Row(1));

        // The stack is found by wid and bangding, not by id. The number replaces the count: 10
        // becomes 20, not 30.
        rig.Deliver("wupin_add2|7|1|20");
        Assert.Equal(["强化石", "X20", "绑"], Row(0));
        Assert.Equal("X4", Row(1)[1]);

        // A count of 0 keeps the stack and its row. The last message names wid 3, which the bag
        // does not hold, and adds nothing: the list stays at two.
        rig.Deliver("wupin_jian|7|0|0", "wupin_jian2|7|1|15|5", "wupin_add2|3|0|9");
        Assert.Equal("X0", Row(1)[1]);
        Assert.Equal((15, 5), (rig.C.list_wupin[0].count, rig.C.list_wupin[0].jcount));
        Assert.Equal(2, rig.C.list_wupin.Count);
        Assert.Equal("", rig.RowText(11, 2, 0));
    }

    [Fact]
    public void A_bag_of_33_stacks_shows_32_and_the_33rd_cannot_be_opened()
    {
        // Stack i has id i and count i, so row k must read "X" plus k + 1; i % 8 keeps wid within
        // 0 to 7.
        rig.Deliver("get_wupin|" + string.Join('|', Enumerable.Range(1, 33).Select(i => $"{i}[{i % 8}[{i}[0[0[0")));
        rig.Expect("get_wuqi|s|z;");
        Assert.Equal("X32", Row(31)[1]);

        Assert.Equal(32, rig.Rows(11));
        rig.Do("tap-row 11 31");
        Assert.Equal(32, rig.C.Bag.Selected!.id);
        Assert.Equal("32", rig.Text("arry_text 25"));
    }

    [Fact]
    public void A_row_opens_its_stacks_details_and_an_empty_row_nothing()
    {
        rig.Deliver("get_wupin|" + BoundStones + "|9[9[1[0[0[0");
        rig.Expect("get_wuqi|s|z;");

        // Only rows 0 and 1 hold stacks, so a tap on row 5 must leave the details closed.
        rig.Do("tap-row 11 5");
        Assert.False(rig.Shown("arry_button2 3"));

        rig.Do("tap-row 11 0");
        Assert.True(rig.Shown("arry_button2 3"));
        Assert.Equal(["强化石", "用来打造强化装备的宝石", "10", "2", "30"],
            [rig.Text("arry_text 27"), rig.Text("arry_text 24"), rig.Text("arry_text 25"), rig.Text("arry_text 26"), rig.Text("arry_text 28")]);
        // The details are filled from the list already held, so opening them asks the server
        // nothing.
        Assert.True(rig.Silent());

        rig.Press("arry_button2 3");
        // The second stack has wid 9, which has no name: the title falls back to "?" and the
        // description to empty.
        rig.C.getwp_xq(1);
        Assert.Equal(("?", ""), (rig.Text("arry_text 27"), rig.Text("arry_text 24")));
    }

    [Fact]
    public void A_bad_row_keeps_the_old_bag_and_asks_for_no_equipment()
    {
        rig.Deliver("get_wupin|" + Stones);
        rig.Expect("get_wuqi|s|z;");
        // The trailing separator makes an empty second row. The valid first row must not be
        // applied either, so a bag is replaced whole or not at all.
        rig.Deliver("get_wupin|" + BoundStones + "|");

        Assert.True(rig.Reported);
        Assert.Equal(2, Assert.Single(rig.C.list_wupin).id);
        Assert.Equal("X4", Row(0)[1]);
        Assert.True(rig.Silent());
    }

    [Fact]
    public void A_new_bag_closes_the_details_of_the_old_one()
    {
        rig.Deliver("get_wupin|" + Stones);
        rig.Expect("get_wuqi|s|z;");
        rig.C.getwp_xq(0);
        // Even an identical bag closes the details.
        rig.Deliver("get_wupin|" + Stones);
        Assert.False(rig.Shown("arry_button2 3"));
    }

    /// <summary>
    /// The fields are count, number on sale, price, strength and a raise value; the cost shown is
    /// that last value plus one, so 4 reads as 5 fruits and 0 as 1.
    /// </summary>
    [Theory]
    [InlineData("get_beibao|12|3|50|20|4", "力量果实 数量:12 上架数量:3", "当前力量:20,提升力量需要5颗力量果实,点击使用即可.", "50")]
    [InlineData("get_beibao|0|0|1|7|0", "力量果实 数量:0 上架数量:0", "当前力量:7,提升力量需要1颗力量果实,点击使用即可.", "1")]
    public void The_fruit_section_reads_the_pushed_counts(string message, string count, string cost, string price)
    {
        rig.Deliver(message);
        Assert.Equal((count, cost), (rig.Text("arry_text 6"), rig.Text("arry_text 7")));
        Assert.Equal(price, rig.Do("text InputField 4").GetProperty("text").GetString());
    }

    [Fact]
    public void A_raise_cost_that_is_no_number_changes_nothing()
    {
        var before = rig.Text("arry_text 6");
        // Only the last field is bad, yet the valid counts before it must not reach the screen.
        rig.Deliver("get_beibao|12|3|50|20|x");
        Assert.True(rig.Reported);
        Assert.Equal(before, rig.Text("arry_text 6"));
    }

    [Fact]
    public void Eating_fruit_names_the_fruit_kind()
    {
        rig.Tap("arry_button 17");
        rig.Expect("shiyong_guoshi|0|s|z;");
    }
}
