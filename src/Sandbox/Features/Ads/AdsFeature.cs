using Sandbox.Core;
using Sandbox.Features.Accounts;
using Sandbox.Features.Grants;
using Sandbox.Features.Membership;
using Sandbox.Storage;

namespace Sandbox.Features.Ads;

/// <summary>
/// Rewarded videos: a player has a number of ad rewards a day, and each "ad_send" claims one:
/// gold by the player's level, never more often than the count allows. A member claims without a
/// video; the flag in "get_ggt" says which path the client takes. The count follows each claim.
/// </summary>
internal sealed class AdsFeature(Database database, SandboxOptions options, AccountStore accounts, MembershipStore membership, GrantService grants)
    : IFeature
{
    public const int ViewsPerDay = 10;

    internal const string NoneLeft = "今日广告次数已用完";

    public string Name => "ads";

    public IReadOnlyList<string> SchemaSteps => AdsSchema.Steps;

    public AdStore Store { get; } = new();

    public void Register(Dispatcher dispatcher)
    {
        dispatcher.Register("get_ggt", 0, r => r.Reply(database.Run(db => Count(db, r.AccountId))));
        dispatcher.Register("ad_send", 0, Claim);
    }

    /// <summary>Gold an ad brings a player of <paramref name="level"/>.</summary>
    public static long Reward(int level) => 50L * (level + 1);

    private long Now => options.Time.GetUtcNow().ToUnixTimeSeconds();

    private long Today => Now / 86400;

    // Views left, and −1 for a player who watches the video first, 1 for a member.
    private string Count(DbScope db, long accountId) =>
        "get_ggt|" + Wire.Int(ViewsPerDay - Store.UsedOn(db, accountId, Today)) + "|" + (membership.IsMember(db, accountId, Now) ? "1" : "-1");

    private void Claim(Request r)
    {
        var day = Today;
        var gold = grants.Give(r.Connection, r.AccountId, g =>
        {
            if (Store.UsedOn(g.Scope, r.AccountId, day) >= ViewsPerDay) return 0;
            var reward = Reward(accounts.Find(g.Scope, r.AccountId)?.Level ?? 1);
            Store.Count(g.Scope, r.AccountId, day);
            g.Gold(reward);
            return reward;
        });
        if (gold == 0) r.Notice(NoneLeft);
        else r.Notice("广告奖励:金币+" + Wire.Int(gold));
        r.Reply(database.Run(db => Count(db, r.AccountId)));
    }
}
