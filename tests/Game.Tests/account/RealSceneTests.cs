using Engine;
using Engine.Platform;
using Engine.Scenes;
using Engine.Stores;
using Engine.Widgets;
using Game;
using Game.Tests.Net;
using Game.Tests.Ui;

namespace Game.Tests.Account;

/// <summary>The account flow on the game's own main scene file, started as the engine starts it.</summary>
[Collection(MainScene.Collection)]
public sealed class RealSceneTests : IDisposable
{
    private readonly ScriptedServer region = new();
    private readonly ScriptedServer reconnect = new();
    private readonly Player player;

    public RealSceneTests()
    {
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
        player.Loop.Step();
    }

    public void Dispose()
    {
        C.CloseConnection();
        region.Dispose();
        reconnect.Dispose();
    }

    private denglu C => player.CurrentScene!.FindBehaviour<denglu>()!;

    private IReadOnlyList<string> Toasts => new GameAutomationExtras().VisibleToasts(player.CurrentScene!);

    private void Deliver(Peer server, string message)
    {
        server.Send(message + ";");
        var deadline = Environment.TickCount64 + 5000;
        while (C.QueuedCount == 0)
        {
            if (Environment.TickCount64 > deadline) throw new TimeoutException("the message was not queued");
            Thread.Sleep(2);
        }
        player.Loop.Step();
    }

    private static void Expect(Peer server, string wire) => Assert.Equal(wire, server.ReadText(wire));

    [Fact]
    public void Log_in_then_rename_on_the_real_scene()
    {
        Assert.False(new GameAutomationExtras().Report(player.CurrentScene!).Shown);
        var server = region.Accept();
        Assert.True(C.arry_image[1].Node.IsShown);

        C.InputField[0].Text = "zhang";
        C.InputField[1].Text = "pw";
        player.Tap(C.arry_button[1]);
        Expect(server, "login|zhang|pw|1.2;");

        Deliver(server, "login|s|z|阿飞");
        Expect(server, "get_wupin|s|z;bat_start|s|z;");
        Assert.True(C.arry_image[0].Node.IsShown);
        Assert.False(C.arry_image[1].Node.IsShown);

        C.InputField[8].Text = "新名";
        player.Tap(C.arry_button[67]);
        Expect(server, "change_name|新名|s|z;");
        Deliver(server, "change_name");
        Assert.Contains("改名成功.", Toasts);
        Assert.Equal("新名", C.arry_image[6].Node.GetComponentsInHierarchy<Label>()[0].Text);
    }

    [Fact]
    public void Region_and_reconnect_buttons_of_the_real_scene()
    {
        region.Accept();
        player.Tap(C.arry_button[114]);
        var again = region.Accept();
        Assert.True(again.Silent());

        player.Tap(C.arry_button2[72]); // region 0: nothing listens there in this test
        Assert.True(new GameAutomationExtras().Report(player.CurrentScene!).Shown);
        Assert.Equal(0, player.Settings.GetInt("xuanqu", -1));

        player.Tap(C.arry_button2[82]);
        var back = region.Accept();
        C.InputField[0].Text = "zhang";
        C.InputField[1].Text = "pw";
        player.Tap(C.arry_button[0]);
        Expect(back, "zhuce|zhang|pw|1.2;");
    }
}
