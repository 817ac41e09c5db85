using Sandbox.Core;
using Sandbox.Storage;

namespace Sandbox.Features.Bag;

/// <summary>The item bag: the whole-bag reply, and the starting stacks of a new player.</summary>
internal sealed class BagFeature(World world) : IFeature
{
    public void Register(Dispatcher dispatcher) => dispatcher.Register("get_wupin", 0, GetWupin);

    public void OnAccountCreated(DbScope db, long accountId)
    {
        BagStore.Add(db, accountId, wid: 7, bangding: 1, count: 10); // strengthening stones
        BagStore.Add(db, accountId, wid: 0, bangding: 0, count: 5);  // building stones
        BagStore.Add(db, accountId, wid: 6, bangding: 1, count: 2);  // skin material
    }

    private void GetWupin(Request r)
    {
        var stacks = world.Database.Run(db => BagStore.List(db, r.AccountId));
        // An empty bag is the kind alone: an empty trailing field would not parse as a row.
        r.Reply(stacks.Count == 0 ? "get_wupin" : "get_wupin|" + string.Join('|', stacks.Select(s => s.Row)));
    }

    /// <summary>The message that tells the client about a changed stack.</summary>
    public static string Update(BagStack stack, bool created) => created
        ? "wupin_add|" + stack.Row
        : $"wupin_add2|{Wire.Int(stack.Wid)}|{Wire.Int(stack.Bangding)}|{Wire.Int(stack.Count)}";
}
