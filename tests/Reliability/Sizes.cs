namespace Reliability;

/// <summary>
/// How hard the suites try. CI runs the short sizes; RELIABILITY_LONG=1 runs the long ones
/// (minutes to an hour), and RELIABILITY_SEED replays one CsCheck seed a failure printed.
/// </summary>
internal static class Sizes
{
    public static bool Long => Environment.GetEnvironmentVariable("RELIABILITY_LONG") == "1";

    public static string? Seed => Environment.GetEnvironmentVariable("RELIABILITY_SEED") is { Length: > 0 } s ? s : null;

    /// <summary>The short count in CI, the long one behind the switch.</summary>
    public static int Pick(int ci, int full) => Long ? full : ci;
}
