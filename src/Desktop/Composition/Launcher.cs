using System.Runtime.CompilerServices;
using System.Text;
using Desktop.Cli;
using Desktop.Headless;
using Desktop.Window;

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

        // Automation owns standard output: take the real stream for answers and send every other
        // Console.Write (ours, the game's, a library's) to standard error.
        AutomationChannel? channel = null;
        if (settings.Automation)
        {
            channel = AutomationChannel.FromConsole();
            Console.SetOut(Console.Error);
        }

        ClientComposition client;
        try
        {
            client = ClientComposition.Compose(settings);
        }
#pragma warning disable CA1031 // any failure to start is reported the same way: one line, non-zero exit
        catch (Exception e)
#pragma warning restore CA1031
        {
            Console.Error.WriteLine($"could not start: {e.Message}");
            return StartFailure;
        }
        using (client)
        {
            if (!settings.Headless) return RunWindow(client, settings, channel);
            if (channel is not null) return HeadlessRunner.RunAutomation(client.Player, client.CreateAutomation(), channel.Input, channel.Output);
            return HeadlessRunner.RunRealtime(client.Player);
        }
    }

    // Kept apart so that a headless run never even compiles the call into the window host.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int RunWindow(ClientComposition client, ClientSettings settings, AutomationChannel? channel) =>
        WindowHost.Run(client.Player, new WindowOptions
        {
            Automation = channel is null ? null : client.CreateAutomation(),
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
            IconFile = Path.Combine(AppContext.BaseDirectory, "sprites", "ui", "icon.png"),
            OnShutdown = client.Dispose,
        });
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
