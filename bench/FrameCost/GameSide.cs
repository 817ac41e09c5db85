using Engine;
using Engine.Nodes;
using Engine.Platform;
using Engine.Scenes;
using Engine.Stores;
using Game;
using Sandbox;

namespace FrameCost;

/// <summary>
/// The game itself: the real main scene against the sandbox in this process, battles at the
/// fastest pace the sandbox allows (each next fight as soon as the last can have been replayed),
/// a new player registered and logged in by the driver.
/// </summary>
internal static class GameSide
{
    public static (Player Player, SandboxServer Server) Start(Meter meter)
    {
        var server = new SandboxServer(new SandboxOptions
        {
            RegionPorts = [0, 0, 0],
            ReconnectPort = 0,
            DbPath = SandboxOptions.MemoryDatabase,
            Seed = 11,
            Log = null,
            BattleInterval = TimeSpan.FromMilliseconds(1),
            PasswordIterations = 1000,
        });
        server.StartAsync().GetAwaiter().GetResult();
        var config = new GameConfig
        {
            ServerAddress = "127.0.0.1",
            RegionPorts = [.. server.RegionPorts],
            ReconnectPort = server.ReconnectPort,
        };
        var content = AppContext.BaseDirectory;
        var sprites = new SpriteLibrary(Path.Combine(content, "sprites"));
        var player = new Player(new PlayerOptions
        {
            Scenes = new YamlSceneLibrary(Path.Combine(content, "scenes"), GameBehaviours.CreateRegistry(config), sprites),
            Settings = new MemorySettingsStore(),
            Credentials = new MemoryCredentialStore(),
            Platform = new RecordingPlatform(),
            Sprites = sprites,
            Seed = 11,
        });
        player.StartScene(GameBehaviours.MainScene);
        player.CurrentScene!.Root.AddComponent(new Driver(meter));
        return (player, server);
    }

    /// <summary>Registers and logs in on the first ticks, then keeps the meter going and ends the run.</summary>
    private sealed class Driver(Meter meter) : Behaviour
    {
        private int tick;
        private int updates;

        protected override void FixedUpdate()
        {
            meter.Poll();
            if (meter.Done)
            {
                Player.Quit(0);
                return;
            }
            var c = Node.Scene!.FindBehaviour<denglu>()!;
            switch (++tick)
            {
                case 1:
                    c.Pane_dis(c.arry_button[50], 0);
                    c.InputField[0].Text = "bench";
                    c.InputField[1].Text = "bench-pw";
                    c.zhuce_an();
                    break;
                case 25:
                    c.denglu_an();
                    break;
            }
        }

        protected override void Update()
        {
            if (updates++ > 0) meter.Frame();
        }
    }
}
