/*
 * Checks how YAML text becomes a scene: the node tree, its widgets, merged styles, behaviours, and
 * the fields and slots bound to them. Most tests hand text to BuildFromText; those about names and
 * files use Build on a folder. Good is one large valid scene that several tests read from
 * different sides, while Scene and TwoButtons assemble a small valid one that the error cases then
 * break in one place. Screen and Effect are the behaviours whose fields the loader fills. The last
 * test runs a built scene in a player.
 */
using Engine.Nodes;
using Engine.Scenes;
using Engine.Widgets;

namespace Engine.Tests;

public class SceneLibraryTests
{
#pragma warning disable CS0649 // filled by the scene loader through reflection
    /// <summary>
    /// One behaviour with the kinds of field the tests need: widget arrays, single widgets, a plain
    /// node, and values that come from the "fields" map of the file.
    /// </summary>
    private sealed class Screen : Behaviour
    {
        /// <summary>
        /// Slots(2) makes slots 0 and 1 compulsory. An array without the attribute may stay
        /// unbound, as arry_text does in Scene(TwoButtons), which still loads.
        /// </summary>
        [Slots(2)] public Button[] arry_button = [];
        public Label[] arry_text = [];
        public Button endbutton = null!;
        /// <summary>
        /// Good leaves this unbound and the field stays null; leaving out endbutton, which lacks
        /// the attribute, is an error.
        /// </summary>
        [SceneOptional] public Image? badge;
        /// <summary>
        /// A Node field takes the bound node itself, so the node needs no widget: "pan" in Scene
        /// has none.
        /// </summary>
        public Node panel = null!;
        public int speed;
        public string title = "";
        public bool fast;
        public float ratio;
        public Colour tint = Colour.White;
    }

#pragma warning restore CS0649

    /// <summary>
    /// Sits on nodes below the root, sometimes more than once, to test which behaviour a binding
    /// inside a subtree belongs to.
    /// </summary>
    private sealed class Effect : Behaviour
    {
        public Label target = null!;
    }

    private static YamlSceneLibrary Library(string? folder = null)
    {
        var registry = new BehaviourRegistry();
        // The registry gets a factory rather than an instance, so two builds can each have a
        // Screen of their own.
        registry.Register("screen", () => new Screen());
        registry.Register("effect", () => new Effect());
        return new YamlSceneLibrary(folder ?? Path.GetTempPath(), registry);
    }

    /// <summary>
    /// Node "cancel" fills two places at once, slot 1 by the bare array name and endbutton by the
    /// form behaviour.field. "wide" builds on "dark" and brings a child of its own, which moves the
    /// children of "cancel" up by one index.
    /// </summary>
    private const string Good = """
        scene: main
        styles:
          dark:
            size: [100, 40]
            image: { colour: "#101010", radius: 4 }
            label: { size: 20, colour: "#FFFFFF" }
          wide:
            style: dark
            size: [600, 40]
            children:
              - { name: shade, image: {} }
        root:
          name: canvas
          size: [720, 1280]
          behaviours:
            - type: screen
              fields: { speed: 3, title: "主页", fast: true, ratio: 0.5, tint: "#FFD40080" }
          children:
            - name: ok
              bind: arry_button 0
              style: dark
              pos: [10, -20]
              button: {}
              label: { text: "<color=#FF0909>确定</color>", colour: "#00FF00" }
            - name: cancel
              bind: [arry_button 1, "screen.endbutton"]
              style: [wide]
              button: true
              children:
                - { name: caption, bind: arry_text 0, label: { text: "取消", align: left } }
            - name: panel
              bind: panel
              shown: false
              container: { layout: grid, columns: 3, cell: [50, 60] }
              toggle: { on: true }
              input: { text: "abc", password: true, limit: 2 }
              behaviours: [{ type: effect }]
              children:
                - { name: flash, bind: target, label: {} }
        """;

