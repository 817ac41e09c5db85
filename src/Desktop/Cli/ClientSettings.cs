using System.Net;
using System.Net.Sockets;
using Engine.Stores;
using Game;
using Sandbox;

namespace Desktop.Cli;

/// <summary>
/// Everything a run needs, settled once: defaults, then config.json in the settings folder, then
/// the command line. Validation happens here so a bad value stops the run before any window or
/// socket opens.
/// </summary>
internal sealed class ClientSettings
{
    public const int DefaultTickHz = 50;

    public required GameConfig Game { get; init; }

    /// <summary>Folder of the settings file, config.json and, when given on the command line, the credential store.</summary>
    public required string SettingsFolder { get; init; }

    /// <summary>True when the folder came from --settings-dir: then the credentials stay in it too.</summary>
    public bool SettingsFolderGiven { get; init; }

    /// <summary>Start the sandbox server in this process; the client then talks to it on loopback.</summary>
    public bool StartSandbox { get; init; }

    /// <summary>The sandbox's SQLite file.</summary>
    public string SandboxDbPath { get; init; } = "";

    public int TickHz { get; init; } = DefaultTickHz;

    public int? Seed { get; init; }

    public bool Headless { get; init; }

    public bool Automation { get; init; }

    public string? ScreenshotFile { get; init; }

    public int AfterTicks { get; init; }

    public string? Font { get; init; }

    /// <summary>File of the wire trace; null: no trace.</summary>
    public string? TraceFile { get; init; }

    /// <summary>File this run records into; null: no recording.</summary>
    public string? RecordFile { get; init; }

    /// <summary>The recording this run plays instead of connecting; null: a normal run.</summary>
    public Recording? Replay { get; init; }

    /// <summary>Lines for standard error: things the user asked for that this run ignores.</summary>
    public IReadOnlyList<string> Notes { get; init; } = [];

    public static ClientSettings Resolve(LaunchOptions cli) =>
        Resolve(cli, cli.SettingsDir is { } dir ? Path.GetFullPath(dir) : AppFolders.ConfigFolder(), ConfigFile.Load);

