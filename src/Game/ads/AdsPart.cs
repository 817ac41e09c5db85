using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// Rewarded videos: the ad panel with the views left, loading and showing a video, and telling
/// the server once the reward has arrived. A member claims the reward without a video. Every SDK
/// callback, on whatever thread it comes, is handed to the main thread through the player's queue
/// and acted on there, in order; none is dropped.
/// </summary>
internal sealed class AdsPart : IPart
{
    internal const string NotLoadedStatus = "广告未加载,刷新一下";
    internal const string NotLoadedText = "广告未加载,请重新尝试";
    internal const string InvalidRewardStatus = "奖励验证未通过,未发放奖励";

    internal const int OpenerSlot = 43;   // second bank, like the watch button
    internal const int WatchSlot = 45;
    internal const int StatusText = 13;
    internal const int ViewsText = 58;

    /// <summary>Not a member: the video comes first.</summary>
    internal const int NotMember = -1;

    /// <summary>Asked of the SDK with every listener.</summary>
    public const bool callbackOnMainThread = true;

    private readonly denglu d;
    private IAdLoader? loader;
    private Player? player;
    private bool started;

    // Only the newest load may become the video to show; an older one that arrives late is disposed.
    private int loads;

    public AdsPart(denglu d)
    {
        this.d = d;
        Sdk = new SandboxAdSdk(() => d.Node.Scene?.FindBehaviour<ad_video>());
        d.On("get_ggt", OnCount);
    }

    /// <summary>The provider; replacing it starts the new one and forgets the old loader.</summary>
    public IRewardAdSdk Sdk { get; private set; }

    /// <summary>The video that is loaded and not yet closed.</summary>
    public IRewardVideoAd? rewardAd;

    /// <summary>−1 not a member (watch the video first), 1 member (reward without video).</summary>
    public int huiyuan_int = NotMember;

    public void Bind()
    {
        d.arry_button[OpenerSlot].AddListener(() =>
        {
            get_ggt();
            LoadRewardAd();
        });
        d.arry_button[WatchSlot].AddListener(Watch);
    }

    /// <summary>Starts the SDK, once; the start-up calls it right after the first connect, failed or not.</summary>
    public void Start()
    {
        player ??= d.Player;
        if (started) return;
        started = true;
        Sdk.Init(new AdAppConfig(d.Config.AdAppId, d.Config.AdAppName),
            (ok, message) => OnMain($"init success:{Flag(ok)} message:{message}", null));
    }

    /// <summary>Uses another provider from now on (tests script one).</summary>
    public void UseSdk(IRewardAdSdk sdk)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        DisposeAds();
        Sdk = sdk;
        loader = null;
        started = false;
        Start();
    }

    public void get_ggt() => d.SendRequest("get_ggt");

    public void ad_send() => d.SendRequest("ad_send");

    /// <summary>The watch button: the video for a player who is not a member, the reward at once for a member.</summary>
    public void Watch()
    {
        if (huiyuan_int == NotMember) ShowRewardAd();
        else ad_send();
    }

    /// <summary>Starts loading a fresh video; the one loaded before and not shown is disposed.</summary>
    public void LoadRewardAd()
    {
        Start();
        DisposeAds();
        var load = ++loads;
        // The slot id is the same for every screen orientation.
        var slot = new AdSlot(d.Config.AdSlotId, SupportDeepLink: true, 1080, 1920, "user123", "media_extra", AdOrientation.Horizontal);
        Loader.LoadRewardVideoAd(slot, new RewardVideoAdListener(this, load), callbackOnMainThread);
    }

    public void ShowRewardAd()
    {
        if (rewardAd is { } ad)
        {
            ad.ShowRewardVideoAd();
            return;
        }
        Status(NotLoadedStatus);
        d.text_dis_f(NotLoadedText);
        LoadRewardAd();
    }

    /// <summary>Lets go of the loaded video, disposing it.</summary>
    public void DisposeAds()
    {
        var ad = rewardAd;
        rewardAd = null;
        ad?.Dispose();
    }

    // Created on first use and kept; the permission request comes with every fetch.
    private IAdLoader Loader
    {
        get
        {
            loader ??= Sdk.CreateAdLoader();
            Sdk.RequestPermissionIfNecessary();
            return loader;
        }
    }

    /// <summary>
    /// Runs a callback's work on the main thread: its debug line goes to the log, then the work,
    /// in the order the callbacks came. Any thread.
    /// </summary>
    internal void OnMain(string debug, Action? work)
    {
        var p = player ?? throw new InvalidOperationException("the ads have not started");
        p.Post(() =>
        {
            p.Log.Info("ad " + debug);
            if (d.IsAttached) work?.Invoke();
        });
    }

    internal void Status(string text) => d.arry_text[StatusText].Text = text;

    // Main thread, from the load listener: only the newest load is kept.
    internal void Loaded(int load, IRewardVideoAd ad)
    {
        if (load != loads)
        {
            ad.Dispose();
            return;
        }
        _ = ad.GetMediaExtraInfo();
        ad.SetRewardAdInteractionListener(new RewardAdInteractionListener(this, ad), callbackOnMainThread);
        ad.SetRewardPlayAgainInteractionListener(new RewardAgainAdInteractionListener(this), callbackOnMainThread);
        ad.SetDownloadListener(new AppDownloadListener(this), callbackOnMainThread);
        if (!ReferenceEquals(rewardAd, ad)) DisposeAds();
        rewardAd = ad;
    }

    // Main thread: the video that closed is disposed, and forgotten only if it is still the one kept.
    internal void Closed(IRewardVideoAd ad)
    {
        ad.Dispose();
        if (ReferenceEquals(rewardAd, ad)) rewardAd = null;
    }

    internal void RewardArrived(bool valid)
    {
        if (valid) ad_send();
        else Status(InvalidRewardStatus);
    }

    private void OnCount(string[] f)
    {
        RecordRow.Need(f, 2, "get_ggt");
        var flag = RecordRow.Int(f[2]);
        d.arry_text[ViewsText].Text = "当前剩余广告次数" + f[1] + "次";
        huiyuan_int = flag == NotMember ? NotMember : 1;
    }

    internal static string Flag(bool b) => b ? "True" : "False";

    internal static string Num(float n) => n.ToString(CultureInfo.InvariantCulture);
}
