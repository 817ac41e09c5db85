using System.Globalization;
using System.Text.Json;
using Engine.Logging;

namespace Engine.Stores;

/// <summary>
/// Settings as one JSON object in <c>settings.json</c>. Changes stay in memory until
/// <see cref="Save"/>, which replaces the file atomically. A missing or unreadable file starts
/// the store empty. Safe to use from several threads.
/// </summary>
public sealed class JsonSettingsStore : ISettingsStore, IWarningSource
{
    public const string FileName = "settings.json";

    private readonly Lock gate = new();
    private Dictionary<string, object>? values;

    /// <param name="folder">Folder of the file; the user's config folder when null.</param>
    public JsonSettingsStore(string? folder = null)
    {
        Folder = folder ?? AppFolders.ConfigFolder();
        FilePath = Path.Combine(Folder, FileName);
    }

    public string Folder { get; }

    public string FilePath { get; }

    public Action<string>? Warn { get; set; }

    public bool HasKey(string key)
    {
        lock (gate) return Values.ContainsKey(key);
    }

    public string? GetString(string key)
    {
        lock (gate)
            return Values.TryGetValue(key, out var v) ? v as string ?? Convert.ToString(v, CultureInfo.InvariantCulture) : null;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (gate) Values[key] = value;
    }

    public int GetInt(string key, int fallback)
    {
        lock (gate)
        {
            if (!Values.TryGetValue(key, out var v)) return fallback;
            if (v is int i) return i;
            return v is string s && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) ? p : fallback;
        }
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) Values[key] = value;
    }

    public void DeleteKey(string key)
    {
        lock (gate) Values.Remove(key);
    }

    public void Save()
    {
        byte[] bytes;
        lock (gate)
        {
            using var ms = new MemoryStream();
            using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                foreach (var (k, v) in Values.OrderBy(p => p.Key, StringComparer.Ordinal))
                {
                    if (v is int i) w.WriteNumber(k, i);
                    else w.WriteString(k, (string)v);
                }
                w.WriteEndObject();
            }
            bytes = ms.ToArray();
        }
        AtomicFile.Write(FilePath, bytes, userOnly: true);
    }

    // Read on first use, so that a warning about the file reaches the log the player wired up.
    private Dictionary<string, object> Values => values ??= Load();

    private Dictionary<string, object> Load()
    {
        var result = new Dictionary<string, object>(StringComparer.Ordinal);
        if (!File.Exists(FilePath)) return result;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String) result[p.Name] = p.Value.GetString()!;
                else if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i)) result[p.Name] = i;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // Only the kind of failure: the file's contents are never echoed.
            Warn?.Invoke($"settings file {FilePath} is unreadable ({e.GetType().Name}); starting with empty settings");
            result.Clear();
        }
        return result;
    }
}
