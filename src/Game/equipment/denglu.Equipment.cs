namespace Game;

// The player's equipment and bag actions, as the facade names them.
public partial class denglu
{
    /// <summary>Equipment view: 0 character, 1 pet.</summary>
    public int wq_style => Equipment.wq_style;

    /// <summary>Element values: 0..4 the character's, 5..9 the pet's.</summary>
    public int[] wuxing_sz => Equipment.wuxing_sz;

    public void wuqi_dis(int view) => Equipment.wuqi_dis(view);

    public void wuqiXq(int index) => Equipment.wuqiXq(index);

    public void wuqi_upXq(int slot) => Equipment.wuqi_upXq(slot);

    public void qianghua() => EquipmentOps.qianghua();

    public void xilian() => EquipmentOps.xilian();

    public void chuanxie() => EquipmentOps.chuanxie();

    public void suoding() => EquipmentOps.suoding();

    public void chushou() => EquipmentOps.chushou();

    public void yijian() => EquipmentOps.yijian();

    public void zidong_huishou(int quality, bool on) => EquipmentOps.zidong_huishou(quality, on);

    public void wupin_dis() => Bag.wupin_dis();

    public void getwp_xq(int row) => Bag.getwp_xq(row);

    public void shiyong_guoshi() => Bag.shiyong_guoshi();
}
