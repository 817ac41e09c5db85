using Desktop.Render.Fonts;
using Desktop.Render.Text;
using Engine.Widgets;

namespace Desktop.Render;

/// <summary>
/// Where an input field's characters sit, in canvas units, shared by the drawing and the pointer
/// (a press puts the caret under it, a drag selects). Text longer than the box slides left so the
/// caret stays in view.
/// </summary>
internal static class FieldText
{
    public const float Padding = 10f;

    /// <summary>x of the boundary before character <paramref name="index"/>, from the text's own start.</summary>
    public static float XOf(InputField field, FontChain fonts, int index)
    {
        var shown = field.DisplayText;
        return TextLayout.Measure(shown.AsSpan(0, Math.Clamp(index, 0, shown.Length)), fonts, field.FontSize);
    }

    /// <summary>How far the text slides left (zero or negative) to keep the caret inside the box.</summary>
    public static float Shift(InputField field, FontChain fonts, bool focused)
    {
        if (!focused || field.Text.Length == 0) return 0f;
        var inner = field.Node.WorldRect.Width - 2 * Padding;
        return Math.Min(0f, inner - XOf(field, fonts, field.Caret) - 2f);
    }

    /// <summary>The character boundary nearest to canvas x <paramref name="canvasX"/>.</summary>
    public static int IndexAt(InputField field, FontChain fonts, float canvasX, bool focused)
    {
        var (left, _, _, _) = field.Node.WorldRect;
        var x = canvasX - (left + Padding) - Shift(field, fonts, focused);
        var shown = field.DisplayText;
        var best = 0;
        var bestDistance = Math.Abs(x);
        for (var i = 1; i <= shown.Length; i++)
        {
            if (i < shown.Length && char.IsLowSurrogate(shown[i])) continue;
            var d = Math.Abs(x - XOf(field, fonts, i));
            if (d < bestDistance)
            {
                best = i;
                bestDistance = d;
            }
        }
        return best;
    }
}
