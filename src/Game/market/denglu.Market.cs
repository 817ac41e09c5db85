namespace Game;

// The player's market actions and the market's lists, as the facade names them.
public partial class denglu
{
    public List<wuqi> list_jiaoyi_wuqi => Market.list_jiaoyi_wuqi;

    public List<wupin_jy> list_wupin_jy => Market.list_wupin_jy;

    /// <summary>Market equipment list mode: 2 the market page (buy), 3 the player's own listings (withdraw).</summary>
    public int get_jiaoyi_int => Market.get_jiaoyi_int;

    public void get_jiaoyi(int sz) => Market.get_jiaoyi(sz);

    public void get_jiaoyi2(int sz, int lx) => Market.get_jiaoyi2(sz, lx);

    public void jiaoyiXz(int sz) => Market.jiaoyiXz(sz);

    public void wuqiXq_jiaoyi(int sz) => Market.wuqiXq_jiaoyi(sz);

    public void getwp_jy_xq(int sz) => Market.getwp_jy_xq(sz);

    public void chakan(int sz) => Market.chakan(sz);

    public void ss_wuqi() => Market.ss_wuqi();

    public void wupin_ss() => Market.wupin_ss();

    public void wuqi_jiaoyi_dis() => Market.wuqi_jiaoyi_dis();

    public void wupin_dis_jy() => Market.wupin_dis_jy();

    public void shangjia() => Trade.shangjia();

    public void wp_shangjia() => Trade.wp_shangjia();

    public void shangjia_guoshi() => Trade.shangjia_guoshi();

    public void goumai_wp() => Trade.goumai_wp();

    public void goumai_wq() => Trade.goumai_wq();

    public void wodeshangjia() => Trade.wodeshangjia();
}
