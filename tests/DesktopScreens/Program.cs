using System.Globalization;
using Desktop.Window;
using DesktopScreens;

// Renders a scene built in code (the widgets, or texts with outlines and shadows) into a PNG
// through the real window host:
//   DesktopScreens widgets|halo OUT.png [WIDTH HEIGHT]
// or changes it on every tick, checking each frame drawn against the frame painted whole:
//   DesktopScreens changes WIDTH HEIGHT FRAMES     (prints "frames N partial P wrong W copied C"; exit 1 when W > 0)
var ci = CultureInfo.InvariantCulture;
if (args.Length >= 4 && args[0] == "changes")
{
    long frames = 0, partial = 0, wrong = 0, copied = 0;
    var changing = CodeScenes.Start("changes", () => ChangingScene.Build(int.Parse(args[3], ci)));
    var code = WindowHost.Run(changing, new WindowOptions
    {
        Width = int.Parse(args[1], ci),
        Height = int.Parse(args[2], ci),
        CheckFrames = true,
        FrameDrawn = f =>
        {
            frames++;
            if (f.Painted < f.Whole) partial++;
            if (f.CopiedInPart) copied++;
            wrong += f.Differences;
        },
    });
    Console.Error.WriteLine(string.Create(ci, $"frames {frames} partial {partial} wrong {wrong} copied {copied}"));
    return code != 0 ? code : wrong > 0 ? 1 : 0;
}
Func<Engine.Nodes.Node>? build = args.Length >= 2 ? args[0] switch { "widgets" => WidgetScene.Build, "halo" => HaloScene.Build, _ => null } : null;
if (build is null)
{
    Console.Error.WriteLine("usage: DesktopScreens widgets|halo OUT.png [WIDTH HEIGHT] | changes WIDTH HEIGHT FRAMES");
    return 2;
}
var width = args.Length >= 4 ? int.Parse(args[2], ci) : 540;
var height = args.Length >= 4 ? int.Parse(args[3], ci) : 960;
var player = CodeScenes.Start(args[0], build);
return WindowHost.Run(player, new WindowOptions { ScreenshotFile = args[1], AfterTicks = 3, Width = width, Height = height });
