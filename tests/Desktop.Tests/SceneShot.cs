using Desktop.Render;
using Engine.Nodes;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>
/// A scene built in code, drawn once by the real host in a real window (under Xvfb) into a PNG
/// whose pixels are read back on the CPU, and counted inside the screen rectangles of its nodes.
/// </summary>
public abstract class SceneShot : IDisposable
{
    public const int Width = 540, Height = 960;
    private readonly Lazy<Color[]> pixels;
    private readonly string mode;

    protected SceneShot(string mode, Node scene)
    {
        this.mode = mode;
        Scene = scene;
        File = Path.Combine(Path.GetTempPath(), $"host-{mode}-{Environment.ProcessId}.png");
        pixels = new Lazy<Color[]>(Render);
    }

    public string File { get; }

    /// <summary>The same scene as the one drawn, for the nodes' places.</summary>
    public Node Scene { get; }

    public Color[] Pixels => pixels.Value;

    public (int X0, int Y0, int X1, int Y1) ScreenRect(string node, float inset = 0)
    {
        var (x, y, w, h) = CanvasView.Fit(Width, Height).ToScreen(Tree.Find(Scene, node).WorldRect);
        return ((int)(x + inset), (int)(y + inset), (int)(x + w - inset), (int)(y + h - inset));
    }

    public int Count((int X0, int Y0, int X1, int Y1) r, Func<Color, bool> match)
    {
        var n = 0;
        for (var y = Math.Max(0, r.Y0); y < Math.Min(Height, r.Y1); y++)
            for (var x = Math.Max(0, r.X0); x < Math.Min(Width, r.X1); x++)
                if (match(Pixels[y * Width + x])) n++;
        return n;
    }

    private Color[] Render()
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "DesktopScreens.dll");
        var (code, errors) = TestMachine.RunWithDisplay("dotnet", [exe, mode, File, $"{Width}", $"{Height}"], TimeSpan.FromSeconds(90));
        Assert.True(code == 0, $"screenshot run failed ({code}): {errors}");
        var img = Raylib.LoadImage(File);
        Assert.Equal(Width, img.Width);
        unsafe
        {
            var colours = Raylib.LoadImageColors(img);
            var copy = new Span<Color>(colours, Width * Height).ToArray();
            Raylib.UnloadImageColors(colours);
            Raylib.UnloadImage(img);
            return copy;
        }
    }

    public void Dispose()
    {
        if (System.IO.File.Exists(File)) System.IO.File.Delete(File);
        GC.SuppressFinalize(this);
    }
}
