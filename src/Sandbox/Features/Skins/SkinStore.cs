/*
 * Loads and saves skins as rows of pifu, with each attribute's entries kept as one text that
 * Skin.Join writes and Skin.Split reads. Statements on existing rows filter by account as well as
 * id, so a skin of another player is neither found nor changed. Update writes the whole skin, so
 * callers pass a copy of one they have read.
 */
using Microsoft.Data.Sqlite;
using Sandbox.Storage;

namespace Sandbox.Features.Skins;

/// <summary>The pifu table.</summary>
internal sealed class SkinStore
{
    private const string Columns = "id, pname, shiyong, sudu, xueliang, gongji, fashang, fangyu, tries";

    public List<Skin> List(DbScope db, long accountId) =>
        db.Query($"SELECT {Columns} FROM pifu WHERE account_id = $a ORDER BY id;", Read, ("$a", accountId));

    public Skin? Find(DbScope db, long accountId, long id) =>
        db.Query($"SELECT {Columns} FROM pifu WHERE account_id = $a AND id = $id;", Read, ("$a", accountId), ("$id", id)).FirstOrDefault();

    /// <summary>
    /// The row starts unworn and with 0 tries; SkinsFeature.Make needs its id to seed the roll,
    /// then stores the entries through Update.
    /// </summary>
    public long Add(DbScope db, long accountId, string pname) =>
        db.Insert("INSERT INTO pifu (account_id, pname) VALUES ($a, $n)", ("$a", accountId), ("$n", pname));

    /// <summary>Writes the name, wearer, entries and tries of a skin the player owns.</summary>
    public void Update(DbScope db, long accountId, Skin s) => db.Execute(
        "UPDATE pifu SET pname = $n, shiyong = $w, sudu = $e0, xueliang = $e1, gongji = $e2, fashang = $e3, fangyu = $e4, tries = $t " +
        "WHERE account_id = $a AND id = $id;",
        ("$n", s.Pname), ("$w", s.Shiyong), ("$e0", Skin.Join(s.Entries[0])), ("$e1", Skin.Join(s.Entries[1])),
        ("$e2", Skin.Join(s.Entries[2])), ("$e3", Skin.Join(s.Entries[3])), ("$e4", Skin.Join(s.Entries[4])), ("$t", s.Tries),
        ("$a", accountId), ("$id", s.Id));

    /// <summary>Takes the skin off whoever of the player's wore <paramref name="shiyong"/>.</summary>
    public void TakeOff(DbScope db, long accountId, int shiyong) =>
        db.Execute("UPDATE pifu SET shiyong = 0 WHERE account_id = $a AND shiyong = $w;", ("$a", accountId), ("$w", shiyong));

    public void Remove(DbScope db, long accountId, long id) =>
        db.Execute("DELETE FROM pifu WHERE account_id = $a AND id = $id;", ("$a", accountId), ("$id", id));

    /// <summary>
    /// Columns 3 to 7 become Entries 0 to 4, the order Update writes them in; a stored "12]7" gives
    /// the entries 12 and 7, worth 19.
    /// </summary>
    private static Skin Read(SqliteDataReader r) => new(
        r.GetInt64(0), r.GetString(1), r.GetInt32(2),
        [Skin.Split(r.GetString(3)), Skin.Split(r.GetString(4)), Skin.Split(r.GetString(5)), Skin.Split(r.GetString(6)), Skin.Split(r.GetString(7))],
        r.GetInt64(8));
}