    [Fact]
    public void A_good_scene_builds_its_tree_widgets_behaviours_and_bindings()
    {
        var data = Library().BuildFromText(Good, "main.yaml");
        Assert.Equal("main", data.Name);
        var root = data.Root;
        var screen = root.GetComponent<Screen>()!;
        Assert.Equal((3, "主页", true, 0.5f), (screen.speed, screen.title, screen.fast, screen.ratio));
        // The eight digits are red, green, blue and alpha: FF is 255, D4 is 212, 00 is 0 and 80 is
        // 128.
        Assert.Equal(Colour.FromBytes(255, 212, 0, 128), screen.tint);

        var ok = root.Children[0];
        Assert.Equal(new Vector2(10, -20), ok.LocalPosition);
        Assert.Same(ok.GetComponent<Button>(), screen.arry_button[0]);
        Assert.Same(screen.arry_button[1], screen.endbutton);
        // The caption is at index 1, because the child "shade" from style "wide" takes index 0.
        Assert.Same(root.Children[1].Children[1].GetComponent<Label>(), screen.arry_text[0]);
        Assert.Same(root.Children[2], screen.panel);
        Assert.Null(screen.badge);
        // Bindings keeps the texts as the file wrote them, without turning the two forms into one.
        Assert.Equal(["arry_button 1", "screen.endbutton"], root.Children[1].Bindings);

        // The scene data lists the bound nodes, while the behaviour's own array holds the buttons
        // on them.
        Assert.Equal([ok, root.Children[1]], data.Arrays["arry_button"]);
        Assert.Same(root.Children[2], data.Fields["screen.panel"]);
        // "flash" binds the bare name "target", which resolves to the effect on its parent
        // "panel"; the key joins behaviour type and field name.
        Assert.Same(root.Children[2].Children[0], data.Fields["effect.target"]);
        Assert.Same(root.Children[2].Children[0].GetComponent<Label>(), root.Children[2].GetComponent<Effect>()!.target);

        // Widgets take the file's look.
        var okLabel = ok.GetComponent<Label>()!;
        // Merging goes key by key inside a widget: size 20 is left from the style's label, while
        // the node's own #00FF00 replaces the style's #FFFFFF.
        Assert.Equal((20, Colour.FromBytes(0, 255, 0)), (okLabel.FontSize, okLabel.Colour));
        // The colour tag inside the text wins over the label's colour for its run: FF0909 is 255,
        // 9, 9.
        Assert.Equal(Colour.FromBytes(255, 9, 9), okLabel.Runs[0].Colour);
        var panel = root.Children[2];
        // "shown: false" keeps the node in the tree, so its bindings hold, but makes it
        // transparent and deaf to input.
        Assert.Equal((0f, false, false), (panel.Alpha, panel.Interactable, panel.BlocksInput));
        Assert.Equal((ContainerLayout.Grid, 3, new Vector2(50, 60)),
                     (panel.GetComponent<Container>()!.Layout, panel.GetComponent<Container>()!.Columns, panel.GetComponent<Container>()!.CellSize));
        Assert.True(panel.GetComponent<Toggle>()!.IsOn);
        // The limit of 2 also cuts the starting text, so "abc" becomes "ab".
        Assert.Equal(("ab", true), (panel.GetComponent<InputField>()!.Text, panel.GetComponent<InputField>()!.Password));
        Assert.Equal(HAlign.Left, root.Children[1].Children[1].GetComponent<Label>()!.Align);
    }

    [Fact]
    public void Styles_merge_in_order_and_the_nodes_own_keys_win()
    {
        var root = Library().BuildFromText(Good, "main.yaml").Root;
        var ok = root.Children[0];
        // "ok" gives no size itself, so this one is from "dark".
        Assert.Equal(new Vector2(100, 40), ok.Size);
        Assert.Equal((Colour.FromBytes(16, 16, 16), 4f), (ok.GetComponent<Image>()!.Colour, ok.GetComponent<Image>()!.CornerRadius));

        // "wide" builds on "dark": its size wins over dark's, dark's label survives,
        // and the style's children come before the node's own.
        var cancel = root.Children[1];
        Assert.Equal(new Vector2(600, 40), cancel.Size);
        // "cancel" has no label key and "wide" has none either; the label reaches it through two
        // steps, from "dark" by way of "wide".
        Assert.Equal(20, cancel.GetComponent<Label>()!.FontSize);
        Assert.Equal(["shade", "caption"], cancel.Children.Select(c => c.Name));
    }

    [Fact]
    public void Building_twice_gives_two_independent_trees()
    {
        var lib = Library();
        var a = lib.BuildFromText(Good, "main.yaml");
        var b = lib.BuildFromText(Good, "main.yaml");
        Assert.NotSame(a.Root, b.Root);
        // A shared array would let a change to one scene's slots show up in the other.
        Assert.NotSame(a.Root.GetComponent<Screen>()!.arry_button, b.Root.GetComponent<Screen>()!.arry_button);
    }

