namespace Engine.Stores;

/// <summary>Small device keys (account name, region, consent flags). Writes are kept in memory until <see cref="Save"/>.</summary>
public interface ISettingsStore
{
    bool HasKey(string key);

    string? GetString(string key);

    void SetString(string key, string value);

    /// <summary>The stored integer, or <paramref name="fallback"/> when absent or not a number.</summary>
    int GetInt(string key, int fallback);

    void SetInt(string key, int value);

    void DeleteKey(string key);

    /// <summary>Commits to disk atomically.</summary>
    void Save();
}

/// <summary>The platform's protected store for secrets such as the saved password. Nothing is ever kept in clear.</summary>
public interface ICredentialStore
{
    string? Get(string key);

    void Set(string key, string secret);

    void Delete(string key);
}
