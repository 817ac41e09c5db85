namespace Reliability.Typed;

/// <summary>
/// Every sender of typed text, in one table: text holding a separator is refused with a toast and
/// nothing is sent; empty text gets the feature's own toast and nothing is sent; well-formed text
/// goes out exactly as the server expects it, so the refusals above are not vacuous.
/// </summary>
[Collection(MainRig.Collection)]
public sealed class TypedInputTests : IDisposable
{
    /// <summary>
    /// One sender: the button that sends, the inputs it reads with a well-formed text for each,
    /// its empty-input toast (null: empty is sent as it is), the request a well-formed text
    /// makes ({0}, {1}: the inputs' texts), whether its text returns inside record rows (a name),
    /// and what puts the client where the button sends (details open, a skin chosen).
    /// </summary>
    private sealed record Sender(
        string Button, (int Slot, string Text)[] Inputs, string? EmptyToast, string Request,
        bool Name = false, bool BeforeLogin = false, Action<MainRig>? Setup = null);

    private static readonly Dictionary<string, Sender> Senders = new()
    {
        ["login"] = new("arry_button 1", [(0, "zhang"), (1, "pw")], AccountPart.EmptyLoginText, "login|{0}|{1}|1.2;", BeforeLogin: true),
        ["registration"] = new("arry_button 0", [(0, "zhang"), (1, "pw")], AccountPart.EmptyLoginText, "zhuce|{0}|{1}|1.2;", BeforeLogin: true),
        ["character name"] = new("arry_button 67", [(8, "阿飞")], AccountSettingsPart.EmptyNameText, "change_name|{0}|s|z;"),
        ["new password"] = new("arry_button 115", [(12, "pw2")], AccountSettingsPart.EmptyPasswordText, "change_mima|{0}|s|z;"),
        ["new account"] = new("arry_button2 30", [(18, "li")], AccountSettingsPart.EmptyAccountText, "change_zhanghao|{0}|s|z;"),
        ["chat"] = new("arry_button 93", [(9, "大家好")], ChatPart.EmptyChatText, "fasonglt|{0}|s|z;"),
        ["broadcast"] = new("arry_button 97", [(10, "全服喜报")], ChatPart.EmptyBroadcastText, "fasonglb|{0}|s|z;"),
        ["equipment search"] = new("arry_button 64", [(7, "123")], MarketPart.EmptyIdText, "ss_wuqi|{0}|s|z;"),
        ["item search"] = new("arry_button2 74", [(21, "强化石")], MarketPart.EmptyNameText, "wupin_ss|{0}|s|z;"),
        ["piece price"] = new("arry_button 55", [(6, "500")], TradePart.BadPriceText, "shangjia|1|{0}|s|z;", Setup: PieceDetails),
        ["stack price and quantity"] = new("arry_button2 4", [(13, "20"), (14, "3")], null, "wp_shangjia|9|{0}|{1}|s|z;", Setup: StackDetails),
        ["fruit quantity and price"] = new("arry_button 18", [(3, "5"), (4, "40")], null, "shangjia_guoshi|0|{0}|{1}|s|z;"),
        ["quantity bought"] = new("arry_button2 24", [(17, "2")], TradePart.BadCountText, "goumai_wp|31|{0}|900|s|z;", Setup: ListingDetails),
        ["room code"] = new("arry_button 3", [(5, "4821")], null, "jinru_room|0|0|{0}|s|z;"),
        ["points to add"] = new("arry_button 42", [(20, "3")], AttributesPart.EmptyAmountText, "shiyong_guoshi|0|{0}|s|z;", Setup: r => r.C.xinxi_peizhi(0)),
        ["skin name"] = new("arry_button2 58", [(19, "青衫")], SkinsPart.EmptyNameText, "pifu_cname|7|{0}|s|z;", Name: true, Setup: SkinChosen),
        ["city name"] = new("arry_button2 13", [(15, "长安")], CitiesPart.EmptyNameText, "chuangjian_zc|0|0|{0}|s|z;", Name: true),
        ["toll"] = new("arry_button2 16", [(16, "20")], CitiesPart.EmptyTollText, "shezhi_guolufei|1|{0}|s|z;", Setup: CityDetails),
        ["realm time"] = new("arry_button 107", [(11, "30")], MembershipPart.EmptyAmountText, "goumai_jieyu|{0}|s|z;"),
    };

