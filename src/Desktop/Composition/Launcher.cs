using System.Runtime.CompilerServices;
using System.Text;
using Desktop.Cli;
using Desktop.Headless;
using Desktop.Window;
using Engine.Stores;

namespace Desktop.Composition;

/// <summary>Turns settled options into a run: headless bot, headless automation, or the window.</summary>
internal static class Launcher
{
    /// <summary>Exit code of a run that could not start: a bad scene file, a port in use.</summary>
    public const int StartFailure = 1;

    public static int Run(LaunchOptions options)
    {
        ClientSettings settings;
        try
        {
            settings = ClientSettings.Resolve(options);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine(e.Message);
            return CommandLine.UsageError;
        }
        foreach (var note in settings.Notes) Console.Error.WriteLine(note);
        StartupTrace.Mark("settings resolved");

        // Automation owns standard output: take the real stream for answers and send every other
        // Console.Write (ours, the game's, a library's) to standard error.
        AutomationChannel? channel = null;
        if (settings.Automation)
        {
            channel = AutomationChannel.FromConsole();
            Console.SetOut(Console.Error);
        }

        if (!settings.Headless) return RunWindow(settings, channel);
        if (Compose(() => ClientComposition.Compose(settings)) is not { } client) return StartFailure;
        using (client)
        {
            if (channel is not null) return HeadlessRunner.RunAutomation(client.Player, client.CreateAutomation(), channel.Input, channel.Output);
            return HeadlessRunner.RunRealtime(client.Player);
        }
    }

    /// <summary>The composed client, or null after saying why it could not start.</summary>
    private static ClientComposition? Compose(Func<ClientComposition> compose)
    {
        try
        {
            return compose();
        }
#pragma warning disable CA1031 // any failure to start is reported the same way: one line, non-zero exit
        catch (Exception e)
#pragma warning restore CA1031
        {
            Console.Error.WriteLine($"could not start: {e.Message}");
            return null;
        }
    }

    // Kept apart so that a headless run never even compiles the call into the window host.
    // The window opens first; meanwhile the sandbox comes up on a pool thread and the first scene
    // is read on another, and the game is made on this thread (the loop's) once the window is there.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int RunWindow(ClientSettings settings, AutomationChannel? channel)
    {
        var store = new JsonSettingsStore(settings.SettingsFolder);
        var sandbox = ClientComposition.StartSandbox(settings);
        var parts = Task.Run(() => ClientComposition.Prepare(settings, sandbox, store));
        ClientComposition? client = null;
        var asked = false;
        try
        {
            var code = WindowHost.Run(() =>
            {
                asked = true;
                client = Compose(() => ClientComposition.Compose(parts.GetAwaiter().GetResult()));
                return client is null ? null : new WindowGame(client.Player, channel is null ? null : client.CreateAutomation(), client.Dispose);
            }, new WindowOptions
            {
                AutomationInput = channel?.Input,
                AutomationOutput = channel?.Output,
                // Under automation only "tick" advances the game, as in a headless run, so the same
                // script gets the same answers in both.
                RealTimeTicks = channel is null,
                ScreenshotFile = settings.ScreenshotFile,
                AfterTicks = settings.AfterTicks,
                CjkFont = settings.Font,
                // Only a player's own run remembers its window; scripted and screenshot runs open as set.
                RememberPlacement = channel is null && settings.ScreenshotFile is null,
                PlacementSettings = store,
                IconFile = Path.Combine(AppContext.BaseDirectory, "sprites", "ui", "icon.png"),
            });
            StartupTrace.Mark("window closed");
            return client is null && code == WindowHost.ExitNoGame ? StartFailure : code;
        }
        finally
        {
            client?.Dispose();
            // A window that never opened never asked for the game: what was prepared is let go here.
            if (!asked) Discard(parts);
            StartupTrace.Mark("game stopped");
        }
    }

    private static void Discard(Task<ClientParts> parts)
    {
        try
        {
            parts.GetAwaiter().GetResult().Discard();
        }
#pragma warning disable CA1031 // it failed to prepare: it let go of its own parts, and the run's own error is said already
        catch (Exception)
#pragma warning restore CA1031
        {
        }
    }
}

/// <summary>Standard input and output as UTF-8 lines, whatever the console's own encoding.</summary>
internal sealed class AutomationChannel(TextReader input, TextWriter output)
{
    public TextReader Input { get; } = input;

    public TextWriter Output { get; } = output;

    public static AutomationChannel FromConsole()
    {
        var utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
        var output = new StreamWriter(Console.OpenStandardOutput(), utf8) { AutoFlush = true, NewLine = "\n" };
        var input = new StreamReader(Console.OpenStandardInput(), utf8);
        return new AutomationChannel(input, output);
    }
}
