/*
 * Checks what the market draws and requests as pages, filters and details change. Equipment pages
 * fill list 6 and come in two modes, get_jiaoyi2 for buying and get_jiaoyi3 for withdrawing; a
 * tapped row asks the server for its details by id. Item listings fill list 13 and carry their
 * details with them, and fruit pages fill list 2. OpenMarket consumes the opener's own request
 * first, so the checks that follow see only later traffic.
 */
using Engine.Widgets;
using Game.Tests.Equipment;

namespace Game.Tests.Market;

/// <summary>The market's pages, filters, searches and listing details, against a scripted server.</summary>
[Collection(MainRig.Collection)]
public sealed class MarketBrowsingTests : IDisposable
{
    // id[level[suo[shiyong[pz[wid[bangding[qianghua
    private const string Sword37 = "11[37[0[0[3[0[0[0";
    /// <summary>
    /// Level 5 falls in the first tier of ten levels and wid 4 means boots, so the picture is
    /// zb/xie_1. Level 37 of the other piece gives 37 / 10 = 3, hence name entry 3 and picture
    /// zb/wuqi_4.
    /// </summary>
    private const string Boots5 = "12[5[0[0[1[4[0[2";

    /// <summary>
    /// The tint of a chosen button as red, green, blue and alpha bytes; whatever differs from it
    /// counts as not chosen.
    /// </summary>
    private static readonly int[] Selected = [67, 67, 67, 255];

    private readonly EquipmentRig rig = new();

    public void Dispose() => rig.Dispose();

    private void OpenMarket()
    {
        rig.Press("arry_button 23");
        rig.Expect("get_jiaoyi2|0|0|s|z;");
    }

    private bool Marked(Button b) => b.Node.FindInHierarchy<Image>()!.Colour.ToBytes().SequenceEqual(Selected);

    /// <summary>
    /// Looked up again at each use; a button's position in this list is the kind number its tap
    /// sends.
    /// </summary>
    private List<Button> Kinds => rig.C.arry_image[13].Node.GetComponentsInHierarchy<Button>();

    /// <summary>
    /// Takes the row and the id separately, so a row that asks for another row's listing fails at
    /// Expect before the reply is delivered.
    /// </summary>
    private void OpenDetails(int row, string id, string reply)
    {
        rig.Do("tap-row 6 " + row);
        rig.Expect($"wuqiXq_jiaoyi|{id}|s|z;");
        rig.Deliver(reply);
    }

    [Fact]
    public void The_opener_shows_the_equipment_tab_and_asks_for_tier_0_kind_0()
    {
        OpenMarket();

        Assert.True(rig.Shown("arry_button 24"));
        Assert.True(rig.Shown("arry_image 15"));
        Assert.False(rig.Shown("arry_image 14"));
        Assert.True(Marked(rig.C.arry_button[61]));
        Assert.False(Marked(rig.C.arry_button[60]));
        Assert.True(Marked(rig.C.list_button_wqxz[0]) && Marked(Kinds[0]));

        rig.Tap("arry_button 60");
        rig.Expect("get_jiaoyi|0|s|z;");
        Assert.True(rig.Shown("arry_image 14"));
        Assert.False(rig.Shown("arry_image 15"));
        Assert.True(Marked(rig.C.arry_button[60]));
    }

    [Fact]
    public void Tier_5_while_kind_2_is_chosen_asks_for_both_and_marks_both()
    {
        OpenMarket();
        // The request always carries tier and kind together: choosing kind 2 keeps tier 0, and
        // choosing tier 5 afterwards keeps kind 2.
        rig.Rig.Tap(Kinds[2]);
        rig.Expect("get_jiaoyi2|0|2|s|z;");

        rig.Do("tap-row 9 5");
        rig.Expect("get_jiaoyi2|5|2|s|z;");

        // Collects all marked buttons of the 13 tiers, so a mark left behind on tier 0 would fail
        // as surely as a missing one on tier 5.
        Assert.Equal([5], Enumerable.Range(0, 13).Where(i => Marked(rig.C.list_button_wqxz[i])));
        Assert.Equal([2], Enumerable.Range(0, 5).Where(i => Marked(Kinds[i])));
    }

