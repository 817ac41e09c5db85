using Engine.Nodes;
using Engine.Widgets;

namespace Game;

// List rows: copies of a template placed as the last child of a row container. The tap handler
// captures the row's index when the row is made, so later changes to the list do not move it.
public partial class denglu
{
    /// <summary>
    /// Copies a button template under <c>fuqinC_sz</c>[<paramref name="k"/>], appends the copy to
    /// <paramref name="rows"/> and binds its tap to <paramref name="onTap"/>(index). The index
    /// defaults to the row's position in <paramref name="rows"/>.
    /// </summary>
    internal Button MakeRow(Button template, int k, List<Button> rows, Action<int>? onTap, int index = -1)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(rows);
        if (index < 0) index = rows.Count;
        var copy = Engine.Nodes.Node.Clone(template.Node, RowContainer(k).Node).GetComponent<Button>()!;
        rows.Add(copy);
        if (onTap is not null) copy.AddListener(() => onTap(index));
        return copy;
    }

    /// <summary>As for buttons; an image row's tap is the tap of the first button in its hierarchy.</summary>
    internal Image MakeRow(Image template, int k, List<Image> rows, Action<int>? onTap, int index = -1)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(rows);
        if (index < 0) index = rows.Count;
        var node = Engine.Nodes.Node.Clone(template.Node, RowContainer(k).Node);
        var copy = node.GetComponent<Image>()!;
        rows.Add(copy);
        if (onTap is not null)
        {
            var button = node.FindInHierarchy<Button>()
                ?? throw new InvalidOperationException($"row template '{template.Node.Path}' has no button to tap");
            button.AddListener(() => onTap(index));
        }
        return copy;
    }

    /// <summary>Binds each row of a pool to <paramref name="onTap"/>(its index in the pool).</summary>
    internal static void BindRowTaps(List<Button> rows, Action<int> onTap)
    {
        ArgumentNullException.ThrowIfNull(rows);
        ArgumentNullException.ThrowIfNull(onTap);
        for (var i = 0; i < rows.Count; i++)
        {
            var index = i;
            rows[i].AddListener(() => onTap(index));
        }
    }

    /// <summary>Label j of a row: the j-th label in its hierarchy, counted from 0.</summary>
    internal static Label RowLabel(Component row, int j)
    {
        ArgumentNullException.ThrowIfNull(row);
        var labels = row.Node.GetComponentsInHierarchy<Label>();
        if ((uint)j >= (uint)labels.Count)
            throw new InvalidOperationException($"row '{row.Node.Path}' has no label {j}");
        return labels[j];
    }

    internal static void SetRowText(Component row, int j, string text) => RowLabel(row, j).Text = text;

    /// <summary>
    /// Row <paramref name="r"/> of a list redrawn in place: the row an earlier reply left there,
    /// or a new copy of the template whose tap calls <paramref name="onTap"/>(r). The caller
    /// rewrites everything a row shows, then trims the rest with <see cref="TrimRows"/>. Rebuilding
    /// every row on every reply left the collector a whole dead list each time, and with a
    /// thousand rows that made each row cost a third more than with a hundred.
    /// </summary>
    internal Button ReuseRow(Button template, int k, List<Button> rows, int r, Action<int>? onTap) =>
        r < rows.Count ? rows[r] : MakeRow(template, k, rows, onTap, r);

    /// <summary>Destroys the rows from <paramref name="count"/> on, last first.</summary>
    internal static void TrimRows(List<Button> rows, int count)
    {
        ArgumentNullException.ThrowIfNull(rows);
        for (var i = rows.Count - 1; i >= count; i--) rows[i].Node.Destroy();
        if (count < rows.Count) rows.RemoveRange(count, rows.Count - count);
    }

    /// <summary>Removes every row of a per-reply container, including those of earlier replies.</summary>
    internal void ClearRows(int k) => RowContainer(k).Node.DestroyChildren();

    private Container RowContainer(int k) =>
        fuqinC_sz[k] ?? throw new InvalidOperationException($"row container fuqinC_sz {k} is not set");
}
