/*
 * Reads the settings folder's JSON config into a record of nullable values, where null means the
 * key was absent or null. Load finds the file and passes its text to Parse, which checks the root
 * and then fetches each key through a small typed reader. Those readers throw a UsageException
 * naming the key, and Load puts the file's path in front of the message. Values are checked for
 * type, and ports for range as well.
 */
using System.Text.Json;

namespace Desktop.Cli;

/// <summary>
/// The optional config.json in the settings folder. Every key is optional and unknown keys are
/// ignored, so one file can serve several versions; a key of the wrong type is an error that
/// names it rather than a silent default.
/// </summary>
internal sealed record ConfigFile
{
    public const string FileName = "config.json";

    public string? Server { get; init; }

    public int[]? RegionPorts { get; init; }

    public int? ReconnectPort { get; init; }

    public int? ConnectTimeoutMs { get; init; }

    public int? InboundQueueBytes { get; init; }

    public int? InboundQueueMessages { get; init; }

    public string? Font { get; init; }

    public string? PrivacyPolicyUrl { get; init; }

    public string? UserAgreementUrl { get; init; }

    public string? AuthorContact { get; init; }

    public string? AdSlotId { get; init; }

    public string? AdAppId { get; init; }

    public string? AdAppName { get; init; }

    public bool? ShowHiddenOpeners { get; init; }

    /// <summary>Reads the file in <paramref name="folder"/>; an absent file is an empty config.</summary>
    public static ConfigFile Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return new ConfigFile();
        // Malformed JSON and a wrongly typed key both leave as a UsageException with the path in
        // front, so the user learns which file to edit.
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (JsonException e)
        {
            throw new UsageException($"{path}: {e.Message}");
        }
        catch (UsageException e)
        {
            throw new UsageException($"{path}: {e.Message}");
        }
    }

    /// <summary>
    /// Malformed text throws JsonException from here; Load is what turns it into a UsageException.
    /// Key names match by exact case, so "Server" is ignored as unknown, and of a repeated key the
    /// last one counts.
    /// </summary>
    public static ConfigFile Parse(string json)
    {
        // The document is disposed on return, so the readers hand out strings, numbers and arrays
        // of their own, never a JsonElement.
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        // Must come before the lookups, because TryGetProperty throws on anything but an object.
        if (root.ValueKind != JsonValueKind.Object) throw new UsageException("the config must be a JSON object");
        return new ConfigFile
        {
            Server = Text(root, "server"),
            RegionPorts = PortList(root, "regionPorts"),
            ReconnectPort = Port(root, "reconnectPort"),
            ConnectTimeoutMs = Number(root, "connectTimeoutMs"),
            InboundQueueBytes = Number(root, "inboundQueueBytes"),
            InboundQueueMessages = Number(root, "inboundQueueMessages"),
            Font = Text(root, "font"),
            PrivacyPolicyUrl = Text(root, "privacyPolicyUrl"),
            UserAgreementUrl = Text(root, "userAgreementUrl"),
            AuthorContact = Text(root, "authorContact"),
            AdSlotId = Text(root, "adSlotId"),
            AdAppId = Text(root, "adAppId"),
            AdAppName = Text(root, "adAppName"),
            ShowHiddenOpeners = Flag(root, "showHiddenOpeners"),
        };
    }

    private static string? Text(JsonElement root, string key)
    {
        if (!root.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        return v.ValueKind == JsonValueKind.String ? v.GetString() : throw new UsageException($"\"{key}\" must be a string");
    }

    private static bool? Flag(JsonElement root, string key)
    {
        if (!root.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw new UsageException($"\"{key}\" must be true or false");
    }

    private static int? Number(JsonElement root, string key)
    {
        if (!root.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        // The kind is tested first because TryGetInt32 throws on a non-number. It returns false
        // for 1.5 or 3000000000, which are then refused; a negative number passes.
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) ? n : throw new UsageException($"\"{key}\" must be a whole number");
    }

    private static int? Port(JsonElement root, string key)
    {
        var n = Number(root, key);
        // An absent key skips the range check and stays null; 70000 passes Number but is refused
        // here, while 0 is accepted.
        return n is null || Ports.IsValid(n.Value) ? n : throw new UsageException($"\"{key}\" must be a port (0 to 65535)");
    }

    private static int[]? PortList(JsonElement root, string key)
    {
        if (!root.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        // The kind is tested before GetArrayLength, which throws on a non-array. The exact length
        // also keeps i inside the three-element array below.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3)
            throw new UsageException($"\"{key}\" must be a list of three ports");
        var ports = new int[3];
        var i = 0;
        foreach (var e in v.EnumerateArray())
        {
            // Each entry is parsed straight into its slot, so the file's order is kept; a single
            // null, 1.5 or 70000 refuses the whole list.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out ports[i]) || !Ports.IsValid(ports[i]))
                throw new UsageException($"\"{key}\" must be a list of three ports");
            i++;
        }
        return ports;
    }
}
