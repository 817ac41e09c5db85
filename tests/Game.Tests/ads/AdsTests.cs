/*
 * Checks how the game loads, keeps, shows and disposes reward videos, and when it claims a reward
 * from the server. Each test gets a logged-in rig whose ad provider is replaced by a scripted one,
 * so a load stays unanswered until the test calls Fill. What the provider reports takes effect on
 * a later tick. The tests therefore call back, tick once, and then look at the status text, the
 * kept video or the requests sent.
 */
namespace Game.Tests.Ads;

[Collection(MainRig.Collection)]
public sealed class AdsTests : IDisposable
{
    private readonly MainRig rig = new MainRig().LoggedIn();
    private readonly ScriptedAdSdk sdk = new();

    /// <summary>
    /// Replaced before a panel is opened, so that the first load already goes to the scripted
    /// provider.
    /// </summary>
    public AdsTests() => rig.C.Ads.UseSdk(sdk);

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Load, playback and download callbacks all write to this one text, so it shows only the
    /// latest of them.
    /// </summary>
    private string Status => rig.Text("arry_text 13");

    // The ad panel open, its count asked for and one video loading.
    private void OpenPanel()
    {
        rig.TapAt("arry_button 43");
        rig.Expect("get_ggt|s|z;");
        Assert.True(rig.Shown("arry_button 44"));
    }

    /// <summary>
    /// The tick after Fill is needed: until then the game has not taken the video over and rewardAd
    /// is still null.
    /// </summary>
    private ScriptedVideo Loaded()
    {
        OpenPanel();
        var video = sdk.Fill();
        rig.Ticks(1);
        return video;
    }

    private void Watch() => rig.TapAt("arry_button 45");

    [Fact]
    public void Opening_the_panel_loads_a_video_for_the_slot_of_the_settings()
    {
        OpenPanel();
        rig.Press("arry_button 44");
        OpenPanel();

        Assert.Equal(2, sdk.Loads.Count);
        // The loader is created once and reused for the second load, while the permission is asked
        // for with each load.
        Assert.Equal(1, sdk.LoadersCreated);
        Assert.Equal(2, sdk.PermissionRequests);
        Assert.Equal(new AdSlot(rig.Config.AdSlotId, true, 1080, 1920, "user123", "media_extra", AdOrientation.Horizontal), sdk.Loads[0].Slot);
        Assert.All(sdk.Loads, l => Assert.True(l.MainThread));
        Assert.Equal(new AdAppConfig(rig.Config.AdAppId, rig.Config.AdAppName), Assert.Single(sdk.Inits));
    }

    [Fact]
    public void A_loaded_video_gets_its_three_listeners_is_kept_and_plays_on_watch()
    {
        var video = Loaded();

        Assert.Same(video, rig.C.rewardAd);
        // One flag for each listener: playback, second playback and download. Exactly three
        // entries also show that none was set twice, and each asks for callbacks on the main
        // thread.
        Assert.Equal([true, true, true], video.ListenerFlags);
        Assert.NotNull(video.Download);
        Assert.Equal(1, video.ExtraReads);
        Assert.Equal("广告就绪:可以观看", Status);
        Watch();
        Assert.Equal(1, video.Shows);
    }

    /// <summary>
    /// The flag is no amount: 0, 1 and 30 all give 1, and only -1 is kept as -1.
    /// </summary>
    [Theory]
    [InlineData("-1", -1)]
    [InlineData("0", 1)]
    [InlineData("1", 1)]
    [InlineData("30", 1)]
    public void The_count_reply_writes_the_views_left_and_anything_but_minus_1_makes_a_member(string flag, int huiyuan)
    {
        rig.Deliver("get_ggt|5|" + flag);
        Assert.Equal("当前剩余广告次数5次", rig.Text("arry_text 58"));
        Assert.Equal(huiyuan, rig.C.huiyuan_int);
    }

    [Fact]
    public void A_count_reply_whose_flag_is_not_a_number_changes_nothing()
    {
        rig.Deliver("get_ggt|5|1");
        // The flag yes fails to parse and is reported before anything is written, so the text
        // stays at 5 rather than 4 and the membership stays at 1.
        rig.Deliver("get_ggt|4|yes");
        Assert.True(rig.Reported);
        Assert.Equal("当前剩余广告次数5次", rig.Text("arry_text 58"));
        Assert.Equal(1, rig.C.huiyuan_int);
    }

