using Engine.Nodes;
using Engine.Widgets;

namespace TestKit;

/// <summary>
/// Texts in the battle's three colours (black, green, red) with an automatic outline, on a white
/// card on the left and on the dark battle panel on the right, and black text with a shadow on
/// both; as the floating numbers rise from a combatant's card onto the panel.
/// </summary>
public static class HaloScene
{
    public static readonly Colour Panel = Colour.FromBytes(0x1E, 0x27, 0x33);
    public static readonly Colour Card = Colour.White;
    public static readonly Colour[] Texts = [Colour.FromBytes(0, 0, 0), Colour.FromBytes(64, 253, 0), Colour.FromBytes(255, 0, 0)];

    public static Node Build()
    {
        var root = CodeScenes.Canvas();
        Tree.Add(root, "panel", 0, 0, 720, 1280).AddComponent(new Image { Colour = Panel });
        Tree.Add(root, "card", -180, 0, 360, 1280).AddComponent(new Image { Colour = Card });
        for (var i = 0; i < Texts.Length; i++)
            foreach (var (side, x) in new[] { ("card", -180), ("panel", 180) })
                Tree.Label(root, $"outline{i}_{side}", x, 400 - i * 200, 320, 80, "-27普攻", 40, Texts[i])
                    .GetComponent<Label>()!.Effect = new TextEffect(TextEffectKind.Outline);
        foreach (var (side, x) in new[] { ("card", -180), ("panel", 180) })
            Tree.Label(root, $"shadow_{side}", x, -300, 320, 80, "-27普攻", 40, Texts[0])
                .GetComponent<Label>()!.Effect = new TextEffect(TextEffectKind.Shadow);
        return root;
    }
}
