/*
 * Keeps at most one ad of each full-screen kind in a field, which a load empties before its
 * request and fills from the callback; the show methods work only from that field. A failed load
 * goes to ScheduleRetry, whose named method runs the same load again. Closing an ad sets
 * isBackFromAdImpression for ImpressionTime seconds, so OnFocus does not take the returning focus
 * for the player's return. The interstitial and app-open ads also hide the banners and can bring
 * them back.
 */
namespace Gritline.Game;

// The interstitial, the rewarded ad and the app-open ad. Each is asked for again when it closes or fails to load,
// so one is ready for the next request; a request already on its way is not doubled.
public partial class AdsManagerScript
{
    /// <summary>
    /// Each is true from the request until its callback, which clears it before anything else, so a
    /// failed load does not block its own retry.
    /// </summary>
    bool interstitialLoading, rewardedLoading, appOpenLoading;
    /// <summary>
    /// Recorded by ShowOpenAppAd just before it hides the banners and read when that ad closes.
    /// </summary>
    bool smallBannerBeforeAppOpen, rectBannerBeforeAppOpen;

    // ---- interstitial ------------------------------------------------------------------------------------

    public void LoadInterstitial()
    {
        if (!isAdMobInitialized || interstitialLoading) return;
        CancelCall(nameof(RetryInterstitial));
        // From here until the callback succeeds the field is null, so a show request in between
        // finds no ad and does nothing.
        intersitialAdObject?.Destroy();
        intersitialAdObject = null;
        interstitialLoading = true;
        InterstitialAd.Load(adIds.InterstitialAdId, new AdRequest(), (ad, error) =>
        {
            interstitialLoading = false;
            // The controller may be destroyed while the request is under way; the result is then
            // dropped, with no retry scheduled.
            if (!Exists) return;
            if (ad == null)
            {
                // The counter goes by reference so ScheduleRetry can raise it: a third failure in
                // a row makes it 3 and the wait 1 * 2^2 = 4 s.
                ScheduleRetry(nameof(RetryInterstitial), ref interstitialFailures, error);
                return;
            }
            interstitialFailures = 0;
            intersitialAdObject = ad;
            ad.OnAdFullScreenContentClosed += InterstitialHandleOnAdClosed;
        });
    }

    void InterstitialHandleOnAdClosed()
    {
        EasyLog.Log("Interstitial Ad closed.");
        MarkImpression();
        LoadInterstitial();
    }

    /// <summary>Covers the screen with the "showing ad" overlay and shows the interstitial a second later.</summary>
    public void ShowInterstitialAd(bool showBannerAfterwards)
    {
        if (!isAdMobInitialized)
        {
            EasyLog.Log("Admob not initialzied.");
            return;
        }
        // Checked before the overlay goes up, so the screen is not covered when there is nothing
        // to show. No load is started here; that is left to closing and to the retries.
        if (intersitialAdObject == null || !intersitialAdObject.CanShowAd()) return;
        if (showingAdCanvas != null) showingAdCanvas.SetActive(true);
        // On real time: a pause (time scale 0) must not leave the overlay stuck over the pause panel.
        CallLaterRealtime(nameof(ShowInterstitialAd), InterstitialDelay);
        // Counted from the request, like the show: overlay at 0 s, ad at 1 s, overlay gone at 1.5
        // s, so the overlay outlasts the handover to the ad.
        CallLaterRealtime(nameof(HideShowingAdCanvas), OverlayTime);
        HideSmallBanner();
        HideRectBanner();
        // Read by HideShowingAdCanvas when the overlay goes; it concerns the small banner only,
        // and the rectangle stays hidden until asked for.
        showBannerAfterInterstitial = showBannerAfterwards;
    }

    public void ShowInterstitialAd()
    {
        // Looked up again because the ad may have been shown or replaced during the delay.
        var ad = intersitialAdObject;
        // Two requests in quick succession share the one interstitial.
        if (ad == null || !ad.CanShowAd()) return;
        // Set before the ad opens, so regained focus does not start an app-open ad. If the ad runs
        // longer than 3 s the flag lapses, and MarkImpression sets it afresh on closing.
        SetBackFromAdImpression();
        CallLaterRealtime(nameof(DisableIsBackFromAdImpression), ImpressionTime);
        ad.Show();
    }

    public void HideShowingAdCanvas()
    {
        if (showingAdCanvas != null) showingAdCanvas.SetActive(false);
        if (showBannerAfterInterstitial) ShowSmallBanner();
    }

    // ---- rewarded ------------------------------------------------------------------------------------

