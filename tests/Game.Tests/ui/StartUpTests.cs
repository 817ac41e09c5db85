/*
 * Starts the main scene under different settings, configuration and server states and checks what
 * start-up leaves behind: hidden openers, marked tabs and region, filled row pools and the error
 * report. Settings and configuration go in through the MainRig constructor, because they have to
 * be in place before Started runs the start-up. Each test makes and disposes of its own rigs,
 * within the collection shared by the rig tests. Row making is also tried directly, by calling
 * MakeRow and ClearRows on the running scene.
 */
using Engine.Nodes;
using Engine.Widgets;
using Game;

namespace Game.Tests.Ui;

[Collection(MainRig.Collection)]
public sealed class StartUpTests
{
    /// <summary>
    /// All three values have to be on, so Assert.False(Shown(w)) already passes when one of them is
    /// off.
    /// </summary>
    private static bool Shown(Component w) => w.Node.Alpha == 1f && w.Node.Interactable && w.Node.BlocksInput;

    private static bool Selected(Button b) => b.Node.FindInHierarchy<Image>()!.Colour == Colour.FromBytes(67, 67, 67);

    /// <summary>
    /// Takes label j of each row in pool order, so a comparison checks the texts, their order and
    /// the number of rows together.
    /// </summary>
    private static string[] Texts(IEnumerable<Button> rows, int j) =>
        [.. rows.Select(r => r.Node.GetComponentsInHierarchy<Label>()[j].Text)];

    [Fact]
    public void Start_up_hides_the_kept_back_openers_and_shows_the_rest()
    {
        using var s = new MainRig().Started();
        var c = s.C;
        Assert.Equal((false, ""), s.Report);

        Button[] hidden = [c.arry_button2[78], c.arry_button2[32], c.arry_button2[46], c.arry_button[23], c.arry_button2[54], c.arry_button[72]];
        Assert.All(hidden, b => Assert.False(b.Node.ShownItself()));
        Assert.False(c.arry_text[20].Node.ShownItself());
        Assert.False(c.arry_text[8].Node.ShownItself());
        Assert.True(Shown(c.arry_button[65]));
        Assert.True(Shown(c.arry_button2[70]));

        Assert.True(Shown(c.arry_image[1]));
        Assert.False(c.arry_image[18].Node.ShownItself());
        // Of each tab pair one is marked at start: 71 and not 72, and in the second bank 79 and
        // not 80.
        Assert.True(Selected(c.arry_button[71]));
        Assert.False(Selected(c.arry_button[72]));
        Assert.True(Selected(c.arry_button2[79]));
        Assert.False(Selected(c.arry_button2[80]));
        Assert.True(s.Platform.KeepScreenOn);
        Assert.True(s.Platform.RunInBackground);
    }

    // The setting keeps the openers no level brings back; mines and skins wait for level 30 anyway,
    // and the labels stay hidden.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_setting_keeps_the_openers_hidden_for_good_on_the_game_view(bool show)
    {
        using var s = new MainRig(config: g => g.ShowHiddenOpeners = show).Started();
        var c = s.C;

        Button[] kept = [c.arry_button2[78], c.arry_button2[32], c.arry_button[23], c.arry_button[72]];
        // Comparing with the setting checks both runs in one line: the four are fully shown when
        // it is true and not when it is false.
        Assert.All(kept, b => Assert.Equal(show, Shown(b)));
        Button[] levelled = [c.arry_button2[46], c.arry_button2[54]];
        Assert.All(levelled, b => Assert.False(b.Node.ShownItself()));
        Assert.False(c.arry_text[20].Node.ShownItself());
        Assert.False(c.arry_text[8].Node.ShownItself());
    }

    [Theory]
    [InlineData(null, 82)]
    [InlineData("0", 72)]
    [InlineData("1", 73)]
    public void The_stored_region_is_marked(string? stored, int selectedSlot)
    {
        // A null case writes no key at all, which is how the default region, slot 82, gets tested.
        using var s = new MainRig(settings: st => { if (stored is not null) st.SetString("xuanqu", stored); }).Started();
        var c = s.C;
        // Filtering all three slots and expecting a single one also proves that the other two are
        // unmarked.
        Assert.Equal([selectedSlot], new[] { 72, 73, 82 }.Where(i => Selected(c.arry_button2[i])));
        Assert.Equal([c.arry_button2[72], c.arry_button2[73], c.arry_button2[82]], c.list_xuanqu);
    }

    [Fact]
    public void The_row_pools_are_made_with_their_labels()
    {
        using var s = new MainRig().Started();
        var c = s.C;

        // Rows are numbered from 1 in their texts although the pool starts at 0: row 0 reads "灵田1"
        // and row 19 "灵田20".
        Assert.Equal(Enumerable.Range(1, 20).Select(i => "灵田" + i), Texts(c.list_button_tian, 0));
        Assert.Equal(Enumerable.Range(1, 20).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), Texts(c.list_button_xzfj, 0));
        Assert.Equal(globe.wuqi_name1_sz.Take(13), Texts(c.list_button_wqxz, 0));
        Assert.Equal(Enumerable.Repeat("", 15), Texts(globe.list_button_rizhi, 0));
        Assert.Equal(globe.shenqi_name_sz.Take(30), Texts(c.list_button_shenqi, 0));
        // The second label, index 1, starts as "X0" on each of the 30 rows.
        Assert.Equal(Enumerable.Repeat("X0", 30), Texts(c.list_button_shenqi, 1));
        Assert.Equal(20, c.list_button_kuang.Count);
        Assert.Equal(20, c.list_button_pifu.Count);

