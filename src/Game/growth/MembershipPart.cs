using System.Globalization;

namespace Game;

/// <summary>
/// Three small panels of values the server keeps: the membership time, the realm time with its
/// purchase, and twelve achievements in two tabs. Each asks when it opens and draws what comes.
/// Main thread only.
/// </summary>
internal sealed class MembershipPart : IPart
{
    internal const string EmptyAmountText = "不能为空";

    internal const int MembershipOpenerSlot = 95;   // second bank, like the slots up to the input
    internal const int RealmOpenerSlot = 28;
    internal const int BuyRealmSlot = 107;
    internal const int AchievementsOpenerSlot = 98;
    internal const int MembershipText = 20;
    internal const int RealmText = 22;
    internal const int AmountInput = 11;

    /// <summary>The achievement tabs, first bank.</summary>
    internal static readonly int[] TabSlots = [75, 76];

    /// <summary>Achievement entries 1 to 6 (second bank), then 7 to 12 (first bank).</summary>
    internal static readonly int[] EntrySlots = [100, 101, 102, 103, 104, 105];
    internal static readonly int[] MoreEntrySlots = [19, 25, 26, 27, 28, 29];

    private const int Entries = 12;

    private readonly denglu d;

    public MembershipPart(denglu d)
    {
        this.d = d;
        d.On("get_huiyuan", f => d.arry_text[MembershipText].Text = "会员时间:" + Time(f, "get_huiyuan"));
        d.On("get_jieyu", f => d.arry_text[RealmText].Text = "界域时间:" + Time(f, "get_jieyu"));
        d.On("get_chengjiu", OnAchievements);
    }

    public void Bind()
    {
        d.arry_button[MembershipOpenerSlot].AddListener(get_huiyuan);
        d.arry_button[RealmOpenerSlot].AddListener(get_jieyu);
        d.arry_button[BuyRealmSlot].AddListener(goumai_jieyu);
        // The panel always opens on the first tab.
        d.arry_button[AchievementsOpenerSlot].AddListener(() => chengjiu_tab(0));
        for (var tab = 0; tab < TabSlots.Length; tab++)
        {
            var t = tab;
            d.arry_button2[TabSlots[t]].AddListener(() => chengjiu_tab(t));
        }
    }

    public void get_huiyuan() => d.SendRequest("get_huiyuan");

    public void get_jieyu() => d.SendRequest("get_jieyu");

    /// <summary>Buys the realm time typed; the new time shows with the next "get_jieyu".</summary>
    public void goumai_jieyu()
    {
        if (d.Typed(AmountInput, EmptyAmountText) is { } amount) d.SendRequest("goumai_jieyu", amount);
    }

    public void get_chengjiu(int sz) => d.SendRequest("get_chengjiu", sz.ToString(CultureInfo.InvariantCulture));

    /// <summary>Achievement tab <paramref name="tab"/>: marks it and asks for its entries.</summary>
    public void chengjiu_tab(int tab)
    {
        d.heibai_sz(d.list_button_chengjiu, tab);
        get_chengjiu(tab);
    }

    // All twelve entries are read before any is written; extra entries and extra parts are ignored.
    private void OnAchievements(string[] f)
    {
        RecordRow.Need(f, Entries, "get_chengjiu");
        var entries = new string[Entries][];
        for (var e = 0; e < Entries; e++) entries[e] = RecordRow.Split(f[e + 1], 3, "get_chengjiu entry");
        for (var e = 0; e < Entries; e++)
        {
            var entry = e < EntrySlots.Length ? d.arry_button[EntrySlots[e]] : d.arry_button2[MoreEntrySlots[e - EntrySlots.Length]];
            var (a, b, c) = (entries[e][0], entries[e][1], entries[e][2]);
            denglu.SetRowText(entry, 0, a + "(" + b + ")");
            denglu.SetRowText(entry, 1, c);
        }
    }

    // A time is an integer, written back in decimal: leading zeros and a plus sign go.
    private static string Time(string[] f, string kind)
    {
        RecordRow.Need(f, 1, kind);
        return RecordRow.Int(f[1]).ToString(CultureInfo.InvariantCulture);
    }
}
