namespace Engine.Widgets;

public enum TextEffectKind { None, Outline, Shadow }

/// <summary>
/// A halo drawn under a label's characters so that they read on light and dark grounds alike: an
/// outline all round, or a shadow below and to the right. With no colour of its own it takes,
/// character by character, whichever of black and white stands out more from the text's colour.
/// </summary>
public readonly record struct TextEffect(TextEffectKind Kind, Colour? Colour = null)
{
    public static readonly TextEffect None = default;

    /// <summary>The halo's colour under text of colour <paramref name="text"/>.</summary>
    public Colour ColourFor(Colour text) => Colour ?? Auto(text);

    /// <summary>Black or white, whichever stands out more from <paramref name="text"/>.</summary>
    public static Colour Auto(Colour text) =>
        Widgets.Colour.Contrast(text, Widgets.Colour.Black) >= Widgets.Colour.Contrast(text, Widgets.Colour.White) ? Widgets.Colour.Black : Widgets.Colour.White;
}
