using static Game.denglu;

namespace Game;

/// <summary>
/// The mine panel: 20 spirit fields, the mines of the field shown (or of the view tied to no
/// field, −1), a mine's details, and search, harvest and occupy. The actions name the mine whose
/// details are open, by id, and the replies act on that id, so a list that changed in between
/// cannot make them hit another mine. Main thread only.
/// </summary>
internal sealed class MinesPart : IPart
{
    internal const string NotFoundText = "此矿还没被发现呢!";
    internal const string SearchedText = "搜索成功";
    internal const string HarvestedText = "收货成功";
    internal const string RipeningAfterSearch = "28800";

    internal const int OpenerSlot = 46;     // first bank, like the buttons below
    internal const int PanelSlot = 47;
    internal const int DetailPanelSlot = 49;
    internal const int WildSlot = 77;
    internal const int SearchSlot = 50;
    internal const int OccupySlot = 51;
    internal const int HarvestSlot = 52;
    internal const int BossPanelSlot = 7;
    internal const int GradeText = 46;
    internal const int FinderText = 47;
    internal const int OwnerText = 48;
    internal const int RipeText = 49;
    internal const int CooldownText = 50;

    /// <summary>The view tied to no field.</summary>
    internal const int NoField = -1;

    private const int NoMine = int.MinValue;

    private readonly denglu d;

    // The mine whose details are open (NoMine for an empty row), and the field the row was in.
    private int xq_id = NoMine;
    private int xq_tian;

    // What the replies without an id of their own act on: the mine searched, the field a new
    // mine was opened in, the mine harvested.
    private int ss_id = NoMine;
    private int cj_tian = NoField;
    private int sh_id = NoMine;

    public MinesPart(denglu d)
    {
        this.d = d;
        d.On("get_tian", OnMines);
        d.On("get_kuang_xq", OnDetails);
        d.On("kuang_ss", OnSearched);
        d.On("kuang_cj", OnOpened);
        d.On("kuang_sh", _ => OnHarvested());
        d.On("kuang_bat", _ =>
        {
            d.Pane_dis(d.arry_button2[DetailPanelSlot], 0);
            d.Pane_dis(d.arry_button2[PanelSlot], 0);
            d.Pane_dis(d.arry_button2[BossPanelSlot], 0);
        });
    }

    /// <summary>The mines of the current view, in message order.</summary>
    public List<tian> list_tian = [];

    /// <summary>The current view: a field 0..19, or −1 for the view tied to no field.</summary>
    public int int_tian;

    /// <summary>The mine row last tapped.</summary>
    public int int_kuang;

    public void Bind()
    {
        d.arry_button2[OpenerSlot].AddListener(() => get_tian(0));
        d.arry_button2[WildSlot].AddListener(() => get_tian(NoField));
        // Finder and occupier are players' names: typed text, shown as typed.
        d.arry_text[FinderText].Plain = true;
        d.arry_text[OwnerText].Plain = true;
        d.arry_button2[SearchSlot].AddListener(kuang_ss);
        d.arry_button2[HarvestSlot].AddListener(kuang_sh);
        d.arry_button2[OccupySlot].AddListener(zhanling);
    }

    public void BindRows()
    {
        denglu.BindRowTaps(d.list_button_tian, k =>
        {
            d.heibai_sz(d.list_button_tian, k);
            get_tian(k);
        });
        denglu.BindRowTaps(d.list_button_kuang, get_kuang_xq);
    }

    /// <summary>Asks for the mines of field <paramref name="sz"/>, or of the view tied to no field (−1).</summary>
    public void get_tian(int sz)
    {
        int_tian = sz;
        d.SendRequest("get_tian", Num(sz));
    }

    /// <summary>Opens the details of mine row <paramref name="sz"/>; an empty row shows its own texts.</summary>
    public void get_kuang_xq(int sz)
    {
        int_kuang = sz;
        xq_tian = int_tian;
        if ((uint)sz < (uint)list_tian.Count)
        {
            xq_id = list_tian[sz].id;
            d.SendRequest("get_kuang_xq", Num(xq_id));
            d.Pane_dis(d.arry_button2[DetailPanelSlot], 1);
            return;
        }
        xq_id = NoMine;
        d.arry_text[GradeText].Text = "矿详情:空";
        d.arry_text[FinderText].Text = "发现者:未发现";
        d.arry_text[OwnerText].Text = "占领者:未占领";
        d.arry_text[RipeText].Text = "";
        // Outside a field there is nothing to search for on an empty row.
        if (int_tian != NoField) d.Pane_dis(d.arry_button2[DetailPanelSlot], 1);
    }

