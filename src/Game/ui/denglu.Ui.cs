using Engine.Nodes;
using Engine.Widgets;

namespace Game;

// Panel visibility and the two-colour selection highlight. Panels are never created or destroyed
// while the game runs; these are the only ways they come and go.
public partial class denglu
{
    internal static readonly Colour SelectedBackground = Colour.FromBytes(67, 67, 67, 255);
    internal static readonly Colour SelectedCaption = Colour.FromBytes(231, 231, 231, 255);
    internal static readonly Colour UnselectedBackground = Colour.FromBytes(233, 233, 233, 255);
    internal static readonly Colour UnselectedCaption = Colour.FromBytes(111, 111, 111, 255);

    /// <summary>Non-zero shows the panel (alpha 1, interactable, catches taps); 0 hides it and lets taps through.</summary>
    public void Pane_dis(Button button, int sz) => SetShown(button, sz);

    public void Pane_image_dis(Image image, int sz) => SetShown(image, sz);

    public void Pane_text_dis(Label label, int sz) => SetShown(label, sz);

    public void Pane_input_dis(InputField input, int sz) => SetShown(input, sz);

    internal static void SetShown(Component widget, int sz)
    {
        ArgumentNullException.ThrowIfNull(widget);
        widget.Node.SetShown(sz != 0);
    }

    /// <summary>0 gives the selected look (dark ground, light caption), anything else the unselected one.</summary>
    public void heibai(Button button, int sz)
    {
        ArgumentNullException.ThrowIfNull(button);
        // The button's own ground and caption are the first image and label of its hierarchy.
        var image = button.Node.FindInHierarchy<Image>()
            ?? throw new InvalidOperationException($"button '{button.Node.Path}' has no image to highlight");
        var label = button.Node.FindInHierarchy<Label>()
            ?? throw new InvalidOperationException($"button '{button.Node.Path}' has no caption to highlight");
        var selected = sz == 0;
        image.Colour = selected ? SelectedBackground : UnselectedBackground;
        label.Colour = selected ? SelectedCaption : UnselectedCaption;
        // The colours are the game's; the host adds a mark of its own so selected reads as selected.
        button.Selected = selected;
    }

    /// <summary>Button n selected, the rest not; n = −1 (or any n outside the list) leaves all unselected.</summary>
    public void heibai_sz(List<Button> buttons, int n)
    {
        ArgumentNullException.ThrowIfNull(buttons);
        for (var i = 0; i < buttons.Count; i++)
            heibai(buttons[i], (uint)i != (uint)n ? 1 : 0);
    }

    /// <summary>Image n shown, the rest hidden.</summary>
    public void heibai_image_sz(List<Image> images, int n)
    {
        ArgumentNullException.ThrowIfNull(images);
        for (var i = 0; i < images.Count; i++)
            Pane_image_dis(images[i], (uint)i == (uint)n ? 1 : 0);
    }
}
