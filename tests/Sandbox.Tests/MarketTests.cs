/*
 * Drives the shared market through players' own connections, with Alice as seller and Bob as
 * buyer. Spare and ListPiece put a piece on sale; the tests then buy, withdraw or search by the
 * market's id for it. SendAsync followed by NextAsync checks messages in their exact order, while
 * AskAsync takes the name of the awaited reply first and then the command with its arguments. Gold
 * and counts are worked out from the starting state, so a test that trades leaves figures its
 * later asserts depend on.
 */
using Sandbox.Features.Market;
using static Sandbox.Tests.Trader;

namespace Sandbox.Tests;

/// <summary>
/// The market shared by every player, over the wire. A new player holds two worn (bound) pieces, a
/// spare ring (level 3, kind 1) and spare boots (level 5, kind 4), five unbound building stones
/// (kind 0) and ten bound strengthening stones; the welcome mail brings 1000 gold.
/// </summary>
public sealed class MarketTests : TwoTraders
{
    /// <summary>
    /// In a piece's fields, index 0 is the id, 1 the level, 3 is nonzero while worn and 5 is the
    /// kind. The first unworn match is taken, and First throws if the trader has no such piece.
    /// </summary>
    private static async Task<int> Spare(Trader t, int wid) => (await t.PiecesAsync()).Values.First(p => p[3] == 0 && p[5] == wid)[0];

    /// <summary>Lists the trader's spare piece of this kind; the market's id for it.</summary>
    private static async Task<int> ListPiece(Trader t, int wid, long price)
    {
        // This id belongs to the piece in the bag. It is good for putting the piece on sale only;
        // the buying and searching commands take the market's id, read from the seller's own page
        // below.
        var id = await Spare(t, wid);
        Assert.Equal(["shangjia"], await t.AskAsync("shangjia", "shangjia", Int(id), Int(price)));
        var page = await t.AskAsync("get_jiaoyi3", "wodeshangjia");
        // Entry 0 is the message name, so rows start at 1. Matching by kind finds the new listing
        // as long as the seller has no other piece of that kind on sale.
        return page[1..].Select(Fields.Piece).First(p => p[5] == wid)[0];
    }

    [Fact]
    public async Task A_listed_piece_leaves_the_seller_and_a_buyer_pays_the_seller_for_it()
    {
        var ring = await Spare(Alice, 1);
        await Alice.SendAsync("shangjia", Int(ring), "300");
        Assert.Equal(["shangjia"], await Alice.NextAsync());
        // Two worn pieces, a ring and boots make four; with the ring listed, three are left.
        Assert.Equal(["wq_sl", "3"], await Alice.NextAsync());
        Assert.DoesNotContain(ring, (await Alice.PiecesAsync()).Keys);

        // The last argument is the kind, here 1 for rings; the boots further down are looked up
        // with 4.
        var page = await Bob.AskAsync("get_jiaoyi2", "get_jiaoyi2", "0", "1");
        var listed = Fields.Piece(Assert.Single(page[1..]));
        // Fields are compared from index 1 on, because the id at index 0 is the market's and
        // differs from the ring's own.
        Assert.Equal([3, 0, 0, 1, 1, 0, 0], listed[1..]);
        var details = await Bob.AskAsync("wuqiXq_jiaoyi", "wuqiXq_jiaoyi", Int(listed[0]));
        Assert.Equal(9, details.Length);
        // Price and mode close the details. A buyer sends the same "2" back with goumai_wq; "3" is
        // what a seller sends to withdraw.
        Assert.Equal(("300", "2"), (details[7], details[8]));

        await Bob.SendAsync("goumai_wq", Int(listed[0]), "2");
        // 1000 less the price of 300. Both gold messages carry the new balance, not the change.
        Assert.Equal(["jb", "700"], await Bob.NextAsync());
        Assert.Equal(["jb_b", "700"], await Bob.NextAsync());
        var got = await Bob.NextAsync();
        Assert.Equal("wuqi_add", got[0]);
        Assert.Equal([3, 0, 0, 1, 1, 0, 0], Fields.Piece(got[1])[1..]);
        // Bob's own four pieces and the bought ring.
        Assert.Equal(["wq_sl", "5"], await Bob.NextAsync());
        Assert.Equal(["goumai_wq"], await Bob.NextAsync());

        // The seller is on line: told at once.
        Assert.Equal(["jb", "1300"], await Alice.NextAsync());
        Assert.Equal(["jb_b", "1300"], await Alice.NextAsync());
        Assert.Contains("卖出了", (await Alice.NextAsync())[1], StringComparison.Ordinal);
        // A page with no rows is just the message name, so the ring is off the market.
        Assert.Equal(["get_jiaoyi2"], await Bob.AskAsync("get_jiaoyi2", "get_jiaoyi2", "0", "1"));
    }

