/*
 * Builds one fixed tree of labels, bars, inputs, a toggle, buttons, a list and a hidden panel, to
 * be drawn and compared by pixel. Build places everything by centre on a 720 x 1280 canvas whose
 * origin is the middle, so x runs from -360 to 360. Children are placed relative to their parent,
 * and later siblings lie over earlier ones. VerticalGradient is attached to one label and
 * recolours its glyph vertices when the label's mesh is made.
 */
using Engine.Nodes;
using Engine.Widgets;

namespace TestKit;

/// <summary>
/// One of every widget kind, in known places, for screenshots and their pixel checks. The named
/// nodes are the ones the checks look at.
/// </summary>
public static class WidgetScene
{
    /// <summary>
    /// Public so that a check can compare pixels with the very values the scene was built from.
    /// </summary>
    public static readonly Colour Cyan = Colour.FromBytes(0x08, 0xFF, 0xE4);
    public static readonly Colour Red = Colour.FromBytes(0xFF, 0x09, 0x09);
    public static readonly Colour BarFill = Colour.FromBytes(60, 200, 80);
    public static readonly Colour BarGround = Colour.FromBytes(70, 70, 70);
    /// <summary>
    /// Used by the hidden panel alone, so this colour in a picture points to the panel having been
    /// drawn.
    /// </summary>
    public static readonly Colour PanelColour = Colour.FromBytes(200, 30, 200);

