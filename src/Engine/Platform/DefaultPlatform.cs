using System.ComponentModel;
using System.Diagnostics;
using Engine.Logging;

namespace Engine.Platform;

/// <summary>
/// The real machine. Web addresses open in the user's browser through the system's opener
/// (xdg-open, open, explorer), started directly with the address as its one argument, never
/// through a shell. A failure to launch is a warning, not an error.
/// </summary>
public sealed class DefaultPlatform : IPlatform, IWarningSource
{
    public Action<string>? Warn { get; set; }

    public bool KeepScreenOn { get; set; }

    public bool RunInBackground { get; set; }

    public void OpenUrl(string url)
    {
        if (!WebAddress.TryParse(url, out var uri))
        {
            Warn?.Invoke("refused to open an address that is not an absolute http or https address");
            return;
        }
        var opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false, CreateNoWindow = true };
        psi.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            // The browser outlives us; nothing waits for it.
            using var p = Process.Start(psi);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            Warn?.Invoke($"could not start {opener} to open {uri.Host}: {e.Message}");
        }
    }
}
