namespace Gritline.Game;

/// <summary>
/// The game's one advertising controller. It lives on an object of the start-up scene that is kept across
/// every scene load; after the consent step it initialises the advertising SDK and keeps five units loaded
/// (small banner, rectangle banner, interstitial, rewarded and app-open ad), and the screens ask it to show
/// them. A unit that fails to load is asked for again after a pause that grows with each failure in a row, so
/// a network without ads is not asked every frame.
/// </summary>
public partial class AdsManagerScript : Behaviour
{
    public delegate void RewardedAdListner();

    /// <summary>The first controller made; it lives as long as the process (null once its engine was replaced).</summary>
    public static AdsManagerScript? Instance { get => field.IfAlive(); set; }

    /// <summary>Seconds between the request of an interstitial and its showing, under the overlay.</summary>
    public const float InterstitialDelay = 1f;
    /// <summary>Seconds the overlay stays up from the request.</summary>
    public const float OverlayTime = 1.5f;
    /// <summary>Seconds after an ad starts (or closes) during which regained focus is the ad's, not the player's return.</summary>
    public const float ImpressionTime = 3f;

    public RewardedAdListner? giveReward;
    public bool isAndroid = true;
    public bool showTestAds = true;
    public bool showLogs;
    public AdIds adIds = new();
    public InterstitialAd? intersitialAdObject;
    public BannerView? smallBannerAdObject;
    public BannerView? RectBannerAdObject;
    public RewardedAd? rewardedAdObject;
    public bool isAdMobInitialized;
    public string testBannerID = TestAdUnits.Banner;
    public string testInterstitialId = TestAdUnits.Interstitial;
    public string testRewardedID = TestAdUnits.Rewarded;
    public string testOpenAppId = TestAdUnits.AppOpen;
    public string testIosBannerID = TestAdUnits.IosBanner;
    public string testIosInterstitialId = TestAdUnits.IosInterstitial;
    public string testIosRewardedID = TestAdUnits.IosRewarded;
    public string testIosOpenAppId = TestAdUnits.IosAppOpen;
    public AppOpenAd? appOpenAdObject;
    public SceneObject? showingAdCanvas;
    public bool showBannerAfterInterstitial;
    public bool isBackFromAdImpression;

    bool initializeAsked;

    protected override void OnCreate()
    {
        adIds ??= new AdIds();
        if (showTestAds) UseTestIds();
        if (!Instance.Exists()) Instance = this;
        SceneObject.KeepAcrossLoads(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    void UseTestIds()
    {
        adIds.BannerAdId = adIds.RectBannerAdId = isAndroid ? testBannerID : testIosBannerID;
        adIds.InterstitialAdId = isAndroid ? testInterstitialId : testIosInterstitialId;
        adIds.RewardedAdId = isAndroid ? testRewardedID : testIosRewardedID;
        adIds.AppOpenId = isAndroid ? testOpenAppId : testIosOpenAppId;
    }

    /// <summary>Starts the advertising SDK; <see cref="OnInitialize"/> follows when it is ready. Asked once.</summary>
    public void InitializeAds()
    {
        if (initializeAsked) return;
        initializeAsked = true;
        MobileAds.Initialize(_ => OnInitialize());
    }

    public void OnInitialize()
    {
        if (!Exists || isAdMobInitialized) return;
        isAdMobInitialized = true;
        LoadSmallBanner(adIds.initialBannerPosition);
        LoadRectBanner(adIds.initialRectBannerPosition);
        LoadInterstitial();
        LoadAppOpen();
        LoadRewarded();
    }

    // Coming back to the game opens the app-open ad, unless the focus came back from one of our own ads, or
    // a race is being driven: an ad must never cover a running race.
    protected override void OnFocus(bool focused)
    {
        if (!focused || isBackFromAdImpression || RaceInProgress) return;
        ShowOpenAppAd();
        EasyLog.Log("Swhoing App Open Ad");
    }

    static bool RaceInProgress
    {
        get
        {
            var race = RaceManager.instance;
            return race.Exists() && !race!.raceCompleted && !race.raceKO;
        }
    }

    public void DisableIsBackFromAdImpression() => isBackFromAdImpression = false;

    void SetBackFromAdImpression() => isBackFromAdImpression = true;

    /// <summary>A full-screen ad just closed: the focus that comes back with it is the ad's.</summary>
    void MarkImpression()
    {
        CancelCall(nameof(DisableIsBackFromAdImpression));
        isBackFromAdImpression = true;
        CallLaterRealtime(nameof(DisableIsBackFromAdImpression), ImpressionTime);
    }

    /// <summary>Kept for callers that pass a sender and the reward; it pays what <see cref="giveReward"/> holds.</summary>
    public void HandleUserEarnedReward(object? sender, AdReward args)
    {
        EasyLog.Log("Rewarded video ad completed, giving reward.");
        PayReward();
    }

    void PayReward()
    {
        var pay = giveReward;
        // Paid once: a second payout of the same showing must find nothing to run.
        giveReward = null;
        pay?.Invoke();
    }
}
