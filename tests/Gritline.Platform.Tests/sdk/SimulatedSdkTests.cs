/*
 * Exercises the simulated ad and consent services by running a headless engine frame by frame and
 * reading callbacks, static state and on-screen elements. Fresh sets up an empty in-memory
 * preference store and the SDK settings before it creates the host; a test then makes a request,
 * runs frames until the answer is due, and checks the result. Preferences.Store and the SDK
 * settings are static and outlive a host. A test therefore plays a later start of the app by
 * creating another HeadlessHost without calling Fresh, which keeps what was stored.
 */
using Gritline.Platform.Sdk;

namespace Gritline.Platform.Tests;

/// <summary>
/// The simulated ad and consent services: seeded and repeatable fills, answers that come on the main loop and
/// never inside the call that asked, full-screen ads that hold the game and pay a reward once, banners that
/// stay quiet once destroyed, and the consent status per region, remembered, forgotten with the app's data,
/// and given up on when the service does not answer.
/// </summary>
public class SimulatedSdkTests
{
    const string Unit = "unit/a";

    /// <summary>
    /// Answers take 0.1 to 0.5 s here, so running one second is enough for a load to finish. Unit
    /// is the single production unit set up; the store is replaced so that a remembered consent
    /// choice or first start cannot leak in from another test.
    /// </summary>
    static HeadlessHost Fresh(float fill = 1f, int seed = 11, ConsentSettings? consent = null, List<HouseAd>? houseAds = null)
    {
        Preferences.Store = PreferenceStore.InMemory();
        SimulatedSdk.Configure(new SdkSettings
        {
            Ads = new AdsSettings
            {
                Seed = seed, FillRate = fill, MinLatency = 0.1f, MaxLatency = 0.5f, ProductionUnits = { Unit },
                CloseDelay = 1f, RewardedLength = 2f, RewardedSkipDelay = 0.5f, HouseAds = houseAds ?? new List<HouseAd>(),
            },
            Consent = consent ?? new ConsentSettings(),
        });
        return new HeadlessHost(Engine.CreateHeadless());
    }

    /// <summary>A text of the full-screen ad on screen ("Status", "Body", or "Call to action" for its chip).</summary>
    static string OnScreen(string part)
    {
        var element = SimulatedSdk.Current.FullScreenElement!.Transform.Find(part)!;
        // The chip is a container, and its words are in a child named Text; the other parts carry
        // their text themselves. With no full-screen ad showing, the lookup above would throw.
        if (part == "Call to action") element = element.Find("Text")!;
        return element.SceneObject.GetComponent<UI.UiText>()!.Text;
    }

    /// <summary>
    /// Takes the Load method itself as a delegate, so one helper serves each ad type. It advances
    /// the host by a second, past the longest latency, and returns null when the answer was an
    /// error.
    /// </summary>
    static T? Loaded<T>(HeadlessHost host, Action<string, AdRequest, Action<T?, AdError?>> load) where T : FullScreenAd
    {
        T? loaded = null;
        load(Unit, new AdRequest(), (ad, _) => loaded = ad);
        host.RunSeconds(1f);
        return loaded;
    }

    /// <summary>
    /// Sends the loads together in one frame and records each answer as it arrives, so the list is
    /// in order of arrival rather than of request. Every call starts from a new host and the given
    /// seed, so two lists can be compared item by item.
    /// </summary>
    static List<string> Outcomes(int seed, float fill, int loads)
    {
        var host = Fresh(fill, seed);
        var outcomes = new List<string>();
        for (int i = 0; i < loads; i++)
            InterstitialAd.Load(Unit, new AdRequest(), (ad, error) => outcomes.Add(ad != null ? "ad" : "error " + error!.Code));
        host.RunSeconds(1f);
        return outcomes;
    }

    [Fact]
    public void The_same_seed_gives_the_same_fills_test_units_always_fill_and_unknown_units_are_refused()
    {
        var first = Outcomes(seed: 4, fill: 0.5f, loads: 40);
        Assert.Equal(first, Outcomes(seed: 4, fill: 0.5f, loads: 40));
        Assert.Equal(40, first.Count);
        // At half fill both outcomes must occur, or the equality above could hold for a list that
        // shows nothing about the seed.
        Assert.Contains("ad", first);
        Assert.Contains(first, o => o.StartsWith("error "));
        Assert.DoesNotContain("ad", Outcomes(seed: 4, fill: 0f, loads: 10));

        // With a fill rate of zero, an ad for the test unit can only come from a rule that ignores
        // the rate.
        var host = Fresh(fill: 0f);
        AdError? unknown = null;
        RewardedAd? test = null;
        RewardedAd.Load("nobody/knows", new AdRequest(), (_, e) => unknown = e);
        RewardedAd.Load(TestAdUnits.Rewarded, new AdRequest(), (ad, _) => test = ad);
        host.RunSeconds(1f);
        Assert.Equal(1, unknown!.Code);
        Assert.NotNull(test);
        Assert.True(test!.CanShowAd());
    }

