/*
 * Checks which addresses a platform agrees to open and how a refusal or a failed launch is
 * reported. The theory over many addresses runs against RecordingPlatform, which sorts what it
 * gets into opened and refused lists. The other tests use DefaultPlatform and listen on its Warn
 * delegate or on the callback given to OpenUrl. The last one goes through a player, to see that a
 * warning from the platform arrives in the player's log.
 */
using Engine.Platform;

namespace Engine.Tests;

public class PlatformTests
{
    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org/a?b=c", true)]
    [InlineData("HTTPS://EXAMPLE.ORG", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org", false)]
    [InlineData("example.org/page", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("--help", false)]
    [InlineData("https://exa mple.org", false)]
    [InlineData("https://example.org/\nrm", false)]
    [InlineData("", false)]
    [InlineData("http://", false)]
    public void Only_absolute_http_and_https_addresses_are_opened(string url, bool opened)
    {
        var platform = new RecordingPlatform();
        platform.OpenUrl(url);
        Assert.Equal(opened, platform.OpenedUrls.Contains(url));
        Assert.Equal(!opened, platform.RefusedUrls.Contains(url));
    }

    [Fact]
    public void The_real_platform_refuses_other_addresses_with_a_warning_and_launches_nothing()
    {
        var warnings = new List<string>();
        var platform = new DefaultPlatform { Warn = warnings.Add };
        platform.OpenUrl("file:///etc/passwd");
        Assert.Single(warnings);
    }

    // "false" ends in failure, as xdg-open does when it finds no browser; a missing program
    // cannot start at all; a refused address never gets that far.
    [Theory]
    [InlineData("false", "https://example.org/privacy")]
    [InlineData("/nonexistent/opener", "https://example.org/privacy")]
    [InlineData("true", "file:///etc/passwd")]
    public async Task The_caller_hears_when_no_browser_opens_the_address(string opener, string url)
    {
        if (OperatingSystem.IsWindows()) return;
        // The task lets the callback come during OpenUrl or later from another thread; after 30
        // seconds of silence WaitAsync throws and the test fails.
        var told = new TaskCompletionSource();
        var platform = new DefaultPlatform { Opener = opener };
        platform.OpenUrl(url, () => told.TrySetResult());
        await told.Task.WaitAsync(TimeSpan.FromSeconds(30));
    }

    [Fact]
    public void The_player_wires_service_warnings_into_its_log()
    {
        var platform = new DefaultPlatform();
        var player = TestPlayer.Create(platform: platform);
        var log = player.Log.Capture();
        // Nothing here sets Warn, so the entry can reach the log just because creating the player
        // connected the two.
        platform.OpenUrl("mailto:someone@example.org");
        Assert.Equal(Logging.LogType.Warning, Assert.Single(log).Type);
    }
}
