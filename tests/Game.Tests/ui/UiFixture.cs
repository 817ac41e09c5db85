using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Engine;
using Engine.Nodes;
using Engine.Platform;
using Engine.Scenes;
using Engine.Stores;
using Engine.Widgets;
using Game;

namespace Game.Tests.Ui;

internal sealed class CodeScenes(Dictionary<string, Func<SceneData>> builders) : ISceneLibrary
{
    public SceneData Build(string name) => builders[name]();
}

/// <summary>
/// The main scene built in code: every slot of the seven arrays filled, buttons with a ground image
/// and two caption labels, the toast template and containers the start-up needs.
/// </summary>
internal sealed class MainScene : IDisposable
{
    // Scenes share the process-wide state (globe, the main thread id): run them one at a time.
    public const string Collection = "main scene";

    public const int ImageButtonsIn13 = 5;
    public const int ImageButtonsIn22 = 4;

    private readonly TcpListener? listener;

    public MainScene(bool serverUp = true, Action<MemorySettingsStore>? settings = null, Action<GameConfig>? config = null)
    {
        int port;
        if (serverUp)
        {
            listener = new TcpListener(IPAddress.Loopback, 0);
            listener.Start();
            port = ((IPEndPoint)listener.LocalEndpoint).Port;
        }
        else
        {
            // A port nobody listens on: bind, read it, let it go.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
        }
        Config = new GameConfig
        {
            ServerAddress = "127.0.0.1",
            RegionPorts = [port, port, port],
            ReconnectPort = port,
            ConnectTimeoutMs = 2000,
        };
        config?.Invoke(Config);
        settings?.Invoke(Settings);
        Player = new Player(new PlayerOptions
        {
            Scenes = new CodeScenes(new() { [GameBehaviours.MainScene] = Build }),
            Settings = Settings,
            Credentials = new MemoryCredentialStore(),
            Platform = Platform,
            Sprites = new SpriteLibrary(Path.GetTempPath()),
            Seed = 1,
        });
        Player.StartScene(GameBehaviours.MainScene);
    }

    public GameConfig Config { get; }

    public MemorySettingsStore Settings { get; } = new();

    public RecordingPlatform Platform { get; } = new();

    public Player Player { get; }

    public denglu Controller { get; private set; } = null!;

    public Scene Scene => Player.CurrentScene!;

    /// <summary>Runs the first tick: the start-up sequence, then one fixed step.</summary>
    public MainScene Started()
    {
        Player.Loop.Step();
        return this;
    }

    public void Ticks(int n)
    {
        for (var i = 0; i < n; i++) Player.Loop.Step();
    }

    /// <summary>A tap as the engine delivers it: an escaping error goes to the reporter.</summary>
    public void Tap(Button button) => Player.Guard(button.Tap);

    public (bool Shown, string Text) Report => new GameAutomationExtras().Report(Scene);

    public void Dispose()
    {
        Controller.CloseConnection();
        listener?.Stop();
    }

    private SceneData Build()
    {
        var root = new Node("canvas") { Size = new Vector2(720, 1280) };
        var c = root.AddComponent(new denglu(Config));
        Controller = c;
        var arrays = new Dictionary<string, Node[]>();

        c.arry_text = Fill(root, arrays, "arry_text", 59, MakeLabel);
        c.arry_button2 = Fill(root, arrays, "arry_button2", 83, MakeButton);
        c.arry_button = Fill(root, arrays, "arry_button", 116, MakeButton);
        c.InputField = Fill(root, arrays, "InputField", 22, n => n.AddComponent(new InputField()));
        c.arry_image = Fill(root, arrays, "arry_image", 25, n => n.AddComponent(new Image()));
        c.arry_toggle = Fill(root, arrays, "arry_toggle", 3, n => n.AddComponent(new Toggle()));
        c.fuqinC_sz = Fill(root, arrays, "fuqinC_sz", 20, n => n.AddComponent(new Container()));

        // The toast template: a visible root label holding the message label.
        var toast = c.arry_text[0].Node;
        toast.LocalPosition = new Vector2(0, 80);
        toast.AddChild(new Node("text")).AddComponent(new Label());
        c.fuqinC_sz[0].Layout = ContainerLayout.None;

        // Worn slots and the equipment row template hold three images and up to four labels; the
        // details card holds fifteen stat labels.
        for (var w = 73; w <= 77; w++) Extend(c.arry_button[w].Node, images: 2, labels: 1);
        Extend(c.arry_button[51].Node, images: 2, labels: 2);
        Extend(c.arry_image[12].Node, images: 0, labels: 15);

        for (var i = 0; i < ImageButtonsIn13; i++) MakeButton(c.arry_image[13].Node.AddChild(new Node($"quality{i}")));
        for (var i = 0; i < ImageButtonsIn22; i++) MakeButton(c.arry_image[22].Node.AddChild(new Node($"sub{i}")));

        var report = root.AddChild(new Node("endbutton"));
        c.endbutton = MakeButton(report);
        report.SetShown(false);

        return new SceneData(GameBehaviours.MainScene, root, arrays, new Dictionary<string, Node> { ["denglu.endbutton"] = report });
    }

    private static T[] Fill<T>(Node root, Dictionary<string, Node[]> arrays, string name, int count, Func<Node, T> make)
    {
        var nodes = new Node[count];
        var widgets = new T[count];
        for (var i = 0; i < count; i++)
        {
            nodes[i] = root.AddChild(new Node($"{name}_{i}"));
            nodes[i].Bindings.Add($"{name} {i}");
            widgets[i] = make(nodes[i]);
        }
        arrays[name] = nodes;
        return widgets;
    }

    private static Label MakeLabel(Node n) => n.AddComponent(new Label());

    private static void Extend(Node n, int images, int labels)
    {
        for (var i = 0; i < images; i++) n.AddChild(new Node($"image{i}")).AddComponent(new Image());
        for (var i = 0; i < labels; i++) n.AddChild(new Node($"label{i}")).AddComponent(new Label());
    }

    internal static Button MakeButton(Node n)
    {
        var b = n.AddComponent(new Button());
        n.AddComponent(new Image());
        n.AddChild(new Node("caption")).AddComponent(new Label());
        n.AddChild(new Node("caption2")).AddComponent(new Label());
        return b;
    }
}
