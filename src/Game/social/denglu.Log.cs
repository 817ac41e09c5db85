namespace Game;

// The log panel, as the facade names it.
public partial class denglu
{
    public void rizhi_dis() => LogPanel.rizhi_dis();
}
