namespace Game;

// Login, registration, the region buttons and the reconnect button, with the replies "login",
// "zhuce" and "xinxi". Main thread only. Connect errors are left to reach the engine's reporter:
// the region and reconnect buttons are how the player recovers, so they must stay bound and the
// connection state must stay reusable after a failed connect (ConnectToServer leaves a closed
// socket behind, which the next connect or send replaces).
internal sealed class AccountPart : IPart
{
    internal const string EmptyLoginText = "账号或者密码不为空";
    internal const string RegisteringText = "正在注册请稍后";
    internal const string RegisteredText = "注册成功!";
    internal const string DuplicateAccountText = "账号重复啦";

    // Device keys: the account name and region in the settings file, the password in the
    // protected credential store only.
    internal const string AccountKey = "zhanghao";
    internal const string PasswordKey = "mima";
    internal const string RegionKey = "xuanqu";

    /// <summary>Region buttons 0, 1, 2 in the first bank (the order of list_xuanqu).</summary>
    internal static readonly int[] RegionButtonSlots = [72, 73, 82];

    internal const int ReconnectButtonSlot = 114;

    private readonly denglu d;

    public AccountPart(denglu d)
    {
        this.d = d;
        d.On("login", OnLogin);
        d.On("zhuce", _ =>
        {
            zhuce_int = 0;
            d.text_dis_f(RegisteredText);
        });
        d.On("xinxi", f =>
        {
            var notice = f[1];
            if (notice == DuplicateAccountText) zhuce_int = 0;
            d.text_dis_f(notice);
        });
    }

    /// <summary>1 while a registration request waits for its answer.</summary>
    public int zhuce_int;

    public void Bind()
    {
        for (var i = 0; i < RegionButtonSlots.Length; i++)
        {
            var n = i;
            d.arry_button2[RegionButtonSlots[i]].AddListener(() => xuanqu(n));
        }
        d.arry_button[ReconnectButtonSlot].AddListener(chonglian);
        d.arry_button[1].AddListener(denglu_an);
        d.arry_button[0].AddListener(zhuce_an);
    }

    /// <summary>Login button: stores the account, remembers it for the re-login, sends the login.</summary>
    public void denglu_an()
    {
        if (!TakeCredentials(out var zhanghao, out var mima)) return;
        globe.name = zhanghao;
        globe.password = mima;
        d.SendMessage("login|" + zhanghao + "|" + mima + "|" + d.vers_text);
    }

    /// <summary>Registration button. The re-login keeps the account of the last login.</summary>
    public void zhuce_an()
    {
        if (!TakeCredentials(out var zhanghao, out var mima)) return;
        d.SendMessage("zhuce|" + zhanghao + "|" + mima + "|" + d.vers_text);
        // The request goes out again either way; a second tap only tells the player to wait.
        if (zhuce_int == 1) d.text_dis_f(RegisteringText);
        else zhuce_int = 1;
    }

    /// <summary>Region button n (0, 1, 2): marks it, stores it and connects to that region.</summary>
    public void xuanqu(int n)
    {
        d.xuanqu_int = n;
        d.heibai_sz(d.list_xuanqu, n);
        d.CloseConnection();
        // Stored before the connect, so a region whose server is down is still the one tried next start.
        d.Player.Settings.SetInt(RegionKey, n);
        d.Player.Settings.Save();
        d.ConnectToServer();
    }

    /// <summary>Reconnect button: a fresh connection to the current region, then the login panel.</summary>
    public void chonglian()
    {
        d.CloseConnection();
        d.ConnectToServer();
        d.Pane_image_dis(d.arry_image[1], 1);
    }

    /// <summary>Start-up: the inputs keep the scene's text when nothing was saved.</summary>
    public void FillSavedCredentials()
    {
        var settings = d.Player.Settings;
        if (settings.HasKey(AccountKey)) d.InputField[0].Text = settings.GetString(AccountKey) ?? "";
        if (d.Player.Credentials.Get(PasswordKey) is { } mima) d.InputField[1].Text = mima;
    }

    // The typed account and password, checked and saved; false (after a toast) when refused.
    // Nothing is stored or sent for a refused pair.
    private bool TakeCredentials(out string zhanghao, out string mima)
    {
        zhanghao = d.InputField[0].Text;
        mima = d.InputField[1].Text;
        // Only the empty text is empty: blanks are sent as typed.
        if (zhanghao.Length == 0 || mima.Length == 0)
        {
            d.text_dis_f(EmptyLoginText);
            return false;
        }
        if (d.TextRefused(zhanghao, mima)) return false;
        d.Player.Settings.SetString(AccountKey, zhanghao);
        d.Player.Settings.Save();
        d.Player.Credentials.Set(PasswordKey, mima);
        return true;
    }

    // Every field is read before anything changes, so a short reply fails whole instead of
    // leaving half a token pair behind.
    private void OnLogin(string[] f)
    {
        var (sjs, szzz, username) = (f[1], f[2], f[3]);
        globe.sjs = sjs;
        globe.szzz = szzz;
        d.Pane_image_dis(d.arry_image[0], 1);
        d.Pane_image_dis(d.arry_image[1], 0);
        d.SendMessage("get_wupin|" + globe.sjs + "|" + globe.szzz);
        d.SendMessage("bat_start|" + globe.sjs + "|" + globe.szzz);
        globe.username = username;
        d.login = true;
    }
}
