using System.Collections;
using Engine.Logging;
using Engine.Nodes;
using Engine.Widgets;

namespace Reliability.Fuzz;

/// <summary>
/// The real main scene, logged in, with a server that swallows whatever the client sends, and
/// the checks every message must pass: the loop ticked, the message left the queue, an error
/// reached the report screen with its own stack trace, a failed or dropped message changed no
/// data, and the list invariants hold.
/// </summary>
internal sealed class FuzzRig : IDisposable
{
    // Buttons whose work is a connect: against the rig's down regions a refusal is the report
    // the player is meant to see, not a fault.
    private static readonly HashSet<int> ConnectButtons2 = [72, 73, 82];
    private static readonly HashSet<int> ConnectButtons = [114];

    // Data a tick changes on its own.
    private static readonly string[] TickData = ["denglu.jc="];

    private readonly List<(string Message, string Stack)> errors = [];
    private readonly List<string> drops = [];
    private readonly Dictionary<string, int> pools = [];

    public FuzzRig()
    {
        Rig = new MainRig();
        Rig.LogIn();
        Rig.Server.Drain();
        Rig.Player.Log.Register((m, s, t) =>
        {
            if (t == LogType.Exception) errors.Add((m, s));
            else if (t == LogType.Warning && m.StartsWith("dropped", StringComparison.Ordinal)) drops.Add(m);
        });
        // Row pools are made once at start and never change size.
        foreach (var (name, rows) in ClientState.RowLists(C))
            if (rows.Count > 0) pools[name] = rows.Count;
    }

    public MainRig Rig { get; }

    public denglu C => Rig.C;

    /// <summary>Messages that failed, by kind, for the summary line.</summary>
    public Dictionary<string, int> Failed { get; } = [];

    public int Played { get; private set; }

    /// <summary>Messages a handler dropped whole with a warning.</summary>
    public int Dropped => drops.Count;

    /// <summary>
    /// Plays every seed of the handled kinds once, so the lists hold records and the details
    /// panels have something selected before the broken messages come.
    /// </summary>
    public FuzzRig Primed()
    {
        foreach (var kind in Messages.Handled(C))
            foreach (var seed in Messages.Seeds[kind]) Play(seed);
        return this;
    }

    /// <summary>Hands one message to the pump as the receive thread would, ticks once, and checks.</summary>
    public void Play(string message, bool atomic = true)
    {
        var data = atomic ? Data() : "";
        var (errorsBefore, dropsBefore) = (errors.Count, drops.Count);
        var ticks = Rig.Player.Loop.Ticks;
        C.Enqueue(message);
        Rig.Player.Loop.Step();
        Played++;

        Assert.Equal(ticks + 1, Rig.Player.Loop.Ticks);
        Assert.Equal(0, C.QueuedCount);
        var failed = errors.Count > errorsBefore;
        if (failed)
        {
            var (what, stack) = errors[^1];
            var report = Rig.Report;
            Assert.True(report.Shown, $"'{what}' did not reach the report screen");
            Assert.StartsWith(stack, report.Text, StringComparison.Ordinal);
            var kind = message.Split('|')[0];
            Failed[kind] = Failed.GetValueOrDefault(kind) + 1;
            // Put the report away, so the next failure has to show it again.
            C.Pane_dis(C.endbutton, 0);
        }
        if (atomic && (failed || drops.Count > dropsBefore))
            Assert.True(data == Data(), $"'{(failed ? errors[^1].Message : drops[^1])}' left the data changed:\n{Diff(data, Data())}");
        CheckInvariants();
    }

