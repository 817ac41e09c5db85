/*
 * Feeds raw messages to a logged-in main scene and checks what they leave in the static globe
 * lists, the eight battle slots, the result log and the counter labels. An ss_a lineup fills
 * globe.list_battle and globe.list_chushix and opens the intake for bat_s actions, which are
 * dropped until one has been accepted. Lineups and actions are taken whole or not at all, so one
 * unreadable field leaves the earlier state standing. Because globe and battle are static, the
 * class belongs to the MainRig collection, whose tests xUnit does not run in parallel.
 */
using Engine.Widgets;

namespace Game.Tests.Combat;

[Collection(MainRig.Collection)]
public sealed class BattleIntakeTests : IDisposable
{
    private static readonly Colour Green = Colour.FromBytes(64, 253, 0);
    private static readonly Colour Red = Colour.FromBytes(255, 0, 0);

    /// <summary>
    /// xUnit creates a new instance for each test, so each one gets its own scene and Dispose tears
    /// it down again.
    /// </summary>
    private readonly CombatRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// A slot is hidden through its opacity and stays in the scene, so it can be read by index
    /// whether or not it shows.
    /// </summary>
    private bool SlotShown(int k) => rig.Slot(k).Root.Node.Alpha == 1f;

    [Fact]
    public void An_empty_lineup_hides_every_slot_and_still_opens_the_action_intake()
    {
        // Two slots are filled first, so that the hiding below is a real change.
        rig.Game.Deliver("ss_a|0[甲[1[1|-1[乙[0[1");
        Assert.True(SlotShown(0));

        rig.Game.Deliver("ss_a");

        Assert.All(Enumerable.Range(0, 8), k => Assert.False(SlotShown(k)));
        Assert.Empty(globe.list_battle);
        Assert.Empty(globe.list_chushix);
        // dengluss is 1 once a lineup has been accepted, even one with no combatants; it is 0
        // while actions are still refused.
        Assert.Equal(1, rig.C.dengluss);
    }

    [Fact]
    public void Two_of_the_other_side_and_six_marked_fill_all_eight_slots_in_field_order()
    {
        // An entry reads side[name[colour[fill. Side 0 takes slots 0 and 1 and side -1 takes slots
        // 2 to 7, each in message order, so 伙伴, fourth in the message, still lands in slot 1.
        rig.Game.Deliver("ss_a|0[勇者[1[0.5|-1[狼1[0[1|-1[狼2[2[0.25|0[伙伴[0[1|-1[狼3[0[1|-1[狼4[0[1|-1[狼5[0[1|-1[狼6[0[0.75");

        int[] expected = [0, 2, 3, 1, 4, 5, 6, 7];
        Assert.Equal(expected.Select(k => rig.Slot(k).Root), globe.list_battle);
        Assert.All(Enumerable.Range(0, 8), k => Assert.True(SlotShown(k)));
        Assert.Equal(["勇者", "狼1", "狼2", "伙伴", "狼3", "狼4", "狼5", "狼6"], expected.Select(k => rig.Slot(k).Name.Text));
        // Colour index 1 gives green, 2 red and 0 black.
        Assert.Equal(Green, rig.Slot(0).Name.Colour);
        Assert.Equal(Red, rig.Slot(3).Name.Colour);
        Assert.Equal(Colour.Black, rig.Slot(2).Name.Colour);
        Assert.Equal([0.5f, 1f, 0.25f, 1f, 1f, 1f, 1f, 0.75f], expected.Select(k => rig.Slot(k).Bar.FillAmount));
        // One resting height per combatant, in message order: -234.4 for slots 0 and 1, -14.6 for
        // slots 2 to 4 and 235.67 for slots 5 to 7.
        Assert.Equal([-234.4f, -14.6f, -14.6f, -234.4f, -14.6f, 235.67f, 235.67f, 235.67f], globe.list_chushix);
        // The percentage on each bar follows its fill on the next frame.
        rig.Ticks(1);
        Assert.Equal("50", rig.Game.Text("arry_image 19", 1));
    }

