/*
 * Creates, replaces, shows and hides the two banner ads, each held in one field that the retry and
 * app-open code also uses. A load puts a new, hidden banner in the field and requests its ad; a
 * failure goes to OnBannerFailed, which schedules a reload. The small banner is reused from one
 * show to the next, while each show of the rectangle builds a new one. Until isAdMobInitialized is
 * set, loading and showing only log.
 */
namespace Gritline.Game;

// The small banner and the rectangle banner.
public partial class AdsManagerScript
{
    public void LoadSmallBanner(AdPosition position)
    {
        if (!isAdMobInitialized)
        {
            EasyLog.Log("Show small Banner : Admob not initialzied.");
            return;
        }
        // A retry still waiting would otherwise run later and replace the banner made here.
        CancelCall(nameof(RetrySmallBanner));
        // The old banner goes first: left alone it would stay on screen, drawn and never hidden again.
        smallBannerAdObject?.Destroy();
        var banner = new BannerView(adIds.BannerAdId, AdSize.Banner, position);
        smallBannerAdObject = banner;
        // The handler captures this banner, so OnBannerFailed can compare it with the field and
        // ignore a failure from one already replaced.
        banner.OnBannerAdLoadFailed += error => OnBannerFailed(banner, error, small: true);
        // After three failures in a row a fourth would wait 8 s; this reset brings the next wait
        // back to 1 s.
        banner.OnBannerAdLoaded += () => smallBannerFailures = 0;
        banner.LoadAd(new AdRequest());
        banner.Hide();
    }

    public void LoadRectBanner(AdPosition position)
    {
        if (!isAdMobInitialized)
        {
            EasyLog.Log("Show Smart Banner : Admob not initialzied.");
            return;
        }
        CancelCall(nameof(RetryRectBanner));
        RectBannerAdObject?.Destroy();
        var banner = new BannerView(adIds.RectBannerAdId, AdSize.MediumRectangle, position);
        RectBannerAdObject = banner;
        banner.OnBannerAdLoadFailed += error => OnBannerFailed(banner, error, small: false);
        banner.OnBannerAdLoaded += () =>
        {
            rectBannerFailures = 0;
            EasyLog.Log("Rect Banner loaded ");
        };
        banner.LoadAd(new AdRequest());
        banner.Hide();
    }

    public void ShowSmallBanner()
    {
        if (!isAdMobInitialized)
        {
            EasyLog.Log("Show TopRight Banner : Admob not initialzied.");
            return;
        }
        if (smallBannerAdObject == null)
        {
            EasyLog.Log("Show TopRight Banner : Banner not loaded.");
            return;
        }
        // Undoes a position set earlier through the overload that takes one.
        smallBannerAdObject.SetPosition(adIds.initialBannerPosition);
        smallBannerAdObject.Show();
    }

    public void ShowSmallBanner(AdPosition position)
    {
        if (!isAdMobInitialized)
        {
            EasyLog.Log("Show TopRight Banner : Admob not initialzied.");
            return;
        }
        if (smallBannerAdObject == null)
        {
            EasyLog.Log("Show TopRight Banner : Banner not loaded.");
            return;
        }
        smallBannerAdObject.SetPosition(position);
        Log.Info("the postition is " + position);
        smallBannerAdObject.Show();
    }

    public void HideSmallBanner()
    {
        smallBannerAdObject?.Hide();
        EasyLog.Log("Hide topright Banner Ad");
    }

    public void ShowRectBanner() => ShowRect(adIds.initialRectBannerPosition, move: false);

    public void ShowRectBanner(AdPosition position) => ShowRect(position, move: true);

    void ShowRect(AdPosition position, bool move)
    {
        if (!isAdMobInitialized)
        {
            EasyLog.Log("Rect Banner : Admob not initialzied.");
            return;
        }
        EasyLog.Log("Rect Banner not loaded.");
        // LoadRectBanner makes no banner only when uninitialised, which is ruled out above, so the
        // field is non-null below. It leaves the banner hidden, so Show has to come after it.
        LoadRectBanner(move ? position : adIds.initialRectBannerPosition);
        if (move) RectBannerAdObject!.SetPosition(position);
        RectBannerAdObject!.Show();
        EasyLog.Log("Show Rect Banner.");
    }

    public void HideRectBanner()
    {
        RectBannerAdObject?.Hide();
        EasyLog.Log("Hide Rect Banner.");
    }
}
