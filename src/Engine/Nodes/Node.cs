using System.Numerics;
using Engine.Widgets;

namespace Engine.Nodes;

/// <summary>
/// One element of a scene tree. Positions are local to the parent's centre, y up, in canvas
/// units; the root's centre is the canvas centre. Every node carries its own visibility group:
/// alpha multiplies down the tree, and a node under an alpha-0 ancestor is neither drawn nor hit.
/// </summary>
public sealed class Node
{
    private readonly List<Node> children = [];
    private readonly List<Component> components = [];
    private Vector2 localPosition;
    private Vector2 size;
    private Vector2 scale = Vector2.One;
    private float alpha = 1f;
    private bool interactable = true;
    private bool blocksInput = true;

    public Node(string name = "node") => Name = name;

    public string Name { get; set; }

    public Node? Parent { get; private set; }

    /// <summary>The scene this node belongs to while it is in a scene's tree.</summary>
    public Scene? Scene { get; private set; }

    public IReadOnlyList<Node> Children => children;

    // Every setter below touches the counter of the scene this node is in, if any.
    private Changes Changes => Scene?.Changes ?? Changes.None;

    public IReadOnlyList<Component> Components => components;

    /// <summary>"ARRAY SLOT" or "behaviour.field" names the scene bound to this node, for tools.</summary>
    public List<string> Bindings { get; } = [];

    public Vector2 LocalPosition { get => localPosition; set { if (localPosition != value) { localPosition = value; Changes.Touch(); } } }

    public Vector2 Size { get => size; set { if (size != value) { size = value; Changes.Touch(); } } }

    public Vector2 Scale { get => scale; set { if (scale != value) { scale = value; Changes.Touch(); } } }

    public float Alpha { get => alpha; set { if (alpha != value) { alpha = value; Changes.Touch(); } } }

    public bool Interactable { get => interactable; set { if (interactable != value) { interactable = value; Changes.Touch(); } } }

    public bool BlocksInput { get => blocksInput; set { if (blocksInput != value) { blocksInput = value; Changes.Touch(); } } }

    /// <summary>Sets the whole visibility group at once: shown (1, interactable, blocks) or hidden (0, neither).</summary>
    public void SetShown(bool shown)
    {
        Alpha = shown ? 1f : 0f;
        Interactable = shown;
        BlocksInput = shown;
    }

    /// <summary>This node and every ancestor have alpha above 0.</summary>
    public bool IsShown
    {
        get
        {
            for (var n = this; n is not null; n = n.Parent)
                if (n.alpha <= 0f) return false;
            return true;
        }
    }

    /// <summary>Alpha multiplied down from the root.</summary>
    public float EffectiveAlpha
    {
        get
        {
            var a = 1f;
            for (var n = this; n is not null; n = n.Parent) a *= n.alpha;
            return a;
        }
    }

    /// <summary>Interactable here and in every ancestor.</summary>
    public bool EffectiveInteractable
    {
        get
        {
            for (var n = this; n is not null; n = n.Parent)
                if (!n.interactable) return false;
            return true;
        }
    }

    /// <summary>Blocks input here and in every ancestor.</summary>
    public bool EffectiveBlocksInput
    {
        get
        {
            for (var n = this; n is not null; n = n.Parent)
                if (!n.blocksInput) return false;
            return true;
        }
    }

    // ---- components ----

