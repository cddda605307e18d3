namespace Gritline.Platform.Sdk;

/// <summary>The advertising SDK's entry point.</summary>
public static class MobileAds
{
    /// <summary>Starts the services; <paramref name="onComplete"/> runs on the main loop once they are ready.</summary>
    public static void Initialize(Action<InitializationStatus>? onComplete) => SimulatedSdk.Current.Initialize(onComplete);

    public static bool IsInitialized => SimulatedSdk.Current.AdsInitialized;
}
