namespace Game;

// Seams between the screen framework and the feature folders. Each feature implements the hooks
// of its own buttons and rows; an unimplemented hook compiles away.
public partial class denglu
{
    // ---- start-up steps that belong to a feature ----

    /// <summary>Saved account name and password into InputField 0 and 1 (account).</summary>
    partial void FillSavedCredentials();

    /// <summary>arry_toggle 0, 1, 2 to the white, green and blue auto-recycle handlers (equipment).</summary>
    partial void BindRecycleToggles();

    /// <summary>arry_button 1 (login) and arry_button 0 (registration) (account).</summary>
    partial void BindLoginButtons();

    /// <summary>Starts the advertising SDK's initialisation (ads).</summary>
    partial void StartAds();

    // ---- each feature's own buttons, bound in start-up step 1 ----

    /// <summary>Region buttons (list_xuanqu) and the reconnect button arry_button 114.</summary>
    partial void BindAccountButtons();

    /// <summary>Account name, display name and password changes.</summary>
    partial void BindAccountSettingsButtons();

    /// <summary>Equipment panel: wearer tabs 88/89 and the rest of its own buttons.</summary>
    partial void BindEquipmentButtons();

    /// <summary>Equipment details: strengthen, reroll, wear, lock, sell, one-key sale.</summary>
    partial void BindEquipmentOperationButtons();

    partial void BindBagButtons();

    partial void BindBattleButtons();

    /// <summary>World boss fight, room entry, dungeon.</summary>
    partial void BindWorldButtons();

    partial void BindMarketButtons();

    partial void BindTradeButtons();

    partial void BindChatButtons();

    partial void BindMailButtons();

    partial void BindAttributeButtons();

    partial void BindSkinButtons();

    partial void BindArtifactButtons();

    partial void BindMineButtons();

    partial void BindCityButtons();

    partial void BindMembershipButtons();

    partial void BindAdButtons();

    // ---- index groups bound in start-up steps 1 and 3 ----

    /// <summary>arry_button 108..112: element i (0..4).</summary>
    partial void OnElementButton(int i);

    /// <summary>arry_button 81..85 and 90: map choice i (0..5).</summary>
    partial void OnMapChoice(int i);

    /// <summary>arry_button 73..77: worn slot i (0..4).</summary>
    partial void OnWornSlot(int i);

    /// <summary>Button i of arry_image 22: city map sub-region i.</summary>
    partial void OnCitySubRegion(int i);

    // ---- rows of the start-up pools ----

    partial void OnRoomTierRow(int i);

    partial void OnFieldRow(int i);

    partial void OnMarketTierFilter(int i);

    /// <summary>Button i of arry_image 13.</summary>
    partial void OnMarketQualityFilter(int i);

    /// <summary>Log panel row i (chakan).</summary>
    partial void OnLogRow(int i);

    /// <summary>Bag row i (getwp_xq).</summary>
    partial void OnBagRow(int i);

    /// <summary>Market item row i (getwp_jy_xq).</summary>
    partial void OnMarketItemRow(int i);

    /// <summary>Artifact row i (get_shenqi_xq).</summary>
    partial void OnArtifactRow(int i);

    /// <summary>Mine row i (get_kuang_xq).</summary>
    partial void OnMineRow(int i);

    /// <summary>Skin row i (pifu_dianji).</summary>
    partial void OnSkinRow(int i);

    // ---- the feature half of panel openers; the panel itself is shown by the navigation ----

    /// <summary>arry_button2 6: requests the world boss data.</summary>
    partial void OnOpenWorldBoss();

    /// <summary>arry_button2 32: requests the artifacts.</summary>
    partial void OnOpenArtifacts();

    /// <summary>arry_button2 39: requests the dungeon data.</summary>
    partial void OnOpenDungeons();

    /// <summary>arry_button2 46: requests the fields.</summary>
    partial void OnOpenMines();

    /// <summary>arry_button2 54: requests the skins.</summary>
    partial void OnOpenSkins();

    /// <summary>arry_button2 78: requests bonus choice 0 (the choice highlight is already set).</summary>
    partial void OnOpenBonus();

    /// <summary>arry_button 13: lists the character's equipment (the wearer tabs are already marked).</summary>
    partial void OnOpenEquipment();

    /// <summary>arry_button 23: opens the equipment tab.</summary>
    partial void OnOpenMarket();

    /// <summary>arry_button 25: requests the mail.</summary>
    partial void OnOpenMail();

    /// <summary>arry_button 43: requests the ad count and loads an ad.</summary>
    partial void OnOpenAds();

    /// <summary>arry_button 39: requests the attributes.</summary>
    partial void OnOpenAttributes();

    /// <summary>arry_button 79: requests the auto-recycle settings.</summary>
    partial void OnOpenRecycleSettings();

    /// <summary>arry_button 87: resets the city-map choice.</summary>
    partial void OnOpenMap();

    /// <summary>arry_button 95: requests the membership data.</summary>
    partial void OnOpenMembership();

    /// <summary>arry_button 98: selects achievement tab 0 and requests it.</summary>
    partial void OnOpenAchievements();

    /// <summary>arry_button 28: requests the realm data.</summary>
    partial void OnOpenRealm();
}
