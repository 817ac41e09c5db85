/*
 * Forwards the mine calls and state reads on denglu to Mines, keeping no copy, so each property
 * gives what Mines returns when it is read.
 */
namespace Game;

// The player's mine actions, as the facade names them.
public partial class denglu
{
    public List<tian> list_tian => Mines.list_tian;

    public int int_tian => Mines.int_tian;

    public int int_kuang => Mines.int_kuang;

    public void get_tian(int sz) => Mines.get_tian(sz);

    public void get_kuang_xq(int sz) => Mines.get_kuang_xq(sz);

    public void kuang_ss() => Mines.kuang_ss();

    public void kuang_sh() => Mines.kuang_sh();

    public void zhanling() => Mines.zhanling();

    public void kuang_dis() => Mines.kuang_dis();
}
