using Engine.Widgets;
using static Game.denglu;

namespace Game;

/// <summary>
/// The cities of the map panel: area tabs and sub-area buttons, the city rows of one sub-area,
/// founding, a city's details and the operations on it. The map choices of the same panel are
/// the map part's. The operations name the city whose details were asked for, by id, so a fresh
/// list cannot turn them onto another city. Main thread only.
/// </summary>
internal sealed class CitiesPart : IPart
{
    internal const string EmptyNameText = "内容不能为空啊!";
    internal const string EmptyTollText = "过路费不为空";

    internal const int MapPanelSlot = 86;   // second bank
    internal const int MapOpenerSlot = 87;  // second bank
    internal const int FoundPanelSlot = 12;
    internal const int FoundSlot = 13;
    internal const int RowTemplateSlot = 14;
    internal const int DetailPanelSlot = 15;
    internal const int SetTollSlot = 16;
    internal const int EnterSlot = 17;
    internal const int CollectSlot = 18;
    internal const int RerollSlot = 20;
    internal const int LevelUpSlot = 21;
    internal const int RowContainer = 12;
    internal const int NameInput = 15;
    internal const int TollInput = 16;
    internal const int FirstDetailText = 31;
    internal const int DetailTexts = 7;
    internal const int TollText = 36;
    internal const int WaitingText = 37;

    /// <summary>The area tabs, areas 0 to 3 (the start-up lists them as list_button_dituda).</summary>
    internal static readonly int[] AreaTabSlots = [9, 10, 31, 71];

    /// <summary>Bonus labels of the details, in the order the replies send them.</summary>
    internal static readonly int[] BonusTexts = [32, 33, 34];

    // Each area spans 30 levels, each sub-area 5.
    private const int AreaLevels = 30;
    private const int SubAreaLevels = 5;

    private const int NoCity = int.MinValue;

    private readonly denglu d;

    // The city whose details were asked for.
    private int xq_id = NoCity;

    public CitiesPart(denglu d)
    {
        this.d = d;
        d.On("get_cheng", OnCities);
        d.On("zhucheng_xq", OnDetails);
        d.On("chuangjian_zc", _ => d.Pane_dis(d.arry_button2[FoundPanelSlot], 0));
        d.On("shezhi_guolufei", f =>
        {
            RecordRow.Need(f, 1, "shezhi_guolufei");
            d.arry_text[TollText].Text = f[1];
            d.text_dis_f("设置成功!");
        });
        d.On("lingqu_guolufei", _ =>
        {
            d.arry_text[WaitingText].Text = "0";
            d.text_dis_f("领取成功!");
        });
        d.On("jiacheng_xilian", f =>
        {
            RecordRow.Need(f, BonusTexts.Length, "jiacheng_xilian");
            for (var i = 0; i < BonusTexts.Length; i++) d.arry_text[BonusTexts[i]].Text = f[i + 1] + "%";
            d.text_dis_f("洗练成功!");
        });
        d.On("cheng_shengji", _ =>
        {
            d.Pane_dis(d.arry_button2[DetailPanelSlot], 0);
            d.text_dis_f("升级成功!");
        });
        d.On("jinru_cheng", _ =>
        {
            d.Pane_dis(d.arry_button2[DetailPanelSlot], 0);
            d.Pane_dis(d.arry_button[MapPanelSlot], 0);
        });
    }

    /// <summary>The cities of the current sub-area, in message order.</summary>
    public List<chengc> list_chengc = [];

    /// <summary>The city rows, parallel to <see cref="list_chengc"/>.</summary>
    public List<Button> list_button_cheng = [];

    /// <summary>Index of the city whose details were last asked for.</summary>
    public int int_cheng;

    /// <summary>Current area, 0..3.</summary>
    public int ditu_int_da;

    /// <summary>Current sub-area, from 0.</summary>
    public int ditu_int_xiao;

    public void Bind()
    {
        // The opener shows the panel (navigation) and always starts on area 0.
        d.arry_button[MapOpenerSlot].AddListener(() => ShowArea(0));
        for (var area = 0; area < AreaTabSlots.Length; area++)
        {
            var a = area;
            d.arry_button2[AreaTabSlots[a]].AddListener(() => ditu_da(a));
        }
        // The first line of the details is the founder's name: typed text, shown as typed.
        d.arry_text[FirstDetailText].Plain = true;
        d.arry_button2[FoundSlot].AddListener(chuangjian_zc);
        d.arry_button2[SetTollSlot].AddListener(shezhi_guolufei);
        d.arry_button2[CollectSlot].AddListener(lingqu_guolufei);
        d.arry_button2[RerollSlot].AddListener(jiacheng_xilian);
        d.arry_button2[LevelUpSlot].AddListener(cheng_shengji);
        d.arry_button2[EnterSlot].AddListener(jinru_cheng);
    }