    [Fact]
    public async Task Two_buyers_racing_for_one_piece_one_wins_the_other_is_told_and_the_gold_adds_up()
    {
        await using var carol = await JoinAsync(Server, "carol");
        var listing = Int(await ListPiece(Alice, 4, 250));

        // Both purchases go out before either answer is read, so the server may take them in
        // either order.
        await Task.WhenAll(Bob.SendAsync("goumai_wq", listing, "2"), carol.SendAsync("goumai_wq", listing, "2"));
        var outcomes = await Task.WhenAll(Outcome(Bob), Outcome(carol));

        // Either buyer may win, so the outcomes are sorted by name before they are compared.
        Assert.Equal(["goumai_wq", "xinxi"], outcomes.Select(o => o[0]).Order());
        Assert.Contains(outcomes, o => o is ["xinxi", MarketFeature.PieceGone]);
        var boots = 0;
        foreach (var t in new[] { Bob, carol })
            boots += (await t.PiecesAsync()).Values.Count(p => p[1] == 5 && p[5] == 4);
        Assert.Equal(3, boots);  // each buyer's own spare boots, and the one bought
        // Three players with 1000 each: the sale moves gold between them but neither creates nor
        // loses any.
        Assert.Equal(3000, await Alice.GoldAsync() + await Bob.GoldAsync() + await carol.GoldAsync());
        // 1000 + 250: the seller is paid once, not once for each buyer.
        Assert.Equal(1250, await Alice.GoldAsync());
        Assert.Equal(["get_jiaoyi2"], await Bob.AskAsync("get_jiaoyi2", "get_jiaoyi2", "0", "4"));

        static async Task<string[]> Outcome(Trader t)
        {
            // The winner gets gold, piece and count messages ahead of goumai_wq, so those are
            // passed over until a message settles the purchase. The loser's ends with the notice.
            while (true)
            {
                var m = await t.NextAsync();
                if (m[0] is "goumai_wq" or "xinxi") return m;
            }
        }
    }

    /// <summary>
    /// Each case breaks one rule: the piece must be unworn, unlocked and the seller's own, and the
    /// price a number above 0 and below 1000000001. For "others", Alice sends the id of a piece
    /// that Bob holds.
    /// </summary>
    [Theory]
    [InlineData("worn", "300", "穿戴中的装备不能上架")]
    [InlineData("locked", "300", "锁定的装备不能上架")]
    [InlineData("spare", "0", MarketFeature.BadPrice)]
    [InlineData("spare", "一百", MarketFeature.BadPrice)]
    [InlineData("spare", "1000000001", MarketFeature.BadPrice)]
    [InlineData("others", "300", "没有这件装备")]
    public async Task Pieces_that_cannot_be_sold_stay_where_they_are(string which, string price, string notice)
    {
        // Taken before the attempt, so that the ids can be compared afterwards.
        var mine = await Alice.PiecesAsync();
        var id = which switch
        {
            "worn" => mine.Values.First(p => p[3] != 0)[0],
            "others" => (await Bob.PiecesAsync()).Keys.First(),
            _ => mine.Values.First(p => p[3] == 0)[0],
        };
        if (which == "locked") await Alice.AskAsync("suoding", "suoding", Int(id));

        Assert.Equal(["xinxi", notice], await Alice.AskAsync("xinxi", "shangjia", Int(id), price));
        Assert.Equal(mine.Keys, (await Alice.PiecesAsync()).Keys);
    }

