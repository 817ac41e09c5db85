using Engine;
using Engine.Automation;

namespace Desktop.Window;

/// <summary>How the window host should run.</summary>
public sealed class WindowOptions
{
    /// <summary>Automation commands read from this reader (one a line) and answered on <see cref="AutomationOutput"/>.</summary>
    public AutomationSession? Automation { get; init; }

    public TextReader? AutomationInput { get; init; }

    public TextWriter? AutomationOutput { get; init; }

    /// <summary>Write a PNG of the frame after <see cref="AfterTicks"/> ticks, then exit.</summary>
    public string? ScreenshotFile { get; init; }

    public int AfterTicks { get; init; }

    /// <summary>The font files from settings, if any; otherwise they are looked for on the machine.</summary>
    public string? CjkFont { get; init; }

    public string? LatinFont { get; init; }

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public string Title { get; init; } = "挂机传说";

    /// <summary>Called once the host is shutting down (close, quit, Ctrl+C) to stop the network.</summary>
    public Action? OnShutdown { get; init; }
}

/// <summary>The native window: draws the player's scene, feeds it input, runs its loop.</summary>
public static class WindowHost
{
    /// <summary>Runs until the window closes or the game quits; returns the exit code.</summary>
    public static int Run(Player player, WindowOptions options) => throw new NotImplementedException();
}
