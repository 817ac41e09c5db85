using System.Net;
using System.Net.Sockets;
using Engine.Stores;
using Engine.Widgets;
using Game.Tests.Net;
using Game.Tests.Ui;

namespace Game.Tests.Account;

/// <summary>
/// The main scene started against scripted servers on loopback: one per region and one for the
/// reconnect. A region can start down (nothing listens on its port) and be brought up later on
/// the same port, as a player's server would come back.
/// </summary>
internal sealed class AccountRig : IDisposable
{
    private readonly LaterServer[] regions;
    private readonly ScriptedServer reconnect = new();

    public AccountRig(bool region2Up = true, Action<MemorySettingsStore>? settings = null, Action<ICredentialStore>? credentials = null)
    {
        regions = [new LaterServer(), new LaterServer(), new LaterServer()];
        if (region2Up) regions[2].Up();
        globe.sjs = globe.szzz = globe.username = globe.name = globe.password = "";
        Scene = new MainScene(serverUp: false, settings);
        credentials?.Invoke(Scene.Player.Credentials);
        // The scene may set the server's ports; the start-up's connect uses them.
        C.qu_sz = [.. regions.Select(r => r.Port)];
        C.port = reconnect.Port;
        // The attributes panel's name line.
        C.arry_image[6].Node.AddChild(new Engine.Nodes.Node("name")).AddComponent(new Label());
        Scene.Started();
        if (region2Up) Server = Accept(2);
    }

    public MainScene Scene { get; }

    public denglu C => Scene.Controller;

    /// <summary>The peer of the client's current connection.</summary>
    public Peer Server { get; private set; } = null!;

    public MemorySettingsStore Settings => Scene.Settings;

    public ICredentialStore Credentials => Scene.Player.Credentials;

    public IReadOnlyList<string> Toasts => new GameAutomationExtras().VisibleToasts(Scene.Scene);

    public (bool Shown, string Text) Report => Scene.Report;

    public void Up(int region) => regions[region].Up();

    public bool Pending(int region, int ms = 200) => regions[region].HasPending(ms);

    /// <summary>Accepts the client's connection on a region and makes it the current peer.</summary>
    public Peer Accept(int region) => Server = regions[region].Accept();

    public Peer AcceptReconnect() => Server = reconnect.Accept();

    public void Type(int slot, string text) => C.InputField[slot].Text = text;

    public void Tap(Button b) => Scene.Tap(b);

    public void Tap2(int slot) => Tap(C.arry_button2[slot]);

    public void Tap1(int slot) => Tap(C.arry_button[slot]);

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
        Scene.Ticks(1);
    }

    public void Dispose()
    {
        Scene.Dispose();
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
