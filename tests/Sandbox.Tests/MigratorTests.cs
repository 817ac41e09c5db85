/*
 * Checks how Migrator.Run brings a database up to date when each feature has its own ordered list
 * of SQL steps. Every test runs it against a fresh in-memory database, then reads back the tables
 * that exist and the version kept for each feature in schema_versions. The steps are plain CREATE
 * TABLE statements, so running one twice fails by itself.
 */
using Microsoft.Data.Sqlite;
using Sandbox.Storage;

namespace Sandbox.Tests;

public sealed class MigratorTests : IDisposable
{
    /// <summary>
    /// An in-memory database lasts only while its connection is open. The constructor opens it,
    /// everything in a test shares it, and Dispose ends it; xUnit builds a new instance for each
    /// test, so no tables carry over.
    /// </summary>
    private readonly SqliteConnection _db = new("Data Source=:memory:");

    public MigratorTests() => _db.Open();

    [Fact]
    public void Each_feature_runs_only_its_own_missing_steps()
    {
        Migrator.Run(_db, [new("alpha", ["CREATE TABLE a1 (x);", "CREATE TABLE a2 (x);"]), new("beta", ["CREATE TABLE b1 (x);"])]);
        // Two branches each append a step to their own feature: no clash, and nothing re-runs
        // (a re-run CREATE TABLE would throw).
        Migrator.Run(_db, [new("alpha", ["CREATE TABLE a1 (x);", "CREATE TABLE a2 (x);", "CREATE TABLE a3 (x);"]),
            new("beta", ["CREATE TABLE b1 (x);", "CREATE TABLE b2 (x);"]), new("gamma", [])]);
        // Beta is left out of this run, yet its version must stay at 2.
        Migrator.Run(_db, [new("alpha", ["CREATE TABLE a1 (x);", "CREATE TABLE a2 (x);", "CREATE TABLE a3 (x);"])]);

        Assert.Equal(["a1", "a2", "a3", "b1", "b2"], Tables().Where(t => t != "schema_versions"));
        // Gamma has no steps, so it gets no row.
        Assert.Equal(["alpha=3", "beta=2"], Versions());
        Assert.Equal(1L, Scalar("PRAGMA user_version;"));
    }

    [Fact]
    public void A_failing_step_leaves_its_feature_at_the_step_before()
    {
        // The second step creates a2 before it fails. That a2 is missing afterwards shows that a
        // step is undone as a whole, while a1 from the finished step stays.
        var steps = new[] { "CREATE TABLE a1 (x);", "CREATE TABLE a2 (x); INSERT INTO missing VALUES (1);" };

        Assert.Throws<SqliteException>(() => Migrator.Run(_db, [new("alpha", steps)]));

        Assert.Equal(["a1", "schema_versions"], Tables());
        Assert.Equal(["alpha=1"], Versions());
    }

    /// <summary>
    /// A file can be ahead in two ways: one feature's version exceeds its number of steps, or
    /// user_version exceeds 1.
    /// </summary>
    [Theory]
    [InlineData("UPDATE schema_versions SET version = 2 WHERE feature = 'alpha';")]
    [InlineData("PRAGMA user_version = 2;")]
    public void A_file_of_a_newer_sandbox_is_refused(string newer)
    {
        Migrator.Run(_db, [new("alpha", ["CREATE TABLE a1 (x);"])]);
        Execute(newer);

        var e = Assert.Throws<InvalidOperationException>(() => Migrator.Run(_db, [new("alpha", ["CREATE TABLE a1 (x);"])]));
        Assert.Contains("newer sandbox", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_first_generation_file_counts_its_one_step_as_the_first_of_accounts_equipment_and_bag()
    {
        // The old layout has user_version 1 and no schema_versions table. Its tables already
        // exist, so running the first steps again would throw; only the second accounts step may
        // run.
        Execute("CREATE TABLE accounts (id INTEGER PRIMARY KEY); CREATE TABLE wuqi (id); CREATE TABLE wupin (id); PRAGMA user_version = 1;");

        Migrator.Run(_db, [new("accounts", ["CREATE TABLE accounts (id);", "CREATE TABLE account_extra (x);"]),
            new("equipment", ["CREATE TABLE wuqi (id);"]), new("bag", ["CREATE TABLE wupin (id);"]), new("battle", [])]);

        Assert.Equal(["account_extra", "accounts", "schema_versions", "wupin", "wuqi"], Tables());
        Assert.Equal(["accounts=2", "bag=1", "equipment=1"], Versions());
    }

    public void Dispose() => _db.Dispose();

    private List<string> Tables() => Strings("SELECT name FROM sqlite_master WHERE type = 'table' ORDER BY name;");

    /// <summary>
    /// Joins name and number into one text, such as alpha=3, so that a single column can be read
    /// and compared.
    /// </summary>
    private List<string> Versions() => Strings("SELECT feature || '=' || version FROM schema_versions ORDER BY feature;");

    private List<string> Strings(string sql)
    {
        using var command = _db.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read())
            rows.Add(reader.GetString(0));
        return rows;
    }

    private object? Scalar(string sql)
    {
        using var command = _db.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private void Execute(string sql)
    {
        using var command = _db.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
