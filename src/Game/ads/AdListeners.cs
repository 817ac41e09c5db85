namespace Game;

// The game's listeners on the SDK. Each callback only hands its work to the main thread (see
// AdsPart.OnMain): the SDK may call from any thread, and widgets and the connection are the main
// thread's.

/// <summary>Listens to the loading of one video.</summary>
internal sealed class RewardVideoAdListener(AdsPart ads, int load) : IRewardVideoAdListener
{
    public void OnError(int code, string message) =>
        ads.OnMain($"load error {code}: {message}", () => ads.Status("OnRewardError: " + message));

    public void OnRewardVideoAdLoad(IRewardVideoAd ad) => ads.OnMain("loaded", () => ads.Loaded(load, ad));

    public void OnRewardVideoAdExpressLoad(IRewardVideoAd ad) => ads.OnMain("express video loaded", null);

    public void OnRewardVideoCached() => ads.OnMain("cached", () => ads.Status("广告就绪:可以观看"));

    public void OnRewardVideoCached(IRewardVideoAd ad) => ads.OnMain("cached with the video", null);
}

/// <summary>What both playback listeners show: the status texts, after their prefix.</summary>
internal abstract class PlaybackListener(AdsPart ads, string prefix) : IRewardAdInteractionListener
{
    protected AdsPart Ads { get; } = ads;

    public void OnAdShow() => Says("rewardVideoAd show");

    public void OnAdVideoBarClick() => Says("rewardVideoAd bar click");

    public void OnVideoComplete() => Says("rewardVideoAd complete");

    public void OnVideoError() => Says("rewardVideoAd error");

    public void OnSkippedVideo() => Says("rewardVideoAd skip");

    public void OnRewardVerify(bool verified, int amount, string name, int type, float proposal) =>
        Says(AdTexts.Verify(verified, amount, name, type, proposal));

    public abstract void OnAdClose();

    public abstract void OnRewardArrived(bool valid, int type, IReadOnlyDictionary<string, string> extra);

    private void Says(string text)
    {
        var line = prefix + text;
        Ads.OnMain(line, () => Ads.Status(line));
    }
}

/// <summary>Listens to the playback of the loaded video, which it disposes when it closes.</summary>
internal sealed class RewardAdInteractionListener(AdsPart ads, IRewardVideoAd ad) : PlaybackListener(ads, "")
{
    public override void OnAdClose() => Ads.OnMain("rewardVideoAd close", () => Ads.Closed(ad));

    // Only a valid reward is claimed.
    public override void OnRewardArrived(bool valid, int type, IReadOnlyDictionary<string, string> extra) =>
        Ads.OnMain("rewardVideoAd reward arrived valid:" + AdsPart.Flag(valid) + " type:" + denglu.Num(type), () => Ads.RewardArrived(valid));
}

/// <summary>
/// Listens to a second video the SDK offers after the first: it shows progress, claims nothing
/// and leaves the video to the first listener.
/// </summary>
internal sealed class RewardAgainAdInteractionListener(AdsPart ads) : PlaybackListener(ads, "again ")
{
    public override void OnAdClose() => Ads.OnMain("again rewardVideoAd close", null);

    public override void OnRewardArrived(bool valid, int type, IReadOnlyDictionary<string, string> extra)
    {
        var head = "again OnRewardArrived verify:" + AdsPart.Flag(valid) + " rewardType:" + denglu.Num(type)
            + " extraInfo:" + AdTexts.Extra(extra) + " on main thread: ";
        Ads.OnMain(head.TrimEnd(), () => Ads.Status(head + AdsPart.Flag(Environment.CurrentManagedThreadId == denglu.mainThreadId)));
    }
}

/// <summary>Listens to the download of an advertised app.</summary>
internal sealed class AppDownloadListener(AdsPart ads) : IAppDownloadListener
{
    public void OnIdle() => ads.OnMain("download idle", null);

    public void OnDownloadActive(long total, long current, string fileName, string appName) => Says("下载中，点击下载区域暂停");

    public void OnDownloadPaused(long total, long current, string fileName, string appName) => Says("下载暂停，点击下载区域继续");

    public void OnDownloadFailed(long total, long current, string fileName, string appName) => Says("下载失败，点击下载区域重新下载");

    public void OnDownloadFinished(long total, string fileName, string appName) => Says("下载完成");

    public void OnInstalled(string fileName, string appName) => Says("安装完成，点击下载区域打开");

    private void Says(string text) => ads.OnMain("download " + text, () => ads.Status(text));
}

/// <summary>Status texts the listeners share.</summary>
internal static class AdTexts
{
    public static string Verify(bool verified, int amount, string name, int type, float proposal) =>
        "verify:" + AdsPart.Flag(verified) + " amount:" + denglu.Num(amount) + " name:" + name + " rewardType:" + denglu.Num(type)
        + " rewardPropose:" + AdsPart.Num(proposal);

    /// <summary>The extra information as key=value pairs, in key order.</summary>
    public static string Extra(IReadOnlyDictionary<string, string> extra) =>
        "{" + string.Join(", ", extra.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + p.Value)) + "}";
}
