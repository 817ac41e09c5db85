using System.Globalization;
using Engine.Widgets;

namespace Game;

/// <summary>
/// Chat, broadcast and sharing a piece; and the "chat" lines the server relays. Every line keeps
/// its two ids beside it (<c>lt_id</c> the shared piece, <c>jy_id</c> an item listing), the three
/// lists always the same length, so a tap on a line opens what that line names. What players
/// typed is shown as text: only the game's own colours apply. Main thread only.
/// </summary>
internal sealed class ChatPart : IPart
{
    internal const int SendChatSlot = 93;
    internal const int SendBroadcastSlot = 97;
    internal const int ShareSlot = 94;
    internal const int ChatInput = 9;
    internal const int BroadcastInput = 10;

    /// <summary>The chat keeps this many lines, the newest last.</summary>
    internal const int MaxChatLines = 14;

    internal const string EmptyChatText = "聊天内容不能为空啊1!";
    internal const string EmptyBroadcastText = "内容不能为空啊!";

    private const string NameColour = "<color=#FF0909>";
    private const string TextColour = "<color=#08FFE4>";
    private const string End = "</color>";

    private readonly denglu d;
    private readonly EquipmentPart equipment;
    private readonly LogPart log;

    public ChatPart(denglu d, EquipmentPart equipment, LogPart log)
    {
        this.d = d;
        this.equipment = equipment;
        this.log = log;
        d.On("chat", OnChat);
    }

    public void Bind()
    {
        var b = d.arry_button;
        b[SendChatSlot].AddListener(fasonglt);
        b[SendBroadcastSlot].AddListener(fasonglb);
        b[ShareSlot].AddListener(fenxiang);
    }

    // The typed text stays in the field after sending, so a line can be sent again.
    public void fasonglt() => d.SendTyped("fasonglt", ChatInput, EmptyChatText);

    public void fasonglb() => d.SendTyped("fasonglb", BroadcastInput, EmptyBroadcastText);

    /// <summary>Shares the piece whose details are open; with none open nothing is sent.</summary>
    public void fenxiang()
    {
        if (equipment.Selected is { } p) d.SendRequest("fenxiang", p.id.ToString(CultureInfo.InvariantCulture));
    }

    // Every field the sub-kind needs is read before any list changes; a sub-kind this client
    // does not know adds nothing, so the three lists stay in step.
    private void OnChat(string[] f)
    {
        if (f.Length < 3) throw new FormatException($"chat has {f.Length} fields");
        var name = Markup.Escape(f[1]);
        string line;
        int lt = -1, jy = -1;
        switch (f[2])
        {
            case "0":
                Need(f, 5);
                jy = RecordRow.Int(f[4]);
                line = NameColour + name + ":" + End + TextColour + Markup.Escape(f[3]) + End;
                break;
            case "1":
                Need(f, 6);
                lt = RecordRow.Int(f[3]);
                var piece = new wuqi { level = RecordRow.Int(f[4]), wid = RecordRow.Int(f[5]) };
                line = NameColour + name + End + "分享了装备:" + TextColour + globe.wuqi_mingcheng(piece) + End + ",请点击查看";
                break;
            case "2":
                Need(f, 4);
                line = NameColour + name + End + TextColour + Markup.Escape(f[3]) + End;
                break;
            default:
                return;
        }
        Append(globe.liaotian, line);
        Append(globe.lt_id, lt);
        Append(globe.jy_id, jy);
        globe.int_rizhi = 1;
        log.rizhi_dis();
    }

    private static void Need(string[] f, int fields)
    {
        if (f.Length < fields) throw new FormatException($"chat of sub-kind {f[2]} has {f.Length} fields, needs {fields}");
    }

    private static void Append<T>(List<T> list, T item)
    {
        list.Add(item);
        while (list.Count > MaxChatLines) list.RemoveAt(0);
    }
}