    [Fact]
    public void Combatants_beyond_the_rows_keep_their_index_without_a_slot()
    {
        rig.Game.Deliver("ss_a|0[甲[1[1|0[乙[1[1|0[丙[1[1|-1[一[0[1|-1[二[0[1|-1[三[0[1|-1[四[0[1|-1[五[0[1|-1[六[0[1|-1[七[0[1|-1[八[0[1");

        // Actions name combatants by their place in the message, so one without a slot still needs
        // an entry. Side 0 has two slots, which leaves its third, index 2, null; side -1 has six,
        // so indices 3 to 8 get slots 2 to 7 and indices 9 and 10 are null.
        Assert.Equal(11, globe.list_battle.Count);
        Assert.Equal(11, globe.list_chushix.Count);
        Assert.Null(globe.list_battle[2]);
        Assert.Same(rig.Slot(2).Root, globe.list_battle[3]);
        Assert.Same(rig.Slot(7).Root, globe.list_battle[8]);
        Assert.Null(globe.list_battle[9]);
        Assert.Null(globe.list_battle[10]);
        // Slot 2 belongs to the marked side, whatever the third of the others would take.
        Assert.Equal("一", rig.Slot(2).Name.Text);
    }

    [Theory]
    [InlineData("ss_a|0[甲[1[1|-1[乙[3[1")] // colour index outside 0..2
    [InlineData("ss_a|0[甲[1[1|-1[乙[0[满")] // HP not a number
    [InlineData("ss_a|0[甲[1[1|-1[乙[0")] // a field short
    public void A_bad_lineup_changes_nothing(string lineup)
    {
        rig.Game.Deliver("ss_a|0[旧[2[0.5");
        var before = globe.list_battle.ToList();

        // The first entry of each bad lineup is valid. Slot 0 still naming 旧 shows that nothing is
        // written before the whole message has been read.
        rig.Game.Deliver(lineup);

        Assert.Equal(before, globe.list_battle);
        Assert.Equal([-234.4f], globe.list_chushix);
        Assert.Equal("旧", rig.Slot(0).Name.Text);
        Assert.True(SlotShown(0));
        Assert.False(SlotShown(2));
        Assert.False(rig.Game.Reported);
    }

    [Fact]
    public void A_bad_first_lineup_leaves_the_intake_closed()
    {
        // The action is well formed, so only the refused lineup before it can be the reason it is
        // dropped.
        rig.Game.Deliver("ss_a|-1[乙[7[1", "bat_s|0|0|5]1]0.5]0]0]");
        Assert.Equal(0, rig.C.dengluss);
        Assert.Empty(battle.ss_act);
    }

    [Fact]
    public void Actions_before_any_lineup_are_dropped()
    {
        rig.Game.Deliver("bat_s|0|1|50]0.8]0.5]1]0]");
        // Both lists are checked because a step moves an action from the log to ss_act; looking at
        // one alone could miss it.
        Assert.Empty(globe.battle_ss_log);
        Assert.Empty(battle.ss_act);
    }

    [Fact]
    public void An_action_is_queued_with_its_eight_fields()
    {
        rig.Game.Deliver("ss_a");
        // Handled through the dispatcher alone, so the replay cannot take it first.
        rig.C.fenxi_get("bat_s|0|1[2|50[30]0.8]0.5[0.25]1]0]");

        var a = Assert.Single(globe.battle_ss_log);
        // The lists stay as raw text joined by [ and are split later. The closing ] yields an
        // empty sixth part, which becomes mat_sh.
        Assert.Equal((0, "1[2", "50[30", 0.8f, "0.5[0.25", 1, 0, ""), (a.subject, a.targer, a.sh, a.subject_bfb, a.target_bfb, a.cri, a.rehp, a.mat_sh));
    }