    public T AddComponent<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.IsAttached) throw new InvalidOperationException("component is already attached");
        component.Attach(this);
        components.Add(component);
        Changes.Touch();
        if (component is Behaviour b && Scene is not null) Scene.Adopt(b);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    /// <summary>Components of type T in this node's hierarchy, depth-first pre-order, this node first.</summary>
    public List<T> GetComponentsInHierarchy<T>() where T : class
    {
        var list = new List<T>();
        CollectInHierarchy(list);
        return list;
    }

    public void CollectInHierarchy<T>(List<T> into) where T : class
    {
        foreach (var c in components)
            if (c is T t) into.Add(t);
        foreach (var child in children) child.CollectInHierarchy(into);
    }

    /// <summary>The first component of type T in hierarchy order, or null.</summary>
    public T? FindInHierarchy<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        foreach (var child in children)
        {
            var found = child.FindInHierarchy<T>();
            if (found is not null) return found;
        }
        return null;
    }

    // ---- tree ----

    public Node AddChild(Node child)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (child.Parent is not null) throw new InvalidOperationException($"node '{child.Name}' already has a parent");
        for (var n = this; n is not null; n = n.Parent)
            if (n == child) throw new InvalidOperationException("a node cannot become its own descendant");
        child.Parent = this;
        children.Add(child);
        Changes.Touch();
        if (Scene is not null) child.EnterScene(Scene);
        return child;
    }

    /// <summary>Removes this node from its parent at once; its behaviours stop running.</summary>
    public void Destroy()
    {
        if (Parent is null) return;
        // From the end: a list is trimmed from its last row, which is then found at once.
        Parent.children.RemoveAt(Parent.children.LastIndexOf(this));
        Parent = null;
        Changes.Touch();
        if (Scene is not null) LeaveScene();
    }

    /// <summary>Removes every child at once.</summary>
    public void DestroyChildren()
    {
        if (children.Count == 0) return;
        // One pass over the list: destroying them one by one searches the list for each child,
        // which made clearing a list of a thousand rows cost as much as building it.
        var leaving = children.ToArray();
        children.Clear();
        Changes.Touch();
        foreach (var child in leaving)
        {
            child.Parent = null;
            if (child.Scene is not null) child.LeaveScene();
        }
    }

    internal void EnterScene(Scene scene)
    {
        Scene = scene;
        scene.StructureChanged();
        foreach (var c in components)
            if (c is Behaviour b) scene.Adopt(b);
        foreach (var child in children) child.EnterScene(scene);
    }

    private void LeaveScene()
    {
        Scene?.StructureChanged();
        Scene = null;
        foreach (var child in children) child.LeaveScene();
    }

    /// <summary>Path from the root, for error messages.</summary>
    public string Path => Parent is null ? Name : $"{Parent.Path}/{Name}";

    public override string ToString() => Path;

    // ---- geometry ----

    /// <summary>Centre in canvas units (origin at the canvas centre, y up), after layout and scrolling.</summary>
    public Vector2 WorldCentre
    {
        get
        {
            if (Parent is null) return localPosition;
            var parentScale = Parent.WorldScale;
            return Parent.WorldCentre + Parent.LocalPositionOf(this) * parentScale;
        }
    }

    public Vector2 WorldScale => Parent is null ? scale : Parent.WorldScale * scale;

    /// <summary>Size in canvas units.</summary>
    public Vector2 WorldSize => size * WorldScale;

    /// <summary>Rectangle in canvas units: left, bottom, width, height (y up).</summary>
    public (float Left, float Bottom, float Width, float Height) WorldRect
    {
        get
        {
            var c = WorldCentre;
            var s = WorldSize;
            return (c.X - s.X / 2, c.Y - s.Y / 2, s.X, s.Y);
        }
    }

    public bool Contains(Vector2 canvasPoint)
    {
        var (l, b, w, h) = WorldRect;
        return canvasPoint.X >= l && canvasPoint.X <= l + w && canvasPoint.Y >= b && canvasPoint.Y <= b + h;
    }

    /// <summary>Where a child sits relative to this node's centre: its own position, or the container's layout.</summary>
    internal Vector2 LocalPositionOf(Node child)
    {
        var container = GetComponent<Container>();
        return container is null || container.Layout == ContainerLayout.None
            ? child.localPosition
            : container.LayoutPosition(child);
    }

    // ---- copying ----

    /// <summary>
    /// Copies <paramref name="template"/> with its look, children and behaviours and appends the copy
    /// as the last child of <paramref name="parent"/>. Behaviour fields that point into the template's
    /// hierarchy are pointed at the matching parts of the copy. Tap and value-changed callbacks added
    /// at run time are not copied.
    /// </summary>
    public static Node Clone(Node template, Node parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(parent);
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = template.CopyTree(map);
        foreach (var obj in map.Values)
        {
            if (obj is Behaviour b) Remap(b, map);
            else if (obj is Label { MeshModifier: { } mod } label && map.TryGetValue(mod, out var modCopy))
                label.MeshModifier = (ILabelMeshModifier)modCopy;
        }
        parent.AddChild(copy);
        return copy;
    }

    private Node CopyTree(Dictionary<object, object> map)
    {
        var copy = new Node(Name)
        {
            localPosition = localPosition,
            size = size,
            scale = scale,
            alpha = alpha,
            interactable = interactable,
            blocksInput = blocksInput,
        };
        map[this] = copy;
        foreach (var c in components)
        {
            var cc = c.CloneUnattached();
            cc.Attach(copy);
            copy.components.Add(cc);
            map[c] = cc;
        }
        foreach (var child in children)
        {
            var cc = child.CopyTree(map);
            cc.Parent = copy;
            copy.children.Add(cc);
        }
        return copy;
    }

    // Behaviour fields that point into the template (a node, a widget, another behaviour, or an
    // array or list of them) are pointed at the copy's counterparts, so a cloned row talks to its
    // own widgets. Arrays and lists are copied rather than shared between original and copy.
    private static void Remap(Behaviour b, Dictionary<object, object> map)
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public |
                                                     System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
        for (var t = b.GetType(); t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var f in t.GetFields(flags))
            {
                if (f.FieldType.IsValueType || f.FieldType == typeof(string)) continue;
                var v = f.GetValue(b);
                if (v is null) continue;
                if (map.TryGetValue(v, out var mapped)) f.SetValue(b, mapped);
                else if (v is Array arr && IsTreeElement(arr.GetType().GetElementType()))
                    f.SetValue(b, RemapArray(arr, map));
                else if (v is System.Collections.IList list && f.FieldType.IsGenericType &&
                         f.FieldType.GetGenericTypeDefinition() == typeof(List<>) &&
                         IsTreeElement(f.FieldType.GetGenericArguments()[0]))
                    f.SetValue(b, RemapList(list, map));
            }
        }
    }

    private static bool IsTreeElement(Type? t) =>
        t is not null && (t == typeof(Node) || typeof(Component).IsAssignableFrom(t));

    private static Array RemapArray(Array arr, Dictionary<object, object> map)
    {
        Array? copy = null;
        for (var i = 0; i < arr.Length; i++)
        {
            if (arr.GetValue(i) is not { } e || !map.TryGetValue(e, out var m)) continue;
            copy ??= (Array)arr.Clone();
            copy.SetValue(m, i);
        }
        return copy ?? arr;
    }

    private static System.Collections.IList RemapList(System.Collections.IList list, Dictionary<object, object> map)
    {
        var any = false;
        foreach (var e in list) any |= e is not null && map.ContainsKey(e);
        if (!any) return list;
        var copy = (System.Collections.IList)Activator.CreateInstance(list.GetType())!;
        foreach (var e in list) copy.Add(e is not null && map.TryGetValue(e, out var m) ? m : e);
        return copy;
    }
}
