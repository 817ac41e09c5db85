using Engine.Widgets;
using static Game.denglu;

namespace Game;

/// <summary>
/// The equipment panel for one wearer at a time (character or pet): worn slots, the rows of the
/// pieces nobody wears, the element buttons and the piece count; and a piece's details. The
/// operations on a piece act on the one whose details are shown (<see cref="Selected"/>), found by
/// its id, so a list that changed in between never makes them touch another piece. Main thread only.
/// </summary>
internal sealed class EquipmentPart : IPart
{
    internal const int PanelSlot = 12;
    internal const int OpenerSlot = 13;
    internal const int CharacterTab = 88;
    internal const int PetTab = 89;
    internal const int FirstWornSlot = 73;
    internal const int FirstElementSlot = 108;
    internal const int BonusText = 23;
    internal const int CountText = 19;
    internal const int RowContainer = 5;
    internal const int RowTemplate = 51;
    internal const int DetailsPanel = 54;
    internal const int DetailsTitle = 15;
    internal const int DetailsCard = 12;

    internal const string NotWornText = "未穿戴";

    /// <summary>No piece's details were shown yet.</summary>
    internal const int NoPiece = int.MinValue;

    private const int Kinds = 5;

    private static readonly string[] EmptySlotIcons = ["equipicon_07", "equipicon_05", "equipicon_06", "equipicon_02", "equipicon_03"];
    private static readonly Colour EmptyFrame = Colour.FromBytes(79, 79, 79, 255);
    private static readonly Colour EmptyGround = Colour.FromBytes(142, 142, 142, 255);

    private readonly denglu d;

    // Ids of the details asked for and not answered yet, oldest first: the server answers in order,
    // so each reply is titled from the piece it was asked for, whatever the list holds by then.
    private readonly Queue<int> asked = new();

    public EquipmentPart(denglu d)
    {
        this.d = d;
        tapRow = r => wuqiXq(rowPiece[r]);
        d.On("getwuqi", OnList);
        d.On("wuqi_add", f =>
        {
            d.list_wuqi.Add(wuqi.Parse(f[1]));
            wuqi_dis(wq_style);
        });
        d.On("wuxing", OnElements);
        d.On("wq_sl", f => d.arry_text[CountText].Text = "装备数量:" + f[1] + "件,40件背包满了哦.");
        d.On("wuqiXq", OnDetails);
    }

    /// <summary>Equipment view: 0 character, 1 pet.</summary>
    public int wq_style;

    /// <summary>Element values: 0..4 the character's, 5..9 the pet's.</summary>
    public int[] wuxing_sz = new int[2 * Kinds];

    /// <summary>The rows of the last redraw, one per piece nobody wears.</summary>
    public List<Button> list_button_wuqi = [];

    // Which piece of list_wuqi each row shows, and the tap every row shares.
    private readonly List<int> rowPiece = [];
    private readonly Action<int> tapRow;

    /// <summary>Id of the piece whose details were shown last.</summary>
    public int xq_id = NoPiece;

    /// <summary>The piece whose details were shown last, while it is still held.</summary>
    public wuqi? Selected => d.list_wuqi.Find(p => p.id == xq_id);

    /// <summary>Sign of the current wearer's wear state: +1 the character, −1 the pet.</summary>
    internal int WearerSign => wq_style == 1 ? -1 : 1;

    public void Bind()
    {
        var b = d.arry_button;
        b[OpenerSlot].AddListener(() => wuqi_dis(0));
        b[CharacterTab].AddListener(() => Tab(0));
        b[PetTab].AddListener(() => Tab(1));
        for (var w = 0; w < Kinds; w++)
        {
            var slot = w;
            b[FirstWornSlot + w].AddListener(() => wuqi_upXq(slot));
            b[FirstElementSlot + w].AddListener(() => ShowBonus(slot));
        }
    }

    /// <summary>Redraws the whole panel for view 0 (character) or 1 (pet).</summary>
    public void wuqi_dis(int view)
    {
        wq_style = view;
        RelabelElements();
        for (var w = 0; w < Kinds; w++) ResetSlot(w);

        var pet = view != 0;
        var template = d.arry_button[RowTemplate];
        var rows = 0;
        for (var i = 0; i < d.list_wuqi.Count; i++)
        {
            var p = d.list_wuqi[i];
            if (p.shiyong == 0)
            {
                // Rows are redrawn in place; a row's tap asks for the piece it shows now.
                if (rows == rowPiece.Count) rowPiece.Add(i);
                else rowPiece[rows] = i;
                var row = d.ReuseRow(template, RowContainer, list_button_wuqi, rows++, tapRow);
                var labels = row.Node.GetComponentsInHierarchy<Label>();
                labels[0].Text = globe.wuqi_mingcheng(p);
                labels[3].Text = WuqiLook.Level(p);
                labels[1].Text = WuqiLook.Lock(p);
                labels[2].Text = WuqiLook.Bound(p);
                WuqiLook.Paint(d, row, p);
            }
            else if (pet ? p.shiyong < 0 : p.shiyong > 0)
            {
                // A wear state beyond the five slots names no slot: it is not drawn anywhere.
                var w = Math.Abs((long)p.shiyong) - 1;
                if (w < Kinds) PaintSlot((int)w, p);
            }
        }
        denglu.TrimRows(list_button_wuqi, rows);
    }

