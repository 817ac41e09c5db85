/*
 * Plays videos of the built-in ad provider on its overlay and checks what the player sees and what
 * the game claims from the server. StartVideo opens the panel, waits for a video and starts it;
 * the tests then let game time pass in ticks and tap the overlay's buttons. Provider settings such
 * as VideoSeconds or Fill are changed before the panel opens. A separate class checks that the
 * provider is initialised even when the first connect fails.
 */
namespace Game.Tests.Ads;

/// <summary>The built-in provider, played on its overlay through automation, as a player would.</summary>
[Collection(MainRig.Collection)]
public sealed class SandboxAdTests : IDisposable
{
    private readonly MainRig rig = new MainRig().LoggedIn();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The cast holds because these tests leave the game's own provider in place.
    /// </summary>
    private SandboxAdSdk Sdk => (SandboxAdSdk)rig.C.Ads.Sdk;

    /// <summary>
    /// Converts seconds of game time to ticks. Rounding matters because the division can land just
    /// below a whole number, which the cast alone would cut down by one.
    /// </summary>
    private int Ticks(int seconds) => (int)Math.Round(seconds / rig.Player.Loop.TickPeriod);

    private bool OverlayShown => rig.Shown("ad_video screen");

    private string Countdown => rig.Text("ad_video countdown");

    // What the client sent since, without the heartbeats that long waits bring.
    private string Sent()
    {
        // Takes single bytes until the server falls silent and decodes them only then, so a
        // character of several bytes is never split. Reading uses the data up: a second call
        // returns only what was sent since the first.
        var bytes = new List<byte>();
        while (!rig.Server.Silent()) bytes.AddRange(rig.Server.Read(1));
        var messages = System.Text.Encoding.UTF8.GetString([.. bytes]).Split(';', StringSplitOptions.RemoveEmptyEntries);
        return string.Concat(messages.Where(m => !m.StartsWith("xintiao|", StringComparison.Ordinal)).Select(m => m + ";"));
    }

    // The panel open and a video ready; then the watch button starts it.
    private void StartVideo()
    {
        rig.TapAt("arry_button 43");
        rig.Expect("get_ggt|s|z;");
        // One tick fetches the video, the next hands its callbacks to the game.
        rig.Ticks(2);
        Assert.Equal("广告就绪:可以观看", rig.Text("arry_text 13"));
        rig.TapAt("arry_button 45");
        Assert.True(OverlayShown);
    }

    [Fact]
    public void A_video_watched_to_the_end_claims_its_reward_once_and_closing_disposes_it()
    {
        StartVideo();
        Assert.Equal("15秒后可获得奖励", Countdown);
        Assert.Equal("5秒后可跳过", rig.Text("ad_video skip"));
        Assert.False(rig.Shown("ad_video again"));
        // The overlay changes at once, but the game hears of the show one tick later.
        rig.Ticks(1);
        Assert.Equal("rewardVideoAd show", rig.Text("arry_text 13"));

        // The full length of the video passes in one go. The wire must then hold exactly one
        // claim, and reading it empties the wire for the check after closing.
        rig.Ticks(Ticks(15));
        Assert.Equal("ad_send|s|z;", Sent());
        Assert.Equal("奖励已到账", Countdown);
        Assert.True(rig.Shown("ad_video again"));

        // Fetched before the close, which clears the field, to compare it with the disposed video.
        var video = rig.C.rewardAd;
        rig.TapAt("ad_video close");
        rig.Ticks(1);
        Assert.False(OverlayShown);
        Assert.Null(rig.C.rewardAd);
        Assert.Same(video, Assert.Single(Sdk.Disposed));
        Assert.Equal("", Sent());
    }

    [Fact]
    public void A_video_closed_early_brings_nothing()
    {
        StartVideo();
        // Closes at 8 of 15 seconds and then waits 10 more. That passes the moment when the reward
        // would have come, so a countdown still running after the close would show up as a claim.
        rig.Ticks(Ticks(8));
        rig.TapAt("ad_video close");
        rig.Ticks(Ticks(10));

        Assert.False(OverlayShown);
        Assert.Equal("", Sent());
        Assert.Null(rig.C.rewardAd);
    }

