/*
 * Covers the membership and realm time labels, the purchase of realm time and the achievement
 * panel with its twelve entry buttons. Replies are delivered to a logged-in rig and the tests read
 * back labels, toasts, button colours and requests. Both kinds of reply follow one rule: a reply
 * that cannot be read in full is reported and leaves the earlier texts standing, while surplus
 * achievement data is ignored.
 */
using System.Globalization;

namespace Game.Tests.Growth;

[Collection(MainRig.Collection)]
public sealed class MembershipTests : IDisposable
{
    private readonly MainRig rig = new MainRig().LoggedIn();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The entry buttons in display order. They are not contiguous: six lie in one array and six in
    /// the other, where slot 19 is followed by 25 to 29.
    /// </summary>
    private static readonly string[] Entries = ["arry_button 100", "arry_button 101", "arry_button 102", "arry_button 103", "arry_button 104",
        "arry_button 105", "arry_button2 19", "arry_button2 25", "arry_button2 26", "arry_button2 27", "arry_button2 28", "arry_button2 29"];

    /// <summary>
    /// Entry 1 comes out as 名1[1/10[奖1: name, progress, reward. The extra text is appended to each
    /// entry, which lets a test add a surplus field.
    /// </summary>
    private static string Achievements(int n, string extra = "") =>
        "get_chengjiu" + string.Concat(Enumerable.Range(1, n).Select(e => "|名" + I(e) + "[" + I(e) + "/10[奖" + I(e) + extra));

    private static string I(int n) => n.ToString(CultureInfo.InvariantCulture);

    [Fact]
    public void The_openers_show_their_panels_and_ask_for_their_times()
    {
        rig.TapAt("arry_button 95");
        rig.TapAt("arry_button 96");
        rig.TapAt("arry_button 28");
        // Three taps produce just these two requests, in this order.
        rig.Expect("get_huiyuan|s|z;get_jieyu|s|z;");
        Assert.True(rig.Shown("arry_button 106"));
    }

    /// <summary>
    /// The text is parsed and formatted again, not copied: leading zeros and a plus sign vanish,
    /// and a negative value is accepted.
    /// </summary>
    [Theory]
    [InlineData("get_huiyuan|007", "arry_text 20", "会员时间:7")]
    [InlineData("get_jieyu|+0120", "arry_text 22", "界域时间:120")]
    [InlineData("get_jieyu|-5", "arry_text 22", "界域时间:-5")]
    public void A_time_is_read_as_an_integer_and_written_back_in_decimal(string reply, string label, string text)
    {
        rig.Deliver(reply);
        Assert.Equal(text, rig.Text(label));
    }

    [Theory]
    [InlineData("get_huiyuan|7天", "arry_text 20")]
    [InlineData("get_jieyu", "arry_text 22")]
    public void A_time_that_is_not_an_integer_keeps_the_old_label(string reply, string label)
    {
        // Both labels are set because each case reads a different one. The cases are trailing text
        // after the number and a missing field.
        rig.C.arry_text[20].Text = rig.C.arry_text[22].Text = "old";
        rig.Deliver(reply);
        Assert.Equal("old", rig.Text(label));
        Assert.True(rig.Reported);
    }

    [Theory]
    [InlineData("", "不能为空", "")]
    [InlineData("5;", denglu.RefusedText, "")]
    [InlineData("30", null, "goumai_jieyu|30|s|z;")]
    public void Buying_realm_time_checks_the_amount(string amount, string? toast, string wire)
    {
        rig.TapAt("arry_button 28");
        rig.Expect("get_jieyu|s|z;");
        rig.Type(11, amount);
        rig.TapAt("arry_button 107");

        if (toast is not null) Assert.Contains(toast, rig.Toasts);
        if (wire.Length > 0) rig.Expect(wire);
        else Assert.True(rig.Server.Silent());
    }

    [Fact]
    public void The_achievements_open_on_tab_0_and_tab_1_marks_itself_and_asks_for_its_entries()
    {
        rig.TapAt("arry_button 98");
        rig.Expect("get_chengjiu|0|s|z;");
        Assert.True(rig.Shown("arry_button 99"));
        rig.TapAt("arry_button2 76");
        rig.Expect("get_chengjiu|1|s|z;");

        Assert.Equal(denglu.SelectedBackground, rig.C.arry_button2[76].Node.FindInHierarchy<Engine.Widgets.Image>()!.Colour);
        Assert.Equal(denglu.UnselectedBackground, rig.C.arry_button2[75].Node.FindInHierarchy<Engine.Widgets.Image>()!.Colour);

        // Closed while tab 1 is marked, so the reopening has a selection to reset.
        rig.Press("arry_button 99");
        rig.TapAt("arry_button 98");
        rig.Expect("get_chengjiu|0|s|z;");
        Assert.Equal(denglu.SelectedBackground, rig.C.arry_button2[75].Node.FindInHierarchy<Engine.Widgets.Image>()!.Colour);
    }

    [Fact]
    public void Twelve_entries_fill_their_buttons_in_order_and_extras_are_ignored()
    {
        // Surplus of both kinds at once: a thirteenth entry, and a fourth field in each entry.
        rig.Deliver(Achievements(13, "[more"));

        for (var e = 0; e < 12; e++)
        {
            Assert.Equal("名" + I(e + 1) + "(" + I(e + 1) + "/10)", rig.Text(Entries[e], 0));
            Assert.Equal("奖" + I(e + 1), rig.Text(Entries[e], 1));
        }
        Assert.False(rig.Reported);
    }

    [Fact]
    public void An_entry_x_3_y_reads_x_with_3_in_brackets_and_y()
    {
        // The eleven fillers bring the list to twelve entries; a shorter one would be rejected and
        // the first entry never written.
        rig.Deliver("get_chengjiu|X[3[Y" + string.Concat(Enumerable.Repeat("|a[b[c", 11)));
        Assert.Equal(("X(3)", "Y"), (rig.Text(Entries[0], 0), rig.Text(Entries[0], 1)));
    }

    [Theory]
    [InlineData(11, "")]
    [InlineData(12, "bad")]
    public void A_short_list_or_a_short_entry_changes_no_entry(int n, string broken)
    {
        rig.Deliver(Achievements(12));
        var reply = Achievements(n);
        // Replaces the twelfth entry with text that has no separators, so the fault comes only
        // after eleven good entries.
        if (broken.Length > 0) reply = reply.Replace("名12[12/10[奖12", broken, StringComparison.Ordinal);
        // The first entry gets a new name, so a handler that wrote entries before checking them
        // all would show 新1 here.
        rig.Deliver(reply.Replace("名1[", "新1[", StringComparison.Ordinal));

        Assert.True(rig.Reported);
        Assert.Equal("名1(1/10)", rig.Text(Entries[0], 0));
    }
}
