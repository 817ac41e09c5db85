using System.Diagnostics;
using Desktop.Render.Fonts;

namespace Desktop.Tests;

/// <summary>What the machine offers for tests that need real fonts or a display.</summary>
internal static class TestMachine
{
    public static bool IsCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static readonly Lazy<FontChain?> Fonts = new(() => FontLocator.Find(null, null));

    /// <summary>Whether a private Xvfb can be started for each window run.</summary>
    public static readonly Lazy<bool> HasXvfb = new(() => FindOnPath("Xvfb") is not null);

    public static bool HasDisplay => HasXvfb.Value || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Why a window test cannot run here, or null when it can (on CI it must).</summary>
    public static string? NoDisplay =>
        (!HasDisplay || Fonts.Value is null) && !IsCi ? "no display, no Xvfb or no CJK font on this machine" : null;

    public static bool OnPath(string name) => FindOnPath(name) is not null;

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>
    /// Runs a program under a display of its own (a private Xvfb, else the one the tests run on);
    /// returns its exit code and standard error. Never xvfb-run -a: two of them started at once can
    /// pick the same display number, and the second fails.
    /// </summary>
    public static (int Code, string Errors) RunWithDisplay(string program, IEnumerable<string> args, TimeSpan timeout)
    {
        using var display = HasXvfb.Value ? VirtualDisplay.Start() : null;
        var psi = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display is not null) psi.Environment["DISPLAY"] = display.Name;
        psi.Environment["LP_NUM_THREADS"] = "2";
        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit((int)timeout.TotalMilliseconds))
        {
            p.Kill(entireProcessTree: true);
            return (-1, "timed out");
        }
        p.WaitForExit();
        // The pipe may still hold the last lines when the process is gone: read them to the end.
        return (p.ExitCode, errors.Wait(TimeSpan.FromSeconds(10)) ? errors.GetAwaiter().GetResult() : "");
    }
}

/// <summary>A test that needs a Latin and a CJK font; skipped without them, except on CI where that is a failure.</summary>
public sealed class FontFactAttribute : FactAttribute
{
    public FontFactAttribute()
    {
        if (TestMachine.Fonts.Value is null && !TestMachine.IsCi) Skip = "no CJK font on this machine (install fonts-droid-fallback)";
    }
}

/// <summary>A test that opens a real window; skipped with no display and no Xvfb, except on CI where that is a failure.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute() => Skip = TestMachine.NoDisplay;
}

/// <summary>A <see cref="DisplayFactAttribute"/> with cases.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute() => Skip = TestMachine.NoDisplay;
}
