/*
 * Follows goods through listing, buying and withdrawing, checking each request and what its reply
 * changes on the client. The Open helpers bring a piece, a stack or a market listing to the state
 * where its action button has something to act on. Many replies are bare kinds, so the client has
 * to remember which piece or listing it asked about, and several tests change the lists or inputs
 * before the reply to prove that it does.
 */
using Game.Tests.Equipment;

namespace Game.Tests.Market;

/// <summary>Listing a piece, a stack and fruit; buying and withdrawing.</summary>
[Collection(MainRig.Collection)]
public sealed class TradeTests : IDisposable
{
    private readonly EquipmentRig rig = new();

    public void Dispose() => rig.Dispose();

    private void OpenPiece()
    {
        rig.Press("arry_button 13");
        rig.Deliver("getwuqi|5[10[0[0[1[0[0[0|6[20[0[0[1[1[0[0|2");
        // Row 1 holds piece 6; its details have to be open, since the listing button acts on the
        // piece shown there.
        rig.OpenRow(1, "6", "wuqiXq|1|2|3|4|5|0|");
    }

    // Two entries with one id, as a bag may hold after a stray push; both are the listed stack.
    private void OpenStack()
    {
        rig.Press("arry_button2 0");
        // Entry 8 is the control: a reply about stack 5 must leave it alone.
        rig.Deliver("get_wupin|5[7[10[0[0[0|5[7[10[0[0[0|8[3[4[0[0[0");
        rig.Expect("get_wuqi|s|z;");
        rig.Do("tap-row 11 0");
    }

    /// <summary>
    /// The caller states both the row and the id expected from it; the details delivered give a
    /// price of 500 and no elements.
    /// </summary>
    private void OpenListing(string page, int row, string id)
    {
        rig.Press("arry_button 23");
        rig.Expect("get_jiaoyi2|0|0|s|z;");
        rig.Deliver(page);
        rig.Do("tap-row 6 " + row);
        rig.Expect($"wuqiXq_jiaoyi|{id}|s|z;");
        rig.Deliver("wuqiXq_jiaoyi|1|2|3|4|5|0|500|");
    }

    [Theory]
    [InlineData("")]
    [InlineData("0")]
    public void A_piece_without_a_price_is_not_listed(string price)
    {
        OpenPiece();
        rig.Rig.Type(6, price);
        rig.Press("arry_button 55");

        Assert.Equal(["设置的价格不对啊"], rig.Toasts);
        Assert.True(rig.Silent());
    }

    [Fact]
    public void Listing_a_piece_sends_its_id_and_price_and_the_reply_takes_that_piece_off()
    {
        OpenPiece();
        rig.Rig.Type(6, "5");
        rig.Press("arry_button 55");
        rig.Expect("shangjia|6|5|s|z;");

        // The list moved before the reply came: the piece that goes is still piece 6.
        rig.Deliver("getwuqi|6[20[0[0[1[1[0[0|5[10[0[0[1[0[0[0|2", "shangjia");

        // Row 1, the one opened, now holds piece 5. Removing by the remembered row would leave 6
        // here instead.
        Assert.Equal([5], rig.C.list_wuqi.Select(p => p.id));
        Assert.Equal(1, rig.Rows(5));
        Assert.False(rig.Shown("arry_button 54"));
        Assert.Equal(["上架成功"], rig.Toasts);
    }

    [Fact]
    public void No_piece_details_open_means_nothing_is_listed_or_shared()
    {
        // With a valid price typed, silence can only come from having no piece open.
        rig.Rig.Type(6, "5");
        rig.Press("arry_button 55");
        rig.Press("arry_button 94");

        Assert.True(rig.Silent());
    }

    /// <summary>
    /// The price is checked before the count, so two empty inputs give the price toast alone. A bar
    /// in the price would add a field to the request and is refused with another text.
    /// </summary>
    [Theory]
    [InlineData("", "", "物品单价不能为空啊!")]
    [InlineData("", "3", "物品单价不能为空啊!")]
    [InlineData("12", "", "物品数量不能为空啊!")]
    [InlineData("1|2", "3", denglu.RefusedText)]
    public void A_stack_is_checked_price_first_with_one_toast(string price, string count, string toast)
    {
        OpenStack();
        rig.Rig.Type(13, price);
        rig.Rig.Type(14, count);
        rig.Press("arry_button2 4");

        Assert.Equal([toast], rig.Toasts);
        Assert.True(rig.Silent());
    }

    /// <summary>
    /// The price shown is the one in the input when the reply arrives. If that is empty or not a
    /// number in digits, the price sent with the request, 12, is used.
    /// </summary>
    [Theory]
    [InlineData("15", 15)]
    [InlineData("", 12)]
    [InlineData("十二", 12)]
    public void The_stack_reply_sets_every_entry_with_the_listed_id_and_shows_the_price_typed_now(string typedNow, int shown)
    {
        OpenStack();
        rig.Rig.Type(13, "12");
        rig.Rig.Type(14, "3");
        rig.Press("arry_button2 4");
        rig.Expect("wp_shangjia|5|12|3|s|z;");

        rig.Rig.Type(13, typedNow);
        // The reply gives the count left and the count listed, 7 and 3, but no id and no price.
        rig.Deliver("wp_shangjia|7|3");

        Assert.All(rig.C.list_wupin.Where(s => s.id == 5), s => Assert.Equal((7, 3, shown), (s.count, s.jcount, s.jiage)));
        Assert.Equal((4, 0, 0), (rig.C.list_wupin[2].count, rig.C.list_wupin[2].jcount, rig.C.list_wupin[2].jiage));
        Assert.Equal(["7", "3", shown.ToString(System.Globalization.CultureInfo.InvariantCulture)],
            [rig.Text("arry_text 25"), rig.Text("arry_text 26"), rig.Text("arry_text 28")]);
        Assert.Equal("X7", rig.RowText(11, 0, 1));
        Assert.Equal(["上架成功"], rig.Toasts);
        Assert.False(rig.Reported);
    }