    // Where the stack inputs' own empty toasts are: one per input.
    private static readonly Dictionary<(string, int), string> EmptyByInput = new()
    {
        [("stack price and quantity", 13)] = TradePart.NoUnitPriceText,
        [("stack price and quantity", 14)] = TradePart.NoCountText,
        [("fruit quantity and price", 3)] = TradePart.NoFruitText,
    };

    private readonly MainRig rig = new();

    public void Dispose() => rig.Dispose();

    public static TheoryData<string> Names => [.. Senders.Keys];

    /// <summary>Each input of each sender with each separator its text may not hold.</summary>
    public static TheoryData<string, int, string> Separated
    {
        get
        {
            var data = new TheoryData<string, int, string>();
            foreach (var (name, s) in Senders)
                foreach (var (slot, _) in s.Inputs)
                    foreach (var sep in s.Name ? new[] { "|", ";", "[", "]", "^" } : ["|", ";"])
                        data.Add(name, slot, sep);
            return data;
        }
    }

    public static TheoryData<string, int> EachInput
    {
        get
        {
            var data = new TheoryData<string, int>();
            foreach (var (name, s) in Senders)
                foreach (var (slot, _) in s.Inputs) data.Add(name, slot);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Well_formed_text_is_sent_as_typed(string sender)
    {
        var s = Ready(sender);
        foreach (var (slot, text) in s.Inputs) rig.Type(slot, text);
        rig.Press(s.Button);
        rig.Expect(string.Format(System.Globalization.CultureInfo.InvariantCulture, s.Request, [.. s.Inputs.Select(i => i.Text)]));
    }

    [Theory]
    [MemberData(nameof(Separated))]
    public void Text_holding_a_separator_is_refused_and_nothing_is_sent(string sender, int input, string separator)
    {
        var s = Ready(sender);
        foreach (var (slot, text) in s.Inputs) rig.Type(slot, slot == input ? "1" + separator + "2" : text);
        rig.Press(s.Button);

        Assert.True(rig.Server.Silent(), "nothing may be sent");
        Assert.Equal([s.Name ? denglu.NameRefusedText : denglu.RefusedText], rig.Toasts);
    }

    [Theory]
    [MemberData(nameof(EachInput))]
    public void Empty_text_gets_the_features_toast_and_nothing_is_sent(string sender, int input)
    {
        var s = Ready(sender);
        foreach (var (slot, text) in s.Inputs) rig.Type(slot, slot == input ? "" : text);
        rig.Press(s.Button);

        var toast = EmptyByInput.GetValueOrDefault((sender, input)) ?? s.EmptyToast;
        if (toast is null)
        {
            // An empty code or price goes as it is: the server decides.
            rig.Expect(string.Format(System.Globalization.CultureInfo.InvariantCulture, s.Request,
                [.. s.Inputs.Select(i => i.Slot == input ? "" : i.Text)]));
            return;
        }
        Assert.True(rig.Server.Silent(), "nothing may be sent");
        Assert.Equal([toast], rig.Toasts);
    }

    private Sender Ready(string name)
    {
        var s = Senders[name];
        if (!s.BeforeLogin) rig.LogIn();
        s.Setup?.Invoke(rig);
        Assert.Empty(rig.Toasts);
        return s;
    }

    private static void PieceDetails(MainRig r)
    {
        r.Deliver("getwuqi|1[25[0[0[1[2[0[5|0");
        r.C.Equipment.wuqiXq(0);
        r.Expect("wuqiXq|1|0|s|z;");
        r.Deliver("wuqiXq|100|20|30|40|50|3|0]1]2");
    }

    private static void StackDetails(MainRig r)
    {
        r.Deliver("get_wupin|9[1[3[0[0[0");
        r.Expect("get_wuqi|s|z;");
        r.C.Bag.getwp_xq(0);
    }

    private static void ListingDetails(MainRig r)
    {
        r.Deliver("get_jy_wp|31[7[5[20[900");
        r.C.Market.getwp_jy_xq(0);
    }

    private static void SkinChosen(MainRig r)
    {
        r.Deliver("get_pifu|7[青衫[0");
        r.C.Skins.pifu_dianji(0);
        r.Expect("pifu_dianji|7|s|z;");
    }

    private static void CityDetails(MainRig r)
    {
        r.Deliver("get_cheng|1[长安");
        r.C.Cities.zhucheng_xq(0);
        r.Expect("zhucheng_xq|1|s|z;");
    }
}
