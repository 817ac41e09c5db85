using Engine.Widgets;
using static Game.denglu;

namespace Game;

/// <summary>
/// The market's pages: fruit listings, equipment listings with their tier and kind filters, item
/// listings, the two searches, and the details of a listing (from the market or from a chat line).
/// A listing's details remember its id, so buying or withdrawing names the listing the player saw,
/// whatever page arrived in between. Main thread only.
/// </summary>
internal sealed class MarketPart : IPart
{
    internal const int OpenerSlot = 23;
    internal const int FruitTabSlot = 60;
    internal const int EquipTabSlot = 61;
    internal const int FirstFruitKindSlot = 20;
    internal const int EquipSearchSlot = 64;
    internal const int DetailsPanel = 62;
    internal const int ActionSlot = 63;
    internal const int FruitPage = 14;      // arry_image
    internal const int EquipPage = 15;
    internal const int KindGroup = 13;
    internal const int DetailLines = 17;
    internal const int DetailsTitle = 16;   // arry_text
    internal const int FruitRows = 2;       // fuqinC_sz
    internal const int EquipRows = 6;
    internal const int FruitRowTemplate = 19;
    internal const int EquipRowTemplate = 51;
    internal const int ItemListPanel = 22;  // arry_button2
    internal const int ItemDetailPanel = 23;
    internal const int ItemSearchSlot = 74;
    internal const int EquipSearchInput = 7;
    internal const int ItemSearchInput = 21;
    internal const int ItemNameText = 41;
    internal const int ItemAboutText = 40;
    internal const int ItemCountText = 38;
    internal const int ItemPriceText = 39;

    internal const string BuyText = "购买";
    internal const string WithdrawText = "下架";
    internal const string EmptyIdText = "设置的ID不为空";
    internal const string EmptyNameText = "名字不能为空啊";

    /// <summary>No listing's details are shown.</summary>
    internal const int NoListing = int.MinValue;

    private const int Tiers = 13;
    private const int Kinds = 5;

    private readonly denglu d;
    private List<Button> kindButtons = [];

    // The listing whose details were last asked for from the market page.
    private int askedId = NoListing;

    public MarketPart(denglu d)
    {
        this.d = d;
        tapListing = wuqiXq_jiaoyi;
        d.On("get_jiaoyi", OnFruitPage);
        d.On("get_jiaoyi2", f => OnEquipPage(f, 2));
        d.On("get_jiaoyi3", f => OnEquipPage(f, 3));
        d.On("get_jy_wp", OnItemPage);
        d.On("wuqiXq_jiaoyi", OnDetails);
    }

    // The tap every equipment row shares: row k asks for listing k.
    private readonly Action<int> tapListing;

    /// <summary>Equipment listings of the current page, in message order.</summary>
    public List<wuqi> list_jiaoyi_wuqi = [];

    public List<Button> list_button_jiaoyi_wuqi = [];

    /// <summary>Row of the listing whose details were last asked for.</summary>
    public int int_jiaoyi_wuqi;

    /// <summary>2 the market page (the action buys), 3 the player's own listings (it withdraws).</summary>
    public int get_jiaoyi_int = 2;

    /// <summary>Tier filter 0..12 and kind filter 0..4 of the equipment page.</summary>
    public int int_jiaoyi2;
    public int int_jiaoyi_lx;

    /// <summary>0: the next details come from the market page; 1: from a chat line.</summary>
    public int int_chakan;

    public List<wupin_jy> list_wupin_jy = [];

    /// <summary>Row of the item listing whose details are shown.</summary>
    public int int_jy_wupin;

    /// <summary>Fruit kind of the fruit page.</summary>
    public int int_jiaoyi;

    public List<Button> list_button_jiaoyi = [];

    /// <summary>Listing id of each fruit row; nothing buys fruit, they are kept for the rows' sake.</summary>
    public List<int> list_jiaoyi_id = [];

    /// <summary>Item listing last asked for from a chat line.</summary>
    public int wqidsz_wp;

    /// <summary>Id of the equipment listing whose details (with the action) are shown.</summary>
    public int xq_id = NoListing;

    /// <summary>Id of the item listing whose details are shown.</summary>
    public int jy_xq_id = NoListing;

    /// <summary>The equipment listing whose details are shown, while the page still holds it.</summary>
    public wuqi? Shown => list_jiaoyi_wuqi.Find(w => w.id == xq_id);

    /// <summary>The item listing whose details are shown, while the page still holds it.</summary>
    public wupin_jy? ShownItem => list_wupin_jy.Find(w => w.id == jy_xq_id);