    public void BindRows() => denglu.BindRowTaps(d.list_button_dituxiao, ditu_xiao);

    /// <summary>Area tab <paramref name="area"/>: area 0 only shows its map; the others relabel the sub-areas and ask for the first.</summary>
    public void ditu_da(int area)
    {
        ShowArea(area);
        if (area == 0) return;
        for (var k = 0; k < d.list_button_dituxiao.Count; k++)
        {
            var top = SubAreaLevels * (k + 1) + AreaLevels * area;
            denglu.SetRowText(d.list_button_dituxiao[k], 0, Num(top - SubAreaLevels + 1) + "-" + Num(top));
        }
        ditu_xiao(0);
    }

    /// <summary>Sub-area button <paramref name="k"/>: select it and ask for its cities.</summary>
    public void ditu_xiao(int k)
    {
        d.heibai_sz(d.list_button_dituxiao, k);
        ditu_int_xiao = k;
        get_cheng();
    }

    /// <summary>Asks for the cities of the current sub-area; an empty field follows the two numbers.</summary>
    public void get_cheng() => d.SendRequest("get_cheng", Num(ditu_int_da), Num(ditu_int_xiao), "");

    /// <summary>Founds a city named as typed in the current sub-area.</summary>
    public void chuangjian_zc()
    {
        // The name comes back inside city rows, so their separators are refused too.
        if (d.Typed(NameInput, EmptyNameText, name: true) is not { } name) return;
        d.SendRequest("chuangjian_zc", Num(ditu_int_da), Num(ditu_int_xiao), name);
    }

    /// <summary>Asks for the details of city row <paramref name="sz"/>.</summary>
    public void zhucheng_xq(int sz)
    {
        if ((uint)sz >= (uint)list_chengc.Count) return;
        int_cheng = sz;
        xq_id = list_chengc[sz].id;
        d.SendRequest("zhucheng_xq", Num(xq_id));
    }

    public void shezhi_guolufei()
    {
        if (d.Typed(TollInput, EmptyTollText) is { } toll) SendForCity("shezhi_guolufei", toll);
    }

    public void lingqu_guolufei() => SendForCity("lingqu_guolufei");

    public void jiacheng_xilian() => SendForCity("jiacheng_xilian");

    public void cheng_shengji() => SendForCity("cheng_shengji");

    public void jinru_cheng() => SendForCity("jinru_cheng");

    // An operation on the city whose details were asked for; nothing when it left the list.
    private void SendForCity(string op, params string[] more)
    {
        if (xq_id == NoCity || !list_chengc.Exists(c => c.id == xq_id)) return;
        d.SendRequest(op, [Num(xq_id), .. more]);
    }

    private void ShowArea(int area)
    {
        ditu_int_da = area;
        d.heibai_sz(d.list_button_dituda, area);
        d.heibai_image_sz(d.list_image_dituda, area == 0 ? 0 : 1);
    }

    // The whole list is read before the rows are rebuilt: a bad row keeps the old list and rows.
    private void OnCities(string[] f)
    {
        var cities = new List<chengc>(f.Length - 1);
        RecordRow.AddRows(cities, f, 1, chengc.Parse);
        list_chengc = cities;
        // The details open belong to the old list.
        d.Pane_dis(d.arry_button2[DetailPanelSlot], 0);
        d.ClearRows(RowContainer);
        list_button_cheng.Clear();
        for (var j = 0; j < cities.Count; j++)
        {
            var row = d.MakeRow(d.arry_button2[RowTemplateSlot], RowContainer, list_button_cheng, zhucheng_xq);
            var name = denglu.RowLabel(row, 0);
            name.Plain = true;
            name.Text = cities[j].cname;
        }
    }

    private void OnDetails(string[] f)
    {
        RecordRow.Need(f, DetailTexts, "zhucheng_xq");
        for (var i = 0; i < DetailTexts; i++)
        {
            var slot = FirstDetailText + i;
            d.arry_text[slot].Text = Array.IndexOf(BonusTexts, slot) >= 0 ? f[i + 1] + "%" : f[i + 1];
        }
        d.Pane_dis(d.arry_button2[DetailPanelSlot], 1);
    }
}
