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

    protected override void Start()
    {
        yinsi.AddListener(() => Player.Platform.OpenUrl(Config.PrivacyPolicyUrl));
        xieyi.AddListener(() => Player.Platform.OpenUrl(Config.UserAgreementUrl));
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
