using System.ComponentModel;
using System.Diagnostics;
using Engine.Logging;

namespace Engine.Platform;

/// <summary>
/// The real machine. Web addresses open in the user's browser through the system's opener
/// (xdg-open, open, explorer), started directly with the address as its one argument, never
/// through a shell. A failure to launch is a warning, not an error, and the caller hears of it.
/// </summary>
public sealed class DefaultPlatform : IPlatform, IWarningSource
{
    public Action<string>? Warn { get; set; }

    public bool KeepScreenOn { get; set; }

    public bool RunInBackground { get; set; }

    /// <summary>The program that opens addresses; the system's own unless a test gives another.</summary>
    public string Opener { get; init; } = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    public void OpenUrl(string url, Action? failed = null)
    {
        if (!WebAddress.TryParse(url, out var uri))
        {
            Warn?.Invoke("refused to open an address that is not an absolute http or https address");
            failed?.Invoke();
            return;
        }
        var psi = new ProcessStartInfo(Opener) { UseShellExecute = false, CreateNoWindow = true };
        psi.ArgumentList.Add(uri.AbsoluteUri);
        Process? p;
        try
        {
            p = Process.Start(psi);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            Warn?.Invoke($"could not start {Opener} to open {uri.Host}: {e.Message}");
            failed?.Invoke();
            return;
        }
        if (p is null) return;
        // The opener hands the address to the browser and ends; one that ends in failure found no
        // browser (xdg-open: exit code 3 or 4). Explorer's exit code means nothing, so it is not read.
        _ = Watch(p, OperatingSystem.IsWindows() ? null : failed);
    }

    // On a pool thread: only the caller's callback runs here (it posts to the main thread).
    private static async Task Watch(Process p, Action? failed)
    {
        using (p)
        {
            await p.WaitForExitAsync().ConfigureAwait(false);
            if (p.ExitCode != 0) failed?.Invoke();
        }
    }
}
