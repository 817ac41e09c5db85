namespace Game;

// The in-game privacy notice (arry_button 50): shown until acknowledged once. The start-of-life
// step hides it on later starts; nothing waits for it.
internal sealed class NoticePart(denglu d) : IPart
{
    public void Bind()
    {
        d.arry_button[49].AddListener(() =>
        {
            d.Pane_dis(d.arry_button[50], 0);
            d.Player.Settings.SetString("yinsi1", "1");
            d.Player.Settings.Save();
        });
        d.arry_button[48].AddListener(() => d.Player.Quit(0));
        d.arry_button[47].AddListener(() => Links.Open(d.Player, d.Config.PrivacyPolicyUrl, d.text_dis_f));
        d.arry_button[46].AddListener(() => Links.Open(d.Player, d.Config.UserAgreementUrl, d.text_dis_f));
    }
}
