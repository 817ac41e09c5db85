using Engine.Nodes;

namespace Engine.Widgets;

/// <summary>A one-line text input; the host handles focus, caret and typing.</summary>
public sealed class InputField : Component
{
    private string text = "";
    private string placeholder = "";
    private int caret;

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
            if (text == value) return;
            text = value;
            caret = Math.Min(caret, text.Length);
            Changes.Touch();
        }
    }

    public string Placeholder { get => placeholder; set { placeholder = value ?? ""; Changes.Touch(); } }

    /// <summary>Masks the shown text; the value itself is kept as typed.</summary>
    public bool Password { get; set; }

    /// <summary>0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public int FontSize { get; set; } = 26;

    public Colour TextColour { get; set; } = Colour.Black;

    /// <summary>Caret index into <see cref="Text"/>, kept in range.</summary>
    public int Caret { get => caret; set { caret = Math.Clamp(value, 0, text.Length); Changes.Touch(); } }

    /// <summary>The text as drawn: one mask character per character when masked.</summary>
    public string DisplayText => Password ? new string('*', text.Length) : text;
}
