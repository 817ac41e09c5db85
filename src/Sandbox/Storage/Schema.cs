/*
 * Brings a SQLite database up to the table layout this program expects. Migrate reads the version
 * stored in the file, refuses one higher than it knows, then runs the missing steps in order, each
 * in its own transaction together with the new version number. A failure part way therefore leaves
 * the file at the last step that finished, and the next Migrate goes on from there.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Sandbox.Storage;

/// <summary>
/// The schema, as a list of steps. PRAGMA user_version records how many have run; a new step is
/// appended, never edited, so an old database file upgrades in place.
/// </summary>
internal static class Schema
{
    /// <summary>
    /// The index is the version a step starts from: Steps[0] takes a file from 0 to 1. Reordering
    /// or removing entries would make stored versions point at the wrong step.
    /// </summary>
    private static readonly string[] Steps =
    [
        """
        CREATE TABLE accounts (
            id            INTEGER PRIMARY KEY,
            zhanghao      TEXT    NOT NULL UNIQUE,
            display_name  TEXT    NOT NULL,
            pw_salt       BLOB    NOT NULL,
            pw_hash       BLOB    NOT NULL,
            pw_iterations INTEGER NOT NULL,
            level         INTEGER NOT NULL DEFAULT 1,
            exp           INTEGER NOT NULL DEFAULT 0,
            gold          INTEGER NOT NULL DEFAULT 0,
            battles       INTEGER NOT NULL DEFAULT 0
        );
        CREATE TABLE wuqi (
            id         INTEGER PRIMARY KEY,
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            level      INTEGER NOT NULL,
            suo        INTEGER NOT NULL DEFAULT 0,
            shiyong    INTEGER NOT NULL DEFAULT 0,
            pz         INTEGER NOT NULL,
            wid        INTEGER NOT NULL,
            bangding   INTEGER NOT NULL DEFAULT 0,
            qianghua   INTEGER NOT NULL DEFAULT 0,
            bianyi     INTEGER NOT NULL DEFAULT 0,
            wuxing     TEXT    NOT NULL DEFAULT ''
        );
        CREATE INDEX wuqi_account ON wuqi(account_id);
        CREATE TABLE wupin (
            id         INTEGER PRIMARY KEY,
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            wid        INTEGER NOT NULL,
            count      INTEGER NOT NULL,
            bangding   INTEGER NOT NULL DEFAULT 0,
            jcount     INTEGER NOT NULL DEFAULT 0,
            jiage      INTEGER NOT NULL DEFAULT 0,
            UNIQUE (account_id, wid, bangding)
        );
        """,
    ];

    public static int Version => Steps.Length;

    public static void Migrate(SqliteConnection connection)
    {
        var current = ReadVersion(connection);
        if (current > Steps.Length)
            throw new InvalidOperationException($"the database is of a newer sandbox (schema {current}, this one knows {Steps.Length})");
        // A new file reads 0 and runs everything; a file already at Steps.Length skips the loop,
        // so calling this again changes nothing.
        for (var step = current; step < Steps.Length; step++)
        {
            using var transaction = connection.BeginTransaction();
            using (var command = connection.CreateCommand())
            {
                // Microsoft.Data.Sqlite refuses to run a command whose transaction is not the one
                // open on its connection.
                command.Transaction = transaction;
                // user_version takes no parameter; the value is our own step number.
                command.CommandText = Steps[step] + $"\nPRAGMA user_version = {(step + 1).ToString(CultureInfo.InvariantCulture)};";
                command.ExecuteNonQuery();
            }
            // If the step throws before this, disposing the transaction rolls back both its tables
            // and its version number.
            transaction.Commit();
        }
    }

    private static int ReadVersion(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA user_version;";
        // SQLite hands the value back as a long, and 0 when it was never set.
        return Convert.ToInt32(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }
}
