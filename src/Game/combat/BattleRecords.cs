namespace Game;

/// <summary>One battle action as the server sent it ("bat_s"); indices are lineup order.</summary>
public class ss_bat_log
{
    /// <summary>The acting combatant.</summary>
    public int subject;

    /// <summary>Target combatants, '['-joined.</summary>
    public string targer = "";

    /// <summary>Physical damage per target, '['-joined, shown as received.</summary>
    public string sh = "";

    /// <summary>The actor's HP fraction afterwards; kept, not shown.</summary>
    public float subject_bfb;

    /// <summary>Each target's HP fraction afterwards, '['-joined.</summary>
    public string target_bfb = "";

    /// <summary>1 for a critical hit.</summary>
    public int cri;

    /// <summary>The actor's own HP change: above 0 healed, below 0 lost.</summary>
    public int rehp;

    /// <summary>Magic damage per target, '['-joined; may have fewer entries than the targets.</summary>
    public string mat_sh = "";
}

/// <summary>An action in replay: the received action, its lunge counter and whether it still plays.</summary>
public sealed class ss_act_log : ss_bat_log
{
    internal const string Playing = "start";
    internal const string Ended = "end";

    /// <summary>Step of the actor's lunge, 0 to 10.</summary>
    public int h_sz;

    /// <summary>Unused second counter.</summary>
    public int q_sz;

    /// <summary>"start" while playing, "end" once played; an ended entry is reused.</summary>
    public string zt = Playing;

    public static ss_act_log From(ss_bat_log a)
    {
        ArgumentNullException.ThrowIfNull(a);
        return new ss_act_log
        {
            subject = a.subject,
            targer = a.targer,
            sh = a.sh,
            subject_bfb = a.subject_bfb,
            target_bfb = a.target_bfb,
            cri = a.cri,
            rehp = a.rehp,
            mat_sh = a.mat_sh,
            h_sz = 0,
            q_sz = 0,
            zt = Playing,
        };
    }
}
