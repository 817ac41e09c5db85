using Engine.Nodes;
using Engine.Widgets;

namespace Game;

/// <summary>
/// The first scene: the consent panel, shown until the player agrees once, then the main scene.
/// </summary>
public sealed class shouye : Behaviour
{
    internal const string ConsentKey = "yinsi2";

    public Button tongyi = null!;
    public Button jujue = null!;
    public Button yinsi = null!;
    public Button xieyi = null!;
    public Button zhengce = null!;

    /// <summary>Our own notice on this screen (it has no toasts): a link no browser could open.</summary>
    public Label tishi = null!;

    /// <summary>Ticks the notice stays up, as long as a toast.</summary>
    internal const int NoticeTicks = text_dis.HideAtTick + 1;

    private int noticeLeft;

    public shouye(GameConfig config) => Config = config ?? throw new ArgumentNullException(nameof(config));

    public GameConfig Config { get; }

    public static void Pane_dis(Button button, int sz) => denglu.SetShown(button, sz);

    protected override void Awake()
    {
        // Only the key's presence counts, never its value.
        if (Player.Settings.HasKey(ConsentKey))
        {
            Pane_dis(zhengce, 0);
            Player.LoadScene(GameBehaviours.MainScene);
        }
        else
        {
            Pane_dis(zhengce, 1);
        }
    }

    internal void Tell(string text)
    {
        tishi.Text = text;
        tishi.Node.SetShown(true);
        noticeLeft = NoticeTicks;
    }

    protected override void FixedUpdate()
    {
        if (noticeLeft == 0 || --noticeLeft > 0) return;
        tishi.Node.SetShown(false);
    }

    protected override void Start()
    {
        yinsi.AddListener(() => Links.Open(Player, Config.PrivacyPolicyUrl, Tell));
        xieyi.AddListener(() => Links.Open(Player, Config.UserAgreementUrl, Tell));
        jujue.AddListener(() => Player.Quit(0));
        tongyi.AddListener(() =>
        {
            Pane_dis(zhengce, 0);
            Player.Settings.SetString(ConsentKey, "1");
            Player.Settings.Save();
            Player.LoadScene(GameBehaviours.MainScene);
        });
    }
}
