/*
 * Tests login and registration from the typed inputs to the server's answer. A test types a pair
 * with Enter, taps a button and then compares the bytes sent, the two stores and the static globe.
 * Login writes the pair to both stores and to globe, registration writes only to the stores, and a
 * refused tap writes nothing. A login reply then supplies the token pair that the follow-up
 * requests carry.
 */
using Game;

namespace Game.Tests.Account;

[Collection(MainRig.Collection)]
public sealed class LoginTests : IDisposable
{
    private const int LoginButton = 1;
    private const int RegisterButton = 0;

    private readonly MainRig rig = new();

    public void Dispose() => rig.Dispose();

    private denglu C => rig.C;

    /// <summary>
    /// Only fills the two inputs; nothing is checked, stored or sent until a button is tapped.
    /// </summary>
    private void Enter(string zhanghao, string mima)
    {
        rig.Type(0, zhanghao);
        rig.Type(1, mima);
    }

    [Fact]
    public void Login_sends_four_fields_and_keeps_the_password_out_of_the_settings()
    {
        Enter("zhang", "秘 密");
        rig.Tap1(LoginButton);

        rig.Expect("login|zhang|秘 密|1.2;");
        Assert.Equal("zhang", rig.Settings.GetString("zhanghao"));
        // The account and password part ways here: the account goes to the settings, the password
        // only to the credential store.
        Assert.False(rig.Settings.HasKey("mima"));
        Assert.Equal("秘 密", rig.Credentials.Get("mima"));
        Assert.True(rig.Settings.Saves > 0);
        Assert.Equal(("zhang", "秘 密"), (globe.name, globe.password));
        Assert.Empty(rig.Toasts);
    }

    [Theory]
    [InlineData(LoginButton, "", "pw")]
    [InlineData(LoginButton, "zhang", "")]
    [InlineData(RegisterButton, "", "")]
    [InlineData(RegisterButton, "zhang", "")]
    public void An_empty_account_or_password_is_refused_with_a_toast(int button, string zhanghao, string mima)
    {
        Enter(zhanghao, mima);
        rig.Tap1(button);

        // The whole list is compared, so leaving both inputs empty must still give one toast, not
        // one for each.
        Assert.Equal(["账号或者密码不为空"], rig.Toasts);
        AssertNothingStoredOrSent();
    }

    [Theory]
    [InlineData(LoginButton, "zh|ang", "pw")]
    [InlineData(LoginButton, "zhang", "p;w")]
    [InlineData(RegisterButton, "zhang;", "pw")]
    [InlineData(RegisterButton, "zhang", "|")]
    public void A_separator_in_account_or_password_is_refused_before_anything_is_stored(int button, string zhanghao, string mima)
    {
        Enter(zhanghao, mima);
        rig.Tap1(button);

        Assert.Equal([denglu.RefusedText], rig.Toasts);
        AssertNothingStoredOrSent();
        // A refused registration must not start the wait, or the next valid tap would show the
        // waiting toast.
        Assert.Equal(0, C.zhuce_int);
    }

    [Theory]
    [InlineData(LoginButton, "login")]
    [InlineData(RegisterButton, "zhuce")]
    public void Blanks_are_text_and_go_out_as_typed(int button, string op)
    {
        // One blank and two blanks, so the expected wire also shows that the fields are neither
        // trimmed nor swapped.
        Enter(" ", "  ");
        rig.Tap1(button);
        rig.Expect(op + "| |  |1.2;");
        Assert.Equal(" ", rig.Settings.GetString("zhanghao"));
    }

    [Fact]
    public void Registration_stores_the_pair_but_leaves_the_relogin_account_alone()
    {
        // Marker values that differ from the typed pair, so that any write to globe by the
        // registration would show. Had they been left empty, the test could not tell "untouched"
        // from "cleared".
        globe.name = "old";
        globe.password = "oldpw";
        Enter("new", "newpw");
        rig.Tap1(RegisterButton);

        rig.Expect("zhuce|new|newpw|1.2;");
        Assert.Equal("new", rig.Settings.GetString("zhanghao"));
        Assert.Equal("newpw", rig.Credentials.Get("mima"));
        Assert.Equal(("old", "oldpw"), (globe.name, globe.password));
    }

