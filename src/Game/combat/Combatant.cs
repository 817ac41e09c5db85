using Engine.Nodes;
using Engine.Widgets;

namespace Game;

/// <summary>
/// What one combatant slot of the battle panel is made of: its root image (which bears the
/// slot's button), its one child image, the HP bar, its first label, the name, and the two
/// effects on the root, the floating numbers and the hit flash.
/// </summary>
internal sealed class Combatant
{
    private Combatant(Image root, Image bar, Label name, sh_pp2? emitter, hong_bai? flash)
    {
        Root = root;
        Bar = bar;
        Name = name;
        Emitter = emitter;
        Flash = flash;
    }

    public Image Root { get; }

    public Image Bar { get; }

    public Label Name { get; }

    public sh_pp2? Emitter { get; }

    public hong_bai? Flash { get; }

    /// <summary>The parts of the slot whose root this is.</summary>
    public static Combatant Of(Image root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var node = root.Node;
        Image? bar = null;
        foreach (var child in node.Children)
        {
            bar = child.FindInHierarchy<Image>();
            if (bar is not null) break;
        }
        var name = node.FindInHierarchy<Label>();
        if (bar is null || name is null)
            throw new InvalidOperationException($"combatant slot '{node.Path}' needs an HP bar image and a name label");
        return new Combatant(root, bar, name, node.GetComponent<sh_pp2>(), node.GetComponent<hong_bai>());
    }

    /// <summary>
    /// The panel's slots in slot order: its images depth-first are the panel, then each slot's
    /// root followed by its bar.
    /// </summary>
    public static Combatant[] FromPanel(Image panel, int count)
    {
        ArgumentNullException.ThrowIfNull(panel);
        var images = panel.Node.GetComponentsInHierarchy<Image>();
        if (images.Count < 1 + 2 * count)
            throw new InvalidOperationException($"battle panel '{panel.Node.Path}' has {images.Count} images, needs {1 + 2 * count}");
        var slots = new Combatant[count];
        for (var k = 0; k < count; k++)
        {
            var c = Of(images[2 * k + 1]);
            if (c.Bar != images[2 * k + 2])
                throw new InvalidOperationException($"combatant slot '{c.Root.Node.Path}' must hold exactly one image, its HP bar");
            slots[k] = c;
        }
        return slots;
    }
}
