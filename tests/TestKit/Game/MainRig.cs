using System.Text.Json;
using Engine;
using Engine.Automation;
using Engine.Nodes;
using Engine.Platform;
using Engine.Stores;
using Engine.Widgets;
using Game;

namespace TestKit;

/// <summary>
/// The game's real main scene, loaded from its files and started as the engine starts it, with
/// automation, against scripted servers on loopback: one per region and one for the reconnect.
/// Only region 2, where a fresh client goes, is up at first; the others are down (their ports
/// held, refusing) until <see cref="Up"/>, as a player's server would come back. globe starts afresh.
/// </summary>
public sealed class MainRig : IDisposable
{
    /// <summary>Scenes share process-wide state (globe, the main thread id): tests on a rig run one at a time.</summary>
    public const string Collection = "main scene";

    private readonly ScriptedServer[] regions;
    private readonly ScriptedServer reconnect = new();
    private readonly AutomationSession automation;
    private readonly GameAutomationExtras extras = new();

    /// <param name="serverUp">Region 2 listens; without it the start-up connect fails.</param>
    /// <param name="settings">Device keys stored before the start.</param>
    /// <param name="credentials">Secrets stored before the start.</param>
    /// <param name="config">Changes to the deployment settings the client is made with.</param>
    public MainRig(bool serverUp = true, Action<MemorySettingsStore>? settings = null, Action<ICredentialStore>? credentials = null,
                   Action<GameConfig>? config = null)
    {
        globe.Reset();
        regions = [new(up: false), new(up: false), new(up: serverUp)];
        settings?.Invoke(Settings);
        credentials?.Invoke(Credentials);
        Config = new GameConfig
        {
            ServerAddress = "127.0.0.1",
            RegionPorts = [.. regions.Select(r => r.Port)],
            ReconnectPort = reconnect.Port,
            ConnectTimeoutMs = 2000,
        };
        config?.Invoke(Config);
        var sprites = GameFiles.Sprites();
        Player = TestPlayer.Create(GameFiles.Scenes(Config, sprites), Settings, Credentials, Platform, sprites);
        // The start-up sequence, the connect among it, runs as the scene loads.
        Player.StartScene(GameBehaviours.MainScene);
        automation = new AutomationSession(Player, extras);
        var chosen = C.xuanqu_int;
        if ((uint)chosen < regions.Length && regions[chosen].IsUp) Server = Accept(chosen);
    }

    public GameConfig Config { get; }

    public MemorySettingsStore Settings { get; } = new();

    public ICredentialStore Credentials { get; } = new MemoryCredentialStore();

    public RecordingPlatform Platform { get; } = new();

    public Player Player { get; }

    public Scene Scene => Player.CurrentScene!;

    /// <summary>The controller, the facade tests drive the features through.</summary>
    public denglu C => Scene.FindBehaviour<denglu>()!;

    /// <summary>The peer of the client's current connection.</summary>
    public Peer Server { get; private set; } = null!;

    public IReadOnlyList<string> Toasts => extras.VisibleToasts(Scene);

    /// <summary>The error report screen, once a connect in flight has ended (its failure is reported).</summary>
    public (bool Shown, string Text) Report
    {
        get
        {
            SettleConnect();
            return extras.Report(Scene);
        }
    }

    /// <summary>Lets the connect in flight end and be finished as the next tick would, without running that tick.</summary>
    public void SettleConnect() => Connects.Settle(Player, C);

    /// <summary>Runs the first tick after the start-up; for chaining after the constructor.</summary>
    public MainRig Started()
    {
        Player.Loop.Step();
        return this;
    }

    public void Ticks(int n)
    {
        for (var i = 0; i < n; i++) Player.Loop.Step();
    }

    public void Up(int region) => regions[region].Up();

    public bool Pending(int region, int ms = 200) => regions[region].HasPending(ms);