    /// <summary>Taps every row and every button but the connect buttons; none may fail.</summary>
    public void PokeEverything()
    {
        var before = errors.Count;
        var connects = ConnectButtons2.Select(i => C.arry_button2[i]).Concat(ConnectButtons.Select(i => C.arry_button[i])).ToHashSet();
        var rowButtons = ClientState.RowLists(C).SelectMany(l => l.Rows.Cast<Component>())
            .Select(r => r.Node.FindInHierarchy<Button>()).OfType<Button>();
        foreach (var b in rowButtons.Concat(C.arry_button2).Concat(C.arry_button).ToList())
            if (!connects.Contains(b)) Rig.Tap(b);
        Assert.True(errors.Count == before,
            "a tap failed after the messages: " + string.Join("\n", errors.Skip(before).Select(e => e.Message + "\n" + e.Stack)));
        CheckInvariants();
    }

    /// <summary>The pump still works: a notice after everything else shows its toast.</summary>
    public void Canary()
    {
        Play("xinxi|探针", atomic: false);
        Rig.Ticks(1);
        Assert.Contains("探针", Rig.Toasts);
    }

    public void CheckInvariants()
    {
        Assert.True(globe.liaotian.Count <= 14, $"liaotian holds {globe.liaotian.Count} lines");
        Assert.Equal(globe.liaotian.Count, globe.lt_id.Count);
        Assert.Equal(globe.liaotian.Count, globe.jy_id.Count);
        Assert.True(globe.rizhi.Count <= 15, $"rizhi holds {globe.rizhi.Count} lines");
        Assert.Equal(globe.list_battle.Count, globe.list_chushix.Count);

        var scene = Rig.Scene;
        foreach (var (name, rows) in ClientState.RowLists(C))
        {
            Assert.All(rows.Cast<Component>(), r => Assert.True(ClientState.Alive(r, scene), $"{name} holds a destroyed row"));
            if (pools.TryGetValue(name, out var size)) Assert.True(rows.Count == size, $"pool {name} went from {size} to {rows.Count} rows");
        }
        foreach (var (name, rows, container, records) in PerReply())
        {
            Assert.True(rows.Count == C.fuqinC_sz[container].Node.Children.Count,
                $"{name}: {rows.Count} rows for {C.fuqinC_sz[container].Node.Children.Count} children of container {container}");
            if (records is not null) Assert.True(rows.Count == records, $"{name}: {rows.Count} rows for {records} records");
        }
    }

    // Rows rebuilt by each reply, their container, and how many records they stand for.
    private IEnumerable<(string, IList, int, int?)> PerReply()
    {
        yield return ("list_button_wuqi", C.Equipment.list_button_wuqi, 5, C.list_wuqi.Count(p => p.shiyong == 0));
        yield return ("list_button_jiaoyi_wuqi", C.Market.list_button_jiaoyi_wuqi, 6, C.Market.list_jiaoyi_wuqi.Count);
        yield return ("list_button_jiaoyi", C.Market.list_button_jiaoyi, 2, C.Market.list_jiaoyi_id.Count);
        yield return ("list_image_youjian", C.Mail.list_image_youjian, 3, C.Mail.list_youjian_id.Count);
        yield return ("list_image_paihang", C.Rankings.list_image_paihang, 4, null);
        yield return ("list_image_room", C.Cave.list_image_room, 1, null);
        yield return ("list_image_pf_tunshi", C.Skins.list_image_pf_tunshi, 17, C.Skins.list_pifu_tunshi.Count);
        yield return ("list_image_fangqi", C.Skins.list_image_fangqi, 18, null);
        yield return ("list_button_cheng", C.Cities.list_button_cheng, 12, C.Cities.list_chengc.Count);
    }

    private string Data() =>
        string.Join('\n', ClientState.Data(C).Split('\n').Where(l => !TickData.Any(t => l.StartsWith(t, StringComparison.Ordinal))));

    private static string Diff(string before, string after)
    {
        var a = before.Split('\n');
        var b = after.Split('\n');
        return string.Join('\n', a.Zip(b).Where(p => p.First != p.Second).Take(5)
            .Select(p => "- " + Messages.Shorten(p.First) + "\n+ " + Messages.Shorten(p.Second)));
    }

    public void Dispose() => Rig.Dispose();
}
