namespace Game;

// The rewarded-video advertising SDK, as the game uses it: the operations it calls and the
// callbacks it listens to, nothing more. Any provider that can load, show and dispose a video and
// report these callbacks serves; the game ships one that plays in its own window (SandboxAdSdk).
// A provider may call back on any thread: the game hands every callback to its main thread.

/// <summary>The SDK itself: started once, then the source of ad loaders.</summary>
public interface IRewardAdSdk
{
    /// <summary>Starts the SDK with the advertising account's app; <paramref name="done"/> gets (success, message).</summary>
    void Init(AdAppConfig app, Action<bool, string> done);

    IAdLoader CreateAdLoader();

    /// <summary>Asks the player for what the SDK needs, where the platform has such permissions.</summary>
    void RequestPermissionIfNecessary();
}

/// <summary>The advertising app id and the app's display name.</summary>
public sealed record AdAppConfig(string AppId, string AppName);

public enum AdOrientation
{
    Vertical = 1,
    Horizontal = 2,
}

/// <summary>One rewarded-video request: the slot of the advertising account and how the video is wanted.</summary>
public sealed record AdSlot(
    string CodeId, bool SupportDeepLink, int ImageWidth, int ImageHeight, string UserId, string MediaExtra, AdOrientation Orientation);

public interface IAdLoader
{
    /// <summary>Exactly one of the listener's error or loaded callbacks follows.</summary>
    void LoadRewardVideoAd(AdSlot slot, IRewardVideoAdListener listener, bool callbackOnMainThread);
}

/// <summary>A loaded video. Once disposed it is not used again.</summary>
public interface IRewardVideoAd
{
    void SetRewardAdInteractionListener(IRewardAdInteractionListener listener, bool callbackOnMainThread);

    /// <summary>The listener of a second video the SDK may offer once the first is over.</summary>
    void SetRewardPlayAgainInteractionListener(IRewardAdInteractionListener listener, bool callbackOnMainThread);

    void SetDownloadListener(IAppDownloadListener listener, bool callbackOnMainThread);

    IReadOnlyDictionary<string, string> GetMediaExtraInfo();

    void ShowRewardVideoAd();

    void Dispose();
}

public interface IRewardVideoAdListener
{
    void OnError(int code, string message);

    void OnRewardVideoAdLoad(IRewardVideoAd ad);

    /// <summary>The express (template) variant of a loaded video.</summary>
    void OnRewardVideoAdExpressLoad(IRewardVideoAd ad);

    void OnRewardVideoCached();

    void OnRewardVideoCached(IRewardVideoAd ad);
}

public interface IRewardAdInteractionListener
{
    void OnAdShow();

    void OnAdVideoBarClick();

    void OnAdClose();

    void OnVideoComplete();

    void OnVideoError();

    void OnSkippedVideo();

    void OnRewardVerify(bool verified, int amount, string name, int type, float proposal);

    /// <summary>The reward is due when <paramref name="valid"/> is true, and only then.</summary>
    void OnRewardArrived(bool valid, int type, IReadOnlyDictionary<string, string> extra);
}

/// <summary>Downloads of an advertised app started from a video.</summary>
public interface IAppDownloadListener
{
    void OnIdle();

    void OnDownloadActive(long total, long current, string fileName, string appName);

    void OnDownloadPaused(long total, long current, string fileName, string appName);

    void OnDownloadFailed(long total, long current, string fileName, string appName);

    void OnDownloadFinished(long total, string fileName, string appName);

    void OnInstalled(string fileName, string appName);
}
