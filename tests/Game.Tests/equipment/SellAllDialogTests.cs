
/*
 * Covers the confirm dialog, mainly through the sale of all equipment. Button 69 opens it in mode
 * 4, button 42 confirms, and button 41 is the ground that closes it. xinxi_int holds the current
 * mode, and a confirm runs the action registered for that number with AddMode.
 */
namespace Game.Tests.Equipment;

[Collection(MainRig.Collection)]
public sealed class SellAllDialogTests : IDisposable
{
    private readonly EquipmentRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void The_one_key_sale_asks_first_then_sends_yijian_and_closes()
    {
        // Shows the amount input beforehand, so the check below proves that opening this mode
        // hides it.
        rig.C.Pane_input_dis(rig.C.InputField[20], 1);
        rig.Press("arry_button 13");
        rig.Press("arry_button 69");

        Assert.Equal(4, rig.C.xinxi_int);
        Assert.True(rig.Shown("arry_button 41"));
        Assert.False(rig.Shown("InputField 20"));
        Assert.Equal("一键出售", rig.Text("arry_text 11"));
        Assert.Equal("出售除穿戴和锁定以外的所有装备,慎用", rig.Text("arry_text 14"));
        Assert.True(rig.Silent());

        rig.Tap("arry_button 42");
        rig.Expect("yijian|s|z;");
        Assert.False(rig.Shown("arry_button 41"));
    }

    [Fact]
    public void A_tap_on_the_dialog_ground_closes_it_without_selling()
    {
        rig.Press("arry_button 69");
        rig.Press("arry_button 41");

        Assert.False(rig.Shown("arry_button 41"));
        Assert.True(rig.Silent());
    }

    [Fact]
    public void A_confirm_for_an_action_nobody_owns_only_closes_the_dialog()
    {
        rig.Press("arry_button 69");
        // No action is registered under 99, so the confirm finds nothing to run; that is not
        // reported as an error.
        rig.C.xinxi_int = 99;
        rig.Press("arry_button 42");

        Assert.False(rig.Shown("arry_button 41"));
        Assert.True(rig.Silent());
        Assert.False(rig.Reported);
    }

    [Fact]
    public void An_action_that_asks_for_an_amount_shows_the_input_and_captures_before_its_texts()
    {
        var who = "";
        var confirmed = 0;
        // Opening has to run before the title is built: it sets who, and without it the title
        // would read only 增加.
        rig.C.Dialog.AddMode(7, new DialogMode(() => "增加" + who, () => "body", () => confirmed++, Amount: true, Opening: () => who = "宠物"));
        rig.Press("arry_button 69");
        rig.C.xinxi_peizhi(7);

        Assert.True(rig.Shown("InputField 20"));
        Assert.Equal("增加宠物", rig.Text("arry_text 11"));
        rig.Press("arry_button 42");
        Assert.Equal(1, confirmed);
        Assert.False(rig.Shown("arry_button 41"));
    }

    [Fact]
    public void Each_action_has_one_owner()
    {
        var dialog = new ConfirmDialogPart(rig.C);
        var mode = new DialogMode(() => "", () => "", () => { });
        dialog.AddMode(0, mode);
        // A number that is taken is refused even for the very same mode object, so one part cannot
        // silently replace another's action.
        Assert.Throws<InvalidOperationException>(() => dialog.AddMode(0, mode));
    }
}
