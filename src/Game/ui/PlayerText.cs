namespace Game;

/// <summary>What other players typed (names, chat lines), made safe to show inside the game's colour markup.</summary>
internal static class PlayerText
{
    /// <summary>
    /// A "&lt;" could open a colour tag of the player's own, so it becomes the full-width "＜",
    /// which reads the same; nothing else changes.
    /// </summary>
    public static string Plain(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.Replace('<', '＜');
    }
}
