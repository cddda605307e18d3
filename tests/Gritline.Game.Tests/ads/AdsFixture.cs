using Gritline.Platform;

namespace Gritline.Game.Tests;

/// <summary>
/// The advertising controller in a few lines: a start-up scene holding it with its "showing ad" overlay, a
/// "Menu" scene and a "Race" scene (each with what a test adds), the simulated services configured with a seed,
/// units of the game's own that fill as asked, short latencies and short ads.
/// </summary>
public sealed class AdsFixture
{
    public const string Banner = "game/banner", Rect = "game/rect", Interstitial = "game/interstitial",
        Rewarded = "game/rewarded", AppOpen = "game/app-open";
    public const float Latency = 0.2f, CloseDelay = 2f, RewardedLength = 4f, SkipDelay = 1f;

    public readonly Engine engine;
    public readonly HeadlessHost host;
    public AdsManagerScript ads = null!;
    public SceneObject overlay = null!;

    /// <summary>Services whose every load fails: no unit is known to them.</summary>
    public static SdkSettings NoAds() => new()
    {
        Ads = new AdsSettings { Seed = 1, TestUnits = new(), ProductionUnits = new(), MinLatency = 0.1f, MaxLatency = 0.1f },
        Consent = new ConsentSettings { Latency = 0f },
    };

    public static SdkSettings Filling(float fillRate = 1f, int seed = 7) => new()
    {
        Ads = new AdsSettings
        {
            Seed = seed,
            FillRate = fillRate,
            MinLatency = Latency,
            MaxLatency = Latency,
            InitializationLatency = 0.1f,
            ProductionUnits = new(StringComparer.Ordinal) { Banner, Rect, Interstitial, Rewarded, AppOpen },
            CloseDelay = CloseDelay,
            RewardedLength = RewardedLength,
            RewardedSkipDelay = SkipDelay,
            HouseAds = { new HouseAd { Headline = "Test track", Body = "A line." } },
        },
        Consent = new ConsentSettings { Latency = 0.1f },
    };

    public AdsFixture(SdkSettings? settings = null, Action? startup = null, Action? menu = null, Action? race = null, bool store = true)
    {
        if (store) Preferences.Store = PreferenceStore.InMemory();
        AdsManagerScript.Instance = null;
        RaceManager.instance = null;
        SimulatedSdk.Configure(settings ?? Filling());
        engine = Engine.CreateHeadless();
        host = new HeadlessHost(engine);
        Scenes.SetBuildOrder(
            new SceneDefinition("Startup", () => { BuildController(); startup?.Invoke(); }),
            new SceneDefinition("Menu", () => { new SceneObject("Menu marker"); menu?.Invoke(); }),
            new SceneDefinition("Race", () => { new SceneObject("Race marker"); race?.Invoke(); }));
        Scenes.LoadNow(0);
        host.RunFrames(1);
    }

    void BuildController()
    {
        overlay = new SceneObject("ShowingAdCanvas");
        overlay.AddComponent<Canvas>();
        SceneObject.KeepAcrossLoads(overlay);
        overlay.SetActive(false);
        ads = new SceneObject("AdsManager").AddComponent<AdsManagerScript>();
        ads.showTestAds = false;
        ads.adIds = new AdIds { BannerAdId = Banner, RectBannerAdId = Rect, InterstitialAdId = Interstitial, RewardedAdId = Rewarded, AppOpenId = AppOpen };
        ads.showingAdCanvas = overlay;
    }

    public SimulatedSdk Sdk => SimulatedSdk.Current;

    /// <summary>Initialises the controller and waits until every unit has answered.</summary>
    public AdsFixture Initialized()
    {
        ads.InitializeAds();
        host.RunSeconds(0.1f + Latency + 0.2f);
        return this;
    }

    /// <summary>Waits for the close control of the ad on screen and closes it with the key that closes it.</summary>
    public void CloseAd(Key key = Key.Escape)
    {
        Assert.True(host.RunUntil(() => Sdk.CanClose, 30f), "the ad never offered to close");
        Press(key);
        Assert.Null(Sdk.Showing);
        host.RunFrames(2);
    }

    /// <summary>Runs until the condition holds, closing every ad that comes up as soon as it offers to close, as a player would.</summary>
    public bool RunUntilClosingAds(Func<bool> condition, float seconds)
    {
        return host.RunUntil(() =>
        {
            if (Sdk.Showing != null && Sdk.CanClose) Input.Simulate.Press(Key.Escape);
            else Input.Simulate.Release(Key.Escape);
            return condition();
        }, seconds);
    }

    public void Press(Key key)
    {
        Input.Simulate.Press(key);
        host.RunFrames(1);
        Input.Simulate.Release(key);
        host.RunFrames(1);
    }
}