    [Fact]
    public void A_label_takes_an_outline_or_a_shadow_from_the_file_and_a_node_can_switch_its_styles_off()
    {
        // "shadow" has to say "outline: none" as well, because the outline inherited from its
        // style together with a shadow would be an error. "short" uses the label key "halo: true",
        // which must give the same effect as "outline: auto".
        var root = Library().BuildFromText("""
            scene: main
            styles:
              halo: { label: { outline: auto } }
            root:
              name: canvas
              children:
                - { name: auto, style: halo, label: {} }
                - { name: own, label: { outline: "#102030" } }
                - { name: shadow, style: halo, label: { outline: none, shadow: "#000000" } }
                - { name: plain, style: halo, label: { outline: none } }
                - { name: short, label: { halo: true } }
            """, "main.yaml").Root;
        // The index follows the order of the children in the text: 0 auto, 1 own, 2 shadow, 3
        // plain, 4 short.
        TextEffect Of(int i) => root.Children[i].GetComponent<Label>()!.Effect;
        // Auto is stored as an outline without a colour; ColourFor picks one later from the text
        // colour it is given.
        Assert.Equal(new TextEffect(TextEffectKind.Outline), Of(0));
        Assert.Equal(new TextEffect(TextEffectKind.Outline, Colour.FromBytes(0x10, 0x20, 0x30)), Of(1));
        Assert.Equal(new TextEffect(TextEffectKind.Shadow, Colour.Black), Of(2));
        Assert.Equal(TextEffect.None, Of(3));
        Assert.Equal(Of(0), Of(4));
        // A copy keeps it: the floating numbers are copies of one label.
        Assert.Equal(Of(0), Node.Clone(root.Children[0], root).GetComponent<Label>()!.Effect);
        // Auto is whichever of black and white stands out more from the text.
        Assert.Equal((Colour.White, Colour.Black, Colour.Black),
                     (Of(0).ColourFor(Colour.Black), Of(0).ColourFor(Colour.FromBytes(64, 253, 0)), Of(0).ColourFor(Colour.FromBytes(255, 0, 0))));
    }

    /// <summary>
    /// With $$ a single brace is plain YAML and a double brace is a hole. Inserted text has to
    /// bring its own indentation: two spaces for a root key in extraRoot, four for a list item in
    /// children. An empty extraRoot leaves a blank line, which YAML ignores. The two fixed nodes
    /// bind endbutton and panel, so a caller has just the button slots left to fill.
    /// </summary>
    private static string Scene(string children, string extraRoot = "") => $$"""
        scene: main
        root:
          name: canvas
          behaviours: [{ type: screen }]
        {{extraRoot}}
          children:
            - { name: endb, bind: endbutton, button: {} }
            - { name: pan, bind: panel }
        {{children}}
        """;

    /// <summary>
    /// Fills both compulsory slots, so that a line added after it is the one fault in the scene.
    /// The text ends without a line break, which is why callers add "\n" first.
    /// </summary>
    private const string TwoButtons = """
            - { name: b0, bind: arry_button 0, button: {} }
            - { name: b1, bind: arry_button 1, button: {} }
        """;

