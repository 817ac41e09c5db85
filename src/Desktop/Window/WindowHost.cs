using System.Diagnostics;
using Desktop.Render;
using Desktop.Render.Fonts;
using Desktop.Window.Pointer;
using Engine;
using Engine.Automation;
using Engine.Nodes;
using Raylib_cs;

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

    /// <summary>
    /// Fixed ticks follow the wall clock (the game runs live). Off, only automation's "tick"
    /// advances the game, as in a headless run.
    /// </summary>
    public bool RealTimeTicks { get; init; } = true;

    /// <summary>Open the window hidden (it still ticks); for measuring the hidden cost.</summary>
    public bool StartHidden { get; init; }

    /// <summary>Open at the size and place of the last run, and remember them at close (a player's run, not a test's).</summary>
    public bool RememberPlacement { get; init; }

    /// <summary>Called after each frame drawn: how much of the picture was painted again (for measurements and tests).</summary>
    public Action<FrameStats>? FrameDrawn { get; init; }

    /// <summary>
    /// Also paint each frame whole and count the pixels where it differs from the picture, of
    /// which only what changed was painted again (a check for tests; costs a frame and a read-back).
    /// </summary>
    public bool CheckFrames { get; init; }

    /// <summary>Where the placement is remembered when the player is made only once the window is open; else the player's settings.</summary>
    public Engine.Stores.ISettingsStore? PlacementSettings { get; init; }

    /// <summary>The window's icon, a PNG; none when null or missing.</summary>
    public string? IconFile { get; init; }
}

/// <summary>
/// Pixels of one frame: painted again, of the whole picture, and where the picture differs from
/// the frame painted whole (-1 when not checked).
/// </summary>
public readonly record struct FrameStats(long Painted, long Whole, long Differences, bool CopiedInPart = false);

/// <summary>What the window runs once it is open: the player, its automation, and what stops the game.</summary>
public sealed record WindowGame(Player Player, AutomationSession? Automation = null, Action? OnShutdown = null);

/// <summary>The native window: draws the player's scene, feeds it input, runs its loop.</summary>
public static class WindowHost
{
    /// <summary>The game could not be made (its start already said why).</summary>
    public const int ExitNoGame = 1;
    public const int ExitNoFont = 3;
    public const int ExitNoDisplay = 4;

