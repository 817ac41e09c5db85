/*
 * Runs the consent screen, the shouye behaviour, in a player made from scene text, settings held
 * in memory and a platform that records what it is asked to open. Start loads the first scene,
 * keeps its behaviour in Screen and steps the loop once. Settings that matter at start therefore
 * have to be written before Start, and Screen may be used only after it. Taps take effect on panel
 * and settings at once, but scene changes and notices need another Loop.Step.
 */
using Engine;
using Engine.Nodes;
using Engine.Platform;
using Engine.Scenes;
using Engine.Stores;
using Game;

namespace Game.Tests.Ui;

public sealed class ConsentTests
{
    // The first scene as the loader reads it; the panel starts hidden so the screen itself must show it.
    private const string FirstScene = """
        scene: shouye
        root:
          name: canvas
          size: [720, 1280]
          behaviours:
            - type: shouye
          children:
            - name: zhengce
              bind: zhengce
              size: [600, 800]
              shown: false
              button: {}
              image: { colour: "#202020" }
              children:
                - { name: tongyi, bind: tongyi, pos: [-150, -300], size: [200, 80], button: {} }
                - { name: jujue, bind: jujue, pos: [150, -300], size: [200, 80], button: {} }
                - { name: yinsi, bind: yinsi, pos: [-150, 0], size: [200, 60], button: {} }
                - { name: xieyi, bind: xieyi, pos: [150, 0], size: [200, 60], button: {} }
            - { name: notice, bind: tishi, pos: [0, -470], size: [600, 70], shown: false, label: { text: "" } }
        """;

    /// <summary>
    /// xUnit builds a new instance for each test, so no stored key or opened address carries over.
    /// </summary>
    private readonly MemorySettingsStore settings = new();
    private readonly RecordingPlatform platform = new();
    /// <summary>
    /// The two addresses differ so that swapped links would fail the test.
    /// </summary>
    private readonly GameConfig config = new() { PrivacyPolicyUrl = "https://example.org/p", UserAgreementUrl = "https://example.org/a" };

    private Player Start()
    {
        var yaml = new YamlSceneLibrary(Path.GetTempPath(), GameBehaviours.CreateRegistry(config));
        // Only the first scene goes through the YAML loader; the main one is a bare canvas, as
        // nothing but its name is checked.
        var player = TestPlayer.Create(new CodeScenes(new()
        {
            [GameBehaviours.FirstScene] = () => yaml.BuildFromText(FirstScene, "shouye.yaml"),
            [GameBehaviours.MainScene] = () => CodeScenes.Plain(GameBehaviours.MainScene, new Node("canvas")),
        }), settings, platform: platform);
        player.StartScene(GameBehaviours.FirstScene);
        // The behaviour has to be fetched before the step: with consent already stored, the step
        // moves to the main scene, which has no shouye to find.
        Screen = player.CurrentScene!.FindBehaviour<shouye>()!;
        player.Loop.Step();
        return player;
    }

    private shouye Screen { get; set; } = null!;

    [Fact]
    public void First_start_shows_the_panel_and_stays()
    {
        var player = Start();
        Assert.Equal(GameBehaviours.FirstScene, player.CurrentScene!.Name);
        Assert.True(Screen.zhengce.Node.IsShown && Screen.zhengce.Node.Interactable);
    }

    [Theory]
    [InlineData("1")]
    [InlineData("")]
    [InlineData("0")]
    public void Once_agreed_the_panel_is_skipped_whatever_the_value(string value)
    {
        // The presence of the key counts as consent, not its value, so even "0" skips the panel.
        settings.SetString("yinsi2", value);
        var player = Start();
        Assert.False(Screen.zhengce.Node.IsShown);
        Assert.Equal(GameBehaviours.MainScene, player.CurrentScene!.Name);
    }

    [Fact]
    public void Agreeing_stores_the_key_and_loads_the_main_scene()
    {
        var player = Start();
        Screen.tongyi.Tap();
        Assert.False(Screen.zhengce.Node.IsShown);
        Assert.Equal("1", settings.GetString("yinsi2"));
        Assert.Equal(1, settings.Saves);
        // Consent is already saved at this point; the scene itself changes only in the next step.
        player.Loop.Step();
        Assert.Equal(GameBehaviours.MainScene, player.CurrentScene!.Name);
    }

    [Fact]
    public void Refusing_quits_and_stores_nothing()
    {
        var player = Start();
        Screen.jujue.Tap();
        Assert.True(player.QuitRequested);
        Assert.Equal(0, player.ExitCode);
        // With no key stored, the next start shows the panel again.
        Assert.False(settings.HasKey("yinsi2"));
        Assert.Equal(0, settings.Saves);
    }

    [Fact]
    public void The_links_open_the_configured_pages_any_number_of_times()
    {
        var player = Start();
        for (var i = 0; i < 3; i++)
        {
            Screen.yinsi.Tap();
            Screen.xieyi.Tap();
        }
        // Three rounds give six addresses, policy before agreement each time, so a lost, repeated
        // or reordered opening fails.
        Assert.Equal(Enumerable.Repeat(new[] { config.PrivacyPolicyUrl, config.UserAgreementUrl }, 3).SelectMany(x => x), platform.OpenedUrls);
        Assert.True(Screen.zhengce.Node.IsShown);
        Assert.False(settings.HasKey("yinsi2"));
        Assert.Equal(0, settings.Saves);
        // A wrongly requested scene change would become visible only after a step, so one is made
        // before the name is checked.
        player.Loop.Step();
        Assert.Equal(GameBehaviours.FirstScene, player.CurrentScene!.Name);
    }

    [Fact]
    public void A_link_no_browser_opens_is_said_on_the_screen_for_as_long_as_a_toast()
    {
        var player = Start();
        platform.NoBrowser = true;
        Screen.xieyi.Tap();
        Assert.False(Screen.tishi.Node.IsShown);      // said on the main thread, at the next tick, which counts as its first
        player.Loop.Step();
        Assert.True(Screen.tishi.Node.IsShown);
        Assert.Equal(Links.NoBrowserText, Screen.tishi.Text);
        // The step above was tick 1. If NoticeTicks were 10, this loop would make 8 steps and
        // reach tick 9 with the notice still shown; the next step, tick 10, hides it.
        for (var i = 2; i < shouye.NoticeTicks; i++) player.Loop.Step();
        Assert.True(Screen.tishi.Node.IsShown);
        player.Loop.Step();
        Assert.False(Screen.tishi.Node.IsShown);
        Assert.True(Screen.zhengce.Node.IsShown);     // the consent panel stays as it was
    }

    [Fact]
    public void The_registry_knows_the_game_behaviours()
    {
        var registry = GameBehaviours.CreateRegistry(config);
        // Scene text refers to behaviours by such names, as "type: shouye" does above, so a
        // missing entry would break loading.
        foreach (var name in (string[])["denglu", "shouye", "text_dis", "globe"])
            Assert.True(registry.TryGet(name, out _, out _), name);
    }
}
