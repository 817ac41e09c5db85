/*
 * Handles the requests that change or sell a player's pieces. Those naming one piece pass through
 * OnPiece, which looks it up and hands it to a handler; the one-key sale goes straight to Send.
 * Handlers work in the database scope Send opens and add their replies, in order, to the list
 * called tell. Strengthen and Reroll first take stones through PayStones, then store one more
 * attempt on the piece.
 */
using Sandbox.Core;
using Sandbox.Features.Bag;
using Sandbox.Storage;

namespace Sandbox.Features.Equipment;

// Strengthen, reroll, wear, lock, sell and the one-key sale. Each runs in one transaction and its
// messages go out once it has committed; a refusal is a "xinxi" notice and changes nothing.
internal sealed partial class EquipmentFeature
{
    public const string AtMost = "已经强化到最高了";
    public const string StrengthenFailed = "强化失败,强化石已消耗";
    public const string LockedNotSold = "锁定的装备不能出售";
    public const string WornNotSold = "穿戴中的装备不能出售,请先卸下";
    public const string NothingToSell = "没有可以出售的装备";

    private void RegisterOperations(Dispatcher dispatcher)
    {
        dispatcher.Register("qianghua", 1, r => OnPiece(r, Strengthen));
        dispatcher.Register("xilian", 1, r => OnPiece(r, Reroll));
        dispatcher.Register("chuanxie", 2, Wear);
        dispatcher.Register("suoding", 1, r => OnPiece(r, Lock));
        dispatcher.Register("chushou", 1, r => OnPiece(r, Sell));
        dispatcher.Register("yijian", 0, SellAll);
    }

    // The player's piece named by the first argument, or a notice.
    private void OnPiece(Request r, Action<DbScope, long, Piece, List<string>> work)
    {
        // The id is checked before any database work starts.
        if (r.Integer(0) is not { } id)
        {
            r.Notice(Notices.Malformed);
            return;
        }
        Send(r, db =>
        {
            var tell = new List<string>();
            // The lookup is limited to the player's own pieces, so another player's id gets the
            // same notice as one that does not exist.
            if (Store.Find(db, r.AccountId, id) is { } piece)
                work(db, r.AccountId, piece, tell);
            else
                tell.Add(Notices.Of(NoSuchPiece));
            return tell;
        });
    }

    private void Send(Request r, Func<DbScope, List<string>> work)
    {
        // Run finishes before the first reply goes out, so if the work throws, the client is told
        // nothing.
        foreach (var message in database.Run(work))
            r.Reply(message);
    }

    private void Strengthen(DbScope db, long accountId, Piece p, List<string> tell)
    {
        if (p.Qianghua >= Forge.MaxStrengthen)
        {
            tell.Add(Notices.Of(AtMost));
            return;
        }
        // The stones are spent before the roll and stay spent when it fails.
        if (!PayStones(db, accountId, Forge.StrengthenStones(p), tell))
            return;
        // Next(100) gives 0 to 99, so a chance of 30 holds on 0 to 29, 100 always holds and 0
        // never does.
        var held = Forge.Roll(seed, accountId, p).Next(100) < Forge.StrengthenChance(p);
        // Tries rises on failure as well, because it seeds the roll and the next attempt needs a
        // new seed.
        Store.Update(db, accountId, p with { Qianghua = p.Qianghua + (held ? 1 : 0), Tries = p.Tries + 1 });
        tell.Add(held ? "qianghua" : Notices.Of(StrengthenFailed));
    }

    private void Reroll(DbScope db, long accountId, Piece p, List<string> tell)
    {
        if (!PayStones(db, accountId, Forge.RerollStones, tell))
            return;
        var mutation = Forge.RerollMutation(Forge.Roll(seed, accountId, p));
        // A reroll also binds the piece; the closing 1 in the reply reports that to the client.
        Store.Update(db, accountId, p with { Bianyi = mutation, Bangding = 1, Tries = p.Tries + 1 });
        tell.Add("xilian|" + Wire.Int(mutation) + "|1");
    }

    // The stones come out of the bag (bound ones first) and the client is told each stack's new count.
    private bool PayStones(DbScope db, long accountId, int stones, List<string> tell)
    {
        // Null means the bag could not pay; the caller must stop on false, with the notice already
        // in tell.
        if (bag.Take(db, accountId, Forge.StoneKind, stones) is not { } taken)
        {
            tell.Add(Notices.Of($"强化石不够,需要{Wire.Int(stones)}颗"));
            return false;
        }
        tell.AddRange(taken.Select(BagStore.CountMessage));
        return true;
    }

    private void Wear(Request r)
    {
        // Style 0 is the character and 1 the pet; anything else is refused before the piece is
        // looked up.
        if (r.Integer(1) is not { } style || style is not (0 or 1))
        {
            r.Notice(Notices.Malformed);
            return;
        }
        OnPiece(r, (db, accountId, p, tell) =>
        {
            var shiyong = Forge.WornState(p, (int)style);
            // Zero means not worn, so there is no slot to clear; other values name a slot and its
            // wearer, positive for the character and negative for the pet.
            if (shiyong != 0)
            {
                // The wearer takes off what it had in that slot.
                foreach (var q in Store.List(db, accountId).Where(q => q.Shiyong == shiyong))
                    Store.Update(db, accountId, q with { Shiyong = 0 });
            }
            // Written after the slot is cleared, so this value stands even if the loop also reset
            // this piece.
            Store.Update(db, accountId, p with { Shiyong = shiyong });
            tell.Add("chuanxie");
            // The list is read again so that the element totals include the changes just stored.
            tell.Add(Elements(Store.List(db, accountId)));
        });
    }

    private void Lock(DbScope db, long accountId, Piece p, List<string> tell)
    {
        var suo = p.Suo != 0 ? 0 : 1;
        Store.Update(db, accountId, p with { Suo = suo });
        tell.Add("suoding|" + Wire.Int(suo));
    }

    private void Sell(DbScope db, long accountId, Piece p, List<string> tell)
    {
        // The lock is reported first when a piece is both locked and worn.
        if (p.Suo != 0 || p.Shiyong != 0)
        {
            tell.Add(Notices.Of(p.Suo != 0 ? LockedNotSold : WornNotSold));
            return;
        }
        Store.Remove(db, accountId, p.Id);
        tell.Add("chushou");
        grants.In(db, accountId, tell).Gold(Forge.SalePrice(p));
        // Counted after the removal, so the sold piece is no longer included.
        tell.Add(CountMessage(Store.Count(db, accountId)));
    }

    // Everything neither worn nor locked. The sale has no reply of its own: the client sees it in
    // the fresh list, and the notice tells what it brought.
    private void SellAll(Request r) => Send(r, db =>
    {
        var tell = new List<string>();
        var sold = Store.List(db, r.AccountId).Where(p => p.Shiyong == 0 && p.Suo == 0).ToList();
        if (sold.Count == 0)
        {
            tell.Add(Notices.Of(NothingToSell));
            return tell;
        }
        foreach (var p in sold)
            Store.Remove(db, r.AccountId, p.Id);
        // Priced from the list in memory, since the rows are already gone.
        var gold = sold.Sum(Forge.SalePrice);
        tell.AddRange(ListMessages(Store.List(db, r.AccountId)));
        grants.In(db, r.AccountId, tell).Gold(gold);
        tell.Add(Notices.Of($"一键出售了{Wire.Int(sold.Count)}件装备,获得{Wire.Int(gold)}金币"));
        return tell;
    });
}
