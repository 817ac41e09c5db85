using System.Text.Json;
using Game.Tests.Account;

namespace Game.Tests.Growth;

/// <summary>
/// The real main scene, logged in against a scripted server (token pair "s", "z"), driven through
/// automation: what a player taps and reads, and what goes over the wire.
/// </summary>
internal sealed class GrowthRig : IDisposable
{
    public GrowthRig()
    {
        Rig = new AccountRig();
        Rig.Deliver("login|s|z|阿飞");
        Rig.Expect("get_wupin|s|z;bat_start|s|z;");
    }

    public AccountRig Rig { get; }

    public denglu C => Rig.C;

    public JsonElement Do(string line) => Rig.Do(line);

    /// <summary>Runs the button's tap callbacks, as a tap on it would.</summary>
    public void Press(string widget) => Do("press " + widget);

    public string Text(string widget, int n = 0) => Do($"text {widget} {n}").GetProperty("text").GetString()!;

    public string RowText(int container, int row, int n = 0) => Do($"row-text {container} {row} {n}").GetProperty("text").GetString()!;

    public int Rows(int container) => Do("rows " + container).GetProperty("count").GetInt32();

    public bool Shown(string widget) => Do("visible " + widget).GetProperty("shown").GetBoolean();

    public void Type(int slot, string text) => Do($"type {slot} {text}");

    public string[] Toasts => [.. Do("toasts").GetProperty("texts").EnumerateArray().Select(t => t.GetString()!)];

    public bool Reported => Do("report").GetProperty("shown").GetBoolean();

    public void Deliver(string message) => Rig.Deliver(message);

    /// <summary>Exactly these requests arrive next, and nothing after them for a moment.</summary>
    public void Expect(string wire) => Rig.Expect(wire);

    public bool Silent() => Rig.Server.Silent();

    public void Dispose() => Rig.Dispose();
}
