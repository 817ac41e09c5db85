using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Sandbox.Storage;

/// <summary>
/// The one SQLite connection, used under a lock. Every unit of work is a transaction that commits
/// before anything about it is sent, so what a player was told survives a disconnect or a crash.
/// The work done inside is small (a few rows), so one writer at a time keeps up with hundreds of
/// players; password hashing, the slow part of a login, is done outside.
/// </summary>
internal sealed class Database : IDisposable
{
    private readonly SqliteConnection _connection;
    private readonly StatementCache _statements;
    private readonly Lock _gate = new();

    // Requests waiting for the lock or holding it. The lock is not fair: a stream of fights, each
    // one taking it as the last lets go, would get in ahead of a request whose thread is only
    // being woken, most of all on a busy machine. A fight lets them go first for this long at
    // most, spinning: a sleep or a yield could lose a whole time slice on a busy machine, and a
    // burst of fights that each waited long would hold up the feeds.
    private static readonly long MaxYieldTicks = Stopwatch.Frequency / 1000;
    private int _requests;

    private Database(SqliteConnection connection)
    {
        _connection = connection;
        _statements = new StatementCache(connection);
    }

    public static Database Open(string path)
    {
        var inMemory = path == SandboxOptions.MemoryDatabase;
        if (!inMemory)
            PrepareFile(path);
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = inMemory ? SqliteOpenMode.Memory : SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            Pragma(connection, "PRAGMA foreign_keys = ON;");
            if (!inMemory)
            {
                Pragma(connection, "PRAGMA journal_mode = WAL;");
                Pragma(connection, "PRAGMA synchronous = NORMAL;");
            }
            return new Database(connection);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Runs each feature's missing schema steps; once, before the first request.</summary>
    public void Migrate(IEnumerable<FeatureSchema> schemas)
    {
        lock (_gate)
            Migrator.Run(_connection, schemas);
    }

    // Players' accounts and password hashes: the folder and the file are the user's alone, like
    // the client's credential key. SQLite gives its journal files the mode of the database file.
    private static void PrepareFile(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (OperatingSystem.IsWindows())
        {
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            return;
        }
        const UnixFileMode userOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
            Directory.CreateDirectory(folder, userOnly | UnixFileMode.UserExecute);
        if (!File.Exists(path))
        {
            try
            {
                using var created = new FileStream(path, new FileStreamOptions
                {
                    Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = userOnly,
                });
            }
            catch (IOException) when (File.Exists(path))
            {
                // Made by another process meanwhile: tightened below like any existing file.
            }
        }
        if ((File.GetUnixFileMode(path) & ~userOnly) != 0)
            File.SetUnixFileMode(path, File.GetUnixFileMode(path) & userOnly);
    }

    public T Run<T>(Func<DbScope, T> work)
    {
        Interlocked.Increment(ref _requests);
        try
        {
            return Locked(work);
        }
        finally
        {
            Interlocked.Decrement(ref _requests);
        }
    }

    /// <summary>
    /// Work no player is waiting on (a battle feed's next fight): lets the requests that wait for
    /// the lock go first, for at most <see cref="MaxYieldTicks"/>, then runs like <see cref="Run{T}"/>.
    /// </summary>
    public T RunBehindRequests<T>(Func<DbScope, T> work)
    {
        var since = Stopwatch.GetTimestamp();
        while (Volatile.Read(ref _requests) > 0 && Stopwatch.GetTimestamp() - since < MaxYieldTicks)
            Thread.SpinWait(20);
        return Locked(work);
    }

    private T Locked<T>(Func<DbScope, T> work)
    {
        lock (_gate)
        {
            using var transaction = _connection.BeginTransaction();
            var result = work(new DbScope(_statements, transaction));
            transaction.Commit();
            return result;
        }
    }

    public void Run(Action<DbScope> work) => Run(scope =>
    {
        work(scope);
        return 0;
    });

    public void Dispose()
    {
        lock (_gate)
        {
            _statements.Dispose();
            _connection.Dispose();
        }
    }

    private static void Pragma(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}

/// <summary>Commands inside the current transaction. Values always travel as parameters.</summary>
internal readonly struct DbScope(StatementCache statements, SqliteTransaction transaction)
{
    public int Execute(string sql, params ReadOnlySpan<(string Name, object? Value)> parameters)
    {
        var command = Command(sql, parameters);
        try
        {
            return command.ExecuteNonQuery();
        }
        finally
        {
            statements.Return(command);
        }
    }

    public long Insert(string sql, params ReadOnlySpan<(string Name, object? Value)> parameters) =>
        Convert.ToInt64(Scalar(sql + " RETURNING id;", parameters), System.Globalization.CultureInfo.InvariantCulture);

    public long Count(string sql, params ReadOnlySpan<(string Name, object? Value)> parameters) =>
        Convert.ToInt64(Scalar(sql, parameters) ?? 0L, System.Globalization.CultureInfo.InvariantCulture);

    public List<T> Query<T>(string sql, Func<SqliteDataReader, T> read, params ReadOnlySpan<(string Name, object? Value)> parameters)
    {
        var command = Command(sql, parameters);
        try
        {
            using var reader = command.ExecuteReader();
            var rows = new List<T>();
            while (reader.Read())
                rows.Add(read(reader));
            return rows;
        }
        finally
        {
            statements.Return(command);
        }
    }

    private object? Scalar(string sql, ReadOnlySpan<(string Name, object? Value)> parameters)
    {
        var command = Command(sql, parameters);
        try
        {
            return command.ExecuteScalar();
        }
        finally
        {
            statements.Return(command);
        }
    }

    private SqliteCommand Command(string sql, ReadOnlySpan<(string Name, object? Value)> parameters)
    {
        var command = statements.Rent(sql, transaction);
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }
}
