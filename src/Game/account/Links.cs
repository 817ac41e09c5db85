using Engine;

namespace Game;

/// <summary>The policy and agreement links: opened in the browser, and the player told when none opens them.</summary>
internal static class Links
{
    internal const string NoBrowserText = "无法打开链接:没有找到可用的浏览器";

    /// <summary>Opens <paramref name="url"/>; when no browser takes it, <paramref name="tell"/> shows why, on the main thread.</summary>
    public static void Open(Player player, string url, Action<string> tell) =>
        player.Platform.OpenUrl(url, () => player.Post(() => tell(NoBrowserText)));
}
