/*
 * Carries the parsed flags from CommandLine to Launcher.Run, which has ClientSettings.Resolve turn
 * them into settings. Nullable members keep an absent flag apart from a given value, while the
 * boolean ones are simply false when absent.
 */
namespace Desktop.Cli;

/// <summary>What the command line asked for; null where a flag was not given.</summary>
internal sealed record LaunchOptions
{
    public string? Server { get; init; }

    /// <summary>
    /// Holds three ports when the flag was given, as ParsePorts refuses any other count.
    /// </summary>
    public int[]? RegionPorts { get; init; }

    public int? ReconnectPort { get; init; }

    public bool Sandbox { get; init; }

    public string? SettingsDir { get; init; }

    public int? TickHz { get; init; }

    public bool Headless { get; init; }

    public bool Automation { get; init; }

    public string? ScreenshotFile { get; init; }

    public int? AfterTicks { get; init; }

    public string? Font { get; init; }

    public int? Seed { get; init; }

    public bool ShowHiddenOpeners { get; init; }

    public string? TraceFile { get; init; }

    public string? RecordFile { get; init; }

    public string? ReplayFile { get; init; }

    public string? AdSlotId { get; init; }

    public string? AdAppId { get; init; }

    public string? AdAppName { get; init; }
}
