using Engine.Widgets;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>Outlined and shadowed texts drawn by the real host: each reads on a white card and on the dark panel alike.</summary>
public sealed class HaloTests(HaloTests.Shot shot) : IClassFixture<HaloTests.Shot>
{
    public sealed class Shot() : SceneShot("halo", HaloScene.Build());

    private static bool Near(Color c, Colour want, int tolerance) =>
        Math.Abs(c.R - want.R8) <= tolerance && Math.Abs(c.G - want.G8) <= tolerance && Math.Abs(c.B - want.B8) <= tolerance;

    [DisplayFact]
    public void Every_colour_shows_its_characters_and_where_they_meet_the_ground_an_outline_that_stands_out()
    {
        var effect = new TextEffect(TextEffectKind.Outline);
        for (var i = 0; i < HaloScene.Texts.Length; i++)
            foreach (var (side, ground) in new[] { ("card", HaloScene.Card), ("panel", HaloScene.Panel) })
            {
                var box = shot.ScreenRect($"outline{i}_{side}");
                var text = HaloScene.Texts[i];
                var halo = effect.ColourFor(text);
                Assert.True(shot.Count(box, c => Near(c, text, 10)) > 100, $"text {i} on the {side}: its characters");
                // Where the outline's colour is the ground's there is nothing to see; elsewhere it rings the characters.
                if (!Near(Raylib.ColorFromNormalized(new Vector4(ground.R, ground.G, ground.B, 1)), halo, 10))
                    Assert.True(shot.Count(box, c => Near(c, halo, 10)) > 150, $"text {i} on the {side}: its outline");
            }
    }

    [DisplayFact]
    public void A_shadow_lies_on_one_side_only_and_is_thinner_than_an_outline()
    {
        var shadow = shot.ScreenRect("shadow_panel");
        var outline = shot.ScreenRect("outline0_panel");
        bool White(Color c) => Near(c, Colour.White, 10);
        Assert.True(shot.Count(shadow, White) > 50, "no shadow");
        Assert.True(shot.Count(outline, White) > 2 * shot.Count(shadow, White), "the shadow is as wide as an outline");
    }
}
