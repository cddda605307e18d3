namespace Gritline.Platform.Sdk;

/// <summary>
/// A banner of a given size at a screen position. It can be shown and hidden at any time, loaded or not; it
/// is drawn while it is loaded, shown and not destroyed. Its events arrive on the main loop.
/// </summary>
public sealed class BannerView
{
    readonly SimulatedSdk sdk;
    int loadGeneration;

    public BannerView(string adUnitId, AdSize size, AdPosition position)
    {
        sdk = SimulatedSdk.Current;
        AdUnitId = adUnitId ?? "";
        Size = size;
        Position = position;
        sdk.Add(this);
    }

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; private set; }
    public bool IsLoaded { get; private set; }
    public bool IsLoading { get; private set; }
    /// <summary>Whether the banner would be on screen when loaded (banners show from their creation, as on a phone).</summary>
    public bool IsShown { get; private set; } = true;
    public bool IsDestroyed { get; private set; }
    /// <summary>On screen now: loaded, shown and not destroyed.</summary>
    public bool IsVisible => IsLoaded && IsShown && !IsDestroyed;
    public HouseAd? Creative { get; private set; }

    public event Action? OnBannerAdLoaded;
    public event Action<AdError>? OnBannerAdLoadFailed;

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed) return;
        IsLoading = true;
        int generation = ++loadGeneration;
        sdk.RequestAd(AdUnitId, (creative, error) =>
        {
            // A destroyed banner, or one asked again since, hears nothing more of this load.
            if (IsDestroyed || generation != loadGeneration) return;
            IsLoading = false;
            if (creative == null)
            {
                OnBannerAdLoadFailed?.Invoke(error ?? new AdError(0, "Internal error."));
                return;
            }
            Creative = creative;
            IsLoaded = true;
            sdk.Refresh(this);
            OnBannerAdLoaded?.Invoke();
        });
    }

    public void Show() => SetShown(true);
    public void Hide() => SetShown(false);

    void SetShown(bool shown)
    {
        if (IsDestroyed || IsShown == shown) return;
        IsShown = shown;
        sdk.Refresh(this);
    }

    public void SetPosition(AdPosition position)
    {
        if (IsDestroyed || Position == position) return;
        Position = position;
        sdk.Refresh(this);
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        IsLoaded = false;
        OnBannerAdLoaded = null;
        OnBannerAdLoadFailed = null;
        sdk.Remove(this);
    }
}
