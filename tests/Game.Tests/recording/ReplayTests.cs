using Game;

namespace Game.Tests.Recording;

// A run recorded on the real main scene, then played back into a fresh one with no server.
[Collection(MainRig.Collection)]
public sealed class ReplayTests
{
    private const string RecordingFile = "/tmp/player-run.jsonl";

    private static readonly RecordingHeader Header = new() { Client = "test", TickHz = 50, Seed = 1, Started = DateTimeOffset.UnixEpoch };

    /// <summary>A player logs in, gets a notice, then a login reply short of a field reaches the report screen.</summary>
    private static (string Recorded, string Report) RecordARun()
    {
        using var record = new StringWriter();
        using var wire = new WireLog(null, record, Header, RecordingFile);
        using var rig = new MainRig(config: c => c.Wire = wire);
        rig.LogIn(mima: "秘密pw", sjs: "S1", szzz: "Z1");
        rig.Deliver("xinxi|欢迎");
        rig.Deliver("login|only");
        Assert.True(rig.Report.Shown);
        return (record.ToString(), rig.Report.Text);
    }

    [Fact]
    public void A_recording_holds_each_message_with_the_tick_it_was_taken_on_and_no_secret()
    {
        var (recorded, report) = RecordARun();

        Assert.DoesNotContain("秘密pw", recorded);
        Assert.DoesNotContain("Z1", recorded);
        Assert.Equal<RecordedMessage>(
            [
                new(0, false, "login|zhang|***|1.2"),
                new(1, true, "login|S1|***|阿飞"), new(1, false, "get_wupin|S1|***"), new(1, false, "bat_start|S1|***"),
                new(2, true, "xinxi|欢迎"),
                new(3, true, "login|only"),
            ],
            Game.Recording.Read(new StringReader(recorded), "r").Messages);
        // The report names the file the player should send along.
        Assert.Contains(RecordingFile, report);
    }

    [Fact]
    public void A_replay_plays_the_same_messages_on_the_same_ticks_without_a_server()
    {
        var (recorded, report) = RecordARun();
        var original = Game.Recording.Read(new StringReader(recorded), "r");

        using var replayed = new StringWriter();
        using var wire = new WireLog(null, replayed, Header);
        // No region is up: a connect would fail and show the report at once.
        using var rig = new MainRig(serverUp: false, config: c =>
        {
            c.Replay = original;
            c.Wire = wire;
        });
        rig.Ticks(1);
        Assert.True(rig.Shown("arry_image 0"), "the login reply logged the player in");
        rig.Ticks(1);
        Assert.Contains("欢迎", rig.Toasts);
        Assert.False(rig.Report.Shown);
        rig.Ticks(1);

        // Same fault, same report (without the recording's note: the replay does not record a file).
        Assert.True(rig.Report.Shown);
        Assert.StartsWith(rig.Report.Text, report, StringComparison.Ordinal);
        // What the handlers sent, on the same ticks; the player's own login tap is not part of a recording.
        Assert.Equal(original.Messages.Where(m => m.Inbound || m.Tick > 0), Game.Recording.Read(new StringReader(replayed.ToString()), "r").Messages);
    }

    [Fact]
    public void Taps_during_a_replay_send_nothing_and_never_reconnect()
    {
        using var rig = new MainRig(serverUp: false, config: c => c.Replay = new Game.Recording(Header, []));
        rig.Type(0, "zhang");
        rig.Type(1, "pw");
        rig.Tap1(1);
        rig.Tap2(72); // region 0: closes and connects again in a normal run
        rig.Ticks(200); // a heartbeat's worth

        Assert.False(rig.Report.Shown, rig.Report.Text);
        Assert.False(rig.Pending(0) || rig.Pending(2), "nothing connects");
    }
}
