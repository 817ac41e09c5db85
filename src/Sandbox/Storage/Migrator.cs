using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Sandbox.Storage;

/// <summary>One feature's schema: its steps in order, versioned under the feature's name.</summary>
internal sealed record FeatureSchema(string Feature, IReadOnlyList<string> Steps);

/// <summary>
/// Brings every feature's tables up to date. Each feature's version is its row in
/// schema_versions, so two features adding steps at the same time never collide; a step, once
/// shipped, is never edited, only followed by new ones. Each step runs in its own transaction
/// together with the bump of its feature's version.
/// </summary>
internal static class Migrator
{
    // Files made before per-feature versions count one global step in PRAGMA user_version. That
    // step made the first step of these features. The value stays 1 for good, so such an older
    // sandbox opening a newer file finds its tables there and leaves the file alone.
    private const int Generation = 1;

    private static readonly (string Feature, int Version)[] FirstGeneration = [("accounts", 1), ("equipment", 1), ("bag", 1)];

    public static void Run(SqliteConnection connection, IEnumerable<FeatureSchema> schemas)
    {
        var versions = Versions(connection);
        foreach (var schema in schemas)
        {
            var current = versions.GetValueOrDefault(schema.Feature);
            if (current > schema.Steps.Count)
            {
                throw new InvalidOperationException(
                    $"the database is of a newer sandbox ({schema.Feature} schema {current}, this one knows {schema.Steps.Count})");
            }
            for (var step = current; step < schema.Steps.Count; step++)
            {
                using var transaction = connection.BeginTransaction();
                Execute(connection, transaction, schema.Steps[step]);
                Execute(connection, transaction,
                    "INSERT INTO schema_versions (feature, version) VALUES ($f, $v) ON CONFLICT (feature) DO UPDATE SET version = $v;",
                    ("$f", schema.Feature), ("$v", step + 1));
                transaction.Commit();
            }
        }
    }

    /// <summary>Each feature's version, after making the table (and carrying over a first-generation file).</summary>
    private static Dictionary<string, int> Versions(SqliteConnection connection)
    {
        var generation = Convert.ToInt32(Scalar(connection, "PRAGMA user_version;"), CultureInfo.InvariantCulture);
        if (generation > Generation)
            throw new InvalidOperationException($"the database is of a newer sandbox (format {generation}, this one knows {Generation})");

        using (var transaction = connection.BeginTransaction())
        {
            var fresh = Convert.ToInt64(Scalar(connection,
                "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = 'schema_versions';", transaction),
                CultureInfo.InvariantCulture) == 0;
            if (fresh)
            {
                Execute(connection, transaction, "CREATE TABLE schema_versions (feature TEXT PRIMARY KEY, version INTEGER NOT NULL);");
                if (generation == Generation)
                {
                    foreach (var (feature, version) in FirstGeneration)
                    {
                        Execute(connection, transaction, "INSERT INTO schema_versions (feature, version) VALUES ($f, $v);",
                            ("$f", feature), ("$v", version));
                    }
                }
                // user_version takes no parameter; the value is our own constant.
                Execute(connection, transaction, $"PRAGMA user_version = {Generation.ToString(CultureInfo.InvariantCulture)};");
            }
            transaction.Commit();
        }

        using var command = connection.CreateCommand();
        command.CommandText = "SELECT feature, version FROM schema_versions;";
        using var reader = command.ExecuteReader();
        var versions = new Dictionary<string, int>(StringComparer.Ordinal);
        while (reader.Read())
            versions[reader.GetString(0)] = reader.GetInt32(1);
        return versions;
    }

    private static object? Scalar(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static void Execute(SqliteConnection connection, SqliteTransaction transaction, string sql,
        params ReadOnlySpan<(string Name, object Value)> parameters)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value);
        command.ExecuteNonQuery();
    }
}
