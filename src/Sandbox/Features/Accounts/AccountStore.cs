/*
 * Reads and writes player accounts as plain SQL on a DbScope the caller passes in, so several
 * calls can share one unit of work with other stores. Lookups select one shared column list and
 * turn each row into an immutable Account, a snapshot that later updates do not change. Writes
 * target single columns or groups by id; expected refusals such as a taken name or too little gold
 * come back as null or false.
 */
using Microsoft.Data.Sqlite;
using Sandbox.Storage;

namespace Sandbox.Features.Accounts;

internal sealed record Account(
    long Id, string Zhanghao, string DisplayName, PasswordHash Password, int Level, long Exp, long Gold, long Battles);

/// <summary>The accounts table: logins, and the counters of a player other features read and change.</summary>
internal sealed class AccountStore
{
    /// <summary>
    /// Read takes these by position, so a column added, removed or moved here needs the same change
    /// there.
    /// </summary>
    private const string Columns = "id, zhanghao, display_name, pw_salt, pw_hash, pw_iterations, level, exp, gold, battles";
    /// <summary>
    /// SQLite's primary result code for a failed constraint, which includes UNIQUE.
    /// </summary>
    private const int ConstraintViolation = 19;

    public Account? FindByName(DbScope db, string zhanghao) =>
        db.Query($"SELECT {Columns} FROM accounts WHERE zhanghao = $name;", Read, ("$name", zhanghao)).FirstOrDefault();

    public Account? Find(DbScope db, long id) =>
        db.Query($"SELECT {Columns} FROM accounts WHERE id = $id;", Read, ("$id", id)).FirstOrDefault();

    public bool NameTaken(DbScope db, string zhanghao) =>
        db.Count("SELECT COUNT(*) FROM accounts WHERE zhanghao = $name;", ("$name", zhanghao)) > 0;

    /// <summary>The new account's id, or null when the name is taken.</summary>
    public long? Create(DbScope db, string zhanghao, PasswordHash password)
    {
        if (NameTaken(db, zhanghao))
            return null;
        // The one $name value fills both columns, so a new player is shown under the login name
        // until SetDisplayName changes it. Level, exp, gold and battles are left to the table's
        // defaults.
        return db.Insert(
            "INSERT INTO accounts (zhanghao, display_name, pw_salt, pw_hash, pw_iterations) VALUES ($name, $name, $salt, $hash, $iter)",
            ("$name", zhanghao), ("$salt", password.Salt), ("$hash", password.Hash), ("$iter", password.Iterations));
    }

    public void SetDisplayName(DbScope db, long id, string displayName) =>
        db.Execute("UPDATE accounts SET display_name = $v WHERE id = $id;", ("$v", displayName), ("$id", id));

    /// <summary>
    /// Salt, hash and iteration count change in one statement, because a hash can be checked only
    /// with the salt and rounds it was made with.
    /// </summary>
    public void SetPassword(DbScope db, long id, PasswordHash password) =>
        db.Execute("UPDATE accounts SET pw_salt = $salt, pw_hash = $hash, pw_iterations = $iter WHERE id = $id;",
            ("$salt", password.Salt), ("$hash", password.Hash), ("$iter", password.Iterations), ("$id", id));

    /// <summary>False when another account already has the name.</summary>
    public bool Rename(DbScope db, long id, string zhanghao)
    {
        // Leaving out the account's own row lets a rename to the name it already has succeed.
        if (db.Count("SELECT COUNT(*) FROM accounts WHERE zhanghao = $name AND id <> $id;", ("$name", zhanghao), ("$id", id)) > 0)
            return false;
        try
        {
            db.Execute("UPDATE accounts SET zhanghao = $name WHERE id = $id;", ("$name", zhanghao), ("$id", id));
            return true;
        }
        catch (SqliteException e) when (e.SqliteErrorCode == ConstraintViolation)
        {
            // The UNIQUE constraint has the last word: if the update collides despite the count
            // above, the caller gets the same false as for a name found taken.
            return false;
        }
    }

    /// <summary>
    /// Stores absolute values, not increments, so the caller works out the new totals first; gold
    /// is left alone and goes through AddGold.
    /// </summary>
    public void SetProgress(DbScope db, long id, int level, long exp, long battles) =>
        db.Execute("UPDATE accounts SET level = $level, exp = $exp, battles = $battles WHERE id = $id;",
            ("$level", level), ("$exp", exp), ("$battles", battles), ("$id", id));

    /// <summary>Adds (or, negative, takes) gold; the new total, or null when there is not enough.</summary>
    public long? AddGold(DbScope db, long id, long amount) => db.Query(
        "UPDATE accounts SET gold = gold + $n WHERE id = $id AND gold + $n >= 0 RETURNING gold;",
        r => (long?)r.GetInt64(0), ("$n", amount), ("$id", id)).FirstOrDefault();

    /// <summary>Every account, for boards that rank them all.</summary>
    public List<Account> All(DbScope db) => db.Query($"SELECT {Columns} FROM accounts;", Read);

    /// <summary>
    /// Ordinals follow Columns: 3 to 5 form the password hash, 6 to 9 the counters.
    /// </summary>
    private static Account Read(SqliteDataReader r) => new(
        r.GetInt64(0), r.GetString(1), r.GetString(2),
        new PasswordHash((byte[])r[3], (byte[])r[4], r.GetInt32(5)),
        r.GetInt32(6), r.GetInt64(7), r.GetInt64(8), r.GetInt64(9));
}