    public void Bind()
    {
        var b = d.arry_button;
        // The navigation shows the panel; the opener also picks the equipment tab and its first page.
        b[OpenerSlot].AddListener(() =>
        {
            jiaoyiXz(1);
            get_jiaoyi2(0, 0);
        });
        b[FruitTabSlot].AddListener(() =>
        {
            jiaoyiXz(0);
            get_jiaoyi(0);
        });
        b[EquipTabSlot].AddListener(() =>
        {
            jiaoyiXz(1);
            get_jiaoyi2(0, 0);
        });
        for (var k = 0; k < 3; k++)
        {
            var kind = k;
            b[FirstFruitKindSlot + k].AddListener(() => get_jiaoyi(kind));
        }
        kindButtons = d.arry_image[KindGroup].Node.GetComponentsInHierarchy<Button>();
        if (kindButtons.Count != Kinds)
            throw new InvalidOperationException($"the market kind group holds {kindButtons.Count} buttons, not {Kinds}");
        for (var k = 0; k < Kinds; k++)
        {
            var kind = k;
            kindButtons[k].AddListener(() => get_jiaoyi2(int_jiaoyi2, kind));
        }
        b[EquipSearchSlot].AddListener(ss_wuqi);
        d.arry_button2[ItemSearchSlot].AddListener(wupin_ss);
    }

    public void BindRows()
    {
        denglu.BindRowTaps(d.list_button_wqxz, tier => get_jiaoyi2(tier, int_jiaoyi_lx));
        denglu.BindRowTaps(d.list_button_jy_wupin, getwp_jy_xq);
        denglu.BindRowTaps(globe.list_button_rizhi, chakan);
    }

    public void get_jiaoyi(int sz)
    {
        int_jiaoyi = sz;
        d.SendRequest("get_jiaoyi", Num(sz));
    }

    public void get_jiaoyi2(int sz, int lx)
    {
        int_jiaoyi2 = sz;
        int_jiaoyi_lx = lx;
        d.heibai_sz(d.list_button_wqxz, sz);
        d.heibai_sz(kindButtons, lx);
        d.SendRequest("get_jiaoyi2", Num(sz), Num(lx));
    }

    /// <summary>0 the fruit tab, anything else the equipment tab.</summary>
    public void jiaoyiXz(int sz)
    {
        var fruit = sz == 0;
        d.Pane_image_dis(d.arry_image[FruitPage], fruit ? 1 : 0);
        d.Pane_image_dis(d.arry_image[EquipPage], fruit ? 0 : 1);
        d.heibai(d.arry_button[FruitTabSlot], fruit ? 0 : 1);
        d.heibai(d.arry_button[EquipTabSlot], fruit ? 1 : 0);
    }

    /// <summary>Asks for the details of the listing on row <paramref name="sz"/>.</summary>
    public void wuqiXq_jiaoyi(int sz)
    {
        if ((uint)sz >= (uint)list_jiaoyi_wuqi.Count) return;
        int_chakan = 0;
        int_jiaoyi_wuqi = sz;
        askedId = list_jiaoyi_wuqi[sz].id;
        d.SendRequest("wuqiXq_jiaoyi", Num(askedId));
    }

    /// <summary>Shows item listing <paramref name="sz"/>; a row past the listings does nothing.</summary>
    public void getwp_jy_xq(int sz)
    {
        if ((uint)sz >= (uint)list_wupin_jy.Count) return;
        int_jy_wupin = sz;
        var w = list_wupin_jy[sz];
        jy_xq_id = w.id;
        d.arry_text[ItemNameText].Text = globe.cha_biao(globe.wupin_name_sz, w.wid);
        d.arry_text[ItemAboutText].Text = (uint)w.wid < (uint)globe.wupin_shuoming_sz.Length ? globe.wupin_shuoming_sz[w.wid] : "";
        d.arry_text[ItemCountText].Text = Num(w.jcount);
        d.arry_text[ItemPriceText].Text = Num(w.jiage);
        d.Pane_dis(d.arry_button2[ItemDetailPanel], 1);
    }

    /// <summary>
    /// Opens what the chat line on log row <paramref name="sz"/> refers to (row 1 is the newest
    /// line): a shared piece's details, an item listing, or nothing. Only in the chat view.
    /// </summary>
    public void chakan(int sz)
    {
        if (sz < 1 || globe.int_rizhi != 1) return;
        var lt = globe.lt_id;
        if (lt.Count >= sz && lt[lt.Count - sz] is var e and >= 0)
        {
            int_chakan = 1;
            d.SendRequest("wuqiXq_jiaoyi_fx", Num(e));
        }
        var jy = globe.jy_id;
        if (jy.Count >= sz && jy[jy.Count - sz] is var j and >= 0)
        {
            wqidsz_wp = j;
            d.SendRequest("get_jy_wp", Num(j));
        }
    }

    public void ss_wuqi() => d.SendTyped("ss_wuqi", EquipSearchInput, EmptyIdText);

    public void wupin_ss() => d.SendTyped("wupin_ss", ItemSearchInput, EmptyNameText);

    /// <summary>Redraws the equipment rows from the page, in place; row k's tap asks for listing k.</summary>
    public void wuqi_jiaoyi_dis()
    {
        var template = d.arry_button[EquipRowTemplate];
        for (var k = 0; k < list_jiaoyi_wuqi.Count; k++)
        {
            var w = list_jiaoyi_wuqi[k];
            var row = d.ReuseRow(template, EquipRows, list_button_jiaoyi_wuqi, k, tapListing);
            var labels = row.Node.GetComponentsInHierarchy<Label>();
            labels[0].Text = globe.wuqi_mingcheng(w);
            labels[1].Text = "";
            labels[3].Text = WuqiLook.Level(w);
            WuqiLook.Paint(d, row, w);
        }
        denglu.TrimRows(list_button_jiaoyi_wuqi, list_jiaoyi_wuqi.Count);
    }

