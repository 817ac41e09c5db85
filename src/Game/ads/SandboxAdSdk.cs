using System.Globalization;

namespace Game;

/// <summary>
/// The built-in provider: a video is "fetched" by the next tick and plays in the game's own
/// window, on the full-screen overlay <see cref="ad_video"/>, with a countdown. It can be closed
/// at any time and skipped after a few seconds; only a video watched to its end reports a reward.
/// Tests set what the next loads and rewards do, and may have it call back from a worker thread,
/// as a real SDK might. Main thread only, like the overlay that drives it.
/// </summary>
public sealed class SandboxAdSdk(Func<ad_video?> overlay) : IRewardAdSdk, IAdLoader
{
    internal const int NoFillCode = 20001;
    internal const string NoFillMessage = "暂无广告填充";
    internal const string RewardName = "金币";

    private readonly List<(AdSlot Slot, IRewardVideoAdListener Listener)> pending = [];
    private Video? playing;

    // Seconds per tick of the loop that drives the overlay; known from its first tick.
    private double period = 0.02;

    /// <summary>False: every load fails with "no fill".</summary>
    public bool Fill { get; set; } = true;

    /// <summary>False: a video watched to its end reports its reward as not valid.</summary>
    public bool RewardValid { get; set; } = true;

    /// <summary>Deliver every callback from a worker thread (the caller waits for it), as a careless SDK would.</summary>
    public bool CallBackFromWorker { get; set; }

    /// <summary>Whether a second video is offered once the first is over.</summary>
    public bool OfferAgain { get; set; } = true;

    public int VideoSeconds { get; set; } = 15;

    public int SkipAfterSeconds { get; set; } = 5;

    public AdAppConfig? App { get; private set; }

    public int PermissionRequests { get; private set; }

    /// <summary>Videos disposed so far, in order.</summary>
    public List<IRewardVideoAd> Disposed { get; } = [];

    /// <summary>The video on screen, if any.</summary>
    internal Video? Playing => playing;

    public void Init(AdAppConfig app, Action<bool, string> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        App = app;
        Call(() => done(true, "sandbox ready"));
    }

    public IAdLoader CreateAdLoader() => this;

    public void RequestPermissionIfNecessary() => PermissionRequests++;

    public void LoadRewardVideoAd(AdSlot slot, IRewardVideoAdListener listener, bool callbackOnMainThread) =>
        pending.Add((slot, listener));

    /// <summary>One tick of the overlay: pending loads are answered, the video on screen counts down.</summary>
    internal void Tick(double tickSeconds)
    {
        period = tickSeconds;
        var loads = pending.ToArray();
        pending.Clear();
        foreach (var (slot, listener) in loads) Answer(slot, listener);
        playing?.Tick();
    }

    private void Answer(AdSlot slot, IRewardVideoAdListener listener)
    {
        if (!Fill)
        {
            Call(() => listener.OnError(NoFillCode, NoFillMessage));
            return;
        }
        var video = new Video(this, slot);
        Call(() => listener.OnRewardVideoAdLoad(video));
        Call(() => listener.OnRewardVideoCached());
        Call(() => listener.OnRewardVideoCached(video));
    }

    private void Call(Action callback)
    {
        if (!CallBackFromWorker)
        {
            callback();
            return;
        }
        var worker = new Thread(() => callback()) { IsBackground = true, Name = "ad sdk" };
        worker.Start();
        worker.Join();
    }

    private ad_video Overlay() =>
        overlay() ?? throw new InvalidOperationException("the scene has no ad_video overlay to play the video on");

    /// <summary>One loaded video and its playback.</summary>
    internal sealed class Video(SandboxAdSdk sdk, AdSlot slot) : IRewardVideoAd
    {
        private IRewardAdInteractionListener? listener;
        private IRewardAdInteractionListener? again;
        // Whole ticks, so a video lasts exactly its seconds' worth of ticks.
        private int ticks;

        public AdSlot Slot { get; } = slot;

        public bool IsDisposed { get; private set; }

        public bool Shown { get; private set; }