    /// <summary>
    /// Pairs a faulty scene with fragments its message must hold. Rows that pass their own
    /// "behaviours" line also remove the standard one, as the key would otherwise stand twice in
    /// the root. In the row with "colour: #FFF" YAML reads the rest of the line as a comment and
    /// the value is empty, hence the hint about quotes. The root without a name is reported as
    /// "node".
    /// </summary>
    public static TheoryData<string, string[]> BadScenes => new()
    {
        // missing slot: 0 and 2 bound, 1 not
        { Scene("""
            - { name: b0, bind: arry_button 0, button: {} }
            - { name: b2, bind: arry_button 2, button: {} }
        """), ["main.yaml", "canvas (screen)", "arry_button slot 1 is not bound"] },
        // below the [Slots(2)] minimum
        { Scene("    - { name: b0, bind: arry_button 0, button: {} }"), ["canvas (screen)", "arry_button slot 1 is not bound", "at least 2"] },
        // the same slot twice
        { Scene(TwoButtons + "\n    - { name: again, bind: arry_button 1, button: {} }"), ["main.yaml:", "canvas/again", "arry_button slot 1 is bound twice", "canvas/b1"] },
        // wrong widget on the node
        { Scene("""
            - { name: b0, bind: arry_button 0, button: {} }
            - { name: b1, bind: arry_button 1, label: {} }
        """), ["canvas/b1", "arry_button slot 1 needs a button", "label"] },
        { Scene(TwoButtons + "\n    - { name: t, bind: arry_text 0, image: {} }"), ["canvas/t", "arry_text slot 0 needs a label", "image"] },
        // a single field nobody binds
        { """
        scene: main
        root:
          behaviours: [{ type: screen }]
          children:
            - { name: b0, bind: arry_button 0, button: {} }
            - { name: b1, bind: arry_button 1, button: {} }
            - { name: pan, bind: panel }
        """, ["node (screen)", "field screen.endbutton (button) is not bound"] },
        // unknown behaviour type
        { Scene(TwoButtons, "  behaviours: [{ type: nosuch }]").Replace("  behaviours: [{ type: screen }]\n", "", StringComparison.Ordinal),
          ["unknown behaviour type 'nosuch'", "canvas"] },
        // unknown keys, at node, widget and top level
        { Scene(TwoButtons + "\n    - { name: odd, colour: \"#FFFFFF\" }"), ["canvas/odd", "unknown node key 'colour'"] },
        { Scene(TwoButtons + "\n    - { name: odd, label: { font: 3 } }"), ["canvas/odd", "unknown label key 'font'"] },
        { "scene: main\nextra: 1\nroot: { name: r }", ["unknown scene key 'extra'"] },
        // bad values
        { Scene(TwoButtons + "\n    - name: c\n      image:\n        colour: #FFF"), ["canvas/c", "image.colour", "quotes"] },
        { Scene(TwoButtons + "\n    - { name: c, pos: [1] }"), ["canvas/c", "'pos' must be a pair"] },
        { Scene(TwoButtons + "\n    - { name: c, label: { outline: thick } }"), ["canvas/c", "'label.outline' must be auto, none or a colour"] },
        { Scene(TwoButtons + "\n    - { name: c, label: { outline: auto, shadow: auto } }"), ["canvas/c", "an outline or a shadow, not both"] },
        { Scene(TwoButtons + "\n    - { name: c, bind: arry_button x }"), ["canvas/c", "bind 'arry_button x'"] },
        { Scene(TwoButtons + "\n    - { name: c, bind: nothing_here, button: {} }"), ["canvas/c", "'nothing_here'"] },
        { Scene(TwoButtons + "\n    - { name: c, bind: endbutton 3, button: {} }"), ["canvas/c", "'endbutton' is a single field"] },
        { Scene(TwoButtons + "\n    - { name: c, style: ghost }"), ["canvas/c", "unknown style 'ghost'"] },
        { Scene(TwoButtons, "  behaviours: [{ type: screen, fields: { speed: fast } }]").Replace("  behaviours: [{ type: screen }]\n", "", StringComparison.Ordinal),
          ["'screen.speed' must be a whole number"] },
        { Scene(TwoButtons, "  behaviours: [{ type: screen, fields: { panel: 1 } }]").Replace("  behaviours: [{ type: screen }]\n", "", StringComparison.Ordinal),
          ["'screen.panel' is a widget field"] },
        { Scene(TwoButtons + "\n    - { name: f, input: { submit: nowhere } }"), ["canvas/f", "input.submit names 'nowhere'"] },
        { Scene(TwoButtons, "  behaviours: [{ type: screen, fields: { tint: \"gold\" } }]").Replace("  behaviours: [{ type: screen }]\n", "", StringComparison.Ordinal),
          ["'screen.tint' must be a colour"] },
        { "scene: main\nroot: [1, 2]", ["'node' must be a map"] },
        { "root: { name: r }", ["no 'scene' key"] },
        { "scene: main\nroot: { name: [unclosed", ["not valid YAML"] },
    };

    [Theory]
    [MemberData(nameof(BadScenes))]
    public void A_bad_scene_is_one_clear_error_naming_file_node_and_slot(string yaml, string[] mentions)
    {
        var e = Assert.Throws<SceneException>(() => Library().BuildFromText(yaml, "main.yaml"));
        // Fragments are looked for in the whole message, so they may come from different errors of
        // one scene.
        foreach (var m in mentions) Assert.Contains(m, e.Message, StringComparison.Ordinal);
        // The second argument of BuildFromText is the name each error must start with, although
        // the text was not read from such a file.
        Assert.All(e.Errors, err => Assert.StartsWith("main.yaml", err, StringComparison.Ordinal));
    }