    /// <summary>Rewrites the 32 item rows; listings beyond them are not shown.</summary>
    public void wupin_dis_jy()
    {
        var rows = d.list_button_jy_wupin;
        for (var a = 0; a < rows.Count; a++)
        {
            var labels = rows[a].Node.GetComponentsInHierarchy<Label>();
            labels[0].Text = a < list_wupin_jy.Count ? globe.cha_biao(globe.wupin_name_sz, list_wupin_jy[a].wid) : "";
            labels[1].Text = "";
            labels[2].Text = "";
        }
    }

    /// <summary>Hides the equipment details (after a purchase, or when the page is replaced).</summary>
    internal void CloseDetails()
    {
        d.Pane_dis(d.arry_button[DetailsPanel], 0);
        xq_id = NoListing;
    }

    /// <summary>Hides both item panels (after a purchase).</summary>
    internal void CloseItemPanels()
    {
        d.Pane_dis(d.arry_button2[ItemDetailPanel], 0);
        d.Pane_dis(d.arry_button2[ItemListPanel], 0);
    }

    /// <summary>Takes every listing with this id off the page and redraws it.</summary>
    internal void RemoveListing(int id)
    {
        list_jiaoyi_wuqi.RemoveAll(w => w.id == id);
        wuqi_jiaoyi_dis();
    }

    // Every row is read before anything changes: a bad row keeps the old page and its rows.
    private void OnFruitPage(string[] f)
    {
        var rows = new List<(string Count, string Price, int Id)>(f.Length - 1);
        for (var i = 1; i < f.Length; i++)
        {
            var v = RecordRow.Split(f[i], 3, "fruit listing");
            rows.Add((v[0], v[1], RecordRow.Int(v[2])));
        }
        list_jiaoyi_id.Clear();
        var n = globe.cha_biao(BagPart.FruitKinds, int_jiaoyi);
        for (var r = 0; r < rows.Count; r++)
        {
            var (count, price, id) = rows[r];
            var row = d.ReuseRow(d.arry_button[FruitRowTemplate], FruitRows, list_button_jiaoyi, r, null);
            denglu.SetRowText(row, 0, n);
            denglu.SetRowText(row, 1, n + "果实 数量:" + count);
            denglu.SetRowText(row, 2, n + "单价:" + price);
            list_jiaoyi_id.Add(id);
        }
        denglu.TrimRows(list_button_jiaoyi, rows.Count);
    }

    private void OnEquipPage(string[] f, int mode)
    {
        var page = new List<wuqi>(f.Length - 1);
        RecordRow.AddRows(page, f, 1, wuqi.Parse);
        get_jiaoyi_int = mode;
        list_jiaoyi_wuqi = page;
        // Details on screen belong to the old page.
        CloseDetails();
        wuqi_jiaoyi_dis();
        denglu.SetRowText(d.arry_button[ActionSlot], 0, mode == 3 ? WithdrawText : BuyText);
    }

    private void OnItemPage(string[] f)
    {
        var page = new List<wupin_jy>(f.Length - 1);
        RecordRow.AddRows(page, f, 1, wupin_jy.Parse);
        list_wupin_jy = page;
        d.Pane_dis(d.arry_button2[ItemDetailPanel], 0);
        jy_xq_id = NoListing;
        wupin_dis_jy();
        d.Pane_dis(d.arry_button2[ItemListPanel], 1);
    }

    private void OnDetails(string[] f)
    {
        if (f.Length < 9) throw new FormatException($"market details have {f.Length} fields, need 9");
        var lines = new string[6];
        for (var k = 0; k < 6; k++) lines[k] = WuqiLook.StatLine(k, f[k + 1]);
        var tags = WuqiLook.ElementTags(d, f[8]);

        var fromChat = int_chakan == 1;
        var listing = fromChat ? null : list_jiaoyi_wuqi.Find(w => w.id == askedId);
        // Asked from a page that has been replaced since: the listing is gone, nothing to act on.
        if (!fromChat && listing is null) return;

        var labels = d.arry_image[DetailLines].Node.GetComponentsInHierarchy<Label>();
        for (var k = 0; k < 6; k++) labels[k + 1].Text = lines[k];
        var action = d.arry_button[ActionSlot];
        if (listing is null)
        {
            xq_id = NoListing;
            d.arry_text[DetailsTitle].Text = "";
            labels[7].Text = "";
            d.Pane_dis(action, 0);
        }
        else
        {
            xq_id = listing.id;
            d.arry_text[DetailsTitle].Text = globe.wuqi_mingcheng(listing) + " ID:" + Num(listing.id);
            labels[7].Text = "价格:" + f[7];
            d.Pane_dis(action, 1);
        }
        d.Pane_dis(d.arry_button[DetailsPanel], 1);
        d.arry_text[DetailsTitle].Text += tags;
    }
}
