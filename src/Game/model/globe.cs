using Engine.Nodes;
using Engine.Widgets;

namespace Game;

/// <summary>
/// Process-wide state: the login token pair, the account for re-login, chat and log lines, the
/// battle queues and the built-in catalogues. Static, made once for the process; <see cref="Reset"/>
/// puts it back as it started, for tests that run one scene after another. The instance side is an
/// empty behaviour so scenes may carry one.
/// </summary>
public partial class globe : Behaviour
{
    /// <summary>Login token pair, from the login reply; the last two fields of every request after it.</summary>
    public static string sjs = "";
    public static string szzz = "";

    /// <summary>Character name from the login reply.</summary>
    public static string username = "";

    /// <summary>Account name and password typed at the last login; the re-login sends them. Memory only.</summary>
    public static string name = "";
    public static string password = "";

    /// <summary>Log panel tab: 0 battle log, 1 chat.</summary>
    public static int int_rizhi;

    public static List<string> rizhi = [];
    public static List<string> liaotian = [];
    public static List<int> lt_id = [];
    public static List<int> jy_id = [];
    public static List<Button> list_button_rizhi = [];

    /// <summary>Received battle actions waiting for the replay, oldest first.</summary>
    public static List<ss_bat_log> battle_ss_log = [];

    /// <summary>
    /// Combatant slot roots, in lineup order. A combatant the rows have no slot for keeps its
    /// index with a null entry, so the later combatants' indices stay right.
    /// </summary>
    public static List<Image?> list_battle = [];

    /// <summary>Home y of each combatant, same index as list_battle (0 for one without a slot).</summary>
    public static List<float> list_chushix = [];

    /// <summary>Every field back to its value at start; the catalogues are constant and stay.</summary>
    public static void Reset()
    {
        sjs = szzz = username = name = password = "";
        int_rizhi = 0;
        rizhi = [];
        liaotian = [];
        lt_id = [];
        jy_id = [];
        list_button_rizhi = [];
        battle_ss_log = [];
        list_battle = [];
        list_chushix = [];
        // The replay's actions are process-wide too.
        battle.ss_act = [];
    }
}
