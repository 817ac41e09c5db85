using Engine;
using Engine.Logging;
using Engine.Nodes;
using Engine.Platform;
using Engine.Stores;
using Engine.Scenes;

namespace TestKit;

/// <summary>A player whose stores stay in memory and whose platform only records; every part can be swapped.</summary>
public static class TestPlayer
{
    /// <summary>A sprite folder with nothing in it: scenes built in code name no pictures.</summary>
    public static readonly string NoSprites = Path.Combine(Path.GetTempPath(), "no-sprites-here");

    public static Player Create(ISceneLibrary? scenes = null, ISettingsStore? settings = null, ICredentialStore? credentials = null,
                                IPlatform? platform = null, SpriteLibrary? sprites = null, double tickPeriod = 0.02, int? seed = 1) => new(new PlayerOptions
    {
        Scenes = scenes ?? new CodeScenes(),
        Settings = settings ?? new MemorySettingsStore(),
        Credentials = credentials ?? new MemoryCredentialStore(),
        Platform = platform ?? new RecordingPlatform(),
        Sprites = sprites ?? new SpriteLibrary(NoSprites),
        TickPeriod = tickPeriod,
        Seed = seed,
    });

    /// <summary>Starts a scene whose tree is <paramref name="root"/>.</summary>
    public static Player WithScene(Node root, string name = "test")
    {
        var scenes = new CodeScenes();
        scenes.Makers[name] = () => root;
        var player = Create(scenes);
        player.StartScene(name);
        return player;
    }

    /// <summary>Every entry the log is given from now on.</summary>
    public static List<(string Message, string Stack, LogType Type)> Capture(this Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var entries = new List<(string, string, LogType)>();
        log.Register((m, s, t) => entries.Add((m, s, t)));
        return entries;
    }
}
