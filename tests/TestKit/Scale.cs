namespace TestKit;

/// <summary>
/// Floods and timeouts run scaled down in CI; RELIABILITY_LONG=1 (the switch the reliability
/// suites use) runs them at the sizes and defaults of the real game.
/// </summary>
public static class Scale
{
    public static bool Full => Environment.GetEnvironmentVariable("RELIABILITY_LONG") == "1";

    /// <summary>The short value in CI, the full one behind the switch.</summary>
    public static T Pick<T>(T ci, T full) => Full ? full : ci;
}
