/*
 * Passes growth calls and reads on denglu through to Attributes, Skins and Artifacts, holding no
 * state of its own. Renaming, wearing, refreshing, devouring and giving up send nothing until
 * pifu_dianji has chosen a skin that is still listed.
 */
namespace Game;

// Character growth, as the facade names it: attributes and pet, skins, artifacts.
public partial class denglu
{
    public int int_shuxing => Attributes.int_shuxing;

    public int sanweia_int => Attributes.sanweia_int;

    public void get_shuxing() => Attributes.get_shuxing();

    public void qiehuan_shuxing() => Attributes.qiehuan_shuxing();

    public void get_add_sanwei(int n) => Attributes.get_add_sanwei(n);

    public void send_tisheng() => Attributes.send_tisheng();

    /// <summary>
    /// A list reply swaps in a new list while a make reply appends to the current one, so read this
    /// again instead of keeping a reference.
    /// </summary>
    public List<pifu> list_pifu => Skins.list_pifu;

    public List<pifu> list_pifu_tunshi => Skins.list_pifu_tunshi;

    /// <summary>
    /// Can lie past the end of list_pifu: tapping button 5 with three skins stores 5 and sends no
    /// request.
    /// </summary>
    public int int_pifu => Skins.int_pifu;

    public int int_fangqi => Skins.int_fangqi;

    public void get_pifu() => Skins.get_pifu();

    public void pifu_zhizuo() => Skins.pifu_zhizuo();

    public void pifu_dianji(int i) => Skins.pifu_dianji(i);

    public void pifu_cname() => Skins.pifu_cname();

    public void pifu_chuanxie(int n) => Skins.pifu_chuanxie(n);

    public void pifu_shuaxin() => Skins.pifu_shuaxin();

    public void pifu_tunshi() => Skins.pifu_tunshi();

    public void fangqi_get(int attr) => Skins.fangqi_get(attr);

    public void pifu_dis() => Skins.pifu_dis();

    public int int_shenqi => Artifacts.int_shenqi;

    public void get_shenqi() => Artifacts.get_shenqi();

    public void get_shenqi_xq(int i) => Artifacts.get_shenqi_xq(i);

    public void shenqi_hc() => Artifacts.shenqi_hc();

    public void shenqi_bat(int n) => Artifacts.shenqi_bat(n);
}
