using System.Globalization;
using Engine.Nodes;
using Engine.Widgets;

namespace Game;

/// <summary>Shows a bar's fill as a whole percentage ("F0") in the label on its own node, each frame.</summary>
public sealed class FillValueNumber : Behaviour
{
    public Image TargetImage = null!;

    private Label? label;
    private float shown = float.NaN;

    protected override void Update() => Frame();

    internal void Frame()
    {
        label ??= Node.GetComponent<Label>()
            ?? throw new InvalidOperationException($"'{Node.Path}' needs a label to show its bar's fill");
        var fill = TargetImage.FillAmount;
        // Formatted only when the fill moved: a frame's work is one compare.
        if (fill == shown) return;
        shown = fill;
        label.Text = (fill * 100f).ToString("F0", CultureInfo.InvariantCulture);
    }
}