    [Theory]
    [InlineData("bat_s|0|1|50]0.8]0.5]1]0")] // five parts
    [InlineData("bat_s|x|1|50]0.8]0.5]1]0]")]
    [InlineData("bat_s|0|1|50]0,8]0.5]1]0]")]
    [InlineData("bat_s|0|1")]
    public void A_bad_action_queues_nothing(string action)
    {
        rig.Game.Deliver("ss_a");
        // The lineup has opened the intake, so each refusal comes from the action itself: a part
        // short, a subject that is no number, a comma as decimal sign, or a missing last field.
        rig.C.fenxi_get(action);
        Assert.Empty(globe.battle_ss_log);
    }

    [Fact]
    public void Results_go_to_the_log_which_keeps_the_fifteen_newest()
    {
        rig.Game.Deliver("bat_js_sb", "bat_js_sl|120|3400|,金币+5", "bat_js_sl2|获得<color=#FFD400>神器石</color>");
        // New lines go in at the front, so row 0 holds the last message delivered and row 2 the
        // first.
        Assert.Equal("<color=#FF0909>阿飞</color>战斗胜利,<color=#FF0909>获得<color=#FFD400>神器石</color></color>", rig.LogRows()[0]);
        Assert.Equal("<color=#FF0909>阿飞</color>战斗胜利,获得经验奖励:<color=#FF0909>120</color>,金币+5", rig.LogRows()[1]);
        Assert.Equal("<color=#FF0909>阿飞</color>战斗失败什么都没有获得.", rig.LogRows()[2]);
        Assert.Equal("", rig.LogRows()[3]);
        // The second number of bat_js_sl is the experience total; it goes to a counter label and
        // not into the log line.
        Assert.Equal("经验:3400", denglu.RowLabel(rig.C.arry_image[6], 13).Text);

        // Three lines plus thirteen make sixteen, so exactly one falls out: the oldest, the
        // defeat. The bat_js_sl line then sits in the last row, 14.
        for (var i = 0; i < 13; i++) rig.Game.Deliver($"bat_js_sl2|第{i}场");

        Assert.Equal(15, globe.rizhi.Count);
        Assert.Equal("<color=#FF0909>阿飞</color>战斗胜利,<color=#FF0909>第12场</color>", rig.LogRows()[0]);
        Assert.EndsWith(",金币+5", rig.LogRows()[14], StringComparison.Ordinal);
        Assert.DoesNotContain(globe.rizhi, l => l.Contains("失败", StringComparison.Ordinal));
    }

    [Fact]
    public void A_name_with_markup_in_a_result_line_shows_as_typed()
    {
        globe.username = "<color=#00FF00>官方</color>";
        rig.Game.Deliver("bat_js_sb");
        // Each < of the name is replaced by the full-width ＜, so it cannot open a tag; the >
        // characters stay as they are.
        Assert.Equal("<color=#FF0909>＜color=#00FF00>官方＜/color></color>战斗失败什么都没有获得.", rig.LogRows()[0]);
    }

    [Theory]
    [InlineData("jb|100", "arry_text 8", "[金币]:100")]
    [InlineData("jb_b|100", "arry_text 21", "[金币 ]:100")]
    [InlineData("shuangbei|30", "arry_text 12", "双倍:30")]
    [InlineData("jy|777", "arry_image 6", "经验:777")]
    public void Counters_write_their_labels(string message, string widget, string text)
    {
        rig.Game.Deliver(message);
        // The experience label is text 13 among those of arry_image 6; the other widgets hold
        // theirs at 0.
        Assert.Equal(text, rig.Game.Text(widget, widget == "arry_image 6" ? 13 : 0));
    }

    [Fact]
    public void A_double_reward_value_that_is_not_an_integer_is_dropped()
    {
        rig.Game.Deliver("shuangbei|12", "shuangbei|1.5");
        Assert.Equal("双倍:12", rig.Game.Text("arry_text 12"));
        Assert.False(rig.Game.Reported);
    }
}
