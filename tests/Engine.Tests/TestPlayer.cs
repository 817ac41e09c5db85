/*
 * Gives engine tests a player that needs no scene file: scenes are node trees made by delegates,
 * looked up by name. TestPlayer.WithScene registers a tree, creates the player over it and starts
 * the scene. Probe behaviours placed in such a tree write their callbacks into one list that the
 * test hands to them, so the order across nodes can be compared. Capture does the same for log
 * entries, and TempFolder lends a test a directory until it is disposed.
 */
using Engine.Logging;
using Engine.Nodes;
using Engine.Platform;
using Engine.Scenes;
using Engine.Stores;

namespace Engine.Tests;

/// <summary>Scenes made by code, by name.</summary>
internal sealed class CodeScenes : ISceneLibrary
{
    public Dictionary<string, Func<Node>> Makers { get; } = [];

    public SceneData Build(string name) =>
        Makers.TryGetValue(name, out var make)
            ? new SceneData(name, make(), new Dictionary<string, Node[]>(), new Dictionary<string, Node>())
            : throw new SceneException($"no scene {name}");
}

internal static class TestPlayer
{
    public static Player Create(ISceneLibrary? scenes = null) => new(new PlayerOptions
    {
        Scenes = scenes ?? new CodeScenes(),
        Settings = new MemorySettingsStore(),
        Credentials = new MemoryCredentialStore(),
        Platform = new RecordingPlatform(),
        Sprites = new SpriteLibrary(Path.Combine(Path.GetTempPath(), "no-sprites-here")),
        Seed = 1,
    });

    /// <summary>Starts a scene whose tree is <paramref name="root"/>.</summary>
    public static Player WithScene(Node root, string name = "test")
    {
        var scenes = new CodeScenes();
        // The maker hands back the same node each time, so building this name again does not give
        // a fresh tree.
        scenes.Makers[name] = () => root;
        var player = Create(scenes);
        player.StartScene(name);
        return player;
    }

    public static List<(string Message, string Stack, LogType Type)> Capture(this Log log)
    {
        var entries = new List<(string, string, LogType)>();
        // The handler goes on appending after this returns, so the caller holds a live list, not a
        // snapshot.
        log.Register((m, s, t) => entries.Add((m, s, t)));
        return entries;
    }
}

/// <summary>Writes what happens to it into a shared journal.</summary>
internal sealed class Probe(List<string> journal, string name) : Behaviour
{
    public Action? OnFixed { get; set; }

    public Action? OnUpdate { get; set; }

    protected internal override void Awake() => journal.Add($"{name}.Awake");

    protected internal override void Start() => journal.Add($"{name}.Start");

    protected internal override void FixedUpdate()
    {
        // Written before the hook runs, so whatever the hook journals comes after this entry.
        journal.Add($"{name}.Fixed");
        OnFixed?.Invoke();
    }

    protected internal override void Update()
    {
        journal.Add($"{name}.Update");
        OnUpdate?.Invoke();
    }
}

/// <summary>A per-file temporary folder, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    /// <summary>
    /// Property initialisers run before the constructor body, so Path already has its value here.
    /// </summary>
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "engine-tests-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // An IOException, such as for a folder already gone, is dropped so that clean-up does not
        // fail the test.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
