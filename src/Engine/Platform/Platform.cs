namespace Engine.Platform;

/// <summary>What the game may ask of the machine it runs on.</summary>
public interface IPlatform
{
    /// <summary>
    /// Opens an http or https address in the user's browser; anything else is refused.
    /// <paramref name="failed"/> runs, on any thread, when the address is refused or no browser
    /// opens it (no opener, or the opener gives up), so the player can be told.
    /// </summary>
    void OpenUrl(string url, Action? failed = null);

    bool KeepScreenOn { get; set; }

    bool RunInBackground { get; set; }
}