        // Each pool sits in its own container, in pool order.
        (List<Button> Rows, int K)[] pools =
        [
            (c.list_button_xzfj, 8), (c.list_button_tian, 19), (c.list_button_wqxz, 9), (globe.list_button_rizhi, 10),
            (c.list_button_wupin, 11), (c.list_button_jy_wupin, 13), (c.list_button_shenqi, 14),
            (c.list_button_kuang, 15), (c.list_button_pifu, 16),
        ];
        // The container's children have to equal the pool exactly, so a leftover node or a row in
        // the wrong place fails here.
        foreach (var (rows, k) in pools)
            Assert.Equal(rows.Select(r => r.Node), c.fuqinC_sz[k].Node.Children);
        Assert.Equal(32, c.list_button_wupin.Count);
        Assert.Equal(32, c.list_button_jy_wupin.Count);

        // These last lists collect buttons and images already in the scene; their order matters
        // because they are used by index.
        Assert.Equal(c.arry_image[22].Node.GetComponentsInHierarchy<Button>(), c.list_button_dituxiao);
        Assert.Equal([c.arry_button2[9], c.arry_button2[10], c.arry_button2[31], c.arry_button2[71]], c.list_button_dituda);
        Assert.Equal([c.arry_image[20], c.arry_image[21]], c.list_image_dituda);
        Assert.Equal([c.arry_button2[75], c.arry_button2[76]], c.list_button_chengjiu);
    }

    [Fact]
    public void A_failed_connect_is_reported_when_it_ends_and_the_start_up_has_run_to_its_end()
    {
        using var s = new MainRig(serverUp: false).Started();
        var c = s.C;
        // The failure of the connect does not escape from Started; it ends up in the report, which
        // is read here as a flag and a text.
        var (shown, text) = s.Report;
        Assert.True(shown);
        // The connect step, whichever of its frames the JIT kept (ConnectToServer may be inlined).
        Assert.Contains("Game.denglu.Connect", text, StringComparison.Ordinal);

        // The connect does not hold the start-up: step 14 ran before it failed.
        Assert.False(Shown(c.arry_button[23]));
        Assert.False(Shown(c.arry_text[8]));
        // Everything before the connect is in place.
        Assert.True(Shown(c.arry_image[1]));
        // Twenty rows, a marked region and a listener on slot 0 show that the scene was built and
        // wired even without a server.
        Assert.Equal(20, c.list_button_tian.Count);
        Assert.True(Selected(c.arry_button2[82]));
        Assert.True(c.arry_button2[0].ListenerCount > 0);
    }

    [Fact]
    public void Row_taps_carry_the_index_fixed_when_the_row_was_made()
    {
        using var s = new MainRig().Started();
        var c = s.C;
        var taps = new List<int>();
        var rows = new List<Button>();
        // Without an index a row takes its place in the list, here 0, 1 and 2; the fourth row is
        // given 9 instead of 3. Tapping the rows at 1, 3 and 0 therefore records 1, 9, 0.
        for (var i = 0; i < 3; i++) c.MakeRow(c.arry_button[68], 7, rows, taps.Add);
        c.MakeRow(c.arry_button[68], 7, rows, taps.Add, index: 9);
        rows[1].Tap();
        rows[3].Tap();
        rows[0].Tap();
        Assert.Equal([1, 9, 0], taps);
        Assert.Equal(rows.Select(r => r.Node), c.fuqinC_sz[7].Node.Children);

        // An image row answers through the first button in its hierarchy.
        var images = new List<Image>();
        var row = c.MakeRow(c.arry_image[13], 7, images, taps.Add);
        row.Node.FindInHierarchy<Button>()!.Tap();
        // The images list was empty while container 7 already held four rows, so the 0 shows that
        // the default index follows the list and not the container.
        Assert.Equal(0, taps[^1]);

        // Clearing goes by container: the four button rows and the image row leave together,
        // though they were made into different lists.
        c.ClearRows(7);
        Assert.Empty(c.fuqinC_sz[7].Node.Children);
    }

    [Fact]
    public void The_in_game_notice_is_hidden_before_start_up_once_acknowledged()
    {
        // Started is left out on purpose: with the key stored, the notice has to be hidden by the
        // time the constructor returns.
        using var acknowledged = new MainRig(settings: st => st.SetString("yinsi1", ""));
        Assert.False(acknowledged.C.arry_button[50].Node.ShownItself());

        // Without the key the notice is still open after the whole start-up has run.
        using var fresh = new MainRig().Started();
        Assert.True(Shown(fresh.C.arry_button[50]));
    }
}
