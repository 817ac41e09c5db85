namespace Game;

// The log panel: 15 rows that show either the battle log (newest in row 0) or the chat (newest
// in row 1), the two tabs, and the one redraw both views go through. Other features write log
// lines through AddLog and ClearLog, never into the rows, so the view that is up stays right.
// Main thread only.
internal sealed class LogPart(denglu d) : IPart
{
    /// <summary>The log keeps this many lines, the newest last.</summary>
    internal const int MaxLogLines = 15;

    internal const int LogTabSlot = 71;
    internal const int ChatTabSlot = 72;
    internal const int ChatStripSlot = 18;

    public void Bind()
    {
        d.arry_button[LogTabSlot].AddListener(() => ShowView(0));
        d.arry_button[ChatTabSlot].AddListener(() => ShowView(1));
    }

    /// <summary>Appends one log line, drops the oldest beyond 15, and redraws.</summary>
    public void AddLog(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        globe.rizhi.Add(line);
        while (globe.rizhi.Count > MaxLogLines) globe.rizhi.RemoveAt(0);
        rizhi_dis();
    }

    /// <summary>Empties the log and redraws; the chat lines stay.</summary>
    public void ClearLog()
    {
        globe.rizhi.Clear();
        rizhi_dis();
    }

    /// <summary>Redraws the rows from the log or the chat lines, as <c>int_rizhi</c> says.</summary>
    public void rizhi_dis()
    {
        var rows = globe.list_button_rizhi;
        if (globe.int_rizhi != 0)
        {
            var chat = globe.liaotian;
            for (var r = 0; r < rows.Count; r++)
                denglu.SetRowText(rows[r], 0, r >= 1 && r <= chat.Count ? chat[chat.Count - r] : "");
            d.Pane_image_dis(d.arry_image[ChatStripSlot], 1);
        }
        else
        {
            d.Pane_image_dis(d.arry_image[ChatStripSlot], 0);
            var log = globe.rizhi;
            for (var r = 0; r < rows.Count; r++)
                denglu.SetRowText(rows[r], 0, r < log.Count ? log[log.Count - 1 - r] : "");
        }
    }

    // A tab marks itself selected and the other not, then shows its view.
    private void ShowView(int view)
    {
        d.heibai(d.arry_button[LogTabSlot], view == 0 ? 0 : 1);
        d.heibai(d.arry_button[ChatTabSlot], view == 0 ? 1 : 0);
        globe.int_rizhi = view;
        rizhi_dis();
    }
}
