/*
 * Forwards the city calls and state reads on denglu to Cities and stores nothing itself, so a
 * property gives what Cities returns at the moment it is read.
 */
namespace Game;

// The player's city actions, as the facade names them.
public partial class denglu
{
    /// <summary>
    /// There is no setter, but a caller receives the very list Cities returns and can change its
    /// contents.
    /// </summary>
    public List<chengc> list_chengc => Cities.list_chengc;

    public List<Engine.Widgets.Button> list_button_cheng => Cities.list_button_cheng;

    public int int_cheng => Cities.int_cheng;

    public int ditu_int_da => Cities.ditu_int_da;

    public int ditu_int_xiao => Cities.ditu_int_xiao;

    public void ditu_da(int area) => Cities.ditu_da(area);

    public void ditu_xiao(int k) => Cities.ditu_xiao(k);

    public void get_cheng() => Cities.get_cheng();

    public void chuangjian_zc() => Cities.chuangjian_zc();

    public void zhucheng_xq(int sz) => Cities.zhucheng_xq(sz);

    public void shezhi_guolufei() => Cities.shezhi_guolufei();

    public void lingqu_guolufei() => Cities.lingqu_guolufei();

    public void jiacheng_xilian() => Cities.jiacheng_xilian();

    public void cheng_shengji() => Cities.cheng_shengji();

    public void jinru_cheng() => Cities.jinru_cheng();
}
