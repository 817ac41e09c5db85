namespace Game;

// The player's chat, mail and rankings actions, as the facade names them.
public partial class denglu
{
    public void fasonglt() => Chat.fasonglt();

    public void fasonglb() => Chat.fasonglb();

    public void fenxiang() => Chat.fenxiang();

    public void get_youjian() => Mail.get_youjian();

    public void lingqu_youjian() => Mail.lingqu_youjian();

    public void get_paihang(int sz) => Rankings.get_paihang(sz);
}
