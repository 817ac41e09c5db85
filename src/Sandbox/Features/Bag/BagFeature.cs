using Sandbox.Core;
using Sandbox.Features.Accounts;
using Sandbox.Storage;

namespace Sandbox.Features.Bag;

/// <summary>
/// The item bag and the attribute fruits: the whole bag (with the fruit panel after it), eating
/// fruit, and the starting share of a new player.
/// </summary>
internal sealed class BagFeature(Database database) : IFeature, IAccountSeed
{
    /// <summary>The one kind the client's fruit panel shows (its fruit kind never changes).</summary>
    public const int PanelFruit = 0;

    public string Name => "bag";

    public IReadOnlyList<string> SchemaSteps => BagSchema.Steps;

    /// <summary>The bag of every player, for the features that read or change it.</summary>
    public BagStore Store { get; } = new();

    /// <summary>The fruits of every player, for the market and the attributes.</summary>
    public FruitStore Fruits { get; } = new();

    public void Register(Dispatcher dispatcher)
    {
        dispatcher.Register("get_wupin", 0, GetWupin);
        // The two-argument layout of the same name spends attribute points (the attributes feature's).
        dispatcher.RegisterLayout("shiyong_guoshi", 1, EatFruit);
    }

    public void SeedNewAccount(DbScope db, long accountId)
    {
        Store.Add(db, accountId, wid: 7, bangding: 1, count: 10); // strengthening stones
        Store.Add(db, accountId, wid: 0, bangding: 0, count: 5);  // building stones
        Store.Add(db, accountId, wid: 6, bangding: 1, count: 2);  // skin material
        Fruits.Add(db, accountId, PanelFruit, 20);
    }

    // The fruit panel has no request of its own: it comes with the bag, which the client asks for
    // once per login.
    private void GetWupin(Request r)
    {
        var (stacks, fruit) = database.Run(db => (Store.List(db, r.AccountId), Fruits.Get(db, r.AccountId, PanelFruit)));
        // An empty bag is the kind alone: an empty trailing field would not parse as a row.
        r.Reply(stacks.Count == 0 ? "get_wupin" : "get_wupin|" + string.Join('|', stacks.Select(s => s.Row)));
        r.Reply(fruit.Message);
    }

    private void EatFruit(Request r)
    {
        if (r.Integer(0) is not { } kind || kind < 0 || kind >= FruitStore.KindNames.Length)
        {
            r.Notice(Notices.Malformed);
            return;
        }
        var k = (int)kind;
        var eaten = database.Run(db => Fruits.Eat(db, r.AccountId, k));
        if (eaten is null)
        {
            var cost = database.Run(db => Fruits.Get(db, r.AccountId, k).Cost);
            r.Notice($"{FruitStore.KindNames[k]}果实不够,需要{Wire.Int(cost)}颗");
            return;
        }
        r.Reply(eaten.Message);
        r.Notice($"使用成功,{FruitStore.KindNames[k]}+1");
    }
}
