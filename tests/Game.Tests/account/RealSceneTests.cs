/*
 * Runs login, renaming, registration, region choice and reconnecting end to end on the scene and
 * sprite files found beside the test binaries, with test servers at the other end of the
 * connection. A test calls Start first, because it creates the player and the automation session
 * that the helpers work through. It then accepts the connection on the region server, drives
 * widgets with automation commands and compares the requests that arrive with the expected text.
 * Replies go in through Deliver, which waits until the client has queued the message and then
 * ticks once to have it handled.
 */
using System.Text.Json;
using Engine;
using Engine.Automation;
using Engine.Platform;
using Engine.Scenes;
using Engine.Stores;
using Game;
using Game.Tests.Net;
using Game.Tests.Ui;

namespace Game.Tests.Account;

/// <summary>The account flow on the game's own main scene file, driven through automation as a player would.</summary>
[Collection(MainScene.Collection)]
public sealed class RealSceneTests : IDisposable
{
    private readonly LaterServer region = new();
    private readonly ScriptedServer reconnect = new();
    /// <summary>
    /// Start sets both this and the automation session, because the tests differ in whether the
    /// server is up by then. The helpers and Dispose reach through them, so Start has to come first
    /// in a test.
    /// </summary>
    private Player player = null!;
    private AutomationSession automation = null!;

    public void Dispose()
    {
        C.CloseConnection();
        region.Dispose();
        reconnect.Dispose();
    }

    // The engine starting the main scene, with region 2 (the default) up or still down.
    private void Start(bool regionUp = true)
    {
        // The server must listen before StartScene, which makes the client connect. When it stays
        // down, region.Port still goes into the configuration, so a later region.Up is found at
        // the same port.
        if (regionUp) region.Up();
        // These fields are static and outlive a test, so a session or name left by an earlier one
        // would otherwise be present when the scene starts.
        globe.sjs = globe.szzz = globe.username = globe.name = globe.password = "";
        var config = TestHost.Config(region2: region.Port, reconnect: reconnect.Port);
        var sprites = new SpriteLibrary(Path.Combine(AppContext.BaseDirectory, "sprites"));
        player = new Player(new PlayerOptions
        {
            Scenes = new YamlSceneLibrary(Path.Combine(AppContext.BaseDirectory, "scenes"), GameBehaviours.CreateRegistry(config), sprites),
            Settings = new MemorySettingsStore(),
            Credentials = new MemoryCredentialStore(),
            Platform = new RecordingPlatform(),
            Sprites = sprites,
        });
        player.StartScene(GameBehaviours.MainScene);
        automation = new AutomationSession(player, new GameAutomationExtras());
        Do("tick 1");
        // The in-game privacy notice covers the login panel until it is acknowledged (after a
        // failed connect the report lies over both).
        if (regionUp) Tap("arry_button 49");
    }

    /// <summary>
    /// Looked up in the current scene at each use rather than kept, so it is valid only once Start
    /// has run.
    /// </summary>
    private denglu C => player.CurrentScene!.FindBehaviour<denglu>()!;

    /// <summary>One automation command; it must succeed.</summary>
    private JsonElement Do(string line)
    {
        // A refused command fails here, with the command and the whole answer in the message.
        var answer = JsonDocument.Parse(automation.Execute(line)).RootElement;
        Assert.True(answer.GetProperty("ok").GetBoolean(), line + " -> " + answer);
        return answer;
    }

    private bool Shown(string widget) => Do("visible " + widget).GetProperty("shown").GetBoolean();

    private string[] Toasts => [.. Do("toasts").GetProperty("texts").EnumerateArray().Select(t => t.GetString()!)];

    private bool Reported => Do("report").GetProperty("shown").GetBoolean();

    /// <summary>
    /// Compares the widget that was hit with the one asked for, so a panel lying over the button
    /// fails the test instead of swallowing the tap.
    /// </summary>
    private void Tap(string widget) => Assert.Equal(widget, Do("tap " + widget).GetProperty("hit").GetString());

    // The server sends one message; the next tick handles it.
    private void Deliver(Peer server, string message)
    {
        server.Send(message + ";");
        // The message arrives independently of the ticks, and a tick that ran too early would find
        // nothing to handle. The loop polls for up to five seconds. It expects an empty queue at
        // the start, since a message already waiting would end it at once.
        var deadline = Environment.TickCount64 + 5000;
        while (C.QueuedCount == 0)
        {
            if (Environment.TickCount64 > deadline) throw new TimeoutException("the message was not queued");
            Thread.Sleep(2);
        }
        Do("tick 1");
    }

