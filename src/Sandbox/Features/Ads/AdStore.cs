using Sandbox.Storage;

namespace Sandbox.Features.Ads;

/// <summary>How many ad rewards each player claimed today, and in all.</summary>
internal sealed class AdStore
{
    /// <summary>Rewards claimed on <paramref name="day"/>; an earlier day's count no longer counts.</summary>
    public int UsedOn(DbScope db, long accountId, long day) =>
        db.Query("SELECT day, used FROM ad_views WHERE account_id = $a;", r => r.GetInt64(0) == day ? r.GetInt32(1) : 0, ("$a", accountId))
            .FirstOrDefault();

    public long Total(DbScope db, long accountId) =>
        db.Count("SELECT COALESCE(MAX(total), 0) FROM ad_views WHERE account_id = $a;", ("$a", accountId));

    public void Count(DbScope db, long accountId, long day) => db.Execute("""
        INSERT INTO ad_views (account_id, day, used, total) VALUES ($a, $d, 1, 1)
        ON CONFLICT (account_id) DO UPDATE SET
            used = CASE WHEN day = $d THEN used + 1 ELSE 1 END, day = $d, total = total + 1;
        """, ("$a", accountId), ("$d", day));
}
