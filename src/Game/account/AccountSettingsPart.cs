namespace Game;

// Changes of display name, password and account name: one input, one button, one request each.
// The replies only confirm; the saved account and password and the re-login credentials keep
// the values of the last login. Main thread only.
internal sealed class AccountSettingsPart : IPart
{
    internal const string EmptyNameText = "设置的名字不为空";
    internal const string EmptyPasswordText = "设置的密码不为空";
    internal const string EmptyAccountText = "设置的账号不为空";

    internal const int NameInputSlot = 8;
    internal const int PasswordInputSlot = 12;
    internal const int AccountInputSlot = 18;

    private readonly denglu d;

    public AccountSettingsPart(denglu d)
    {
        this.d = d;
        d.On("change_name", _ =>
        {
            d.text_dis_f("改名成功.");
            // The input as it reads now, not as it was sent.
            denglu.RowLabel(d.arry_image[6], 0).Text = d.InputField[NameInputSlot].Text;
        });
        d.On("change_mima", _ => d.text_dis_f("改密码成功."));
        d.On("change_zhanghao", _ => d.text_dis_f("改账号成功."));
    }

    public void Bind()
    {
        d.arry_button[67].AddListener(change_name);
        d.arry_button[115].AddListener(change_mima);
        d.arry_button2[30].AddListener(change_zhanghao);
    }

    /// <summary>Display name change (InputField 8).</summary>
    public void change_name() => d.SendTyped("change_name", NameInputSlot, EmptyNameText);

    /// <summary>Password change (InputField 12).</summary>
    public void change_mima() => d.SendTyped("change_mima", PasswordInputSlot, EmptyPasswordText);

    /// <summary>Account name change (InputField 18).</summary>
    public void change_zhanghao() => d.SendTyped("change_zhanghao", AccountInputSlot, EmptyAccountText);
}