    [Fact]
    public void Skip_waits_five_seconds_then_ends_the_video_without_a_reward()
    {
        StartVideo();
        // After 2 seconds the skip button is not active yet: pressing it leaves the countdown
        // running, at 15 - 2 = 13. Three more seconds reach the limit of five, and the label
        // changes.
        rig.Ticks(Ticks(2));
        rig.Press("ad_video skip");
        Assert.Equal("13秒后可获得奖励", Countdown);

        rig.Ticks(Ticks(3));
        Assert.Equal("跳过", rig.Text("ad_video skip"));
        rig.TapAt("ad_video skip");
        // Runs well past the full length, to show that a skipped video brings no reward later
        // either.
        rig.Ticks(Ticks(20));

        Assert.Equal("已跳过,没有奖励", Countdown);
        Assert.Equal("rewardVideoAd skip", rig.Text("arry_text 13"));
        Assert.Equal("", Sent());
    }

    // The provider has no advertiser's page to open: the bar says so instead of doing nothing.
    [Fact]
    public void A_tap_on_the_ads_bar_is_reported_and_the_bar_says_there_is_no_page()
    {
        StartVideo();
        Assert.Equal(ad_video.DetailsText, rig.Text("ad_video bar"));
        rig.TapAt("ad_video bar");
        rig.Ticks(1); // the listener hears of it on the main thread

        Assert.Equal("rewardVideoAd bar click", rig.Text("arry_text 13"));
        Assert.Equal(ad_video.NoDetailsText, rig.Text("ad_video bar"));
        // The notice stays: two seconds later the bar has not gone back to its first text.
        rig.Ticks(Ticks(2));
        Assert.Equal(ad_video.NoDetailsText, rig.Text("ad_video bar"));
    }

    [Fact]
    public void The_second_video_plays_to_the_end_and_claims_nothing_more()
    {
        Sdk.VideoSeconds = 2;
        StartVideo();
        // The video ends after two seconds, and the extra tick lets its callbacks reach the game.
        rig.Ticks(Ticks(2) + 1);
        rig.TapAt("ad_video again");
        rig.Ticks(Ticks(2) + 1);

        Assert.StartsWith("again OnRewardArrived verify:True", rig.Text("arry_text 13"));
        Assert.EndsWith("on main thread: True", rig.Text("arry_text 13"));
        // Both playbacks have reported a reward by now, but there is only one claim, from the
        // first.
        Assert.Equal("ad_send|s|z;", Sent());
    }

    [Fact]
    public void No_fill_shows_the_providers_message()
    {
        // The panel still opens and asks for the count. Only the load fails, and its message
        // arrives within the same two ticks a video would take.
        Sdk.Fill = false;
        rig.TapAt("arry_button 43");
        rig.Expect("get_ggt|s|z;");
        rig.Ticks(2);

        Assert.Equal("OnRewardError: " + SandboxAdSdk.NoFillMessage, rig.Text("arry_text 13"));
        rig.TapAt("arry_button 45");
        Assert.Contains(AdsPart.NotLoadedText, rig.Toasts);
    }

    /// <summary>
    /// The first row is an invalid reward reported without the worker, the second a valid one
    /// reported from it, which is claimed as usual.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void An_invalid_reward_claims_nothing_whatever_thread_reports_it(bool valid, bool worker)
    {
        Sdk.VideoSeconds = 2;
        Sdk.RewardValid = valid;
        Sdk.CallBackFromWorker = worker;
        StartVideo();
        rig.Ticks(Ticks(2) + 1);

        Assert.Equal(valid ? "ad_send|s|z;" : "", Sent());
        if (!valid)
        {
            Assert.Equal(AdsPart.InvalidRewardStatus, rig.Text("arry_text 13"));
            Assert.Equal("奖励无效", Countdown);
        }
    }
}

[Collection(MainRig.Collection)]
public sealed class AdStartTests
{
    [Fact]
    public void The_ads_start_even_when_the_first_connect_fails()
    {
        // The server stays down, so the connect fails while the scene starts. The ad values are
        // set in the configuration to show that they reach the provider unchanged.
        using var rig = new MainRig(serverUp: false, config: c =>
        {
            c.AdAppId = "app-7";
            c.AdAppName = "测试";
        });
        var log = rig.Player.Log.Capture();
        rig.Ticks(1);

        Assert.True(rig.Reported);
        Assert.Equal(new AdAppConfig("app-7", "测试"), ((SandboxAdSdk)rig.C.Ads.Sdk).App);
        Assert.Contains(log, e => e.Message == "ad init success:True message:sandbox ready");
    }
}
