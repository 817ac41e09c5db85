/*
 * Tests GrantService directly on an in-memory database, with no server or socket. The constructor
 * migrates the schema, then creates the one player that the grants go to. Tell runs some grants in
 * a single database call and returns the messages meant for the client, so a test can compare what
 * was told with what was stored. Give is used where the transaction itself must fail.
 */
using Sandbox.Core;
using Sandbox.Features;
using Sandbox.Features.Accounts;
using Sandbox.Features.Bag;
using Sandbox.Features.Equipment;
using Sandbox.Features.Grants;
using Sandbox.Storage;

namespace Sandbox.Tests;

public sealed class GrantTests : IDisposable
{
    private readonly Database _database = Database.Open(SandboxOptions.MemoryDatabase);
    private readonly AccountStore _accounts = new();
    private readonly EquipmentStore _equipment = new();
    private readonly GrantService _grants;
    private readonly long _player;

    public GrantTests()
    {
        var options = new SandboxOptions { PasswordIterations = 1 };
        // The tables come from the features' own schema steps and must exist before the account is
        // created below.
        _database.Migrate(Wiring.Build(_database, new SessionStore(), options, 1).Select(f => new FeatureSchema(f.Name, f.SchemaSteps)));
        _grants = new GrantService(_database, _accounts, _equipment, new BagStore());
        // Create gives no id when it makes no account; Value would then throw and stop the test
        // here.
        _player = _database.Run(db => _accounts.Create(db, "bob", PasswordHash.Create("pw", 1)))!.Value;
    }

    [Fact]
    public void Items_make_a_stack_then_raise_its_count_bound_and_unbound_apart()
    {
        var told = Tell(g =>
        {
            g.Items(wid: 7, bangding: 0, count: 2);
            g.Items(wid: 7, bangding: 1, count: 1);
            g.Items(wid: 7, bangding: 0, count: 3);
        });

        Assert.Equal(3, told.Count);
        // After the row id come wid, count and bangding. The third grant finds the unbound stack
        // of 2 and raises it to 5, told as wupin_add2 with the new total and not the 3 added.
        Assert.Matches(@"^wupin_add\|\d+\[7\[2\[0\[0\[0$", told[0]);
        Assert.Matches(@"^wupin_add\|\d+\[7\[1\[1\[0\[0$", told[1]);
        Assert.Equal("wupin_add2|7|0|5", told[2]);
    }

    [Fact]
    public void Gold_goes_to_both_labels_and_a_payment_beyond_the_purse_changes_nothing()
    {
        List<bool> results = [];
        var told = Tell(g =>
        {
            // 10 comes in, paying 11 is refused without a message, and paying 4 leaves 6.
            results.Add(g.Gold(10));
            results.Add(g.Gold(-11));
            results.Add(g.Gold(-4));
        });

        Assert.Equal([true, false, true], results);
        Assert.Equal(["jb|10", "jb_b|10", "jb|6", "jb_b|6"], told);
        Assert.Equal(6, _database.Run(db => _accounts.Find(db, _player)!.Gold));
    }

    [Fact]
    public void Pieces_stop_at_capacity_and_each_one_tells_the_new_count()
    {
        var stored = new List<Piece?>();
        var told = Tell(g =>
        {
            // Runs once more than the capacity, so the last piece is the one refused, with null
            // and no message.
            for (var i = 0; i <= EquipmentStore.Capacity; i++)
                stored.Add(g.Piece(new Piece(0, 1, 0, 0, 0, 0, 0, 0, 0, "")));
        });

        Assert.Null(stored[^1]);
        Assert.All(stored[..^1], p => Assert.True(p!.Id > 0));
        Assert.Equal(2 * EquipmentStore.Capacity, told.Count);
        Assert.Equal("wq_sl|1", told[1]);
        Assert.Equal("wq_sl|" + EquipmentStore.Capacity, told[^1]);
        // The last entry is the refused piece, so the last one stored, which the final pair of
        // messages is about, sits one before it.
        Assert.StartsWith("wuqi_add|" + stored[^2]!.Id + "[", told[^2], StringComparison.Ordinal);
    }

    [Fact]
    public void A_grant_whose_transaction_fails_is_not_stored()
    {
        // The exception must reach the caller and also undo both the gold and the piece granted
        // before it.
        Assert.Throws<InvalidOperationException>(() => _grants.Give<int>(null, _player, g =>
        {
            g.Gold(50);
            g.Piece(new Piece(0, 1, 0, 0, 0, 0, 0, 0, 0, ""));
            throw new InvalidOperationException("the purchase failed after the grant");
        }));

        Assert.Equal(0, _database.Run(db => _accounts.Find(db, _player)!.Gold));
        Assert.Equal(0, _database.Run(db => _equipment.Count(db, _player)));
    }

    public void Dispose() => _database.Dispose();

    /// <summary>
    /// The list is filled by the grant while the work runs and is read after the database call has
    /// returned.
    /// </summary>
    private List<string> Tell(Action<Grant> work)
    {
        var told = new List<string>();
        _database.Run(db => work(_grants.In(db, _player, told)));
        return told;
    }
}
