using System.Numerics;
using Engine.Logging;
using Engine.Widgets;

namespace Game;

// Toasts and the error reporter. Both run on the main thread only.
public partial class denglu
{
    internal const string ReportText = "\n 兄弟出错了,烦请您截个图,向作者反馈一下.";

    /// <summary>Every toast ever made, in creation order; hidden ones are reused first.</summary>
    public List<Label> texts_list = [];

    /// <summary>The main thread's id; the ad callbacks compare against it.</summary>
    public static int mainThreadId;

    /// <summary>Shows one toast: reuses the first hidden one, or copies the template.</summary>
    public void text_dis_f(string str)
    {
        foreach (var toast in texts_list)
        {
            if (toast.Node.Alpha != 0f) continue;
            RowLabel(toast, 1).Text = str;
            toast.Node.LocalPosition = new Vector2(0, text_dis.StartY);
            Pane_text_dis(toast, 1);
            toast.Node.GetComponent<text_dis>()!.Shown();
            StackAbove(toast);
            return;
        }
        // A new copy keeps the template's place and visibility, so the template must be visible.
        var template = arry_text[0];
        var node = Engine.Nodes.Node.Clone(template.Node, RowContainer(0).Node);
        var copy = node.GetComponent<Label>()!;
        RowLabel(copy, 1).Text = str;
        // The behaviour goes on the copy, not the template: the template itself must stay still.
        node.AddComponent(new text_dis { tt_dis = copy }).Shown();
        texts_list.Add(copy);
        StackAbove(copy);
    }

    // Toasts shown a few ticks apart would cover one another (they all start at one place and rise
    // alike). Each older one still in the way is lifted by as much as keeps it a toast's height
    // above the next one, also once it stops rising and that one catches up.
    private void StackAbove(Label shown)
    {
        var gap = shown.Node.Size.Y + ToastGap;
        var below = shown;
        foreach (var older in texts_list.Where(t => t != shown && t.Node.Alpha == 1f).OrderBy(t => t.Node.LocalPosition.Y))
        {
            var lift = older.Node.GetComponent<text_dis>()!;
            var under = below.Node.GetComponent<text_dis>()!;
            if (older.Node.LocalPosition.Y < below.Node.LocalPosition.Y + gap && lift.Lift < under.Lift + gap)
            {
                var more = under.Lift + gap - lift.Lift;
                lift.Lift += more;
                older.Node.LocalPosition += new Vector2(0, more);
            }
            below = older;
        }
    }

    private const float ToastGap = 4f;

    /// <summary>The log callback: an escaped exception fills and shows the report screen.</summary>
    public void handler(string logstring, string stackTrace, LogType type)
    {
        if (type != LogType.Exception) return;
        RowLabel(endbutton, 0).Text = stackTrace + ReportText + Config.AuthorContact + RecordingNote;
        Pane_dis(endbutton, 1);
    }

    // Before anything else: the reporter must be in place to see errors of the start-up itself.
    private void StartOfLife()
    {
        Player.Log.Register(handler);
        // The report screen covers the whole canvas. A failed connect is exactly when the player
        // needs the region and reconnect buttons underneath, so a tap puts the report away; the
        // next error shows it again.
        endbutton.AddListener(() => Pane_dis(endbutton, 0));
        mainThreadId = Environment.CurrentManagedThreadId;
        if (Player.Settings.HasKey("yinsi1")) Pane_dis(arry_button[50], 0);
    }
}
