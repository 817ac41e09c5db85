using Sandbox.Core;
using Sandbox.Features.Accounts;
using Sandbox.Features.Bag;
using Sandbox.Features.Equipment;
using Sandbox.Features.Grants;
using Sandbox.Features.Maps;
using Sandbox.Storage;

namespace Sandbox.Features.Battle;

/// <summary>
/// "bat_start" starts a player's battle feed: one fight every interval, each its own timer task.
/// A fight is decided and committed at once, then streamed as lineup, actions and results; the
/// send never waits, so a player who stops reading holds up nobody's feed, only loses his own
/// connection. Where the fight is (a map, a cave room, the world boss, the dungeon) is the maps
/// feature's to say. The next fight waits until the client can have replayed the last one.
/// </summary>
internal sealed class BattleFeature(
    Database database, SandboxOptions options, int seed, AccountStore accounts, EquipmentStore equipment, GrantService grants,
    MapsFeature maps, IReadOnlyList<IChallengeSource> challenges) : IFeature
{
    private readonly Dictionary<long, Runner> _runners = [];
    private readonly Lock _gate = new();
    // Fights take turns. They are serial under the database's lock anyway, but a crowd of timers
    // due together (players who started at once) would each hold a pool thread spinning on that
    // lock, and a request's reply would queue behind all of them; waiting here holds no thread,
    // and a request gets the lock between two fights. On a machine too busy for one lane to keep
    // up, a fight that waited this long for its turn goes ahead without it, as feeds must not stall.
    private static readonly TimeSpan TurnWait = TimeSpan.FromMilliseconds(250);
    private readonly SemaphoreSlim _turn = new(1, 1);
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
        r.Reply("shuangbei|0");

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
                var turn = await _turn.WaitAsync(TurnWait, token).ConfigureAwait(false);
                int sent;
                try
                {
                    sent = FightOnce(runner, turn);
                }
                finally
                {
                    if (turn)
                        _turn.Release();
                }
                if (sent < 0)
                    break;
                await Task.Delay(Pause(sent), token).ConfigureAwait(false);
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

    /// <summary>
    /// The client handles one message a step and an action lands ten steps after it starts, so a
    /// lineup sent sooner would be replayed against while the last fight's actions still play.
    /// </summary>
    internal TimeSpan Pause(int messages) =>
        TimeSpan.FromTicks(Math.Max(options.BattleInterval.Ticks, (messages + Fight.LungeSteps) * options.ReplayStep.Ticks));

    // The number of messages sent, or -1 when the feed has to stop.
    private int FightOnce(Runner runner, bool behindRequests)
    {
        var messages = behindRequests
            ? database.RunBehindRequests(db => Resolve(db, runner.AccountId))
            : database.Run(db => Resolve(db, runner.AccountId));
        if (messages is null)
            return -1;
        foreach (var message in messages)
        {
            if (runner.Stop.IsCancellationRequested || !runner.Connection.Send(message))
                return -1;
        }
        return messages.Count;
    }

    /// <summary>Fights one battle for the account and stores its outcome; the messages telling it.</summary>
    private List<string>? Resolve(DbScope db, long accountId)
    {
        var account = accounts.Find(db, accountId);
        if (account is null)
            return null;
        var pieces = equipment.List(db, accountId);
        var rng = Rng.For(seed, accountId, account.Battles);
        foreach (var source in challenges)
        {
            if (source.TakeChallenge(db, account, pieces, rng) is { } challenge)
                return Resolve(db, account, pieces, challenge, rng);
        }
        var arena = maps.ArenaFor(db, accountId, account.Level);
        var fighters = Encounter.Lineup(account, pieces, arena, rng);
        var messages = new List<string> { Fight.Lineup(fighters) };
        var fight = Fight.Run(fighters, rng);
        messages.AddRange(fight.Actions.Select(a => a.Message));

        if (!fight.Won)
        {
            accounts.SetProgress(db, accountId, account.Level, account.Exp, account.Battles + 1);
            messages.Add("bat_js_sb");
            return messages;
        }

        var reward = Encounter.Reward(account, fighters, arena, rng);
        var exp = account.Exp + reward.Exp;
        var level = Progress.LevelFor(exp, account.Level);
        accounts.SetProgress(db, accountId, level, exp, account.Battles + 1);
        messages.Add(arena.Kind switch
        {
            ArenaKind.Boss => $"bat_js_sl2|击败世界Boss,金币+{Wire.Int(reward.Gold)},经验+{Wire.Int(reward.Exp)}",
            ArenaKind.Dungeon => $"bat_js_sl2|副本胜利,获得神器材料,金币+{Wire.Int(reward.Gold)}",
            _ => $"bat_js_sl|{Wire.Int(reward.Exp)}|{Wire.Int(exp)}|,金币+{Wire.Int(reward.Gold)}",
        });
        messages.Add("jy|" + Wire.Int(exp));
        var grant = grants.In(db, accountId, messages);
        grant.Gold(reward.Gold);
        if (arena.Kind == ArenaKind.Dungeon)
            grant.Items(1 + rng.Next(5), 1, 1);
        if (level != account.Level)
            messages.Add("level|" + Wire.Int(level));

        if (rng.Next(100) < 20 && grant.HasRoomForPiece)
            grant.Drop(Encounter.DropPiece(level, rng));
        if (rng.Next(100) < 35)
            grant.Items(rng.Next(BagStore.Kinds), 0, 1 + rng.Next(3));
        return messages;
    }

    // A challenge brings what its feature settles, no experience or drops of the feed's own.
    private List<string> Resolve(DbScope db, Account account, List<Piece> pieces, Challenge challenge, Random rng)
    {
        var fighters = Encounter.Side(account, pieces);
        fighters.AddRange(challenge.Foes);
        var messages = new List<string>();
        if (challenge.Opening is { } opening)
            messages.Add(opening);
        messages.Add(Fight.Lineup(fighters));
        var fight = Fight.Run(fighters, rng);
        messages.AddRange(fight.Actions.Select(a => a.Message));
        accounts.SetProgress(db, account.Id, account.Level, account.Exp, account.Battles + 1);
        challenge.Settle(db, fight.Won, messages);
        if (!fight.Won)
            messages.Add("bat_js_sb");
        return messages;
    }
}
