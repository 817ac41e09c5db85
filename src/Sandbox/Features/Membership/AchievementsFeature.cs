/*
 * Answers a request for an achievement tab and pays out whatever has been reached there.
 * GetChengjiu gathers the counts once, then walks the tab's entries inside one grant, where Claim
 * records and pays each reached entry. The reply and the notices about new rewards go out after
 * the grant is finished.
 */
using Sandbox.Core;
using Sandbox.Features.Accounts;
using Sandbox.Features.Ads;
using Sandbox.Features.Cities;
using Sandbox.Features.Equipment;
using Sandbox.Features.Grants;
using Sandbox.Features.Mines;
using Sandbox.Storage;

namespace Sandbox.Features.Membership;

/// <summary>
/// Twelve achievements in each of two tabs, counted from what the other features keep. Asking for
/// a tab claims the reward of each achievement reached there, once; each entry reads name,
/// progress and reward.
/// </summary>
internal sealed class AchievementsFeature(
    SandboxOptions options, AccountStore accounts, EquipmentStore equipment, MineStore mines, CityStore cities,
    AdStore ads, MembershipStore membership, GrantService grants) : IFeature
{
    internal const string NoSuchTab = "没有这一页成就";

    public string Name => "achievements";

    public IReadOnlyList<string> SchemaSteps => MembershipSchema.AchievementSteps;

    public void Register(Dispatcher dispatcher) => dispatcher.Register("get_chengjiu", 1, GetChengjiu);

    private void GetChengjiu(Request r)
    {
        // Tabs are numbered from 0; a missing or non-integer argument is refused like one out of
        // range.
        if (r.Integer(0) is not { } tab || tab < 0 || tab >= Achievements.Tabs.Length)
        {
            r.Notice(NoSuchTab);
            return;
        }
        var now = options.Time.GetUtcNow().ToUnixTimeSeconds();
        var claimed = new List<Achievement>();
        var entries = grants.Give(r.Connection, r.AccountId, g =>
        {
            // Taken once before any claim, so rewards given in this pass do not change the counts
            // being compared.
            var stats = StatsOf(g.Scope, r.AccountId);
            return Achievements.Tabs[tab].Select(a =>
            {
                var count = a.Count(stats);
                // Claim runs only for reached entries, and only a first claim adds to the list
                // that produces notices.
                if (count >= a.Target && Claim(g, r.AccountId, a, now)) claimed.Add(a);
                // Progress is capped at the target: 37 battles read 10/10 for the target of 10 and
                // 37/100 for the next. A reached entry can be shown as claimed because Claim has
                // just run for it.
                return a.Name + "[" + Wire.Int(Math.Min(count, a.Target)) + "/" + Wire.Int(a.Target) + "["
                    + (count >= a.Target ? "已领取" : a.RewardText);
            }).ToList();
        });
        r.Reply(string.Join('|', ["get_chengjiu", .. entries]));
        foreach (var a in claimed) r.Notice("达成成就:" + a.Name + ",获得" + a.RewardText);
    }

    // True when the reward is given now; false when it was given before.
    private bool Claim(Grant g, long accountId, Achievement a, long now)
    {
        var db = g.Scope;
        // The table's key is account and achievement together, so a repeated insert is ignored and
        // changes 0 rows. That row count is what keeps a reward from being paid twice.
        var fresh = db.Execute("INSERT OR IGNORE INTO achievements (account_id, key) VALUES ($a, $k);", ("$a", accountId), ("$k", a.Key)) > 0;
        if (!fresh) return false;
        if (a.Gold > 0) g.Gold(a.Gold);
        // Days are passed on as seconds, so 7 days become 604800.
        if (a.MemberDays > 0) membership.AddMembership(db, accountId, a.MemberDays * 86400L, now);
        return true;
    }

    private Stats StatsOf(DbScope db, long accountId)
    {
        // Without an account row the player counts as level 1 with no battles.
        var account = accounts.Find(db, accountId);
        return new Stats(account?.Level ?? 1, account?.Battles ?? 0, equipment.Count(db, accountId), mines.Harvested(db, accountId),
            cities.Owned(db, accountId), ads.Total(db, accountId), membership.Find(db, accountId).RealmBought);
    }
}
