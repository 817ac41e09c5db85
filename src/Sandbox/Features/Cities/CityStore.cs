/*
 * Reads and writes city rows inside the caller's database scope, so several calls can share one
 * transaction. Queries select the same column list and turn rows into City records through Read.
 * Toll income is not written as time passes: Accrue works it out from the time since accrued_at
 * and stores the result when a caller asks.
 */
using Microsoft.Data.Sqlite;
using Sandbox.Storage;

namespace Sandbox.Features.Cities;

/// <summary>The cities table, shared by every player; each player founds one city.</summary>
internal sealed class CityStore
{
    /// <summary>
    /// Read picks these columns by position, so a change of order here must be made there too.
    /// </summary>
    private const string Columns = "id, area, sub, name, owner_id, level, bonus1, bonus2, bonus3, toll, waiting, accrued_at";

    public List<City> In(DbScope db, int area, int sub) =>
        db.Query($"SELECT {Columns} FROM cities WHERE area = $a AND sub = $s ORDER BY id;", Read, ("$a", area), ("$s", sub));

    public City? Find(DbScope db, long id) =>
        db.Query($"SELECT {Columns} FROM cities WHERE id = $id;", Read, ("$id", id)).FirstOrDefault();

    public long Owned(DbScope db, long accountId) => db.Count("SELECT COUNT(*) FROM cities WHERE owner_id = $o;", ("$o", accountId));

    public bool NameTaken(DbScope db, string name) => db.Count("SELECT COUNT(*) FROM cities WHERE name = $n;", ("$n", name)) > 0;

    public City Found(DbScope db, int area, int sub, string name, long ownerId, int[] bonuses, long now)
    {
        var id = db.Insert("""
            INSERT INTO cities (area, sub, name, owner_id, bonus1, bonus2, bonus3, accrued_at)
            VALUES ($a, $s, $n, $o, $b1, $b2, $b3, $t)
            """, ("$a", area), ("$s", sub), ("$n", name), ("$o", ownerId), ("$b1", bonuses[0]), ("$b2", bonuses[1]), ("$b3", bonuses[2]), ("$t", now));
        // Read back rather than built here, so the record carries the level, toll and waiting
        // defaults set by the table.
        return Find(db, id)!;
    }

    /// <summary>Brings the tolls waiting up to <paramref name="now"/>; the city as it is then.</summary>
    public City Accrue(DbScope db, City city, long now)
    {
        var waiting = CityRules.Accrued(city, now);
        // Moves on by whole minutes only, so the remainder counts next time: from 1000 to 1150 is
        // two minutes, giving 1120 and leaving 30 seconds.
        var at = city.AccruedAt + Math.Max(0, (now - city.AccruedAt) / 60) * 60;
        db.Execute("UPDATE cities SET waiting = $w, accrued_at = $t WHERE id = $id;", ("$w", waiting), ("$t", at), ("$id", city.Id));
        return city with { Waiting = waiting, AccruedAt = at };
    }

    public void SetToll(DbScope db, long id, int toll) => db.Execute("UPDATE cities SET toll = $t WHERE id = $id;", ("$t", toll), ("$id", id));

    /// <summary>
    /// Overwrites the amount and leaves accrued_at alone, so callers run Accrue first and base the
    /// new value on its result.
    /// </summary>
    public void SetWaiting(DbScope db, long id, long waiting) =>
        db.Execute("UPDATE cities SET waiting = $w WHERE id = $id;", ("$w", waiting), ("$id", id));

    public void SetBonuses(DbScope db, long id, int[] b) =>
        db.Execute("UPDATE cities SET bonus1 = $b1, bonus2 = $b2, bonus3 = $b3 WHERE id = $id;", ("$b1", b[0]), ("$b2", b[1]), ("$b3", b[2]), ("$id", id));

    public void SetLevel(DbScope db, long id, int level) =>
        db.Execute("UPDATE cities SET level = $l WHERE id = $id;", ("$l", level), ("$id", id));

    private static City Read(SqliteDataReader r) => new(
        r.GetInt64(0), r.GetInt32(1), r.GetInt32(2), r.GetString(3), r.GetInt64(4), r.GetInt32(5),
        [r.GetInt32(6), r.GetInt32(7), r.GetInt32(8)], r.GetInt32(9), r.GetInt64(10), r.GetInt64(11));
}
