using static Game.denglu;

namespace Game;

/// <summary>
/// What the player does with a piece whose details are open: strengthen, reroll, wear or take off,
/// lock, sell; the one-key sale through the shared dialog; and the automatic recycling switches.
/// Each request names the piece shown in the details, and its reply changes every entry with that
/// id. Main thread only.
/// </summary>
internal sealed class EquipmentOpsPart : IPart
{
    internal const int StrengthenSlot = 70; // first bank
    internal const int RerollSlot = 56;
    internal const int WearSlot = 57;
    internal const int LockSlot = 58;
    internal const int SellSlot = 59;
    internal const int SellAllSlot = 69;
    internal const int RecycleOpenerSlot = 79;

    /// <summary>The dialog action of the one-key sale.</summary>
    internal const int SellAllMode = 4;

    internal const string StrengthenedText = "强化成功";
    internal const string RerolledText = "洗练成功";
    internal const string SoldText = "出售成功";
    internal const string SellAllTitle = "一键出售";
    internal const string SellAllBody = "出售除穿戴和锁定以外的所有装备,慎用";

    // Card label of this piece's mutation line.
    private const int MutationLine = 14;

    private readonly denglu d;
    private readonly EquipmentPart equipment;

    public EquipmentOpsPart(denglu d, EquipmentPart equipment, ConfirmDialogPart dialog)
    {
        this.d = d;
        this.equipment = equipment;
        dialog.AddMode(SellAllMode, new DialogMode(() => SellAllTitle, () => SellAllBody, yijian));
        d.On("qianghua", OnStrengthened);
        d.On("xilian", OnRerolled);
        d.On("chuanxie", OnWorn);
        d.On("suoding", OnLocked);
        d.On("chushou", OnSold);
        d.On("zidong_huishou", _ => { });
        d.On("get_huishou", OnRecycleSettings);
    }

    public void Bind()
    {
        var b = d.arry_button;
        d.arry_button2[StrengthenSlot].AddListener(qianghua);
        b[RerollSlot].AddListener(xilian);
        b[WearSlot].AddListener(chuanxie);
        b[LockSlot].AddListener(suoding);
        b[SellSlot].AddListener(chushou);
        b[SellAllSlot].AddListener(() => d.xinxi_peizhi(SellAllMode));
        b[RecycleOpenerSlot].AddListener(() => d.SendRequest("get_huishou"));
        for (var q = 0; q < d.arry_toggle.Length; q++)
        {
            var quality = q;
            d.arry_toggle[q].AddListener(on => zidong_huishou(quality, on));
        }
    }

    public void qianghua() => SendForSelected("qianghua");

    public void xilian() => SendForSelected("xilian");

    public void chuanxie()
    {
        if (equipment.Selected is { } p) d.SendRequest("chuanxie", Num(p.id), Num(equipment.wq_style));
    }

    public void suoding() => SendForSelected("suoding");

    public void chushou() => SendForSelected("chushou");

    /// <summary>The dialog's confirm in one-key-sale mode; which pieces go is the server's call.</summary>
    public void yijian() => d.SendRequest("yijian");

    /// <summary>A recycle switch changed (by a tap or by the settings reply); nothing goes out before login.</summary>
    public void zidong_huishou(int quality, bool on)
    {
        if (!d.login) return;
        d.SendRequest("zidong_huishou", Num(quality), on ? "True" : "False");
    }

    private void SendForSelected(string op)
    {
        if (equipment.Selected is { } p) d.SendRequest(op, Num(p.id));
    }

    // The replies carry no id: they answer the request for the piece whose details are shown.
    private List<wuqi> Matches() => d.list_wuqi.FindAll(p => p.id == equipment.xq_id);

    private void OnStrengthened(string[] f)
    {
        foreach (var p in Matches()) p.qianghua++;
        Redraw(close: true);
        d.text_dis_f(StrengthenedText);
    }

    private void OnRerolled(string[] f)
    {
        var mutation = WuqiLook.StatLine(5, f[1]);
        var bound = RecordRow.Int(f[2]);
        foreach (var p in Matches()) p.bangding = bound;
        equipment.CardLabel(MutationLine).Text = mutation;
        Redraw(close: false);
        d.text_dis_f(RerolledText);
    }

    private void OnWorn(string[] f)
    {
        var matches = Matches();
        if (matches.Count > 0) Toggle(matches);
        Redraw(close: true);
    }

    // Off whoever wears it; otherwise onto the current wearer in the piece's slot, sending what the
    // wearer had there back to the list. A kind beyond the five slots has no slot to go to.
    private void Toggle(List<wuqi> pieces)
    {
        var p = pieces[0];
        if (p.shiyong != 0)
        {
            foreach (var q in pieces) q.shiyong = 0;
            return;
        }
        if ((uint)p.wid >= 5u) return;
        var shiyong = equipment.WearerSign * (p.wid + 1);
        foreach (var q in d.list_wuqi)
        {
            if (q.shiyong == shiyong) q.shiyong = 0;
        }
        foreach (var q in pieces) q.shiyong = shiyong;
    }

    private void OnLocked(string[] f)
    {
        var suo = RecordRow.Int(f[1]);
        foreach (var p in Matches()) p.suo = suo;
        Redraw(close: true);
    }

    private void OnSold(string[] f)
    {
        d.list_wuqi.RemoveAll(p => p.id == equipment.xq_id);
        Redraw(close: true);
        d.text_dis_f(SoldText);
    }

    private void Redraw(bool close)
    {
        equipment.wuqi_dis(equipment.wq_style);
        if (close) equipment.CloseDetails();
    }

    // Every field is read first. Setting a switch runs its change handler like a tap, so a switch
    // that really changes sends its state back.
    private void OnRecycleSettings(string[] f)
    {
        var on = new[] { f[1] != "0", f[2] != "0", f[3] != "0" };
        for (var q = 0; q < on.Length; q++) d.arry_toggle[q].IsOn = on[q];
    }
}
