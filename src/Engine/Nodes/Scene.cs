using Engine.Widgets;

namespace Engine.Nodes;

/// <summary>
/// A loaded scene: its tree, the slot arrays and single fields the scene file bound, and the
/// behaviours running in it.
/// </summary>
public sealed class Scene
{
    private readonly List<Behaviour> pendingAwake = [];
    private List<Behaviour>? behaviours;
    private bool active;

    public Scene(string name, Node root, Player player,
                 IReadOnlyDictionary<string, Node[]>? arrays = null,
                 IReadOnlyDictionary<string, Node>? fields = null)
    {
        Name = name;
        Root = root ?? throw new ArgumentNullException(nameof(root));
        Player = player ?? throw new ArgumentNullException(nameof(player));
        Arrays = arrays ?? new Dictionary<string, Node[]>();
        Fields = fields ?? new Dictionary<string, Node>();
    }

    public string Name { get; }

    public Node Root { get; }

    public Player Player { get; }

    /// <summary>What changed in this scene's tree, for the host's drawing and the layouts' caches.</summary>
    public Changes Changes { get; } = new();

    /// <summary>Array name (e.g. "arry_button") to the node bound at each slot.</summary>
    public IReadOnlyDictionary<string, Node[]> Arrays { get; }

    /// <summary>"behaviour.field" (e.g. "shouye.tongyi", "denglu.endbutton") to its node.</summary>
    public IReadOnlyDictionary<string, Node> Fields { get; }

    /// <summary>Puts the tree into the scene and runs every behaviour's Awake in tree order.</summary>
    internal void Activate()
    {
        Root.EnterScene(this);
        active = true;
        FlushAwake();
    }

    internal void Deactivate() => active = false;

    internal void Adopt(Behaviour b)
    {
        if (b.Awoken) return;
        pendingAwake.Add(b);
        if (active) FlushAwake();
    }

    private void FlushAwake()
    {
        while (pendingAwake.Count > 0)
        {
            var b = pendingAwake[0];
            pendingAwake.RemoveAt(0);
            if (b.Awoken) continue;
            b.Awoken = true;
            Player.Guard(b.Awake);
        }
    }

    internal void StructureChanged() => behaviours = null;

    /// <summary>Every behaviour in the tree, in tree order; cached until the tree changes.</summary>
    internal List<Behaviour> Behaviours => behaviours ??= Root.GetComponentsInHierarchy<Behaviour>();

    /// <summary>The first behaviour of type T in the scene, or null.</summary>
    public T? FindBehaviour<T>() where T : Behaviour => Root.FindInHierarchy<T>();

    public Node? Slot(string array, int slot) =>
        Arrays.TryGetValue(array, out var nodes) && slot >= 0 && slot < nodes.Length ? nodes[slot] : null;
}
