using Desktop.Window;
using Engine.Stores;

namespace Desktop.Tests;

public class WindowPlacementTests
{
    [Theory]
    // x, y, window w, h, screen w, h -> expected x, y
    [InlineData(100, 80, 540, 960, 1920, 1080, 100, 80)]       // fits: kept
    [InlineData(3000, 80, 540, 960, 1920, 1080, 1380, 80)]     // off to the right (monitor gone): pulled back
    [InlineData(-400, -50, 540, 960, 1920, 1080, 0, 0)]        // above and left of the screen
    [InlineData(100, 500, 540, 960, 1920, 1080, 100, 120)]     // bottom edge below the screen
    [InlineData(50, 50, 2000, 1200, 1920, 1080, 0, 0)]         // bigger than the screen: top-left corner
    [InlineData(3000, 2000, 540, 960, 0, 0, 3000, 2000)]       // screen size unknown: as remembered
    public void A_remembered_place_is_kept_on_the_screen(int x, int y, int w, int h, int sw, int sh, int ex, int ey) =>
        Assert.Equal((ex, ey), WindowPlacement.OnScreen(x, y, w, h, sw, sh));

    [Fact]
    public void The_size_falls_back_to_the_default_and_stays_within_bounds()
    {
        var settings = new MemorySettingsStore();
        var placement = new WindowPlacement(settings);
        Assert.Equal((540, 960), placement.Size(540, 960));

        settings.SetInt(WindowPlacement.WidthKey, 800);
        settings.SetInt(WindowPlacement.HeightKey, 1400);
        Assert.Equal((800, 1400), placement.Size(540, 960));

        // A corrupted file must not open a window too small to use or absurdly large.
        settings.SetInt(WindowPlacement.WidthKey, 3);
        settings.SetInt(WindowPlacement.HeightKey, int.MaxValue);
        Assert.Equal((WindowPlacement.MinWidth, 16384), placement.Size(540, 960));
    }
}