    public static ClientSettings Resolve(LaunchOptions cli, string settingsFolder, Func<string, ConfigFile> loadConfig)
    {
        ArgumentNullException.ThrowIfNull(cli);
        ArgumentNullException.ThrowIfNull(loadConfig);
        var file = loadConfig(settingsFolder);
        var notes = new List<string>();
        var game = new GameConfig();

        var replay = ReadReplay(cli);
        var server = cli.Server ?? file.Server;
        // No server anywhere means there is nothing to talk to but our own sandbox; a replay talks to nobody.
        var sandbox = replay is null && (cli.Sandbox || server is null);
        if (cli.Sandbox && server is not null && server != "127.0.0.1")
            notes.Add($"--sandbox: ignoring the server {server}; talking to the sandbox on 127.0.0.1");
        game.ServerAddress = sandbox || replay is not null ? "127.0.0.1" : CheckAddress(server!);

        if ((cli.RegionPorts ?? file.RegionPorts) is { } ports) game.RegionPorts = ports;
        if ((cli.ReconnectPort ?? file.ReconnectPort) is { } reconnect)
            game.ReconnectPort = Ports.IsValid(reconnect) ? reconnect : throw new UsageException($"--reconnect-port: {reconnect} is not a port (0 to 65535)");
        if (!sandbox && (game.RegionPorts.Contains(0) || game.ReconnectPort == 0))
            throw new UsageException("port 0 (any free port) only works with the in-process sandbox");
        if (file.ConnectTimeoutMs is { } timeout)
            game.ConnectTimeoutMs = timeout > 0 ? timeout : throw new UsageException("\"connectTimeoutMs\" must be positive");
        if (file.InboundQueueBytes is { } queueBytes)
        {
            // At least one message of the largest size the framer lets through must fit.
            game.InboundQueueBytes = queueBytes > MessageFramer.DefaultMaxMessageBytes && queueBytes <= Array.MaxLength
                ? queueBytes
                : throw new UsageException($"\"inboundQueueBytes\" must be between {MessageFramer.DefaultMaxMessageBytes + 1} and {Array.MaxLength}");
        }
        if (file.InboundQueueMessages is { } queueMessages)
            game.InboundQueueMessages = queueMessages > 0 ? queueMessages : throw new UsageException("\"inboundQueueMessages\" must be positive");
        if (file.PrivacyPolicyUrl is { } privacy) game.PrivacyPolicyUrl = CheckUrl("privacyPolicyUrl", privacy);
        if (file.UserAgreementUrl is { } agreement) game.UserAgreementUrl = CheckUrl("userAgreementUrl", agreement);
        if (file.AuthorContact is { } contact) game.AuthorContact = contact;
        if ((cli.AdSlotId ?? file.AdSlotId) is { } slot) game.AdSlotId = slot;
        if ((cli.AdAppId ?? file.AdAppId) is { } app) game.AdAppId = app;
        if ((cli.AdAppName ?? file.AdAppName) is { } appName) game.AdAppName = appName;
        game.ShowHiddenOpeners = cli.ShowHiddenOpeners || file.ShowHiddenOpeners == true;

        // A replay runs at the pace and with the random numbers of the run it recorded, unless told otherwise.
        var tickHz = cli.TickHz ?? replay?.Header.TickHz ?? DefaultTickHz;
        if (tickHz is < 1 or > 1000) throw new UsageException($"--tick-hz: {tickHz} is not between 1 and 1000");
        if (cli.AfterTicks is < 0) throw new UsageException("--after-ticks must not be negative");
        if (cli.AfterTicks is not null && cli.ScreenshotFile is null) throw new UsageException("--after-ticks goes with --screenshot");
        if (cli.Headless && cli.ScreenshotFile is not null)
            throw new UsageException("--screenshot needs a window; it cannot be used with --headless");

        var font = cli.Font ?? file.Font;
        if (font is not null && !File.Exists(font)) throw new UsageException($"font file not found: {font}");

        return new ClientSettings
        {
            Game = game,
            SettingsFolder = settingsFolder,
            SettingsFolderGiven = cli.SettingsDir is not null,
            StartSandbox = sandbox,
            // A test's own settings folder keeps its own sandbox players, so runs never share accounts.
            SandboxDbPath = cli.SettingsDir is not null ? Path.Combine(settingsFolder, "sandbox.db") : SandboxOptions.DefaultDbPath(),
            TickHz = tickHz,
            // A recording needs the seed it ran with, so a run that records picks one when none was given.
            Seed = cli.Seed ?? replay?.Header.Seed ?? (cli.RecordFile is null ? null : System.Security.Cryptography.RandomNumberGenerator.GetInt32(int.MaxValue)),
            Headless = cli.Headless,
            Automation = cli.Automation,
            ScreenshotFile = cli.ScreenshotFile,
            AfterTicks = cli.AfterTicks ?? 0,
            Font = font,
            TraceFile = cli.TraceFile,
            RecordFile = cli.RecordFile,
            Replay = replay,
            Notes = notes,
        };
    }

    private static Recording? ReadReplay(LaunchOptions cli)
    {
        if (cli.TraceFile is not null && cli.RecordFile is not null && SameFile(cli.TraceFile, cli.RecordFile))
            throw new UsageException("--trace and --record need two different files");
        if (cli.ReplayFile is not { } path) return null;
        if (cli.Server is not null || cli.Sandbox)
            throw new UsageException("--replay plays a recording with no server; it cannot go with --server or --sandbox");
        if (cli.RecordFile is not null)
            throw new UsageException("--replay cannot go with --record: the recording is the file being played");
        if (cli.TraceFile is not null && SameFile(cli.TraceFile, path))
            throw new UsageException("--trace would overwrite the recording being played");
        try
        {
            return Recording.Load(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            throw new UsageException($"--replay: {e.Message}");
        }
    }

    private static bool SameFile(string a, string b) =>
        string.Equals(Path.GetFullPath(a), Path.GetFullPath(b), OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase);

    private static string CheckAddress(string server) =>
        IPAddress.TryParse(server, out var ip) && ip.AddressFamily == AddressFamily.InterNetwork
            ? server
            : throw new UsageException($"server address '{server}' is not an IPv4 address");

    private static string CheckUrl(string key, string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)
            ? url
            : throw new UsageException($"\"{key}\" must be an http or https address");
}
