using Engine.Widgets;
using static Game.denglu;

namespace Game;

// The monster caves: 20 tier rows, the room list of a tier, a room's entry dialog with its code,
// and the room view once inside. Main thread only.
internal sealed class CavePart : IPart
{
    internal const int RoomRowTemplateSlot = 2;
    internal const int RoomRowsContainer = 1;
    internal const int CaveTitleSlot = 5;
    internal const int DialogSlot = 2;
    internal const int RoomTextSlot = 10;
    internal const int CodeLabelSlot = 1;
    internal const int CodeInputSlot = 5;
    internal const int EnterSlot = 3;
    internal const int FirstSeatSlot = 4;
    internal const int Seats = 6;
    internal const int LeaveSlot = 11;
    internal const int RoomViewSlot = 3;
    internal const int RoomListViewSlot = 4;
    internal const string WaitingText = "等待进入";

    private readonly denglu d;
    private readonly LogPart log;

    public CavePart(denglu d, LogPart log)
    {
        this.d = d;
        this.log = log;
        d.On("get_room", OnRooms);
        d.On("get_roomxq", OnRoomDetails);
        d.On("jinru_room", OnEntered);
    }

    /// <summary>Chosen tier, 0-based (the rows show 1 to 20).</summary>
    public int int_room_jie;

    /// <summary>Chosen room of that tier, 0-based.</summary>
    public int int_room_sz;

    /// <summary>The room rows of the last room list.</summary>
    public List<Image> list_image_room = [];

    public void Bind() => d.arry_button[EnterSlot].AddListener(jinru_room);

    public void BindRows() => denglu.BindRowTaps(d.list_button_xzfj, get_room);

    /// <summary>Tier row <paramref name="i"/>: asks for its rooms and marks it chosen.</summary>
    public void get_room(int i)
    {
        int_room_jie = i;
        d.SendMessage("get_room|" + Num(i) + "|" + globe.sjs + "|" + globe.szzz);
        d.heibai_sz(d.list_button_xzfj, i);
    }

    /// <summary>
    /// Room row: asks for the details of <paramref name="room"/> of <paramref name="tier"/>, the
    /// tier whose list the row came from, so the entry goes to the room the player saw.
    /// </summary>
    public void get_roomxq(int tier, int room)
    {
        int_room_jie = tier;
        int_room_sz = room;
        d.SendMessage("get_roomxq|" + Num(tier) + "|" + Num(room) + "|" + globe.sjs + "|" + globe.szzz);
    }

    /// <summary>Enter button: the chosen room with the code as typed (empty too).</summary>
    public void jinru_room()
    {
        var code = d.InputField[CodeInputSlot].Text;
        if (d.TextRefused(code)) return;
        d.SendMessage("jinru_room|" + Num(int_room_jie) + "|" + Num(int_room_sz) + "|" + code + "|" + globe.sjs + "|" + globe.szzz);
    }

    private void OnRooms(string[] f)
    {
        // The whole list is checked before the old rows go.
        var rooms = new (string Players, int Elites)[f.Length - 1];
        for (var j = 1; j < f.Length; j++)
        {
            var v = f[j].Split('[');
            if (v.Length < 2 || !RecordRow.TryInt(v[1], out var elites))
            {
                Drop("get_room", $"room {j} '{f[j]}' is not players[elites");
                return;
            }
            rooms[j - 1] = (v[0], elites);
        }
        list_image_room.Clear();
        d.ClearRows(RoomRowsContainer);
        var tier = int_room_jie;
        for (var j = 1; j <= rooms.Length; j++)
        {
            var row = d.MakeRow(d.arry_image[RoomRowTemplateSlot], RoomRowsContainer, list_image_room, room => get_roomxq(tier, room), j - 1);
            denglu.SetRowText(row, 0, Num(tier + 1) + "阶魔洞 " + Num(j) + "房 人数:" + rooms[j - 1].Players + ",精英怪:" + Num(rooms[j - 1].Elites));
            d.arry_text[CaveTitleSlot].Text = Num(tier + 1) + "阶魔洞";
        }
    }

    private void OnRoomDetails(string[] f)
    {
        if (f.Length < 3)
        {
            Drop("get_roomxq", "needs the room text and the code");
            return;
        }
        // A random colour and size for the code, so it reads to a person and less to a script.
        var random = d.Player.Random;
        int r = random.Next(0, 200), g = random.Next(0, 200), b = random.Next(0, 200);
        var code = d.arry_text[CodeLabelSlot];
        code.Colour = Colour.FromBytes(r + 6, g + 6, b + 6);
        code.FontSize = 55 + random.Next(0, 10);
        d.arry_text[RoomTextSlot].Text = f[1];
        code.Text = f[2];
        d.Pane_dis(d.arry_button[DialogSlot], 1);
    }

    private void OnEntered(string[] f)
    {
        var occupants = new (string Name, float Bar)[f.Length - 1];
        for (var k = 1; k < f.Length; k++)
        {
            var v = f[k].Split('[');
            if (v.Length < 2 || !RecordRow.TryFloat(v[1], out var bar))
            {
                Drop("jinru_room", $"occupant {k} '{f[k]}' is not name[bar");
                return;
            }
            occupants[k - 1] = (v[0], bar);
        }
        d.Pane_dis(d.arry_button[DialogSlot], 0);
        d.Pane_image_dis(d.arry_image[RoomListViewSlot], 0);
        for (var slot = FirstSeatSlot + 1; slot < FirstSeatSlot + Seats; slot++) Seat(slot, 1f, WaitingText);
        // Six seats: occupants beyond them are not shown (seat k + 3 would be another widget).
        for (var k = 1; k <= Math.Min(occupants.Length, Seats); k++)
            Seat(k + 3, occupants[k - 1].Bar, Markup.Escape(occupants[k - 1].Name));
        log.ClearLog();
        d.Pane_image_dis(d.arry_image[RoomViewSlot], 1);
        // The leave button hides itself when tapped; each entry brings it back.
        d.Pane_dis(d.arry_button[LeaveSlot], 1);
    }

    // Seat bar: the seat's third image; name: its first label.
    private void Seat(int slot, float bar, string name)
    {
        var seat = d.arry_button[slot].Node;
        var images = seat.GetComponentsInHierarchy<Image>();
        if (images.Count < 3) throw new InvalidOperationException($"room seat '{seat.Path}' needs three images, the third its bar");
        images[2].FillAmount = bar;
        denglu.SetRowText(d.arry_button[slot], 0, name);
    }

    private void Drop(string kind, string why) => Inbound.Drop(d, kind, why);
}
