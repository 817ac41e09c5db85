using System.Globalization;
using static Game.denglu;

namespace Game;

/// <summary>
/// Putting goods up for sale (a piece, a bag stack, fruit) and buying or withdrawing listings.
/// Each request names the record whose details are open, by id; its reply changes every entry
/// with the id that was sent, so a list that changed in between is never touched at the wrong
/// place. The client validates only that the typed numbers are there; the server judges the rest.
/// Main thread only.
/// </summary>
internal sealed class TradePart : IPart
{
    internal const int ListPieceSlot = 55;      // arry_button
    internal const int ListFruitSlot = 18;
    internal const int MyListingsSlot = 92;
    internal const int ListStackSlot = 4;       // arry_button2
    internal const int BuyItemSlot = 24;
    internal const int PiecePriceInput = 6;
    internal const int StackPriceInput = 13;
    internal const int StackCountInput = 14;
    internal const int FruitCountInput = 3;
    internal const int FruitPriceInput = 4;
    internal const int BuyCountInput = 17;

    internal const string ListedText = "上架成功";
    internal const string BoughtText = "购买成功";
    internal const string WithdrawnText = "下架成功";
    internal const string BadPriceText = "设置的价格不对啊";
    internal const string NoUnitPriceText = "物品单价不能为空啊!";
    internal const string NoCountText = "物品数量不能为空啊!";
    internal const string NoFruitText = "数量不能为0";
    internal const string BadCountText = "设置的数量不对啊";

    private const int None = int.MinValue;

    private readonly denglu d;
    private readonly EquipmentPart equipment;
    private readonly BagPart bag;
    private readonly MarketPart market;

    // What the last request of each kind named, for its reply.
    private int listedPiece = None;
    private int listedStack = None;
    private string listedPrice = "";
    private int tradedListing = None;

    public TradePart(denglu d, EquipmentPart equipment, BagPart bag, MarketPart market)
    {
        this.d = d;
        this.equipment = equipment;
        this.bag = bag;
        this.market = market;
        d.On("shangjia", OnPieceListed);
        d.On("wp_shangjia", OnStackListed);
        d.On("goumai_wp", _ =>
        {
            market.CloseItemPanels();
            d.text_dis_f(BoughtText);
        });
        d.On("goumai_wq", _ => OnTraded(BoughtText));
        d.On("xiajia_wq", _ => OnTraded(WithdrawnText));
    }

    public void Bind()
    {
        var b = d.arry_button;
        b[ListPieceSlot].AddListener(shangjia);
        b[ListFruitSlot].AddListener(shangjia_guoshi);
        b[MarketPart.ActionSlot].AddListener(goumai_wq);
        b[MyListingsSlot].AddListener(wodeshangjia);
        d.arry_button2[ListStackSlot].AddListener(wp_shangjia);
        d.arry_button2[BuyItemSlot].AddListener(goumai_wp);
    }

    /// <summary>Lists the piece whose details are open at the price typed.</summary>
    public void shangjia()
    {
        var price = d.InputField[PiecePriceInput].Text;
        if (EmptyOrZero(price))
        {
            d.text_dis_f(BadPriceText);
            return;
        }
        if (d.TextRefused(price) || equipment.Selected is not { } p) return;
        listedPiece = p.id;
        d.SendRequest("shangjia", Num(p.id), price);
    }

    /// <summary>Lists items of the stack whose details are open: unit price first, then quantity.</summary>
    public void wp_shangjia()
    {
        var price = d.InputField[StackPriceInput].Text;
        var count = d.InputField[StackCountInput].Text;
        if (price.Length == 0)
        {
            d.text_dis_f(NoUnitPriceText);
            return;
        }
        if (count.Length == 0)
        {
            d.text_dis_f(NoCountText);
            return;
        }
        if (d.TextRefused(price, count) || bag.Selected is not { } s) return;
        listedStack = s.id;
        listedPrice = price;
        d.SendRequest("wp_shangjia", Num(s.id), price, count);
    }

    /// <summary>Lists fruit of the bag's fruit kind; the price comes as the bag filled it or as edited.</summary>
    public void shangjia_guoshi()
    {
        var count = d.InputField[FruitCountInput].Text;
        var price = d.InputField[FruitPriceInput].Text;
        if (EmptyOrZero(count))
        {
            d.text_dis_f(NoFruitText);
            return;
        }
        if (d.TextRefused(count, price)) return;
        d.SendRequest("shangjia_guoshi", Num(d.int_beibao), count, price);
    }

    /// <summary>Buys from the item listing whose details are open.</summary>
    public void goumai_wp()
    {
        var count = d.InputField[BuyCountInput].Text;
        if (EmptyOrZero(count))
        {
            d.text_dis_f(BadCountText);
            return;
        }
        if (d.TextRefused(count) || market.ShownItem is not { } w) return;
        d.SendRequest("goumai_wp", Num(w.id), count, Num(w.aid));
    }

    /// <summary>Buys (market page) or withdraws (own listings) the equipment listing whose details are open.</summary>
    public void goumai_wq()
    {
        if (market.Shown is not { } w) return;
        tradedListing = w.id;
        d.SendRequest("goumai_wq", Num(w.id), Num(market.get_jiaoyi_int));
    }

    /// <summary>Asks for the player's own equipment listings; they come as the withdraw page.</summary>
    public void wodeshangjia() => d.SendRequest("wodeshangjia");

    private void OnPieceListed(string[] f)
    {
        d.list_wuqi.RemoveAll(p => p.id == listedPiece);
        equipment.wuqi_dis(equipment.wq_style);
        equipment.CloseDetails();
        d.text_dis_f(ListedText);
    }

    // The counts are the server's and go in first. The price shown is the one typed now, as the
    // bag has always shown it; when that is no number any more, the price that was sent.
    private void OnStackListed(string[] f)
    {
        var count = RecordRow.Int(f[1]);
        var jcount = RecordRow.Int(f[2]);
        var jiage = Price(d.InputField[StackPriceInput].Text) ?? Price(listedPrice) ?? 0;
        foreach (var s in d.list_wupin)
        {
            if (s.id != listedStack) continue;
            s.count = count;
            s.jcount = jcount;
            s.jiage = jiage;
        }
        // The labels are the open details'; they are rewritten only while they show that stack.
        if (bag.Selected is { } shown && shown.id == listedStack)
        {
            d.arry_text[BagPart.CountText].Text = Num(count);
            d.arry_text[BagPart.ListedText].Text = Num(jcount);
            d.arry_text[BagPart.PriceText].Text = Num(jiage);
        }
        bag.wupin_dis();
        d.text_dis_f(ListedText);
    }

    private void OnTraded(string toast)
    {
        market.CloseDetails();
        market.RemoveListing(tradedListing);
        d.text_dis_f(toast);
    }

    private static bool EmptyOrZero(string text) => text.Length == 0 || text == "0";

    private static int? Price(string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : null;
}
