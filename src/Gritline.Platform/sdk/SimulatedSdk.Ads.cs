using Gritline.Platform.Input;

namespace Gritline.Platform.Sdk;

// The advertising network: initialisation, loads that fill or fail as configured, and the full-screen ad on screen.
public sealed partial class SimulatedSdk
{
    /// <summary>
    /// Where the network notes that the app has run with it before, in the app's own store (as the consent
    /// choice is), so the very first start of the app, or the first after its data was reset, is told apart.
    /// </summary>
    public const string SeenBeforeKey = "AdsSdk.SeenBefore";

    readonly List<Action<InitializationStatus>> initWaiters = new();
    readonly List<BannerView> banners = new();
    bool initialized, initializing;
    bool firstRunEver;
    int appOpensShown;
    int nextCreative;
    FullScreenAd? showing;
    Action<AdReward>? showingReward;
    float showingFor;
    bool rewardPaid;

    public bool AdsInitialized => initialized;

    /// <summary>The full-screen ad on screen, if any.</summary>
    public FullScreenAd? Showing => showing;

    /// <summary>Seconds the full-screen ad has been up.</summary>
    public float ShowingFor => showingFor;

    /// <summary>The banners alive (not destroyed), in order of creation.</summary>
    public IReadOnlyList<BannerView> Banners => banners;

    internal void Initialize(Action<InitializationStatus>? onComplete)
    {
        if (onComplete != null) initWaiters.Add(onComplete);
        if (initialized) { FlushInitWaiters(); return; }
        if (initializing) return;
        initializing = true;
        firstRunEver = !Data.Preferences.HasKey(SeenBeforeKey);
        if (firstRunEver) Data.Preferences.SetInt(SeenBeforeKey, 1);
        Note("initialising (" + settings.Ads.Describe() + ").");
        Post(() =>
        {
            initialized = true;
            initializing = false;
            FlushInitWaiters();
        }, Math.Max(0f, settings.Ads.InitializationLatency));
    }

    void FlushInitWaiters()
    {
        var waiters = initWaiters.ToArray();
        initWaiters.Clear();
        // Each answers on the main loop, also when the services were ready long before.
        foreach (var w in waiters) Post(() => w(new InitializationStatus()), 0f);
    }

    /// <summary>Asks the network for an ad of <paramref name="unitId"/>; the answer comes back after the load's latency.</summary>
    internal void RequestAd(string? unitId, Action<HouseAd?, AdError?> answer)
    {
        var ads = settings.Ads;
        float latency = Between(ads.MinLatency, ads.MaxLatency);
        AdError? error = null;
        if (string.IsNullOrWhiteSpace(unitId) || (!ads.TestUnits.Contains(unitId) && !ads.ProductionUnits.Contains(unitId)))
            error = new AdError(1, $"Invalid request: unknown ad unit '{unitId}'.");
        else if (!ads.TestUnits.Contains(unitId) && dice.NextDouble() >= ads.Clamp01(ads.FillRate))
            error = DrawFailure();
        if (error != null)
        {
            Post(() => answer(null, error), latency);
            return;
        }
        var creative = NextCreative();
        Post(() => answer(creative, null), latency);
    }

    AdError DrawFailure()
    {
        var failures = settings.Ads.Failures;
        if (failures == null || failures.Count == 0) return new AdError(3, "No fill.");
        var f = failures[dice.Next(failures.Count)];
        return new AdError(f.Code, f.Message);
    }

    HouseAd NextCreative()
    {
        var list = settings.Ads.HouseAds;
        if (list == null || list.Count == 0) return new HouseAd { Headline = "Your ad here", Body = "A house advertisement." };
        // An ad for what the user has already is wasted on them: the next one that still offers something goes out.
        for (int tried = 0; tried < list.Count; tried++)
        {
            var ad = list[nextCreative++ % list.Count];
            if (!ad.IsOwned) return ad;
        }
        return list[nextCreative++ % list.Count];
    }

    // ---- banners -------------------------------------------------------------------------------------

    internal void Add(BannerView banner) => banners.Add(banner);

    internal void Remove(BannerView banner)
    {
        banners.Remove(banner);
        Screen.RemoveBanner(banner);
    }

    internal void Refresh(BannerView banner) => Screen.RefreshBanner(banner);

    // ---- full-screen ads -----------------------------------------------------------------------------

    internal bool TryShow(FullScreenAd ad, Action<AdReward>? onReward)
    {
        if (showing != null)
        {
            Note($"{ad.Kind} not shown: another full-screen ad is on screen.");
            return false;
        }
        if (consentFormOpen)
        {
            Note($"{ad.Kind} not shown: the consent form is on screen.");
            return false;
        }
        showing = ad;
        showingReward = onReward;
        showingFor = 0f;
        rewardPaid = false;
        if (ad.Kind == FullScreenKind.AppOpen) appOpensShown++;
        Screen.OpenFullScreen(ad);
        RefreshHold();
        // A phone's app loses focus to the ad's own screen and gets it back when the ad closes.
        Engine.QueueFocus(false);
        Post(ad.RaiseOpened, 0f);
        return true;
    }

    /// <summary>
    /// Whether the app-open ad on screen greets someone coming back: not on the app's very first start, whose
    /// first app-open ad is its first moment, but on every later start and every return to the app.
    /// </summary>
    public bool GreetsReturningUser => !(firstRunEver && appOpensShown <= 1);

    /// <summary>Whether the ad on screen offers its close control yet.</summary>
    public bool CanClose => showing != null && showingFor >= CloseAfter(showing);

    float CloseAfter(FullScreenAd ad) =>
        ad.Kind == FullScreenKind.Rewarded ? Math.Max(0f, settings.Ads.RewardedSkipDelay) : Math.Max(0f, settings.Ads.CloseDelay);

    float RewardedLength => Math.Max(0.1f, settings.Ads.RewardedLength);

    /// <summary>Seconds of video left before the reward (rewarded ads only).</summary>
    public float RewardIn => showing?.Kind == FullScreenKind.Rewarded ? Math.Max(0f, RewardedLength - showingFor) : 0f;

    void UpdateFullScreen(float dt)
    {
        var ad = showing;
        if (ad == null) return;
        showingFor += dt;
        if (ad.Kind == FullScreenKind.Rewarded && !rewardPaid && showingFor >= RewardedLength)
        {
            rewardPaid = true;
            var pay = showingReward;
            var reward = settings.Ads.Reward;
            if (pay != null) Post(() => pay(reward), 0f);
        }
        Screen.UpdateFullScreen(ad, showingFor, CanClose, RewardIn, rewardPaid);
        if (CanClose && CloseAsked()) Close();
    }

    bool CloseAsked()
    {
        var input = Engine.Input;
        if (input.CapturedKeyDown(Key.Escape) || input.CapturedKeyDown(Key.Return) || input.CapturedKeyDown(Key.Space) ||
            input.CapturedPadDown(GamepadButton.South) || input.CapturedPadDown(GamepadButton.East))
            return true;
        return input.CapturedMouseDown(0) && Screen.CloseControlContains(input.CapturedMousePosition);
    }

    /// <summary>Closes the full-screen ad on screen, as its close control does.</summary>
    public void Close()
    {
        var ad = showing;
        if (ad == null) return;
        showing = null;
        showingReward = null;
        Screen.CloseFullScreen();
        RefreshHold();
        Post(ad.RaiseClosed, 0f);
        Engine.QueueFocus(true);
    }
}
