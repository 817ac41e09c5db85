using Game;

namespace Game.Tests.Account;

/// <summary>The account flows driven through automation as a player would: pointer taps where the widgets are.</summary>
[Collection(MainRig.Collection)]
public sealed class AutomationTests
{
    private static string[] Toasts(MainRig rig) =>
        [.. rig.Do("toasts").GetProperty("texts").EnumerateArray().Select(t => t.GetString()!)];

    // The in-game privacy notice lies over the login panel until it is acknowledged.
    private static MainRig Started()
    {
        var rig = new MainRig();
        rig.TapAt("arry_button 49");
        return rig;
    }

    // The account and password typed and the login button tapped, as a player would.
    private static void TapLogin(MainRig rig)
    {
        rig.Do("type 0 zhang");
        rig.Do("type 1 pw");
        rig.TapAt("arry_button 1");
        rig.Expect("login|zhang|pw|1.2;");
    }

    [Fact]
    public void Log_in_then_rename()
    {
        using var rig = Started();
        Assert.True(rig.Shown("arry_image 1"));

        TapLogin(rig);

        rig.Deliver("login|s|z|阿飞");
        rig.Expect("get_wupin|s|z;bat_start|s|z;");
        Assert.True(rig.Shown("arry_image 0"));
        Assert.False(rig.Shown("arry_image 1"));

        rig.Do("type 8 新名");
        rig.Do("press arry_button 67");
        rig.Expect("change_name|新名|s|z;");
        rig.Do("type 8 改过的名");
        rig.Deliver("change_name");
        Assert.Contains("改名成功.", Toasts(rig));
        Assert.Equal("改过的名", rig.Do("text arry_image 6").GetProperty("text").GetString());
    }

    [Fact]
    public void Two_registration_taps_and_the_duplicate_notice()
    {
        using var rig = Started();
        rig.Do("type 0 zhang");
        rig.Do("type 1 pw");
        rig.TapAt("arry_button 0");
        rig.TapAt("arry_button 0");
        rig.Expect("zhuce|zhang|pw|1.2;zhuce|zhang|pw|1.2;");
        Assert.Equal(["正在注册请稍后"], Toasts(rig));

        rig.Deliver("xinxi|账号重复啦");
        Assert.Contains("账号重复啦", Toasts(rig));
        Assert.Equal(0, rig.C.zhuce_int);
    }

    [Fact]
    public void Region_and_reconnect_buttons()
    {
        using var rig = Started();
        rig.TapAt("arry_button 114");
        Assert.True(rig.Accept(2).Silent());

        rig.TapAt("arry_button2 72"); // region 0: nothing listens there yet
        Assert.True(rig.Reported);
        Assert.Equal(0, rig.Settings.GetInt("xuanqu", -1));

        // The report covers everything; a tap puts it away and the buttons under it answer again.
        rig.TapAt("denglu endbutton");
        Assert.False(rig.Reported);
        rig.TapAt("arry_button2 82");
        rig.Accept(2);
        TapLogin(rig);
    }

    [Fact]
    public void A_player_whose_server_was_down_reconnects_once_it_is_up_and_logs_in()
    {
        using var rig = new MainRig(serverUp: false);
        Assert.True(rig.Reported);
        Assert.Contains("ConnectToServer", rig.Do("report").GetProperty("text").GetString(), StringComparison.Ordinal);

        rig.TapAt("denglu endbutton");
        rig.TapAt("arry_button 49");
        rig.TapAt("arry_button 114"); // still down: reported again
        Assert.True(rig.Reported);
        rig.TapAt("denglu endbutton");

        rig.Up(2);
        rig.TapAt("arry_button 114");
        rig.Accept(2);
        Assert.False(rig.Reported);
        TapLogin(rig);
        rig.Deliver("login|s|z|阿飞");
        rig.Expect("get_wupin|s|z;bat_start|s|z;");
        Assert.True(rig.Shown("arry_image 0"));
    }
}
