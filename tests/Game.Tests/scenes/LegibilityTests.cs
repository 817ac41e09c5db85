using System.Globalization;
using System.Numerics;
using Engine.Nodes;
using Engine.Widgets;
using Image = Engine.Widgets.Image;

namespace Game.Tests.Scenes;

/// <summary>
/// Every text of both scenes is legible in the default window (540 x 960, the canvas at 0.75): no
/// smaller than 14 px, and its colour against the ground it is drawn on at 4.5:1 or more (3:1 for
/// text of 24 px and more), worked out per label from the scene files. The ground is what the
/// drawing puts under the text's centre: the images of its ancestors and of the shown nodes drawn
/// before it, blended by their alpha over the window's clear colour. Row templates are checked on
/// that clear colour: their lists give them a dark ground of the same kind.
/// </summary>
public sealed class LegibilityTests(SceneFixture scenes) : IClassFixture<SceneFixture>
{
    private const float DefaultScale = 540f / 720f;
    private const float MinPixels = 14f;
    private const float LargePixels = 24f;
    private const double Normal = 4.5;
    private const double Large = 3.0;

    /// <summary>The window's clear colour, under every scene.</summary>
    private static readonly Colour CanvasGround = Colour.FromBytes(24, 28, 36);

    /// <summary>The host's box for a field without an image of its own.</summary>
    private static readonly Colour FieldGround = Colour.FromBytes(250, 250, 250);

    public static TheoryData<string> SceneNames() => ["zhuye", "shouye"];

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Every_text_is_large_enough_and_stands_out_from_its_ground(string scene)
    {
        var root = scene == "zhuye" ? scenes.Main.Root : scenes.First.Root;
        var faults = new List<string>();
        foreach (var node in Drawn(root))
        {
            if (node.GetComponent<Label>() is { } label)
            {
                var ground = GroundUnder(node);
                foreach (var run in label.Runs.DefaultIfEmpty(new TextRun("", null)))
                    Check(faults, node, "text", label.FontSize * node.WorldScale.Y, run.Colour ?? label.Colour, ground);
                // The game recolours its tabs and choices; its selected look must hold as well.
                if (label.Colour == denglu.UnselectedCaption && ground == denglu.UnselectedBackground)
                    Check(faults, node, "selected", label.FontSize * node.WorldScale.Y, denglu.SelectedCaption, denglu.SelectedBackground);
            }
            if (node.GetComponent<InputField>() is { } field)
            {
                var ground = node.GetComponent<Image>() is null ? FieldGround : GroundUnder(node);
                Check(faults, node, "typed text", field.FontSize * node.WorldScale.Y, field.TextColour, ground);
                Check(faults, node, "placeholder", field.FontSize * node.WorldScale.Y, field.PlaceholderColour, ground);
            }
        }
        Assert.True(faults.Count == 0, $"{faults.Count} texts are hard to read:\n" + string.Join('\n', faults));
    }

    [Fact]
    public void Toasts_are_opaque_and_rise_clear_of_the_login_and_account_inputs()
    {
        var toast = scenes.Slot("arry_text", 0);
        Assert.Equal(1f, toast.GetComponent<Image>()!.Colour.A);
        var container = scenes.Slot("fuqinC_sz", 0);
        Assert.False(container.BlocksInput);
        // Every place the toast takes on its way up, as a rectangle of the canvas.
        var (_, _, w, h) = toast.WorldRect;
        var centre = container.WorldCentre;
        var lowest = centre.Y + text_dis.StartY;
        var highest = centre.Y + text_dis.StartY + text_dis.RisePerTick * text_dis.RiseTicks;
        var band = (Left: centre.X - w / 2, Bottom: lowest - h / 2, Right: centre.X + w / 2, Top: highest + h / 2);
        Assert.True(band.Bottom >= -640 && band.Top <= 640, "the toast leaves the canvas on its way");
        foreach (var form in new[] { scenes.Slot("arry_image", 1), scenes.Slot("arry_button", 66) })
        {
            foreach (var field in form.GetComponentsInHierarchy<InputField>())
            {
                var (l, b, fw, fh) = field.Node.WorldRect;
                var overlaps = l < band.Right && l + fw > band.Left && b < band.Top && b + fh > band.Bottom;
                Assert.False(overlaps, $"a toast covers {field.Node.Path}");
            }
        }
    }

