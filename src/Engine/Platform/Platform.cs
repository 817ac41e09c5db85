namespace Engine.Platform;

/// <summary>What the game may ask of the machine it runs on.</summary>
public interface IPlatform
{
    /// <summary>Opens an http or https address in the user's browser; anything else is refused.</summary>
    void OpenUrl(string url);

    bool KeepScreenOn { get; set; }

    bool RunInBackground { get; set; }
}
