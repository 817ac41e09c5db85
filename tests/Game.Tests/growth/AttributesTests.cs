/*
 * Drives the attribute panel, its points dialog and the bonus choice of the main scene through a
 * logged-in rig. Each test presses widgets and delivers scripted server messages, then checks the
 * requests on the wire, the labels, the toasts and which panels show. Whether the character or the
 * pet is on show is state inside the scene, and ShowPet switches it by delivering a pet reply.
 * Order matters: the pet has to be on show before an opener is pressed if the dialog is to act on
 * the pet. xUnit builds a new instance, and so a new rig, for each test, and Dispose ends it.
 */
using System.Globalization;

namespace Game.Tests.Growth;

/// <summary>
/// The shared collection name keeps these classes from running in parallel with each other.
/// </summary>
[Collection(MainRig.Collection)]
public sealed class AttributesTests : IDisposable
{
    private readonly MainRig rig = new MainRig().LoggedIn();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Builds a full reply of eighteen fields: the given first one, then v2 to v18. The number in
    /// each value is its position in the message, so an expected label shows which field it came
    /// from.
    /// </summary>
    private static string Reply(string kind, string first = "阿飞") =>
        kind + "|" + first + "|" + string.Join("|", Enumerable.Range(2, 17).Select(i => "v" + i.ToString(CultureInfo.InvariantCulture)));

    private void ShowPet() => rig.Deliver(Reply("get_chongwu"));

    [Fact]
    public void The_panel_opener_and_the_switch_ask_the_server()
    {
        // One expected string covers both presses, so it also fixes their order. The switch
        // request carries an empty field ahead of the token pair.
        rig.Press("arry_button 39");
        Assert.True(rig.Shown("arry_button 70"));
        rig.Press("arry_button 38");
        rig.Expect("get_shuxing|s|z;qiehuan_shuxing||s|z;");
    }

    [Theory]
    [InlineData(false, "shiyong_guoshi|0|5|s|z;")]
    [InlineData(true, "chongwu_add|0|5|s|z;")]
    public void Five_strength_goes_to_whoever_is_shown(bool pet, string wire)
    {
        // The character is the starting state, so only the pet case needs a message first. The 0
        // on the wire is the attribute index of opener 35.
        if (pet) ShowPet();
        rig.Press("arry_button 35");
        rig.Type(20, "5");
        rig.Press("arry_button 42");
        rig.Expect(wire);
        Assert.False(rig.Shown("arry_button 41"));
    }

    [Fact]
    public void Points_go_to_the_wearer_the_dialog_was_opened_for_even_when_the_other_arrives_meanwhile()
    {
        // The opener fixes the owner. The pet's reply then changes the panel behind the dialog,
        // yet the confirm still uses the character's command, with index 1 for opener 36.
        rig.Press("arry_button 36");
        Assert.Equal("增加角色身法", rig.Text("arry_text 11"));
        ShowPet();
        rig.Type(20, "2");
        rig.Press("arry_button 42");
        rig.Expect("shiyong_guoshi|1|2|s|z;");
    }

    [Theory]
    [InlineData(35, false, "增加角色力量", "消增加一点力量可以获得4点攻击和1点暴击2点暴伤.", true)]
    [InlineData(36, true, "增加宠物身法", "消增加一点身法可以增加100血量和2点防御.", true)]
    [InlineData(37, false, "增加角色智力", "增加一点智慧可以增加8点法伤.", true)]
    [InlineData(40, true, "重置宠物加点", "重置宠物的力量,身法,智力为0,可以重新加点.", false)]
    [InlineData(40, false, "重置角色加点", "重置角色的力量,身法,智力为0,可以重新加点.", false)]
    public void Each_opener_writes_its_texts_and_shows_the_amount_only_for_points(int opener, bool pet, string title, string body, bool amount)
    {
        if (pet) ShowPet();
        rig.Press("arry_button " + opener);
        Assert.True(rig.Shown("arry_button 41"));
        Assert.Equal((title, body, amount), (rig.Text("arry_text 11"), rig.Text("arry_text 14"), rig.Shown("InputField 20")));
        // Openers 35, 36 and 37 give 0, 1 and 2. The reset opener is 40 but must give 3, hence the
        // special case.
        Assert.Equal(opener == 40 ? 3 : opener - 35, rig.C.xinxi_int);
    }

    /// <summary>
    /// The characters | and ; separate fields and requests on the wire, so an amount containing
    /// either is refused before anything is sent.
    /// </summary>
    [Theory]
    [InlineData("", "加点数量不能为空.")]
    [InlineData("5|6", denglu.RefusedText)]
    [InlineData("5;", denglu.RefusedText)]
    public void An_empty_or_split_amount_is_refused_and_the_dialog_still_closes(string amount, string toast)
    {
        rig.Press("arry_button 37");
        rig.Type(20, amount);
        rig.Press("arry_button 42");
        Assert.Equal([toast], rig.Toasts);
        Assert.False(rig.Shown("arry_button 41"));
        Assert.True(rig.Server.Silent());
    }

