using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// The front end's ad points in one place: the app-open ad on the title, the small banner at menu start and
/// the interstitial on entering the garage, on entering the loading screen and on the exit button. Without the
/// advertising controller (a scene started on its own) these show nothing and the flow goes on.
/// </summary>
public static class MenuAds
{
    public static void ShowOpenAppAd()
    {
        var ads = AdsManagerScript.Instance;
        if (ads.Exists()) ads!.ShowOpenAppAd();
    }

    public static void ShowSmallBanner()
    {
        var ads = AdsManagerScript.Instance;
        if (ads.Exists()) ads!.ShowSmallBanner();
    }

    /// <summary>An interstitial with no banner after it.</summary>
    public static void ShowInterstitial()
    {
        var ads = AdsManagerScript.Instance;
        if (ads.Exists()) ads!.ShowInterstitialAd(false);
    }
}