    // The battle numbers come in the game's black, green and red and float over the dark battle
    // ground and the white cards alike; the room code takes a random colour. No ground suits every
    // colour these take, so they carry a halo, which stands out from each.
    [Fact]
    public void Texts_coloured_at_run_time_carry_a_halo_that_stands_out_from_their_colours()
    {
        var emitters = scenes.Main.Root.Descendants().SelectMany(n => n.Components.OfType<sh_pp2>()).ToList();
        Assert.Equal(8, emitters.Count);
        Assert.All(emitters, e => Assert.True(e.tt_pre.Halo, $"{e.tt_pre.Node.Path} has no halo"));
        Assert.All(BattlePart.NamePalette, c => Assert.True(Colour.Contrast(c, Label.HaloFor(c)) >= Normal, $"{c.ToHex()} on its halo"));
        Assert.True(scenes.Slot("arry_text", 1).GetComponent<Label>()!.Halo, "the room code has no halo");
        Assert.Equal(Colour.White, Label.HaloFor(Colour.FromBytes(20, 30, 120)));
        Assert.Equal(Colour.Black, Label.HaloFor(Colour.FromBytes(160, 200, 40)));
    }

    [Fact]
    public void Contrast_is_worked_out_as_the_usual_ratio()
    {
        Assert.Equal(21, Colour.Contrast(Colour.Black, Colour.White), 2);
        Assert.Equal(1, Colour.Contrast(Colour.White, Colour.White), 2);
        // (111,111,111) on (233,233,233): just under 4.5, the reason tab captions are drawn large.
        Assert.Equal(4.14, Colour.Contrast(denglu.UnselectedCaption, denglu.UnselectedBackground), 2);
        Assert.Equal(Colour.FromBytes(128, 128, 128).R, Colour.Black.WithAlpha(0.5f).Over(Colour.White).R, 2);
    }

    private static void Check(List<string> faults, Node node, string what, float size, Colour colour, Colour ground)
    {
        var px = size * DefaultScale;
        if (px < MinPixels - 0.01f)
            faults.Add(string.Create(CultureInfo.InvariantCulture, $"{node.Path} ({what}): size {size} is {px:0.#} px"));
        var needed = px >= LargePixels ? Large : Normal;
        var ratio = Colour.Contrast(colour.Over(ground), ground);
        if (ratio < needed)
            faults.Add(string.Create(CultureInfo.InvariantCulture, $"{node.Path} ({what}): {colour.ToHex()} on {ground.ToHex()} is {ratio:0.00}:1, needs {needed}:1"));
    }

    /// <summary>Every node that can carry text: 1 x 1 stand-ins for slots no feature uses are never drawn.</summary>
    private static IEnumerable<Node> Drawn(Node root) =>
        root.Descendants().Prepend(root).Where(n => n.WorldRect.Width > 1 || n.WorldRect.Height > 1);

    /// <summary>The blended colour of the images drawn before the node's text, under its centre.</summary>
    private static Colour GroundUnder(Node node)
    {
        var at = node.WorldCentre;
        var chain = new List<Node>();
        for (var n = node; n is not null; n = n.Parent) chain.Insert(0, n);
        // A row template is drawn only as copies inside its list, on the list's ground: its own
        // images count, not what lies under its hidden group.
        var start = chain.FindIndex(n => n.Name == "templates") + 1;
        var ground = CanvasGround;
        for (var i = start; i < chain.Count; i++)
        {
            ground = Paint(chain[i], at, ground);
            if (i + 1 == chain.Count) break;
            // Shown siblings drawn before the next node of the chain lie under it too.
            foreach (var sibling in chain[i].Children)
            {
                if (sibling == chain[i + 1]) break;
                ground = PaintShown(sibling, at, ground);
            }
        }
        return ground;
    }

    private static Colour PaintShown(Node n, Vector2 at, Colour ground)
    {
        if (n.Alpha <= 0f) return ground;
        ground = Paint(n, at, ground);
        foreach (var k in n.Children) ground = PaintShown(k, at, ground);
        return ground;
    }

    private static Colour Paint(Node n, Vector2 at, Colour ground) =>
        n.GetComponent<Image>() is { } image && image.FillAmount > 0 && n.Contains(at) ? image.Colour.Over(ground) : ground;
}
