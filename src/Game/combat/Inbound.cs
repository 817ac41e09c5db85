namespace Game;

/// <summary>
/// How the battle and world replies treat a message of the wrong shape: dropped whole, before it
/// changes anything, with one warning line and nothing shown to the player.
/// </summary>
internal static class Inbound
{
    /// <summary>At least <paramref name="n"/> fields after the kind, or the message is dropped.</summary>
    public static bool Has(denglu d, string[] f, int n)
    {
        if (f.Length > n) return true;
        Drop(d, f[0], $"needs {n} field(s)");
        return false;
    }

    public static void Drop(denglu d, string kind, string why) =>
        d.Player.Log.Warning($"dropped '{kind}' from the server: {why}");
}
