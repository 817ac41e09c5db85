using Engine.Nodes;
using Engine.Widgets;

namespace Game;

/// <summary>
/// Paints the label on its node with a vertical gradient: bottomColor at its lowest glyph corner,
/// topColor at its highest, passing the halfway colour at relative height <see cref="center"/>.
/// </summary>
public sealed class UICustomTextGradient : Behaviour, ILabelMeshModifier
{
    public Colour topColor = Colour.White;
    public Colour bottomColor = Colour.Black;

    /// <summary>Relative height of the middle colour, 0 to 1.</summary>
    public float center = 0.5f;

    protected override void Awake()
    {
        var label = Node.GetComponent<Label>()
            ?? throw new InvalidOperationException($"'{Node.Path}' needs a label for its gradient");
        label.MeshModifier = this;
    }

    public void ModifyMesh(Label label, Span<GlyphVertex> vertices)
    {
        if (!IsAttached || Node.Scene is null || vertices.IsEmpty) return;
        float top = vertices[0].Position.Y, bottom = top;
        for (var i = 1; i < vertices.Length; i++)
        {
            var y = vertices[i].Position.Y;
            if (y > top) top = y;
            else if (y < bottom) bottom = y;
        }
        var height = top - bottom;
        for (var i = 0; i < vertices.Length; i++)
        {
            // A text of no height has no gradient to show: all of it takes the bottom colour.
            vertices[i].Colour = height > 0f
                ? CenterColor(bottomColor, topColor, (vertices[i].Position.Y - bottom) / height)
                : bottomColor;
        }
    }

    /// <summary>The gradient's colour at relative height <paramref name="time"/>, per 8-bit channel.</summary>
    public Colour CenterColor(Colour bc, Colour tc, float time)
    {
        if (center == 0f) return bc;
        if (center == 1f) return tc;
        var mid = Lerp8(bc, tc, 0.5f);
        return time < center
            ? Lerp8(bc, mid, time / center)
            : Lerp8(mid, tc, (time - center) / (1f - center));
    }

    /// <summary>Interpolation of 8-bit channels, the factor clamped to 0..1 and the result truncated.</summary>
    internal static Colour Lerp8(Colour a, Colour b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return Colour.FromBytes(Channel(a.R8, b.R8, t), Channel(a.G8, b.G8, t), Channel(a.B8, b.B8, t), Channel(a.A8, b.A8, t));
    }

    private static int Channel(byte a, byte b, float t) => (int)(a + (b - a) * t);
}
