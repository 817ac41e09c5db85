/*
 * Wraps nodes built by the caller in a player with a single scene, in-memory stores and a fixed
 * seed, and starts it at once. The callback runs before the start, so its nodes and components are
 * in place when the scene begins. Afterwards nothing moves until Ticks or Frames is called.
 */
using System.Numerics;
using Engine;
using Engine.Nodes;
using Engine.Platform;
using Engine.Scenes;
using Engine.Stores;
using Game.Tests.Ui;

namespace Game.Tests.Combat;

/// <summary>A live scene of a few nodes built in code, for behaviours that need one, stepped by hand.</summary>
internal sealed class FxScene
{
    public FxScene(Action<Node> build)
    {
        Root = new Node("root") { Size = new Vector2(720, 1280) };
        build(Root);
        // The scene factory hands out this same Root each time, so changes made to the nodes
        // remain.
        Player = new Player(new PlayerOptions
        {
            Scenes = new CodeScenes(new() { ["fx"] = () => new SceneData("fx", Root, new Dictionary<string, Node[]>(), new Dictionary<string, Node>()) }),
            Settings = new MemorySettingsStore(),
            Credentials = new MemoryCredentialStore(),
            Platform = new RecordingPlatform(),
            Sprites = new SpriteLibrary(Path.GetTempPath()),
            Seed = 3,
        });
        Player.StartScene("fx");
    }

    public Node Root { get; }

    public Player Player { get; }

    public void Ticks(int n)
    {
        for (var i = 0; i < n; i++) Player.Loop.Tick();
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Player.Loop.Frame();
    }
}
