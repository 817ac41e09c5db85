using System.Globalization;
using System.Numerics;
using Engine.Nodes;
using Engine.Widgets;

namespace Game;

/// <summary>
/// The battle replay. Each fixed step it takes at most one queued action and plays every action
/// in play: the actor lunges 5 units a step toward the other side, and on the tenth step it is
/// back home and the damage, magic, heal or loss texts float up, the targets' bars take their new
/// fractions and the targets flash. A finished entry is reused by the next action, so the list
/// only grows to the most actions ever in play at once.
/// </summary>
/// <remarks>
/// A lineup can change while actions are queued or playing, so every index an action uses is
/// checked against the lineup of the moment, at each step. An action that no longer fits ends
/// there with no effects; it stops no other action and never plays again.
/// </remarks>
public sealed class battle : Behaviour
{
    internal const float LungeStep = 5f;
    internal const float SideThreshold = -16f;
    internal const int LungeSteps = 10;

    /// <summary>The actions in play (and finished ones waiting to be reused).</summary>
    public static List<ss_act_log> ss_act = [];

    protected override void FixedUpdate() => Step();

    internal static void Step()
    {
        TakeOne();
        // By index: an action placed in this step's take plays in this step too.
        for (var i = 0; i < ss_act.Count; i++)
            if (ss_act[i].zt == ss_act_log.Playing) Play(ss_act[i]);
    }

    private static void TakeOne()
    {
        var queue = globe.battle_ss_log;
        if (queue.Count == 0) return;
        var next = ss_act_log.From(queue[0]);
        var free = ss_act.FindIndex(a => a.zt == ss_act_log.Ended);
        if (free >= 0) ss_act[free] = next;
        else ss_act.Add(next);
        queue.RemoveAt(0);
    }

    private static void Play(ss_act_log a)
    {
        a.h_sz++;
        var s = a.subject;
        if ((uint)s >= (uint)globe.list_battle.Count || s >= globe.list_chushix.Count)
        {
            a.zt = ss_act_log.Ended;
            return;
        }
        var actor = globe.list_battle[s];
        var home = globe.list_chushix[s];
        if (actor is not null)
        {
            var p = actor.Node.LocalPosition;
            actor.Node.LocalPosition = new Vector2(p.X, p.Y + (home > SideThreshold ? -LungeStep : LungeStep));
        }
        if (a.h_sz < LungeSteps) return;

        a.h_sz = 0;
        // Ended before any effect, so whatever happens below, the action never plays again.
        a.zt = ss_act_log.Ended;
        if (actor is not null) actor.Node.LocalPosition = new Vector2(actor.Node.LocalPosition.X, home);
        if (!TryTargets(a, out var targets, out var fractions)) return;

        var sh = a.sh.Split('[');
        var mat = a.mat_sh.Split('[');
        var critical = a.cri == 1;
        for (var j = 0; j < targets.Length; j++)
        {
            // A combatant the rows had no slot for takes its hits unseen.
            if (globe.list_battle[targets[j]] is not { } root) continue;
            var t = Combatant.Of(root);
            if (j < sh.Length) Show(t, "-" + sh[j] + (critical ? "暴击" : "普攻"), critical ? 2 : 0);
            if (j < mat.Length) Show(t, "-" + mat[j] + "*法伤" + (critical ? "*暴击" : ""), 1);
            t.Bar.FillAmount = fractions[j];
            if (t.Flash is { } flash) flash.tt = 1;
        }
        if (actor is null) return;
        if (a.rehp > 0) Show(Combatant.Of(actor), "-" + a.rehp.ToString(CultureInfo.InvariantCulture) + "*回血", 1);
        else if (a.rehp < 0) Show(Combatant.Of(actor), a.rehp.ToString(CultureInfo.InvariantCulture) + "*减血", 0);
    }

    // Every target an index of the lineup of the moment, with an HP fraction each; else nothing plays.
    private static bool TryTargets(ss_act_log a, out int[] targets, out float[] fractions)
    {
        var ids = a.targer.Split('[');
        var bfb = a.target_bfb.Split('[');
        targets = new int[ids.Length];
        fractions = new float[ids.Length];
        if (bfb.Length < ids.Length) return false;
        for (var j = 0; j < ids.Length; j++)
        {
            if (!RecordRow.TryInt(ids[j], out targets[j]) || (uint)targets[j] >= (uint)globe.list_battle.Count ||
                !RecordRow.TryFloat(bfb[j], out fractions[j]))
                return false;
        }
        return true;
    }

    private static void Show(Combatant c, string text, int colour) => c.Emitter?.text_dis_f2(text, 1, colour);
}
