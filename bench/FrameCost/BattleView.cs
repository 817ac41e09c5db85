/*
 * Builds a synthetic battle screen and keeps it moving while a meter measures the frames. Build
 * creates the node tree, collects the bars, numbers and toasts that will change, and hands them to
 * a Driver on the root. The Driver moves them in FixedUpdate and reports frames in Update.
 * Movement depends on a tick counter rather than elapsed time, and without animate the tree stays
 * as built.
 */
using Engine.Nodes;
using Engine.Widgets;
using TestKit;

namespace FrameCost;

/// <summary>
/// A busy game view built from engine nodes: 8 combatants with HP bars and names, 30 floating
/// damage numbers on the move and 3 toasts rising, as a battle looks at its busiest.
/// </summary>
internal static class BattleView
{
    public static Node Build(Meter meter, bool animate)
    {
        var root = CodeScenes.Canvas();
        Tree.Add(root, "ground", 0, 0, 720, 1280).AddComponent(new Image { Colour = Colour.FromBytes(30, 36, 48) });
        string[] names = ["剑客", "法师", "弓手", "刺客", "牧师", "骑士", "妖狐", "石魔"];
        var bars = new List<Image>();
        for (var i = 0; i < 8; i++)
        {
            // Two rows of four, 180 apart: unit 5 is in column 1 of the second row, at x = -90 and
            // y = -100.
            float x = -270 + (i % 4) * 180, y = i < 4 ? 300 : -100;
            var unit = Tree.Add(root, "unit" + i, x, y, 150, 180);
            unit.AddComponent(new Image { Colour = Colour.FromBytes(90 + i * 15, 80, 160 - i * 10), CornerRadius = 12 });
            Tree.Label(unit, "name", 0, 110, 170, 36, $"{names[i]}{i + 1}", 24, Colour.White);
            Tree.Add(unit, "hp_back", 0, -110, 150, 16).AddComponent(new Image { Colour = Colour.FromBytes(60, 60, 60) });
            bars.Add(Tree.Add(unit, "hp", 0, -110, 150, 16).AddComponent(new Image { Colour = Colour.FromBytes(220, 50, 50), Fill = FillMode.Horizontal, FillAmount = 1 }));
        }
        var floats = new List<Label>();
        for (var i = 0; i < 30; i++)
        {
            // The multipliers scatter the numbers without randomness, so each run starts with the
            // same layout. Number 7 lands at x = -300 + 79 = -221 and y = -400 + 117 = -283.
            var n = Tree.Label(root, "float" + i, -300 + (i * 97) % 600, -400 + (i * 131) % 800, 160, 40, "-" + (100 + i * 37), 30, Colour.FromBytes(255, 210, 60));
            floats.Add(n.GetComponent<Label>()!);
        }
        var toasts = new List<Node>();
        for (var i = 0; i < 3; i++)
        {
            var t = Tree.Add(root, "toast" + i, 0, -500 + i * 120, 500, 60);
            t.AddComponent(new Image { Colour = Colour.FromBytes(0, 0, 0, 180), CornerRadius = 10 });
            Tree.Label(t, "text", 0, 0, 480, 60, i switch { 0 => "强化成功", 1 => "获得 金币+520", _ => "背包已满" }, 26, Colour.White);
            toasts.Add(t);
        }
        root.AddComponent(new Driver(meter, animate, bars, floats, toasts));
        return root;
    }

    /// <summary>Moves everything each tick (when animating) and ends the run when the meter is done.</summary>
    private sealed class Driver(Meter meter, bool animate, List<Image> bars, List<Label> floats, List<Node> toasts) : Behaviour
    {
        private int tick;
        private int updates;

        protected override void FixedUpdate()
        {
            // Polled before the animate check, so a still view can end its run too.
            meter.Poll();
            if (meter.Done) { Player.Quit(0); return; }
            if (!animate) return;
            tick++;
            // Each bar climbs from 0.2 to just under 1 in 200 ticks and then drops back, 13 ticks
            // ahead of the bar before it. Bar 0 at tick 100 stands at 0.2 + 0.8 × 0.5 = 0.6.
            for (var i = 0; i < bars.Count; i++) bars[i].FillAmount = 0.2f + 0.8f * (((tick + i * 13) % 200) / 200f);
            for (var i = 0; i < floats.Count; i++)
            {
                var n = floats[i].Node;
                // A number lives for 60 ticks, and the offset of 7 spreads the restarts: number 1
                // restarts at tick 53, number 0 at tick 60. Text changes only on a restart, so
                // about one label in every two ticks gets new text.
                var age = (tick + i * 7) % 60;
                if (age == 0)
                {
                    floats[i].Text = "-" + Player.Random.Next(10, 99999);
                    // Only the height is chosen anew; the column stays.
                    n.LocalPosition = new Vector2(n.LocalPosition.X, -400 + (i * 131 + tick) % 800);
                }
                n.LocalPosition += new Vector2(0, 2);
                n.Alpha = 1f - age / 60f;
            }
            for (var i = 0; i < toasts.Count; i++)
            {
                // The offsets split the 120-tick life into thirds. At tick 120 the ages are 0, 40
                // and 80, which gives heights -500, -380 and -260, the same spacing Build set up.
                var age = (tick + i * 40) % 120;
                toasts[i].LocalPosition = new Vector2(0, -500 + age * 3);
                toasts[i].Alpha = 1f - age / 120f;
            }
        }

        // The first frame update comes just before the first draw; the second just after it.
        protected override void Update()
        {
            // The counter is tested before it is raised, so the first update reports nothing and n
            // updates report n - 1 drawn frames.
            if (updates++ > 0) meter.Frame();
        }
    }
}
