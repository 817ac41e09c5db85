using Engine.Widgets;
using Game.Tests.Equipment;

namespace Game.Tests.Combat;

/// <summary>The logged-in main scene of the equipment tests, with the battle panel's slots and the log rows at hand.</summary>
internal sealed class CombatRig : IDisposable
{
    public EquipmentRig Game { get; } = new();

    public denglu C => Game.C;

    public void Ticks(int n) => Game.Do("tick " + n);

    public Combatant Slot(int k) => C.Battle.Slots[k];

    /// <summary>Texts now floating over slot k, in pool order.</summary>
    public string[] Floating(int k) =>
        [.. Slot(k).Emitter!.texts_list.Where(l => l.Node.Alpha == 1f).Select(l => l.Text)];

    /// <summary>The pooled labels of slot k, shown or not.</summary>
    public List<Label> Pool(int k) => Slot(k).Emitter!.texts_list;

    /// <summary>Log rows 0 to 14 as the panel shows them.</summary>
    public string[] LogRows() => [.. globe.list_button_rizhi.Select(r => denglu.RowLabel(r, 0).Text)];

    public void Dispose() => Game.Dispose();
}
