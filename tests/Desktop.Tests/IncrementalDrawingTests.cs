namespace Desktop.Tests;

/// <summary>
/// The window repaints only what changed between frames; a scene changed in a different way on
/// every tick must look, frame after frame, exactly as when painted whole, and reach the window,
/// also when only the changed rectangles are copied to it.
/// </summary>
public class IncrementalDrawingTests
{
    [DisplayTheory]
    [InlineData(540, 960)]
    [InlineData(601, 887)] // letterboxed, at a scale with fractional pixel edges
    public void Every_frame_equals_the_frame_painted_whole(int width, int height)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "DesktopScreens.dll");
        var (code, errors) = TestMachine.RunWithDisplay("dotnet", [exe, "changes", $"{width}", $"{height}", "80"], TimeSpan.FromSeconds(90));
        var summary = errors.Split('\n').LastOrDefault(l => l.StartsWith("frames ", StringComparison.Ordinal));
        Assert.True(code == 0 && summary is not null, $"exit {code}: {summary ?? errors}");
        var n = summary!.Split(' ').Select(p => long.TryParse(p, out var v) ? v : -1).ToArray();
        var (frames, partial, wrong, copied) = (n[1], n[3], n[5], n[7]);
        Assert.Equal(0, wrong);
        // Most frames were painted in part: the check would pass trivially if every frame were painted whole.
        Assert.True(frames >= 60 && partial * 2 > frames, summary);
        // And most were put on screen in part, so the window itself was read back and compared.
        Assert.True(copied * 2 > frames, summary);
    }
}
