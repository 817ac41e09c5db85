using System.Numerics;
using Engine.Nodes;
using Engine.Widgets;

namespace Game;

/// <summary>
/// The floating numbers of one combatant slot. A shown text rises for 31 steps, growing from
/// font size 16 to 52, holds for 10 and hides on the 42nd; label k of the pool rises k + 2 units a
/// step, so texts shown together drift apart. Labels are pooled: one is cloned only when every
/// label is in use, and a hidden one is reused first, in pool order.
/// </summary>
public sealed class sh_pp2 : Behaviour
{
    internal const int RiseSteps = 30;
    internal const int HideAfter = 40;
    internal const int RestingFontSize = 20;

    /// <summary>Template of a new floating label; laid out visible, so a clone starts rising at once.</summary>
    public Label tt_pre = null!;

    /// <summary>Where new labels go.</summary>
    public Container fuqinC = null!;

    /// <summary>The pool, in creation order; a label's place here is its pool index.</summary>
    public List<Label> texts_list = [];

    /// <summary>Step counter of each pooled label.</summary>
    public List<int> js_list = [];

    /// <summary>Colours by index: black, green, red.</summary>
    public List<Colour> list_yanse = [];

    protected override void Awake() => FillPalette();

    protected override void FixedUpdate() => Step();

    /// <summary>Shows <paramref name="str"/> in colour <paramref name="ys"/>; −1 for <paramref name="tsz"/> spreads it sideways.</summary>
    public void text_dis_f2(string str, int tsz, int ys)
    {
        ArgumentNullException.ThrowIfNull(str);
        FillPalette();
        var x = tsz == -1 ? 10f * Player.Random.Next(-25, 25) : 0f;
        for (var k = 0; k < texts_list.Count; k++)
        {
            var label = texts_list[k];
            if (label.Node.Alpha != 0f) continue;
            js_list[k] = 0;
            label.Text = str;
            label.Node.LocalPosition = new Vector2(x, 0);
            label.Colour = list_yanse[ys];
            label.Node.SetShown(true);
            return;
        }
        var copy = Node.Clone(tt_pre.Node, fuqinC.Node).GetComponent<Label>()!;
        copy.Text = str;
        copy.Node.LocalPosition = new Vector2(x, 0);
        copy.Colour = list_yanse[ys];
        texts_list.Add(copy);
        js_list.Add(0);
    }

    /// <summary>One fixed step of every pooled label.</summary>
    internal void Step()
    {
        for (var k = 0; k < texts_list.Count; k++)
        {
            var node = texts_list[k].Node;
            // Exactly 1 is in use; anything else is left alone.
            if (node.Alpha != 1f) continue;
            var n = js_list[k];
            if (n > HideAfter)
            {
                node.SetShown(false);
                texts_list[k].FontSize = RestingFontSize;
                js_list[k] = 0;
            }
            else if (n > RiseSteps)
            {
                js_list[k] = n + 1;
            }
            else
            {
                n++;
                js_list[k] = n;
                node.LocalPosition = new Vector2(node.LocalPosition.X, n * (k + 2) + 5);
                texts_list[k].FontSize = 15 + (int)(1.2f * n);
            }
        }
    }

    private void FillPalette()
    {
        if (list_yanse.Count > 0) return;
        list_yanse.AddRange(BattlePart.NamePalette);
    }
}