    [Fact]
    public void A_page_draws_name_picture_and_level_and_an_empty_page_clears_it()
    {
        OpenMarket();
        rig.Deliver("get_jiaoyi2|" + Sword37 + "|" + Boots5);

        Assert.Equal(2, rig.Rows(6));
        Assert.Equal(globe.wuqi_name1_sz[3] + "武器", rig.RowText(6, 0, 0));
        Assert.Equal("", rig.RowText(6, 0, 1));
        Assert.Equal("+0", rig.RowText(6, 0, 3));
        Assert.Equal("+2", rig.RowText(6, 1, 3));
        Assert.Equal("zb/wuqi_4", rig.Do("row-image 6 0 2").GetProperty("sprite").GetString());
        Assert.Equal("购买", rig.Text("arry_button 63"));
        // get_jiaoyi_int follows the kind of the last good page, 2 or 3, and the action button's
        // text goes with it: 购买 for 2, 下架 for 3.
        Assert.Equal(2, rig.C.get_jiaoyi_int);

        rig.Deliver("get_jiaoyi3|" + Boots5);
        Assert.Equal(("下架", 3, 1), (rig.Text("arry_button 63"), rig.C.get_jiaoyi_int, rig.Rows(6)));

        // A kind with no rows is a valid empty page. It clears the list and also switches the mode
        // back from 3 to 2.
        rig.Deliver("get_jiaoyi2");
        Assert.Equal(0, rig.Rows(6));
        Assert.Empty(rig.C.list_jiaoyi_wuqi);
        Assert.Equal(("购买", 2), (rig.Text("arry_button 63"), rig.C.get_jiaoyi_int));
        Assert.False(rig.Reported);
    }

    [Fact]
    public void A_shorter_page_redraws_its_rows_in_place_and_each_row_asks_for_its_own_listing()
    {
        OpenMarket();
        rig.Deliver("get_jiaoyi2|" + Sword37 + "|" + Boots5 + "|13[0[0[0[0[1[0[9");
        // The two pieces swap places and the third row goes. Each reused row must drop its old
        // picture, level and listing, so row 1 now asks for 11 where it stood for 12 before.
        rig.Deliver("get_jiaoyi2|" + Boots5 + "|" + Sword37);

        Assert.Equal(2, rig.Rows(6));
        Assert.Equal(["+2", "+0"], [rig.RowText(6, 0, 3), rig.RowText(6, 1, 3)]);
        Assert.Equal("zb/xie_1", rig.Do("row-image 6 0 2").GetProperty("sprite").GetString());
        rig.Do("tap-row 6 1");
        rig.Expect("wuqiXq_jiaoyi|11|s|z;");
    }

    [Fact]
    public void A_bad_row_keeps_the_old_page_and_its_mode()
    {
        OpenMarket();
        rig.Deliver("get_jiaoyi2|" + Sword37);
        // The second row is too short. The good first row must not be kept either, and the mode
        // must not turn to 3, or the old page would be shown with the wrong action.
        rig.Deliver("get_jiaoyi3|" + Boots5 + "|12[x");

        Assert.True(rig.Reported);
        Assert.Equal((2, 1, "购买"), (rig.C.get_jiaoyi_int, rig.Rows(6), rig.Text("arry_button 63")));
        Assert.Equal(11, rig.C.list_jiaoyi_wuqi[0].id);
    }

    /// <summary>
    /// The elements field is a list of indexes split on the closing bracket: 0 gives 金 and 3 gives
    /// 火, each with a space before it, and an empty field adds nothing to the title.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("0]3", " <color=#FFD400>金</color> <color=#FD3B00>火</color>")]
    public void Details_show_title_stats_price_and_the_elements_in_order(string elements, string tags)
    {
        OpenMarket();
        rig.Deliver("get_jiaoyi2|" + Boots5 + "|" + Sword37);
        // The reply's fields are health, attack, spell damage, defence, speed, mutation index,
        // price and elements, in that order; here the index 3 selects bianyi_sz[3] and 888 is the
        // price.
        OpenDetails(1, "11", $"wuqiXq_jiaoyi|120|30|5|8|2|3|888|{elements}");

        Assert.True(rig.Shown("arry_button 62"));
        Assert.Equal(globe.wuqi_name1_sz[3] + "武器 ID:11" + tags, rig.Text("arry_text 16"));
        Assert.Equal(
            ["血量:+120", "攻击:+30", "法伤:+5", "防御:+8", "速度:+2", "变异:" + globe.bianyi_sz[3], "价格:888"],
            Enumerable.Range(1, 7).Select(i => rig.Text("arry_image 17", i)));
        Assert.True(rig.Shown("arry_button 63"));
        Assert.Equal(1, rig.C.Market.int_jiaoyi_wuqi);
    }

    /// <summary>
    /// Mutation 99 is outside its table, element 5 is one past earth at 4, and the last reply lacks
    /// the elements field, which must be present even when it is empty.
    /// </summary>
    [Theory]
    [InlineData("wuqiXq_jiaoyi|1|2|3|4|5|99|10|")]
    [InlineData("wuqiXq_jiaoyi|1|2|3|4|5|0|10|5")]
    [InlineData("wuqiXq_jiaoyi|1|2|3|4|5|0|10")]
    public void Details_with_a_bad_field_show_nothing(string reply)
    {
        OpenMarket();
        rig.Deliver("get_jiaoyi2|" + Sword37);
        OpenDetails(0, "11", reply);

        Assert.True(rig.Reported);
        Assert.False(rig.Shown("arry_button 62"));
    }

