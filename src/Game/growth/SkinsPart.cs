using static Game.denglu;
using Engine.Widgets;

namespace Game;

// Skins: the twenty skin buttons, the chosen skin's details and its actions (make, rename, wear,
// refresh, devour, give up), with the devour and give-up lists. Every action is a request; the
// replies redraw. Main thread only.
//
// A details action names the skin whose details the player opened: its id is taken when the
// button is tapped, and a request whose skin has left the list is not sent.
internal sealed class SkinsPart : IPart
{
    internal const string EmptyNameText = "皮肤名字不为空";
    internal const string RenamedText = "改名成功";
    internal const string RefreshedText = "刷新成功";
    internal const string GivenUpText = "放弃成功.";
    internal const string CharacterWears = "角色已穿";
    internal const string PetWears = "宠物已穿";

    internal const int PanelSlot = 53;
    internal const int OpenerSlot = 54;
    internal const int MakeSlot = 56;
    internal const int DetailsSlot = 57;
    internal const int RenameSlot = 58;
    internal const int RefreshSlot = 61;
    internal const int DevourSlot = 62;
    internal const int DevourListSlot = 63;
    internal const int GiveUpListSlot = 69;
    internal const int NameLabelSlot = 56;
    internal const int NameInputSlot = 19;
    internal const int FirstValueSlot = 51;
    internal const int DevourTemplateSlot = 23;
    internal const int GiveUpTemplateSlot = 24;
    internal const int DevourContainer = 17;
    internal const int GiveUpContainer = 18;

    /// <summary>Wear buttons, sending 0 and 1.</summary>
    internal static readonly int[] WearSlots = [59, 60];

    /// <summary>Give-up buttons of attributes 0 to 4.</summary>
    internal static readonly int[] GiveUpSlots = [64, 65, 66, 67, 68];

    /// <summary>Attribute captions of the give-up list, by attribute.</summary>
    internal static readonly string[] GiveUpCaptions = ["速度:+", "血量:+", "攻击:+", "法伤:+", "防御:+"];

    private static readonly string[] ValueCaptions = ["速度:", "血量:", "攻击:", "法伤:", "防御:"];

    private readonly denglu d;

    // The skin whose details were asked for; null after a tap on a button with no skin.
    private int? chosenId;

    // The skin of the last rename sent: its reply renames that one.
    private int? renamedId;

    public SkinsPart(denglu d)
    {
        this.d = d;
        d.On("get_pifu", OnList);
        d.On("pifu_add", OnAdd);
        d.On("pifu_dianji", f =>
        {
            ShowValues(f);
            d.arry_text[NameLabelSlot].Text = Skin(chosenId)?.pname ?? "";
            d.Pane_dis(d.arry_button2[DetailsSlot], 1);
        });
        d.On("pifu_cname", _ => OnRenamed());
        d.On("pifu_chuanxie", _ => d.Pane_dis(d.arry_button2[DetailsSlot], 0));
        d.On("pifu_shuaxin", f =>
        {
            ShowValues(f);
            d.text_dis_f(RefreshedText);
        });
        d.On("pifu_tunshi", OnCandidates);
        d.On("tunshi_send", f =>
        {
            var percent = f[1];
            d.Pane_dis(d.arry_button2[DetailsSlot], 0);
            d.Pane_dis(d.arry_button2[DevourListSlot], 0);
            d.text_dis_f("恭喜,成功吞噬,继承" + percent + "%属性.");
        });
        d.On("fangqi_get", OnEntries);
        d.On("fangqi_send", _ =>
        {
            d.Pane_dis(d.arry_button2[DetailsSlot], 0);
            d.Pane_dis(d.arry_button2[GiveUpListSlot], 0);
            d.text_dis_f(GivenUpText);
        });
    }

    /// <summary>The player's skins, as the last list reply gave them plus those made since.</summary>
    public List<pifu> list_pifu = [];

    /// <summary>Index of the skin button last tapped, with or without a skin behind it.</summary>
    public int int_pifu;

    /// <summary>Skins offered for devouring.</summary>
    public List<pifu> list_pifu_tunshi = [];

    /// <summary>The attribute whose give-up list was last asked for, 0 to 4.</summary>
    public int int_fangqi;

    public List<Image> list_image_pf_tunshi = [];
    public List<Image> list_image_fangqi = [];

    public void Bind()
    {
        var b2 = d.arry_button2;
        b2[OpenerSlot].AddListener(get_pifu);
        b2[MakeSlot].AddListener(pifu_zhizuo);
        b2[RenameSlot].AddListener(pifu_cname);
        BindRowTaps([.. WearSlots.Select(slot => b2[slot])], pifu_chuanxie);
        b2[RefreshSlot].AddListener(pifu_shuaxin);
        b2[DevourSlot].AddListener(pifu_tunshi);
        BindRowTaps([.. GiveUpSlots.Select(slot => b2[slot])], fangqi_get);
    }

    public void BindRows() => denglu.BindRowTaps(d.list_button_pifu, pifu_dianji);

    /// <summary>Opening the skins panel asks for the list.</summary>
    public void get_pifu() => d.SendRequest("get_pifu", "");

    public void pifu_zhizuo() => d.SendRequest("pifu_zhizuo", "");

    /// <summary>Skin button <paramref name="i"/>: chooses it, and asks for its details when there is a skin.</summary>
    public void pifu_dianji(int i)
    {
        int_pifu = i;
        chosenId = (uint)i < (uint)list_pifu.Count ? list_pifu[i].id : null;
        if (chosenId is { } id) d.SendRequest("pifu_dianji", Num(id));
    }

