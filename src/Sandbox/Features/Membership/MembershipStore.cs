using Sandbox.Storage;

namespace Sandbox.Features.Membership;

/// <summary>Membership and realm time of each player, as the Unix second they run out.</summary>
internal sealed class MembershipStore
{
    public (long MemberUntil, long RealmUntil, long RealmBought) Find(DbScope db, long accountId) =>
        db.Query("SELECT member_until, realm_until, realm_bought FROM membership WHERE account_id = $a;",
            r => (r.GetInt64(0), r.GetInt64(1), r.GetInt64(2)), ("$a", accountId)).FirstOrDefault();

    public bool IsMember(DbScope db, long accountId, long now) => Find(db, accountId).MemberUntil > now;

    /// <summary>Adds membership from now, or from its end when it still runs.</summary>
    public void AddMembership(DbScope db, long accountId, long seconds, long now) => db.Execute("""
        INSERT INTO membership (account_id, member_until) VALUES ($a, $now + $s)
        ON CONFLICT (account_id) DO UPDATE SET member_until = max(member_until, $now) + $s;
        """, ("$a", accountId), ("$s", seconds), ("$now", now));

    /// <summary>Adds realm time the same way and counts the minutes bought.</summary>
    public void AddRealm(DbScope db, long accountId, long minutes, long now) => db.Execute("""
        INSERT INTO membership (account_id, realm_until, realm_bought) VALUES ($a, $now + 60 * $m, $m)
        ON CONFLICT (account_id) DO UPDATE SET realm_until = max(realm_until, $now) + 60 * $m, realm_bought = realm_bought + $m;
        """, ("$a", accountId), ("$m", minutes), ("$now", now));

    /// <summary>Whole minutes left until <paramref name="until"/>, counting a started one.</summary>
    public static long MinutesLeft(long until, long now) => until <= now ? 0 : (until - now + 59) / 60;
}
