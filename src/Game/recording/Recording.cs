using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Game;

/// <summary>One message of a recording: taken from the server (in) or sent to it (out) on a tick.</summary>
public readonly record struct RecordedMessage(long Tick, bool Inbound, string Text);

/// <summary>What a recording says about the run that made it, on its first line.</summary>
public sealed record RecordingHeader
{
    public const int CurrentFormat = 1;

    public const string SecretsNote = "passwords and the secret half of the login token pair are masked as " + WireMask.Mask;

    public int Format { get; init; } = CurrentFormat;

    /// <summary>Version of the client that recorded.</summary>
    public string Client { get; init; } = "";

    public int TickHz { get; init; }

    /// <summary>Seed of the client's random numbers; a replay uses it so that it draws the same numbers.</summary>
    public int Seed { get; init; }

    public DateTimeOffset Started { get; init; }
}

/// <summary>
/// A recorded run: every message the client took from the server, with the tick of its own pump
/// it was taken on, and every request it sent. One JSON object a line, UTF-8, the header first:
/// readable in any editor, and a file cut short by a crash still loads up to its last whole line.
/// </summary>
public sealed class Recording
{
    internal static readonly JsonSerializerOptions Json = new()
    {
        // The file is read by people: Chinese stays Chinese. It is never embedded in a page.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public Recording(RecordingHeader header, IReadOnlyList<RecordedMessage> messages)
    {
        Header = header ?? throw new ArgumentNullException(nameof(header));
        Messages = messages ?? throw new ArgumentNullException(nameof(messages));
    }

    public RecordingHeader Header { get; }

    public IReadOnlyList<RecordedMessage> Messages { get; }

    public static Recording Load(string path)
    {
        using var reader = new StreamReader(path, System.Text.Encoding.UTF8);
        return Read(reader, path);
    }

    /// <summary>
    /// Reads a recording; a line that is not one is refused with its number. A last line with no
    /// line break that does not read is what a crash leaves while writing it: it is left out.
    /// </summary>
    public static Recording Read(TextReader reader, string name)
    {
        ArgumentNullException.ThrowIfNull(reader);
        var lines = reader.ReadToEnd().Split('\n');
        RecordingHeader? header = null;
        var messages = new List<RecordedMessage>();
        var lastTick = 0L;
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.Length == 0) continue;
            try
            {
                using var doc = JsonDocument.Parse(line);
                var o = doc.RootElement;
                if (header is null)
                {
                    header = ReadHeader(o);
                    continue;
                }
                var m = ReadMessage(o);
                if (m.Tick < lastTick) throw new FormatException($"tick {m.Tick} comes after tick {lastTick}");
                lastTick = m.Tick;
                messages.Add(m);
            }
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
            {
                if (i == lines.Length - 1 && header is not null && e is JsonException) break;
                throw new FormatException($"{name}, line {i + 1}: not a recording line ({e.Message})", e);
            }
        }
        return new Recording(header ?? throw new FormatException($"{name}: empty, not a recording"), messages);
    }

    internal static string HeaderLine(RecordingHeader h) => JsonSerializer.Serialize(new Dictionary<string, object>
    {
        ["recording"] = h.Format,
        ["client"] = h.Client,
        ["tickHz"] = h.TickHz,
        ["seed"] = h.Seed,
        ["started"] = h.Started.ToString("O", CultureInfo.InvariantCulture),
        ["secrets"] = RecordingHeader.SecretsNote,
    }, Json);

    internal static string MessageLine(RecordedMessage m) => JsonSerializer.Serialize(new Dictionary<string, object>
    {
        ["tick"] = m.Tick,
        [m.Inbound ? "in" : "out"] = m.Text,
    }, Json);

    private static RecordingHeader ReadHeader(JsonElement o)
    {
        var format = o.GetProperty("recording").GetInt32();
        if (format != RecordingHeader.CurrentFormat) throw new FormatException($"format {format} is not {RecordingHeader.CurrentFormat}");
        var tickHz = o.GetProperty("tickHz").GetInt32();
        if (tickHz is < 1 or > 1000) throw new FormatException($"tickHz {tickHz} is not between 1 and 1000");
        return new RecordingHeader
        {
            Format = format,
            Client = o.GetProperty("client").GetString() ?? "",
            TickHz = tickHz,
            Seed = o.GetProperty("seed").GetInt32(),
            Started = DateTimeOffset.Parse(o.GetProperty("started").GetString()!, CultureInfo.InvariantCulture),
        };
    }

    private static RecordedMessage ReadMessage(JsonElement o)
    {
        var tick = o.GetProperty("tick").GetInt64();
        if (tick < 0) throw new FormatException($"tick {tick} is negative");
        if (o.TryGetProperty("in", out var taken)) return new RecordedMessage(tick, true, taken.GetString()!);
        return new RecordedMessage(tick, false, o.GetProperty("out").GetString()!);
    }
}
