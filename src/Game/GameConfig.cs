namespace Game;

/// <summary>
/// Deployment settings: where the server is and what the game links to. Filled from defaults,
/// then the optional config file, then the command line.
/// </summary>
public sealed class GameConfig
{
    /// <summary>IPv4 address of the game server.</summary>
    public string ServerAddress { get; set; } = "127.0.0.1";

    /// <summary>Ports of regions 0, 1 and 2.</summary>
    public int[] RegionPorts { get; set; } = [20006, 20005, 20001];

    /// <summary>Port of the automatic reconnect and re-login.</summary>
    public int ReconnectPort { get; set; } = 7799;

    /// <summary>A connect that hangs longer than this fails like a refused one.</summary>
    public int ConnectTimeoutMs { get; set; } = 4000;

    /// <summary>Bytes the inbound queue may hold; past it the connection is closed and the next request reconnects.</summary>
    public int InboundQueueBytes { get; set; } = InboundQueue.DefaultMaxBytes;

    /// <summary>Messages the inbound queue may hold (one is handled per tick); past it, as for bytes.</summary>
    public int InboundQueueMessages { get; set; } = InboundQueue.DefaultMaxMessages;

    public string PrivacyPolicyUrl { get; set; } = "https://example.com/idle/privacy";

    public string UserAgreementUrl { get; set; } = "https://example.com/idle/agreement";

    /// <summary>How players reach the author; follows the error report text.</summary>
    public string AuthorContact { get; set; } = "QQ群 000000";

    public string AdSlotId { get; set; } = "sandbox-reward";

    public string AdAppId { get; set; } = "sandbox-app";

    public string AdAppName { get; set; } = "挂机传说";

    /// <summary>
    /// Keeps the openers the start-up otherwise hides for good (market, artifacts, bonus, chat
    /// tab) on the game view, so those features can be used and shown.
    /// </summary>
    public bool ShowHiddenOpeners { get; set; }

    /// <summary>Where this run traces and records what crosses the wire; null: nowhere.</summary>
    public WireLog? Wire { get; set; }

    /// <summary>A recording this run plays into the game instead of connecting to a server; null: a normal run.</summary>
    public Recording? Replay { get; set; }
}
