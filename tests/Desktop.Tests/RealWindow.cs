using System.Diagnostics;
using System.Globalization;
using Desktop.Render;

namespace Desktop.Tests;

/// <summary>A private Xvfb on a display number it picks itself, and xdotool / xclip run on it.</summary>
internal sealed class VirtualDisplay : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    private readonly Process xvfb;

    private VirtualDisplay(Process xvfb, string name)
    {
        this.xvfb = xvfb;
        Name = name;
    }

    public string Name { get; }

    public static VirtualDisplay Start()
    {
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1024x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        _ = p.StandardError.ReadToEndAsync();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(Patience) || string.IsNullOrWhiteSpace(line.Result))
        {
            p.Kill(true);
            throw new InvalidOperationException("Xvfb did not start");
        }
        return new VirtualDisplay(p, ":" + line.Result.Trim());
    }

    /// <summary>Runs a program on this display and waits for it; <paramref name="settle"/> ms let the window take the input in.</summary>
    public void Run(string program, params string[] args) => Run(150, program, args);

    public void Run(int settle, string program, params string[] args)
    {
        // Not redirected: xclip stays behind to serve the clipboard and would hold a pipe open.
        var psi = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Name;
        using var p = Process.Start(psi)!;
        Assert.True(p.WaitForExit((int)Patience.TotalMilliseconds), $"{program} hung");
        Assert.True(p.ExitCode == 0, $"{program} {string.Join(' ', args)} failed with exit code {p.ExitCode}");
        if (settle > 0) Thread.Sleep(settle);
    }

    /// <summary>What the clipboard holds now, as a paste would get it.</summary>
    public string Clipboard()
    {
        var psi = new ProcessStartInfo("xclip") { UseShellExecute = false, RedirectStandardOutput = true, StandardOutputEncoding = System.Text.Encoding.UTF8 };
        foreach (var a in new[] { "-o", "-selection", "clipboard" }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Name;
        using var p = Process.Start(psi)!;
        var text = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit((int)Patience.TotalMilliseconds), "xclip hung");
        return text;
    }

    /// <summary>
    /// Focuses the client's window and puts the pointer in its top left corner. The window has its
    /// title a moment before it is mapped, and focusing it then fails: only a shown one is found.
    /// </summary>
    public void FocusClient() =>
        Run("xdotool", "search", "--sync", "--onlyvisible", "--name", "挂机", "windowfocus", "--sync", "mousemove", "--window", "%1", "20", "20");

    /// <summary>Moves the pointer over the centre of a widget the client reports (its `visible` answer), in the default-sized window.</summary>
    public async Task PointAt(ClientProcess client, string widget, float across = 0)
    {
        var answer = await client.Ok("visible " + widget);
        var centre = answer.GetProperty("centre");
        var width = answer.GetProperty("size")[0].GetSingle();
        var view = CanvasView.Fit(540, 960);
        // across: -1 the left edge, 0 the centre, 1 the right edge (a few units inside).
        var x = centre[0].GetSingle() + across * (width / 2 - 4);
        var p = view.ToScreen(new System.Numerics.Vector2(x, centre[1].GetSingle()));
        Run(50, "xdotool", "search", "--onlyvisible", "--name", "挂机", "mousemove", "--window", "%1",
            ((int)p.X).ToString(CultureInfo.InvariantCulture), ((int)p.Y).ToString(CultureInfo.InvariantCulture));
    }

    public void Dispose()
    {
        if (!xvfb.HasExited) xvfb.Kill(entireProcessTree: true);
        xvfb.WaitForExit(5000);
        xvfb.Dispose();
    }
}
