namespace Gritline.Platform.Sdk;

public enum FullScreenKind { Interstitial, Rewarded, AppOpen }

/// <summary>
/// An ad that takes the whole screen until closed. It can be shown once: the can-show query turns false when it
/// is shown. Its events arrive on the main loop.
/// </summary>
public abstract class FullScreenAd
{
    private protected FullScreenAd(string unitId, HouseAd creative)
    {
        AdUnitId = unitId;
        Creative = creative;
    }

    public string AdUnitId { get; }
    public HouseAd Creative { get; }
    public abstract FullScreenKind Kind { get; }
    public bool WasShown { get; private set; }
    public bool IsDestroyed { get; private set; }

    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;

    public bool CanShowAd() => !WasShown && !IsDestroyed;

    private protected void ShowWith(Action<AdReward>? onReward)
    {
        if (!CanShowAd())
        {
            SimulatedSdk.Note($"{Kind} not shown: it was shown or destroyed already.");
            return;
        }
        if (SimulatedSdk.Current.TryShow(this, onReward)) WasShown = true;
    }

    /// <summary>Releases the ad. One on screen stays until it is closed, as on a phone, but its events stop.</summary>
    public void Destroy()
    {
        IsDestroyed = true;
        OnAdFullScreenContentOpened = null;
        OnAdFullScreenContentClosed = null;
    }

    internal void RaiseOpened() => OnAdFullScreenContentOpened?.Invoke();
    internal void RaiseClosed() => OnAdFullScreenContentClosed?.Invoke();

    private protected static void LoadFor<T>(string adUnitId, Func<string, HouseAd, T> make, Action<T?, AdError?> onLoaded)
        where T : FullScreenAd
    {
        SimulatedSdk.Current.RequestAd(adUnitId, (creative, error) =>
        {
            if (creative == null) onLoaded(null, error ?? new AdError(0, "Internal error."));
            else onLoaded(make(adUnitId, creative), null);
        });
    }
}

public sealed class InterstitialAd : FullScreenAd
{
    InterstitialAd(string unitId, HouseAd creative) : base(unitId, creative) { }
    public override FullScreenKind Kind => FullScreenKind.Interstitial;

    /// <summary>Loads an interstitial; <paramref name="onLoaded"/> gets the ad, or an error and no ad.</summary>
    public static void Load(string adUnitId, AdRequest request, Action<InterstitialAd?, AdError?> onLoaded) =>
        LoadFor(adUnitId, static (id, c) => new InterstitialAd(id, c), onLoaded);

    public void Show() => ShowWith(null);
}

public sealed class RewardedAd : FullScreenAd
{
    RewardedAd(string unitId, HouseAd creative) : base(unitId, creative) { }
    public override FullScreenKind Kind => FullScreenKind.Rewarded;

    public static void Load(string adUnitId, AdRequest request, Action<RewardedAd?, AdError?> onLoaded) =>
        LoadFor(adUnitId, static (id, c) => new RewardedAd(id, c), onLoaded);

    /// <summary>Shows the video; <paramref name="onUserEarnedReward"/> runs once, only if it is watched to the end.</summary>
    public void Show(Action<AdReward>? onUserEarnedReward) => ShowWith(onUserEarnedReward);
}

public sealed class AppOpenAd : FullScreenAd
{
    AppOpenAd(string unitId, HouseAd creative) : base(unitId, creative) { }
    public override FullScreenKind Kind => FullScreenKind.AppOpen;

    public static void Load(string adUnitId, AdRequest request, Action<AppOpenAd?, AdError?> onLoaded) =>
        LoadFor(adUnitId, static (id, c) => new AppOpenAd(id, c), onLoaded);

    public void Show() => ShowWith(null);
}
