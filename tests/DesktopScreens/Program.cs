using Desktop.Window;

// Renders a scene built in code into a PNG through the real window host:
//   DesktopScreens widgets OUT.png [WIDTH HEIGHT]
if (args.Length < 2 || args[0] != "widgets")
{
    Console.Error.WriteLine("usage: DesktopScreens widgets OUT.png [WIDTH HEIGHT]");
    return 2;
}
var width = args.Length >= 4 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 540;
var height = args.Length >= 4 ? int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 960;
var player = CodeScenes.Start("widgets", WidgetScene.Build);
return WindowHost.Run(player, new WindowOptions { ScreenshotFile = args[1], AfterTicks = 3, Width = width, Height = height });
