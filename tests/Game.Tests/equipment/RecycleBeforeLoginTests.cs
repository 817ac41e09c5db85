/*
 * A recycle switch flipped before login keeps its state, but its change is neither sent at once
 * nor held back for later.
 */
namespace Game.Tests.Equipment;

[Collection(MainRig.Collection)]
public sealed class RecycleBeforeLoginTests
{
    [Fact]
    public void A_switch_changed_before_login_sends_nothing_then_or_later()
    {
        using var rig = new MainRig();
        rig.Do("toggle 1 on");
        rig.Deliver("login|s|z|阿飞");
        rig.Expect("get_wupin|s|z;bat_start|s|z;");
        Assert.True(rig.C.arry_toggle[1].IsOn);
    }
}