    /// <summary>Asks for the details of list_wuqi[index].</summary>
    public void wuqiXq(int index)
    {
        if ((uint)index >= (uint)d.list_wuqi.Count) return;
        d.int_wuqi = index;
        var id = d.list_wuqi[index].id;
        asked.Enqueue(id);
        d.SendRequest("wuqiXq", Num(id), Num(wq_style));
    }

    /// <summary>Asks for the details of every piece the current wearer has in worn slot <paramref name="slot"/> (0..4).</summary>
    public void wuqi_upXq(int slot)
    {
        var shiyong = WearerSign * (slot + 1);
        for (var i = 0; i < d.list_wuqi.Count; i++)
        {
            if (d.list_wuqi[i].shiyong == shiyong) wuqiXq(i);
        }
    }

    /// <summary>Hides the details panel (after an operation's reply, or when the list is replaced).</summary>
    internal void CloseDetails() => d.Pane_dis(d.arry_button[DetailsPanel], 0);

    /// <summary>Card label j of the details panel.</summary>
    internal Label CardLabel(int j) => d.arry_image[DetailsCard].Node.GetComponentsInHierarchy<Label>()[j];

    private void Tab(int view)
    {
        d.heibai(d.arry_button[CharacterTab], view == 0 ? 0 : 1);
        d.heibai(d.arry_button[PetTab], view == 0 ? 1 : 0);
        wuqi_dis(view);
    }

    private void ShowBonus(int e) =>
        d.arry_text[BonusText].Text = d.wuxing_line(e, wuxing_sz[e + (wq_style != 0 ? Kinds : 0)]);

    private void RelabelElements()
    {
        var offset = wq_style != 0 ? Kinds : 0;
        for (var e = 0; e < Kinds; e++)
        {
            var label = d.arry_button[FirstElementSlot + e].Node.FindInHierarchy<Label>()!;
            label.Text = d.wx_str[e] + "(" + Num(wuxing_sz[e + offset]) + ")";
        }
        d.arry_text[BonusText].Text = "";
    }

    private void ResetSlot(int w)
    {
        var slot = d.arry_button[FirstWornSlot + w];
        var labels = slot.Node.GetComponentsInHierarchy<Label>();
        for (var j = 0; j < 3; j++) labels[j].Text = "";
        var images = slot.Node.GetComponentsInHierarchy<Image>();
        images[1].Colour = EmptyFrame;
        images[0].Colour = EmptyGround;
        images[2].Sprite = d.Player.Sprites.Load(EmptySlotIcons[w]);
    }

    private void PaintSlot(int w, wuqi p)
    {
        var slot = d.arry_button[FirstWornSlot + w];
        var labels = slot.Node.GetComponentsInHierarchy<Label>();
        labels[2].Text = WuqiLook.Level(p);
        labels[0].Text = globe.wuqi_mingcheng(p);
        labels[1].Text = WuqiLook.Lock(p);
        WuqiLook.Paint(d, slot, p);
    }

    // The whole list is read before it replaces the old one: a bad row keeps the old list, whose
    // rows are still the ones on screen.
    private void OnList(string[] f)
    {
        var list = new List<wuqi>(Math.Max(0, f.Length - 2));
        RecordRow.AddRows(list, f, 1, wuqi.Parse, Math.Max(1, f.Length - 1));
        d.list_wuqi = list;
        // The details on screen belong to the old list.
        CloseDetails();
        wuqi_dis(0);
    }

    private void OnElements(string[] f)
    {
        var character = Five(f[1]);
        var pet = Five(f[2]);
        character.CopyTo(wuxing_sz, 0);
        pet.CopyTo(wuxing_sz, Kinds);
        RelabelElements();
    }

    private static int[] Five(string field)
    {
        var v = RecordRow.Ints(field);
        if (v.Length < Kinds) throw new FormatException($"element values '{field}' have fewer than {Kinds} entries");
        return v[..Kinds];
    }

    private void OnDetails(string[] f)
    {
        int? id = asked.Count > 0 ? asked.Dequeue() : null;
        if (f.Length < 8 || f.Length is > 8 and < 14)
            throw new FormatException($"equipment details have {f.Length} fields");
        var mine = Lines(f, 1);
        var tags = WuqiLook.ElementTags(d, f[7]);
        var worn = f.Length >= 14 ? Lines(f, 8) : null;

        // A reply nobody asked for, or for a piece no longer held, has nothing to show.
        var piece = id is { } asked1 ? d.list_wuqi.Find(p => p.id == asked1) : null;
        if (piece is null) return;

        xq_id = piece.id;
        d.arry_text[DetailsTitle].Text = globe.wuqi_mingcheng(piece) + " ID:" + Num(piece.id) + tags;
        var card = d.arry_image[DetailsCard].Node.GetComponentsInHierarchy<Label>();
        for (var j = 3; j <= 13; j++) card[j].Text = "";
        for (var k = 0; k < 6; k++)
        {
            card[4 + 2 * k].Text = mine[k];
            if (worn is not null) card[3 + 2 * k].Text = worn[k];
            else if (k < 5) card[3 + 2 * k].Text = NotWornText;
        }
        d.Pane_dis(d.arry_button[DetailsPanel], 1);
    }

    private static string[] Lines(string[] f, int from)
    {
        var lines = new string[6];
        for (var k = 0; k < 6; k++) lines[k] = WuqiLook.StatLine(k, f[from + k]);
        return lines;
    }
}