    [Fact]
    public void A_member_claims_at_once_and_never_calls_the_provider()
    {
        var video = Loaded();
        // Flag 0 already makes a member. The watch button then sends the claim directly, and the
        // loaded video stays unshown.
        rig.Deliver("get_ggt|3|0");
        Watch();

        rig.Expect("ad_send|s|z;");
        Assert.Single(sdk.Loads);
        Assert.Equal(0, video.Shows);
    }

    [Fact]
    public void Before_any_count_and_with_no_video_the_watch_button_says_so_and_loads_one()
    {
        OpenPanel();
        Watch();

        Assert.Equal(AdsPart.NotLoadedStatus, Status);
        Assert.Contains(AdsPart.NotLoadedText, rig.Toasts);
        // One load came from opening the panel and is still unanswered, the other from the watch
        // button.
        Assert.Equal(2, sdk.Loads.Count);
        Assert.True(rig.Server.Silent());
    }

    [Theory]
    [InlineData(true, "ad_send|s|z;")]
    [InlineData(false, "")]
    public void Only_a_valid_reward_is_claimed(bool valid, string wire)
    {
        var video = Loaded();
        Watch();
        // Only the validity flag decides here: true sends the claim, false writes a status and
        // sends nothing.
        video.Listener!.OnRewardArrived(valid, 0, new Dictionary<string, string>());
        rig.Ticks(1);

        if (valid) rig.Expect(wire);
        else
        {
            Assert.True(rig.Server.Silent());
            Assert.Equal(AdsPart.InvalidRewardStatus, Status);
        }
    }

    [Fact]
    public void A_reward_reported_from_a_worker_thread_is_claimed_on_the_main_thread()
    {
        var video = Loaded();
        Watch();
        var worker = new Thread(() => video.Listener!.OnRewardArrived(true, 0, new Dictionary<string, string>()));
        worker.Start();
        worker.Join();
        // The worker has finished its callback by now, so the silence shows that the claim is not
        // sent from its thread but waits for the next tick.
        Assert.True(rig.Server.Silent());

        rig.Ticks(1);
        rig.Expect("ad_send|s|z;");
    }

    [Fact]
    public void A_video_loaded_on_a_worker_thread_is_kept_on_the_main_thread()
    {
        OpenPanel();
        ScriptedVideo? video = null;
        var worker = new Thread(() => video = sdk.Fill());
        worker.Start();
        worker.Join();
        // Fill has returned on the worker, yet the field is untouched: it changes only during a
        // tick, on the main thread.
        Assert.Null(rig.C.rewardAd);

        rig.Ticks(1);
        Assert.Same(video, rig.C.rewardAd);
    }

    [Fact]
    public void A_closed_video_is_disposed_and_the_next_watch_reports_none_loaded()
    {
        var video = Loaded();
        Watch();
        // Closing both disposes the video and clears the field, so the next watch finds none and
        // the count of shows stays at 1.
        video.Listener!.OnAdClose();
        rig.Ticks(1);

        Assert.Equal(1, video.Disposals);
        Assert.Null(rig.C.rewardAd);
        Watch();
        Assert.Contains(AdsPart.NotLoadedText, rig.Toasts);
        Assert.Equal(1, video.Shows);
    }

    [Fact]
    public void A_video_replaced_by_a_new_load_is_disposed_and_its_late_close_leaves_the_new_one()
    {
        var old = Loaded();
        rig.Press("arry_button 44");
        OpenPanel();
        // The old video goes as soon as the new load is asked for, before that load is answered.
        Assert.Equal(1, old.Disposals);
        var fresh = sdk.Fill();
        rig.Ticks(1);

        // The old listener still works after its video was replaced. Its close must not touch the
        // kept video, or the fresh one would be disposed here.
        old.Listener!.OnAdClose();
        rig.Ticks(1);
        Assert.Same(fresh, rig.C.rewardAd);
        Assert.Equal(0, fresh.Disposals);
    }

