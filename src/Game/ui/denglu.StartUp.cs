using Engine.Widgets;

namespace Game;

// The start-up sequence: runs once on the main thread before the first tick. The order matters:
// everything the login panel needs (bindings, pools, saved credentials) is in place before the
// connect, so when the connect fails the region and reconnect buttons still work.
public partial class denglu
{
    internal const int RoomTierRows = 20;
    internal const int FieldRows = 20;
    internal const int MarketTierRows = 13;
    internal const int LogRows = 15;
    internal const int BagRows = 32;
    internal const int ArtifactRows = 30;
    internal const int MineRows = 20;
    internal const int SkinRows = 20;

    private void StartUp()
    {
        // 1. Every button of both banks: the panels' own, then each feature's.
        BindNavigation();
        foreach (var part in parts) part.Bind();

        // 2. Bonus choice, achievement tabs, regions.
        heibai(arry_button2[79], 0);
        heibai(arry_button2[80], 1);
        list_button_chengjiu = [arry_button2[75], arry_button2[76]];
        list_xuanqu = [arry_button2[72], arry_button2[73], arry_button2[82]];
        xuanqu_int = Player.Settings.GetInt("xuanqu", 2);
        heibai_sz(list_xuanqu, xuanqu_int);

        // 3. City map regions and sub-regions.
        list_button_dituxiao = arry_image[22].Node.GetComponentsInHierarchy<Button>();
        list_button_dituda = [arry_button2[9], arry_button2[10], arry_button2[31], arry_button2[71]];
        list_image_dituda = [arry_image[20], arry_image[21]];

        // 4. The login panel.
        Pane_image_dis(arry_image[1], 1);

        // 5. An idle game: never sleep, keep going in the background.
        Player.Platform.KeepScreenOn = true;
        Player.Platform.RunInBackground = true;

        // 6. The saved account and password.
        Account.FillSavedCredentials();

        // 9. Row pools, then the taps of their rows.
        MakeRowPools();
        foreach (var part in parts) part.BindRows();

        // 10-11. Chat strip hidden, battle log tab selected.
        Pane_image_dis(arry_image[18], 0);
        heibai(arry_button[71], 0);
        heibai(arry_button[72], 1);

        // 12. The connect goes on while the game runs; a failure is reported when it ends (only
        // an unreadable server address throws here, and ends the start-up). 13. The ads start all
        // the same: nothing would start them later.
        try
        {
            ConnectToServer();
        }
        finally
        {
            Ads.Start();
        }

        // 14. Openers of features kept out of this release (unless the settings keep them), and
        // labels written but not shown. Mines and skins come back at level 30 either way.
        var kept = Config.ShowHiddenOpeners ? 1 : 0;
        Pane_dis(arry_button2[78], kept);
        Pane_dis(arry_button2[32], kept);
        Pane_dis(arry_button2[46], 0);
        Pane_dis(arry_button[23], kept);
        Pane_dis(arry_button2[54], 0);
        Pane_dis(arry_button[72], kept);
        Pane_text_dis(arry_text[20], 0);
        Pane_text_dis(arry_text[8], 0);
        Pane_dis(arry_button[65], 1);
        Pane_dis(arry_button2[70], 1);
    }

    private void MakeRowPools()
    {
        for (var i = 0; i < RoomTierRows; i++)
            SetRowText(MakeRow(arry_button[68], 8, list_button_xzfj, null), 0, (i + 1).ToString(Invariant));
        for (var i = 0; i < FieldRows; i++)
            SetRowText(MakeRow(arry_button2[41], 19, list_button_tian, null), 0, "灵田" + (i + 1).ToString(Invariant));
        for (var i = 0; i < MarketTierRows; i++)
            SetRowText(MakeRow(arry_button[68], 9, list_button_wqxz, null), 0, globe.wuqi_name1_sz[i]);

        // The list is process-wide; a reloaded main scene must not leave the old scene's rows in it.
        globe.list_button_rizhi.Clear();
        for (var i = 0; i < LogRows; i++)
            SetRowText(MakeRow(arry_button[33], 10, globe.list_button_rizhi, null), 0, "");
        for (var i = 0; i < BagRows; i++)
            MakeRow(arry_button2[1], 11, list_button_wupin, null);
        for (var i = 0; i < BagRows; i++)
            MakeRow(arry_button2[1], 13, list_button_jy_wupin, null);
        for (var i = 0; i < ArtifactRows; i++)
        {
            var row = MakeRow(arry_button2[34], 14, list_button_shenqi, null);
            SetRowText(row, 0, globe.shenqi_name_sz[i]);
            SetRowText(row, 1, "X0");
        }
        for (var i = 0; i < MineRows; i++)
            SetRowText(MakeRow(arry_button2[48], 15, list_button_kuang, null), 0, "");
        for (var i = 0; i < SkinRows; i++)
            SetRowText(MakeRow(arry_button2[55], 16, list_button_pifu, null), 0, "");
    }

    private static readonly System.Globalization.CultureInfo Invariant = System.Globalization.CultureInfo.InvariantCulture;
}
