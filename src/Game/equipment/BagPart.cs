using static Game.denglu;

namespace Game;

/// <summary>
/// The item bag: 32 fixed rows over <c>list_wupin</c>, a stack's details, and the fruit section
/// with its use button. Loading the bag also loads the equipment list. Main thread only.
/// </summary>
internal sealed class BagPart : IPart
{
    internal const int DetailsPanel = 3;  // first bank
    internal const int NameText = 27;
    internal const int AboutText = 24;
    internal const int CountText = 25;
    internal const int ListedText = 26;
    internal const int PriceText = 28;
    internal const int FruitCountText = 6;
    internal const int FruitCostText = 7;
    internal const int FruitPriceInput = 4;
    internal const int UseFruitSlot = 17;

    /// <summary>No stack's details were shown yet.</summary>
    internal const int NoStack = int.MinValue;

    /// <summary>Fruit kind names by <c>int_beibao</c>.</summary>
    internal static readonly string[] FruitKinds = ["力量", "身法", "智慧"];

    private readonly denglu d;

    public BagPart(denglu d)
    {
        this.d = d;
        d.On("get_wupin", OnBag);
        d.On("wupin_add", f =>
        {
            d.list_wupin.Add(wupin.Parse(f[1]));
            wupin_dis();
        });
        d.On("wupin_add2", f => SetCounts(f, listed: false));
        d.On("wupin_jian", f => SetCounts(f, listed: false));
        d.On("wupin_jian2", f => SetCounts(f, listed: true));
        d.On("get_beibao", OnFruit);
    }

    /// <summary>Id of the stack whose details were shown last.</summary>
    public int xq_id = NoStack;

    /// <summary>The stack whose details were shown last, while the bag still holds it.</summary>
    public wupin? Selected => d.list_wupin.Find(s => s.id == xq_id);

    public void Bind() => d.arry_button[UseFruitSlot].AddListener(shiyong_guoshi);

    public void BindRows() => denglu.BindRowTaps(d.list_button_wupin, getwp_xq);

    /// <summary>Rewrites the 32 rows; stacks beyond them are not shown.</summary>
    public void wupin_dis()
    {
        for (var k = 0; k < d.list_button_wupin.Count; k++)
        {
            var labels = d.list_button_wupin[k].Node.GetComponentsInHierarchy<Engine.Widgets.Label>();
            if (k < d.list_wupin.Count)
            {
                var s = d.list_wupin[k];
                labels[0].Text = globe.cha_biao(globe.wupin_name_sz, s.wid);
                labels[1].Text = "X" + Num(s.count);
                labels[2].Text = s.bangding != 0 ? WuqiLook.BoundMark : "";
            }
            else
            {
                for (var j = 0; j < 3; j++) labels[j].Text = "";
            }
        }
    }

    /// <summary>Opens the details of the stack on bag row <paramref name="row"/>; an empty row does nothing.</summary>
    public void getwp_xq(int row)
    {
        if ((uint)row >= (uint)d.list_wupin.Count) return;
        d.int_wupin = row;
        ShowDetails(d.list_wupin[row]);
    }

    /// <summary>Fills and opens the item details for one stack; the market's listing reply refreshes it through here.</summary>
    internal void ShowDetails(wupin s)
    {
        xq_id = s.id;
        d.arry_text[NameText].Text = globe.cha_biao(globe.wupin_name_sz, s.wid);
        d.arry_text[AboutText].Text = (uint)s.wid < (uint)globe.wupin_shuoming_sz.Length ? globe.wupin_shuoming_sz[s.wid] : "";
        d.arry_text[CountText].Text = Num(s.count);
        d.arry_text[ListedText].Text = Num(s.jcount);
        d.arry_text[PriceText].Text = Num(s.jiage);
        d.Pane_dis(d.arry_button2[DetailsPanel], 1);
    }

    /// <summary>Eats fruit of the panel's kind; the server answers with the new counts.</summary>
    public void shiyong_guoshi() => d.SendRequest("shiyong_guoshi", Num(d.int_beibao));

    // The whole bag is read before it replaces the old one; a bad row keeps the old bag and asks
    // for no equipment.
    private void OnBag(string[] f)
    {
        var bag = new List<wupin>(f.Length - 1);
        RecordRow.AddRows(bag, f, 1, wupin.Parse);
        d.list_wupin = bag;
        // Open details belong to the old bag.
        d.Pane_dis(d.arry_button2[DetailsPanel], 0);
        wupin_dis();
        d.SendRequest("get_wuqi");
    }

    // (wid, bangding) names a stack; the message carries the new count itself. A pair the bag does
    // not hold changes nothing.
    private void SetCounts(string[] f, bool listed)
    {
        var wid = RecordRow.Int(f[1]);
        var bangding = RecordRow.Int(f[2]);
        var count = RecordRow.Int(f[3]);
        var jcount = listed ? RecordRow.Int(f[4]) : 0;
        foreach (var s in d.list_wupin)
        {
            if (s.wid != wid || s.bangding != bangding) continue;
            s.count = count;
            if (listed) s.jcount = jcount;
        }
        wupin_dis();
    }

    private void OnFruit(string[] f)
    {
        var (held, listed, price, value) = (f[1], f[2], f[3], f[4]);
        var need = RecordRow.Int(f[5]);
        var k = globe.cha_biao(FruitKinds, d.int_beibao);
        d.arry_text[FruitCountText].Text = k + "果实 数量:" + held + " 上架数量:" + listed;
        d.arry_text[FruitCostText].Text = "当前" + k + ":" + value + ",提升" + k + "需要" + Num(need + 1L) + "颗" + k + "果实,点击使用即可.";
        d.InputField[FruitPriceInput].Text = price;
    }
}
