/*
 * Checks the panel of 30 artifacts, drawn as rows of container 14. Opening it asks for the counts,
 * and a tap on an artifact asks for its recipe: two ingredients, each an artifact number and an
 * amount. A valid reply writes the attribute text, three recipe lines and the button colours,
 * while a bad one leaves all of them alone. Making and fighting then name the artifact chosen
 * last.
 */
namespace Game.Tests.Growth;

[Collection(MainRig.Collection)]
public sealed class ArtifactsTests : IDisposable
{
    private static readonly int[] Grey = [60, 60, 60, 255];
    private static readonly int[] Red = [120, 50, 50, 255];
    private static readonly int[] Green = [90, 157, 50, 255];

    private readonly MainRig rig = new MainRig().LoggedIn();

    public ArtifactsTests()
    {
        // The opener is hidden for good; its own callbacks still open the panel.
        rig.Press("arry_button2 32");
        rig.Expect("get_shenqi|s|z;");
    }

    public void Dispose() => rig.Dispose();

    private int[] Colour(int artifact) =>
        [.. rig.Do($"row-image 14 {artifact}").GetProperty("colour").EnumerateArray().Select(c => c.GetInt32())];

    /// <summary>
    /// The recipe lines are texts 1 to 3 of this widget.
    /// </summary>
    private string[] Recipe() => [.. Enumerable.Range(1, 3).Select(j => rig.Text("arry_text 43", j))];

    /// <summary>
    /// The recipe reply does not say which artifact it is for, so each reply must follow its own
    /// tap.
    /// </summary>
    private void Choose(int artifact, string reply)
    {
        rig.Do("tap-row 14 " + artifact);
        rig.Expect($"get_shenqi_xq|{artifact}|s|z;");
        rig.Deliver(reply);
    }

    [Fact]
    public void Thirty_buttons_show_their_counts()
    {
        Assert.Equal(30, rig.Rows(14));
        Assert.Equal(("长剑", "X0"), (rig.RowText(14, 0, 0), rig.RowText(14, 0, 1)));
        // Exactly thirty counts: 3, 0 and then 28 ones.
        rig.Deliver("get_shenqi|3]0]" + string.Join("]", Enumerable.Repeat("1", 28)));
        Assert.Equal(("X3", "X0", "X1"), (rig.RowText(14, 0, 1), rig.RowText(14, 1, 1), rig.RowText(14, 29, 1)));
    }

    [Fact]
    public void Fewer_than_thirty_counts_change_no_button()
    {
        rig.Deliver("get_shenqi|3]4");
        Assert.True(rig.Reported);
        // Not even the first count, which is present, is written.
        Assert.Equal("X0", rig.RowText(14, 0, 1));
    }

    [Fact]
    public void Artifact_7_is_marked_its_ingredients_green_and_its_recipe_names_bag_item_3()
    {
        Choose(7, "get_shenqi_xq|2[5|4[1");
        Assert.Equal(globe.shenqi_shuxing_sz[7], rig.Text("arry_text 42"));
        Assert.Equal(Red, Colour(7));
        Assert.Equal(Green, Colour(2));
        Assert.Equal(Green, Colour(4));
        Assert.Equal(Grey, Colour(0));
        // The reply gives only the first two lines; the third, a bag item, depends on the artifact
        // itself.
        Assert.Equal(["护臂X5", "魔法戒X1", "熔松X100"], Recipe());
    }

    [Fact]
    public void An_ingredient_that_is_the_artifact_itself_ends_green()
    {
        // The chosen artifact is marked red first and the ingredients are painted after it, so
        // green wins.
        Choose(7, "get_shenqi_xq|7[1|3[2");
        Assert.Equal(Green, Colour(7));
    }

    [Fact]
    public void No_recipe_clears_the_lines_and_leaves_only_the_chosen_one_marked()
    {
        Choose(7, "get_shenqi_xq|2[5|4[1");
        // Two empty fields mean there is no recipe, which is valid. The red and green left by
        // artifact 7 must turn grey again.
        Choose(9, "get_shenqi_xq||");
        Assert.Equal(["", "", ""], Recipe());
        Assert.Equal(Red, Colour(9));
        Assert.All(Enumerable.Range(0, 30).Where(i => i != 9), i => Assert.Equal(Grey, Colour(i)));
    }

    /// <summary>
    /// In turn: only one ingredient empty, artifact 30 just past the last one (29), a letter, a
    /// negative number, and a missing second field.
    /// </summary>
    [Theory]
    [InlineData("get_shenqi_xq|2[5|")]
    [InlineData("get_shenqi_xq|2[5|30[1")]
    [InlineData("get_shenqi_xq|2[5|x[1")]
    [InlineData("get_shenqi_xq|-1[5|3[1")]
    [InlineData("get_shenqi_xq|2[5")]
    public void A_bad_recipe_writes_nothing(string reply)
    {
        Choose(7, "get_shenqi_xq|2[5|4[1");
        Choose(8, reply);
        Assert.True(rig.Reported);
        Assert.Equal(globe.shenqi_shuxing_sz[7], rig.Text("arry_text 42"));
        // Artifact 8 was tapped, but the marks move only with a valid reply, so 7 is still the red
        // one.
        Assert.Equal(Red, Colour(7));
        Assert.Equal(Green, Colour(2));
        Assert.Equal(globe.shenqi_name_sz[4] + "X1", Recipe()[1]);
    }

    [Fact]
    public void Make_and_the_dungeon_fights_name_the_chosen_artifact_and_the_fight_closes_both_panels()
    {
        Choose(5, "get_shenqi_xq||");
        rig.Press("arry_button2 40");
        // The dungeon panel is open (its opener asks the dungeon's own questions, not ours).
        rig.C.Pane_dis(rig.C.arry_button2[38], 1);
        // Buttons 35 to 37 send 0 to 2 as the last number; the artifact before it stays 5.
        foreach (var slot in (int[])[35, 36, 37]) rig.Press("arry_button2 " + slot);
        rig.Expect("shenqi_hc|5|s|z;shenqi_bat|5|0|s|z;shenqi_bat|5|1|s|z;shenqi_bat|5|2|s|z;");
        // The panels close on the server's answer.
        rig.Deliver("shenqi_bat");
        Assert.False(rig.Shown("arry_button2 33"));
        Assert.False(rig.Shown("arry_button2 38"));
    }
}