    [Fact]
    public void Answers_arrive_on_a_later_frame_never_inside_the_call_that_asked()
    {
        var host = Fresh();
        var order = new List<string>();
        MobileAds.Initialize(_ =>
        {
            order.Add("ready");
            // Asked from inside an answer: that answer comes on a later frame too.
            MobileAds.Initialize(_ => order.Add("again"));
            order.Add("asked again");
        });
        order.Add("returned");
        Assert.Equal(new[] { "returned" }, order);
        Assert.True(host.RunUntil(() => order.Contains("ready"), 2f));
        // RunUntil stops on the frame that brings "ready"; "again" is still missing, though it was
        // asked for in that same frame.
        Assert.Equal(new[] { "returned", "ready", "asked again" }, order);
        host.RunFrames(1);
        Assert.Equal("again", order[^1]);
    }

    [Fact]
    public void A_full_screen_ad_holds_time_and_input_closes_only_after_its_delay_and_is_shown_once()
    {
        var host = Fresh();
        InterstitialAd? ad = null;
        InterstitialAd.Load(Unit, new AdRequest(), (a, _) => ad = a);
        host.RunSeconds(1f);
        int opened = 0, closed = 0;
        ad!.OnAdFullScreenContentOpened += () => opened++;
        ad.OnAdFullScreenContentClosed += () => closed++;
        ad.Show();
        Assert.False(ad.CanShowAd());
        Assert.True(SimulatedSdk.HoldingGame);
        Assert.True(Engine.Current.Audio.Held);
        // Game time is held while the ad is up, so it must read the same after the half second
        // below, to six decimals.
        double t = GameTime.Time;
        Engine.Current.Input.Simulate.Press(Key.Space);
        host.RunFrames(1);
        Assert.False(Engine.Current.Input.GetKeyDown(Key.Space));
        Engine.Current.Input.Simulate.Release(Key.Space);
        host.RunSeconds(0.5f);
        Assert.Equal(t, GameTime.Time, 6);
        Assert.NotNull(SimulatedSdk.Current.Showing);
        Assert.Equal(1, opened);

        // Together with the half second above this passes the one-second CloseDelay, so the close
        // control works from here on.
        host.RunSeconds(0.6f);
        // A click on the close control closes it.
        var close = SimulatedSdk.Current.FullScreenElement!.Transform.Find("Close")!.SceneObject.GetComponent<UI.UiImage>()!;
        Engine.Current.Input.Simulate.MoveMouseTo(close.ScreenRect.Center);
        Engine.Current.Input.Simulate.MouseDown();
        host.RunFrames(1);
        Engine.Current.Input.Simulate.MouseUp();
        host.RunFrames(1);
        Assert.Null(SimulatedSdk.Current.Showing);
        Assert.Null(SimulatedSdk.Current.FullScreenElement);
        Assert.Equal(1, closed);
        Assert.False(SimulatedSdk.HoldingGame);
        Assert.False(Engine.Current.Audio.Held);
        host.RunFrames(1);
        Assert.True(GameTime.Time > t);
        ad.Show();
        Assert.Null(SimulatedSdk.Current.Showing);
    }

    /// <summary>
    /// The ad is 2 s long and can be skipped after 0.5 s. Watching 3 s earns the reward; Escape at
    /// 0.7 s closes it early and pays nothing.
    /// </summary>
    [Theory]
    [InlineData(3f, 1)]
    [InlineData(0.7f, 0)]
    public void A_rewarded_ad_pays_once_only_when_watched_to_the_end(float watched, int paid)
    {
        var host = Fresh();
        RewardedAd? ad = null;
        RewardedAd.Load(Unit, new AdRequest(), (a, _) => ad = a);
        host.RunSeconds(1f);
        int rewards = 0;
        ad!.Show(_ => rewards++);
        host.RunSeconds(watched);
        Engine.Current.Input.Simulate.Press(Key.Escape);
        host.RunFrames(1);
        Engine.Current.Input.Simulate.Release(Key.Escape);
        // Three more seconds are longer than the whole ad, so one that had stayed open, or would
        // pay a second time, shows up in the count.
        host.RunSeconds(3f);
        Assert.Null(SimulatedSdk.Current.Showing);
        Assert.Equal(paid, rewards);
    }