    [Fact]
    public void A_second_registration_tap_sends_again_and_asks_the_player_to_wait()
    {
        Enter("zhang", "pw");
        rig.Tap1(RegisterButton);
        Assert.Empty(rig.Toasts);
        rig.Tap1(RegisterButton);

        rig.Expect("zhuce|zhang|pw|1.2;zhuce|zhang|pw|1.2;");
        Assert.Equal(["正在注册请稍后"], rig.Toasts);
        // Stays at 1 after two taps: it marks that an answer is awaited and does not count the
        // requests.
        Assert.Equal(1, C.zhuce_int);
    }

    /// <summary>
    /// The last column is zhuce_int after the reply: 0 when the wait has ended, 1 when it goes on.
    /// The duplicate notice has to match exactly, so the same text with a trailing blank is shown
    /// as a toast but leaves the wait in place, as does any other notice here.
    /// </summary>
    [Theory]
    [InlineData("zhuce", "注册成功!", 0)]
    [InlineData("xinxi|账号重复啦", "账号重复啦", 0)]
    [InlineData("xinxi|账号或密码错误", "账号或密码错误", 1)]
    [InlineData("xinxi|账号重复啦 ", "账号重复啦 ", 1)]
    public void The_registration_answer_or_the_duplicate_notice_ends_the_wait(string reply, string toast, int after)
    {
        Enter("zhang", "pw");
        rig.Tap1(RegisterButton);
        rig.Deliver(reply);

        Assert.Equal([toast], rig.Toasts);
        Assert.Equal(after, C.zhuce_int);

        // The next tap shows the waiting toast only while the first request is still unanswered.
        rig.Tap1(RegisterButton);
        Assert.Equal(after == 1, rig.Toasts.Contains("正在注册请稍后"));
    }

    [Fact]
    public void The_login_reply_takes_the_token_pair_shows_the_game_and_asks_for_bag_and_battles()
    {
        Enter("zhang", "pw");
        rig.Tap1(LoginButton);
        // Takes the login request off the connection, so that the next Expect sees only what the
        // reply sets off.
        rig.Expect("login|zhang|pw|1.2;");

        rig.Deliver("login|s1|z1|阿飞");

        rig.Expect("get_wupin|s1|z1;bat_start|s1|z1;");
        Assert.Equal(("s1", "z1", "阿飞"), (globe.sjs, globe.szzz, globe.username));
        Assert.True(C.login);
        Assert.True(C.arry_image[0].Node.IsShown);
        Assert.False(C.arry_image[1].Node.IsShown);

        // A re-login's answer replaces the pair and starts the bag and battles again.
        rig.Deliver("login|s2|z2|阿飞飞");
        rig.Expect("get_wupin|s2|z2;bat_start|s2|z2;");
        Assert.Equal(("s2", "z2", "阿飞飞"), (globe.sjs, globe.szzz, globe.username));
    }

    [Fact]
    public void A_short_login_reply_is_reported_and_changes_nothing()
    {
        // Three fields instead of four: both tokens are there but the name is missing. The tokens
        // must stay empty as well, so a handler that assigned them before reading the name would
        // fail here. The error ends up in the on-screen report and the login panel stays.
        rig.Deliver("login|s1|z1");

        var (shown, text) = rig.Report;
        Assert.True(shown);
        Assert.Contains("OnLogin", text, StringComparison.Ordinal);
        Assert.Equal(("", "", false), (globe.sjs, globe.szzz, C.login));
        Assert.True(C.arry_image[1].Node.IsShown);
        Assert.True(rig.Server.Silent());
    }

    [Fact]
    public void Saved_account_and_password_fill_the_inputs_at_start()
    {
        // The inputs are filled at start, and the rig in the field has already started with empty
        // stores. A second one is needed, with its stores filled through the callbacks.
        using var other = new MainRig(
            settings: s => s.SetString("zhanghao", "zhang"),
            credentials: c => c.Set("mima", "pw"));
        Assert.Equal(("zhang", "pw"), (other.C.InputField[0].Text, other.C.InputField[1].Text));
    }

    /// <summary>
    /// Holds only if no tap in the test has been accepted before. HasKey is used because a stored
    /// empty account would still count as stored.
    /// </summary>
    private void AssertNothingStoredOrSent()
    {
        Assert.False(rig.Settings.HasKey("zhanghao"));
        Assert.Null(rig.Credentials.Get("mima"));
        Assert.Equal(("", ""), (globe.name, globe.password));
        Assert.True(rig.Server.Silent());
    }
}
