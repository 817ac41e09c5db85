/*
 * Handles the attribute requests: each one checks its arguments, does its reads and writes inside
 * one database Run, and sends replies and notices after that returns. Only spent points and raise
 * counts are stored here; Sheet computes the shown stats afresh from them, the account's level,
 * the gear and the fruit eaten. The wearer, 0 for the character and 1 for the pet, selects the
 * stored row, the points earned per level and the reply's name.
 */
using System.Collections.Concurrent;
using Sandbox.Core;
using Sandbox.Features.Accounts;
using Sandbox.Features.Bag;
using Sandbox.Features.Battle;
using Sandbox.Features.Equipment;
using Sandbox.Features.Grants;
using Sandbox.Storage;

namespace Sandbox.Features.Attributes;

/// <summary>
/// Attribute points of the character and the pet: earned by level, spent on strength, agility or
/// intelligence, reset for free; the two bonuses on the attributes and speed, raised for gold or
/// strengthening stones. A new account starts at the configured level.
/// </summary>
internal sealed class AttributesFeature(
    Database database, SandboxOptions options, AccountStore accounts, EquipmentStore equipment, BagFeature bag, GrantService grants)
    : IFeature, IAccountSeed
{
    /// <summary>Raises a bonus can have; each is half a percent.</summary>
    public const int MaxRaises = 100;

    public const double PercentPerRaise = 0.5;

    /// <summary>Bonus 1 is paid in strengthening stones.</summary>
    public const int StoneWid = 7;

    private const int Character = 0;
    private const int Pet = 1;
    private const string PetName = "宠物";

    // The view each player looked at last, so the switch shows the other one.
    private readonly ConcurrentDictionary<long, int> _views = new();

    public string Name => "attributes";

    public IReadOnlyList<string> SchemaSteps => AttributesSchema.Steps;

    public AttributeStore Store { get; } = new();

    public void Register(Dispatcher dispatcher)
    {
        dispatcher.Register("get_shuxing", 0, r => Show(r, Character));
        // A player with no remembered view counts as looking at the character (0), so the first
        // switch shows 1 - 0 = 1, the pet.
        dispatcher.Register("qiehuan_shuxing", 0, r => Show(r, 1 - _views.GetValueOrDefault(r.AccountId)));
        // The one-argument layout of the same name eats fruit (the bag's).
        dispatcher.RegisterLayout("shiyong_guoshi", 2, r => AddPoints(r, Character));
        dispatcher.Register("chongwu_add", 2, r => AddPoints(r, Pet));
        dispatcher.Register("chongzhgi", 1, Reset);
        dispatcher.Register("get_add_sanwei", 1, GetBonus);
        dispatcher.Register("send_tisheng", 1, RaiseBonus);
    }

    public void SeedNewAccount(DbScope db, long accountId)
    {
        // At level 1 the table's defaults already fit; above it, exp is set to match the level and
        // battles to 0.
        if (options.StartLevel > 1)
            accounts.SetProgress(db, accountId, options.StartLevel, Progress.ExpFor(options.StartLevel), 0);
    }

    private void Show(Request r, int who)
    {
        _views[r.AccountId] = who;
        r.Reply(database.Run(db => Reply(db, r.AccountId, who)));
    }

    private string Reply(DbScope db, long accountId, int who)
    {
        var account = accounts.Find(db, accountId) ?? throw new InvalidOperationException("no such account");
        var spent = Store.Get(db, accountId, who);
        Points extra = default;
        double bonus = 0;
        // Fruit and the two bonuses count for the character only; the pet's sheet keeps zero for
        // both.
        if (who == Character)
        {
            extra = new Points(Eaten(0), Eaten(1), Eaten(2));
            // The bonuses add up before they apply: 3 raises of one and 5 of the other give 0.5 *
            // 8 = 4 percent.
            bonus = PercentPerRaise * (Store.Raised(db, accountId, 0) + Store.Raised(db, accountId, 1));
        }
        // The whole equipment list goes in; Sheet picks out the pieces this wearer has on.
        return Sheet.Reply(who, who == Character ? account.DisplayName : PetName, account.Level, account.Exp, spent, extra, bonus,
            equipment.List(db, accountId));

        long Eaten(int kind) => bag.Fruits.Get(db, accountId, kind).Eaten;
    }

    private void AddPoints(Request r, int who)
    {
        // Requiring a positive amount matters: a negative one would pass the free-point check and
        // lower the stored attribute.
        if (Attribute(r, 0) is not { } attr || r.Integer(1) is not { } amount || amount <= 0)
        {
            r.Notice("加点数量不对");
            return;
        }
        var reply = database.Run(db =>
        {
            var account = accounts.Find(db, r.AccountId)!;
            // Check and spend share one Run. A level 10 character has earned 5 * 9 = 45 points;
            // with 40 spent, a request for 6 is refused and nothing is written.
            if (Sheet.FreePoints(who, account.Level, Store.Get(db, r.AccountId, who)) < amount)
                return null;
            Store.Add(db, r.AccountId, who, attr, amount);
            return Reply(db, r.AccountId, who);
        });
        if (reply is null)
        {
            r.Notice("可用属性点不足");
            return;
        }
        // The remembered view moves only after a successful spend, to match the sheet about to be
        // sent.
        _views[r.AccountId] = who;
        r.Reply(reply);
        r.Notice("加点成功");
    }

    private void Reset(Request r)
    {
        if (r.Integer(0) is not ({ } who and (Character or Pet)))
        {
            r.Notice(Notices.Malformed);
            return;
        }
        var w = (int)who;
        var reply = database.Run(db =>
        {
            // Must come before Reply, which reads the points again and so shows them all as free.
            Store.Reset(db, r.AccountId, w);
            return Reply(db, r.AccountId, w);
        });
        _views[r.AccountId] = w;
        r.Reply("chongzhi");
        r.Reply(reply);
    }

    private void GetBonus(Request r)
    {
        if (Bonus(r) is not { } kind)
            return;
        r.Reply(BonusMessage(database.Run(db => Store.Raised(db, r.AccountId, kind))));
    }

    // Bonus 0 costs gold, bonus 1 strengthening stones; both dearer with every raise.
    private void RaiseBonus(Request r)
    {
        if (Bonus(r) is not { } kind)
            return;
        var tell = new List<string>();
        var (raised, refusal) = database.Run(db =>
        {
            var g = grants.In(db, r.AccountId, tell);
            var now = Store.Raised(db, r.AccountId, kind);
            // Checked before any payment, so a full bonus costs nothing. At the cap, one bonus
            // gives 100 * 0.5 = 50 percent.
            if (now >= MaxRaises)
                return (now, "加成已经满了");
            if (kind == 0)
            {
                // The first raise costs 200 gold, the hundredth 200 * 100 = 20,000.
                var price = 200 * (now + 1);
                if (!g.Gold(-price))
                    return (now, $"金币不够,提升需要{Wire.Int(price)}金币");
            }
            else
            {
                // One stone for the first raise, 100 for the last; the cap above keeps now below
                // 100, so the cast loses nothing.
                var stones = (int)now + 1;
                if (g.TakeItems(StoneWid, stones) is null)
                    return (now, $"强化石不够,提升需要{Wire.Int(stones)}个");
            }
            // Reached only once the gold or stones are taken, as each failed payment returns
            // above.
            Store.Raise(db, r.AccountId, kind);
            return (now + 1, (string?)null);
        });
        // Messages gathered in tell while paying go out once the Run has returned, ahead of the
        // new raise count.
        foreach (var message in tell)
            r.Reply(message);
        if (refusal is not null)
        {
            r.Notice(refusal);
            return;
        }
        r.Reply(BonusMessage(raised));
        r.Notice("提升成功");
    }

    private static string BonusMessage(long raised) => "get_add_sanwei|" + Wire.Int(raised);

    /// <summary>
    /// Gives null without a notice, leaving the wording to AddPoints, whereas Bonus below sends its
    /// own and its callers just return.
    /// </summary>
    private static int? Attribute(Request r, int index) => r.Integer(index) is { } a and >= 0 and <= 2 ? (int)a : null;

    private static int? Bonus(Request r)
    {
        if (r.Integer(0) is { } k and (0 or 1))
            return (int)k;
        r.Notice(Notices.Malformed);
        return null;
    }
}
