using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Engine;
using Engine.Automation;
using Engine.Platform;
using Engine.Scenes;
using Engine.Stores;
using Engine.Widgets;
using Game.Tests.Net;

namespace Game.Tests.Account;

/// <summary>
/// The game's main scene file, started as the engine starts it, against scripted servers on
/// loopback: one per region and one for the reconnect. A region can start down (nothing listens
/// on its port) and be brought up later on the same port, as a player's server would come back.
/// </summary>
internal sealed class AccountRig : IDisposable
{
    private readonly LaterServer[] regions = [new(), new(), new()];
    private readonly ScriptedServer reconnect = new();
    private readonly AutomationSession automation;

    public AccountRig(bool region2Up = true, Action<MemorySettingsStore>? settings = null, Action<ICredentialStore>? credentials = null)
    {
        if (region2Up) regions[2].Up();
        globe.sjs = globe.szzz = globe.username = globe.name = globe.password = "";
        settings?.Invoke(Settings);
        credentials?.Invoke(Credentials);
        var config = new GameConfig
        {
            ServerAddress = "127.0.0.1",
            RegionPorts = [.. regions.Select(r => r.Port)],
            ReconnectPort = reconnect.Port,
            ConnectTimeoutMs = 2000,
        };
        var sprites = new SpriteLibrary(Path.Combine(AppContext.BaseDirectory, "sprites"));
        Player = new Player(new PlayerOptions
        {
            Scenes = new YamlSceneLibrary(Path.Combine(AppContext.BaseDirectory, "scenes"), GameBehaviours.CreateRegistry(config), sprites),
            Settings = Settings,
            Credentials = Credentials,
            Platform = new RecordingPlatform(),
            Sprites = sprites,
            Seed = 1,
        });
        // The start-up sequence, the connect among it, runs as the scene loads.
        Player.StartScene(GameBehaviours.MainScene);
        automation = new AutomationSession(Player, new GameAutomationExtras());
        if (region2Up) Server = Accept(2);
    }

    public Player Player { get; }

    public denglu C => Player.CurrentScene!.FindBehaviour<denglu>()!;

    /// <summary>The peer of the client's current connection.</summary>
    public Peer Server { get; private set; } = null!;

    public MemorySettingsStore Settings { get; } = new();

    public ICredentialStore Credentials { get; } = new MemoryCredentialStore();

    public IReadOnlyList<string> Toasts => new GameAutomationExtras().VisibleToasts(Player.CurrentScene!);

    public (bool Shown, string Text) Report => new GameAutomationExtras().Report(Player.CurrentScene!);

    public void Up(int region) => regions[region].Up();

    public bool Pending(int region, int ms = 200) => regions[region].HasPending(ms);

    /// <summary>Accepts the client's connection on a region and makes it the current peer.</summary>
    public Peer Accept(int region) => Server = regions[region].Accept();

    public Peer AcceptReconnect() => Server = reconnect.Accept();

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

    /// <summary>Exactly these bytes arrive next, and nothing after them for a moment.</summary>
    public void Expect(string wire)
    {
        Assert.Equal(wire, Server.ReadText(wire));
        Assert.True(Server.Silent(), "nothing more should be sent");
    }

    /// <summary>The server sends one message; the next tick handles it.</summary>
    public void Deliver(string message)
    {
        Server.Send(message + ";");
        var deadline = Environment.TickCount64 + 5000;
        while (C.QueuedCount == 0)
        {
            if (Environment.TickCount64 > deadline) throw new TimeoutException("the message was not queued");
            Thread.Sleep(2);
        }
        Player.Loop.Step();
    }

    public void Dispose()
    {
        C.CloseConnection();
        foreach (var r in regions) r.Dispose();
        reconnect.Dispose();
    }
}

/// <summary>A loopback port with no server yet; <see cref="Up"/> starts listening on it, as a server coming back would.</summary>
internal sealed class LaterServer : IDisposable
{
    private readonly List<Peer> peers = [];
    private TcpListener? listener;

    public LaterServer()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
    }

    public int Port { get; }

    public void Up()
    {
        listener ??= new TcpListener(IPAddress.Loopback, Port);
        listener.Start();
    }

    public bool HasPending(int ms) => listener is not null && listener.Server.Poll(ms * 1000, SelectMode.SelectRead);

    public Peer Accept()
    {
        if (!HasPending(5000)) throw new TimeoutException($"no connection arrived on port {Port}");
        var peer = new Peer(listener!.AcceptSocket());
        peers.Add(peer);
        return peer;
    }

    public void Dispose()
    {
        foreach (var p in peers) p.Dispose();
        listener?.Stop();
    }
}
