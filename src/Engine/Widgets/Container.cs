using System.Numerics;
using Engine.Nodes;

namespace Engine.Widgets;

public enum ContainerLayout { None, List, Grid }

/// <summary>
/// Lays its children out top-down as a list or a grid and scrolls them vertically. With layout
/// None children keep their own positions (the toast container works that way). Children are
/// clipped to the container's rectangle when it scrolls.
/// </summary>
public sealed class Container : Component
{
    private ContainerLayout layout = ContainerLayout.List;
    private float scrollOffset;
    private Changes? cachedFor;
    private long cachedStamp = -1;
    private Dictionary<Node, Vector2> cached = new(ReferenceEqualityComparer.Instance);
    private float contentHeight;

    public ContainerLayout Layout { get => layout; set { layout = value; Changes.Touch(); } }

    private float spacing = 6f;
    private float padding = 6f;
    private Vector2 cellSize = new(100, 100);
    private int columns = 4;

    /// <summary>Gap between rows (and grid columns), canvas units.</summary>
    public float Spacing { get => spacing; set { spacing = value; Changes.Touch(); } }

    /// <summary>Inner margin on every side.</summary>
    public float Padding { get => padding; set { padding = value; Changes.Touch(); } }

    /// <summary>Grid cell size; list rows use each child's own height.</summary>
    public Vector2 CellSize { get => cellSize; set { cellSize = value; Changes.Touch(); } }

    public int Columns { get => columns; set { columns = value; Changes.Touch(); } }

    public bool Scrollable { get; set; } = true;

    /// <summary>How far the content is scrolled up, 0 at the top.</summary>
    public float ScrollOffset
    {
        get => scrollOffset;
        set
        {
            var v = Math.Clamp(value, 0f, MaxScroll);
            if (v != scrollOffset) { scrollOffset = v; Changes.Touch(); }
        }
    }

    public float ContentHeight { get { Refresh(); return contentHeight; } }

    public float MaxScroll => Math.Max(0f, ContentHeight - Node.Size.Y);

    /// <summary>Scrolls so that child <paramref name="index"/> is fully in view.</summary>
    public void ScrollTo(int index)
    {
        var kids = Node.Children;
        if (index < 0 || index >= kids.Count || layout == ContainerLayout.None) return;
        Refresh();
        var child = kids[index];
        // Distances measured down from the top of the content, unscrolled.
        var extent = layout == ContainerLayout.Grid ? CellSize.Y : child.Size.Y * child.Scale.Y;
        var top = Node.Size.Y / 2 - (cached[child].Y + extent / 2);
        var bottom = top + extent;
        if (top < scrollOffset) ScrollOffset = top - Padding;
        else if (bottom > scrollOffset + Node.Size.Y) ScrollOffset = bottom - Node.Size.Y + Padding;
    }

    protected override void OnCloned()
    {
        // The layout cache belongs to the original's children.
        cached = new Dictionary<Node, Vector2>(ReferenceEqualityComparer.Instance);
        cachedFor = null;
    }

    internal Vector2 LayoutPosition(Node child)
    {
        Refresh();
        return cached.TryGetValue(child, out var p) ? p + new Vector2(0, scrollOffset) : child.LocalPosition;
    }

    // Positions are recomputed only when something in the scene changed since the last query,
    // so a long list costs one pass per change rather than one pass per child. Outside a scene
    // nothing counts the changes, so nothing is cached.
    private void Refresh()
    {
        var changes = Node.Scene?.Changes;
        if (changes is not null && changes == cachedFor && cachedStamp == changes.Stamp) return;
        cachedFor = changes;
        cachedStamp = changes?.Stamp ?? -1;
        cached.Clear();
        var kids = Node.Children;
        var size = Node.Size;
        var top = size.Y / 2 - Padding;
        if (layout == ContainerLayout.List)
        {
            var y = top;
            foreach (var k in kids)
            {
                var h = k.Size.Y * k.Scale.Y;
                cached[k] = new Vector2(k.LocalPosition.X, y - h / 2);
                y -= h + Spacing;
            }
            contentHeight = kids.Count == 0 ? 0 : top - y - Spacing + 2 * Padding;
        }
        else if (layout == ContainerLayout.Grid)
        {
            var cols = Math.Max(1, Columns);
            var rowWidth = cols * CellSize.X + (cols - 1) * Spacing;
            var left = -rowWidth / 2;
            for (var i = 0; i < kids.Count; i++)
            {
                int r = i / cols, c = i % cols;
                cached[kids[i]] = new Vector2(left + c * (CellSize.X + Spacing) + CellSize.X / 2,
                                              top - r * (CellSize.Y + Spacing) - CellSize.Y / 2);
            }
            var rows = (kids.Count + cols - 1) / cols;
            contentHeight = rows == 0 ? 0 : rows * CellSize.Y + (rows - 1) * Spacing + 2 * Padding;
        }
        else
        {
            contentHeight = 0;
        }
        if (scrollOffset > Math.Max(0f, contentHeight - size.Y)) scrollOffset = Math.Max(0f, contentHeight - size.Y);
    }
}