    public void pifu_cname()
    {
        if (!Chosen(out var id)) return;
        var name = d.InputField[NameInputSlot].Text;
        if (name.Length == 0)
        {
            d.text_dis_f(EmptyNameText);
            return;
        }
        if (d.NameRefused(name)) return;
        renamedId = id;
        d.SendRequest("pifu_cname", Num(id), name);
    }

    /// <summary>Wear button <paramref name="n"/> (0 or 1).</summary>
    public void pifu_chuanxie(int n)
    {
        if (Chosen(out var id)) d.SendRequest("pifu_chuanxie", Num(id), Num(n));
    }

    public void pifu_shuaxin()
    {
        if (Chosen(out var id)) d.SendRequest("pifu_shuaxin", Num(id));
    }

    /// <summary>The devour button asks which skins can be devoured.</summary>
    public void pifu_tunshi()
    {
        if (Chosen(out var id)) d.SendRequest("pifu_tunshi", Num(id));
    }

    /// <summary>Give-up button of attribute <paramref name="attr"/> asks for that attribute's entries.</summary>
    public void fangqi_get(int attr)
    {
        if (!Chosen(out var id)) return;
        int_fangqi = attr;
        d.SendRequest("fangqi_get", Num(id), Num(attr));
    }

    /// <summary>Redraws the twenty skin buttons from the list.</summary>
    public void pifu_dis()
    {
        var rows = d.list_button_pifu;
        for (var i = 0; i < rows.Count; i++)
        {
            var skin = i < list_pifu.Count ? list_pifu[i] : null;
            var name = denglu.RowLabel(rows[i], 0);
            name.Plain = true;
            name.Text = skin?.pname ?? "";
            denglu.SetRowText(rows[i], 1, skin?.shiyong switch
            {
                1 => CharacterWears,
                2 => PetWears,
                _ => "",
            });
        }
    }

    // A new list only when every row parsed; the panels showing a skin of the old one close.
    private void OnList(string[] f)
    {
        var skins = new List<pifu>();
        RecordRow.AddRows(skins, f, 1, pifu.Parse);
        list_pifu = skins;
        d.Pane_dis(d.arry_button2[DetailsSlot], 0);
        d.Pane_dis(d.arry_button2[DevourListSlot], 0);
        d.Pane_dis(d.arry_button2[GiveUpListSlot], 0);
        pifu_dis();
    }

    private void OnAdd(string[] f)
    {
        var skin = new pifu { id = RecordRow.Int(f[1]), pname = f[2] };
        list_pifu.Add(skin);
        pifu_dis();
    }

    // The name is the one typed when the reply arrives, given to the skin the rename was sent for.
    private void OnRenamed()
    {
        var name = d.InputField[NameInputSlot].Text;
        var id = renamedId ?? chosenId;
        foreach (var skin in list_pifu)
        {
            if (skin.id == id) skin.pname = name;
        }
        if (id == chosenId)
        {
            var label = d.arry_text[NameLabelSlot];
            label.Plain = true;
            label.Text = name;
        }
        pifu_dis();
        d.text_dis_f(RenamedText);
    }

    private void OnCandidates(string[] f)
    {
        var offers = new List<pifu>();
        RecordRow.AddRows(offers, f, 1, pifu.ParseOffer);
        list_pifu_tunshi = offers;
        list_image_pf_tunshi.Clear();
        d.ClearRows(DevourContainer);
        var skinId = chosenId;
        foreach (var offer in offers)
        {
            var other = offer.id;
            var row = d.MakeRow(d.arry_image[DevourTemplateSlot], DevourContainer, list_image_pf_tunshi, _ =>
            {
                if (Exists(skinId)) d.SendRequest("tunshi_send", Num(skinId!.Value), Num(other));
            });
            var label = denglu.RowLabel(row, 0);
            label.Plain = true;
            label.Text = offer.pname;
        }
        d.Pane_dis(d.arry_button2[DevourListSlot], 1);
    }

    private void OnEntries(string[] f)
    {
        var entries = f[1];
        var attr = int_fangqi;
        var skinId = chosenId;
        list_image_fangqi.Clear();
        d.ClearRows(GiveUpContainer);
        if (entries.Length != 0)
        {
            var values = RecordRow.Values(entries);
            for (var k = 0; k < values.Length; k++)
            {
                var entry = k;
                var row = d.MakeRow(d.arry_image[GiveUpTemplateSlot], GiveUpContainer, list_image_fangqi, _ =>
                {
                    if (Exists(skinId)) d.SendRequest("fangqi_send", Num(skinId!.Value), Num(attr), Num(entry));
                });
                denglu.SetRowText(row, 0, globe.cha_biao(GiveUpCaptions, attr) + values[k]);
            }
        }
        d.Pane_dis(d.arry_button2[GiveUpListSlot], 1);
    }

    // Five value fields, all present before any line changes.
    private void ShowValues(string[] f)
    {
        if (f.Length < 1 + ValueCaptions.Length)
            throw new FormatException($"{f[0]} has {f.Length - 1} values, needs {ValueCaptions.Length}");
        for (var v = 0; v < ValueCaptions.Length; v++)
            d.arry_text[FirstValueSlot + v].Text = ValueCaptions[v] + f[1 + v];
    }

    private bool Chosen(out int id)
    {
        id = chosenId ?? 0;
        return (uint)int_pifu < (uint)list_pifu.Count && Exists(chosenId);
    }

    private bool Exists(int? id) => Skin(id) is not null;

    private pifu? Skin(int? id) => id is { } n ? list_pifu.Find(p => p.id == n) : null;
}
