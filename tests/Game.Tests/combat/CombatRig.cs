using Engine.Widgets;

namespace Game.Tests.Combat;

/// <summary>The real main scene logged in as "s"/"z" against a scripted server, with the battle panel's slots at hand.</summary>
internal sealed class CombatRig : IDisposable
{
    public CombatRig()
    {
        // The in-game privacy notice lies over everything until it is acknowledged.
        Rig.TapAt("arry_button 49");
        Rig.Deliver("login|s|z|阿飞");
        Rig.Expect("get_wupin|s|z;bat_start|s|z;");
    }

    public MainRig Rig { get; } = new();

    public denglu C => Rig.C;

    public void Deliver(params string[] messages)
    {
        foreach (var m in messages) Rig.Deliver(m);
    }

    public void Expect(string wire) => Rig.Expect(wire);

    public bool Silent() => Rig.Server.Silent();

    public System.Text.Json.JsonElement Do(string line) => Rig.Do(line);

    public void Press(string widget) => Rig.Press(widget);

    public void Tap(string widget) => Rig.TapAt(widget);

    public string Text(string widget, int n = 0) => Rig.Text(widget, n);

    public bool Shown(string widget) => Rig.Shown(widget);

    public bool Reported => Rig.Reported;

    public void Ticks(int n) => Rig.Do("tick " + n);

    public Combatant Slot(int k) => C.Battle.Slots[k];

    /// <summary>Texts now floating over slot k, in pool order.</summary>
    public string[] Floating(int k) =>
        [.. Slot(k).Emitter!.texts_list.Where(l => l.Node.Alpha == 1f).Select(l => l.Text)];

    /// <summary>The pooled labels of slot k, shown or not.</summary>
    public List<Label> Pool(int k) => Slot(k).Emitter!.texts_list;

    /// <summary>Log rows 0 to 14 as the panel shows them.</summary>
    public string[] LogRows() => [.. globe.list_button_rizhi.Select(r => denglu.RowLabel(r, 0).Text)];

    public void Dispose() => Rig.Dispose();
}