    [Fact]
    public void A_load_that_answers_after_a_newer_one_was_asked_for_is_disposed_unused()
    {
        OpenPanel();
        rig.Press("arry_button 44");
        OpenPanel();
        // Fill(0) answers the older of two loads. Only the newest request may deliver, so this
        // video is disposed without ever being given a listener.
        var late = sdk.Fill(0);
        rig.Ticks(1);

        Assert.Null(rig.C.rewardAd);
        Assert.Equal(1, late.Disposals);
        Assert.Null(late.Listener);
    }

    [Fact]
    public void The_second_video_shows_its_progress_and_claims_nothing()
    {
        var video = Loaded();
        Watch();
        video.Again!.OnAdShow();
        rig.Ticks(1);
        Assert.Equal("again rewardVideoAd show", Status);

        // The entries go in as b, a and are shown as a=1, b=2, so the text does not depend on
        // their order in the dictionary. The close that follows leaves this status in place and
        // keeps the video, unlike a close of the first playback.
        video.Again.OnRewardArrived(true, 2, new Dictionary<string, string> { ["b"] = "2", ["a"] = "1" });
        video.Again.OnAdClose();
        rig.Ticks(1);
        Assert.True(rig.Server.Silent());
        Assert.Equal("again OnRewardArrived verify:True rewardType:2 extraInfo:{a=1, b=2} on main thread: True", Status);
        Assert.Same(video, rig.C.rewardAd);
        Assert.Equal(0, video.Disposals);
    }

    /// <summary>
    /// Each row runs on both playback listeners, and the second must write the same text with
    /// "again " in front.
    /// </summary>
    public static TheoryData<string, Action<IRewardAdInteractionListener>> Playback => new()
    {
        { "rewardVideoAd show", l => l.OnAdShow() },
        { "rewardVideoAd bar click", l => l.OnAdVideoBarClick() },
        { "rewardVideoAd skip", l => l.OnSkippedVideo() },
        { "rewardVideoAd complete", l => l.OnVideoComplete() },
        { "rewardVideoAd error", l => l.OnVideoError() },
        { "verify:True amount:3 name:金币 rewardType:1 rewardPropose:0.5", l => l.OnRewardVerify(true, 3, "金币", 1, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Playback))]
    public void Playback_callbacks_write_their_status(string text, Action<IRewardAdInteractionListener> callback)
    {
        var video = Loaded();
        callback(video.Listener!);
        rig.Ticks(1);
        Assert.Equal(text, Status);
        callback(video.Again!);
        rig.Ticks(1);
        Assert.Equal("again " + text, Status);
        // No row sends a claim, not even OnRewardVerify with true: the claim hangs on
        // OnRewardArrived.
        Assert.True(rig.Server.Silent());
    }

    /// <summary>
    /// The sizes and names passed here are arbitrary, since the expected texts contain none of
    /// them.
    /// </summary>
    public static TheoryData<string, Action<IAppDownloadListener>> Downloads => new()
    {
        { "下载中，点击下载区域暂停", l => l.OnDownloadActive(10, 1, "f", "a") },
        { "下载暂停，点击下载区域继续", l => l.OnDownloadPaused(10, 1, "f", "a") },
        { "下载失败，点击下载区域重新下载", l => l.OnDownloadFailed(10, 1, "f", "a") },
        { "下载完成", l => l.OnDownloadFinished(10, "f", "a") },
        { "安装完成，点击下载区域打开", l => l.OnInstalled("f", "a") },
    };

    [Theory]
    [MemberData(nameof(Downloads))]
    public void Download_callbacks_write_their_status(string text, Action<IAppDownloadListener> callback)
    {
        var video = Loaded();
        callback(video.Download!);
        rig.Ticks(1);
        Assert.Equal(text, Status);
    }

    [Fact]
    public void A_load_error_shows_the_providers_message_and_callbacks_log_their_debug_line()
    {
        // Capturing starts before the load, so the error's log line is included. A failed load is
        // logged and shown as a status, but does not open the error report.
        var log = rig.Player.Log.Capture();
        OpenPanel();
        sdk.Loads[0].Listener.OnError(40001, "no fill");
        rig.Ticks(1);

        Assert.Equal("OnRewardError: no fill", Status);
        Assert.Contains(log, e => e.Message == "ad load error 40001: no fill" && e.Type == Engine.Logging.LogType.Log);
        Assert.False(rig.Reported);
    }
}
