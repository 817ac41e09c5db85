namespace Game;

// Membership, realm time and achievements, as the facade names them.
public partial class denglu
{
    public void get_huiyuan() => Membership.get_huiyuan();

    public void get_jieyu() => Membership.get_jieyu();

    public void goumai_jieyu() => Membership.goumai_jieyu();

    public void get_chengjiu(int sz) => Membership.get_chengjiu(sz);

    public void chengjiu_tab(int tab) => Membership.chengjiu_tab(tab);
}
