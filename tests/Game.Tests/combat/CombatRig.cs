using Engine.Widgets;
using Game.Tests.Equipment;

namespace Game.Tests.Combat;

/// <summary>
/// The real main scene logged in against a scripted server, with the process-wide battle state
/// emptied first, and the battle panel's slots at hand.
/// </summary>
internal sealed class CombatRig : IDisposable
{
    public CombatRig()
    {
        globe.battle_ss_log.Clear();
        globe.list_battle.Clear();
        globe.list_chushix.Clear();
        globe.rizhi.Clear();
        globe.liaotian.Clear();
        globe.lt_id.Clear();
        globe.jy_id.Clear();
        globe.int_rizhi = 0;
        battle.ss_act.Clear();
        Game = new EquipmentRig();
    }

    public EquipmentRig Game { get; }

    public denglu C => Game.C;

    public void Deliver(params string[] messages) => Game.Deliver(messages);

    public void Expect(string wire) => Game.Expect(wire);

    public void Press(string widget) => Game.Press(widget);

    public string Text(string widget, int n = 0) => Game.Text(widget, n);

    public bool Shown(string widget) => Game.Shown(widget);

    public void Ticks(int n) => Game.Do("tick " + n);

    public Combatant Slot(int k) => C.Battle.Slots[k];

    /// <summary>Texts now floating over slot k, in pool order.</summary>
    public string[] Floating(int k) =>
        [.. Slot(k).Emitter!.texts_list.Where(l => l.Node.Alpha == 1f).Select(l => l.Text)];

    /// <summary>The pooled labels of slot k with their colours, shown or not.</summary>
    public List<Label> Pool(int k) => Slot(k).Emitter!.texts_list;

    /// <summary>Log rows 0 to 14 as the panel shows them.</summary>
    public string[] LogRows() => [.. globe.list_button_rizhi.Select(r => denglu.RowLabel(r, 0).Text)];

    public void Dispose() => Game.Dispose();
}
