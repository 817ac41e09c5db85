using System.Collections.Concurrent;
using Sandbox.Core;
using Sandbox.Features.Accounts;
using Sandbox.Features.Battle;
using Sandbox.Features.Equipment;
using Sandbox.Features.Grants;
using Sandbox.Storage;

namespace Sandbox.Features.Mines;

/// <summary>
/// Twenty spirit fields whose mines every player shares. A search on an empty spot opens a new
/// mine (its finder holds nothing yet); a search on a mine its keeper holds surveys it again: a new
/// grade, and its ripening starts over. A ripe mine is harvested by its owner and is gone. Taking a
/// mine is a fight against its guards, or against the player who holds it, fought as the player's
/// next battle.
/// </summary>
internal sealed class MinesFeature(Database database, SandboxOptions options, int seed, AccountStore accounts, EquipmentStore equipment,
    GrantService grants) : IFeature, IChallengeSource
{
    internal const string NoSuchField = "没有这块灵田";
    internal const string NoSuchMine = "这座矿脉已经不在了";
    internal const string FieldFull = "这块灵田已经没有空地了";
    internal const string NotKeeper = "只有矿主才能搜索此矿";
    internal const string NotOwner = "只有矿主才能收获此矿";
    internal const string AlreadyOwned = "你已经占领了此矿";
    internal const string Challenging = "已经在挑战矿脉了,战斗即将开始";
    internal const string Challenged = "向矿脉发起了挑战,战斗即将开始";
    internal const string NoOwner = "无";

    // The mine each player is about to fight for; taken by the battle feed.
    private readonly ConcurrentDictionary<long, long> challenges = new();
    private long rolls;

    public string Name => "mines";

    public IReadOnlyList<string> SchemaSteps => MinesSchema.Steps;

    public MineStore Store { get; } = new();

    public void Register(Dispatcher dispatcher)
    {
        dispatcher.Register("get_tian", 1, GetTian);
        dispatcher.Register("get_kuang_xq", 1, Details);
        dispatcher.Register("kuang_cj", 1, OpenMine);
        dispatcher.Register("kuang_ss", 1, Survey);
        dispatcher.Register("kuang_sh", 1, Harvest);
        dispatcher.Register("zhanling", 1, Occupy);
    }

    public Challenge? TakeChallenge(DbScope db, Account account, IReadOnlyList<Piece> pieces, Random rng)
    {
        if (!challenges.TryRemove(account.Id, out var mineId) || Store.Find(db, mineId) is not { } mine || mine.OwnerId == account.Id)
            return null;
        var owner = mine.OwnerId is { } o ? accounts.Find(db, o) : null;
        List<Fighter> foes = owner is not null
            ? [Encounter.Hero(owner, equipment.List(db, owner.Id), foe: true)]
            : [.. Enumerable.Range(0, MineRules.Guards(mine)).Select(i => Encounter.Monster("矿脉守卫", MineRules.GuardLevel(mine), elite: i > 0))];
        return new Challenge("kuang_bat", foes, (scope, won, messages) =>
        {
            if (!won) return;
            Store.SetOwner(scope, mine.Id, account.Id);
            messages.Add("bat_js_sl2|占领了" + mine.Name);
        });
    }

    private long Now => options.Time.GetUtcNow().ToUnixTimeSeconds();

    private void GetTian(Request r)
    {
        if (r.Integer(0) is not { } field || field < -1 || field >= MineRules.Fields)
        {
            r.Notice(NoSuchField);
            return;
        }
        // The view tied to no field lists the mines nobody holds.
        var mines = database.Run(db => field < 0 ? Store.Unowned(db, MineRules.PerField) : Store.InField(db, (int)field));
        r.Reply(string.Join('|', ["get_tian", .. mines.Select(m => m.Row)]));
    }

    private void Details(Request r)
    {
        if (Find(r) is not { } mine) return;
        var (finder, owner) = database.Run(db =>
            (accounts.Find(db, mine.FinderId)?.DisplayName ?? NoOwner, mine.OwnerId is { } o ? accounts.Find(db, o)?.DisplayName ?? NoOwner : NoOwner));
        var now = Now;
        r.Reply(string.Join('|', "get_kuang_xq", Wire.Int(mine.Grade), finder, owner,
            Wire.Int(Math.Max(0, mine.RipeAt - now)), Wire.Int(Math.Max(0, mine.CooldownUntil - now))));
    }

    private void OpenMine(Request r)
    {
        if (r.Integer(0) is not { } f || f < 0 || f >= MineRules.Fields)
        {
            r.Notice(NoSuchField);
            return;
        }
        var field = (int)f;
        var rng = Rng.For(seed, r.AccountId, Interlocked.Increment(ref rolls));
        var mine = database.Run(db => Store.CountInField(db, field) >= MineRules.PerField
            ? null
            : Store.Open(db, field, MineRules.RollName(rng), MineRules.RollGrade(rng), r.AccountId, Now + MineRules.RipeningSeconds));
        if (mine is null) r.Notice(FieldFull);
        else r.Reply(string.Join('|', "kuang_cj", Wire.Int(mine.Id), mine.Name, Wire.Int(mine.Grade)));
    }

    private void Survey(Request r)
    {
        if (Find(r) is not { } mine) return;
        if (!mine.Keeper(r.AccountId))
        {
            r.Notice(NotKeeper);
            return;
        }
        var grade = MineRules.RollGrade(Rng.For(seed, r.AccountId, Interlocked.Increment(ref rolls)));
        database.Run(db => Store.Survey(db, mine.Id, grade, Now + MineRules.RipeningSeconds));
        r.Reply("kuang_ss|" + Wire.Int(grade));
    }

    private void Harvest(Request r)
    {
        if (Find(r) is not { } mine) return;
        if (mine.OwnerId != r.AccountId)
        {
            r.Notice(NotOwner);
            return;
        }
        var left = mine.RipeAt - Now;
        if (left > 0)
        {
            r.Notice("矿还没有成熟,还要" + Wire.Int(left) + "秒");
            return;
        }
        var (gold, wid, count) = MineRules.Yield(mine);
        // The reply goes first: it takes the mine off the client's list before the goods arrive.
        var tell = new List<string> { "kuang_sh" };
        database.Run(db =>
        {
            Store.Harvest(db, mine.Id, r.AccountId);
            var grant = grants.In(db, r.AccountId, tell);
            grant.Gold(gold);
            grant.Items(wid, 0, count);
        });
        foreach (var message in tell) r.Reply(message);
    }

    private void Occupy(Request r)
    {
        if (Find(r) is not { } mine) return;
        var now = Now;
        if (mine.OwnerId == r.AccountId)
        {
            r.Notice(AlreadyOwned);
            return;
        }
        if (mine.CooldownUntil > now)
        {
            r.Notice("占领冷却中,还要" + Wire.Int(mine.CooldownUntil - now) + "秒");
            return;
        }
        if (!challenges.TryAdd(r.AccountId, mine.Id))
        {
            r.Notice(Challenging);
            return;
        }
        // The attempt counts from now, won or lost.
        database.Run(db => Store.SetCooldown(db, mine.Id, now + MineRules.CooldownSeconds));
        r.Notice(Challenged);
    }

    private Mine? Find(Request r)
    {
        var mine = r.Integer(0) is { } id ? database.Run(db => Store.Find(db, id)) : null;
        if (mine is null) r.Notice(NoSuchMine);
        return mine;
    }
}
