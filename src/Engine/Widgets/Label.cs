using System.Numerics;
using Engine.Nodes;

namespace Engine.Widgets;

public enum HAlign { Left, Center, Right }

public enum VAlign { Top, Middle, Bottom }

/// <summary>One corner of a glyph quad as the host is about to draw it; a mesh modifier may recolour it.</summary>
public struct GlyphVertex
{
    /// <summary>Position in canvas units (y up).</summary>
    public Vector2 Position;
    public Colour Colour;
}

/// <summary>Rewrites a label's vertex colours before drawing (gradients and the like).</summary>
public interface ILabelMeshModifier
{
    /// <summary>Vertices come four per glyph: top-left, top-right, bottom-right, bottom-left.</summary>
    void ModifyMesh(Label label, Span<GlyphVertex> vertices);
}

/// <summary>Text with colour markup runs, a font size, a colour and an alignment.</summary>
public sealed class Label : Component
{
    private string text = "";
    private IReadOnlyList<TextRun>? runs;
    private int fontSize = 24;
    private Colour colour = Colour.White;
    private HAlign align = HAlign.Center;
    private VAlign valign = VAlign.Middle;
    private bool wrap = true;
    private bool plain;
    private ILabelMeshModifier? meshModifier;
    private TextEffect effect;

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (text == value) return;
            text = value;
            runs = null;
            Changes.Touch();
        }
    }

    /// <summary>The text cut into colour runs; parsed once per text change.</summary>
    public IReadOnlyList<TextRun> Runs => runs ??= plain ? PlainRuns(text) : Markup.Parse(text);

    /// <summary>
    /// Shows the text as it is, tags and all: for text a player typed (names), in which colour
    /// markup must not take effect.
    /// </summary>
    public bool Plain
    {
        get => plain;
        set
        {
            if (plain == value) return;
            plain = value;
            runs = null;
            Changes.Touch();
        }
    }

    public int FontSize { get => fontSize; set { if (fontSize != value) { fontSize = value; Changes.Touch(); } } }

    public Colour Colour { get => colour; set { if (colour != value) { colour = value; Changes.Touch(); } } }

    public HAlign Align { get => align; set { align = value; Changes.Touch(); } }

    public VAlign VAlign { get => valign; set { valign = value; Changes.Touch(); } }

    /// <summary>
    /// Short for an outline in black or white, whichever stands out more from the glyph's colour
    /// (see <see cref="Effect"/>): for text whose colour the game picks at run time and that floats
    /// over any ground (battle numbers, the room code).
    /// </summary>
    public bool Halo { get => effect.Kind != TextEffectKind.None; set => Effect = value ? new TextEffect(TextEffectKind.Outline) : TextEffect.None; }

    /// <summary>The halo drawn around a glyph of <paramref name="text"/> colour: the one of black and white it contrasts with more.</summary>
    public static Colour HaloFor(Colour text) => TextEffect.Auto(text);

    /// <summary>Wrap long lines at the label's width.</summary>
    public bool Wrap { get => wrap; set { wrap = value; Changes.Touch(); } }

    public ILabelMeshModifier? MeshModifier { get => meshModifier; set { meshModifier = value; Changes.Touch(); } }

    /// <summary>An outline or a shadow under the characters, or none.</summary>
    public TextEffect Effect { get => effect; set { if (effect != value) { effect = value; Changes.Touch(); } } }

    private static IReadOnlyList<TextRun> PlainRuns(string text) => text.Length == 0 ? [] : [new TextRun(text, null)];
}