    [Fact]
    public void A_banner_draws_while_loaded_and_shown_and_a_destroyed_one_hears_nothing_more()
    {
        var host = Fresh();
        var banner = new BannerView(Unit, AdSize.Banner, AdPosition.Bottom);
        int loaded = 0;
        banner.OnBannerAdLoaded += () => loaded++;
        banner.LoadAd(new AdRequest());
        host.RunSeconds(1f);
        Assert.Equal(1, loaded);
        var element = SimulatedSdk.Current.BannerElement(banner)!;
        Assert.True(element.SceneObject.ActiveInHierarchy);
        // Anchors run from the top left, with Y growing downwards: bottom centre is (0.5, 1) and
        // top left is (0, 0).
        Assert.Equal(new System.Numerics.Vector2(0.5f, 1f), element.AnchorMin);
        banner.Hide();
        Assert.False(element.SceneObject.ActiveSelf);
        banner.Show();
        banner.SetPosition(AdPosition.TopLeft);
        Assert.Equal(System.Numerics.Vector2.Zero, element.AnchorMin);

        var gone = new BannerView(Unit, AdSize.MediumRectangle, AdPosition.Center);
        bool heard = false;
        gone.OnBannerAdLoaded += () => heard = true;
        gone.OnBannerAdLoadFailed += _ => heard = true;
        gone.LoadAd(new AdRequest());
        // Destroyed before a frame runs, while the answer is still at least 0.1 s away.
        gone.Destroy();
        banner.Destroy();
        host.RunSeconds(1f);
        Assert.False(heard);
        Assert.Empty(SimulatedSdk.Current.Banners);
        Assert.False(element.Exists);
    }

    [Fact]
    public void An_ad_for_what_the_user_owns_gives_way_to_one_that_still_sells_and_one_shown_anyway_speaks_to_an_owner()
    {
        bool bought = false;
        var owned = new HouseAd { Headline = "Owned", Body = "Buy it.", CallToAction = "Get it", AlreadyOwned = () => true, OwnerCallToAction = "Open it" };
        // AlreadyOwned is a delegate over the local bought, so changing that variable later
        // changes what the ad finds when it asks again.
        var forSale = new HouseAd
        {
            Headline = "For sale", Body = "Buy it.", CallToAction = "Get it",
            AlreadyOwned = () => bought, OwnerBody = "In your garage.", OwnerCallToAction = "Race it",
        };
        var host = Fresh(houseAds: new List<HouseAd> { owned, forSale });
        var first = Loaded<InterstitialAd>(host, InterstitialAd.Load)!;
        var second = Loaded<InterstitialAd>(host, InterstitialAd.Load)!;
        // The choice is made at load: with one house ad owned and one for sale, both loads get the
        // one for sale.
        Assert.Same(forSale, first.Creative);
        Assert.Same(forSale, second.Creative);
        first.Show();
        Assert.Equal(("Buy it.", "Get it"), (OnScreen("Body"), OnScreen("Call to action")));
        SimulatedSdk.Current.Close();
        host.RunFrames(1);

        // Bought between the load and the show: the ad no longer sells it.
        bought = true;
        second.Show();
        Assert.Equal(("In your garage.", "Race it"), (OnScreen("Body"), OnScreen("Call to action")));
        SimulatedSdk.Current.Close();
        host.RunFrames(1);

        // Everything owned: ads still fill, in the owner's words.
        var third = Loaded<InterstitialAd>(host, InterstitialAd.Load)!;
        third.Show();
        // Either house ad may be picked now, so the test only rules out the selling words; the
        // owner's words would be "Open it" or "Race it".
        Assert.NotEqual("Get it", OnScreen("Call to action"));
    }

    [Fact]
    public void The_app_open_ad_welcomes_a_first_start_and_welcomes_back_every_return_and_later_start()
    {
        var host = Fresh();
        MobileAds.Initialize(null);
        host.RunSeconds(1f);
        // The welcome depends on what the store remembers, so the first show must be the first
        // since Fresh, and the second already finds a trace of it.
        foreach (var expected in new[] { "Welcome", "Welcome back" })
        {
            Loaded<AppOpenAd>(host, AppOpenAd.Load)!.Show();
            host.RunFrames(1);
            Assert.Equal(expected, OnScreen("Status"));
            SimulatedSdk.Current.Close();
            host.RunFrames(1);
        }

        // A later start on the same store.
        host = new HeadlessHost(Engine.CreateHeadless());
        MobileAds.Initialize(null);
        host.RunSeconds(1f);
        Loaded<AppOpenAd>(host, AppOpenAd.Load)!.Show();
        host.RunFrames(1);
        Assert.Equal("Welcome back", OnScreen("Status"));
    }

