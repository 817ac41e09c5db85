/*
 * Tests how a logged-in player changes the name, password or account. The constructor logs in, so
 * every request is expected to carry the token pair s and z. The theories run the same steps over
 * the Changes table: type into an input, tap through TapChange, then compare the wire or the
 * toasts. The remaining tests deliver replies and check what a reply writes and what it leaves
 * alone.
 */
using Engine.Widgets;
using Game;

namespace Game.Tests.Account;

/// <summary>
/// Classes in one collection do not run in parallel. The client keeps its account state in the
/// static globe, which rigs running side by side would overwrite.
/// </summary>
[Collection(MainRig.Collection)]
public sealed class AccountSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so every case starts with its own rig and
    /// login.
    /// </summary>
    private readonly MainRig rig = new();

    public AccountSettingsTests() => rig.LogIn();

    public void Dispose() => rig.Dispose();

    private denglu C => rig.C;

    /// <summary>
    /// Takes the first label under the image, so it depends on the order of labels in the scene.
    /// </summary>
    private Label NameLine => C.arry_image[6].Node.GetComponentsInHierarchy<Label>()[0];

    // op, input slot, button (bank 2 when the slot is negative: -30 is arry_button2 30), empty toast
    public static TheoryData<string, int, int, string> Changes => new()
    {
        { "change_name", 8, 67, "设置的名字不为空" },
        { "change_mima", 12, 115, "设置的密码不为空" },
        { "change_zhanghao", 18, -30, "设置的账号不为空" },
    };

    /// <summary>
    /// The sign picks the bank, so slot 0 can only mean the first bank.
    /// </summary>
    private void TapChange(int button)
    {
        if (button < 0) rig.Tap2(-button);
        else rig.Tap1(button);
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_sends_the_text_as_typed_with_the_token_pair(string op, int input, int button, string emptyToast)
    {
        // Two blanks are not empty: they must pass the empty check and go out untrimmed.
        rig.Type(input, "  ");
        TapChange(button);
        rig.Expect(op + "|  |s|z;");
        Assert.DoesNotContain(emptyToast, rig.Toasts);
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void An_empty_input_shows_its_toast_and_sends_nothing(string op, int input, int button, string emptyToast)
    {
        rig.Type(input, "");
        TapChange(button);
        Assert.Equal([emptyToast], rig.Toasts);
        Assert.True(rig.Server.Silent(), op + " must not be sent");
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_separator_is_refused_with_a_toast(string op, int input, int button, string emptyToast)
    {
        // "|" parts the fields and ";" ends a message, so either one inside a value would break
        // the framing. Each attempt shows its own toast, hence two equal entries.
        rig.Type(input, "a|b");
        TapChange(button);
        rig.Type(input, "a;");
        TapChange(button);
        Assert.Equal([denglu.RefusedText, denglu.RefusedText], rig.Toasts);
        Assert.DoesNotContain(emptyToast, rig.Toasts);
        Assert.True(rig.Server.Silent(), op + " must not be sent");
    }

    [Fact]
    public void The_name_reply_writes_the_input_as_it_reads_at_reply_time()
    {
        rig.Type(8, "新名");
        rig.Tap1(67);
        rig.Expect("change_name|新名|s|z;");
        // Changed between request and reply. The reply carries no name, so the label takes this
        // later text, while globe.username keeps the name from the login.
        rig.Type(8, "改过的名");

        rig.Deliver("change_name");

        Assert.Equal(["改名成功."], rig.Toasts);
        Assert.Equal("改过的名", NameLine.Text);
        Assert.Equal("阿飞", globe.username);
    }

    [Theory]
    [InlineData("change_name", "改名成功.")]
    [InlineData("change_mima", "改密码成功.")]
    [InlineData("change_zhanghao", "改账号成功.")]
    public void A_reply_confirms_and_leaves_saved_and_relogin_credentials_alone(string reply, string toast)
    {
        // Two changes are sent but only one reply is delivered, and the change_name case answers
        // neither of them. In each case the stored pair, the globe values and the login inputs
        // must still hold the old credentials.
        rig.Type(12, "newpw");
        rig.Tap1(115);
        rig.Type(18, "newacc");
        rig.Tap2(30);
        rig.Expect("change_mima|newpw|s|z;change_zhanghao|newacc|s|z;");

        rig.Deliver(reply);

        Assert.Equal([toast], rig.Toasts);
        Assert.Equal("pw", rig.Credentials.Get("mima"));
        Assert.Equal("zhang", rig.Settings.GetString("zhanghao"));
        Assert.Equal(("zhang", "pw", "阿飞"), (globe.name, globe.password, globe.username));
        Assert.Equal(("zhang", "pw"), (C.InputField[0].Text, C.InputField[1].Text));
    }

    [Fact]
    public void A_reply_without_a_request_is_handled_the_same()
    {
        // Nothing was sent before this, so the toast shows that a reply is not matched to a
        // pending request.
        rig.Deliver("change_zhanghao");
        Assert.Equal(["改账号成功."], rig.Toasts);
    }
}
