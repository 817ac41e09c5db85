using Sandbox.Core;
using Sandbox.Features.Accounts;
using Sandbox.Features.Bag;
using Sandbox.Features.Equipment;
using Sandbox.Features.Grants;
using Sandbox.Storage;

namespace Sandbox.Features.Battle;

/// <summary>
/// "bat_start" starts a player's battle feed: one fight every interval, each its own timer task.
/// A fight is decided and committed at once, then streamed as lineup, actions and results; the
/// send never waits, so a player who stops reading holds up nobody's feed, only loses his own
/// connection.
/// </summary>
internal sealed class BattleFeature(
    Database database, SandboxOptions options, int seed, AccountStore accounts, EquipmentStore equipment, GrantService grants) : IFeature
{
    private readonly Dictionary<long, Runner> _runners = [];
    private readonly Lock _gate = new();
    private bool _stopped;

    private sealed class Runner(long accountId, Connection connection)
    {
        public long AccountId { get; } = accountId;
        public Connection Connection { get; } = connection;
        public CancellationTokenSource Stop { get; } = new();
        public Task Loop { get; set; } = Task.CompletedTask;
    }

    public string Name => "battle";

    public void Register(Dispatcher dispatcher) => dispatcher.Register("bat_start", 0, BatStart);

    public void OnDisconnected(Connection connection)
    {
        lock (_gate)
        {
            foreach (var runner in _runners.Values.Where(x => x.Connection == connection).ToList())
            {
                runner.Stop.Cancel();
                _runners.Remove(runner.AccountId);
            }
        }
    }

    public async Task StopAsync()
    {
        List<Runner> runners;
        lock (_gate)
        {
            _stopped = true;
            runners = [.. _runners.Values];
            _runners.Clear();
        }
        foreach (var runner in runners)
            await runner.Stop.CancelAsync().ConfigureAwait(false);
        await Task.WhenAll(runners.Select(x => x.Loop)).ConfigureAwait(false);
    }

    private void BatStart(Request r)
    {
        var account = database.Run(db => accounts.Find(db, r.AccountId));
        if (account is null)
        {
            r.Notice(Notices.NotLoggedIn);
            return;
        }
        // Counters first, so the panels are filled before the first fight ends.
        r.Reply("jy|" + Wire.Int(account.Exp));
        r.Reply("jb|" + Wire.Int(account.Gold));
        r.Reply("jb_b|" + Wire.Int(account.Gold));
        r.Reply("level|" + Wire.Int(account.Level));

        lock (_gate)
        {
            if (_stopped)
                return;
            if (_runners.TryGetValue(r.AccountId, out var old))
            {
                if (old.Connection == r.Connection && !old.Stop.IsCancellationRequested)
                    return; // already fighting here
                old.Stop.Cancel(); // the feed follows the player to the newest connection
            }
            var runner = new Runner(r.AccountId, r.Connection);
            _runners[r.AccountId] = runner;
            runner.Loop = Task.Run(() => LoopAsync(runner));
        }
    }

    private async Task LoopAsync(Runner runner)
    {
        var token = runner.Stop.Token;
        try
        {
            while (!token.IsCancellationRequested && !runner.Connection.IsClosed)
            {
                if (!FightOnce(runner))
                    break;
                await Task.Delay(options.BattleInterval, token).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            options.Log?.WriteLine($"sandbox: battle feed of account {runner.AccountId} failed: {e}");
        }
        finally
        {
            lock (_gate)
            {
                if (_runners.TryGetValue(runner.AccountId, out var current) && current == runner)
                    _runners.Remove(runner.AccountId);
            }
            // The token source is left to the collector: others may still cancel it, and it holds no timer.
        }
    }

    private bool FightOnce(Runner runner)
    {
        var messages = database.Run(db => Resolve(db, runner.AccountId));
        if (messages is null)
            return false;
        foreach (var message in messages)
        {
            if (runner.Stop.IsCancellationRequested || !runner.Connection.Send(message))
                return false;
        }
        return true;
    }

    /// <summary>Fights one battle for the account and stores its outcome; the messages telling it.</summary>
    private List<string>? Resolve(DbScope db, long accountId)
    {
        var account = accounts.Find(db, accountId);
        if (account is null)
            return null;
        var pieces = equipment.List(db, accountId);
        var rng = Rng.For(seed, accountId, account.Battles);
        var fighters = Encounter.Lineup(account, pieces, rng);
        var messages = new List<string> { Fight.Lineup(fighters) };
        var fight = Fight.Run(fighters, rng);
        messages.AddRange(fight.Actions.Select(a => a.Message));

        if (!fight.Won)
        {
            accounts.SetProgress(db, accountId, account.Level, account.Exp, account.Battles + 1);
            messages.Add("bat_js_sb");
            return messages;
        }

        var reward = Encounter.Reward(account, fighters, rng);
        var exp = account.Exp + reward.Exp;
        var level = Progress.LevelFor(exp, account.Level);
        accounts.SetProgress(db, accountId, level, exp, account.Battles + 1);
        messages.Add($"bat_js_sl|{Wire.Int(reward.Exp)}|{Wire.Int(exp)}|,金币+{Wire.Int(reward.Gold)}");
        messages.Add("jy|" + Wire.Int(exp));
        var grant = grants.In(db, accountId, messages);
        grant.Gold(reward.Gold);
        if (level != account.Level)
            messages.Add("level|" + Wire.Int(level));

        if (rng.Next(100) < 20 && grant.HasRoomForPiece)
            grant.Drop(Encounter.DropPiece(level, rng));
        if (rng.Next(100) < 35)
            grant.Items(rng.Next(BagStore.Kinds), 0, 1 + rng.Next(3));
        return messages;
    }
}
