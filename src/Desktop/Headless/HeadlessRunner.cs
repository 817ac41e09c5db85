using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine;
using Engine.Automation;

namespace Desktop.Headless;

/// <summary>Runs the player with no window and no native library.</summary>
internal static class HeadlessRunner
{
    /// <summary>
    /// One answer line per command line. The loop advances only through "tick", so a test
    /// decides exactly when server messages are handled; "wait" lets wall time pass for the
    /// network without ticking. Ends with exit 0 on end of input or "quit", or with the game's
    /// own exit code when it quits by itself.
    /// </summary>
    public static int RunAutomation(Player player, AutomationSession session, TextReader input, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(output);
        // A window draws its first frame before any input can arrive; that frame also carries out
        // a scene load asked for while the first scene started (consent already given). Do the
        // same here, without a tick.
        player.Loop.Frame();
        while (!session.QuitRequested)
        {
            var line = input.ReadLine();
            if (line is null) return 0;
            output.WriteLine(session.Execute(line));
            output.Flush();
            if (player.QuitRequested && !session.QuitRequested) return player.ExitCode;
        }
        return 0;
    }

    /// <summary>A headless bot: ticks in real time at the tick rate until Ctrl+C, SIGTERM or the game quits.</summary>
    public static int RunRealtime(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        using var stop = new CancellationTokenSource();
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };
        Console.CancelKeyPress += onCancel;
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, ctx =>
        {
            ctx.Cancel = true;
            stop.Cancel();
        });
        try
        {
            RunRealtime(player, stop.Token);
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }
        return player.QuitRequested ? player.ExitCode : 0;
    }

    public static void RunRealtime(Player player, CancellationToken stop)
    {
        ArgumentNullException.ThrowIfNull(player);
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        var period = TimeSpan.FromSeconds(player.Loop.TickPeriod);
        while (!stop.IsCancellationRequested && !player.QuitRequested)
        {
            var now = clock.Elapsed;
            // The loop's own accumulator pays the ticks owed and caps the catch-up after a stall.
            if (player.Loop.Advance((now - last).TotalSeconds) > 0) player.Loop.Frame();
            last = now;
            stop.WaitHandle.WaitOne(period);
        }
    }
}
