/*
 * Turns the program's arguments into a LaunchOptions and hands it to Launcher.Run, whose result
 * becomes the exit code. Build declares the flags and also returns, through its out parameter, the
 * reader that copies a parse result into LaunchOptions. Run uses that pair to start the client,
 * while Parse uses it to return the options or throw. Both check the parse errors before reading a
 * value, so a refused command line never reaches the launcher.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using Desktop.Composition;

namespace Desktop.Cli;

/// <summary>The client's command line; the same flags serve the window and headless runs.</summary>
internal static class CommandLine
{
    /// <summary>Exit code of a run refused before it started: bad flags, a bad config file.</summary>
    public const int UsageError = 2;

    /// <summary>
    /// Returns UsageError after printing each parse error on standard error, otherwise whatever the
    /// invoked action returns. That is Launcher.Run's code for a normal launch; --help and
    /// --version are built into RootCommand and have their own actions, so they launch nothing.
    /// </summary>
    public static int Run(string[] args)
    {
        var root = Build(out var read);
        root.SetAction(result => Launcher.Run(read(result)));
        var parsed = root.Parse(args);
        StartupTrace.Mark("command line parsed");
        // Checked before Invoke, which would otherwise answer errors with the library's own report
        // and exit code instead of UsageError.
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors) Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine("Try --help.");
            return UsageError;
        }
        return parsed.Invoke();
    }

    /// <summary>Parses without launching; for tests.</summary>
    public static LaunchOptions Parse(params string[] args)
    {
        var root = Build(out var read);
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0) throw new UsageException(string.Join("; ", parsed.Errors.Select(e => e.Message)));
        return read(parsed);
    }

    /// <summary>
    /// The reader closes over the option objects made in this call, so it must be given a parse
    /// result of the same call's root. A new flag needs three edits here: the option, its entry in
    /// the root's list and its line in the reader.
    /// </summary>
    private static RootCommand Build(out Func<ParseResult, LaunchOptions> read)
    {
        var server = new Option<string>("--server") { Description = "IPv4 address of the game server", HelpName = "ADDRESS" };
        var regionPorts = new Option<int[]>("--region-ports")
        {
            Description = "ports of the three regions, as A,B,C",
            HelpName = "A,B,C",
            CustomParser = r => ParsePorts(r),
        };
        // Nullable, so that an absent flag reads as null; a plain int would read as 0, which
        // Ports.IsValid accepts as a port.
        var reconnect = new Option<int?>("--reconnect-port") { Description = "port of the reconnect and re-login", HelpName = "P" };
        var sandbox = new Option<bool>("--sandbox") { Description = "start the sandbox server in-process on loopback (the default when no server is configured)" };
        var settingsDir = new Option<string>("--settings-dir") { Description = "keep settings, the saved password and config.json in this folder", HelpName = "DIR" };
        // Stays null when absent, as the default is not set here. The composition turns the
        // settled rate into a tick period, so 50 gives 0.02 seconds.
        var tickHz = new Option<int?>("--tick-hz") { Description = "fixed ticks per second (default 50)", HelpName = "N" };
        var headless = new Option<bool>("--headless") { Description = "run without a window" };
        var automation = new Option<bool>("--automation") { Description = "read commands on standard input, answer JSON lines on standard output" };
        var screenshot = new Option<string>("--screenshot") { Description = "write a PNG of the window and exit", HelpName = "FILE" };
        var afterTicks = new Option<int?>("--after-ticks") { Description = "ticks to run before the screenshot", HelpName = "N" };
        var font = new Option<string>("--font") { Description = "a TTF/OTF font with Chinese glyphs", HelpName = "FILE" };
        var seed = new Option<int?>("--seed") { Description = "seed of the client's (and the sandbox's) random numbers", HelpName = "N" };
        var openers = new Option<bool>("--show-hidden-openers") { Description = "keep the openers the start-up hides for good (market, artifacts, bonus, chat tab)" };
        var trace = new Option<string>("--trace") { Description = "write every message in and out to FILE, one a line, passwords and the token secret masked", HelpName = "FILE" };
        var record = new Option<string>("--record") { Description = "record every server message with its tick to FILE, for --replay (secrets masked)", HelpName = "FILE" };
        var replay = new Option<string>("--replay") { Description = "play a recording into the game instead of connecting to a server", HelpName = "FILE" };
        var adSlot = new Option<string>("--ad-slot-id") { Description = "rewarded-video slot id of the advertising account", HelpName = "ID" };
        var adApp = new Option<string>("--ad-app-id") { Description = "advertising app id", HelpName = "ID" };
        var adAppName = new Option<string>("--ad-app-name") { Description = "the app's display name given to the advertising SDK", HelpName = "NAME" };

        var root = new RootCommand("Desktop client of the idle role-playing game, with an optional in-process sandbox server.")
        {
            server, regionPorts, reconnect, sandbox, settingsDir, tickHz, headless, automation, screenshot, afterTicks, font, seed, openers,
            trace, record, replay,
            adSlot, adApp, adAppName,
        };
        // RegionPorts asks for the option's result first, so an absent flag gives null whatever
        // GetValue returns for an array.
        read = r => new LaunchOptions
        {
            Server = r.GetValue(server),
            RegionPorts = r.GetResult(regionPorts) is null ? null : r.GetValue(regionPorts),
            ReconnectPort = r.GetValue(reconnect),
            Sandbox = r.GetValue(sandbox),
            SettingsDir = r.GetValue(settingsDir),
            TickHz = r.GetValue(tickHz),
            Headless = r.GetValue(headless),
            Automation = r.GetValue(automation),
            ScreenshotFile = r.GetValue(screenshot),
            AfterTicks = r.GetValue(afterTicks),
            Font = r.GetValue(font),
            Seed = r.GetValue(seed),
            ShowHiddenOpeners = r.GetValue(openers),
            TraceFile = r.GetValue(trace),
            RecordFile = r.GetValue(record),
            ReplayFile = r.GetValue(replay),
            AdSlotId = r.GetValue(adSlot),
            AdAppId = r.GetValue(adApp),
            AdAppName = r.GetValue(adAppName),
        };
        return root;
    }

    private static int[] ParsePorts(ArgumentResult r)
    {
        // Repeating the flag yields several tokens; they are joined so that --region-ports 1
        // --region-ports 2 --region-ports 3 reads like 1,2,3.
        var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : string.Join(",", r.Tokens.Select(t => t.Value));
        if (Ports.TryParseList(text, 3, out var ports, out var error)) return ports;
        r.AddError($"--region-ports: {error}");
        // The error added above makes both Run and Parse stop before reading, so this empty array
        // does not end up in the options.
        return [];
    }
}

/// <summary>A launch refused for a reason the user can fix; the message says which.</summary>
internal sealed class UsageException(string message) : Exception(message);