    [Fact]
    public void The_pets_reset_is_sent_for_the_pet_and_its_reply_closes_the_dialog()
    {
        ShowPet();
        rig.Press("arry_button 40");
        rig.Press("arry_button 42");
        rig.Expect("chongzhgi|1|s|z;");
        // Opened again so that the closing checked below can only come from the reply, not from
        // the confirm press.
        rig.Press("arry_button 40");
        rig.Deliver("chongzhi");
        Assert.False(rig.Shown("arry_button 41"));
        Assert.Equal(["重置成功"], rig.Toasts);
    }

    [Fact]
    public void Eighteen_fields_fill_the_lines_with_their_captions_and_the_pet_is_named_pet()
    {
        rig.Deliver(Reply("get_shuxing", "<color=#FF0000>阿飞</color>"));
        string[] expected =
        [
            "<color=#FF0000>阿飞</color>", "等级:v2", "生命:v3", "攻击:v4", "防御:v5", "法伤:v6", "暴击:v7", "爆伤:v8",
            "力量:v9", "身法:v10", "智慧:v11", "速度:v12", "v13", "经验:v14", "点击切换", "分裂:v15", "法列:v16", "毒素:v17", "流血:v18",
        ];
        Assert.Equal(expected, Enumerable.Range(0, 19).Select(k => rig.Text("arry_image 6", k)));
        Assert.Equal(0, rig.C.int_shuxing);
        // The name is shown as typed: its tags are text.
        Assert.True(denglu.RowLabel(rig.C.arry_image[6], 0).Plain);

        ShowPet();
        Assert.Equal(("宠物", "等级:v2", 1), (rig.Text("arry_image 6", 0), rig.Text("arry_image 6", 1), rig.C.int_shuxing));
    }

    [Fact]
    public void A_short_reply_writes_the_lines_it_has_and_a_long_one_ignores_the_extra()
    {
        rig.Deliver("get_shuxing|名|2|3|4|5|6|7|8|9|10|11|12|13|14|15|16");
        Assert.Equal(("经验:14", "点击切换", "法列:16", "毒素:"), (rig.Text("arry_image 6", 13), rig.Text("arry_image 6", 14),
            rig.Text("arry_image 6", 16), rig.Text("arry_image 6", 17)));
        rig.Deliver(Reply("get_shuxing") + "|v19");
        Assert.Equal(("点击切换", "流血:v18"), (rig.Text("arry_image 6", 14), rig.Text("arry_image 6", 18)));
        Assert.False(rig.Reported);
    }

    [Fact]
    public void The_bonus_is_half_the_value_in_invariant_text_and_reopening_goes_back_to_choice_0()
    {
        var culture = CultureInfo.CurrentCulture;
        // A decimal comma, as a German machine has.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        CultureInfo.CurrentCulture = comma;
        // The culture is restored even when an assertion throws, since it would otherwise leak
        // into later tests on the same thread.
        try
        {
            rig.Press("arry_button2 78");
            rig.Press("arry_button2 80");
            rig.Press("arry_button2 42");
            rig.Deliver("get_add_sanwei|7");
            // 7 / 2 = 3.5, written with a point although the current culture uses a comma.
            Assert.Equal("当前三维和速度加成:3.5%", rig.Text("arry_text 57"));
            rig.Press("arry_button2 81");
            rig.Press("arry_button2 78");
            rig.Press("arry_button2 42");
            // The first send_tisheng carries choice 1, picked by button 80. After reopening with
            // 78 the last one carries 0, which shows that the earlier choice was not kept.
            rig.Expect("get_add_sanwei|0|s|z;get_add_sanwei|1|s|z;send_tisheng|1|s|z;get_add_sanwei|0|s|z;send_tisheng|0|s|z;");
            Assert.Equal(denglu.SelectedBackground, rig.C.arry_button2[79].Node.FindInHierarchy<Engine.Widgets.Image>()!.Colour);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// The cases sit on both sides of the boundary: 29 hides the openers, while 30 itself already
    /// shows them.
    /// </summary>
    [Theory]
    [InlineData("29", false)]
    [InlineData("30", true)]
    [InlineData("31", true)]
    public void Level_30_shows_the_mine_and_skin_openers(string level, bool shown)
    {
        rig.Deliver("level|" + level);
        Assert.Equal((shown, shown), (rig.Shown("arry_button2 46"), rig.Shown("arry_button2 54")));
    }

    [Theory]
    [InlineData("level|三十")]
    [InlineData("get_add_sanwei|x")]
    public void A_reply_whose_number_is_not_one_is_abandoned_and_reported(string message)
    {
        rig.Deliver(message);
        Assert.True(rig.Reported);
        Assert.False(rig.Shown("arry_button2 46"));
    }
}
