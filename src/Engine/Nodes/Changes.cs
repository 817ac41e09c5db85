namespace Engine.Nodes;

/// <summary>
/// A scene's counter, bumped by every change in its tree that can alter what is drawn. The host
/// compares it between frames to know when nothing changed and it may draw less often; layouts
/// cache against it. One per scene, so scenes running side by side (tests do) never mark each
/// other dirty. Main thread only.
/// </summary>
public sealed class Changes
{
    /// <summary>Where the changes of a node outside any scene go: nothing draws it, so nothing counts them.</summary>
    internal static readonly Changes None = new(counts: false);

    private readonly bool counts;

    public Changes()
        : this(counts: true)
    {
    }

    private Changes(bool counts) => this.counts = counts;

    public long Stamp { get; private set; }

    public void Touch()
    {
        if (counts) Stamp++;
    }
}
