using System.Globalization;
using static Game.denglu;

namespace Game;

// The attributes panel of the character and the pet, its four dialog actions (add strength,
// agility, intelligence; reset), the bonus panel, and the "level" message that unlocks the mine
// and skin openers. Main thread only.
internal sealed class AttributesPart : IPart
{
    internal const string EmptyAmountText = "加点数量不能为空.";
    internal const string ResetDoneText = "重置成功";
    internal const string SwitchHint = "点击切换";
    internal const string BonusCaption = "当前三维和速度加成:";
    internal const int UnlockLevel = 30;

    internal const int PanelSlot = 70;
    internal const int OpenerSlot = 39;
    internal const int SwitchSlot = 38;
    internal const int ResetOpenerSlot = 40;
    internal const int ResetMode = 3;
    internal const int LinesImageSlot = 6;
    internal const int BonusOpenerSlot = 78;
    internal const int BonusRaiseSlot = 42;
    internal const int BonusLabelSlot = 57;

    /// <summary>Dialog openers of add strength, agility and intelligence, in attribute order.</summary>
    internal static readonly int[] AddOpenerSlots = [35, 36, 37];

    /// <summary>Bonus choices 0 and 1.</summary>
    internal static readonly int[] BonusChoiceSlots = [79, 80];

    /// <summary>Openers of the mine and skin panels, shown from level 30 on.</summary>
    internal static readonly int[] UnlockedSlots = [46, 54];

    // Captions of lines 0 to 13 (field k + 1 follows); line 14 is the switch hint.
    private static readonly string[] Captions =
        ["", "等级:", "生命:", "攻击:", "防御:", "法伤:", "暴击:", "爆伤:", "力量:", "身法:", "智慧:", "速度:", "", "经验:"];

    // Lines 15 to 18 show these captions with fields 15 to 18.
    private static readonly string[] MutationCaptions = ["分裂:", "法列:", "毒素:", "流血:"];

    private const int HintLine = 14;

    private readonly denglu d;

    public AttributesPart(denglu d, ConfirmDialogPart dialog)
    {
        this.d = d;
        for (var a = 0; a < AddOpenerSlots.Length; a++) dialog.AddMode(a, AddPoints(a));
        dialog.AddMode(ResetMode, Reset());
        d.On("get_shuxing", f => ShowLines(f, 0));
        d.On("get_chongwu", f => ShowLines(f, 1));
        d.On("chongzhi", _ =>
        {
            d.Pane_dis(d.arry_button[ConfirmDialogPart.PanelSlot], 0);
            d.text_dis_f(ResetDoneText);
        });
        d.On("get_add_sanwei", OnBonus);
        d.On("level", OnLevel);
    }

    /// <summary>Whose attributes are shown: 0 the character, 1 the pet.</summary>
    public int int_shuxing;

    /// <summary>The bonus chosen in the bonus panel, 0 or 1.</summary>
    public int sanweia_int;

    // Whose attributes the open dialog was opened for.
    private int dialogShuxing;

    public void Bind()
    {
        d.arry_button[OpenerSlot].AddListener(get_shuxing);
        d.arry_button[SwitchSlot].AddListener(qiehuan_shuxing);
        BindRowTaps([.. AddOpenerSlots.Select(slot => d.arry_button[slot])], d.xinxi_peizhi);
        d.arry_button[ResetOpenerSlot].AddListener(() => d.xinxi_peizhi(ResetMode));
        d.arry_button2[BonusOpenerSlot].AddListener(() => get_add_sanwei(0));
        BindRowTaps([.. BonusChoiceSlots.Select(slot => d.arry_button2[slot])], get_add_sanwei);
        d.arry_button2[BonusRaiseSlot].AddListener(send_tisheng);
    }

    /// <summary>Opening the attributes panel asks for the character's attributes.</summary>
    public void get_shuxing() => d.SendRequest("get_shuxing");

