using Sandbox.Core;
using Sandbox.Features.Accounts;
using Sandbox.Features.Bag;
using Sandbox.Features.Equipment;
using Sandbox.Storage;

namespace Sandbox.Features.Grants;

/// <summary>
/// The one way pieces, items and gold reach a player: stored first, inside a transaction, and told
/// to the client only once that transaction has committed, in the messages its handlers expect.
/// Battle drops, purchases, mail and mines all come through here, so none of them repeats it.
/// </summary>
internal sealed class GrantService(Database database, AccountStore accounts, EquipmentStore equipment, BagStore bag)
{
    /// <summary>
    /// Grants inside a transaction the caller already holds (a fight, a purchase). The messages go
    /// to <paramref name="tell"/>; the caller sends them after the commit.
    /// </summary>
    public Grant In(DbScope db, long accountId, List<string> tell) => new(db, accountId, tell, accounts, equipment, bag);

    /// <summary>
    /// Runs <paramref name="work"/> in a transaction of its own, then tells the player on
    /// <paramref name="connection"/>; with none (the player is away) it is stored only, and the
    /// player sees it in the next list they ask for.
    /// </summary>
    public T Give<T>(Connection? connection, long accountId, Func<Grant, T> work)
    {
        var tell = new List<string>();
        var result = database.Run(db => work(In(db, accountId, tell)));
        if (connection is not null)
        {
            foreach (var message in tell)
                connection.Send(message);
        }
        return result;
    }
}

/// <summary>What one player receives within one transaction.</summary>
internal sealed class Grant(DbScope db, long accountId, List<string> tell, AccountStore accounts, EquipmentStore equipment, BagStore bag)
{
    /// <summary>The transaction the grant is part of, for the changes that go with it.</summary>
    public DbScope Scope => db;

    /// <summary>Whether one more piece fits (drops and purchases check before they roll or charge).</summary>
    public bool HasRoomForPiece => equipment.Count(db, accountId) < EquipmentStore.Capacity;

    /// <summary>Stores a piece: "wuqi_add" and the new count. Null, and nothing stored, when the player's equipment is full.</summary>
    public Piece? Piece(Piece piece)
    {
        if (!HasRoomForPiece)
            return null;
        var stored = equipment.Add(db, accountId, piece);
        tell.Add("wuqi_add|" + stored.Row);
        tell.Add(EquipmentFeature.CountMessage(equipment.Count(db, accountId)));
        return stored;
    }

    /// <summary>
    /// A piece found in battle: sold at once for its price when the player recycles its quality
    /// (with a notice saying so), else stored as <see cref="Piece"/> does. Null when not stored.
    /// </summary>
    public Piece? Drop(Piece piece)
    {
        if (!equipment.Recycles(db, accountId, piece.Pz))
            return Piece(piece);
        var gold = Forge.SalePrice(piece);
        Gold(gold);
        tell.Add(Notices.Of($"自动回收了一件{Forge.QualityNames[piece.Pz]}装备,获得{Wire.Int(gold)}金币"));
        return null;
    }

    /// <summary>Adds items to their stack: "wupin_add" with the new row, or "wupin_add2" with the stack's new count.</summary>
    public BagStack Items(int wid, int bangding, int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(count);
        var (stack, created) = bag.Add(db, accountId, wid, bangding, count);
        tell.Add(created
            ? "wupin_add|" + stack.Row
            : $"wupin_add2|{Wire.Int(stack.Wid)}|{Wire.Int(stack.Bangding)}|{Wire.Int(stack.Count)}");
        return stack;
    }

    /// <summary>
    /// Takes items as a payment, bound ones first: "wupin_jian" with each changed stack's count.
    /// Null, and nothing taken or told, when the bag holds too few.
    /// </summary>
    public List<BagStack>? TakeItems(int wid, int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(count);
        var taken = bag.Take(db, accountId, wid, count);
        if (taken is not null)
            tell.AddRange(taken.Select(BagStore.CountMessage));
        return taken;
    }

    /// <summary>
    /// Adds gold, or takes it when negative: both gold labels get the new total. False, and nothing
    /// changed or told, when the player has too little to pay.
    /// </summary>
    public bool Gold(long amount)
    {
        if (accounts.AddGold(db, accountId, amount) is not { } total)
            return false;
        tell.Add("jb|" + Wire.Int(total));
        tell.Add("jb_b|" + Wire.Int(total));
        return true;
    }
}
