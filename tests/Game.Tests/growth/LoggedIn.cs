namespace Game.Tests.Growth;

internal static class LoggedIn
{
    /// <summary>The main rig after a login as "s"/"z" and the two requests that follow it.</summary>
    public static MainRig Rig()
    {
        var rig = new MainRig();
        // The in-game privacy notice lies over everything until it is acknowledged.
        rig.TapAt("arry_button 49");
        rig.Deliver("login|s|z|阿飞");
        rig.Expect("get_wupin|s|z;bat_start|s|z;");
        return rig;
    }
}
