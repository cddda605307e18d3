namespace Gritline.Platform.Sdk;

/// <summary>
/// The publisher's test units: they always fill, so an app under development sees ads without a live account.
/// Two sets, as for the two phone systems.
/// </summary>
public static class TestAdUnits
{
    public const string Banner = "sim-test/android/banner";
    public const string Interstitial = "sim-test/android/interstitial";
    public const string Rewarded = "sim-test/android/rewarded";
    public const string AppOpen = "sim-test/android/app-open";

    public const string IosBanner = "sim-test/ios/banner";
    public const string IosInterstitial = "sim-test/ios/interstitial";
    public const string IosRewarded = "sim-test/ios/rewarded";
    public const string IosAppOpen = "sim-test/ios/app-open";

    public static readonly IReadOnlyList<string> All = new[]
    {
        Banner, Interstitial, Rewarded, AppOpen, IosBanner, IosInterstitial, IosRewarded, IosAppOpen,
    };
}
