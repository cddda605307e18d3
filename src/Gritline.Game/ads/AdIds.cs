namespace Gritline.Game;

/// <summary>The ad units the game asks for and where its two banners sit; set in the start-up scene.</summary>
public class AdIds
{
    public AdPosition initialBannerPosition = AdPosition.Top;
    public AdPosition initialRectBannerPosition = AdPosition.BottomLeft;
    /// <summary>Kept with the others; nothing reads it.</summary>
    public AdPosition initialSmartBannerPosition = AdPosition.Bottom;
    public string InterstitialAdId = "";
    public string BannerAdId = "";
    public string RectBannerAdId = "";
    public string RewardedAdId = "";
    public string AppOpenId = "";
}
