/*
 * Types into one of four input fields, presses its button and checks the toast, the request and
 * the field. Each button and field pair is tried with empty, refused and accepted text.
 */
using Game.Tests.Equipment;

namespace Game.Tests.Social;

/// <summary>The requests that carry typed text: the two market searches, chat and broadcast.</summary>
[Collection(MainRig.Collection)]
public sealed class TypedRequestTests : IDisposable
{
    private readonly EquipmentRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// On the wire "|" parts the fields and ";" ends the request, so text holding either would
    /// change its shape. Other text goes out untrimmed, as the spaces around "大家好" show.
    /// </summary>
    [Theory]
    [InlineData("arry_button 64", 7, "", "设置的ID不为空", null)]
    [InlineData("arry_button2 74", 21, "", "名字不能为空啊", null)]
    [InlineData("arry_button 93", 9, "", "聊天内容不能为空啊1!", null)]
    [InlineData("arry_button 97", 10, "", "内容不能为空啊!", null)]
    [InlineData("arry_button 64", 7, "1|2", denglu.RefusedText, null)]
    [InlineData("arry_button2 74", 21, "强化;石", denglu.RefusedText, null)]
    [InlineData("arry_button 93", 9, "a|b", denglu.RefusedText, null)]
    [InlineData("arry_button 97", 10, "a;b", denglu.RefusedText, null)]
    [InlineData("arry_button 64", 7, "123", null, "ss_wuqi|123|s|z;")]
    [InlineData("arry_button2 74", 21, "强化石", null, "wupin_ss|强化石|s|z;")]
    [InlineData("arry_button 93", 9, " 大家好 ", null, "fasonglt| 大家好 |s|z;")]
    [InlineData("arry_button 97", 10, "全服喜报", null, "fasonglb|全服喜报|s|z;")]
    public void Empty_or_split_text_is_refused_the_rest_is_sent_and_stays_typed(
        string button, int input, string text, string? toast, string? wire)
    {
        rig.Rig.Type(input, text);
        rig.Press(button);

        // A null toast leaves the toasts unchecked, whereas a null wire asserts that nothing was
        // sent.
        if (toast is not null) Assert.Equal([toast], rig.Toasts);
        if (wire is null) Assert.True(rig.Silent());
        else rig.Expect(wire);
        Assert.Equal(text, rig.C.InputField[input].Text);
    }
}
