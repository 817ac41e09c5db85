using Engine.Nodes;

namespace Engine.Loop;

/// <summary>
/// Fixed ticks from an accumulator, then one frame update per rendered frame. Everything runs on
/// the main thread. After a stall the loop runs at most <see cref="MaxCatchUpTicks"/> ticks and
/// forgives the rest of the debt with one log line, rather than spiralling.
/// </summary>
public sealed class GameLoop
{
    private readonly Player player;
    private double accumulator;

    private double tickPeriod;

    internal GameLoop(Player player, double tickPeriod)
    {
        this.player = player;
        TickPeriod = tickPeriod;
    }

    /// <summary>Seconds per fixed tick; 0.02 gives 50 ticks a second.</summary>
    public double TickPeriod
    {
        get => tickPeriod;
        set
        {
            if (!double.IsFinite(value) || value <= 0) throw new ArgumentOutOfRangeException(nameof(value), value, "tick period must be a positive number of seconds");
            tickPeriod = value;
        }
    }

    public int MaxCatchUpTicks { get; set; } = 5;

    /// <summary>Fixed ticks run since start.</summary>
    public long Ticks { get; private set; }

    public long Frames { get; private set; }

    /// <summary>True while a tick runs; <see cref="Ticks"/> is then the running tick's number.</summary>
    public bool InTick { get; private set; }

    /// <summary>Runs the ticks that <paramref name="elapsedSeconds"/> of wall time are owed; returns how many ran.</summary>
    public int Advance(double elapsedSeconds)
    {
        // A clock that jumps back or reports garbage owes nothing.
        if (double.IsNaN(elapsedSeconds) || elapsedSeconds < 0) elapsedSeconds = 0;
        accumulator += elapsedSeconds;
        var owed = (int)Math.Min(int.MaxValue, Math.Floor(accumulator / TickPeriod));
        var run = Math.Min(owed, MaxCatchUpTicks);
        if (owed > run)
        {
            player.Log.Warning($"loop fell behind by {owed - run} ticks; skipping them");
            accumulator = 0;
        }
        else
        {
            accumulator -= run * TickPeriod;
        }
        for (var i = 0; i < run; i++) Tick();
        return run;
    }

    /// <summary>One fixed tick: posted main-thread work, then every behaviour's FixedUpdate.</summary>
    public void Tick()
    {
        InTick = true;
        try
        {
            player.RunPosted();
            var scene = player.CurrentScene;
            if (scene is not null)
            {
                var list = scene.Behaviours;
                // A tick may add or remove nodes; walk a snapshot and skip what left the scene.
                foreach (var b in list.ToArray())
                {
                    // A scene started from inside a callback ends the old scene's turn at once.
                    if (player.CurrentScene != scene) break;
                    if (b.Node.Scene != scene) continue;
                    StartIfNeeded(b);
                    player.Guard(b.FixedUpdate);
                }
            }
        }
        finally
        {
            InTick = false;
        }
        Ticks++;
        player.ApplyPendingSceneLoad();
    }

    /// <summary>One frame update: every behaviour's Update.</summary>
    public void Frame()
    {
        var scene = player.CurrentScene;
        if (scene is not null)
        {
            foreach (var b in scene.Behaviours.ToArray())
            {
                if (player.CurrentScene != scene) break;
                if (b.Node.Scene != scene) continue;
                StartIfNeeded(b);
                player.Guard(b.Update);
            }
        }
        Frames++;
        player.ApplyPendingSceneLoad();
    }

    /// <summary>A headless step: one tick followed by one frame update.</summary>
    public void Step()
    {
        Tick();
        Frame();
    }

    internal void StartAll(Scene scene)
    {
        foreach (var b in scene.Behaviours.ToArray())
        {
            if (player.CurrentScene != scene) return;
            if (b.Node.Scene == scene) StartIfNeeded(b);
        }
    }

    private void StartIfNeeded(Behaviour b)
    {
        if (b.Started) return;
        b.Started = true;
        player.Guard(b.Start);
    }
}
