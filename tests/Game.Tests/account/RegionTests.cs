/*
 * Checks what choosing a region or reconnecting does to the connection, the stored choice, the
 * marked button and the login state. The tests tap a region button or the reconnect button, number
 * 114, and then accept on the server of the region they expect, which proves where the client
 * went. A login or a closed socket afterwards shows which connection is the live one.
 */
using Engine.Widgets;
using Game;

namespace Game.Tests.Account;

[Collection(MainRig.Collection)]
public sealed class RegionTests
{
    /// <summary>
    /// The index is the region number and the value its slot in arry_button2, so region 2 is button
    /// 82.
    /// </summary>
    private static readonly int[] RegionSlots = [72, 73, 82];

    /// <summary>
    /// The mark is judged by colour alone: the button's image is tinted to 67, 67, 67.
    /// </summary>
    private static bool Selected(Button b) => b.Node.FindInHierarchy<Image>()!.Colour == Colour.FromBytes(67, 67, 67);

    private static void Login(MainRig rig)
    {
        rig.Type(0, "zhang");
        rig.Type(1, "pw");
        rig.Tap1(1);
        rig.Expect("login|zhang|pw|1.2;");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_region_button_marks_stores_and_moves_the_connection_to_that_region(int n)
    {
        using var rig = new MainRig();
        rig.Up(n);
        // Held from before the tap, so that the end of the first connection can still be observed
        // after the switch.
        var old = rig.Server;

        rig.Tap2(RegionSlots[n]);

        // The old connection is closed before the new one opens.
        Assert.Throws<IOException>(() => old.Read(1));
        rig.Accept(n);
        Assert.Equal(n, rig.C.xuanqu_int);
        Assert.Equal(n.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Settings.GetString("xuanqu"));
        Assert.Equal(n, rig.Settings.GetInt("xuanqu", -1));
        // Comparing with a list of one also fails when the button chosen earlier keeps its mark.
        Assert.Equal([RegionSlots[n]], RegionSlots.Where(s => Selected(rig.C.arry_button2[s])));
        Login(rig);
    }

    [Fact]
    public void A_down_server_at_start_is_reported_and_reconnect_works_once_it_is_up()
    {
        using var rig = new MainRig(serverUp: false);
        var (shown, text) = rig.Report;
        Assert.True(shown);
        Assert.Contains("ConnectToServer", text, StringComparison.Ordinal);
        Assert.True(rig.C.arry_image[1].Node.IsShown);

        // Still down: reported again, nothing else breaks.
        rig.Tap1(114);
        // The report names the step that failed, ConnectToServer at the start and chonglian here,
        // which tells this second report from the first.
        Assert.Contains("chonglian", rig.Report.Text, StringComparison.Ordinal);

        rig.Up(2);
        rig.Tap1(114);
        rig.Accept(2);
        rig.LogIn();
        Assert.True(rig.C.login);
    }

    [Fact]
    public void A_region_whose_server_is_down_is_still_stored_and_another_region_can_be_chosen()
    {
        using var rig = new MainRig();
        rig.Tap2(72);

        Assert.Contains("xuanqu", rig.Report.Text, StringComparison.Ordinal);
        // Choosing comes before connecting: region 0 is stored and marked even though nothing
        // listens there.
        Assert.Equal(0, rig.Settings.GetInt("xuanqu", -1));
        Assert.True(Selected(rig.C.arry_button2[72]));

        rig.Tap2(82);
        rig.Accept(2);
        Assert.Equal(2, rig.Settings.GetInt("xuanqu", -1));
        Login(rig);
    }

    [Fact]
    public void Reconnect_brings_back_the_login_panel_and_keeps_the_login_state()
    {
        using var rig = new MainRig();
        rig.LogIn();
        Assert.False(rig.C.arry_image[1].Node.IsShown);

        rig.Tap1(114);
        rig.Accept(2);

        Assert.True(rig.C.arry_image[1].Node.IsShown);
        // Both panels are shown now: the login panel returns while the one opened by the login
        // stays, and the session pair is kept as well.
        Assert.True(rig.C.arry_image[0].Node.IsShown);
        Assert.True(rig.C.login);
        Assert.Equal(("s", "z"), (globe.sjs, globe.szzz));
        Assert.False(rig.Pending(2, 50));
    }

    [Fact]
    public void A_tap_on_a_dead_connection_logs_in_again_with_the_last_login()
    {
        using var rig = new MainRig();
        Login(rig);
        rig.Server.Close();
        // Waits for the client's thread to end, so that the connection is known to be dead before
        // the tap.
        Assert.True(rig.C.thread!.Join(5000));

        rig.Type(0, "other");
        rig.Type(1, "x");
        rig.Tap1(0); // registration: its request is dropped, the re-login keeps the last login's pair

        // The tap leads to the reconnect server, and login2 carries zhang and pw from the last
        // login, not the other and x now in the fields.
        rig.AcceptReconnect();
        rig.Expect("login2|zhang|pw|1.2;");
    }
}
