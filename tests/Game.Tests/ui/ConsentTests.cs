using Engine;
using Engine.Nodes;
using Engine.Platform;
using Engine.Scenes;
using Engine.Widgets;
using Game;

namespace Game.Tests.Ui;

public sealed class ConsentTests
{
    private readonly MemorySettings settings = new();
    private readonly RecordingPlatform platform = new();
    private readonly GameConfig config = new() { PrivacyPolicyUrl = "https://example.org/p", UserAgreementUrl = "https://example.org/a" };
    private shouye screen = null!;

    private Player Start()
    {
        var player = new Player(new PlayerOptions
        {
            Scenes = new CodeScenes(new()
            {
                [GameBehaviours.FirstScene] = BuildFirst,
                [GameBehaviours.MainScene] = () => new SceneData(GameBehaviours.MainScene, new Node("canvas"), new Dictionary<string, Node[]>(), new Dictionary<string, Node>()),
            }),
            Settings = settings,
            Credentials = new NoCredentials(),
            Platform = platform,
            Sprites = new SpriteLibrary(Path.GetTempPath()),
        });
        player.StartScene(GameBehaviours.FirstScene);
        player.Loop.Step();
        return player;
    }

    private SceneData BuildFirst()
    {
        var root = new Node("canvas");
        screen = root.AddComponent(new shouye(config));
        var panel = root.AddChild(new Node("zhengce"));
        screen.zhengce = panel.AddComponent(new Button());
        panel.SetShown(false);
        screen.tongyi = panel.AddChild(new Node("tongyi")).AddComponent(new Button());
        screen.jujue = panel.AddChild(new Node("jujue")).AddComponent(new Button());
        screen.yinsi = panel.AddChild(new Node("yinsi")).AddComponent(new Button());
        screen.xieyi = panel.AddChild(new Node("xieyi")).AddComponent(new Button());
        return new SceneData(GameBehaviours.FirstScene, root, new Dictionary<string, Node[]>(), new Dictionary<string, Node>());
    }

    [Fact]
    public void First_start_shows_the_panel_and_stays()
    {
        var player = Start();
        Assert.Equal(GameBehaviours.FirstScene, player.CurrentScene!.Name);
        Assert.True(screen.zhengce.Node.IsShown && screen.zhengce.Node.Interactable);
    }

    [Theory]
    [InlineData("1")]
    [InlineData("")]
    [InlineData("0")]
    public void Once_agreed_the_panel_is_skipped_whatever_the_value(string value)
    {
        settings.SetString("yinsi2", value);
        var player = Start();
        Assert.False(screen.zhengce.Node.IsShown);
        Assert.Equal(GameBehaviours.MainScene, player.CurrentScene!.Name);
    }

    [Fact]
    public void Agreeing_stores_the_key_and_loads_the_main_scene()
    {
        var player = Start();
        screen.tongyi.Tap();
        Assert.False(screen.zhengce.Node.IsShown);
        Assert.Equal("1", settings.GetString("yinsi2"));
        Assert.Equal(1, settings.Saves);
        player.Loop.Step();
        Assert.Equal(GameBehaviours.MainScene, player.CurrentScene!.Name);
    }

    [Fact]
    public void Refusing_quits_and_stores_nothing()
    {
        var player = Start();
        screen.jujue.Tap();
        Assert.True(player.QuitRequested);
        Assert.Equal(0, player.ExitCode);
        Assert.Empty(settings.Values);
        Assert.Equal(0, settings.Saves);
    }

    [Fact]
    public void The_links_open_the_configured_pages_any_number_of_times()
    {
        var player = Start();
        for (var i = 0; i < 3; i++)
        {
            screen.yinsi.Tap();
            screen.xieyi.Tap();
        }
        Assert.Equal(Enumerable.Repeat(new[] { config.PrivacyPolicyUrl, config.UserAgreementUrl }, 3).SelectMany(x => x), platform.Opened);
        Assert.True(screen.zhengce.Node.IsShown);
        Assert.Empty(settings.Values);
        player.Loop.Step();
        Assert.Equal(GameBehaviours.FirstScene, player.CurrentScene!.Name);
    }

    [Fact]
    public void The_registry_knows_the_game_behaviours()
    {
        var registry = GameBehaviours.CreateRegistry(config);
        foreach (var name in (string[])["denglu", "shouye", "text_dis"])
            Assert.True(registry.TryGet(name, out _, out _), name);
    }
}
