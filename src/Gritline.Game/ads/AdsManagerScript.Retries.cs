namespace Gritline.Game;

// Reloads after a failed load, paced: 1 s after the first failure, twice as long after each further one in a
// row, at most a minute; a unit that loads again starts from 1 s. On real time, so a paused game still gets its
// ads back.
public partial class AdsManagerScript
{
    public const float FirstRetryDelay = 1f, MaxRetryDelay = 60f;

    int smallBannerFailures, rectBannerFailures, interstitialFailures, rewardedFailures, appOpenFailures;

    public static float RetryDelay(int failuresInARow) =>
        Math.Min(MaxRetryDelay, FirstRetryDelay * MathF.Pow(2f, Math.Clamp(failuresInARow, 1, 16) - 1));

    void OnBannerFailed(BannerView banner, AdError error, bool small)
    {
        // A banner replaced since it was asked for has nothing to retry.
        if (!ReferenceEquals(banner, small ? smallBannerAdObject : RectBannerAdObject)) return;
        int failures = small ? ++smallBannerFailures : ++rectBannerFailures;
        EasyLog.Log((small ? "Small" : "Rect") + " banner failed to load: " + error.Message);
        CallLaterRealtime(small ? nameof(RetrySmallBanner) : nameof(RetryRectBanner), RetryDelay(failures));
    }

    // The banner that comes back keeps the shown or hidden state of the one it replaces.
    void RetrySmallBanner()
    {
        bool shown = smallBannerAdObject?.IsShown ?? false;
        LoadSmallBanner(adIds.initialBannerPosition);
        if (shown) smallBannerAdObject?.Show();
    }

    void RetryRectBanner()
    {
        bool shown = RectBannerAdObject?.IsShown ?? false;
        LoadRectBanner(adIds.initialRectBannerPosition);
        if (shown) RectBannerAdObject?.Show();
    }

    void RetryInterstitial() => LoadInterstitial();
    void RetryRewarded() => LoadRewarded();
    void RetryAppOpen() => LoadAppOpen();

    void ScheduleRetry(string retry, ref int failures, AdError? error)
    {
        failures++;
        EasyLog.Log(retry + " after a failed load: " + (error?.Message ?? "no ad"));
        CallLaterRealtime(retry, RetryDelay(failures));
    }
}
