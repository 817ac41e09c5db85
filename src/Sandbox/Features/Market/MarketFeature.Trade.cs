/*
 * Puts pieces, bag items and fruits on sale, sells them to other players and lets sellers of
 * pieces and items take them back. A handler first checks the request's arguments, then makes its
 * checks and changes inside one database.Run call and sends its replies only after that call
 * returns. Most handlers get a refusal text back from the transaction, where null means success.
 * The two buying handlers also fill one message list for the buyer and one for the seller, and
 * Finish delivers both.
 */
using Sandbox.Core;
using Sandbox.Features.Bag;
using Sandbox.Features.Equipment;
using Sandbox.Storage;

namespace Sandbox.Features.Market;

// Listing, buying and withdrawing. A listed piece leaves its seller's equipment; listed items
// stay in the seller's bag as its listed count. Buying pays the seller through the grants in the
// same transaction that moves the goods, and the seller hears of it on line or finds it stored
// (the gold, and a mail saying what sold) at the next login.
internal sealed partial class MarketFeature
{
    /// <summary>
    /// WpShangjia casts a checked price to int, so this limit must stay within int range. BadPrice
    /// spells the same number out and has to change with it.
    /// </summary>
    public const long MaxPrice = 1_000_000_000;
    /// <summary>
    /// Counts listed pieces only; items and fruits are not held to it. TooManyListings repeats the
    /// number in its text.
    /// </summary>
    public const int MaxListings = 20;

    public const string BadPrice = "价格要在1到1000000000之间";
    public const string BadCount = "数量不对";
    public const string WornPiece = "穿戴中的装备不能上架";
    public const string LockedPiece = "锁定的装备不能上架";
    public const string BoundGoods = "绑定的东西不能交易";
    public const string TooManyListings = "最多只能上架20件装备";
    public const string NoSuchItem = "没有这个物品";
    public const string TooFewItems = "物品数量不够";
    public const string TooFewFruit = "果实数量不够";
    public const string FruitListed = "果实上架成功";
    public const string OwnListing = "不能购买自己上架的东西";
    public const string NotYourListing = "这不是你上架的装备";
    public const string EquipmentFull = "装备满了,先清理一下吧";
    public const string TooLittleGold = "金币不够";
    public const string TakenBack = "已从市场取回";

    private void RegisterTrade(Dispatcher dispatcher)
    {
        dispatcher.Register("shangjia", 2, Shangjia);
        dispatcher.Register("wp_shangjia", 3, WpShangjia);
        dispatcher.Register("shangjia_guoshi", 3, ShangjiaGuoshi);
        dispatcher.Register("goumai_wp", 3, GoumaiWp);
        dispatcher.Register("goumai_wq", 2, GoumaiWq);
    }

    /// <summary>
    /// Null when the argument is missing, not an integer, zero, negative or above MaxPrice. Callers
    /// turn null into 0, which their "price &gt; 0" test then refuses.
    /// </summary>
    private static long? Price(Request r, int index) => r.Integer(index) is { } p and > 0 and <= MaxPrice ? p : null;

    /// <summary>
    /// The upper bound makes the cast to int lossless; anything outside 1 to int.MaxValue becomes
    /// null, and the callers turn that into 0.
    /// </summary>
    private static int? Count(Request r, int index) => r.Integer(index) is { } n and > 0 and <= int.MaxValue ? (int)n : null;

    // The notice of the first argument that does not hold, sent; false when all hold.
    private static bool Refused(Request r, params ReadOnlySpan<(bool Holds, string Notice)> arguments)
    {
        // The order of the arguments decides which notice is sent: with a missing id and a bad
        // price, the player hears only of the id.
        foreach (var (holds, notice) in arguments)
        {
            if (holds)
                continue;
            r.Notice(notice);
            return true;
        }
        return false;
    }

    private void Shangjia(Request r)
    {
        // The id falls back to 0 just to have a value; the test for a missing id looks at the
        // request again, so a typed 0 goes on to the lookup.
        var (id, price) = (r.Integer(0) ?? 0, Price(r, 1) ?? 0);
        if (Refused(r, (r.Integer(0) is not null, Notices.Malformed), (price > 0, BadPrice)))
            return;
        var (refusal, left) = database.Run<(string? No, long Left)>(db =>
        {
            // The lookup takes the account as well as the id. The first condition that fails below
            // gives the notice, and a seller with 19 listings may add one while a seller with 20
            // may not.
            var piece = pieces.Find(db, r.AccountId, id);
            string? no = piece is null ? EquipmentFeature.NoSuchPiece
                : piece.Shiyong != 0 ? WornPiece
                : piece.Suo != 0 ? LockedPiece
                : piece.Bangding != 0 ? BoundGoods
                : Store.CountOf(db, r.AccountId) >= MaxListings ? TooManyListings
                : null;
            if (no is not null)
                return (no, 0L);
            // Removal and listing share the transaction, so the piece is not left in both places
            // or in neither. The count is read after the removal, so the reply shows what remains.
            pieces.Remove(db, r.AccountId, id);
            Store.ListPiece(db, r.AccountId, piece!, price);
            return (null, pieces.Count(db, r.AccountId));
        });
        if (refusal is not null)
        {
            r.Notice(refusal);
            return;
        }
        r.Reply("shangjia");
        r.Reply(EquipmentFeature.CountMessage(left));
    }