    /// <summary>
    /// The quantity is compared as text: only an empty one and exactly 0 are refused, so 00 goes
    /// out unchanged. The price is not checked here, and an empty one leaves an empty field in the
    /// request.
    /// </summary>
    [Theory]
    [InlineData("", "10", "数量不能为0", null)]
    [InlineData("0", "10", "数量不能为0", null)]
    [InlineData("5", "", null, "shangjia_guoshi|0|5||s|z;")]
    [InlineData("00", "10", null, "shangjia_guoshi|0|00|10|s|z;")]
    public void Fruit_needs_a_quantity_other_than_0_and_sends_the_price_as_typed(string count, string price, string? toast, string? wire)
    {
        rig.Rig.Type(3, count);
        rig.Rig.Type(4, price);
        rig.Press("arry_button 18");

        if (toast is not null) Assert.Equal([toast], rig.Toasts);
        if (wire is null) Assert.True(rig.Silent());
        else rig.Expect(wire);
    }

    [Fact]
    public void Buying_items_sends_the_listing_and_its_second_key_and_the_reply_hides_both_panels()
    {
        // An item row is id[kind[count[price[second key, so buying listing 32 has to send 901
        // after the quantity.
        rig.Deliver("get_jy_wp|31[7[5[20[900|32[3[1[8[901");
        rig.Do("tap-row 13 1");

        rig.Rig.Type(17, "0");
        rig.Press("arry_button2 24");
        Assert.Equal(["设置的数量不对啊"], rig.Toasts);
        Assert.True(rig.Silent());

        rig.Rig.Type(17, "2");
        rig.Press("arry_button2 24");
        rig.Expect("goumai_wp|32|2|901|s|z;");
        rig.Deliver("goumai_wp");

        Assert.False(rig.Shown("arry_button2 23"));
        Assert.False(rig.C.arry_button2[22].Node.ShownItself());
        // The reply only hides the panels; both listings stay in the client's list.
        Assert.Equal(2, rig.C.list_wupin_jy.Count);
        Assert.Contains("购买成功", rig.Toasts);
    }

    [Fact]
    public void A_new_item_page_closes_the_details_and_a_buy_then_sends_nothing()
    {
        rig.Deliver("get_jy_wp|31[7[5[20[900");
        rig.Do("tap-row 13 0");
        rig.Deliver("get_jy_wp|40[7[5[20[900");

        Assert.False(rig.Shown("arry_button2 23"));
        // A valid quantity is typed so that the missing choice is the only reason left to send
        // nothing.
        rig.Rig.Type(17, "1");
        rig.C.goumai_wp();
        Assert.True(rig.Silent());
    }

    [Fact]
    public void Buying_on_the_market_page_sends_mode_2_and_takes_the_row_off()
    {
        OpenListing("get_jiaoyi2|11[37[0[0[3[0[0[0|12[5[0[0[1[4[0[2", 1, "12");

        rig.Tap("arry_button 63");
        rig.Expect("goumai_wq|12|2|s|z;");
        // The bare reply takes off the listing asked about, 12. The bought piece is not added to
        // the player's own list here, as the last assertion shows.
        rig.Deliver("goumai_wq");

        Assert.False(rig.Shown("arry_button 62"));
        Assert.Equal([11], rig.C.list_jiaoyi_wuqi.Select(w => w.id));
        Assert.Equal(1, rig.Rows(6));
        Assert.Equal(["购买成功"], rig.Toasts);
        Assert.Empty(rig.C.list_wuqi);
    }

    [Fact]
    public void My_listings_come_as_the_withdraw_page_and_withdrawing_sends_mode_3()
    {
        rig.Press("arry_button 23");
        rig.Expect("get_jiaoyi2|0|0|s|z;");
        rig.Tap("arry_button 92");
        rig.Expect("wodeshangjia|s|z;");
        // The request is named wodeshangjia, but its answer arrives as a get_jiaoyi3 page, which
        // sets mode 3.
        rig.Deliver("get_jiaoyi3|12[5[0[0[1[4[0[2|13[5[0[0[1[4[0[2");
        rig.Do("tap-row 6 0");
        rig.Expect("wuqiXq_jiaoyi|12|s|z;");
        rig.Deliver("wuqiXq_jiaoyi|1|2|3|4|5|0|500|");
        Assert.Equal("下架", rig.Text("arry_button 63"));

        rig.Press("arry_button 63");
        rig.Expect("goumai_wq|12|3|s|z;");
        // Withdrawing uses the same request kind as buying, told apart by the 3, yet its reply has
        // a kind of its own.
        rig.Deliver("xiajia_wq");

        Assert.Equal([13], rig.C.list_jiaoyi_wuqi.Select(w => w.id));
        Assert.Equal(["下架成功"], rig.Toasts);
    }
}
