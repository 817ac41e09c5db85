namespace Engine.Stores;

/// <summary>Where the client keeps its files on each system.</summary>
public static class AppFolders
{
    public const string AppName = "idle-client";

    /// <summary>
    /// The user's config folder for this app: $XDG_CONFIG_HOME (or ~/.config) on Linux,
    /// %APPDATA% on Windows, ~/Library/Application Support on macOS.
    /// </summary>
    public static string ConfigFolder()
    {
        string baseDir;
        if (OperatingSystem.IsWindows())
            baseDir = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        else if (OperatingSystem.IsMacOS())
            baseDir = Path.Combine(Home(), "Library", "Application Support");
        else
        {
            // The XDG rules ignore a relative value.
            var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(Home(), ".config");
        }
        return Path.Combine(baseDir, AppName);
    }

    private static string Home()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? Environment.GetEnvironmentVariable("HOME") ?? "." : home;
    }
}
