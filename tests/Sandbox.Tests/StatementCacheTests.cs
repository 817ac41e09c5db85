/*
 * Tests that Database can run the same SQL text repeatedly with the right parameters, also when
 * calls are nested or a transaction has failed. Each test starts from an in-memory table holding
 * 1, 2 and 3.
 */
using Sandbox.Storage;

namespace Sandbox.Tests;

public sealed class StatementCacheTests : IDisposable
{
    private const string Select = "SELECT n FROM t WHERE n >= $min ORDER BY n";
    private readonly Database _database = Database.Open(SandboxOptions.MemoryDatabase);

    public StatementCacheTests() => _database.Run(db =>
    {
        db.Execute("CREATE TABLE t (id INTEGER PRIMARY KEY, n INTEGER NOT NULL)");
        foreach (var n in new[] { 1, 2, 3 })
            db.Execute("INSERT INTO t (n) VALUES ($n)", ("$n", n));
    });

    [Fact]
    public void A_kept_statement_binds_fresh_values_each_time_even_inside_its_own_read()
    {
        // The outer read visits 2 and 3, and the inner one counts the rows from each upward: 2 and
        // 3 make two, 3 alone makes one.
        var nested = _database.Run(db => db.Query(Select, r => db.Query(Select, inner => inner.GetInt64(0), ("$min", r.GetInt64(0))).Count, ("$min", 2)));
        Assert.Equal([2, 1], nested);
        Assert.Equal([1L, 2L, 3L], _database.Run(db => db.Query(Select, r => r.GetInt64(0), ("$min", 0))));
    }

    [Fact]
    public void A_kept_statement_still_works_after_its_transaction_was_rolled_back()
    {
        Assert.Throws<InvalidOperationException>(() => _database.Run(db =>
        {
            db.Execute("INSERT INTO t (n) VALUES ($n)", ("$n", 9));
            throw new InvalidOperationException("work failed");
        }));
        _database.Run(db => db.Execute("INSERT INTO t (n) VALUES ($n)", ("$n", 4)));
        // Had the 9 survived the rollback, the result would be 4 and 9.
        Assert.Equal([4L], _database.Run(db => db.Query(Select, r => r.GetInt64(0), ("$min", 4))));
    }

    public void Dispose() => _database.Dispose();
}
