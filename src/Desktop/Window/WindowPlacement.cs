using Engine.Stores;
using Raylib_cs;

namespace Desktop.Window;

/// <summary>
/// The window's size and position, kept in the settings between starts as an installed game
/// keeps them. A remembered place that no longer fits the screen (a monitor unplugged, a
/// smaller resolution) is pulled back onto it, so the window can never open out of reach.
/// </summary>
internal sealed class WindowPlacement(ISettingsStore settings)
{
    internal const string XKey = "window.x";
    internal const string YKey = "window.y";
    internal const string WidthKey = "window.width";
    internal const string HeightKey = "window.height";

    internal const int MinWidth = 180;
    internal const int MinHeight = 320;
    private const int MaxSide = 16384;

    /// <summary>The remembered size, or the given default; always within sane bounds.</summary>
    public (int Width, int Height) Size(int width, int height) =>
        (Math.Clamp(settings.GetInt(WidthKey, width), MinWidth, MaxSide),
         Math.Clamp(settings.GetInt(HeightKey, height), MinHeight, MaxSide));

    /// <summary>Moves the open window to its remembered place on the current monitor, if there is one.</summary>
    public void Restore()
    {
        if (!settings.HasKey(XKey) || !settings.HasKey(YKey)) return;
        var monitor = Raylib.GetCurrentMonitor();
        var (x, y) = OnScreen(
            settings.GetInt(XKey, 0), settings.GetInt(YKey, 0),
            Raylib.GetScreenWidth(), Raylib.GetScreenHeight(),
            Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        Raylib.SetWindowPosition(x, y);
    }

    /// <summary>Stores where the window is now; a minimised or full-screen window keeps the last normal place.</summary>
    public void Remember()
    {
        if (Raylib.IsWindowMinimized() || Raylib.IsWindowFullscreen()) return;
        var position = Raylib.GetWindowPosition();
        settings.SetInt(XKey, (int)position.X);
        settings.SetInt(YKey, (int)position.Y);
        settings.SetInt(WidthKey, Raylib.GetScreenWidth());
        settings.SetInt(HeightKey, Raylib.GetScreenHeight());
        settings.Save();
    }

    /// <summary>A top-left corner that keeps a window of this size on a screen of that size (when it fits at all).</summary>
    internal static (int X, int Y) OnScreen(int x, int y, int width, int height, int screenWidth, int screenHeight)
    {
        // An unknown screen size (0) leaves the place as it was remembered.
        if (screenWidth <= 0 || screenHeight <= 0) return (x, y);
        return (Math.Clamp(x, 0, Math.Max(0, screenWidth - width)), Math.Clamp(y, 0, Math.Max(0, screenHeight - height)));
    }
}
