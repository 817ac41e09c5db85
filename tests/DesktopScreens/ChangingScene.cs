using Engine.Nodes;
using Engine.Widgets;

namespace DesktopScreens;

/// <summary>
/// The widget scene changed in a different way on each tick: moves, fades, texts, fills, colours,
/// a scroll, siblings reordered, removed and added, a panel over everything shown and hidden, a
/// label clipped by its box. Each frame drawn is then checked against the same frame painted whole.
/// </summary>
internal static class ChangingScene
{
    /// <summary>The scene, which quits once <paramref name="frames"/> frames were drawn (a busy machine runs ticks in bursts).</summary>
    public static Node Build(int frames)
    {
        var root = WidgetScene.Build();
        root.AddComponent(new Driver(frames));
        return root;
    }

    private sealed class Driver(int frames) : Behaviour
    {
        private int tick;
        private int drawn;

        // The frame update runs once for each frame drawn, just before it is drawn.
        protected override void Update()
        {
            if (++drawn > frames) Player.Quit(0);
        }

        protected override void FixedUpdate()
        {
            tick++;
            var root = Node;
            Node Find(string name) => Tree.Find(root, name);
            var step = tick % 12;
            switch (step)
            {
                case 0: Find("ok").LocalPosition += new Vector2(7.3f, -3.1f); break;
                case 1: Find("title").Alpha = tick % 24 == 1 ? 0.4f : 1f; break;
                case 2: Find("hp").GetComponent<Label>()!.Text = $"血量:+{tick * 37}"; break;
                case 3: Find("bar").GetComponent<Image>()!.FillAmount = tick % 100 / 100f; break;
                case 4: Find("cyan").GetComponent<Label>()!.Colour = tick % 24 == 4 ? WidgetScene.Red : WidgetScene.Cyan; break;
                case 5: Find("list").GetComponent<Container>()!.ScrollOffset = tick % 60; break;
                case 6:
                    // The first row goes to the end of the list: everything under it repaints.
                    var list = Find("list");
                    var first = list.Children[0];
                    first.Destroy();
                    list.AddChild(first);
                    break;
                case 7: Find("hidden_panel").SetShown(tick % 24 == 7); break;
                case 8: Find("big").GetComponent<Label>()!.Text = tick % 24 == 8 ? "暴击 64 暴击 64 暴击 64 暴击 64" : "暴击 64"; break;
                case 9: Find("gradient").Scale = new Vector2(1 + tick % 5 * 0.05f, 1 + tick % 5 * 0.05f); break;
                case 10:
                    if (Find("toggle").GetComponent<Toggle>() is { } t) t.SetWithoutNotify(!t.IsOn);
                    break;
                case 11:
                    var extra = root.Children.FirstOrDefault(c => c.Name == "extra");
                    if (extra is not null) extra.Destroy();
                    else Tree.Label(root, "extra", -200, 520, 200, 40, "新来的", 26, Colour.White);
                    break;
            }
        }
    }
}