    [Fact]
    public void A_good_variant_of_the_error_fixture_loads()
    {
        // Guards the error cases: if this base scene were faulty itself, they could fail to load
        // for a reason they do not mean to test.
        var data = Library().BuildFromText(Scene(TwoButtons), "main.yaml");
        Assert.Equal(2, data.Arrays["arry_button"].Length);
    }

    [Fact]
    public void Enter_goes_to_the_nearest_button_of_the_name_the_field_gives()
    {
        // Two buttons are called "go", one beside the input and one under "other". The input comes
        // before its button in the text, so the name has to be resolved after the siblings are
        // known.
        var yaml = Scene(TwoButtons + "\n" + """
                - name: form
                  children:
                    - { name: f, input: { submit: go } }
                    - { name: go, button: {} }
                - name: other
                  children: [{ name: go, button: {} }]
            """);
        var root = Library().BuildFromText(yaml, "main.yaml").Root;
        var form = root.Children.Single(n => n.Name == "form");
        // Compared by reference, since the name alone would not tell the two buttons apart.
        Assert.Same(form.Children[1].GetComponent<Button>(), form.Children[0].GetComponent<InputField>()!.Submit);
    }

    [Fact]
    public void A_repeated_behaviour_binds_the_field_on_its_own_subtree()
    {
        // Both labels bind the same bare name "target", so the name cannot decide; the behaviour
        // on the row above each label does.
        var yaml = Scene(TwoButtons + "\n" + """
                - name: row0
                  behaviours: [{ type: effect }]
                  children: [{ name: l, bind: target, label: {} }]
                - name: row1
                  behaviours: [{ type: effect }]
                  children: [{ name: l, bind: target, label: {} }]
            """);
        var data = Library().BuildFromText(yaml, "main.yaml");
        var rows = data.Root.Children.Where(c => c.Name.StartsWith("row", StringComparison.Ordinal)).ToList();
        foreach (var row in rows)
            Assert.Same(row.Children[0].GetComponent<Label>(), row.GetComponent<Effect>()!.target);
        // A plain key "effect.target" could hold just one of the two rows, so a repeated behaviour
        // gets keys that start with "effect@".
        Assert.Equal(2, data.Fields.Keys.Count(k => k.StartsWith("effect@", StringComparison.Ordinal)));
    }

    [Fact]
    public void Files_are_read_by_scene_name_from_the_folder_and_names_must_agree()
    {
        using var dir = new TempFolder();
        File.WriteAllText(Path.Combine(dir.Path, "main.yaml"), Scene(TwoButtons));
        // This file is valid YAML but says "scene: main" inside, so loading it as "other" must
        // fail on the name.
        File.WriteAllText(Path.Combine(dir.Path, "other.yaml"), Scene(TwoButtons));
        var lib = Library(dir.Path);

        Assert.Equal("main", lib.Build("main").Name);
        // "other" is listed although it cannot be built, so a listed name is no promise that the
        // scene loads.
        Assert.Equal(["main", "other"], lib.SceneNames());
        Assert.Contains("'scene: main' but is named for scene 'other'", Assert.Throws<SceneException>(() => lib.Build("other")).Message, StringComparison.Ordinal);
        Assert.Contains("missing.yaml", Assert.Throws<SceneException>(() => lib.Build("missing")).Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The cases are a step to the parent folder, an absolute path, an empty name and a leading
    /// dot. The absolute one matters because Path.Combine drops the folder when the second part is
    /// rooted.
    /// </summary>
    [Theory]
    [InlineData("../main")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    [InlineData(".hidden")]
    public void A_scene_name_cannot_reach_outside_the_folder(string name)
    {
        var e = Assert.Throws<SceneException>(() => Library().Build(name));
        // This wording differs from that for a missing file, so the name itself was turned down.
        Assert.Contains("is not a scene name", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_built_scene_runs_in_the_player_with_its_arrays()
    {
        using var dir = new TempFolder();
        File.WriteAllText(Path.Combine(dir.Path, "main.yaml"), Scene(TwoButtons));
        var player = TestPlayer.Create(Library(dir.Path));
        player.StartScene("main");
        // "endb" and "pan" come first among the children, so the button of slot 0 is on the child
        // at index 2. Slot gives the node, not the widget.
        Assert.Same(player.CurrentScene!.Root.Children[2], player.CurrentScene.Slot("arry_button", 0));
        // Just slots 0 and 1 exist; asking past the end gives null instead of an exception.
        Assert.Null(player.CurrentScene.Slot("arry_button", 2));
    }
}
