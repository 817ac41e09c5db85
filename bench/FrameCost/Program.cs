using System.Diagnostics;
using System.Globalization;
using System.Text;
using Desktop.Render.Fonts;
using Desktop.Window;
using FrameCost;
using TestKit;

// Whole-process cost of drawing, side by side with plain Raylib programs, all at the same window
// size under the same display. Run under Xvfb (see docs/perf/frames.md):
//   FrameCost [--seconds N] [--warmup N] [--out FILE]     the harness: runs every side in a child
//   FrameCost side NAME SECONDS WARMUP                      one side (the harness calls this)
const int W = 540, H = 960;
var ci = CultureInfo.InvariantCulture;

// FrameCost first FILE: a bare Raylib-cs window that draws one frame, writes it as a PNG and
// exits; the floor for the client's own start to its first frame (--screenshot FILE --after-ticks 1).
if (args.Length == 2 && args[0] == "first")
{
    RawSides.FirstFrame(W, H, args[1]);
    return 0;
}

if (args.Length >= 4 && args[0] == "side")
{
    var meter = new Meter(double.Parse(args[3], ci), double.Parse(args[2], ci));
    var fonts = FontLocator.Find(null, null) ?? throw new InvalidOperationException("no CJK font");
    // FRAMECOST_CHECK=1: each frame is also painted whole and compared with the picture as repainted.
    var check = Environment.GetEnvironmentVariable("FRAMECOST_CHECK") == "1";
    switch (args[1])
    {
        case "empty": RawSides.Empty(meter, W, H); break;
        case "labels": RawSides.Labels(meter, W, H, fonts.Fonts[^1].Path); break;
        case "game":
            var (game, server) = GameSide.Start(meter);
            var exit = WindowHost.Run(game, new WindowOptions { Width = W, Height = H, StartHidden = Environment.GetEnvironmentVariable("FRAMECOST_HIDDEN") == "1", FrameDrawn = meter.Drawn, CheckFrames = check });
            await server.StopAsync();
            if (exit != 0) return exit;
            break;
        case "busy" or "idle" or "hidden":
            var player = CodeScenes.Start("battle", () => BattleView.Build(meter, animate: args[1] != "idle"));
            var code = WindowHost.Run(player, new WindowOptions { Width = W, Height = H, StartHidden = args[1] == "hidden", FrameDrawn = meter.Drawn, CheckFrames = check });
            if (code != 0) return code;
            break;
        default: Console.Error.WriteLine($"unknown side {args[1]}"); return 2;
    }
    Console.Error.WriteLine(meter.Report());
    return 0;
}

double seconds = 10, warmup = 2;
string? output = null;
string[]? only = null;
for (var i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--seconds": seconds = double.Parse(args[i + 1], ci); break;
        case "--warmup": warmup = double.Parse(args[i + 1], ci); break;
        case "--out": output = args[i + 1]; break;
        case "--only": only = args[i + 1].Split(','); break;
    }
}
if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    Console.Error.WriteLine("no display: run under xvfb-run -a");
    return 2;
}

var sides = new[] { ("empty", "(a) empty Raylib window, 60 fps"), ("labels", "(b) raw Raylib, 400 Chinese labels + 300 rects"),
                    ("busy", "(c) host, busy battle view"), ("idle", "(d) host, idle (nothing changing)"), ("hidden", "(e) host, hidden window"),
                    ("game", "(f) the game: main scene, sandbox battles at the fastest pace") };
var results = new Dictionary<string, Dictionary<string, double>>();
if (only is not null) sides = [.. sides.Where(s => only.Contains(s.Item1))];
foreach (var (name, _) in sides)
{
    var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
    psi.ArgumentList.Add(typeof(Meter).Assembly.Location);
    foreach (var a in new[] { "side", name, seconds.ToString(ci), warmup.ToString(ci) }) psi.ArgumentList.Add(a);
    psi.Environment["LP_NUM_THREADS"] = Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "2";
    using var p = Process.Start(psi)!;
    _ = p.StandardOutput.ReadToEndAsync();
    var err = await p.StandardError.ReadToEndAsync();
    if (!p.WaitForExit((int)((seconds + warmup + 60) * 1000))) { p.Kill(true); Console.Error.WriteLine($"{name}: timed out"); return 1; }
    var line = err.Split('\n').LastOrDefault(l => l.StartsWith("RESULT ", StringComparison.Ordinal));
    if (line is null) { Console.Error.WriteLine($"{name}: no result (exit {p.ExitCode}): {err}"); return 1; }
    results[name] = line[7..].Split(' ').Select(kv => kv.Split('=')).ToDictionary(kv => kv[0], kv => double.Parse(kv[1], ci));
    Console.WriteLine($"{name,-7} {line[7..]}");
}

double R(string side, string key) => results.TryGetValue(side, out var r) ? r[key] : double.NaN;
var sb = new StringBuilder();
sb.AppendLine(CultureInfo.InvariantCulture, $"Window {W} x {H}, LP_NUM_THREADS={psiThreads()}, {seconds:F0} s measured after {warmup:F0} s warm-up, {Environment.ProcessorCount} cores.");
sb.AppendLine();
sb.AppendLine("| side | CPU (% of one core) | frames/s | first frame (ms) | peak memory (MB) |");
sb.AppendLine("|---|---:|---:|---:|---:|");
foreach (var (name, title) in sides)
    sb.AppendLine(CultureInfo.InvariantCulture, $"| {title} | {R(name, "cpu_pct"):F1} | {R(name, "fps"):F1} | {(R(name, "first_frame_ms") < 0 ? "-" : R(name, "first_frame_ms").ToString("F0", ci))} | {R(name, "peak_mb"):F0} |");
sb.AppendLine();
sb.AppendLine("| goal | ratio | limit | met |");
sb.AppendLine("|---|---:|---:|---|");
void Goal(string what, double ratio, double limit, bool extra = true) =>
    sb.AppendLine(CultureInfo.InvariantCulture, $"| {what} | {ratio:F2} | {limit:F2} | {(ratio <= limit && extra ? "yes" : "NO")} |");
// The host draws a frame for each change, and these views change once a tick (50 a second):
// keeping up means a frame for (nearly) every tick.
Goal("busy CPU / 400-label floor CPU (a frame each tick)", R("busy", "cpu_pct") / R("labels", "cpu_pct"), 1.0, R("busy", "fps") >= 47);
Goal("game CPU / 400-label floor CPU (a frame each tick)", R("game", "cpu_pct") / R("labels", "cpu_pct"), 0.5, R("game", "fps") >= 47);
Goal("game memory at the end / at the start of the window", R("game", "rss_end_mb") / R("game", "rss_start_mb"), 1.1);
Goal("idle CPU / empty window CPU", R("idle", "cpu_pct") / R("empty", "cpu_pct"), 0.1);
Goal("hidden CPU / empty window CPU", R("hidden", "cpu_pct") / R("empty", "cpu_pct"), 0.1);
Goal("busy first frame / empty first frame", R("busy", "first_frame_ms") / R("empty", "first_frame_ms"), 1.5);
Goal("busy peak memory / empty peak memory", R("busy", "peak_mb") / R("empty", "peak_mb"), 1.5);
Console.WriteLine();
Console.WriteLine(sb.ToString());
if (output is not null) await File.WriteAllTextAsync(output, sb.ToString());
return 0;

static string psiThreads() => Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "2";
