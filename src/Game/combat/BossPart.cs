namespace Game;

// The world boss panel and its fight, and the artifact dungeon panel. The panels themselves are
// shown by the navigation; their openers also ask the server for what the panels show.
// Main thread only.
internal sealed class BossPart : IPart
{
    internal const int BossOpenerSlot = 6;
    internal const int BossPanelSlot = 7;
    internal const int FightSlot = 8;
    internal const int CountdownSlot = 29;
    internal const int LevelSlot = 30;
    internal const int DungeonOpenerSlot = 39;
    internal const int BattlesLeftSlot = 44;
    internal const int DungeonTitleSlot = 45;

    private readonly denglu d;

    public BossPart(denglu d)
    {
        this.d = d;
        d.On("shijie_battle", _ => d.Pane_dis(d.arry_button2[BossPanelSlot], 0));
        d.On("get_fuben", f =>
        {
            if (!Has(f, 2)) return;
            d.arry_text[CountdownSlot].Text = "世界boss进入倒计时:" + f[1];
            d.arry_text[LevelSlot].Text = "世界Boss:Lv" + f[2];
        });
        d.On("get_huoqu", f =>
        {
            if (!Has(f, 1)) return;
            d.arry_text[BattlesLeftSlot].Text = "剩余战斗次数:" + f[1];
            d.arry_text[DungeonTitleSlot].Text = globe.cha_biao(globe.shenqi_name_sz, d.int_shenqi) + "掉落副本";
        });
    }

    public void Bind()
    {
        d.arry_button2[BossOpenerSlot].AddListener(get_fuben);
        d.arry_button2[FightSlot].AddListener(shijie_battle);
        d.arry_button2[DungeonOpenerSlot].AddListener(get_huoqu);
    }

    /// <summary>World boss opener: the countdown and the boss's level.</summary>
    public void get_fuben() => d.SendMessage("get_fuben|" + globe.sjs + "|" + globe.szzz);

    /// <summary>Fight button: the request carries one empty field.</summary>
    public void shijie_battle() => d.SendMessage("shijie_battle||" + globe.sjs + "|" + globe.szzz);

    /// <summary>Dungeon opener: the battles left.</summary>
    public void get_huoqu() => d.SendMessage("get_huoqu|" + globe.sjs + "|" + globe.szzz);

    private bool Has(string[] f, int n) => Inbound.Has(d, f, n);
}
