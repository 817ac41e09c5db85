namespace Engine.Nodes;

/// <summary>
/// A counter bumped by every change that can alter what is drawn. The host compares it between
/// frames to know when nothing changed and it may draw less often. Main thread only.
/// </summary>
public static class Changes
{
    public static long Stamp { get; private set; }

    public static void Touch() => Stamp++;
}
