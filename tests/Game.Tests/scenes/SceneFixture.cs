using Engine.Nodes;
using Engine.Platform;
using Engine.Scenes;
using Engine.Widgets;
using Game;

namespace Game.Tests.Scenes;

/// <summary>The game's two scenes, built once through the engine's loader from the copied scene files.</summary>
public sealed class SceneFixture
{
    public SceneFixture()
    {
        var registry = GameBehaviours.CreateRegistry(new GameConfig());
        // The consent behaviour may not be registered yet on this branch; a stand-in with the same
        // fields lets the first scene be checked all the same.
        if (!registry.TryGet(GameBehaviours.FirstScene, out _, out _))
            registry.Register(GameBehaviours.FirstScene, () => new ConsentStandIn());
        Sprites = new SpriteLibrary(Path.Combine(AppContext.BaseDirectory, "sprites"));
        Library = new YamlSceneLibrary(Path.Combine(AppContext.BaseDirectory, "scenes"), registry, Sprites);
        Main = Library.Build(GameBehaviours.MainScene);
        First = Library.Build(GameBehaviours.FirstScene);
    }

    public YamlSceneLibrary Library { get; }

    public SpriteLibrary Sprites { get; }

    public SceneData Main { get; }

    public SceneData First { get; }

    public Node Slot(string array, int slot) => Main.Arrays[array][slot];

    private sealed class ConsentStandIn : Behaviour
    {
        public Button tongyi = null!;
        public Button jujue = null!;
        public Button yinsi = null!;
        public Button xieyi = null!;
        public Button zhengce = null!;
    }
}

internal static class NodeQueries
{
    public static bool IsUnder(this Node node, Node ancestor)
    {
        for (var n = node.Parent; n is not null; n = n.Parent)
            if (n == ancestor) return true;
        return false;
    }

    public static bool HasHiddenAncestor(this Node node)
    {
        for (var n = node.Parent; n is not null; n = n.Parent)
            if (n.Alpha <= 0f) return true;
        return false;
    }

    public static IEnumerable<Node> Descendants(this Node node)
    {
        foreach (var c in node.Children)
        {
            yield return c;
            foreach (var d in c.Descendants()) yield return d;
        }
    }
}