    // Items go on sale at one unit price for all of them; the chat tells everybody, and the line
    // opens the listing.
    private void WpShangjia(Request r)
    {
        var (id, price, count) = (r.Integer(0) ?? 0, Price(r, 1) ?? 0, Count(r, 2) ?? 0);
        if (Refused(r, (r.Integer(0) is not null, Notices.Malformed), (price > 0, BadPrice), (count > 0, BadCount)))
            return;
        var (refusal, stack, seller) = database.Run<(string? No, BagStack? After, string Seller)>(db =>
        {
            // This lookup goes by id alone, so the owner is compared here; another player's stack
            // gets the same notice as one that does not exist.
            var found = bag.Store.Find(db, id);
            if (found is not { } f || f.AccountId != r.AccountId)
                return (NoSuchItem, null, "");
            if (f.Stack.Bangding != 0)
                return (BoundGoods, null, "");
            if (count > f.Stack.Count)
                return (TooFewItems, null, "");
            // Moves the count from the carried to the listed part and sets one price for the whole
            // listed part. With 10 carried and 3 listed, listing 4 leaves 6 and 7, and the earlier
            // 3 take the new price too.
            var after = f.Stack with { Count = f.Stack.Count - count, Jcount = f.Stack.Jcount + count, Jiage = (int)price };
            bag.Store.SetSale(db, id, after.Count, after.Jcount, after.Jiage);
            return (null, after, accounts.Find(db, r.AccountId)?.DisplayName ?? "");
        });
        if (refusal is not null)
        {
            r.Notice(refusal);
            return;
        }
        r.Reply($"wp_shangjia|{Wire.Int(stack!.Count)}|{Wire.Int(stack.Jcount)}");
        relay.Say(seller, $"上架了{BagStore.ItemNames[stack.Wid]}x{Wire.Int(count)},单价{Wire.Int(price)},点击查看", stack.Id);
    }

    private void ShangjiaGuoshi(Request r)
    {
        // A missing kind becomes -1, which as ulong is huge, so the single comparison below
        // refuses missing, negative and too large kinds alike.
        var (kind, count, price) = (r.Integer(0) ?? -1, Count(r, 1) ?? 0, Price(r, 2) ?? 0);
        if (Refused(r, ((ulong)kind < (ulong)FruitStore.KindNames.Length, Notices.Malformed), (count > 0, BadCount), (price > 0, BadPrice)))
            return;
        var fruit = database.Run(db =>
        {
            // A null result means too few fruits, and then no market row is written. Otherwise the
            // bag's change and the new listing belong to one transaction.
            var after = bag.Fruits.List(db, r.AccountId, (int)kind, count, price);
            if (after is not null)
                Store.ListFruit(db, r.AccountId, (int)kind, count, price);
            return after;
        });
        if (fruit is null)
        {
            r.Notice(TooFewFruit);
            return;
        }
        // The bag's fruit panel shows one kind; it is told its new counts.
        if (kind == BagFeature.PanelFruit)
            r.Reply(fruit.Message);
        r.Notice(FruitListed);
    }

