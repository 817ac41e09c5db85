using Microsoft.Data.Sqlite;

namespace Sandbox.Storage;

/// <summary>
/// Commands kept prepared between transactions, one per statement text: compiling the SQL again
/// for every request and every fight was much of the time spent under the database's lock. Used
/// only under that lock. A statement in use is taken out, so a nested use of the same text gets
/// its own command.
/// </summary>
internal sealed class StatementCache(SqliteConnection connection) : IDisposable
{
    // Statement texts are the features' own, so a few dozen; the bound guards against a text
    // that ever varies.
    private const int MaxKept = 512;
    private readonly Dictionary<string, SqliteCommand> _idle = new(StringComparer.Ordinal);

    public SqliteCommand Rent(string sql, SqliteTransaction transaction)
    {
        if (!_idle.Remove(sql, out var command))
        {
            command = connection.CreateCommand();
            command.CommandText = sql;
        }
        command.Transaction = transaction;
        command.Parameters.Clear();
        return command;
    }

    public void Return(SqliteCommand command)
    {
        command.Transaction = null;
        if (_idle.Count >= MaxKept || !_idle.TryAdd(command.CommandText, command))
            command.Dispose();
    }

    public void Dispose()
    {
        foreach (var command in _idle.Values)
            command.Dispose();
        _idle.Clear();
    }
}
