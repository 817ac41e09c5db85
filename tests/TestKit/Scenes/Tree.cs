using Engine.Nodes;
using Engine.Widgets;

namespace TestKit;

/// <summary>Building and searching node trees in code.</summary>
public static class Tree
{
    public static Node Add(Node parent, string name, float x, float y, float w, float h) =>
        Add(parent, name, new Vector2(x, y), new Vector2(w, h));

    public static Node Add(Node parent, string name, Vector2 pos, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(parent);
        return parent.AddChild(new Node(name) { LocalPosition = pos, Size = size });
    }

    public static Node Label(Node parent, string name, float x, float y, float w, float h, string text, int size, Colour colour, HAlign align = HAlign.Center)
    {
        var n = Add(parent, name, x, y, w, h);
        n.AddComponent(new Label { Text = text, FontSize = size, Colour = colour, Align = align });
        return n;
    }

    /// <summary>A white 200 x 80 button with a black caption, answering <paramref name="onTap"/>.</summary>
    public static Node Button(Node parent, string name, Vector2 pos, string caption, Action onTap)
    {
        var n = Add(parent, name, pos, new Vector2(200, 80));
        n.AddComponent(new Image { Colour = Colour.White });
        n.AddComponent(new Button()).AddListener(onTap);
        var text = Add(n, "text", Vector2.Zero, new Vector2(180, 60));
        text.AddComponent(new Label { Text = caption, Colour = Colour.Black });
        return n;
    }

    /// <summary>A button as the main scene makes them: a ground image and two caption labels.</summary>
    public static Button GameButton(Node n)
    {
        ArgumentNullException.ThrowIfNull(n);
        var b = n.AddComponent(new Button());
        n.AddComponent(new Image());
        n.AddChild(new Node("caption")).AddComponent(new Label());
        n.AddChild(new Node("caption2")).AddComponent(new Label());
        return b;
    }

    /// <summary>The first node of that name, this one or below, depth first.</summary>
    public static Node Find(Node root, string name) =>
        root.Name == name ? root : root.Descendants().FirstOrDefault(n => n.Name == name) ?? throw new KeyNotFoundException(name);

    public static IEnumerable<Node> Descendants(this Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        foreach (var c in node.Children)
        {
            yield return c;
            foreach (var d in c.Descendants()) yield return d;
        }
    }

    public static bool IsUnder(this Node node, Node ancestor)
    {
        ArgumentNullException.ThrowIfNull(node);
        for (var n = node.Parent; n is not null; n = n.Parent)
            if (n == ancestor) return true;
        return false;
    }

    /// <summary>
    /// The node's own visibility group is open, whatever its ancestors: what showing or hiding a
    /// panel changes. Inside a hidden panel of the real scene <see cref="Node.IsShown"/> is false
    /// whether or not the node itself was hidden.
    /// </summary>
    public static bool ShownItself(this Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        return node.Alpha > 0f;
    }

    public static bool HasHiddenAncestor(this Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        for (var n = node.Parent; n is not null; n = n.Parent)
            if (n.Alpha <= 0f) return true;
        return false;
    }
}
