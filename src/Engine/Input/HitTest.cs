using System.Numerics;
using Engine.Nodes;
using Engine.Widgets;

namespace Engine.Input;

/// <summary>What a tap at one canvas point did.</summary>
/// <param name="Hit">The topmost node under the point that blocks input, or null when the tap fell on nothing.</param>
/// <param name="Target">The button, toggle or input node the tap went to (or that swallowed it), or null.</param>
/// <param name="Performed">True when the target acted: a button tapped, a toggle flipped, an input focused.</param>
public readonly record struct TapResult(Node? Hit, Node? Target, bool Performed)
{
    /// <summary>The node that took the tap: its target, else the node that merely blocked it.</summary>
    public Node? TakenBy => Target ?? Hit;
}

/// <summary>
/// Finds where a tap lands and performs it, the same way for the window and for automation.
/// Points are canvas units, origin at the canvas centre, y up.
/// </summary>
public static class HitTest
{
    /// <summary>The reference canvas; taps outside it (the letterbox) hit nothing.</summary>
    public static readonly Vector2 CanvasSize = new(720, 1280);

    /// <summary>
    /// The topmost node at <paramref name="point"/> that can be hit: drawn later means on top, so
    /// children are tried before their parent and later siblings before earlier ones. A node
    /// counts when it is shown, blocks input (itself and every ancestor), carries an image, label or
    /// tappable widget and contains the point. Scrolling containers clip their children to their own rectangle.
    /// </summary>
    public static Node? TopmostAt(Node root, Vector2 point)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (MathF.Abs(point.X) > CanvasSize.X / 2 || MathF.Abs(point.Y) > CanvasSize.Y / 2) return null;
        return Find(root, point, 1f);
    }

    /// <summary>The nearest node from <paramref name="hit"/> upward that carries a button, toggle or input field.</summary>
    public static Node? TargetOf(Node? hit)
    {
        for (var n = hit; n is not null; n = n.Parent)
            if (n.GetComponent<Button>() is not null || n.GetComponent<Toggle>() is not null || n.GetComponent<InputField>() is not null)
                return n;
        return null;
    }

    /// <summary>
    /// Taps the scene at <paramref name="point"/>. A target that is not interactable swallows the
    /// tap. A button's callbacks and a toggle's value-changed callbacks run inside the player's
    /// guard, so an error in them is logged like any other escaping error.
    /// </summary>
    public static TapResult Tap(Player player, Vector2 point)
    {
        ArgumentNullException.ThrowIfNull(player);
        var scene = player.CurrentScene;
        if (scene is null) return default;
        var hit = TopmostAt(scene.Root, point);
        var target = TargetOf(hit);
        if (target is null) return new TapResult(hit, null, false);
        return new TapResult(hit, target, TapTarget(player, target));
    }

    /// <summary>
    /// Gives the tap to <paramref name="target"/> (an answer of <see cref="TargetOf"/>): a button runs
    /// its callbacks, a toggle flips, an input field takes focus. False when it is not interactable
    /// (here or in an ancestor) and so swallows the tap, or carries no tappable widget.
    /// </summary>
    public static bool TapTarget(Player player, Node target)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(target);
        if (!target.EffectiveInteractable) return false;
        if (target.GetComponent<Button>() is { } button)
        {
            InputFocus.Clear(player);
            player.Tap(button);
        }
        else if (target.GetComponent<Toggle>() is { } toggle)
        {
            InputFocus.Clear(player);
            player.SetToggle(toggle, !toggle.IsOn);
        }
        else if (target.GetComponent<InputField>() is { } input)
        {
            InputFocus.Set(player, input);
        }
        else
        {
            return false;
        }
        return true;
    }

    private static Node? Find(Node node, Vector2 point, float parentAlpha)
    {
        var alpha = parentAlpha * node.Alpha;
        // Nothing under an invisible or pass-through node can be hit.
        if (alpha <= 0f || !node.BlocksInput) return null;
        var children = node.Children;
        if (children.Count > 0 && !ClipsOut(node, point))
        {
            for (var i = children.Count - 1; i >= 0; i--)
            {
                var found = Find(children[i], point, alpha);
                if (found is not null) return found;
            }
        }
        return IsTarget(node) && node.Contains(point) ? node : null;
    }

    private static bool ClipsOut(Node node, Vector2 point) =>
        node.GetComponent<Container>() is { Scrollable: true } && !node.Contains(point);

    // Only nodes with something drawn or tappable catch taps; a bare grouping node (or a bare
    // container) is as transparent as in the drawing, so it cannot eat taps meant for what lies
    // beneath it.
    private static bool IsTarget(Node node)
    {
        foreach (var c in node.Components)
            if (c is Image or Label or Button or Toggle or InputField) return true;
        return false;
    }
}
