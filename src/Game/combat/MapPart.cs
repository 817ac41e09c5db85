using System.Globalization;

namespace Game;

// The six map choices of the map panel and the server's "ditu_change" reply. The panel is
// shared with the cities, whose parts of it (and the opener's reset of the city map) are theirs.
// Main thread only.
internal sealed class MapPart : IPart
{
    internal const int PanelSlot = 86;
    internal const int MapLabelSlot = 9;

    /// <summary>Map choice buttons, sending regions 0 to 5.</summary>
    internal static readonly int[] ChoiceSlots = [81, 82, 83, 84, 85, 90];

    /// <summary>Map names by the index the server sends; index 6 begins at 30 and 17 at 85, as the game has them.</summary>
    internal static readonly string[] ditu_sz =
    [
        "无尽森林 Lv1-5", "无尽森林 Lv6-10", "无尽森林 Lv11-15", "无尽森林 Lv16-20", "无尽森林 Lv21-25", "无尽森林 Lv26-30",
        "艾森大陆 Lv30-35", "艾森大陆 Lv36-40", "艾森大陆 Lv41-45", "艾森大陆 Lv46-50", "艾森大陆 Lv51-55", "艾森大陆 Lv56-60",
        "艾森大陆 Lv61-65", "艾森大陆 Lv66-70", "艾森大陆 Lv71-75", "艾森大陆 Lv76-80", "艾森大陆 Lv81-85", "艾森大陆 Lv85-90",
        "艾森大陆 Lv91-95", "艾森大陆 Lv96-100", "艾森大陆 Lv101-105", "艾森大陆 Lv106-110", "艾森大陆 Lv111-115", "艾森大陆 Lv116-120",
        "艾森大陆 Lv121-125", "艾森大陆 Lv126-130", "艾森大陆 Lv131-135", "艾森大陆 Lv136-140", "艾森大陆 Lv141-145", "艾森大陆 Lv146-150",
    ];

    private readonly denglu d;

    public MapPart(denglu d)
    {
        this.d = d;
        d.On("ditu_change", f =>
        {
            if (f.Length < 2 || !RecordRow.TryInt(f[1], out var index) || (uint)index >= (uint)ditu_sz.Length)
            {
                Inbound.Drop(d, "ditu_change", "the map index is not 0 to 29");
                return;
            }
            d.arry_text[MapLabelSlot].Text = ditu_sz[index];
            d.Pane_dis(d.arry_button[PanelSlot], 0);
        });
    }

    public void Bind()
    {
        for (var n = 0; n < ChoiceSlots.Length; n++)
        {
            var region = n;
            d.arry_button[ChoiceSlots[n]].AddListener(() => ditu_change(region));
        }
    }

    /// <summary>Asks to fight in region <paramref name="n"/> (0 to 5).</summary>
    public void ditu_change(int n) =>
        d.SendMessage("ditu_change|" + n.ToString(CultureInfo.InvariantCulture) + "|" + globe.sjs + "|" + globe.szzz);
}
