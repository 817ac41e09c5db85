/*
 * Checks how queued battle actions are played back. Each step takes at most one action from
 * globe.battle_ss_log into battle.ss_act, where h_sz counts its steps: the actor lunges for nine,
 * and on the tenth it is home and bars, texts and flashes change. The action is then marked "end"
 * and its place can be reused. Combatants are named by lineup index and not by slot, so the
 * constructor delivers a lineup before any action. Deliver already runs one step, while fenxi_get
 * and Queue run none.
 */
using Engine.Widgets;

namespace Game.Tests.Combat;

[Collection(MainRig.Collection)]
public sealed class ReplayTests : IDisposable
{
    // The player at index 0 (slot 0, bottom row), three monsters at 1..3 (slots 2..4, middle row).
    private const string Lineup = "ss_a|0[勇者[1[1|-1[狼1[0[1|-1[狼2[0[1|-1[狼3[0[1";

    private static readonly Colour Black = Colour.FromBytes(0, 0, 0);
    private static readonly Colour Green = Colour.FromBytes(64, 253, 0);
    private static readonly Colour Red = Colour.FromBytes(255, 0, 0);

    private readonly CombatRig rig = new();

    /// <summary>
    /// Without a lineup the intake would drop each action, so this has to come first.
    /// </summary>
    public ReplayTests() => rig.Game.Deliver(Lineup);

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Builds a bat_s message. Lists in targets, sh, bfb and mat are joined by [, and the subject's
    /// own HP fraction is fixed at 1.
    /// </summary>
    private static string Act(int subject, string targets, string sh, string bfb, int cri = 0, int rehp = 0, string mat = "") =>
        $"bat_s|{subject}|{targets}|{sh}]1]{bfb}]{cri}]{rehp}]{mat}";

    /// <summary>
    /// Puts an action straight into the log without a step, so several can wait there together.
    /// Part 1, the subject's HP fraction, is skipped and set to 1.
    /// </summary>
    private static void Queue(string message)
    {
        var f = message.Split('|');
        var p = f[3].Split(']');
        globe.battle_ss_log.Add(new ss_bat_log
        {
            subject = int.Parse(f[1], System.Globalization.CultureInfo.InvariantCulture),
            targer = f[2], sh = p[0], subject_bfb = 1, target_bfb = p[2],
            cri = int.Parse(p[3], System.Globalization.CultureInfo.InvariantCulture),
            rehp = int.Parse(p[4], System.Globalization.CultureInfo.InvariantCulture), mat_sh = p[5],
        });
    }

    /// <summary>
    /// Labels at full opacity are the ones in use; finished ones stay in the pool at 0.
    /// </summary>
    private static (string Text, Colour Colour)[] Shown(List<Label> pool) =>
        [.. pool.Where(l => l.Node.Alpha == 1f).Select(l => (l.Text, l.Colour))];

    [Fact]
    public void Actions_queued_together_start_on_consecutive_steps_and_land_nine_steps_later()
    {
        Queue(Act(0, "1", "10", "0.9"));
        Queue(Act(0, "2", "20", "0.8"));
        Queue(Act(0, "3", "30", "0.7"));

        rig.Ticks(1);
        Assert.Equal([1], battle.ss_act.Select(a => a.h_sz));
        rig.Ticks(2);
        // Three steps took one action each, so the first is on step 3 when the last is on step 1.
        Assert.Equal([3, 2, 1], battle.ss_act.Select(a => a.h_sz));
        Assert.Empty(globe.battle_ss_log);

        rig.Ticks(6); // step 9 of the first
        // Nothing shows on the target until the tenth step, however far the lunge has come.
        Assert.Equal(1f, rig.Slot(2).Bar.FillAmount);
        rig.Ticks(1);
        Assert.Equal([0.9f, 1f, 1f], new[] { 2, 3, 4 }.Select(k => rig.Slot(k).Bar.FillAmount));
        rig.Ticks(1);
        Assert.Equal([0.9f, 0.8f, 1f], new[] { 2, 3, 4 }.Select(k => rig.Slot(k).Bar.FillAmount));
        rig.Ticks(1);
        Assert.Equal([0.9f, 0.8f, 0.7f], new[] { 2, 3, 4 }.Select(k => rig.Slot(k).Bar.FillAmount));
        Assert.All(battle.ss_act, a => Assert.Equal("end", a.zt));

        // The next action takes the first finished place instead of growing the list.
        Queue(Act(1, "0", "5", "0.95"));
        rig.Ticks(1);
        Assert.Equal(3, battle.ss_act.Count);
        Assert.Equal(("start", 1), (battle.ss_act[0].zt, battle.ss_act[0].subject));
    }

    [Fact]
    public void The_actor_lunges_toward_the_other_side_and_is_home_on_the_tenth_step()
    {
        rig.Game.Deliver(Act(1, "0", "7", "0.5")); // a monster on the middle row: downward
        var monster = rig.Slot(2).Root.Node;
        // Deliver has already run step 1, so the first height is -19.6 and not the resting -14.6;
        // eight more steps reach -59.6.
        var ys = new List<float> { monster.LocalPosition.Y };
        for (var i = 0; i < 8; i++)
        {
            rig.Ticks(1);
            ys.Add(monster.LocalPosition.Y);
        }
        Assert.Equal(Enumerable.Range(1, 9).Select(n => -14.6f - 5 * n), ys, new Near());
        rig.Ticks(1);
        // Exact equality here, unlike the tolerance above: the actor must end on its resting
        // height without rounding drift.
        Assert.Equal(-14.6f, monster.LocalPosition.Y);
        Assert.Equal(["-7普攻", "-*法伤"], rig.Floating(0));

        rig.Game.Deliver(Act(0, "1", "9", "0.5")); // the player on the bottom row: upward
        var player = rig.Slot(0).Root.Node;
        // Again one step is done on delivery: 5 up now, 45 up after eight more, home on the next.
        Assert.Equal(-234.4f + 5, player.LocalPosition.Y, 3);
        rig.Ticks(8);
        Assert.Equal(-234.4f + 45, player.LocalPosition.Y, 3);
        rig.Ticks(1);
        Assert.Equal(-234.4f, player.LocalPosition.Y);
    }

    [Fact]
    public void A_critical_on_two_targets_with_one_magic_entry_shows_three_texts_two_bars_and_two_flashes()
    {
        rig.Game.Deliver(Act(0, "1[2", "120[80", "0.4[0.6", cri: 1, mat: "33"));
        // With the step made by Deliver this is the tenth, on which the hits land.
        rig.Ticks(9);

        // Targets 1 and 2 stand in slots 2 and 3. Entries are matched by position, so the single
        // magic value goes to the first target only, and the critical adds 暴击 to both kinds of
        // text.
        Assert.Equal([("-120暴击", Red), ("-33*法伤*暴击", Green)], Shown(rig.Pool(2)));
        Assert.Equal([("-80暴击", Red)], Shown(rig.Pool(3)));
        Assert.Equal((0.4f, 0.6f), (rig.Slot(2).Bar.FillAmount, rig.Slot(3).Bar.FillAmount));
        Assert.Equal((1, 1, 0), (rig.Slot(2).Flash!.tt, rig.Slot(3).Flash!.tt, rig.Slot(4).Flash!.tt));
        Assert.Empty(Shown(rig.Pool(0)));
    }

    [Fact]
    public void An_empty_magic_list_still_shows_a_magic_text_on_the_first_target()
    {
        rig.Game.Deliver(Act(0, "1", "50", "0.5"));
        rig.Ticks(9);
        // An empty magic field counts as one entry without a number, hence the bare "-*法伤".
        Assert.Equal([("-50普攻", Black), ("-*法伤", Green)], Shown(rig.Pool(2)));
    }

    [Theory]
    [InlineData(0, null, 0f, 0f, 0f)]
    [InlineData(30, "-30*回血", 64f, 253f, 0f)]
    [InlineData(-30, "-30*减血", 0f, 0f, 0f)]
    public void The_actors_own_hp_change_floats_over_the_actor(int rehp, string? text, float r, float g, float b)
    {
        rig.Game.Deliver(Act(0, "1", "5", "0.5", rehp: rehp));
        rig.Ticks(9);
        // Zero shows nothing. Gain and loss both read -30; the word and the colour tell them
        // apart.
        var own = Shown(rig.Pool(0));
        if (text is null)
        {
            Assert.Empty(own);
            return;
        }
        Assert.Equal([(text, Colour.FromBytes((int)r, (int)g, (int)b))], own);
    }

    [Fact]
    public void A_smaller_lineup_ends_the_old_fights_actions_that_no_longer_fit_and_plays_the_rest()
    {
        rig.Game.Deliver("ss_a|0[勇者[1[1|0[伙伴[1[1|-1[一[0[1|-1[二[0[1|-1[三[0[1|-1[四[0[1|-1[五[0[1|-1[六[0[1");
        rig.C.fenxi_get(Act(7, "0", "11", "0.5")); // subject 7: gone with the next lineup
        rig.C.fenxi_get(Act(0, "6", "12", "0.5")); // target 6: gone too
        rig.C.fenxi_get(Act(0, "1", "13", "0.5", rehp: 4)); // fits both lineups
        // One step starts only the first action, whose actor lunges from slot 7; the other two
        // still wait in the log when the lineup changes.
        rig.Ticks(1); // the first starts against the old lineup
        rig.C.fenxi_get("ss_a|0[新[1[1|-1[狼[0[1"); // two combatants now
        rig.C.fenxi_get(Act(1, "0", "14", "0.25"));

        // The remaining actions start on the next three steps and need nine more each, so 20 steps
        // cover them all.
        rig.Ticks(20);

        Assert.All(battle.ss_act, a => Assert.Equal("end", a.zt));
        Assert.Equal(-234.4f, rig.Slot(0).Root.Node.LocalPosition.Y);
        Assert.Equal(-14.6f, rig.Slot(2).Root.Node.LocalPosition.Y);
        // Slot 7 has no combatant any more, yet its interrupted lunge must be undone or the slot
        // would stay displaced.
        Assert.Equal(235.67f, rig.Slot(7).Root.Node.LocalPosition.Y);
        // Only the two actions that fit the new lineup showed anything.
        Assert.Equal(["-13普攻", "-*法伤"], rig.Floating(2));
        // Index 1 was slot 1 in the old lineup and is slot 2 in the new one; the waiting action is
        // played against the new one.
        Assert.Equal(["-4*回血", "-14普攻", "-*法伤"], rig.Floating(0));
        Assert.Equal(0.25f, rig.Slot(0).Bar.FillAmount);
        Assert.False(rig.Game.Reported);
    }

    [Theory]
    [InlineData("")] // no target at all
    [InlineData("x")]
    [InlineData("9")]
    [InlineData("-1")]
    public void An_action_with_a_target_outside_the_lineup_ends_with_no_effects(string targets)
    {
        rig.C.fenxi_get(Act(0, targets, "5", "0.5"));
        rig.C.fenxi_get(Act(0, "1", "6", "0.5"));
        // The second action starts on step 2 and lands on step 11, so a bad action ahead of it
        // neither stops nor delays the queue.
        rig.Ticks(12);

        Assert.Equal(2, battle.ss_act.Count);
        Assert.All(battle.ss_act, a => Assert.Equal("end", a.zt));
        Assert.Equal(["-6普攻", "-*法伤"], rig.Floating(2));
        Assert.Empty(rig.Floating(0));
        Assert.False(rig.Game.Reported);
    }

    [Fact]
    public void Fewer_hp_fractions_than_targets_plays_nothing()
    {
        rig.C.fenxi_get(Act(0, "1[2", "5[6", "0.5"));
        rig.Ticks(10);
        Assert.Equal("end", Assert.Single(battle.ss_act).zt);
        // The first target does have a fraction, but the lists are checked before anything is
        // shown, so it gets no hit either.
        Assert.Empty(rig.Floating(2));
        Assert.Equal(1f, rig.Slot(2).Bar.FillAmount);
    }

    [Fact]
    public void A_combatant_without_a_slot_acts_unseen_but_its_hits_show()
    {
        rig.Game.Deliver("ss_a|0[甲[1[1|0[乙[1[1|0[丙[1[1|-1[狼[0[1");
        var before = rig.C.Battle.Slots.Select(s => s.Root.Node.LocalPosition).ToList();
        // Index 2 is the third of side 0 and has no slot; the monster at index 3 stands in slot 2.
        // The actor's own +5 has nowhere to float and must not appear over slot 0.
        rig.C.fenxi_get(Act(2, "3", "8", "0.5", rehp: 5));
        rig.Ticks(10);

        Assert.Equal(before, rig.C.Battle.Slots.Select(s => s.Root.Node.LocalPosition));
        Assert.Equal(["-8普攻", "-*法伤"], rig.Floating(2));
        Assert.Empty(rig.Floating(0));
    }

    private sealed class Near : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => Math.Abs(a - b) < 1e-3f;

        /// <summary>
        /// A constant hash keeps the comparer consistent, since two nearly equal floats could
        /// otherwise hash differently.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}