    /// <summary>Searches the mine whose details are open, or opens a new mine in the field of the empty row.</summary>
    public void kuang_ss()
    {
        if (xq_id != NoMine)
        {
            if (!Listed(xq_id)) return;
            ss_id = xq_id;
            d.SendRequest("kuang_ss", Num(xq_id));
        }
        else if (xq_tian != NoField)
        {
            cj_tian = xq_tian;
            d.SendRequest("kuang_cj", Num(xq_tian));
        }
    }

    /// <summary>Harvests the mine whose details are open.</summary>
    public void kuang_sh()
    {
        if (ShownMine() is not { } id) return;
        sh_id = id;
        d.SendRequest("kuang_sh", Num(id));
    }

    /// <summary>Tries to occupy the mine whose details are open; the server answers with a fight.</summary>
    public void zhanling()
    {
        if (ShownMine() is { } id) d.SendRequest("zhanling", Num(id));
    }

    /// <summary>Rewrites the 20 mine rows from the list; mines beyond them are not shown.</summary>
    public void kuang_dis()
    {
        for (var r = 0; r < d.list_button_kuang.Count; r++)
        {
            var row = d.list_button_kuang[r];
            var mine = r < list_tian.Count ? list_tian[r] : null;
            denglu.SetRowText(row, 0, mine is null ? "" : d.kuang_str[mine.pz]);
            denglu.SetRowText(row, 1, mine?.name ?? "");
        }
    }

    // The whole list is read first: a bad row keeps the old list and its rows.
    private void OnMines(string[] f)
    {
        var mines = new List<tian>(f.Length - 1);
        RecordRow.AddRows(mines, f, 1, ParseMine);
        list_tian = mines;
        // The details open belong to the old list.
        d.Pane_dis(d.arry_button2[DetailPanelSlot], 0);
        xq_id = NoMine;
        kuang_dis();
    }

    private void OnDetails(string[] f)
    {
        RecordRow.Need(f, 5, "get_kuang_xq");
        var grade = Grade(f[1]);
        d.arry_text[GradeText].Text = "矿详情:" + d.kuang_str[grade];
        d.arry_text[FinderText].Text = "发现者:" + f[2];
        d.arry_text[OwnerText].Text = "占领者:" + f[3];
        // Only the exact text "0" is finished; "00" is shown as it came.
        d.arry_text[RipeText].Text = "成熟剩余时间:" + (f[4] == "0" ? "已成熟" : f[4]);
        d.arry_text[CooldownText].Text = "发起占领冷却:" + (f[5] == "0" ? "已经完成" : f[5]);
    }

    private void OnSearched(string[] f)
    {
        RecordRow.Need(f, 1, "kuang_ss");
        var grade = Grade(f[1]);
        foreach (var mine in list_tian)
        {
            if (mine.id == ss_id) mine.pz = grade;
        }
        // The labels belong to the details open, which may be another mine's by now.
        if (xq_id == ss_id)
        {
            d.arry_text[GradeText].Text = "矿详情:" + d.kuang_str[grade];
            d.arry_text[RipeText].Text = "成熟剩余时间:" + RipeningAfterSearch;
        }
        kuang_dis();
        d.text_dis_f(SearchedText);
    }

    private void OnOpened(string[] f)
    {
        RecordRow.Need(f, 3, "kuang_cj");
        var mine = new tian { id = RecordRow.Int(f[1]), name = f[2], pz = Grade(f[3]) };
        // A field left in the meantime gets its own list, new mine included.
        if (int_tian == cj_tian) list_tian.Add(mine);
        kuang_dis();
        d.Pane_dis(d.arry_button2[DetailPanelSlot], 0);
    }

    private void OnHarvested()
    {
        list_tian.RemoveAll(m => m.id == sh_id);
        if (xq_id == sh_id) xq_id = NoMine;
        kuang_dis();
        d.Pane_dis(d.arry_button2[DetailPanelSlot], 0);
        d.text_dis_f(HarvestedText);
    }

    // The mine whose details are open while the list still holds it; otherwise the toast.
    private int? ShownMine()
    {
        if (xq_id != NoMine && Listed(xq_id)) return xq_id;
        d.text_dis_f(NotFoundText);
        return null;
    }

    private bool Listed(int id) => list_tian.Exists(m => m.id == id);

    private tian ParseMine(string row)
    {
        var mine = tian.Parse(row);
        Grade(mine.pz);
        return mine;
    }

    private int Grade(string text) => Grade(RecordRow.Int(text));

    // A grade names a line of kuang_str; any other number is a malformed message.
    private int Grade(int grade) =>
        (uint)grade < (uint)d.kuang_str.Length
            ? grade
            : throw new FormatException($"mine grade {grade} is not 0 to {d.kuang_str.Length - 1}");
}
