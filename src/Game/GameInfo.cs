namespace Game;

public static class GameInfo
{
    /// <summary>The client version the server checks at login.</summary>
    public const string Version = "1.2";
}
