using Sandbox.Core;
using Sandbox.Features.Accounts;
using Sandbox.Storage;

namespace Sandbox.Features.Bag;

/// <summary>The item bag: the whole-bag reply, and the starting stacks of a new player.</summary>
internal sealed class BagFeature(Database database) : IFeature, IAccountSeed
{
    public string Name => "bag";

    public IReadOnlyList<string> SchemaSteps => BagSchema.Steps;

    /// <summary>The bag of every player, for the features that read or change it.</summary>
    public BagStore Store { get; } = new();

    public void Register(Dispatcher dispatcher) => dispatcher.Register("get_wupin", 0, GetWupin);

    public void SeedNewAccount(DbScope db, long accountId)
    {
        Store.Add(db, accountId, wid: 7, bangding: 1, count: 10); // strengthening stones
        Store.Add(db, accountId, wid: 0, bangding: 0, count: 5);  // building stones
        Store.Add(db, accountId, wid: 6, bangding: 1, count: 2);  // skin material
    }

    private void GetWupin(Request r)
    {
        var stacks = database.Run(db => Store.List(db, r.AccountId));
        // An empty bag is the kind alone: an empty trailing field would not parse as a row.
        r.Reply(stacks.Count == 0 ? "get_wupin" : "get_wupin|" + string.Join('|', stacks.Select(s => s.Row)));
    }

}
