using System.Collections;
using System.Globalization;
using System.Text;
using Reliability.Faults;
using Reliability.Fuzz;
using Sandbox;
using Xunit.Abstractions;

namespace Reliability.Soak;

/// <summary>
/// The battle stream of a long session, compressed forty times: the client ticks every half
/// millisecond instead of every 20, the sandbox fights every 75 ms instead of every 3 s and
/// paces its replay to the same half-millisecond step, and the player opens panels now and then.
/// What the game pools and queues stays bounded and the memory it keeps stops growing once warm.
/// CI runs 100 battles; RELIABILITY_LONG=1 runs an hour's worth, 1,200 battles.
/// </summary>
[Collection(MainRig.Collection)]
public sealed class BattleSoakTests(ITestOutputHelper output)
{
    private static readonly int Battles = Sizes.Pick(100, 1_200);

    // Forty times the game's pace: a 0.5 ms tick and a battle every 75 ms.
    private const double TicksPerMs = 2;

    // Bounds far above what the game needs and far below what a leak reaches in a long run.
    private const int ToastBound = 24;
    private const int FloatingBound = 48;
    private const int ActionBound = 64;
    private const int QueuedActionBound = 256;

    [Fact]
    public async Task An_hour_of_battles_keeps_the_pools_the_queues_and_the_memory_bounded()
    {
        await using var sandbox = await Sandboxes.Start([0, 0, 0], 0, SandboxOptions.MemoryDatabase,
            TimeSpan.FromMilliseconds(75), TimeSpan.FromMilliseconds(1 / TicksPerMs));
        var lineups = new LineCounter("< ss_a|");
        using var rig = Sandboxes.Rig(sandbox, lineups);
        var watch = new Watch(rig);
        Sandboxes.Register(rig, watch, "久战玩家");
        watch.Until(() => lineups.Count > 0, "the first battle");

        var samples = new List<Sample>();
        var warm = Battles / 5;
        long? warmMemory = null;
        var nextSample = warm;
        var clock = new Pacer(rig);
        while (lineups.Count < Battles)
        {
            clock.TickToNow();
            Play(rig);
            var s = Measure(rig, lineups.Count);
            Assert.True(s.Toasts <= ToastBound, $"{s.Toasts} toasts");
            Assert.True(s.Floating <= FloatingBound, $"{s.Floating} floating labels on one slot");
            Assert.True(s.Actions <= ActionBound, $"{s.Actions} actions in ss_act");
            Assert.True(s.QueuedActions <= QueuedActionBound, $"{s.QueuedActions} actions waiting");
            if (lineups.Count >= nextSample)
            {
                samples.Add(s with { Memory = RetainedMemory() });
                warmMemory ??= samples[^1].Memory;
                nextSample += Math.Max(1, (Battles - warm) / 8);
                // A full collection is a stall the loop forgives, as it forgives any.
                clock.Forgive();
            }
        }
        var end = Measure(rig, lineups.Count) with { Memory = RetainedMemory() };
        samples.Add(end);

        output.WriteLine("battles ticks toasts floating ss_act queued rows memory(KiB)");
        foreach (var s in samples)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{s.Battles} {s.Ticks} {s.Toasts} {s.Floating} {s.Actions} {s.QueuedActions} {s.Rows} {s.Memory / 1024}"));

        // Flat once warm: what the process keeps after a full collection grows by less than the
        // bound over the rest of the run (a leak of a few hundred bytes a battle would pass it).
        var growth = end.Memory - warmMemory!.Value;
        output.WriteLine($"retained growth after warm-up: {growth / 1024} KiB over {end.Battles - warm} battles");
        Assert.True(growth < 4L << 20, $"memory grew {growth / 1024} KiB after warm-up");
        Assert.True(samples.Max(s => s.Rows) <= samples[0].Rows + 64, "row lists kept growing");
        Assert.Empty(rig.Report.Text);
        Assert.True(watch.MostReceivers <= 1);
    }

    /// <summary>Ticks at the compressed pace; after a stall at most a few ticks catch up, as the loop's own cap does.</summary>
    private sealed class Pacer(MainRig rig)
    {
        private const int CatchUp = 5;
        private readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
        private long done;

        public void TickToNow()
        {
            var due = (long)(clock.Elapsed.TotalMilliseconds * TicksPerMs);
            if (due - done > CatchUp) done = due - CatchUp;
            if (done >= due)
            {
                Thread.Yield();
                return;
            }
            while (done < due)
            {
                rig.Ticks(1);
                done++;
            }
        }

        public void Forgive() => done = (long)(clock.Elapsed.TotalMilliseconds * TicksPerMs);
    }

    // Now and then the player opens the equipment (a full redraw), the bag and the mail.
    private static void Play(MainRig rig)
    {
        var t = rig.Player.Loop.Ticks;
        if (t % 1000 == 0) rig.Tap1(13);
        else if (t % 1000 == 300) rig.Tap1(25);
        else if (t % 1000 == 600 && rig.C.list_wupin.Count > 0) rig.C.Bag.getwp_xq(0);
    }

    private static Sample Measure(MainRig rig, int battles) => new(
        battles,
        rig.Player.Loop.Ticks,
        rig.C.texts_list.Count,
        rig.Scene.Root.GetComponentsInHierarchy<sh_pp2>().Select(p => p.texts_list.Count).DefaultIfEmpty(0).Max(),
        battle.ss_act.Count,
        globe.battle_ss_log.Count,
        ClientState.RowLists(rig.C).Sum(l => l.Rows.Count),
        0);

    private static long RetainedMemory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private sealed record Sample(int Battles, long Ticks, int Toasts, int Floating, int Actions, int QueuedActions, int Rows, long Memory);

    /// <summary>A trace that keeps nothing: it counts the lines that start with a prefix.</summary>
    private sealed class LineCounter(string prefix) : TextWriter
    {
        private readonly StringBuilder line = new();
        private int count;

        public int Count => Volatile.Read(ref count);

        public override Encoding Encoding => Encoding.UTF8;

        public override void Write(char value)
        {
            if (value != '\n')
            {
                if (line.Length < 64) line.Append(value);
                return;
            }
            // "tick N < kind|..."
            var text = line.ToString();
            var at = text.IndexOf(' ', 5);
            if (at > 0 && text.AsSpan(at + 1).StartsWith(prefix, StringComparison.Ordinal)) Interlocked.Increment(ref count);
            line.Clear();
        }

        public override void Write(string? value)
        {
            foreach (var c in value ?? "") Write(c);
        }
    }
}
