namespace Game;

/// <summary>
/// Plays a recording's inbound messages into the pump in place of the inbound queue: each on the
/// tick it was taken on, at most one a tick as the pump takes them. A message whose tick has
/// passed (two on one tick, in a hand-edited file) goes on the next tick.
/// </summary>
internal sealed class ReplayCursor(Recording recording)
{
    private readonly RecordedMessage[] inbound = [.. recording.Messages.Where(m => m.Inbound)];
    private int next;

    public bool Finished => next >= inbound.Length;

    public bool TryTake(long tick, out string? message)
    {
        if (next < inbound.Length && inbound[next].Tick <= tick)
        {
            message = inbound[next++].Text;
            return true;
        }
        message = null;
        return false;
    }
}
