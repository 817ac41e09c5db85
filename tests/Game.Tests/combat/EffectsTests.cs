/*
 * Checks the battle panel's visual effects without the game scene: floating texts from sh_pp2, the
 * hit flash of hong_bai, the percentage of FillValueNumber and the fade of dead. The constructor
 * builds one slot holding an emitter and a flash, then starts a player on it. Texts advance with
 * Ticks, the other effects with Frames, so a test must step the right one. The numbers asserted
 * are step counts and per-step amounts, and changing an effect's pace means changing them too.
 */
using System.Numerics;
using Engine.Nodes;
using Engine.Widgets;

namespace Game.Tests.Combat;

/// <summary>The display effects on a small scene of their own, stepped tick by tick and frame by frame.</summary>
public sealed class EffectsTests
{
    private readonly Engine.Player player;
    private sh_pp2 emitter = null!;
    private hong_bai flash = null!;
    private Image card = null!;

    public EffectsTests()
    {
        var root = new Node("root") { Size = new Vector2(720, 1280) };
        {
            var slot = root.AddChild(new Node("slot") { Size = new Vector2(200, 110) });
            // The card starts in a colour other than white, so the white at the end of a flash is
            // a visible change.
            card = slot.AddComponent(new Image { Colour = Colour.FromBytes(200, 40, 40) });
            var fx = slot.AddChild(new Node("fx")).AddComponent(new Container());
            // The template sits under a hidden node, so only the pooled labels can be seen.
            var hidden = slot.AddChild(new Node("tpl"));
            hidden.SetShown(false);
            var template = hidden.AddChild(new Node("float") { Size = new Vector2(300, 60) }).AddComponent(new Label { FontSize = 20 });
            emitter = slot.AddComponent(new sh_pp2 { tt_pre = template, fuqinC = fx });
            flash = slot.AddComponent(new hong_bai { ima2 = card, ima = card });
        }
        player = TestPlayer.WithScene(root);
    }