    // Bought from someone else: paid, the seller's listed count goes down and his gold up, the
    // items come into the buyer's bag. Bought from oneself: taken back, free.
    private void GoumaiWp(Request r)
    {
        var (id, count, aid) = (r.Integer(0) ?? 0, Count(r, 1) ?? 0, r.Integer(2) ?? 0);
        if (Refused(r, (r.Integer(0) is not null && r.Integer(2) is not null, Notices.Malformed), (count > 0, BadCount)))
            return;
        var tell = new List<string>();
        var sellerTell = new List<string>();
        var refusal = database.Run(db =>
        {
            var found = bag.Store.Find(db, id);
            // The listing is addressed by stack id and seller id together, and both must match. A
            // stack with nothing listed counts as sold out.
            if (found is not { } f || f.AccountId != aid || f.Stack.Jcount <= 0)
                return ItemsGone;
            var s = f.Stack;
            if (count > s.Jcount)
                return $"只剩{Wire.Int(s.Jcount)}个了";
            // Taking back returns before any gold moves and keeps the price. With 6 carried and 5
            // listed, taking 2 back gives 8 and 3.
            if (f.AccountId == r.AccountId)
            {
                var back = s with { Count = s.Count + count, Jcount = s.Jcount - count };
                bag.Store.SetSale(db, s.Id, back.Count, back.Jcount, back.Jiage);
                tell.Add(BagStore.SaleMessage(back));
                tell.Add(Notices.Of(TakenBack));
                return null;
            }
            // The cast comes before the multiplication because the product can exceed int: 3 items
            // at 1000000000 make 3000000000.
            var total = (long)count * s.Jiage;
            var buyer = grants.In(db, r.AccountId, tell);
            // Payment comes before the stock changes, so a buyer with too little gold leaves the
            // listing as it was.
            if (!buyer.Gold(-total))
                return TooLittleGold;
            var sold = s with { Jcount = s.Jcount - count };
            bag.Store.SetSale(db, s.Id, sold.Count, sold.Jcount, sold.Jiage);
            buyer.Items(s.Wid, 0, count);
            Paid(db, f.AccountId, total, $"你上架的{BagStore.ItemNames[s.Wid]}x{Wire.Int(count)}卖出了,得到{Wire.Int(total)}金币.", sellerTell);
            // Goes in front of what Paid has added, so the seller's client gets the new listed
            // count before the sale notice.
            sellerTell.Insert(0, BagStore.SaleMessage(sold));
            return null;
        });
        Finish(r, refusal, tell, "goumai_wp", aid, sellerTell);
    }

    // Mode 2 buys a piece of someone else's; mode 3 takes one's own back.
    private void GoumaiWq(Request r)
    {
        var id = r.Integer(0);
        var mode = r.Integer(1);
        if (id is null || mode is not (2 or 3))
        {
            r.Notice(Notices.Malformed);
            return;
        }
        var tell = new List<string>();
        var sellerTell = new List<string>();
        // Set inside the transaction for Finish. It stays 0 when the listing is gone, but Finish
        // returns on a refusal before using it.
        long seller = 0;
        var refusal = database.Run(db =>
        {
            var listing = Store.FindPiece(db, id.Value);
            if (listing is null)
                return PieceGone;
            seller = listing.SellerId;
            var own = listing.SellerId == r.AccountId;
            if (mode == 2 && own)
                return OwnListing;
            if (mode == 3 && !own)
                return NotYourListing;
            var g = grants.In(db, r.AccountId, tell);
            // Room is needed in both modes, since a withdrawn piece also goes back into the
            // equipment. The check precedes payment, so a full buyer is not charged.
            if (!g.HasRoomForPiece)
                return EquipmentFull;
            // In mode 3 the left side is false, so Gold is not called and withdrawing costs
            // nothing.
            if (mode == 2 && !g.Gold(-listing.Price))
                return TooLittleGold;
            Store.RemovePiece(db, listing.Id);
            // The piece was stored without lock, worn or bound marks, so a withdrawn piece comes
            // back without them as well.
            g.Piece(listing.Piece);
            if (mode == 2)
                Paid(db, listing.SellerId, listing.Price, $"你上架的装备(ID:{Wire.Int(listing.Id)})卖出了,得到{Wire.Int(listing.Price)}金币.", sellerTell);
            return null;
        });
        Finish(r, refusal, tell, mode == 2 ? "goumai_wq" : "xiajia_wq", seller, sellerTell);
    }

    // The seller's gold and a mail that says why, both stored; what to tell him if he is on line.
    private void Paid(DbScope db, long sellerId, long gold, string note, List<string> sellerTell)
    {
        // Works on the seller's account within the buyer's transaction, so payment and goods stand
        // or fall together. Messages from the grant go to the seller's list, not the buyer's.
        grants.In(db, sellerId, sellerTell).Gold(gold);
        mail.Post(db, sellerId, note);
        sellerTell.Add(Notices.Of(note));
    }

    private void Finish(Request r, string? refusal, List<string> tell, string reply, long sellerId, List<string> sellerTell)
    {
        // On a refusal both message lists are dropped and the caller gets just the notice.
        if (refusal is not null)
        {
            r.Notice(refusal);
            return;
        }
        // The collected messages go out first and the command's own reply last.
        foreach (var message in tell)
            r.Reply(message);
        r.Reply(reply);
        // The seller's list is empty after a withdrawal, so nothing is sent then. A seller without
        // a connection is skipped here; his gold and mail are already stored.
        if (sellerTell.Count > 0 && sessions.ConnectionOf(sellerId) is { } online)
        {
            foreach (var message in sellerTell)
                online.Send(message);
        }
    }
}