        /// <summary>Playing the second video, which reports to the play-again listener.</summary>
        public bool Again { get; private set; }

        /// <summary>The countdown ran out; the end card is up.</summary>
        public bool Over { get; private set; }

        /// <summary>Watched to its end with a valid reward.</summary>
        public bool Rewarded { get; private set; }

        public bool Skipped { get; private set; }

        public int SecondsLeft => SecondsIn(TicksOf(sdk.VideoSeconds) - ticks);

        public bool CanSkip => !Over && ticks >= TicksOf(sdk.SkipAfterSeconds);

        /// <summary>Whole seconds until the video may be skipped.</summary>
        public int SkipIn => SecondsIn(TicksOf(sdk.SkipAfterSeconds) - ticks);

        public bool CanWatchAgain => Over && !Again && again is not null && sdk.OfferAgain;

        public void SetRewardAdInteractionListener(IRewardAdInteractionListener l, bool callbackOnMainThread) => listener = l;

        public void SetRewardPlayAgainInteractionListener(IRewardAdInteractionListener l, bool callbackOnMainThread) => again = l;

        // The sandbox advertises no app, so nothing is ever downloaded.
        public void SetDownloadListener(IAppDownloadListener l, bool callbackOnMainThread)
        {
        }

        public IReadOnlyDictionary<string, string> GetMediaExtraInfo() =>
            new Dictionary<string, string> { ["provider"] = "sandbox", ["slot"] = Slot.CodeId };

        public void ShowRewardVideoAd()
        {
            // A video plays once, and one at a time.
            if (IsDisposed || Shown || sdk.playing is not null) return;
            Shown = true;
            sdk.playing = this;
            Play(againVideo: false);
        }

        public void Dispose()
        {
            if (IsDisposed) return;
            IsDisposed = true;
            sdk.Disposed.Add(this);
        }

        internal void Tick()
        {
            if (Over) return;
            ticks++;
            if (ticks >= TicksOf(sdk.VideoSeconds)) Finish();
            sdk.Overlay().Draw(this);
        }

        private int TicksOf(int seconds) => (int)Math.Round(seconds / sdk.period);

        // Whole seconds, rounded up, in a number of ticks.
        private int SecondsIn(int t) => t <= 0 ? 0 : (int)Math.Ceiling(t * sdk.period - 1e-9);

        internal void Skip()
        {
            if (!CanSkip) return;
            Report(l => l.OnSkippedVideo());
            Over = true;
            Skipped = true;
            sdk.Overlay().Draw(this);
        }

        internal void WatchAgain()
        {
            if (CanWatchAgain) Play(againVideo: true);
        }

        /// <summary>The player has tapped the ad's bar during this video.</summary>
        internal bool BarTapped { get; private set; }

        internal void Bar()
        {
            BarTapped = true;
            Report(l => l.OnAdVideoBarClick());
            sdk.Overlay().Draw(this);
        }

        /// <summary>Closed by the player, at any time: a video not watched to its end brings nothing.</summary>
        internal void Close()
        {
            sdk.playing = null;
            sdk.Overlay().Hide();
            if (listener is { } l) sdk.Call(l.OnAdClose);
        }

        private void Play(bool againVideo)
        {
            Again = againVideo;
            Over = false;
            Rewarded = false;
            Skipped = false;
            ticks = 0;
            sdk.Overlay().Draw(this);
            Report(l => l.OnAdShow());
        }

        private void Finish()
        {
            Over = true;
            Rewarded = sdk.RewardValid;
            var valid = sdk.RewardValid;
            var extra = new Dictionary<string, string> { ["slot"] = Slot.CodeId, ["user"] = Slot.UserId };
            Report(l => l.OnVideoComplete());
            Report(l => l.OnRewardVerify(valid, 1, RewardName, 0, 1f));
            Report(l => l.OnRewardArrived(valid, 0, extra));
        }

        private void Report(Action<IRewardAdInteractionListener> callback)
        {
            if ((Again ? again : listener) is { } l) sdk.Call(() => callback(l));
        }
    }

    internal static string Seconds(int n) => n.ToString(CultureInfo.InvariantCulture);
}