    [Fact]
    public void A_new_page_closes_the_details_and_the_action_then_names_nothing()
    {
        OpenMarket();
        rig.Deliver("get_jiaoyi2|" + Sword37);
        OpenDetails(0, "11", "wuqiXq_jiaoyi|1|2|3|4|5|0|10|");
        rig.Deliver("get_jiaoyi2|" + Boots5);

        Assert.False(rig.Shown("arry_button 62"));
        // Calls the action directly because the details are closed; silence proves that the
        // earlier choice went with the old page.
        rig.C.goumai_wq();
        Assert.True(rig.Silent());
    }

    [Fact]
    public void Details_asked_from_a_page_since_replaced_are_not_shown()
    {
        OpenMarket();
        rig.Deliver("get_jiaoyi2|" + Sword37);
        rig.Do("tap-row 6 0");
        rig.Expect("wuqiXq_jiaoyi|11|s|z;");
        // Both messages are delivered together, page first. The details reply holds no id, so the
        // client itself must know that its question belonged to the old page. Such a late reply is
        // ordinary and must not be reported as an error.
        rig.Deliver("get_jiaoyi2|" + Boots5, "wuqiXq_jiaoyi|1|2|3|4|5|0|10|");

        Assert.False(rig.Shown("arry_button 62"));
        Assert.False(rig.Reported);
    }

    [Fact]
    public void Forty_item_listings_fill_the_32_rows_and_a_row_opens_its_listing()
    {
        // Listing i has id i, kind i % 8, count i, unit price 10 * i and second key 100 + i. Row
        // 31 is thus listing 32 of kind 0, row 2 is listing 3 with price 30, and listings 33 to 40
        // have no row.
        rig.Deliver("get_jy_wp|" + string.Join('|', Enumerable.Range(1, 40).Select(i => $"{i}[{i % 8}[{i}[{10 * i}[{100 + i}")));

        Assert.True(rig.Shown("arry_button2 22"));
        Assert.Equal(32, rig.Rows(13));
        Assert.Equal(globe.wupin_name_sz[0], rig.RowText(13, 31, 0));
        Assert.Equal(globe.wupin_name_sz[1], rig.RowText(13, 0, 0));
        Assert.Equal(["", ""], [rig.RowText(13, 0, 1), rig.RowText(13, 0, 2)]);

        rig.Do("tap-row 13 2");
        Assert.True(rig.Shown("arry_button2 23"));
        Assert.Equal([globe.wupin_name_sz[3], globe.wupin_shuoming_sz[3], "3", "30"],
            [rig.Text("arry_text 41"), rig.Text("arry_text 40"), rig.Text("arry_text 38"), rig.Text("arry_text 39")]);
        // Opening an item listing sends nothing, since the page already held the count and price.
        Assert.True(rig.Silent());
    }

    [Fact]
    public void Rows_past_the_listings_are_blank_and_do_nothing()
    {
        rig.Deliver("get_jy_wp|" + string.Join('|', Enumerable.Range(1, 33).Select(i => $"{i}[7[1[1[1")));
        // One listing after 33: the 32 rows stay, so those past the first must lose both their
        // text and their listing.
        rig.Deliver("get_jy_wp|5[7[2[9[77");

        Assert.Equal("", rig.RowText(13, 1, 0));
        rig.Do("tap-row 13 1");
        Assert.False(rig.Shown("arry_button2 23"));
        Assert.Equal(32, rig.Rows(13));
    }

    [Fact]
    public void A_fruit_page_writes_kind_count_and_price_and_an_empty_one_clears_it()
    {
        OpenMarket();
        rig.Press("arry_button 21");
        rig.Expect("get_jiaoyi|1|s|z;");
        // Each fruit row is count[price[listing id; the name comes from the kind asked for, here
        // 1, which is 身法.
        rig.Deliver("get_jiaoyi|5[12[301|1[7[302");

        Assert.Equal(2, rig.Rows(2));
        Assert.Equal(["身法", "身法果实 数量:5", "身法单价:12"], [rig.RowText(2, 0, 0), rig.RowText(2, 0, 1), rig.RowText(2, 0, 2)]);
        Assert.Equal([301, 302], rig.C.Market.list_jiaoyi_id);

        rig.Deliver("get_jiaoyi");
        Assert.Equal(0, rig.Rows(2));
        Assert.Empty(rig.C.Market.list_jiaoyi_id);
    }
}