    [Fact]
    public async Task A_seller_withdraws_his_own_listing_and_may_not_buy_it_nor_withdraw_anothers()
    {
        var listing = Int(await ListPiece(Alice, 1, 300));

        // The last argument picks the action: "2" buys and "3" withdraws. Each is refused here to
        // the wrong player, and the listing stays up for the withdrawal below.
        Assert.Equal(["xinxi", MarketFeature.OwnListing], await Alice.AskAsync("xinxi", "goumai_wq", listing, "2"));
        Assert.Equal(["xinxi", MarketFeature.NotYourListing], await Bob.AskAsync("xinxi", "goumai_wq", listing, "3"));

        await Alice.SendAsync("goumai_wq", listing, "3");
        Assert.Equal("wuqi_add", (await Alice.NextAsync())[0]);
        // Back to all four pieces, after three while the ring was listed.
        Assert.Equal(["wq_sl", "4"], await Alice.NextAsync());
        Assert.Equal(["xiajia_wq"], await Alice.NextAsync());
        Assert.Equal(["get_jiaoyi3"], await Alice.AskAsync("get_jiaoyi3", "wodeshangjia"));
        Assert.Equal(1000, await Alice.GoldAsync());
    }

    [Fact]
    public async Task A_listing_is_found_by_its_id_and_an_unknown_id_gets_a_notice()
    {
        var listing = await ListPiece(Alice, 4, 99);

        var found = await Bob.AskAsync("get_jiaoyi2", "ss_wuqi", Int(listing));
        Assert.Equal(listing, Fields.Piece(Assert.Single(found[1..]))[0]);
        // Text that is no id gives the search notice, while asking for the details of an id with
        // no listing says the piece is gone.
        Assert.Equal(["xinxi", MarketFeature.NothingFound], await Bob.AskAsync("xinxi", "ss_wuqi", "abc"));
        Assert.Equal(["xinxi", MarketFeature.PieceGone], await Bob.AskAsync("xinxi", "wuqiXq_jiaoyi", Int(listing + 1000)));
    }

    [Fact]
    public async Task Items_go_on_sale_with_a_chat_line_and_are_found_bought_and_taken_back()
    {
        // In a bag stack, index 0 is the id and 1 the kind; kind 0 is the five building stones.
        var stones = (await Alice.BagAsync()).First(s => s[1] == 0);
        var id = Int(stones[0]);

        await Alice.SendAsync("wp_shangjia", id, "12", "3");
        // Two of the five stones stay in the bag and three are on sale.
        Assert.Equal(["wp_shangjia", "2", "3"], await Alice.NextAsync());
        // The chat line ends with the id that get_jy_wp takes, which is how a click on it can open
        // the listing.
        Assert.Equal(["chat", "alice", "0", "上架了建造石x3,单价12,点击查看", id], await Bob.Client.ExpectAsync("chat"));

        var row = Assert.Single((await Bob.AskAsync("get_jy_wp", "get_jy_wp", id))[1..]);
        Assert.StartsWith(id + "[0[3[12[", row, StringComparison.Ordinal);
        // A row reads id, kind, count, price and then the listing's own id. Buying needs both ids:
        // with 999 in place of the second, the goods count as gone.
        var aid = row.Split('[')[4];
        // Part of the name is enough: 建造 finds 建造石.
        Assert.Equal(["get_jy_wp", row], await Bob.AskAsync("get_jy_wp", "wupin_ss", "建造"));
        Assert.Equal(["xinxi", MarketFeature.NothingFound], await Bob.AskAsync("xinxi", "wupin_ss", "龙"));
        Assert.Equal(["xinxi", "只剩3个了"], await Bob.AskAsync("xinxi", "goumai_wp", id, "4", aid));
        Assert.Equal(["xinxi", MarketFeature.ItemsGone], await Bob.AskAsync("xinxi", "goumai_wp", id, "1", "999"));

        await Bob.SendAsync("goumai_wp", id, "2", aid);
        // Two stones at 12 cost 24, which leaves 976.
        Assert.Equal(["jb", "976"], await Bob.NextAsync());
        Assert.Equal(["jb_b", "976"], await Bob.NextAsync());
        // Bob's own five stones and the two he bought make seven.
        Assert.Equal(["wupin_add2", "0", "0", "7"], await Bob.NextAsync());
        Assert.Equal(["goumai_wp"], await Bob.NextAsync());
        // The last two numbers are the stones in the seller's bag and those still on sale: 2 and 1
        // now, then 3 and 0 once the rest is taken back.
        Assert.Equal(["wupin_jian2", "0", "0", "2", "1"], await Alice.NextAsync());
        Assert.Equal(["jb", "1024"], await Alice.NextAsync());

        // The command that buys for Bob takes back for the seller: no gold moves, so the balance
        // stays at 1024.
        await Alice.SendAsync("goumai_wp", id, "1", aid);
        Assert.Equal(["wupin_jian2", "0", "0", "3", "0"], await Alice.Client.ExpectAsync("wupin_jian2"));
        Assert.Equal(["xinxi", MarketFeature.TakenBack], await Alice.NextAsync());
        Assert.Equal(["goumai_wp"], await Alice.NextAsync());
        Assert.Equal(["xinxi", MarketFeature.ItemsGone], await Bob.AskAsync("xinxi", "get_jy_wp", id));
        Assert.Equal(1024, await Alice.GoldAsync());
    }

