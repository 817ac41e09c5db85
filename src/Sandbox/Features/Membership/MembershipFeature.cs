using Sandbox.Core;
using Sandbox.Features.Grants;
using Sandbox.Storage;

namespace Sandbox.Features.Membership;

/// <summary>
/// Membership and realm time, both counted in minutes left. Membership comes with achievements
/// and lets a player claim an ad's reward without the video; realm time is bought with gold.
/// </summary>
internal sealed class MembershipFeature(Database database, SandboxOptions options, MembershipStore store, GrantService grants) : IFeature
{
    /// <summary>Gold for one minute of realm time.</summary>
    public const long RealmMinutePrice = 10;

    public const long MaxRealmPurchase = 100_000;

    internal const string BadAmount = "购买数量在1到100000之间";
    internal const string TooLittleGold = "金币不足";

    internal static string Bought(long minutes) => "购买了" + Wire.Int(minutes) + "分钟界域时间,花费" + Wire.Int(minutes * RealmMinutePrice) + "金币";

    public string Name => "membership";

    public IReadOnlyList<string> SchemaSteps => MembershipSchema.Steps;

    public void Register(Dispatcher dispatcher)
    {
        dispatcher.Register("get_huiyuan", 0, r => r.Reply("get_huiyuan|" + Wire.Int(Minutes(r, m => m.MemberUntil))));
        dispatcher.Register("get_jieyu", 0, r => r.Reply(RealmMessage(r)));
        dispatcher.Register("goumai_jieyu", 1, Buy);
    }

    private long Now => options.Time.GetUtcNow().ToUnixTimeSeconds();

    private long Minutes(Request r, Func<(long MemberUntil, long RealmUntil, long RealmBought), long> until)
    {
        var now = Now;
        return MembershipStore.MinutesLeft(until(database.Run(db => store.Find(db, r.AccountId))), now);
    }

    private string RealmMessage(Request r) => "get_jieyu|" + Wire.Int(Minutes(r, m => m.RealmUntil));

    // There is no reply of its own: the new time follows as "get_jieyu", after the gold.
    private void Buy(Request r)
    {
        if (r.Integer(0) is not { } minutes || minutes < 1 || minutes > MaxRealmPurchase)
        {
            r.Notice(BadAmount);
            return;
        }
        var now = Now;
        var paid = grants.Give(r.Connection, r.AccountId, g =>
        {
            if (!g.Gold(-minutes * RealmMinutePrice)) return false;
            store.AddRealm(g.Scope, r.AccountId, minutes, now);
            return true;
        });
        if (!paid)
        {
            r.Notice(TooLittleGold + ",需要" + Wire.Int(minutes * RealmMinutePrice));
            return;
        }
        r.Reply(RealmMessage(r));
        // The panel shows no price: the player is told what the time cost.
        r.Notice(Bought(minutes));
    }
}
