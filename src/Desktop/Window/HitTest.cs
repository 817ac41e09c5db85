using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Nodes;
using Engine.Widgets;
using Taps = Engine.Input.HitTest;

namespace Desktop.Window;

/// <summary>
/// The pointer's view of the engine's tap rules (the same ones automation's "tap" uses), plus
/// finding what the wheel or a drag scrolls.
/// </summary>
public static class HitTest
{
    /// <summary>
    /// The node that takes a tap at <paramref name="canvasPoint"/>: the nearest button, toggle or
    /// input field at or above the topmost hit node, or that node itself when it is under none of
    /// them (it swallows the tap). Null when nothing is hit.
    /// </summary>
    public static Node? Find(Node root, Vector2 canvasPoint)
    {
        var top = Taps.TopmostAt(root, canvasPoint);
        return top is null ? null : Taps.TargetOf(top) ?? top;
    }

    /// <summary>The topmost raycast target under the point, before walking up to a widget.</summary>
    public static Node? Topmost(Node root, Vector2 canvasPoint) => Taps.TopmostAt(root, canvasPoint);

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

    /// <summary>Gives <paramref name="node"/> (an answer of <see cref="Find"/>) the tap; returns the input field that now has focus, or null.</summary>
    public static InputField? Tap(Player player, Node? node)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (node is null || !Taps.TapTarget(player, node)) return null;
        return node.GetComponent<InputField>() is { } field ? field : null;
    }

    /// <summary>Finds and taps in one go; returns the node that took the tap (or null) and the field to focus.</summary>
    public static (Node? Hit, InputField? Focus) TapAt(Player player, Node root, Vector2 canvasPoint)
    {
        var hit = Find(root, canvasPoint);
        return (hit, Tap(player, hit));
    }
}
