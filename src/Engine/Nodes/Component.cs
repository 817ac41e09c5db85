namespace Engine.Nodes;

/// <summary>Something attached to a node: a widget or a behaviour.</summary>
public abstract class Component
{
    private Node? node;

    /// <summary>The node this component is attached to.</summary>
    public Node Node => node ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a node");

    public bool IsAttached => node is not null;

    /// <summary>The counter of the scene this component is in; widgets touch it when their look changes.</summary>
    internal Changes Changes => node?.Scene?.Changes ?? Changes.None;

    internal void Attach(Node n) => node = n;

    /// <summary>A shallow copy for <see cref="Node.Clone"/>; the clone is attached by the caller.</summary>
    internal Component CloneUnattached()
    {
        var c = (Component)MemberwiseClone();
        c.node = null;
        c.OnCloned();
        return c;
    }

    /// <summary>Lets a component give its copy fresh mutable state (lists of callbacks and the like).</summary>
    protected virtual void OnCloned() { }
}
