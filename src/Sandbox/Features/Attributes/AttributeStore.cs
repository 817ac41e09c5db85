/*
 * Stores what players have put into attributes: points spent per wearer in shuxing, and the number
 * of raises per bonus in sanwei. Rows appear with the first spend or raise, and a missing row
 * reads as zero. Limits and prices are left to the caller.
 */
using Sandbox.Storage;

namespace Sandbox.Features.Attributes;

/// <summary>Points spent on strength, agility and intelligence, in that order.</summary>
internal readonly record struct Points(long Liliang, long Shenfa, long Zhihui)
{
    public long Total => Liliang + Shenfa + Zhihui;

    /// <summary>
    /// Anything but 0 or 1 reads as Zhihui, so callers keep attr within 0 to 2.
    /// </summary>
    public long this[int attr] => attr switch { 0 => Liliang, 1 => Shenfa, _ => Zhihui };
}

/// <summary>The shuxing and sanwei tables.</summary>
internal sealed class AttributeStore
{
    /// <summary>
    /// Indexed by attr, in the same order as the fields of Points.
    /// </summary>
    private static readonly string[] Columns = ["liliang", "shenfa", "zhihui"];

    /// <summary>
    /// With no row, FirstOrDefault gives the default struct, three zeros.
    /// </summary>
    public Points Get(DbScope db, long accountId, int who) =>
        db.Query("SELECT liliang, shenfa, zhihui FROM shuxing WHERE account_id = $a AND who = $w;",
            r => new Points(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2)), ("$a", accountId), ("$w", who))
            .FirstOrDefault();

    public void Add(DbScope db, long accountId, int who, int attr, long amount)
    {
        // The column comes from the fixed table above, never from the request.
        var column = Columns[attr];
        db.Execute($"INSERT INTO shuxing (account_id, who, {column}) VALUES ($a, $w, $n) " +
            $"ON CONFLICT (account_id, who) DO UPDATE SET {column} = {column} + $n;",
            ("$a", accountId), ("$w", who), ("$n", amount));
    }

    /// <summary>
    /// Deleting the row refunds everything, since free points are worked out as earned minus spent.
    /// </summary>
    public void Reset(DbScope db, long accountId, int who) =>
        db.Execute("DELETE FROM shuxing WHERE account_id = $a AND who = $w;", ("$a", accountId), ("$w", who));

    public long Raised(DbScope db, long accountId, int kind) =>
        db.Query("SELECT raised FROM sanwei WHERE account_id = $a AND kind = $k;", r => r.GetInt64(0), ("$a", accountId), ("$k", kind))
            .FirstOrDefault();

    public void Raise(DbScope db, long accountId, int kind) =>
        db.Execute("INSERT INTO sanwei (account_id, kind, raised) VALUES ($a, $k, 1) " +
            "ON CONFLICT (account_id, kind) DO UPDATE SET raised = raised + 1;", ("$a", accountId), ("$k", kind));
}
