/*
 * Taps buttons in a started main scene and checks which panels open, close or change. B finds a
 * button by bank and slot, where bank 2 means arry_button2 and any other number arry_button. The
 * panels are buttons too, which is why tapping a panel can close it. Each test gets its own
 * started rig, disposed afterwards, and the shared collection keeps rig tests from running side by
 * side.
 */
using Engine.Widgets;
using Game;

namespace Game.Tests.Ui;

[Collection(MainRig.Collection)]
public sealed class NavigationTests : IDisposable
{
    private readonly MainRig s = new MainRig().Started();

    public void Dispose() => s.Dispose();

    private Button B(int bank, int slot) => bank == 2 ? s.C.arry_button2[slot] : s.C.arry_button[slot];

    /// <summary>
    /// Each row gives bank, opener and panel, with both slots in the same bank: (2, 0, 2) means
    /// that slot 0 opens slot 2 of arry_button2.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 2)]
    [InlineData(2, 6, 7)]
    [InlineData(2, 11, 12)]
    [InlineData(2, 32, 33)]
    [InlineData(2, 39, 38)]
    [InlineData(2, 46, 47)]
    [InlineData(2, 54, 53)]
    [InlineData(2, 78, 81)]
    [InlineData(1, 13, 12)]
    [InlineData(1, 23, 24)]
    [InlineData(1, 25, 26)]
    [InlineData(1, 113, 29)]
    [InlineData(1, 43, 44)]
    [InlineData(1, 65, 66)]
    [InlineData(1, 39, 70)]
    [InlineData(1, 79, 78)]
    [InlineData(1, 87, 86)]
    [InlineData(1, 95, 96)]
    [InlineData(1, 98, 99)]
    [InlineData(1, 28, 106)]
    public void An_opener_shows_its_panel_and_a_tap_on_the_panel_hides_it(int bank, int opener, int panel)
    {
        var p = B(bank, panel);
        // Hidden first, so that a panel already open after start-up cannot pass for one opened by
        // the tap.
        p.Node.SetShown(false);
        s.Tap(B(bank, opener));
        Assert.True(p.Node.IsShown);
        s.Tap(p);
        Assert.False(p.Node.IsShown);
        // An empty report shows that neither tap raised an error.
        Assert.Equal((false, ""), s.Report);
    }

    [Theory]
    [InlineData(2, new[] { 3, 15, 22, 23, 49, 57, 63, 69 })]
    [InlineData(1, new[] { 2, 41, 54, 62 })]
    public void Panels_opened_by_replies_close_on_a_tap(int bank, int[] panels)
    {
        foreach (var slot in panels)
        {
            // Replies open these panels in play, so the test shows them directly and checks only
            // the closing tap.
            B(bank, slot).Node.SetShown(true);
            s.Tap(B(bank, slot));
            Assert.False(B(bank, slot).Node.ShownItself());
        }
    }

    [Fact]
    public void The_second_closer_hides_the_attributes_panel()
    {
        s.Tap(B(1, 39));
        // Slot 39 opens panel 70, which can be closed by slot 91 as well as by a tap on the panel
        // itself.
        s.Tap(B(1, 91));
        Assert.False(B(1, 70).Node.ShownItself());
    }

    [Fact]
    public void Openers_with_a_tab_group_mark_its_first_tab()
    {
        var c = s.C;
        // Both tab pairs are first painted the wrong way round (0 selects, 1 does not), so the
        // openers have to repaint them; the state left by start-up would otherwise be enough to
        // pass.
        c.heibai(c.arry_button2[79], 1);
        c.heibai(c.arry_button2[80], 0);
        c.heibai(c.arry_button[88], 1);
        c.heibai(c.arry_button[89], 0);
        s.Tap(B(2, 78));
        s.Tap(B(1, 13));
        var dark = Colour.FromBytes(67, 67, 67);
        Assert.Equal([true, false, true, false],
            new[] { c.arry_button2[79], c.arry_button2[80], c.arry_button[88], c.arry_button[89] }
                .Select(b => b.Node.FindInHierarchy<Image>()!.Colour == dark));
    }

    [Fact]
    public void The_unfinished_button_only_toasts()
    {
        s.Tap(B(2, 5));
        Assert.Equal(["此功能还未做"], new GameAutomationExtras().VisibleToasts(s.Scene));
    }

    [Fact]
    public void Leaving_the_room_hides_the_room_view_and_shows_the_list()
    {
        var c = s.C;
        // In the room: its view open, the list hidden.
        c.arry_image[3].Node.SetShown(true);
        c.arry_image[4].Node.SetShown(false);
        // One tap does three things: it hides the button itself, hides image 3 and brings back
        // image 4.
        s.Tap(B(1, 11));
        Assert.False(c.arry_button[11].Node.ShownItself());
        Assert.True(c.arry_image[4].Node.ShownItself());
        Assert.False(c.arry_image[3].Node.ShownItself());
    }

    [Fact]
    public void The_notice_acknowledge_hides_it_and_stores_the_key()
    {
        s.Tap(B(1, 49));
        Assert.False(B(1, 50).Node.ShownItself());
        // This notice has its own key, yinsi1, apart from the yinsi2 of the consent screen, and is
        // saved once.
        Assert.Equal("1", s.Settings.GetString("yinsi1"));
        Assert.Equal(1, s.Settings.Saves);
    }

    [Fact]
    public void The_notice_links_open_the_configured_pages_and_store_nothing()
    {
        s.Tap(B(1, 47));
        s.Tap(B(1, 46));
        s.Tap(B(1, 47));
        // Slot 47 opens the policy and slot 46 the agreement, recorded in the order of the taps.
        Assert.Equal([s.Config.PrivacyPolicyUrl, s.Config.UserAgreementUrl, s.Config.PrivacyPolicyUrl], s.Platform.OpenedUrls);
        Assert.True(B(1, 50).Node.IsShown);
        Assert.False(s.Settings.HasKey("yinsi1"));
        Assert.Equal(0, s.Settings.Saves);
        Assert.False(s.Player.QuitRequested);

        // Tapped last, after the check that the links alone do not ask the player to quit.
        s.Tap(B(1, 48));
        Assert.True(s.Player.QuitRequested);
        Assert.Equal(0, s.Player.ExitCode);
    }
}
