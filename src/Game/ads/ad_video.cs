using Engine.Nodes;
using Engine.Widgets;

namespace Game;

/// <summary>
/// The full-screen overlay the built-in ad provider plays its videos on: the countdown, skip,
/// close, a second video once the first is over, and the ad's own bar. It drives the provider's
/// clock from the fixed tick, so a video lasts the same number of ticks headless or in a window.
/// </summary>
public sealed class ad_video : Behaviour
{
    public Button screen = null!;
    public Label title = null!;
    public Label countdown = null!;
    public Button bar = null!;
    public Button skip = null!;
    public Button close = null!;
    public Button again = null!;

    // The scene's controller, found once: the overlay asks it for the provider every tick.
    private denglu? controller;

    private SandboxAdSdk.Video? Video => Sdk?.Playing;

    // The provider the controller uses, when it is the built-in one.
    private SandboxAdSdk? Sdk => (controller ??= Node.Scene?.FindBehaviour<denglu>())?.Ads.Sdk as SandboxAdSdk;

    protected override void Awake()
    {
        Hide();
        skip.AddListener(() => Video?.Skip());
        close.AddListener(() => Video?.Close());
        again.AddListener(() => Video?.WatchAgain());
        bar.AddListener(() => Video?.Bar());
    }

    protected override void FixedUpdate() => Sdk?.Tick(Player.Loop.TickPeriod);

    internal void Draw(SandboxAdSdk.Video v)
    {
        denglu.SetShown(screen, 1);
        var app = Sdk?.App?.AppName ?? "";
        title.Text = (v.Again ? "再看一个 · " : "激励视频 · ") + app;
        countdown.Text = v switch
        {
            { Over: false } => SandboxAdSdk.Seconds(v.SecondsLeft) + "秒后可获得奖励",
            { Skipped: true } => "已跳过,没有奖励",
            { Rewarded: true } => "奖励已到账",
            _ => "奖励无效",
        };
        denglu.SetShown(skip, v.Over ? 0 : 1);
        skip.Node.Interactable = v.CanSkip;
        denglu.RowLabel(skip, 0).Text = v.CanSkip ? "跳过" : SandboxAdSdk.Seconds(v.SkipIn) + "秒后可跳过";
        denglu.SetShown(again, v.CanWatchAgain ? 1 : 0);
        // The built-in provider has no advertiser's page; a tap on its bar says so.
        denglu.RowLabel(bar, 0).Text = v.BarTapped ? NoDetailsText : DetailsText;
    }

    internal const string DetailsText = "了解详情";
    internal const string NoDetailsText = "沙盒广告没有详情页";

    internal void Hide() => denglu.SetShown(screen, 0);
}
