using System.Text.Json;

namespace Game.Tests.Equipment;

/// <summary>
/// The real main scene, logged in as "s"/"z" against a scripted server, read and driven through
/// automation as a player's tools would.
/// </summary>
internal sealed class EquipmentRig : IDisposable
{
    public MainRig Rig { get; } = new MainRig().LoggedIn();

    public denglu C => Rig.C;

    public void Deliver(params string[] messages)
    {
        foreach (var m in messages) Rig.Deliver(m);
    }

    public void Expect(string wire) => Rig.Expect(wire);

    public bool Silent() => Rig.Server.Silent();

    public JsonElement Do(string line) => Rig.Do(line);

    public void Press(string widget) => Rig.Press(widget);

    /// <summary>A pointer tap where the widget is on screen; it must land on that widget.</summary>
    public void Tap(string widget) => Rig.TapAt(widget);

    public string Text(string widget, int n = 0) => Rig.Text(widget, n);

    public string RowText(int container, int row, int n) => Rig.RowText(container, row, n);

    public int Rows(int container) => Rig.Rows(container);

    public bool Shown(string widget) => Rig.Shown(widget);

    public bool Reported => Rig.Reported;

    public IReadOnlyList<string> Toasts => Rig.Toasts;

    /// <summary>The names on the equipment rows, in order.</summary>
    public string[] RowNames() => [.. Enumerable.Range(0, Rows(5)).Select(r => RowText(5, r, 0))];

    /// <summary>Name label of worn slot w (0..4).</summary>
    public string Worn(int w) => Text("arry_button " + (73 + w));

    /// <summary>Opens the details of the piece on equipment row <paramref name="row"/> with the server's reply.</summary>
    public void OpenRow(int row, string id, string reply)
    {
        Do("tap-row 5 " + row);
        Expect($"wuqiXq|{id}|{C.wq_style}|s|z;");
        Deliver(reply);
    }

    public void Dispose() => Rig.Dispose();
}