    private static void Expect(Peer server, string wire)
    {
        // Reading the expected text is not enough: the silence check after it also fails a request
        // that was sent twice or followed by another.
        Assert.Equal(wire, server.ReadText(wire));
        Assert.True(server.Silent());
    }

    [Fact]
    public void Log_in_then_rename()
    {
        Start();
        Assert.False(Reported);
        var server = region.Accept();
        Assert.True(Shown("arry_image 1"));

        Do("type 0 zhang");
        Do("type 1 pw");
        Tap("arry_button 1");
        Expect(server, "login|zhang|pw|1.2;");

        // The s and z of this reply come back in every later request of this test, as in
        // get_wupin|s|z.
        Deliver(server, "login|s|z|阿飞");
        Expect(server, "get_wupin|s|z;bat_start|s|z;");
        Assert.True(Shown("arry_image 0"));
        Assert.False(Shown("arry_image 1"));

        Do("type 8 新名");
        Do("press arry_button 67");
        Expect(server, "change_name|新名|s|z;");
        // The field changes after the request has left, and the label ends up with the field's
        // text at the time of the reply: 新名 was sent, 改过的名 is shown.
        Do("type 8 改过的名");
        Deliver(server, "change_name");
        Assert.Contains("改名成功.", Toasts);
        Assert.Equal("改过的名", Do("text arry_image 6").GetProperty("text").GetString());
    }

    [Fact]
    public void Registration_and_its_notices()
    {
        Start();
        var server = region.Accept();
        Do("type 0 zhang");
        Do("type 1 pw");
        // Two taps give two requests, so the client does not hold back a second registration while
        // the first is unanswered.
        Tap("arry_button 0");
        Tap("arry_button 0");
        Expect(server, "zhuce|zhang|pw|1.2;zhuce|zhang|pw|1.2;");
        Assert.Contains("正在注册请稍后", Toasts);

        Deliver(server, "xinxi|账号重复啦");
        Assert.Contains("账号重复啦", Toasts);
        Assert.Equal(0, C.zhuce_int);
    }

    [Fact]
    public void Region_and_reconnect_buttons()
    {
        Start();
        region.Accept();
        // Reconnecting opens a further connection to the same region, and nothing is sent on it
        // until the player logs in.
        Tap("arry_button 114");
        Assert.True(region.Accept().Silent());

        Tap("arry_button2 72"); // region 0: nothing listens there in this test
        Assert.True(Reported);
        // The choice is stored although the connect failed. The default of -1 tells a stored
        // region 0 from a missing key.
        Assert.Equal(0, player.Settings.GetInt("xuanqu", -1));

        // The report covers everything; a tap puts it away and the buttons under it answer again.
        Tap("denglu endbutton");
        Assert.False(Reported);

        Tap("arry_button2 82");
        var back = region.Accept();
        Do("type 0 zhang");
        Do("type 1 pw");
        Tap("arry_button 1");
        Expect(back, "login|zhang|pw|1.2;");
    }

    [Fact]
    public void A_player_whose_server_was_down_reconnects_once_it_is_up_and_logs_in()
    {
        Start(regionUp: false);
        Assert.True(Reported);
        Assert.Contains("ConnectToServer", Do("report").GetProperty("text").GetString(), StringComparison.Ordinal);

        // The report lies over the privacy notice, so it has to be put away first. That is also
        // why Start leaves the notice alone when the region is down.
        Tap("denglu endbutton");
        Tap("arry_button 49");
        Tap("arry_button 114"); // still down: reported again
        Assert.True(Reported);
        Tap("denglu endbutton");

        region.Up();
        Tap("arry_button 114");
        var server = region.Accept();
        // A connect that succeeds raises no new report, so the login panel can be used at once.
        Assert.False(Reported);
        Do("type 0 zhang");
        Do("type 1 pw");
        Tap("arry_button 1");
        Expect(server, "login|zhang|pw|1.2;");
        Deliver(server, "login|s|z|阿飞");
        Expect(server, "get_wupin|s|z;bat_start|s|z;");
        Assert.True(Shown("arry_image 0"));
    }
}