    public static Node Build()
    {
        var root = CodeScenes.Canvas();
        // Added first and as large as the canvas, so everything after it is painted on top.
        var ground = Tree.Add(root, "ground", 0, 0, 720, 1280);
        ground.AddComponent(new Image { Colour = Colour.FromBytes(30, 36, 48) });

        Tree.Label(root, "title", 0, 590, 680, 70, "挂机传说 · 控件一览", 44, Colour.White);
        Tree.Label(root, "hp", 0, 510, 680, 50, "血量:+520", 36, Red);
        // The tagged words take their own colours; the label's white is left for the number
        // between them.
        Tree.Label(root, "markup", 0, 450, 680, 50, "<color=#FFD400>金币</color> 12345  <color=#08FFE4>经验:+88</color>", 28, Colour.White);
        Tree.Label(root, "cyan", 0, 395, 680, 44, "全服公告：世界首领已刷新", 30, Cyan);
        // This box and the next span -340 to -20 and 20 to 340. Opposite alignments put their
        // texts at the outer edges.
        Tree.Label(root, "small", -180, 345, 320, 30, "攻击力 1024 (12px)", 12, Colour.FromBytes(230, 230, 230), HAlign.Left);
        Tree.Label(root, "mid", 180, 345, 320, 30, "防御 77 (18px)", 18, Colour.FromBytes(230, 230, 230), HAlign.Right);
        Tree.Label(root, "big", 0, 275, 680, 80, "暴击 64", 64, Colour.FromBytes(255, 200, 60));
        // About 25 full-width characters of size 24 fit in 600, and the text has more, so it has
        // to wrap.
        var wrap = Tree.Label(root, "wrap", 0, 170, 600, 110,
            "这是一段很长的说明文字，会在标签的宽度内自动换行，数字 3.14 和 English words 也在一起。", 24, Colour.FromBytes(220, 220, 220), HAlign.Left);
        wrap.GetComponent<Label>()!.VAlign = VAlign.Top;
        var grad = Tree.Label(root, "gradient", 0, 80, 680, 70, "渐变标题 999", 56, Colour.White);
        // The modifier overwrites the vertex colours, so the label's white doesn't show.
        grad.GetComponent<Label>()!.MeshModifier = new VerticalGradient(Colour.FromBytes(255, 240, 60), Colour.FromBytes(230, 40, 40));

        // A half-filled bar over its ground.
        var barBack = Tree.Add(root, "bar_back", 0, 0, 400, 30);
        barBack.AddComponent(new Image { Colour = BarGround });
        // Same place and size as its ground. Half of 400 is filled, so 200 of BarFill shows beside
        // 200 of BarGround.
        var bar = Tree.Add(root, "bar", 0, 0, 400, 30);
        bar.AddComponent(new Image { Colour = BarFill, Fill = FillMode.Horizontal, FillAmount = 0.5f });

        var user = Tree.Add(root, "account", 0, -80, 460, 60);
        user.AddComponent(new InputField { Placeholder = "请输入账号", FontSize = 26 });
        var pass = Tree.Add(root, "password", 0, -160, 460, 60);
        // The account field has only a placeholder and this one has text in password mode, so the
        // two show different states.
        pass.AddComponent(new InputField { Text = "secret12", Password = true, FontSize = 26 });

        var toggle = Tree.Add(root, "toggle", -130, -240, 200, 50);
        // Puts the toggle in its on state for the picture without calling listeners.
        toggle.AddComponent(new Toggle()).SetWithoutNotify(true);
        // Relative to the 200 wide toggle this spans -50 to 100, which leaves 50 free at the left,
        // as wide as the toggle is high.
        Tree.Label(toggle, "toggle_text", 25, 0, 150, 50, "记住密码", 24, Colour.White, HAlign.Left);

        var ok = Tree.Add(root, "ok", 150, -240, 200, 64);
        ok.AddComponent(new Image { Colour = Colour.FromBytes(67, 67, 67), CornerRadius = 14, Border = Colour.FromBytes(233, 233, 233) });
        ok.AddComponent(new Button());
        Tree.Label(ok, "ok_text", 0, 0, 200, 64, "确定", 28, Colour.White);

        // A list that scrolls: rows below its bottom edge are clipped away.
        var list = Tree.Add(root, "list", 0, -420, 600, 220);
        list.AddComponent(new Image { Colour = Colour.FromBytes(233, 233, 233) });
        // Six rows of 56, five gaps of 6 and padding of 6 at both ends make 378, against a height
        // of 220, so the last rows fall outside.
        list.AddComponent(new Container { Layout = ContainerLayout.List, Spacing = 6, Padding = 6 });
        for (var i = 0; i < 6; i++)
        {
            var row = Tree.Add(list, "row" + i, 0, 0, 580, 56);
            row.AddComponent(new Image { Colour = i % 2 == 0 ? Colour.FromBytes(250, 250, 250) : Colour.FromBytes(215, 215, 215) });
            // Names count from 0 and texts from 1: "row0" reads 第1行 with 1000, "row5" reads 第6行
            // with 6000.
            Tree.Label(row, "row_text", 0, 0, 560, 56, $"第{i + 1}行  <color=#191919>战力 {1000 * (i + 1)}</color>", 24, Colour.FromBytes(67, 67, 67), HAlign.Left);
        }

        // A panel that is hidden: nothing of it may show.
        var panel = Tree.Add(root, "hidden_panel", 0, 0, 720, 1280);
        // Covers the canvas and comes last, so if it were drawn it would hide everything else.
        panel.AddComponent(new Image { Colour = PanelColour });
        panel.AddComponent(new Button());
        Tree.Label(panel, "panel_text", 0, 0, 600, 80, "不应出现", 60, Colour.White);
        panel.SetShown(false);
        return root;
    }
}

/// <summary>Paints a label top to bottom from one colour to another through the mesh hook.</summary>
public sealed class VerticalGradient(Colour top, Colour bottom) : ILabelMeshModifier
{
    public void ModifyMesh(Label label, Span<GlyphVertex> vertices)
    {
        // Vertex positions are compared with the node's world rectangle, so the gradient spans the
        // label's box and not the text's own height.
        var (_, b, _, h) = label.Node.WorldRect;
        for (var i = 0; i < vertices.Length; i++)
        {
            // 0 at the bottom edge and 1 at the top; glyphs reaching past the box are held to the
            // end colours. With bottom 100 and height 70, y = 135 gives 0.5, so a green of 240
            // over 40 becomes 140.
            var t = Math.Clamp((vertices[i].Position.Y - b) / h, 0f, 1f);
            vertices[i].Colour = new Colour(bottom.R + (top.R - bottom.R) * t, bottom.G + (top.G - bottom.G) * t,
                                            bottom.B + (top.B - bottom.B) * t, 1f);
        }
    }
}
