namespace Game;

// The player's account actions, as the facade names them.
public partial class denglu
{
    /// <summary>1 while a registration request waits for its answer.</summary>
    public int zhuce_int => Account.zhuce_int;

    public void denglu_an() => Account.denglu_an();

    public void zhuce_an() => Account.zhuce_an();

    public void xuanqu(int n) => Account.xuanqu(n);

    public void chonglian() => Account.chonglian();

    public void change_name() => AccountSettings.change_name();

    public void change_mima() => AccountSettings.change_mima();

    public void change_zhanghao() => AccountSettings.change_zhanghao();
}
