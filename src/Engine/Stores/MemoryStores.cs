/*
 * Implements the two store interfaces over dictionaries with case-sensitive keys, so nothing
 * touches the disk. No lock is taken, unlike in the file-backed stores, so callers on several
 * threads need their own.
 */
namespace Engine.Stores;

/// <summary>Settings kept in memory only, for tests and headless runs; <see cref="Saves"/> counts commits.</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    /// <summary>
    /// Integers are held as text too, so "7" written by SetString reads back as 7 through GetInt,
    /// while "7.5" gives the fallback.
    /// </summary>
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    public int Saves { get; private set; }

    public bool HasKey(string key) => values.ContainsKey(key);

    public string? GetString(string key) => values.GetValueOrDefault(key);

    /// <summary>
    /// A null value throws before the assignment, so an earlier value stays.
    /// </summary>
    public void SetString(string key, string value) => values[key] = value ?? throw new ArgumentNullException(nameof(value));

    public int GetInt(string key, int fallback) =>
        values.TryGetValue(key, out var s) && int.TryParse(s, System.Globalization.NumberStyles.Integer,
                                                           System.Globalization.CultureInfo.InvariantCulture, out var i) ? i : fallback;

    public void SetInt(string key, int value) => values[key] = value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void DeleteKey(string key) => values.Remove(key);

    /// <summary>
    /// Values are readable as soon as they are set, with or without this call.
    /// </summary>
    public void Save() => Saves++;
}

/// <summary>Secrets kept in memory only, for tests.</summary>
public sealed class MemoryCredentialStore : ICredentialStore
{
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    public string? Get(string key) => values.GetValueOrDefault(key);

    public void Set(string key, string secret) => values[key] = secret ?? throw new ArgumentNullException(nameof(secret));

    public void Delete(string key) => values.Remove(key);
}