    /// <summary>
    /// Each row gives a label, the settings, the status expected after 2.1 s and whether an error
    /// comes with it. The last two rows end in the 2 s timeout, one with an answer 10 s away and
    /// one with no answer at all.
    /// </summary>
    public static TheoryData<string, ConsentSettings, ConsentStatus, bool> Regions => new()
    {
        { "regulated", new ConsentSettings { Region = ConsentRegion.Regulated, Latency = 0.1f }, ConsentStatus.Required, false },
        { "elsewhere", new ConsentSettings { Region = ConsentRegion.NotRegulated, Latency = 0.1f }, ConsentStatus.NotRequired, false },
        { "error", new ConsentSettings { Region = ConsentRegion.Regulated, UpdateError = "down" }, ConsentStatus.Unknown, true },
        { "slower than the timeout", new ConsentSettings { Latency = 10f, Timeout = 2f }, ConsentStatus.Unknown, true },
        { "never answers", new ConsentSettings { Reachable = false, Timeout = 2f }, ConsentStatus.Unknown, true },
    };

    [Theory]
    [MemberData(nameof(Regions))]
    public void The_consent_status_follows_the_region_and_a_service_that_does_not_answer_gives_up_in_seconds(
        string what, ConsentSettings consent, ConsentStatus expected, bool error)
    {
        var host = Fresh(consent: consent);
        bool answered = false;
        FormError? failure = null;
        ConsentInformation.Update(new ConsentRequestParameters(), e => { answered = true; failure = e; });
        // The status stays Unknown until the answer comes, even for a region that will need no
        // consent.
        Assert.Equal(ConsentStatus.Unknown, ConsentInformation.ConsentStatus);
        host.RunSeconds(2.1f);
        Assert.True(answered, what);
        Assert.Equal(expected, ConsentInformation.ConsentStatus);
        Assert.Equal(error, failure != null);
    }

    [Fact]
    public void The_form_answer_is_remembered_until_the_apps_data_is_reset_and_the_under_age_tag_skips_the_form()
    {
        var consent = new ConsentSettings { Region = ConsentRegion.Regulated, Latency = 0f };
        var host = Fresh(consent: consent);
        ConsentInformation.Update(new ConsentRequestParameters(), _ => { });
        // Even with zero latency the answer waits for the next frame.
        host.RunFrames(1);
        bool dismissed = false;
        ConsentForm.LoadAndShowConsentFormIfRequired(_ => dismissed = true);
        Assert.True(SimulatedSdk.Current.ConsentFormOpen);
        Assert.True(SimulatedSdk.HoldingGame);
        var yes = SimulatedSdk.Current.ConsentFormElement!.Transform.Find("Card")!.Find("Consent")!.SceneObject.GetComponent<UI.UiImage>()!;
        // The form needs a frame to be laid out before its button has a screen position to aim at.
        host.RunFrames(1);
        Engine.Current.Input.Simulate.MoveMouseTo(yes.ScreenRect.Center);
        Engine.Current.Input.Simulate.MouseDown();
        host.RunFrames(2);
        Engine.Current.Input.Simulate.MouseUp();
        Assert.True(dismissed);
        Assert.Equal(ConsentChoice.Consent, SimulatedSdk.StoredChoice);

        // A later run in the same store: obtained, and the form asks nothing.
        var store = Preferences.Store;
        host = new HeadlessHost(Engine.CreateHeadless());
        ConsentInformation.Update(new ConsentRequestParameters(), _ => { });
        host.RunFrames(1);
        Assert.Equal(ConsentStatus.Obtained, ConsentInformation.ConsentStatus);
        dismissed = false;
        ConsentForm.LoadAndShowConsentFormIfRequired(_ => dismissed = true);
        host.RunFrames(1);
        Assert.True(dismissed);
        Assert.False(SimulatedSdk.Current.ConsentFormOpen);

        Preferences.DeleteAll();
        host = new HeadlessHost(Engine.CreateHeadless());
        // The region is still regulated, so only the tag can make the form unnecessary. The next
        // update, without the tag, needs consent again: the tag is not remembered and the earlier
        // choice is gone.
        ConsentInformation.Update(new ConsentRequestParameters { TagForUnderAgeOfConsent = true }, _ => { });
        host.RunFrames(1);
        Assert.Equal(ConsentStatus.NotRequired, ConsentInformation.ConsentStatus);
        ConsentInformation.Update(new ConsentRequestParameters(), _ => { });
        host.RunFrames(1);
        Assert.Equal(ConsentStatus.Required, ConsentInformation.ConsentStatus);
        Assert.Same(store, Preferences.Store);
    }
}
