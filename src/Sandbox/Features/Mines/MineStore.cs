/*
 * Runs the SQL for mines and harvest counts inside the scope the caller passes in. Queries that
 * return mines share one column list, and Read turns each row into a Mine. Updates and deletes go
 * by mine id alone, without looking at keeper, ripeness or cooldown, so MinesFeature checks those
 * before it calls. A Mine is a snapshot: later writes show only after another read.
 */
using Microsoft.Data.Sqlite;
using Sandbox.Storage;

namespace Sandbox.Features.Mines;

/// <summary>The mines table, shared by every player, and the count of each player's harvests.</summary>
internal sealed class MineStore
{
    /// <summary>
    /// Read picks these up by position, so a change in their order or number has to be made there
    /// too.
    /// </summary>
    private const string Columns = "id, field, name, grade, finder_id, owner_id, ripe_at, cooldown_until";

    public List<Mine> InField(DbScope db, int field) =>
        db.Query($"SELECT {Columns} FROM mines WHERE field = $f ORDER BY id;", Read, ("$f", field));

    /// <summary>Mines nobody holds, in every field.</summary>
    public List<Mine> Unowned(DbScope db, int limit) =>
        db.Query($"SELECT {Columns} FROM mines WHERE owner_id IS NULL ORDER BY id LIMIT $n;", Read, ("$n", limit));

    public Mine? Find(DbScope db, long id) =>
        db.Query($"SELECT {Columns} FROM mines WHERE id = $id;", Read, ("$id", id)).FirstOrDefault();

    public long CountInField(DbScope db, int field) => db.Count("SELECT COUNT(*) FROM mines WHERE field = $f;", ("$f", field));

    public Mine Open(DbScope db, int field, string name, int grade, long finderId, long ripeAt)
    {
        var id = db.Insert("INSERT INTO mines (field, name, grade, finder_id, ripe_at) VALUES ($f, $n, $g, $a, $r)",
            ("$f", field), ("$n", name), ("$g", grade), ("$a", finderId), ("$r", ripeAt));
        // Read back because the insert leaves out owner_id and cooldown_until: the row starts with
        // no owner and a cooldown of 0.
        return Find(db, id)!;
    }

    /// <summary>
    /// Owner and cooldown stay as they were; only the grade and the ripening change.
    /// </summary>
    public void Survey(DbScope db, long id, int grade, long ripeAt) =>
        db.Execute("UPDATE mines SET grade = $g, ripe_at = $r WHERE id = $id;", ("$g", grade), ("$r", ripeAt), ("$id", id));

    public void SetCooldown(DbScope db, long id, long until) =>
        db.Execute("UPDATE mines SET cooldown_until = $u WHERE id = $id;", ("$u", until), ("$id", id));

    public void SetOwner(DbScope db, long id, long ownerId) =>
        db.Execute("UPDATE mines SET owner_id = $o WHERE id = $id;", ("$o", ownerId), ("$id", id));

    /// <summary>Takes a harvested mine off its field and counts the harvest.</summary>
    public void Harvest(DbScope db, long id, long accountId)
    {
        db.Execute("DELETE FROM mines WHERE id = $id;", ("$id", id));
        db.Execute("""
            INSERT INTO mine_harvests (account_id, harvested) VALUES ($a, 1)
            ON CONFLICT (account_id) DO UPDATE SET harvested = harvested + 1;
            """, ("$a", accountId));
    }

    /// <summary>
    /// MAX over no rows still yields one row holding NULL, which COALESCE turns into 0 for a player
    /// without a harvest.
    /// </summary>
    public long Harvested(DbScope db, long accountId) =>
        db.Count("SELECT COALESCE(MAX(harvested), 0) FROM mine_harvests WHERE account_id = $a;", ("$a", accountId));

    private static Mine Read(SqliteDataReader r) => new(
        r.GetInt64(0), r.GetInt32(1), r.GetString(2), r.GetInt32(3), r.GetInt64(4),
        r.IsDBNull(5) ? null : r.GetInt64(5), r.GetInt64(6), r.GetInt64(7));
}
