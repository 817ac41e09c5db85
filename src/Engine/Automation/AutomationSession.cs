namespace Engine.Automation;

/// <summary>
/// Runs automation commands, one line in, one JSON line out. Main thread only.
/// </summary>
public sealed class AutomationSession(Player player, IAutomationExtras? extras = null)
{
    public Player Player { get; } = player;

    public IAutomationExtras? Extras { get; } = extras;

    /// <summary>Writes a PNG of the current frame and returns true; null in headless runs.</summary>
    public Func<string, bool>? Screenshot { get; set; }

    /// <summary>Set once a "quit" command was answered.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Runs one command line and returns its one-line JSON answer.</summary>
    public string Execute(string line) => throw new NotImplementedException(line);
}
