namespace Desktop.Render.Frames;

/// <summary>
/// Where a frame differs from the last: the two lists are aligned on a common subsequence of
/// equal items (kept in order), and every item outside it, old or new, marks its bounds dirty.
/// A pixel outside the dirty rectangles is covered by the same items in the same order in both
/// frames, so it keeps its colour; only the dirty rectangles need painting again.
/// </summary>
internal static class DirtyRegion
{
    /// <summary>How far ahead the alignment looks for the next equal item after a difference.</summary>
    private const int Lookahead = 48;

    /// <summary>Two rectangles are painted as one when that adds at most this many pixels.</summary>
    private const long MergeSlack = 48 * 48;

    /// <summary>At most this many rectangles a frame; beyond that the cheapest pairs are joined.</summary>
    public const int MaxRects = 12;

    /// <summary>Fills <paramref name="into"/> with the rectangles to paint again; none when the frames are equal.</summary>
    public static void Find(DisplayList old, DisplayList now, List<PixelRect> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        if (old.Target != now.Target)
        {
            into.Add(now.Target);
            return;
        }
        int i = 0, j = 0;
        while (i < old.Count && j < now.Count)
        {
            if (now.Same(j, old, i)) { i++; j++; continue; }
            var (skipOld, skipNew) = Resync(old, i, now, j);
            for (var k = 0; k < skipOld; k++) Mark(into, old[i + k].Bounds);
            for (var k = 0; k < skipNew; k++) Mark(into, now[j + k].Bounds);
            i += skipOld;
            j += skipNew;
        }
        for (; i < old.Count; i++) Mark(into, old[i].Bounds);
        for (; j < now.Count; j++) Mark(into, now[j].Bounds);
        Limit(into, now.Target);
    }

    /// <summary>
    /// After a difference at (i, j): how many old items were removed, or new ones inserted, before
    /// the lists agree again; (1, 1) when no agreement is near (the item itself changed).
    /// </summary>
    private static (int Old, int New) Resync(DisplayList old, int i, DisplayList now, int j)
    {
        for (var k = 1; k <= Lookahead; k++)
        {
            if (j + k < now.Count && now.Same(j + k, old, i)) return (0, k);
            if (i + k < old.Count && now.Same(j, old, i + k)) return (k, 0);
        }
        return (1, 1);
    }

    private static void Mark(List<PixelRect> into, PixelRect r)
    {
        if (r.IsEmpty) return;
        // Join with a rectangle when painting both as one costs little more; the join may now suit another.
        for (var k = 0; k < into.Count; k++)
        {
            var e = into[k];
            var u = e.Union(r);
            if (u.Area > e.Area + r.Area + MergeSlack) continue;
            into.RemoveAt(k);
            Mark(into, u);
            return;
        }
        into.Add(r);
    }

    /// <summary>Keeps the rectangles inside the target and no more than <see cref="MaxRects"/> of them.</summary>
    private static void Limit(List<PixelRect> rects, PixelRect target)
    {
        for (var k = rects.Count - 1; k >= 0; k--)
        {
            rects[k] = rects[k].Intersect(target);
            if (rects[k].IsEmpty) rects.RemoveAt(k);
        }
        while (rects.Count > MaxRects)
        {
            var (best, ba, bb) = (long.MaxValue, 0, 1);
            for (var a = 0; a < rects.Count; a++)
                for (var b = a + 1; b < rects.Count; b++)
                {
                    var cost = rects[a].Union(rects[b]).Area - rects[a].Area - rects[b].Area;
                    if (cost < best) (best, ba, bb) = (cost, a, b);
                }
            var joined = rects[ba].Union(rects[bb]);
            rects.RemoveAt(bb);
            rects[ba] = joined;
        }
    }
}
