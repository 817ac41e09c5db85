using System.Globalization;

namespace EndToEnd;

/// <summary>
/// Two players on one sandbox, each a headless client driven as a player would: one shares a
/// piece in the chat and the other opens it from the line; one lists a piece and items, the other
/// finds them by name and by id and buys them; both claim the welcome mail and look at the boards.
/// The market opener is hidden by default; the setting shows it, as for a player who wants it.
/// </summary>
public sealed class SocialSessionTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);

    private static async Task<bool> Toasted(ClientProcess c, string start) => (await c.Toasts()).Any(t => t.StartsWith(start, StringComparison.Ordinal));

    private static async Task Tap(ClientProcess c, string widget) =>
        Assert.Equal(widget, (await c.Ok("tap " + widget)).GetProperty("hit").GetString());

    private static async Task Join(ClientProcess c, string name)
    {
        await Session.Register(c, name);
        await c.TickUntil(async () => await c.Rows(5) >= 2, "the spare pieces are listed");

        // The welcome mail, claimed.
        await Tap(c, "arry_button 25");
        await c.TickUntil(async () => await c.Rows(3) == 1, "the welcome mail");
        Assert.StartsWith("欢迎来到挂机世界!", await c.RowText(3, 0), StringComparison.Ordinal);
        await Tap(c, "arry_button 27");
        await c.TickUntil(() => Toasted(c, "邮件领取成功."), "the mail is claimed");
        await c.TickUntil(async () => await c.Rows(3) == 0, "the claimed mail is gone");
        await c.Ok("press arry_button 26");
        await Session.NoToasts(c);
    }

    [Fact]
    public async Task Two_players_chat_share_trade_claim_mail_and_see_the_boards()
    {
        await using var server = await Session.Sandbox(seed: 14, TimeSpan.FromMinutes(10));
        using var sellerFolder = new TempFolder();
        using var buyerFolder = new TempFolder();
        using var seller = Session.Client(server, sellerFolder, "--show-hidden-openers");
        using var buyer = Session.Client(server, buyerFolder, "--show-hidden-openers");
        await Join(seller, "卖家");
        await Join(buyer, "买家");

        // A chat line reaches the other player. The chat and its inputs show on the chat tab.
        await Tap(seller, "arry_button 72");
        await seller.Ok("type 9 有人要戒指吗");
        await Tap(seller, "arry_button 93");
        await buyer.TickUntil(async () => (await buyer.RowText(10, 1)).Contains("有人要戒指吗", StringComparison.Ordinal), "the chat line");
        Assert.True(await buyer.Shown("arry_image", "18"));

        // The ring shared; the buyer opens its details from the line: no title, no price, no buying.
        await seller.Ok("press arry_button 13");
        await seller.Ok("tap-row 5 0");
        await seller.TickUntil(() => seller.Shown("arry_button", "54"), "the ring's details");
        Assert.StartsWith("爆裂战戒 ID:", await seller.Text("arry_text 15"), StringComparison.Ordinal);
        await seller.Ok("press arry_button 94");
        await buyer.TickUntil(async () => (await buyer.RowText(10, 1)).Contains("分享了装备:", StringComparison.Ordinal), "the share line");
        Assert.Equal("<color=#FF0909>卖家</color>分享了装备:<color=#08FFE4>爆裂战戒</color>,请点击查看", await buyer.RowText(10, 1));
        await buyer.Ok("tap-row 10 1");
        await buyer.TickUntil(() => buyer.Shown("arry_button", "62"), "the shared ring's details");
        Assert.Equal(" <color=#00A0FD>水</color>", await buyer.Text("arry_text 16"));
        Assert.False(await buyer.Shown("arry_button", "63"));
        await buyer.Ok("press arry_button 62");

        // The ring goes on sale.
        await seller.Ok("type 6 300");
        await seller.Ok("press arry_button 55");
        await seller.TickUntil(() => Toasted(seller, "上架成功"), "the ring is listed");
        Assert.Equal(1, await seller.Rows(5));
        await seller.Ok("press arry_button 12");

        // Building stones go on sale; the chat says so, and the buyer buys two from the line.
        await seller.Ok("press arry_button2 0");
        await Session.NoToasts(seller);
        var stones = -1;
        for (var row = 0; stones < 0 && row < 32; row++)
            if (await seller.RowText(11, row) == "建造石") stones = row;
        await seller.Ok("tap-row 11 " + stones.ToString(CultureInfo.InvariantCulture));
        await seller.Ok("type 13 12");
        await seller.Ok("type 14 3");
        await seller.Ok("press arry_button2 4");
        await seller.TickUntil(async () => await seller.Text("arry_text 26") == "3", "three stones are listed");
        Assert.Equal(("2", "12"), (await seller.Text("arry_text 25"), await seller.Text("arry_text 28")));
        await seller.Ok("press arry_button2 3");
        await seller.Ok("press arry_button2 2");

        await buyer.TickUntil(async () => (await buyer.RowText(10, 1)).Contains("上架了建造石x3", StringComparison.Ordinal), "the listing line");
        await Session.NoToasts(buyer);
        await buyer.Ok("tap-row 10 1");
        await buyer.TickUntil(() => buyer.Shown("arry_button2", "22"), "the item listings");
        Assert.Equal("建造石", await buyer.RowText(13, 0));
        await buyer.Ok("tap-row 13 0");
        Assert.Equal(("3", "12"), (await buyer.Text("arry_text 38"), await buyer.Text("arry_text 39")));
        await buyer.Ok("type 17 2");
        await buyer.Ok("press arry_button2 24");
        await buyer.TickUntil(() => Toasted(buyer, "购买成功"), "the stones are bought");
        Assert.False(await buyer.Shown("arry_button2", "22"));

        // The last stone found by name in the bag's search.
        await buyer.Ok("press arry_button2 0");
        await buyer.Ok("type 21 建造");
        await buyer.Ok("press arry_button2 74");
        await buyer.TickUntil(() => buyer.Shown("arry_button2", "22"), "the search result");
        await Session.NoToasts(buyer);
        await buyer.Ok("tap-row 13 0");
        Assert.Equal("1", await buyer.Text("arry_text 38"));
        await buyer.Ok("press arry_button2 23");
        await buyer.Ok("press arry_button2 22");
        await buyer.Ok("press arry_button2 2");

        // The seller reads the ring's market id from his own listings; the buyer finds it by id and buys it.
        await Tap(seller, "arry_button 23");
        await Tap(seller, "arry_button 92");
        await seller.TickUntil(async () => await seller.Text("arry_button 63") == "下架" && await seller.Rows(6) == 1, "the seller's listings");
        await seller.Ok("tap-row 6 0");
        await seller.TickUntil(() => seller.Shown("arry_button", "62"), "the listing's details");
        var title = await seller.Text("arry_text 16");
        var id = title[(title.IndexOf(" ID:", StringComparison.Ordinal) + 4)..].Split(' ')[0];
        Assert.Equal("价格:300", await seller.Text("arry_image 17", 7));
        await seller.Ok("press arry_button 62");
        await seller.Ok("press arry_button 24");

        await Tap(buyer, "arry_button 23");
        await buyer.Ok("type 7 " + id);
        await Tap(buyer, "arry_button 64");
        await buyer.TickUntil(async () => await buyer.Rows(6) == 1 && await buyer.RowText(6, 0) == "爆裂战戒", "the ring by its id");
        await buyer.Ok("tap-row 6 0");
        await buyer.TickUntil(() => buyer.Shown("arry_button", "62"), "the ring's details");
        Assert.Equal("购买", await buyer.Text("arry_button 63"));
        await Tap(buyer, "arry_button 63");
        await buyer.TickUntil(() => Toasted(buyer, "购买成功"), "the ring is bought");
        Assert.Equal(0, await buyer.Rows(6));
        await seller.TickUntil(() => Toasted(seller, "你上架的装备(ID:" + id + ")卖出了"), "the seller hears of the sale");
        await buyer.Ok("press arry_button 24");

        // The boards: both players, by gold (1000 each, less 324 paid, plus 324 earned, and what
        // the first fight brought).
        await Tap(buyer, "arry_button 113");
        await Tap(buyer, "arry_button 32");
        await buyer.TickUntil(async () => await buyer.Rows(4) == 2 && await buyer.RowText(4, 0, 1) == "卖家", "the gold board");
        Assert.Equal(["1", "卖家", "2", "买家"], [await buyer.RowText(4, 0, 0), await buyer.RowText(4, 0, 1), await buyer.RowText(4, 1, 0), await buyer.RowText(4, 1, 1)]);
        Assert.InRange(int.Parse(await buyer.RowText(4, 0, 2), CultureInfo.InvariantCulture), 1324, 1500);
        Assert.InRange(int.Parse(await buyer.RowText(4, 1, 2), CultureInfo.InvariantCulture), 676, 850);

        foreach (var c in new[] { seller, buyer })
        {
            Assert.False((await c.Ok("report")).GetProperty("shown").GetBoolean(), c.Stderr);
            await c.Ok("quit");
            Assert.Equal(0, await c.WaitForExit(Wait));
        }
    }
}
