namespace Game;

// The rewarded-video actions, as the facade names them.
public partial class denglu
{
    /// <summary>−1 not a member (watch the video first), 1 member.</summary>
    public int huiyuan_int => Ads.huiyuan_int;

    public IRewardVideoAd? rewardAd => Ads.rewardAd;

    public void get_ggt() => Ads.get_ggt();

    public void ad_send() => Ads.ad_send();

    public void Watch() => Ads.Watch();

    public void LoadRewardAd() => Ads.LoadRewardAd();

    public void ShowRewardAd() => Ads.ShowRewardAd();

    public void DisposeAds() => Ads.DisposeAds();
}
