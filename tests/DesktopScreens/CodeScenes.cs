using Engine;
using Engine.Nodes;
using Engine.Platform;
using Engine.Scenes;
using Engine.Stores;

namespace DesktopScreens;

/// <summary>A player whose only scene is a tree built in code, with stores that stay in memory.</summary>
public static class CodeScenes
{
    public static Player Start(string name, Func<Node> build, double tickPeriod = 0.02)
    {
        var player = new Player(new PlayerOptions
        {
            Scenes = new Library(name, build),
            Settings = new MemorySettingsStore(),
            Credentials = new MemoryCredentialStore(),
            Platform = new RecordingPlatform(),
            Sprites = new SpriteLibrary(AppContext.BaseDirectory),
            TickPeriod = tickPeriod,
            Seed = 1,
        });
        player.StartScene(name);
        return player;
    }

    /// <summary>A full-canvas root node, as scene files make it.</summary>
    public static Node Canvas() => new("canvas") { Size = new Vector2(720, 1280) };

    private sealed class Library(string name, Func<Node> build) : ISceneLibrary
    {
        public SceneData Build(string n) => n == name
            ? new SceneData(name, build(), new Dictionary<string, Node[]>(), new Dictionary<string, Node>())
            : throw new InvalidOperationException($"no scene '{n}'");
    }



}
