/*
 * Checks the panel whose fifteen rows show either the battle log or the chat, as globe.int_rizhi
 * selects. Buttons 71 and 72 switch between the two, and a new result always joins globe.rizhi but
 * redraws the rows only for the log.
 */
using Engine.Widgets;

namespace Game.Tests.Combat;

[Collection(MainRig.Collection)]
public sealed class LogPanelTests : IDisposable
{
    private readonly CombatRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void The_log_view_shows_the_newest_line_first_and_the_chat_view_from_row_1()
    {
        rig.Game.Deliver("bat_js_sl2|一", "bat_js_sl2|二");
        var rows = rig.LogRows();
        Assert.EndsWith("二</color>", rows[0], StringComparison.Ordinal);
        Assert.EndsWith("一</color>", rows[1], StringComparison.Ordinal);
        Assert.All(rows[2..], Assert.Empty);
        Assert.False(rig.Game.Shown("arry_image 18"));

        // Chat lines are appended, newest last, so the view reads them backwards. Adding them here
        // draws nothing; the press below does.
        globe.liaotian.AddRange(["旧", "中", "新"]);
        rig.Game.Press("arry_button 72");

        Assert.Equal(["", "新", "中", "旧"], rig.LogRows()[..4]);
        Assert.All(rig.LogRows()[4..], Assert.Empty);
        Assert.True(rig.Game.Shown("arry_image 18"));
        Assert.Equal(denglu.SelectedBackground, rig.C.arry_button[72].Node.GetComponent<Image>()!.Colour);
        Assert.Equal(denglu.UnselectedBackground, rig.C.arry_button[71].Node.GetComponent<Image>()!.Colour);

        // A result while the chat shows joins the log without replacing the chat.
        rig.Game.Deliver("bat_js_sl2|三");
        // Row 1 is where the newest chat line stands; a redraw with the log would have put 二
        // there.
        Assert.Equal("新", rig.LogRows()[1]);
        rig.Game.Press("arry_button 71");
        Assert.EndsWith("三</color>", rig.LogRows()[0], StringComparison.Ordinal);
        Assert.Equal(0, globe.int_rizhi);
    }
}
