using Engine.Widgets;

namespace Game;

// The battle stream the server sends after "bat_start": lineups into the eight combatant slots,
// actions into the replay queue, results into the log, and the counters a fight changes.
// The server is trusted for what it means, not for its shape: a message with a missing field or
// a bad number is dropped whole (one warning line, nothing shown), before it changes anything.
// Main thread only, inside the dispatcher.
internal sealed class BattlePart : IPart
{
    internal const int PanelSlot = 19;
    internal const int SlotCount = 8;
    internal const int AttributesSlot = 6;
    internal const int ExperienceLine = 13;
    internal const int GoldSlot = 8;
    internal const int Gold2Slot = 21;
    internal const int DoubleSlot = 12;

    /// <summary>The "-1" side fills slots 2 to 7, the other side slots 0 and 1.</summary>
    internal const string MarkedSide = "-1";
    internal const int MarkedFirstSlot = 2;
    internal const int MarkedSlots = 6;
    internal const int OtherSlots = 2;

    /// <summary>Home y of each slot: bottom row, middle row, top row.</summary>
    internal static readonly float[] RowY = [-234.4f, -234.4f, -14.6f, -14.6f, -14.6f, 235.67f, 235.67f, 235.67f];

    /// <summary>Name colours by the lineup's colour index: black, green, red.</summary>
    internal static readonly Colour[] NamePalette = [Colour.FromBytes(0, 0, 0), Colour.FromBytes(64, 253, 0), Colour.FromBytes(255, 0, 0)];

    private readonly denglu d;
    private Combatant[]? slots;

    public BattlePart(denglu d, LogPart log)
    {
        this.d = d;
        d.On("ss_a", OnLineup);
        d.On("bat_s", OnAction);
        d.On("bat_js_sb", _ => log.AddLog(Name() + "战斗失败什么都没有获得."));
        d.On("bat_js_sl", f =>
        {
            if (!Has(f, 3)) return;
            ExperienceLabel.Text = "经验:" + f[2];
            log.AddLog(Name() + "战斗胜利,获得经验奖励:<color=#FF0909>" + f[1] + "</color>" + f[3]);
        });
        d.On("bat_js_sl2", f =>
        {
            if (Has(f, 1)) log.AddLog(Name() + "战斗胜利,<color=#FF0909>" + f[1] + "</color>");
        });
        d.On("jy", f =>
        {
            if (Has(f, 1)) ExperienceLabel.Text = "经验:" + f[1];
        });
        d.On("jb", f =>
        {
            if (Has(f, 1)) d.arry_text[GoldSlot].Text = "[金币]:" + f[1];
        });
        d.On("jb_b", f =>
        {
            if (Has(f, 1)) d.arry_text[Gold2Slot].Text = "[金币 ]:" + f[1];
        });
        d.On("shuangbei", f =>
        {
            // Checked as a number, shown as sent.
            if (!Has(f, 1)) return;
            if (!RecordRow.TryInt(f[1], out _))
            {
                Drop(f, "the double-reward value is not an integer");
                return;
            }
            d.arry_text[DoubleSlot].Text = "双倍:" + f[1];
        });
    }

    /// <summary>0 until the first lineup; actions before it are dropped.</summary>
    public int dengluss;

    public void Bind()
    {
    }

    /// <summary>The eight combatant slots of the battle panel, in slot order.</summary>
    internal Combatant[] Slots => slots ??= Combatant.FromPanel(d.arry_image[PanelSlot], SlotCount);

    private Label ExperienceLabel => denglu.RowLabel(d.arry_image[AttributesSlot], ExperienceLine);

    // The player's own name in a result line: shown as typed, in the game's red.
    private static string Name() => "<color=#FF0909>" + Markup.Escape(globe.username) + "</color>";

    private readonly record struct Fighter(bool Marked, string Name, int Colour, float Hp);

    private void OnLineup(string[] f)
    {
        var fighters = new Fighter[f.Length - 1];
        for (var i = 1; i < f.Length; i++)
        {
            var v = f[i].Split('[');
            if (v.Length < 4 || !RecordRow.TryInt(v[2], out var colour) || (uint)colour >= (uint)NamePalette.Length ||
                !RecordRow.TryFloat(v[3], out var hp))
            {
                Drop(f, $"combatant {i} '{f[i]}' is not side[name[colour 0-2[hp");
                return;
            }
            fighters[i - 1] = new Fighter(v[0] == MarkedSide, v[1], colour, hp);
        }

        var slotsNow = Slots;
        globe.list_battle.Clear();
        globe.list_chushix.Clear();
        for (var k = 0; k < slotsNow.Length; k++)
        {
            var node = slotsNow[k].Root.Node;
            d.Pane_image_dis(slotsNow[k].Root, 0);
            node.LocalPosition = new System.Numerics.Vector2(node.LocalPosition.X, RowY[k]);
        }
        int marked = 0, other = 0;
        foreach (var fighter in fighters)
        {
            var slot = fighter.Marked
                ? (marked < MarkedSlots ? MarkedFirstSlot + marked : -1)
                : (other < OtherSlots ? other : -1);
            if (fighter.Marked) marked++;
            else other++;
            if (slot < 0)
            {
                // No row has room for it: it keeps its index, so the later combatants keep theirs.
                globe.list_battle.Add(null);
                globe.list_chushix.Add(0f);
                continue;
            }
            var c = slotsNow[slot];
            d.Pane_image_dis(c.Root, 1);
            globe.list_battle.Add(c.Root);
            c.Bar.FillAmount = 1f;
            c.Name.Text = Markup.Escape(fighter.Name);
            c.Name.Colour = NamePalette[fighter.Colour];
            c.Bar.FillAmount = fighter.Hp;
            globe.list_chushix.Add(c.Root.Node.LocalPosition.Y);
        }
        dengluss = 1;
    }

    private void OnAction(string[] f)
    {
        if (dengluss == 0) return;
        if (f.Length < 4)
        {
            Drop(f, "an action needs subject, targets and the ']'-joined rest");
            return;
        }
        var p = f[3].Split(']');
        if (!RecordRow.TryInt(f[1], out var subject) || p.Length < 6 || !RecordRow.TryFloat(p[1], out var subjectHp) ||
            !RecordRow.TryInt(p[3], out var cri) || !RecordRow.TryInt(p[4], out var rehp))
        {
            Drop(f, "the action's numbers do not parse");
            return;
        }
        globe.battle_ss_log.Add(new ss_bat_log
        {
            subject = subject,
            targer = f[2],
            sh = p[0],
            subject_bfb = subjectHp,
            target_bfb = p[2],
            cri = cri,
            rehp = rehp,
            mat_sh = p[5],
        });
    }

    private bool Has(string[] f, int n) => Inbound.Has(d, f, n);

    private void Drop(string[] f, string why) => Inbound.Drop(d, f[0], why);
}
