using Engine.Nodes;
using Engine.Platform;
using Engine.Scenes;
using Game;

namespace TestKit;

/// <summary>The game's two scenes, built once through the engine's loader from the scene files copied beside the tests.</summary>
public sealed class SceneFixture
{
    public SceneFixture()
    {
        Sprites = GameFiles.Sprites();
        Library = GameFiles.Scenes(new GameConfig(), Sprites);
        Main = Library.Build(GameBehaviours.MainScene);
        First = Library.Build(GameBehaviours.FirstScene);
    }

    public YamlSceneLibrary Library { get; }

    public SpriteLibrary Sprites { get; }

    public SceneData Main { get; }

    public SceneData First { get; }

    public Node Slot(string array, int slot) => Main.Arrays[array][slot];
}

/// <summary>The game's scene files and pictures as the build copies them beside the tests.</summary>
public static class GameFiles
{
    public static string ScenesFolder => Path.Combine(AppContext.BaseDirectory, "scenes");

    public static SpriteLibrary Sprites() => new(Path.Combine(AppContext.BaseDirectory, "sprites"));

    public static YamlSceneLibrary Scenes(GameConfig config, SpriteLibrary sprites) =>
        new(ScenesFolder, GameBehaviours.CreateRegistry(config), sprites);
}
