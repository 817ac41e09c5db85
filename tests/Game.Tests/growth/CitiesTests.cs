/*
 * Exercises the city map: picking an area and sub-area, listing cities, opening one city's details
 * and running operations on it. The helpers build on each other, OpenSecondCity starting with
 * OpenArea1, and each checks its request before delivering the scripted reply, so a test starts
 * with no request outstanding. Operations are tied to the id of the city whose details were
 * opened, not to its row, and the tests on changed lists depend on that. Replies that fail to
 * parse must leave the earlier list in place.
 */
namespace Game.Tests.Growth;

[Collection(MainRig.Collection)]
public sealed class CitiesTests : IDisposable
{
    private readonly MainRig rig = new MainRig().LoggedIn();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Cities are separated by | and the id and name within one by [. The second name carries a
    /// colour tag to show that tags are displayed as text.
    /// </summary>
    private const string TwoCities = "get_cheng|4[青城|9[<color=#FF0000>白帝</color>";

    /// <summary>
    /// A button counts as selected by the colour of the image found in its hierarchy, so this
    /// checks what the player sees and not an index.
    /// </summary>
    private bool Selected(Engine.Widgets.Button b) =>
        b.Node.FindInHierarchy<Engine.Widgets.Image>()!.Colour == denglu.SelectedBackground;

    // The map open on area 1, sub-area 0, with two cities listed.
    private void OpenArea1()
    {
        rig.TapAt("arry_button 87");
        rig.TapAt("arry_button2 10");
        rig.Expect("get_cheng|1|0||s|z;");
        rig.Deliver(TwoCities);
    }

    // The details of the second city (id 9) open.
    private void OpenSecondCity()
    {
        OpenArea1();
        // Rows count from 0, so row 1 is the second city, and the request must carry its id 9
        // rather than the row number.
        rig.Do("tap-row 12 1");
        rig.Expect("zhucheng_xq|9|s|z;");
        rig.Deliver("zhucheng_xq|阿飞|5|6|7|3|100|2500");
    }

    /// <summary>
    /// The labels follow the area number: area a begins at 30a + 1 and ends at 30a + 30, so area 2
    /// runs from 61 to 90.
    /// </summary>
    [Theory]
    [InlineData(1, "arry_button2 10", "31-35", "56-60")]
    [InlineData(2, "arry_button2 31", "61-65", "86-90")]
    [InlineData(3, "arry_button2 71", "91-95", "116-120")]
    public void An_area_tab_relabels_the_sub_areas_and_asks_for_the_first(int area, string tab, string first, string last)
    {
        rig.TapAt("arry_button 87");
        rig.TapAt(tab);

        rig.Expect("get_cheng|" + area + "|0||s|z;");
        Assert.Equal(first, denglu.RowLabel(rig.C.list_button_dituxiao[0], 0).Text);
        Assert.Equal(last, denglu.RowLabel(rig.C.list_button_dituxiao[^1], 0).Text);
        Assert.True(Selected(rig.C.list_button_dituda[area]));
        Assert.True(Selected(rig.C.list_button_dituxiao[0]));
        Assert.True(rig.Shown("arry_image 21"));
        Assert.False(rig.C.arry_image[20].Node.ShownItself());
    }

    [Fact]
    public void Area_0_and_the_opener_show_the_first_map_send_nothing_and_keep_the_list_and_the_sub_area()
    {
        OpenArea1();
        rig.Tap(rig.C.list_button_dituxiao[3]);
        rig.Expect("get_cheng|1|3||s|z;");

        // Area 0 changes only the map picture and the marked tab. The two listed cities and
        // sub-area 3 stay as they were, and nothing is requested.
        rig.TapAt("arry_button2 9");
        Assert.True(rig.Server.Silent());
        Assert.Equal(2, rig.C.list_chengc.Count);
        Assert.Equal((0, 3), (rig.C.ditu_int_da, rig.C.ditu_int_xiao));
        Assert.True(rig.Shown("arry_image 20"));
        Assert.False(rig.C.arry_image[21].Node.ShownItself());
        Assert.True(Selected(rig.C.list_button_dituda[0]));

        // Choosing another area does not carry sub-area 3 over; the request goes out with 0.
        rig.TapAt("arry_button2 31");
        rig.Expect("get_cheng|2|0||s|z;");
        // The panel is closed while area 2 is selected, so finding area 0 afterwards shows that
        // the opener resets it.
        rig.Press("arry_button 86");
        rig.TapAt("arry_button 87");
        Assert.Equal(0, rig.C.ditu_int_da);
        Assert.True(rig.Server.Silent());
    }

    [Fact]
    public void A_sub_area_button_selects_itself_and_asks_for_its_cities()
    {
        OpenArea1();
        rig.Tap(rig.C.list_button_dituxiao[4]);

        rig.Expect("get_cheng|1|4||s|z;");
        Assert.True(Selected(rig.C.list_button_dituxiao[4]));
        Assert.False(Selected(rig.C.list_button_dituxiao[0]));
    }

    [Fact]
    public void City_rows_are_rebuilt_by_each_list_and_an_empty_list_leaves_none()
    {
        OpenArea1();
        Assert.Equal(["青城", "<color=#FF0000>白帝</color>"], Enumerable.Range(0, rig.Rows(12)).Select(r => rig.RowText(12, r, 0)));
        Assert.True(denglu.RowLabel(rig.C.list_button_cheng[1], 0).Plain);

        rig.Deliver("get_cheng|5[新城");
        Assert.Equal(["新城"], Enumerable.Range(0, rig.Rows(12)).Select(r => rig.RowText(12, r, 0)));

        // The bare command with no rows is a valid empty list, not an error: it clears the data
        // and the buttons together.
        rig.Deliver("get_cheng");
        Assert.Equal(0, rig.Rows(12));
        Assert.Empty(rig.C.list_chengc);
        Assert.Empty(rig.C.list_button_cheng);
    }

    [Fact]
    public void A_bad_city_row_keeps_the_old_list_and_rows()
    {
        OpenArea1();
        // The first row is well formed and only the second has an id that is not a number. Neither
        // may be applied, so the list must be read in full before it replaces the old one.
        rig.Deliver("get_cheng|5[新城|x[坏");

        Assert.True(rig.Reported);
        Assert.Equal([4, 9], rig.C.list_chengc.Select(c => c.id));
        Assert.Equal(2, rig.Rows(12));
    }

    [Fact]
    public void Details_show_the_seven_fields_with_the_bonuses_as_percentages()
    {
        OpenSecondCity();

        Assert.True(rig.Shown("arry_button2 15"));
        // Fields two to four gain a percent sign; the name and the last three fields are shown as
        // sent.
        Assert.Equal(["阿飞", "5%", "6%", "7%", "3", "100", "2500"], Enumerable.Range(31, 7).Select(s => rig.Text("arry_text " + s)));
        // This holds the row index, 1, not the id 9 that goes on the wire.
        Assert.Equal(1, rig.C.int_cheng);
    }

    [Theory]
    [InlineData("arry_button2 18", "lingqu_guolufei|9|s|z;")]
    [InlineData("arry_button2 20", "jiacheng_xilian|9|s|z;")]
    [InlineData("arry_button2 21", "cheng_shengji|9|s|z;")]
    [InlineData("arry_button2 17", "jinru_cheng|9|s|z;")]
    public void Each_operation_names_the_city_whose_details_are_open(string button, string wire)
    {
        OpenSecondCity();
        rig.TapAt(button);
        rig.Expect(wire);
    }

    [Fact]
    public void A_fresh_list_closes_the_details_and_an_operation_on_a_city_that_left_sends_nothing()
    {
        OpenSecondCity();
        // City 9 is gone and row 1 now holds city 11. An operation that went by row would be sent
        // for the wrong city.
        rig.Deliver("get_cheng|4[青城|11[别城");
        Assert.False(rig.C.arry_button2[15].Node.ShownItself());

        // Called directly because the details are closed and their button cannot be tapped.
        rig.C.jinru_cheng();
        Assert.True(rig.Server.Silent());

        // The remembered id outlives the list it came from: once city 9 is listed again, the
        // operation is sent for it.
        rig.Deliver("get_cheng|11[别城|9[白帝");
        rig.C.jinru_cheng();
        rig.Expect("jinru_cheng|9|s|z;");
    }

    /// <summary>
    /// A null toast marks the accepted case and an empty wire a refused one, so each row checks
    /// either a message with silence or a request.
    /// </summary>
    [Theory]
    [InlineData("", "过路费不为空", "")]
    [InlineData("1|2", denglu.RefusedText, "")]
    [InlineData("300", null, "shezhi_guolufei|9|300|s|z;")]
    public void Setting_the_toll_checks_the_input(string toll, string? toast, string wire)
    {
        OpenSecondCity();
        rig.Type(16, toll);
        rig.TapAt("arry_button2 16");

        if (toast is not null) Assert.Contains(toast, rig.Toasts);
        if (wire.Length > 0) rig.Expect(wire);
        else Assert.True(rig.Server.Silent());
    }

    /// <summary>
    /// Names also refuse [, which separates the fields inside a list row, and have their own
    /// refusal text. The accepted name goes out after area 1 and sub-area 0.
    /// </summary>
    [Theory]
    [InlineData("", "内容不能为空啊!", "")]
    [InlineData("白[帝", denglu.NameRefusedText, "")]
    [InlineData("a;b", denglu.NameRefusedText, "")]
    [InlineData("白帝", null, "chuangjian_zc|1|0|白帝|s|z;")]
    public void Founding_checks_the_name_and_names_the_area_and_sub_area(string name, string? toast, string wire)
    {
        OpenArea1();
        rig.TapAt("arry_button2 11");
        rig.Type(15, name);
        rig.TapAt("arry_button2 13");

        if (toast is not null) Assert.Contains(toast, rig.Toasts);
        if (wire.Length > 0) rig.Expect(wire);
        else Assert.True(rig.Server.Silent());
    }

    [Fact]
    public void The_replies_write_their_labels_and_close_their_panels()
    {
        OpenSecondCity();
        rig.Deliver("shezhi_guolufei|450");
        rig.Deliver("lingqu_guolufei");
        rig.Deliver("jiacheng_xilian|11|12|13");
        // Label 36 takes the toll from the reply, 450, and label 37 drops from 2500 to 0 once the
        // toll is collected. The three bonuses get their percent signs again.
        Assert.Equal(["11%", "12%", "13%", "450", "0"], new[] { 32, 33, 34, 36, 37 }.Select(s => rig.Text("arry_text " + s)));
        Assert.Equal(["设置成功!", "领取成功!", "洗练成功!"], rig.Toasts);

        rig.Deliver("cheng_shengji");
        Assert.False(rig.C.arry_button2[15].Node.ShownItself());
        Assert.True(rig.Shown("arry_button 86"));
        Assert.Contains("升级成功!", rig.Toasts);

        // The founding panel is shown directly, so that there is something for the reply to close.
        rig.C.Pane_dis(rig.C.arry_button2[12], 1);
        rig.Deliver("chuangjian_zc");
        Assert.False(rig.C.arry_button2[12].Node.ShownItself());
    }

    [Fact]
    public void Entering_a_city_closes_its_details_and_the_map()
    {
        OpenSecondCity();
        // The server's reply alone closes both panels here; no button is pressed after the details
        // open.
        rig.Deliver("jinru_cheng");

        Assert.False(rig.C.arry_button2[15].Node.ShownItself());
        Assert.False(rig.C.arry_button[86].Node.ShownItself());
        Assert.False(rig.Reported);
    }
}
