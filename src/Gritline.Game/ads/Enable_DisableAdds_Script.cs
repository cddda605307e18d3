namespace Gritline.Game;

/// <summary>A panel that shows the rectangle banner and an interstitial whenever it is shown, and hides the banner with it.</summary>
public class Enable_DisableAdds_Script : Behaviour
{
    protected override void OnEnable()
    {
        var ads = AdsManagerScript.Instance;
        if (!ads.Exists()) return;
        ads!.ShowRectBanner();
        ads.ShowInterstitialAd(false);
    }

    protected override void OnDisable()
    {
        var ads = AdsManagerScript.Instance;
        if (ads.Exists()) ads!.HideRectBanner();
    }
}
