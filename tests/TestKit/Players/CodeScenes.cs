using Engine;
using Engine.Nodes;
using Engine.Scenes;

namespace TestKit;

/// <summary>Scenes made by code, by name: a tree maker, or a whole <see cref="SceneData"/> with its arrays.</summary>
public sealed class CodeScenes : ISceneLibrary
{
    private static readonly Dictionary<string, Node[]> NoArrays = [];
    private static readonly Dictionary<string, Node> NoFields = [];

    public CodeScenes()
    {
    }

    public CodeScenes(Dictionary<string, Func<SceneData>> builders) => Builders = builders;

    /// <summary>Scenes that are a tree and nothing else.</summary>
    public Dictionary<string, Func<Node>> Makers { get; } = [];

    /// <summary>Scenes with their slot arrays and bound fields.</summary>
    public Dictionary<string, Func<SceneData>> Builders { get; } = [];

    public SceneData Build(string name) =>
        Builders.TryGetValue(name, out var build) ? build()
        : Makers.TryGetValue(name, out var make) ? Plain(name, make())
        : throw new SceneException($"no scene {name}");

    /// <summary>A scene of a bare tree: no arrays, no bound fields.</summary>
    public static SceneData Plain(string name, Node root) => new(name, root, NoArrays, NoFields);

    /// <summary>A player whose only scene is <paramref name="build"/>, started.</summary>
    public static Player Start(string name, Func<Node> build, double tickPeriod = 0.02)
    {
        var scenes = new CodeScenes();
        scenes.Makers[name] = build;
        var player = TestPlayer.Create(scenes, tickPeriod: tickPeriod);
        player.StartScene(name);
        return player;
    }

    /// <summary>A full-canvas root node, as scene files make it.</summary>
    public static Node Canvas() => new("canvas") { Size = new Vector2(720, 1280) };
}
