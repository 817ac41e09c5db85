namespace Game;

// The in-game privacy notice (arry_button 50): shown until acknowledged once. The start-of-life
// step hides it on later starts; nothing waits for it.
public partial class denglu
{
    private void BindConsentButtons()
    {
        arry_button[49].AddListener(() =>
        {
            Pane_dis(arry_button[50], 0);
            Player.Settings.SetString("yinsi1", "1");
            Player.Settings.Save();
        });
        arry_button[48].AddListener(() => Player.Quit(0));
        arry_button[47].AddListener(() => Player.Platform.OpenUrl(Config.PrivacyPolicyUrl));
        arry_button[46].AddListener(() => Player.Platform.OpenUrl(Config.UserAgreementUrl));
    }
}