    /// <summary>The switch: the panel changes with the next attribute reply.</summary>
    public void qiehuan_shuxing() => d.SendRequest("qiehuan_shuxing", "");

    /// <summary>Bonus choice <paramref name="n"/> (0 or 1), marked and asked for; the opener asks for 0.</summary>
    public void get_add_sanwei(int n)
    {
        d.heibai(d.arry_button2[BonusChoiceSlots[n]], 0);
        d.heibai(d.arry_button2[BonusChoiceSlots[1 - n]], 1);
        // The raise button acts on the choice marked, also after the panel was reopened.
        sanweia_int = n;
        d.SendRequest("get_add_sanwei", Num(n));
    }

    /// <summary>The raise button of the bonus panel.</summary>
    public void send_tisheng() => d.SendRequest("send_tisheng", Num(sanweia_int));

    private static string Who(int shuxing) => shuxing == 1 ? "宠物" : "角色";

    // The wearer is taken as the dialog opens: the points go to whoever the title names, even
    // when the other's attributes arrive while the dialog is up.
    private DialogMode AddPoints(int attr)
    {
        var (title, body) = attr switch
        {
            0 => ("力量", "消增加一点力量可以获得4点攻击和1点暴击2点暴伤."),
            1 => ("身法", "消增加一点身法可以增加100血量和2点防御."),
            _ => ("智力", "增加一点智慧可以增加8点法伤."),
        };
        return new DialogMode(() => "增加" + Who(dialogShuxing) + title, () => body, () =>
        {
            var amount = d.InputField[ConfirmDialogPart.AmountSlot].Text;
            if (amount.Length == 0)
            {
                d.text_dis_f(EmptyAmountText);
                return;
            }
            if (d.TextRefused(amount)) return;
            d.SendRequest(dialogShuxing == 1 ? "chongwu_add" : "shiyong_guoshi", Num(attr), amount);
        }, Amount: true, Opening: TakeWearer);
    }

    private DialogMode Reset() => new(
        () => "重置" + Who(dialogShuxing) + "加点",
        () => "重置" + Who(dialogShuxing) + "的力量,身法,智力为0,可以重新加点.",
        () => d.SendRequest("chongzhgi", Num(dialogShuxing)),
        Opening: TakeWearer);

    private void TakeWearer() => dialogShuxing = int_shuxing;

    // Eighteen fields: lines 0 to 13 from fields 1 to 14, the hint on line 14, lines 15 to 18 from
    // fields 15 to 18. A reply of another length writes the lines it has fields for and ignores
    // the rest, rather than stopping halfway.
    private void ShowLines(string[] f, int shuxing)
    {
        int_shuxing = shuxing;
        var n = f.Length - 1;
        for (var k = 0; k < Captions.Length && k + 1 <= n; k++)
        {
            var line = Line(k);
            if (k == 0)
            {
                // The character's line 0 is its name, as the player typed it.
                line.Plain = true;
                line.Text = shuxing == 1 ? "宠物" : f[1];
            }
            else
            {
                line.Text = Captions[k] + f[k + 1];
            }
        }
        Line(HintLine).Text = SwitchHint;
        for (var j = 0; j < MutationCaptions.Length && HintLine + 1 + j <= n; j++)
            Line(HintLine + 1 + j).Text = MutationCaptions[j] + f[HintLine + 1 + j];
    }

    private void OnBonus(string[] f)
    {
        var value = float.Parse(f[1], NumberStyles.Float, CultureInfo.InvariantCulture);
        d.arry_text[BonusLabelSlot].Text = BonusCaption + (value * 0.5f).ToString(CultureInfo.InvariantCulture) + "%";
    }

    private void OnLevel(string[] f)
    {
        if (RecordRow.Int(f[1]) < UnlockLevel) return;
        foreach (var slot in UnlockedSlots) d.Pane_dis(d.arry_button2[slot], 1);
    }

    private Engine.Widgets.Label Line(int k) => denglu.RowLabel(d.arry_image[LinesImageSlot], k);
}
