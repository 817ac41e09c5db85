using Sandbox.Core;
using Sandbox.Features.Accounts;
using Sandbox.Features.Bag;
using Sandbox.Features.Chat;
using Sandbox.Features.Equipment;
using Sandbox.Features.Grants;
using Sandbox.Features.Mail;
using Sandbox.Storage;

namespace Sandbox.Features.Market;

/// <summary>
/// One market for every player on the server: pieces, bag items and fruits on sale, the pages and
/// searches that show them (this file), and listing, buying and withdrawing
/// (MarketFeature.Trade.cs). Every trade is one transaction, so two buyers of one listing cannot
/// both have it: the second finds it gone and is told so.
/// </summary>
internal sealed partial class MarketFeature(
    Database database, SessionStore sessions, AccountStore accounts, EquipmentStore pieces, BagFeature bag,
    GrantService grants, MailStore mail, ChatRelay relay) : IFeature
{
    public const string PieceGone = "这件装备已经不在市场上了";
    public const string ItemsGone = "这个物品已经卖完了";
    public const string ShareGone = "分享的装备找不到了";
    public const string NothingFound = "市场上没有找到";

    /// <summary>Tier filters 0 to 12; the last one holds every level from 120 up.</summary>
    public const int Tiers = 13;

    public string Name => "market";

    public IReadOnlyList<string> SchemaSteps => MarketSchema.Steps;

    /// <summary>The market's tables, shares among them, for the chat that shows shared pieces.</summary>
    public MarketStore Store { get; } = new();

    public void Register(Dispatcher dispatcher)
    {
        dispatcher.Register("get_jiaoyi", 1, GetJiaoyi);
        dispatcher.Register("get_jiaoyi2", 2, GetJiaoyi2);
        dispatcher.Register("ss_wuqi", 1, SsWuqi);
        dispatcher.Register("wodeshangjia", 0, r => r.Reply(Page("get_jiaoyi3", database.Run(db => Store.PiecesOf(db, r.AccountId)))));
        dispatcher.Register("wuqiXq_jiaoyi", 1, WuqiXqJiaoyi);
        dispatcher.Register("wuqiXq_jiaoyi_fx", 1, WuqiXqJiaoyiFx);
        dispatcher.Register("get_jy_wp", 1, GetJyWp);
        dispatcher.Register("wupin_ss", 1, WupinSs);
        RegisterTrade(dispatcher);
    }

    /// <summary>"wuqiXq_jiaoyi": five stats, the mutation, the price, the elements (maybe empty).</summary>
    public static string DetailsMessage(Piece piece, long price) =>
        string.Join('|', ["wuqiXq_jiaoyi", .. EquipmentFeature.Details(piece), Wire.Int(price), piece.Wuxing]);

    private static string Page(string kind, List<PieceListing> listings) =>
        string.Join('|', [kind, .. listings.Select(l => l.Row)]);

    private void GetJiaoyi(Request r)
    {
        if (r.Integer(0) is not { } kind || (ulong)kind >= (ulong)FruitStore.KindNames.Length)
        {
            r.Notice(Notices.Malformed);
            return;
        }
        var fruits = database.Run(db => Store.Fruits(db, (int)kind));
        r.Reply(string.Join('|', ["get_jiaoyi", .. fruits.Select(f => f.Row)]));
    }

    private void GetJiaoyi2(Request r)
    {
        var tier = r.Integer(0);
        var kind = r.Integer(1);
        if (tier is not { } t || (ulong)t >= Tiers || kind is not { } k || (ulong)k >= Piece.Slots)
        {
            r.Notice(Notices.Malformed);
            return;
        }
        var (lo, hi) = ((int)t * 10, t == Tiers - 1 ? int.MaxValue : (int)t * 10 + 9);
        r.Reply(Page("get_jiaoyi2", database.Run(db => Store.Pieces(db, (int)k, lo, hi))));
    }

    // By the id the market shows; the answer is a page of one, or a notice.
    private void SsWuqi(Request r)
    {
        var listing = r.Integer(0) is { } id ? database.Run(db => Store.FindPiece(db, id)) : null;
        if (listing is null)
        {
            r.Notice(NothingFound);
            return;
        }
        r.Reply(Page("get_jiaoyi2", [listing]));
    }

    private void WuqiXqJiaoyi(Request r)
    {
        var listing = r.Integer(0) is { } id ? database.Run(db => Store.FindPiece(db, id)) : null;
        if (listing is null)
            r.Notice(PieceGone);
        else
            r.Reply(listing.Details);
    }

    private void WuqiXqJiaoyiFx(Request r)
    {
        var piece = r.Integer(0) is { } id ? database.Run(db => Store.Shared(db, id)) : null;
        if (piece is null)
            r.Notice(ShareGone);
        else
            r.Reply(DetailsMessage(piece, 0));
    }

    // A chat line's listing: a page of one while any of it is left.
    private void GetJyWp(Request r)
    {
        var found = r.Integer(0) is { } id ? database.Run(db => bag.Store.Find(db, id)) : null;
        if (found is not { } f || f.Stack.Jcount <= 0)
        {
            r.Notice(ItemsGone);
            return;
        }
        r.Reply(ItemPage([f]));
    }

    // Every kind whose name holds the typed text, cheapest first.
    private void WupinSs(Request r)
    {
        var text = r.Arguments[0];
        var kinds = Enumerable.Range(0, BagStore.ItemNames.Count).Where(w => text.Length > 0 && BagStore.ItemNames[w].Contains(text, StringComparison.Ordinal));
        var found = database.Run(db => kinds.SelectMany(w => bag.Store.Listed(db, w, MarketStore.PageRows)).ToList());
        if (found.Count == 0)
        {
            r.Notice(NothingFound);
            return;
        }
        r.Reply(ItemPage([.. found.OrderBy(f => f.Stack.Jiage).Take(MarketStore.PageRows)]));
    }

    // Row id[wid[jcount[jiage[aid: the listing is the seller's stack, its second key the seller.
    private static string ItemPage(List<(long AccountId, BagStack Stack)> stacks) =>
        string.Join('|', ["get_jy_wp", .. stacks.Select(f =>
            string.Join('[', Wire.Int(f.Stack.Id), Wire.Int(f.Stack.Wid), Wire.Int(f.Stack.Jcount), Wire.Int(f.Stack.Jiage), Wire.Int(f.AccountId)))]);
}