    [Theory]
    [InlineData(7, "12", "1", MarketFeature.BoundGoods)]
    [InlineData(0, "12", "6", MarketFeature.TooFewItems)]
    [InlineData(0, "0", "1", MarketFeature.BadPrice)]
    [InlineData(0, "12", "0", MarketFeature.BadCount)]
    public async Task Items_that_cannot_go_on_sale_are_refused(int wid, string price, string count, string notice)
    {
        // For kind 7 the stack must also be bound (index 3 is 1), as that is the reason for the
        // refusal. The count of 6 fails because only five building stones are held.
        var stack = (await Alice.BagAsync()).First(s => s[1] == wid && (wid != 7 || s[3] == 1));

        Assert.Equal(["xinxi", notice], await Alice.AskAsync("xinxi", "wp_shangjia", Int(stack[0]), price, count));
        Assert.Equal(stack, (await Alice.BagAsync()).First(s => s[0] == stack[0]));
    }

    [Fact]
    public async Task Fruit_put_on_sale_leaves_the_panels_count_and_shows_on_the_fruit_page()
    {
        await Alice.SendAsync("shangjia_guoshi", "0", "5", "8");
        // The 20 fruit drop to 15 at once, so the later offer of 16 is one too many.
        Assert.Equal(["get_beibao", "15", "5", "8", "0", "0"], await Alice.NextAsync());
        Assert.Equal(["xinxi", MarketFeature.FruitListed], await Alice.NextAsync());

        var page = await Bob.AskAsync("get_jiaoyi", "get_jiaoyi", "0");
        Assert.Equal(["5", "8"], Assert.Single(page[1..]).Split('[')[..2]);
        Assert.Equal(["get_jiaoyi"], await Bob.AskAsync("get_jiaoyi", "get_jiaoyi", "1"));
        Assert.Equal(["xinxi", MarketFeature.TooFewFruit], await Alice.AskAsync("xinxi", "shangjia_guoshi", "0", "16", "8"));
    }

    [Fact]
    public async Task A_seller_away_finds_the_gold_and_a_mail_saying_what_sold_at_the_next_login()
    {
        var listing = Int(await ListPiece(Alice, 1, 300));
        // Alice must be gone before Bob buys, or she would be told on line as in the first test.
        await Alice.DisposeAsync();

        await Bob.AskAsync("goumai_wq", "goumai_wq", listing, "2");
        await using var back = new Trader(await WireClient.ConnectAsync(Server.RegionPorts[0]), "alice");
        await back.Client.LoginAsync("alice", "pw");

        Assert.Equal(1300, await back.GoldAsync());
        var mail = await back.AskAsync("youjian_get", "youjian_get", "");
        Assert.Contains("卖出了,得到300金币", Assert.Single(mail[1..]), StringComparison.Ordinal);
    }
}
