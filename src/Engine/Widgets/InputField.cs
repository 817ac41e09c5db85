using Engine.Nodes;

namespace Engine.Widgets;

/// <summary>A one-line text input; the host handles focus, caret and typing.</summary>
public sealed class InputField : Component
{
    private string text = "";
    private string placeholder = "";
    private int caret;
    private int anchor;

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
            anchor = caret; // a new text leaves nothing selected
            Changes.Touch();
        }
    }

    public string Placeholder { get => placeholder; set { placeholder = value ?? ""; Changes.Touch(); } }

    /// <summary>Masks the shown text; the value itself is kept as typed.</summary>
    public bool Password { get; set; }

    /// <summary>0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public int FontSize { get; set; } = 26;

    /// <summary>The button Enter presses from this field (its form's main button), or null.</summary>
    public Button? Submit { get; set; }

    public Colour TextColour { get; set; } = Colour.Black;

    /// <summary>The placeholder's grey: 4.5:1 and more on the light grounds fields are drawn on.</summary>
    public Colour PlaceholderColour { get; set; } = Colour.FromBytes(96, 102, 112);

    /// <summary>Caret index into <see cref="Text"/>, kept in range. Setting it leaves nothing selected.</summary>
    public int Caret { get => caret; set => Select(value, value); }

    /// <summary>The other end of the selection; equal to <see cref="Caret"/> when nothing is selected.</summary>
    public int Anchor => anchor;

    public bool HasSelection => anchor != caret;

    /// <summary>The selected characters, start and length (length 0 when nothing is selected).</summary>
    public (int Start, int Length) Selection => (Math.Min(anchor, caret), Math.Abs(anchor - caret));

    /// <summary>Selects from <paramref name="from"/> to <paramref name="to"/>, where the caret goes; both kept in range.</summary>
    public void Select(int from, int to)
    {
        anchor = Math.Clamp(from, 0, text.Length);
        caret = Math.Clamp(to, 0, text.Length);
        Changes.Touch();
    }

    /// <summary>The text as drawn: one mask character per character when masked.</summary>
    public string DisplayText => Password ? new string('*', text.Length) : text;
}