    private void Ticks(int n)
    {
        for (var i = 0; i < n; i++) player.Loop.Tick();
    }

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++) player.Loop.Frame();
    }

    private Label Pooled(int k) => emitter.texts_list[k];

    [Fact]
    public void Two_texts_in_one_step_take_two_labels_and_the_later_one_rises_faster()
    {
        // The last argument picks the colour: 2 is red, 1 is green.
        emitter.text_dis_f2("-120暴击", 1, 2);
        emitter.text_dis_f2("-30*法伤", 1, 1);
        Ticks(1);

        Assert.Equal(2, emitter.texts_list.Count);
        // Height is 5 plus the steps taken times the label's speed: 2 for label 0 and 3 for label
        // 1. After one step that gives 7 and 8, after 31 steps 67 and 98.
        Assert.Equal((new Vector2(0, 7), 16), (Pooled(0).Node.LocalPosition, Pooled(0).FontSize));
        Assert.Equal((new Vector2(0, 8), 16), (Pooled(1).Node.LocalPosition, Pooled(1).FontSize));
        Assert.Equal((Colour.FromBytes(255, 0, 0), Colour.FromBytes(64, 253, 0)), (Pooled(0).Colour, Pooled(1).Colour));

        Ticks(30);
        Assert.Equal((31 * 2 + 5, 52), (Pooled(0).Node.LocalPosition.Y, Pooled(0).FontSize));
        Assert.Equal(31 * 3 + 5, Pooled(1).Node.LocalPosition.Y);
        Ticks(10); // holds
        Assert.Equal((67f, 1f), (Pooled(0).Node.LocalPosition.Y, Pooled(0).Node.Alpha));
        Ticks(1); // gone on step 42
        // On leaving, the label gets the template's font size of 20 back, so its next text does
        // not start at 52.
        Assert.Equal((0f, 20), (Pooled(0).Node.Alpha, Pooled(0).FontSize));
        Assert.False(Pooled(1).Node.Interactable);
    }

    [Fact]
    public void The_pool_grows_only_when_every_label_is_busy_and_reuses_label_0_first()
    {
        emitter.text_dis_f2("a", 1, 0);
        emitter.text_dis_f2("b", 1, 0);
        Ticks(5);
        // Labels 0 and 1 are on step 5 of 42 and still busy, so the third text needs a label of
        // its own.
        emitter.text_dis_f2("c", 1, 0);
        Assert.Equal(3, emitter.texts_list.Count);

        // 42 steps are what the youngest text needs; the two older ones finish five steps earlier.
        Ticks(42);
        Assert.All(emitter.texts_list, l => Assert.Equal(0f, l.Node.Alpha));
        emitter.text_dis_f2("d", 1, 0);

        Assert.Equal(3, emitter.texts_list.Count);
        // Taking a label again also resets its step count and position, otherwise the new text
        // would carry on where the old one stopped.
        Assert.Equal(("d", 1f, 0), (Pooled(0).Text, Pooled(0).Node.Alpha, emitter.js_list[0]));
        Assert.Equal(Vector2.Zero, Pooled(0).Node.LocalPosition);
    }

    [Fact]
    public void Only_a_spread_of_minus_one_moves_a_text_sideways()
    {
        for (var i = 0; i < 20; i++) emitter.text_dis_f2("x", 1, 0);
        Assert.All(emitter.texts_list, l => Assert.Equal(0f, l.Node.LocalPosition.X));

        // A second emitter has an empty pool of its own, so the twenty centred labels above do not
        // mix with the spread ones.
        var spread = new sh_pp2 { tt_pre = emitter.tt_pre, fuqinC = emitter.fuqinC };
        emitter.Node.AddComponent(spread);
        for (var i = 0; i < 40; i++) spread.text_dis_f2("y", -1, 0);
        var xs = spread.texts_list.Select(l => l.Node.LocalPosition.X).ToList();
        // Offsets are whole tens from -250 to 240. They are random, so the test checks the range
        // and that more than one value occurs.
        Assert.All(xs, x => Assert.True(x % 10 == 0 && x >= -250 && x <= 240, $"x = {x}"));
        Assert.True(xs.Distinct().Count() > 1);
    }

    [Fact]
    public void A_flash_pulses_from_1_196_and_ends_on_frame_52_with_the_image_white()
    {
        flash.tt = 1;
        Frames(1);
        Assert.Equal(1.196f, card.Node.Scale.X, 3);
        Frames(50);
        // After 51 frames the scale is back at 1, but tt is still 1 and the tint remains; the
        // clean-up comes one frame later.
        Assert.Equal((1f, 1, 51f), (card.Node.Scale.X, flash.tt, flash.jc));
        Assert.NotEqual(Colour.White, card.Colour);

        // Had this restarted the flash, the next frame would show a scale of 1.196 again instead
        // of the end.
        flash.tt = 1; // no restart while it runs
        Frames(1);
        Assert.Equal((0, Vector2.One, Colour.White), (flash.tt, card.Node.Scale, card.Colour));
        Frames(1);
        // The frame counter jc goes back to 0 only on the frame after the end, once tt is 0.
        Assert.Equal(0f, flash.jc);
    }

    [Theory]
    [InlineData(0.5f, "50")]
    [InlineData(1f, "100")]
    [InlineData(0f, "0")]
    [InlineData(0.333f, "33")]
    [InlineData(0.996f, "100")]
    public void A_bars_percentage_is_its_fill_in_whole_per_cent(float fill, string text)
    {
        // 0.996 giving 100 shows that the value is rounded, since truncation would give 99. The
        // second fill shows that the label is refreshed from the image and not set once.
        var bar = emitter.Node.AddChild(new Node("bar"));
        var image = bar.AddComponent(new Image { Fill = FillMode.Horizontal, FillAmount = fill });
        var label = bar.AddComponent(new Label());
        bar.AddComponent(new FillValueNumber { TargetImage = image });
        Frames(1);
        Assert.Equal(text, label.Text);
        image.FillAmount = 0.25f;
        Frames(1);
        Assert.Equal("25", label.Text);
    }

    [Theory]
    [InlineData(1f, 1f, 1f)] // fully shown: left alone
    [InlineData(0f, 0f, 0f)] // hidden (and not interactable): left alone
    [InlineData(0.5f, 0.49f, 0.48f)]
    [InlineData(0.015f, 0.005f, 0f)]
    public void A_fade_only_runs_once_something_lowered_the_opacity(float alpha, float afterOne, float afterTwo)
    {
        // The fade takes 0.01 per frame and stops at 0, so 0.015 goes to 0.005 and then to 0, not
        // below.
        var group = emitter.Node.AddChild(new Node("group") { Alpha = alpha, Interactable = alpha > 0 });
        var image = group.AddComponent(new Image());
        group.AddComponent(new dead { ima = image });
        Frames(1);
        Assert.Equal(afterOne, group.Alpha, 4);
        Frames(1);
        Assert.Equal(afterTwo, group.Alpha, 4);
        // A group that has faded out must also stop taking input, or it would block what lies
        // beneath it unseen.
        if (alpha is > 0 and < 1 && afterTwo == 0) Assert.False(group.Interactable || group.BlocksInput);
    }
}
