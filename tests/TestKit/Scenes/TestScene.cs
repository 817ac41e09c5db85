/*
 * Builds two small scenes in code, runs them in a Player and exposes their nodes, widgets and tap
 * counts. The constructor hands the player a Library that passes each scene request back to this
 * object, then starts the named scene. "first" gives a single button whose tap loads "main"; other
 * names give the full widget tree. Building that tree also fills the public fields, so they are
 * set only once it has been asked for.
 */
using Engine;
using Engine.Nodes;
using Engine.Platform;
using Engine.Scenes;
using Engine.Widgets;

namespace TestKit;

/// <summary>
/// A small scene built in code with one or two widgets in each array, laid out so that hit
/// testing has something to decide: an overlay, a disabled button, a hidden panel, a scrolling list.
/// </summary>
public sealed class TestScene
{
    /// <summary>
    /// Raised only by the button callbacks below. There is no count for Button2, whose callback
    /// throws instead, and the six rows share RowTaps.
    /// </summary>
    public int Taps0, Taps1, Taps3, RowTaps, Agreed;
    public readonly List<bool> ToggleChanges = [];
    public Counter Counter = null!;

    /// <summary>
    /// Null until the main tree is built, so starting with "first" leaves these unset until its
    /// button is tapped. Building again replaces the references, while the tap counts and
    /// ToggleChanges carry on.
    /// </summary>
    public Node Root = null!;
    public Node Close = null!, Button0 = null!, Button1 = null!, Button2 = null!, Button3 = null!, Overlay = null!, HiddenPanel = null!;
    public Label Label0 = null!;
    public InputField Input0 = null!;
    public Toggle Toggle0 = null!;
    public Container List0 = null!;

    public Player Player { get; }

    public TestScene(string firstScene = "main")
    {
        // Passing this object on before its nodes exist works because Library only keeps the
        // reference and builds when asked.
        Player = TestPlayer.Create(new Library(this), sprites: new SpriteLibrary(Path.GetTempPath()));
        Player.StartScene(firstScene);
    }

    public Scene Scene => Player.CurrentScene!;

    private SceneData Build(string name)
    {
        if (name == "first") return BuildFirst();
        Root = CodeScenes.Canvas();
        Root.AddComponent(new Image { Colour = Colour.Black });
        Counter = Root.AddComponent(new Counter());

        var title = Tree.Add(Root, "title", new Vector2(0, 560), new Vector2(600, 80));
        Label0 = title.AddComponent(new Label { Text = "<color=#FF0909>标题</color>", FontSize = 30, Colour = Colour.FromBytes(10, 20, 30) });
        var note = Tree.Add(Root, "note", new Vector2(0, 480), new Vector2(600, 60));
        note.AddComponent(new Label { Text = "第二行" });

        Close = Tree.Button(Root, "close", new Vector2(250, 400), "关闭", () => { });
        Button0 = Tree.Button(Root, "ok", new Vector2(0, 300), "确定", () => Taps0++);
        Button1 = Tree.Button(Root, "covered", new Vector2(0, 150), "被挡住", () => Taps1++);
        // A later sibling drawn over button 1 takes its taps.
        Overlay = Tree.Add(Root, "overlay", new Vector2(0, 150), new Vector2(300, 120));
        // Has no button of its own. At 300 x 120 on the same centre it covers the whole 200 x 80
        // button beneath.
        Overlay.AddComponent(new Image { Colour = Colour.FromBytes(0, 0, 0, 128) });
        // A tap that gets through to the disabled button throws, so it can't pass unnoticed.
        Button2 = Tree.Button(Root, "disabled", new Vector2(0, 0), "不可用", () => throw new InvalidOperationException("never"));
        Button2.Interactable = false;

        HiddenPanel = Tree.Add(Root, "panel", new Vector2(0, -150), new Vector2(400, 120));
        HiddenPanel.AddComponent(new Image());
        Button3 = Tree.Button(HiddenPanel, "inside", Vector2.Zero, "面板", () => Taps3++);
        // The button inside keeps its listener, so a rise in Taps3 while the panel is hidden means
        // a tap reached it.
        HiddenPanel.SetShown(false);

        var inputNode = Tree.Add(Root, "password", new Vector2(0, -300), new Vector2(400, 60));
        Input0 = inputNode.AddComponent(new InputField { Password = true, Text = "秘密", FontSize = 28 });

        var toggleNode = Tree.Add(Root, "remember", new Vector2(250, -300), new Vector2(60, 60));
        Toggle0 = toggleNode.AddComponent(new Toggle());
        Toggle0.AddListener(ToggleChanges.Add);

        var listNode = Tree.Add(Root, "list", new Vector2(0, -500), new Vector2(600, 200));
        // Six rows of 90 with five gaps of 10 need 590, against a height of 200, so there is
        // something to scroll. The rows are all added at zero because the container places them.
        List0 = listNode.AddComponent(new Container { Layout = ContainerLayout.List, Spacing = 10, Padding = 0 });
        for (var i = 0; i < 6; i++)
        {
            // Rows are image-rooted: the tap goes to the row's button.
            var row = Tree.Add(listNode, $"row{i}", Vector2.Zero, new Vector2(600, 90));
            // The row number goes into both the red channel and the sprite name, so each row can
            // be told apart in what is drawn or reported.
            row.AddComponent(new Image { Colour = Colour.FromBytes(i, 0, 0), Sprite = new Sprite($"row_{i}", ""), FillAmount = 0.5f });
            row.AddComponent(new Label { Text = $"第{i}行" });
            Tree.Button(row, "buy", new Vector2(200, 0), "买", () => RowTaps++);
        }

        // Position in an array is the slot number: Button2 is slot 2 of "arry_button", while Close
        // is slot 0 of "arry_button2". The arrays hold nodes, so a widget is reached through its
        // node.
        var arrays = new Dictionary<string, Node[]>
        {
            ["arry_text"] = [title, note],
            ["arry_button"] = [Button0, Button1, Button2, Button3],
            ["arry_button2"] = [Close],
            ["InputField"] = [inputNode],
            ["arry_image"] = [Overlay, HiddenPanel],
            ["arry_toggle"] = [toggleNode],
            ["fuqinC_sz"] = [listNode],
        };
        return new SceneData(name, Root, arrays, new Dictionary<string, Node>());
    }

    private SceneData BuildFirst()
    {
        var root = CodeScenes.Canvas();
        var agree = Tree.Button(root, "agree", new Vector2(0, -200), "同意", () =>
        {
            // Counted before the scene is changed. Player is read when the tap comes, by which
            // time the constructor has set it.
            Agreed++;
            Player.LoadScene("main");
        });
        return new SceneData("first", root, new Dictionary<string, Node[]>(), new Dictionary<string, Node> { ["shouye.tongyi"] = agree });
    }

    private sealed class Library(TestScene owner) : ISceneLibrary
    {
        public SceneData Build(string name) => owner.Build(name);
    }
}

/// <summary>Counts ticks and frames, to see that "tick" steps the loop.</summary>
public sealed class Counter : Behaviour
{
    /// <summary>
    /// Building the main tree makes a new Counter, so these start again from zero with it, unlike
    /// the tap counts.
    /// </summary>
    public int Ticks, Frames;

    protected override void FixedUpdate() => Ticks++;

    protected override void Update() => Frames++;
}
