using Engine.Nodes;

namespace Engine.Widgets;

public enum FillMode { None, Horizontal, Vertical }

/// <summary>A picture loaded by resource name; the host owns its pixels.</summary>
public sealed record Sprite(string Name, string Path);

/// <summary>A tinted rectangle, optionally with a sprite, filled from the left (or bottom) by <see cref="FillAmount"/>.</summary>
public sealed class Image : Component
{
    private Colour colour = Colour.White;
    private Sprite? sprite;
    private float fillAmount = 1f;
    private FillMode fill;
    private float cornerRadius;
    private Colour? border;

    public Colour Colour { get => colour; set { if (colour != value) { colour = value; Changes.Touch(); } } }

    public Sprite? Sprite { get => sprite; set { if (sprite != value) { sprite = value; Changes.Touch(); } } }

    /// <summary>0..1; only drawn partially when <see cref="Fill"/> is not None.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set
        {
            var v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (fillAmount != v) { fillAmount = v; Changes.Touch(); }
        }
    }

    public FillMode Fill { get => fill; set { fill = value; Changes.Touch(); } }

    /// <summary>Corner rounding in canvas units, a matter of look only.</summary>
    public float CornerRadius { get => cornerRadius; set { cornerRadius = value; Changes.Touch(); } }

    /// <summary>An outline colour, or none.</summary>
    public Colour? Border { get => border; set { border = value; Changes.Touch(); } }
}
