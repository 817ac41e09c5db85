/*
 * Records what the game asks of an ad provider and leaves it to the test when, and on which
 * thread, an answer comes. A load request waits in Loads until Fill hands a new ScriptedVideo to
 * the listener recorded with it. The video keeps the listeners the game sets on it, so that the
 * test can call them directly. The main-thread flags are only recorded: a callback runs on the
 * thread that makes it.
 */
namespace Game.Tests.Ads;

/// <summary>An ad provider the test plays by hand: it records what the game asks and lets the test call back.</summary>
internal sealed class ScriptedAdSdk : IRewardAdSdk, IAdLoader
{
    /// <summary>
    /// Kept in the order of the requests, and the position is the index that Fill takes.
    /// </summary>
    public List<(AdSlot Slot, IRewardVideoAdListener Listener, bool MainThread)> Loads { get; } = [];

    public int LoadersCreated { get; private set; }

    public int PermissionRequests { get; private set; }

    public List<AdAppConfig> Inits { get; } = [];

    public void Init(AdAppConfig app, Action<bool, string> done)
    {
        Inits.Add(app);
        // Reports success before Init returns, so the caller's callback runs inside its own call.
        done(true, "scripted");
    }

    public IAdLoader CreateAdLoader()
    {
        LoadersCreated++;
        // The provider is its own loader, so loads from any loader it hands out end up in the same
        // list.
        return this;
    }

    public void RequestPermissionIfNecessary() => PermissionRequests++;

    public void LoadRewardVideoAd(AdSlot slot, IRewardVideoAdListener listener, bool callbackOnMainThread) =>
        Loads.Add((slot, listener, callbackOnMainThread));

    /// <summary>Answers load <paramref name="i"/> (the last by default) with a new video, loaded and cached.</summary>
    public ScriptedVideo Fill(int i = -1)
    {
        var video = new ScriptedVideo();
        // A negative index means the newest load, while Fill(0) answers the oldest. At least one
        // load must have been recorded, or the index is out of range.
        var listener = Loads[i < 0 ? Loads.Count - 1 : i].Listener;
        listener.OnRewardVideoAdLoad(video);
        listener.OnRewardVideoCached();
        return video;
    }
}

internal sealed class ScriptedVideo : IRewardVideoAd
{
    public IRewardAdInteractionListener? Listener { get; private set; }

    public IRewardAdInteractionListener? Again { get; private set; }

    public IAppDownloadListener? Download { get; private set; }

    /// <summary>
    /// Gains one entry per listener set, whichever setter was called, so its length counts the
    /// calls.
    /// </summary>
    public List<bool> ListenerFlags { get; } = [];

    public int Shows { get; private set; }

    public int Disposals { get; private set; }

    public int ExtraReads { get; private set; }

    public void SetRewardAdInteractionListener(IRewardAdInteractionListener listener, bool callbackOnMainThread)
    {
        Listener = listener;
        ListenerFlags.Add(callbackOnMainThread);
    }

    public void SetRewardPlayAgainInteractionListener(IRewardAdInteractionListener listener, bool callbackOnMainThread)
    {
        Again = listener;
        ListenerFlags.Add(callbackOnMainThread);
    }

    public void SetDownloadListener(IAppDownloadListener listener, bool callbackOnMainThread)
    {
        Download = listener;
        ListenerFlags.Add(callbackOnMainThread);
    }

    public IReadOnlyDictionary<string, string> GetMediaExtraInfo()
    {
        ExtraReads++;
        return new Dictionary<string, string>();
    }

    /// <summary>
    /// Only counts and triggers no callback, so a shown video stays as it is until the test plays
    /// the next event.
    /// </summary>
    public void ShowRewardVideoAd() => Shows++;

    /// <summary>
    /// Counts each call instead of ignoring repeats, so a video disposed twice shows up as 2.
    /// </summary>
    public void Dispose() => Disposals++;
}
