namespace Engine.Platform;

/// <summary>A platform for tests: remembers the addresses it was asked to open instead of opening them.</summary>
public sealed class RecordingPlatform : IPlatform
{
    /// <summary>Addresses that passed the http/https rule, in order.</summary>
    public List<string> OpenedUrls { get; } = [];

    /// <summary>Addresses that were refused.</summary>
    public List<string> RefusedUrls { get; } = [];

    public bool KeepScreenOn { get; set; }

    public bool RunInBackground { get; set; }

    /// <summary>When set, every address fails to open, as on a machine without a browser.</summary>
    public bool NoBrowser { get; set; }

    public void OpenUrl(string url, Action? failed = null)
    {
        if (WebAddress.TryParse(url, out _) && !NoBrowser) OpenedUrls.Add(url);
        else
        {
            RefusedUrls.Add(url);
            failed?.Invoke();
        }
    }
}