    public void LoadRewarded()
    {
        if (rewardedLoading) return;
        CancelCall(nameof(RetryRewarded));
        rewardedAdObject?.Destroy();
        rewardedAdObject = null;
        rewardedLoading = true;
        RewardedAd.Load(adIds.RewardedAdId, new AdRequest(), (ad, error) =>
        {
            rewardedLoading = false;
            if (!Exists) return;
            if (ad == null)
            {
                ScheduleRetry(nameof(RetryRewarded), ref rewardedFailures, error);
                return;
            }
            rewardedFailures = 0;
            rewardedAdObject = ad;
            ad.OnAdFullScreenContentClosed += HandleRewardedAdClosed;
        });
    }

    void HandleRewardedAdClosed()
    {
        EasyLog.Log("Rewarded video ad closed");
        MarkImpression();
        // A video closed before its end pays nothing, and its listener must not pay for a later one either.
        giveReward = null;
        LoadRewarded();
    }

    /// <summary>
    /// The listener is kept only when an ad is ready, and PayReward clears it before calling it, so
    /// one showing pays at most once. With no ad ready it is not stored: a load starts and the
    /// caller has to ask again.
    /// </summary>
    public void ShowRewardedAd(RewardedAdListner adListner)
    {
        if (!isAdMobInitialized)
        {
            EasyLog.Log("Admob not initialzied.");
            return;
        }
        if (IsRewardedAdLoaded())
        {
            giveReward = adListner;
            SetBackFromAdImpression();
            CallLaterRealtime(nameof(DisableIsBackFromAdImpression), ImpressionTime);
            rewardedAdObject!.Show(_ =>
            {
                EasyLog.Log("Reward awarded.");
                PayReward();
            });
            return;
        }
        EasyLog.Log("Rewarded Ads not available.");
        LoadRewarded();
    }

    /// <summary>
    /// Takes no listener: earning the reward is only logged, and giveReward is left as it was.
    /// </summary>
    public void ShowRewardedAd()
    {
        if (!isAdMobInitialized)
        {
            EasyLog.Log("Admob not initialzied.");
            return;
        }
        if (IsRewardedAdLoaded())
        {
            rewardedAdObject!.Show(_ => EasyLog.Log("Reward awarded."));
            return;
        }
        EasyLog.Log("Rewarded Ads not available.");
        LoadRewarded();
    }

    /// <summary>
    /// The show methods rely on the null test here when they use rewardedAdObject without one.
    /// </summary>
    public bool IsRewardedAdLoaded() => rewardedAdObject != null && rewardedAdObject.CanShowAd();

    // ---- app-open ------------------------------------------------------------------------------------

    public void LoadAppOpen()
    {
        if (appOpenLoading) return;
        CancelCall(nameof(RetryAppOpen));
        appOpenAdObject?.Destroy();
        appOpenAdObject = null;
        appOpenLoading = true;
        AppOpenAd.Load(adIds.AppOpenId, new AdRequest(), (ad, error) =>
        {
            appOpenLoading = false;
            if (!Exists) return;
            if (ad == null)
            {
                ScheduleRetry(nameof(RetryAppOpen), ref appOpenFailures, error);
                return;
            }
            appOpenFailures = 0;
            appOpenAdObject = ad;
            ad.OnAdFullScreenContentClosed += HandleAppOpenAdClosed;
        });
    }

    void HandleAppOpenAdClosed()
    {
        EasyLog.Log("AppOpen ad closed");
        // Its closing hands the focus back too; that must not open the next one.
        MarkImpression();
        // Calls Show on the banner itself, not ShowSmallBanner, so it returns where it was and not
        // at the initial position.
        if (smallBannerBeforeAppOpen) smallBannerAdObject?.Show();
        if (rectBannerBeforeAppOpen) RectBannerAdObject?.Show();
        LoadAppOpen();
    }

    public void ShowOpenAppAd()
    {
        if (!isAdMobInitialized)
        {
            EasyLog.Log("Admob not initialized");
            return;
        }
        var ad = appOpenAdObject;
        if (ad != null && ad.CanShowAd())
        {
            EasyLog.Log("Showing App Open AD");
            // Must be read before the hiding below, or both would be recorded as hidden and
            // neither would return.
            smallBannerBeforeAppOpen = smallBannerAdObject?.IsShown ?? false;
            rectBannerBeforeAppOpen = RectBannerAdObject?.IsShown ?? false;
            HideSmallBanner();
            HideRectBanner();
            ad.Show();
            return;
        }
        EasyLog.Log("App open ad is not ready yet.");
        // Replaces a waiting retry with a request at once; if a request is already under way, this
        // does nothing.
        LoadAppOpen();
    }
}