    /// <summary>Runs until the window closes or the game quits; returns the exit code.</summary>
    public static int Run(Player player, WindowOptions options)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(options);
        return Run(() => new WindowGame(player, options.Automation, options.OnShutdown), options, options.PlacementSettings ?? player.Settings);
    }

    /// <summary>
    /// Opens the window first and then makes the game with <paramref name="start"/>, on this
    /// thread: whatever the caller started on other threads meanwhile (the sandbox) goes on while
    /// the window opens. A null game ends the run with <see cref="ExitNoGame"/>.
    /// </summary>
    public static int Run(Func<WindowGame?> start, WindowOptions options) =>
        Run(start, options ?? throw new ArgumentNullException(nameof(options)), options.PlacementSettings);

    private static int Run(Func<WindowGame?> start, WindowOptions options, Engine.Stores.ISettingsStore? placementStore)
    {
        ArgumentNullException.ThrowIfNull(start);
        // Looking for fonts (fontconfig runs as child processes, a CJK font is megabytes) goes on
        // while the window opens, which takes about as long.
        FontChain? fonts = null;
        var finder = new Thread(() =>
        {
            fonts = FontLocator.Find(options.CjkFont, options.LatinFont);
            StartupTrace.Mark("fonts found");
        }) { Name = "font lookup" };
        finder.Start();
        using var host = new Host(start, options, () => { finder.Join(); return fonts; }, placementStore);
        return host.Run();
    }

    /// <summary>The loop and what it owns; everything here runs on the thread that called Run.</summary>
    private sealed class Host : IDisposable
    {
        private readonly Func<WindowGame?> start;
        private readonly WindowOptions options;
        private Player player = null!;
        private WindowGame? game;
        private readonly Func<FontChain?> fonts;
        private readonly AutoResetEvent wake = new(false);
        private readonly Stopwatch clock = new();
        private readonly FramePacer pacer = new();
        private PointerAndKeys input = new(new RaylibPointer());
        private readonly DrawState drawState = new();
        private readonly WindowPlacement? placement;
        private SceneRenderer? renderer;
        private volatile bool closeAsked;
        private double tickDebt;
        private double lastPoll;
        private bool windowOpen;
        private bool wasHidden;
        private bool wasFocused;
        private Task? stopping;

        public Host(Func<WindowGame?> start, WindowOptions options, Func<FontChain?> fonts, Engine.Stores.ISettingsStore? placementStore)
        {
            this.start = start;
            this.options = options;
            this.fonts = fonts;
            placement = options.RememberPlacement && placementStore is not null ? new WindowPlacement(placementStore) : null;
        }

        private void SetIcon()
        {
            if (options.IconFile is not { } file || !File.Exists(file)) return;
            var image = Raylib.LoadImage(file);
            if (image.Width > 0) Raylib.SetWindowIcon(image);
            Raylib.UnloadImage(image);
        }

        public int Run()
        {
            // Raylib writes its log to standard output, which belongs to automation answers there.
            Raylib.SetTraceLogLevel(options.AutomationInput is null && options.Automation is null ? TraceLogLevel.Warning : TraceLogLevel.None);
            var flags = ConfigFlags.ResizableWindow;
            if (options.StartHidden) flags |= ConfigFlags.HiddenWindow;
            Raylib.SetConfigFlags(flags);
            var (width, height) = placement?.Size(options.Width, options.Height) ?? (options.Width, options.Height);
            StartupTrace.Mark("window opening");
            Raylib.InitWindow(width, height, options.Title);
            StartupTrace.Mark("window open");
            if (!Raylib.IsWindowReady())
            {
                Console.Error.WriteLine("Could not open a window (no display?). Run with --headless instead.");
                return ExitNoDisplay;
            }
            windowOpen = true;
            if (start() is not { } made) return ExitNoGame;
            game = made;
            player = made.Player;
            StartupTrace.Mark("game made");
            if (fonts() is not { } chain)
            {
                Console.Error.WriteLine(
                    "No font with Chinese characters was found. Set the `font` setting to such a font file " +
                    "(.ttf, .otf or .ttc), or install one, for example the Debian package fonts-droid-fallback.");
                return ExitNoFont;
            }
            Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
            placement?.Restore();
            SetIcon();
            Raylib.SetExitKey(KeyboardKey.Null); // Esc closes panels, not the game
            Raylib.SetTargetFPS(0);              // pacing is ours: see FramePacer
            renderer = new SceneRenderer(chain);
            input = new PointerAndKeys(XInputPointer.TryOpen() ?? (IPointerSource)new RaylibPointer()) { Fonts = chain };
            StartupTrace.Mark("host ready");

            Console.CancelKeyPress += OnCancel;
            try
            {
                return Loop();
            }
            finally
            {
                Console.CancelKeyPress -= OnCancel;
                Shutdown();
            }
        }

        private void OnCancel(object? sender, ConsoleCancelEventArgs e)
        {
            // Ctrl+C asks for the same clean close as the window's close button.
            e.Cancel = true;
            closeAsked = true;
            wake.Set();
        }

        private int Loop()
        {
            AutomationPump? pump = null;
            if (game?.Automation is { } session)
            {
                session.Screenshot = path => Capture(path);
                pump = new AutomationPump(options.AutomationInput ?? Console.In, () => wake.Set());
            }
            clock.Start();
            // The tick clock starts once the first frame is on screen: opening the window, loading
            // the fonts and drawing the first frame are start-up, not ticks the game fell behind on.
            var ticking = false;
            var last = 0.0;
            while (true)
            {
                if (pump is not null && game?.Automation is { } s)
                {
                    while (pump.TryTake(out var line))
                    {
                        var answer = s.Execute(line);
                        var output = options.AutomationOutput ?? Console.Out;
                        output.WriteLine(answer);
                        output.Flush();
                        if (s.QuitRequested) return 0;
                    }
                    if (pump.Finished) return 0;
                }
                if (closeAsked || Raylib.WindowShouldClose()) return 0;
                if (player.QuitRequested) return player.ExitCode;

                var now = clock.Elapsed.TotalSeconds;
                if (ticking) Advance(now - last);
                last = now;
                pacer.Observe(player.CurrentScene?.Changes, now);

                if (options.ScreenshotFile is { } file && player.Loop.Ticks >= options.AfterTicks)
                {
                    player.Loop.Frame();
                    // The game is over once the frame is drawn: it stops while the picture is written.
                    var written = Capture(file, Shutdown);
                    StartupTrace.Mark("screenshot written");
                    return written ? 0 : 1;
                }

                var hidden = Raylib.IsWindowMinimized() || Raylib.IsWindowHidden();
                var focused = Raylib.IsWindowFocused();
                // Back on screen or focus moved: the window system may have lost the picture.
                if ((wasHidden && !hidden) || focused != wasFocused)
                {
                    pacer.Activity(now);
                    renderer?.PictureLost();
                }
                wasHidden = hidden;
                wasFocused = focused;
                pacer.RequestAt(input.NextVisualChange(now));
                if (pacer.ShouldDraw(now, hidden))
                {
                    player.Loop.Frame();
                    Raylib.BeginDrawing();
                    if (DrawScene(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), now)) Raylib.EndDrawing(); // also polls the window's events
                    else Raylib.PollInputEvents();
                    if (player.Loop.Frames == 1) StartupTrace.Mark("first frame drawn");
                    lastPoll = now;
                    HandleInput(now);
                }
                else if (now - lastPoll >= PollInterval(hidden) - PollSlack)
                {
                    Raylib.PollInputEvents();
                    lastPoll = now;
                    HandleInput(now);
                }
                if (!ticking && options.RealTimeTicks && (player.Loop.Frames > 0 || hidden))
                {
                    ticking = true;
                    last = clock.Elapsed.TotalSeconds;
                }

                Sleep(clock.Elapsed.TotalSeconds, hidden);
            }
        }

        /// <summary>
        /// Runs the ticks the wall clock owes. The loop's own accumulator is mirrored here only to
        /// know when the next tick falls due, so the thread can sleep until then.
        /// </summary>
        private void Advance(double elapsed)
        {
            var loop = player.Loop;
            tickDebt += Math.Max(0, elapsed);
            var owed = (long)Math.Floor(tickDebt / loop.TickPeriod);
            var run = Math.Min(owed, loop.MaxCatchUpTicks);
            tickDebt = owed > run ? 0 : tickDebt - run * loop.TickPeriod;
            loop.Advance(elapsed);
        }

        /// <summary>
        /// How often the window's events are read when no frame is drawn: at the tick rate, so input
        /// is answered within a tick, in the same wake-up as the tick; a hidden window 10 times a
        /// second. Nothing is lost between reads: keys wait in raylib's queue, the pointer's events
        /// in the X server's stream (see XInputPointer).
        /// </summary>
        private static double PollInterval(bool hidden) => hidden ? 0.1 : 0.02;

        /// <summary>A tick's wake-up a little before the poll falls due reads the events too, rather than waking again.</summary>
        private const double PollSlack = 0.004;

        private void HandleInput(double now)
        {
            if (input.Handle(player, CanvasView.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), now))
                pacer.Activity(now);
        }

        private void Sleep(double now, bool hidden)
        {
            var nextTick = options.RealTimeTicks ? now + (player.Loop.TickPeriod - tickDebt) : double.MaxValue;
            var next = Math.Min(nextTick, lastPoll + PollInterval(hidden));
            if (!hidden) next = Math.Min(next, pacer.NextDrawAt);
            var wait = Math.Min(next - clock.Elapsed.TotalSeconds, 0.1);
            // Waits are whole milliseconds: round up, so that the last fraction before a tick is
            // slept rather than spun through (a tick up to 1 ms late is harmless).
            if (wait > 0) wake.WaitOne((int)Math.Ceiling(wait * 1000));
        }

        /// <summary>Draws the frame; true when it is to be swapped, false when it is on screen already.</summary>
        private bool DrawScene(int width, int height, double now)
        {
            var swap = renderer!.Present(player.CurrentScene?.Root, width, height, State(now));
            if (options.FrameDrawn is { } report)
            {
                var (painted, whole) = renderer.LastPainted;
                report(new FrameStats(painted, whole, options.CheckFrames ? renderer.CheckLastFrame(presented: true) : -1, !swap));
            }
            return swap;
        }

        private DrawState State(double now)
        {
            drawState.Focused = input.Focused;
            drawState.Pressed = input.Pressed;
            drawState.CaretVisible = input.CaretVisible(now);
            drawState.LimitHit = input.LimitHit(now);
            return drawState;
        }

        /// <summary>
        /// Brings the picture kept for the window up to date and writes it as a PNG;
        /// <paramref name="drawn"/> runs once it is drawn, before it is read back.
        /// </summary>
        private bool Capture(string path, Action? drawn = null)
        {
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return false;
            }
            var frame = renderer!.Render(player.CurrentScene?.Root, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), State(clock.Elapsed.TotalSeconds));
            drawn?.Invoke();
            var img = Raylib.LoadImageFromTexture(frame.Texture);
            try
            {
                return FramePicture.Write(ref img, path);
            }
            finally
            {
                Raylib.UnloadImage(img);
            }
        }

        // The game's network and server stop on a worker thread while the window closes: neither
        // needs the other, and the process ends once both are done.
        private void Shutdown()
        {
            if (stopping is not null || game?.OnShutdown is not { } stop) return;
            stopping = Task.Run(() =>
            {
                try
                {
                    stop();
                }
#pragma warning disable CA1031 // a failing network stop must not keep the window open
                catch (Exception ex)
#pragma warning restore CA1031
                {
                    player.Log.Exception(ex);
                }
            });
        }

        public void Dispose()
        {
            renderer?.Dispose();
            renderer = null;
            input.Dispose();
            if (windowOpen)
            {
                placement?.Remember();
                Raylib.CloseWindow();
                windowOpen = false;
            }
            stopping?.GetAwaiter().GetResult();
            wake.Dispose();
        }
    }
}