    /// <summary>Accepts the client's connection on a region and makes it the current peer; the client has finished connecting.</summary>
    public Peer Accept(int region) => Settled(regions[region].Accept());

    public Peer AcceptReconnect() => Settled(reconnect.Accept());

    private Peer Settled(Peer peer)
    {
        Server = peer;
        SettleConnect();
        return peer;
    }

    public void Type(int slot, string text) => C.InputField[slot].Text = text;

    /// <summary>A tap as the engine delivers it: an escaping error goes to the reporter.</summary>
    public void Tap(Button b) => Player.Tap(b);

    public void Tap2(int slot) => Tap(C.arry_button2[slot]);

    public void Tap1(int slot) => Tap(C.arry_button[slot]);

    /// <summary>One automation command, which must succeed.</summary>
    public JsonElement Do(string line)
    {
        var answer = JsonDocument.Parse(automation.Execute(line)).RootElement;
        Assert.True(answer.GetProperty("ok").GetBoolean(), line + " -> " + answer);
        return answer;
    }

    /// <summary>A pointer tap where the widget is on screen; it must land on that widget.</summary>
    public void TapAt(string widget) => Assert.Equal(widget, Do("tap " + widget).GetProperty("hit").GetString());

    /// <summary>A direct press of a widget, wherever it is on screen.</summary>
    public void Press(string widget) => Do("press " + widget);

    /// <summary>The widget and every panel above it are shown.</summary>
    public bool Shown(string widget) => Do("visible " + widget).GetProperty("shown").GetBoolean();

    /// <summary>Label <paramref name="n"/> of the widget's hierarchy.</summary>
    public string Text(string widget, int n = 0) => Do($"text {widget} {n}").GetProperty("text").GetString()!;

    /// <summary>Label <paramref name="n"/> of row <paramref name="row"/> in container <paramref name="container"/>.</summary>
    public string RowText(int container, int row, int n) => Do($"row-text {container} {row} {n}").GetProperty("text").GetString()!;

    public int Rows(int container) => Do("rows " + container).GetProperty("count").GetInt32();

    /// <summary>The error report screen is up, as automation sees it, once a connect in flight has ended.</summary>
    public bool Reported
    {
        get
        {
            SettleConnect();
            return Do("report").GetProperty("shown").GetBoolean();
        }
    }

    /// <summary>Exactly these bytes arrive next, and nothing after them for a moment.</summary>
    public void Expect(string wire)
    {
        Assert.Equal(wire, Server.ReadText(wire));
        Assert.True(Server.Silent(), "nothing more should be sent");
    }

    /// <summary>
    /// A login tap with this account and password, the server's reply with this token pair, and
    /// the two requests the reply sends.
    /// </summary>
    public void LogIn(string zhanghao = "zhang", string mima = "pw", string sjs = "s", string szzz = "z")
    {
        Type(0, zhanghao);
        Type(1, mima);
        Tap1(1);
        Expect($"login|{zhanghao}|{mima}|1.2;");
        Deliver($"login|{sjs}|{szzz}|阿飞");
        Expect($"get_wupin|{sjs}|{szzz};bat_start|{sjs}|{szzz};");
    }

    /// <summary>
    /// The in-game notice acknowledged by a tap, then the server's login reply with the token pair
    /// "s"/"z" and the two requests it sends; for chaining after the constructor.
    /// </summary>
    public MainRig LoggedIn()
    {
        TapAt("arry_button 49");
        Deliver("login|s|z|阿飞");
        Expect("get_wupin|s|z;bat_start|s|z;");
        return this;
    }

    /// <summary>The server sends one message; the next tick handles it.</summary>
    public void Deliver(string message)
    {
        Server.Send(message + ";");
        Queued.Wait(C, 1);
        Player.Loop.Step();
    }

    public void Dispose()
    {
        C.CloseConnection();
        foreach (var r in regions) r.Dispose();
        reconnect.Dispose();
    }
}
