using System.Numerics;
using Engine;
using Engine.Nodes;
using Engine.Widgets;

namespace Desktop.Window;

/// <summary>
/// Which node takes a tap at a canvas point, and what a tap does. No display needed, so the
/// automation's "tap" goes through exactly the same rules as a pointer.
/// </summary>
public static class HitTest
{
    /// <summary>
    /// The node that takes a tap at <paramref name="canvasPoint"/> (canvas units, origin at the
    /// centre, y up): the topmost shown node that blocks input, where children lie above their
    /// parent and later siblings above earlier ones. Only nodes with something to hit (an image,
    /// a label or a widget) catch taps; bare grouping nodes let them through. The tap then goes
    /// to the nearest button, toggle or input field at or above that node; a node under none of
    /// them keeps the tap itself (it was swallowed by whatever was drawn there). Null when nothing
    /// is hit. Children of a scrolling container are only hit inside the container's rectangle.
    /// </summary>
    public static Node? Find(Node root, Vector2 canvasPoint)
    {
        ArgumentNullException.ThrowIfNull(root);
        var top = Topmost(root, canvasPoint);
        if (top is null) return null;
        return WidgetOf(top) ?? top;
    }

    /// <summary>The nearest node at or above <paramref name="node"/> that carries a tappable widget.</summary>
    public static Node? WidgetOf(Node node)
    {
        for (Node? n = node; n is not null; n = n.Parent)
            if (IsTappable(n)) return n;
        return null;
    }

    /// <summary>The topmost raycast target under the point, before walking up to a widget.</summary>
    public static Node? Topmost(Node root, Vector2 canvasPoint)
    {
        ArgumentNullException.ThrowIfNull(root);
        // Effective flags come from the ancestors, so start from the root's parent chain.
        var alpha = root.Parent is null ? 1f : root.Parent.EffectiveAlpha;
        var blocks = root.Parent?.EffectiveBlocksInput ?? true;
        return Walk(root, canvasPoint, alpha, blocks);
    }

    private static Node? Walk(Node n, Vector2 p, float parentAlpha, bool parentBlocks)
    {
        var alpha = parentAlpha * n.Alpha;
        if (alpha <= 0f) return null;
        var blocks = parentBlocks && n.BlocksInput;
        var container = n.GetComponent<Container>();
        var clips = container is { Scrollable: true };
        if (!clips || n.Contains(p))
        {
            var kids = n.Children;
            for (var i = kids.Count - 1; i >= 0; i--)
            {
                var hit = Walk(kids[i], p, alpha, blocks);
                if (hit is not null) return hit;
            }
        }
        return blocks && IsTarget(n) && n.Contains(p) ? n : null;
    }

    /// <summary>The topmost shown scrolling container whose rectangle holds the point, for wheel and drag.</summary>
    public static Container? ScrollableAt(Node root, Vector2 canvasPoint)
    {
        ArgumentNullException.ThrowIfNull(root);
        return Scroll(root, canvasPoint);

        static Container? Scroll(Node n, Vector2 p)
        {
            if (n.Alpha <= 0f) return null;
            var kids = n.Children;
            for (var i = kids.Count - 1; i >= 0; i--)
                if (Scroll(kids[i], p) is { } inner) return inner;
            return n.GetComponent<Container>() is { Scrollable: true } c && c.MaxScroll > 0 && n.Contains(p) ? c : null;
        }
    }

    private static bool IsTarget(Node n)
    {
        foreach (var c in n.Components)
            if (c is Image or Label or Button or Toggle or InputField) return true;
        return false;
    }

    private static bool IsTappable(Node n) =>
        n.GetComponent<Button>() is not null || n.GetComponent<Toggle>() is not null || n.GetComponent<InputField>() is not null;

    /// <summary>
    /// Gives <paramref name="node"/> (an answer of <see cref="Find"/>) the tap: a button runs its
    /// callbacks, a toggle flips, an input field takes focus. A widget that is not interactable
    /// (here or in an ancestor) swallows the tap. Errors in callbacks go to the player's log.
    /// Returns the input field that should now have focus, or null.
    /// </summary>
    public static InputField? Tap(Player player, Node? node)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (node is null || !node.EffectiveInteractable) return null;
        if (node.GetComponent<InputField>() is { } field) return field;
        if (node.GetComponent<Toggle>() is { } toggle)
        {
            player.Guard(() => toggle.IsOn = !toggle.IsOn);
            return null;
        }
        if (node.GetComponent<Button>() is { } button) player.Guard(button.Tap);
        return null;
    }

    /// <summary>Finds and taps in one go; returns the node that took the tap (or null) and the field to focus.</summary>
    public static (Node? Hit, InputField? Focus) TapAt(Player player, Node root, Vector2 canvasPoint)
    {
        var hit = Find(root, canvasPoint);
        return (hit, Tap(player, hit));
    }
}
