/*
 * Drives one advertising controller against simulated ad services, with headless frames standing
 * in for play. A test builds a fixture, which loads the start-up scene with the controller in it,
 * then usually calls Initialized so that every unit has answered before anything is shown. From
 * there it calls the controller's show methods, runs simulated seconds past the known latencies,
 * and reads the result from the banner objects, the overlay and the services' current full-screen
 * ad. Waits are chosen to fall just before or just after a delay. The controller instance, time
 * scale, preferences and simulated input are reached through static members, so they outlive a
 * single fixture.
 */
using Gritline.Platform;

namespace Gritline.Game.Tests;

/// <summary>
/// The advertising controller against the simulated services: what it loads, shows and hides, when it reloads,
/// how it paces reloads without fill, the interstitial's overlay and timers (on real time), the rewarded ad's
/// single payout, and the app-open ad on coming back.
/// </summary>
public class AdsManagerTests
{
    /// <summary>
    /// The show calls come first, on a controller that has not been initialised, so they must leave
    /// no request behind that fires later. The one-second run gives such a leftover time to appear,
    /// and the rewarded callback fails the test if it is ever paid.
    /// </summary>
    [Fact]
    public void Before_initialisation_every_show_does_nothing_and_after_it_all_five_units_are_loaded_and_the_banners_hidden()
    {
        var f = new AdsFixture();
        using var log = Log.Capture();
        f.ads.showLogs = true;
        f.ads.ShowSmallBanner();
        f.ads.ShowRectBanner();
        f.ads.ShowInterstitialAd(true);
        f.ads.ShowRewardedAd(() => Assert.Fail("paid before any ad"));
        f.ads.ShowOpenAppAd();
        f.host.RunSeconds(1f);
        // These texts are compared as the controller logs them, spelling included, so a change to
        // a message there has to be made here too.
        Assert.True(log.Contains("Show TopRight Banner : Admob not initialzied."));
        Assert.True(log.Contains("Rect Banner : Admob not initialzied."));
        Assert.True(log.Contains("Admob not initialized"));
        Assert.Null(f.Sdk.Showing);
        Assert.False(f.overlay.ActiveSelf);

        f.Initialized();
        Assert.True(f.ads.isAdMobInitialized);
        Assert.True(f.ads.smallBannerAdObject!.IsLoaded);
        Assert.True(f.ads.RectBannerAdObject!.IsLoaded);
        // Loading and showing are separate: after initialisation the banners hold an ad but stay
        // hidden until a show call asks for them.
        Assert.False(f.ads.smallBannerAdObject.IsVisible);
        Assert.False(f.ads.RectBannerAdObject.IsVisible);
        Assert.True(f.ads.intersitialAdObject!.CanShowAd());
        Assert.True(f.ads.IsRewardedAdLoaded());
        Assert.True(f.ads.appOpenAdObject!.CanShowAd());
        Assert.Equal(AdSize.MediumRectangle, f.ads.RectBannerAdObject.Size);
    }

    /// <summary>
    /// The second controller keeps its default showTestAds, which the fixture switches off for its
    /// own. That is why this one ends up with test ids while the fixture's keeps the configured
    /// units.
    /// </summary>
    [Fact]
    public void Test_ids_replace_the_configured_ones_at_creation_for_the_chosen_system()
    {
        foreach (bool android in new[] { true, false })
        {
            var f = new AdsFixture();
            AdsManagerScript ads;
            // As a scene sets it: the field first, then the creation hook.
            using (f.engine.DeferHooks())
            {
                ads = new SceneObject("Second").AddComponent<AdsManagerScript>();
                ads.isAndroid = android;
            }
            Assert.Equal(android ? TestAdUnits.Banner : TestAdUnits.IosBanner, ads.adIds.BannerAdId);
            // Both banner shapes share one test id. The lines after it check that a second
            // controller does not take over Instance, although it is still kept across loads.
            Assert.Equal(ads.adIds.BannerAdId, ads.adIds.RectBannerAdId);
            Assert.Same(f.ads, AdsManagerScript.Instance);
            Assert.True(ads.SceneObject.IsKeptAcrossLoads);
        }
    }

    [Fact]
    public void An_interstitial_request_puts_up_the_overlay_hides_the_banners_and_shows_the_ad_a_second_later_even_at_time_scale_0()
    {
        var f = new AdsFixture().Initialized();
        f.ads.ShowSmallBanner();
        f.ads.ShowRectBanner();
        // Leaves 0.3 s for a load that answers in 0.2 s, because IsVisible needs a loaded ad as
        // well as a request to show it.
        f.host.RunSeconds(AdsFixture.Latency + 0.1f);
        Assert.True(f.ads.RectBannerAdObject!.IsVisible);

        GameTime.TimeScale = 0f;   // a paused race
        f.ads.ShowInterstitialAd(showBannerAfterwards: true);
        Assert.True(f.overlay.ActiveSelf);
        Assert.False(f.ads.smallBannerAdObject!.IsShown);
        Assert.False(f.ads.RectBannerAdObject!.IsShown);
        // The two waits bracket the one-second delay: nothing at 0.9 s, the ad at 1.1 s. With the
        // time scale at 0, a delay counted in game time would not elapse at all.
        f.host.RunSeconds(0.9f);
        Assert.Null(f.Sdk.Showing);
        f.host.RunSeconds(0.2f);
        Assert.Equal(FullScreenKind.Interstitial, f.Sdk.Showing?.Kind);
        Assert.True(f.ads.isBackFromAdImpression);
        f.host.RunSeconds(0.5f);
        Assert.False(f.overlay.ActiveSelf);
        // With a banner asked for afterwards, the small one is back (under the ad until it closes).
        Assert.True(f.ads.smallBannerAdObject.IsShown);

        f.CloseAd();
        // The closed ad is replaced by a fresh one.
        f.host.RunSeconds(AdsFixture.Latency + 0.1f);
        Assert.True(f.ads.intersitialAdObject!.CanShowAd());
        // The scale is set through a static member and is not part of the fixture, so it is put
        // back for whatever runs next.
        GameTime.TimeScale = 1f;
    }

    /// <summary>
    /// If the overlay went up before checking for a loaded ad, the player would be left with a
    /// covered screen and hidden banners for nothing.
    /// </summary>
    [Fact]
    public void Without_an_interstitial_a_request_changes_nothing_on_screen()
    {
        var f = new AdsFixture(AdsFixture.Filling(fillRate: 0f)).Initialized();
        f.ads.ShowSmallBanner();
        f.ads.ShowInterstitialAd(false);
        Assert.False(f.overlay.ActiveSelf);
        // No load succeeds at a fill rate of 0, yet IsShown is true: it records that the banner
        // was asked for, not that there is anything to see.
        Assert.True(f.ads.smallBannerAdObject!.IsShown);
        f.host.RunSeconds(2f);
        Assert.Null(f.Sdk.Showing);
    }

    /// <summary>
    /// Initialized is not used here, because the log capture has to be running before the first
    /// failure. With 0.1 s to start and 0.2 s per load, failures fall near 0.3, 1.5, 3.7, 7.9 and
    /// 16.1 s, and the next lies beyond the 20 s run.
    /// </summary>
    [Fact]
    public void Without_fill_each_unit_is_asked_again_after_a_pause_that_doubles_not_every_frame()
    {
        var f = new AdsFixture(AdsFixture.Filling(fillRate: 0f));
        f.ads.showLogs = true;
        using var log = Log.Capture();
        f.ads.InitializeAds();
        f.host.RunSeconds(20f);
        // Answers after 0.2 s, then waits of 1, 2, 4, 8 s: five or six tries in 20 s, not 1200.
        int tries = log.Count(null, "RetryInterstitial after a failed load");
        Assert.InRange(tries, 4, 6);
        // The delay starts at 1 s and doubles with each failure, so the fourth gives 1 * 2 * 2 * 2
        // = 8. The cap must hold for large counts too, where plain doubling would reach 2 to the
        // power 39.
        Assert.Equal(1f, AdsManagerScript.RetryDelay(1));
        Assert.Equal(8f, AdsManagerScript.RetryDelay(4));
        Assert.Equal(AdsManagerScript.MaxRetryDelay, AdsManagerScript.RetryDelay(40));
        // The failed banners are still the only ones: each retry replaced its predecessor.
        Assert.Equal(2, f.Sdk.Banners.Count);
    }

    [Fact]
    public void A_banner_that_failed_comes_back_shown_when_it_was_shown_and_the_old_small_banner_is_destroyed_on_reload()
    {
        var settings = AdsFixture.Filling(fillRate: 0.5f, seed: 3);
        var f = new AdsFixture(settings).Initialized();
        var first = f.ads.smallBannerAdObject!;
        f.ads.LoadSmallBanner(AdPosition.Bottom);
        Assert.True(first.IsDestroyed);
        // Filtering by size leaves the rectangle banner out of the count, so a single match means
        // the old small banner is gone from the services as well.
        Assert.Single(f.Sdk.Banners, b => b.Size == AdSize.Banner);

        // The show request has to survive failed loads: the view may be replaced by a retry, which
        // is why the condition reads the controller's current banner every time instead of keeping
        // a reference.
        f.ads.ShowSmallBanner();
        // Half the loads fail: within a minute the shown banner has been on screen.
        Assert.True(f.host.RunUntil(() => f.ads.smallBannerAdObject!.IsVisible, 60f));
        Assert.NotNull(f.Sdk.BannerElement(f.ads.smallBannerAdObject!));
    }

    /// <summary>
    /// Covers both ways out of a rewarded ad. The full length is 4 s but closing is offered after 1
    /// s, so the second ad can be left before it has earned anything.
    /// </summary>
    [Fact]
    public void A_rewarded_ad_pays_once_when_watched_to_the_end_and_nothing_when_closed_early()
    {
        var f = new AdsFixture().Initialized();
        int paid = 0;
        f.ads.ShowRewardedAd(() => paid++);
        Assert.True(f.ads.isBackFromAdImpression);
        f.host.RunSeconds(AdsFixture.RewardedLength + 0.5f);
        // The payout comes at the end of the video, while the ad is still on screen. Closing it
        // afterwards must not add a second one.
        Assert.Equal(1, paid);
        f.CloseAd();
        f.host.RunSeconds(1f);
        Assert.Equal(1, paid);
        // The controller's payout is spent: a stray second call finds nothing to pay.
        f.ads.HandleUserEarnedReward(null, new AdReward("x", 1));
        Assert.Equal(1, paid);

        f.host.RunSeconds(AdsFixture.Latency + 0.1f);
        Assert.True(f.ads.IsRewardedAdLoaded());
        f.ads.ShowRewardedAd(() => paid++);
        f.host.RunSeconds(AdsFixture.SkipDelay + 0.1f);
        Assert.True(f.Sdk.CanClose);
        f.Press(Key.Escape);
        Assert.Null(f.Sdk.Showing);
        // Runs on for the whole length of the ad, so a payout timer that outlived the early close
        // would be caught.
        f.host.RunSeconds(AdsFixture.RewardedLength);
        Assert.Equal(1, paid);
    }

    [Theory]
    [InlineData(GamepadButton.South)]
    [InlineData(GamepadButton.East)]
    public void A_player_with_only_a_gamepad_closes_an_interstitial_once_it_offers_to(GamepadButton button)
    {
        var f = new AdsFixture().Initialized();
        Input.Simulate.GamepadConnected(true);
        f.ads.ShowInterstitialAd(false);
        // The ad has been up for roughly 0.1 s at this point and its close control takes 2 s, so
        // the first press falls inside the locked period.
        f.host.RunSeconds(1.1f);
        Assert.Equal(FullScreenKind.Interstitial, f.Sdk.Showing?.Kind);
        PadPress(f, button);                              // too early: the ad holds
        Assert.NotNull(f.Sdk.Showing);
        Assert.True(f.host.RunUntil(() => f.Sdk.CanClose, 30f));
        PadPress(f, button);
        Assert.Null(f.Sdk.Showing);
    }

    /// <summary>
    /// Holds the button for one frame and releases it for another, so that a following call counts
    /// as a new press and not as one long hold.
    /// </summary>
    static void PadPress(AdsFixture f, GamepadButton button)
    {
        Input.Simulate.GamepadPress(button);
        f.host.RunFrames(1);
        Input.Simulate.GamepadRelease(button);
        f.host.RunFrames(1);
    }

    /// <summary>
    /// No unit is known to these services, so every load fails. The two seconds leave time for the
    /// request made by the show call to fail, without an ad or a payout coming of it.
    /// </summary>
    [Fact]
    public void A_rewarded_request_with_nothing_loaded_asks_for_one_and_pays_nothing()
    {
        var f = new AdsFixture(AdsFixture.NoAds()).Initialized();
        f.ads.showLogs = true;
        using var log = Log.Capture();
        bool paid = false;
        f.ads.ShowRewardedAd(() => paid = true);
        f.host.RunSeconds(2f);
        Assert.False(paid);
        Assert.True(log.Contains("Rewarded Ads not available."));
        Assert.Null(f.Sdk.Showing);
    }

    /// <summary>
    /// Closing a full-screen ad gives the focus back to the game, which looks like a player
    /// returning. The controller has to tell the two apart, or each close could open the next ad.
    /// </summary>
    [Fact]
    public void Coming_back_opens_the_app_open_ad_except_straight_after_an_ad_and_its_close_never_chains_into_another()
    {
        var f = new AdsFixture().Initialized();
        f.ads.ShowInterstitialAd(false);
        f.host.RunSeconds(1.1f);
        Assert.Equal(FullScreenKind.Interstitial, f.Sdk.Showing?.Kind);
        // Watched for longer than the 3 s of the impression; closing it must still not open the app-open ad.
        f.host.RunSeconds(4f);
        f.CloseAd();
        f.host.RunSeconds(0.5f);
        Assert.Null(f.Sdk.Showing);

        // Lets the period after an impression run out first. The focus lost and regained below
        // then counts as a real return.
        f.host.RunSeconds(AdsManagerScript.ImpressionTime);
        f.engine.QueueFocus(false);
        f.engine.QueueFocus(true);
        f.host.RunFrames(2);
        Assert.Equal(FullScreenKind.AppOpen, f.Sdk.Showing?.Kind);
        f.CloseAd(Key.Return);
        f.host.RunSeconds(1f);
        Assert.Null(f.Sdk.Showing);
    }

    /// <summary>
    /// The same loss and return of focus is played twice, with raceCompleted as the one difference,
    /// so the missing ad in the first round is down to the running race and not to an ad that
    /// failed to load.
    /// </summary>
    [Fact]
    public void No_app_open_ad_comes_over_a_running_race()
    {
        var f = new AdsFixture(race: () => new SceneObject("RaceManager").AddComponent<RaceManager>()).Initialized();
        Scenes.LoadNow("Race");
        f.host.RunFrames(2);
        f.engine.QueueFocus(false);
        f.engine.QueueFocus(true);
        f.host.RunFrames(2);
        Assert.Null(f.Sdk.Showing);
        RaceManager.instance!.raceCompleted = true;
        f.engine.QueueFocus(false);
        f.engine.QueueFocus(true);
        f.host.RunFrames(2);
        Assert.Equal(FullScreenKind.AppOpen, f.Sdk.Showing?.Kind);
    }

    [Fact]
    public void A_full_screen_ad_holds_game_time_and_input_and_gives_the_focus_back_when_it_closes()
    {
        var f = new AdsFixture().Initialized();
        var focus = new SceneObject("Focus").AddComponent<FocusRecorder>();
        // Gives the recorder a frame to come alive, so that it is listening when the ad takes the
        // focus.
        f.host.RunFrames(1);
        f.ads.ShowOpenAppAd();
        double before = f.engine.Clock.FrameTime;
        Input.Simulate.Press(Key.UpArrow);
        f.host.RunSeconds(1f);
        Assert.Equal(before, f.engine.Clock.FrameTime, 6);
        Assert.False(Input.GetKey(Key.UpArrow));
        Assert.Equal(0f, Input.GetAxis("Vertical"));
        Assert.Equal(new[] { false }, focus.events);
        // The key is let go while the ad still holds input, so it is not found pressed when the
        // game gets its input back.
        Input.Simulate.Release(Key.UpArrow);
        // Not closable yet: the key does nothing.
        f.Press(Key.Escape);
        Assert.NotNull(f.Sdk.Showing);
        Assert.Contains("Continue in", f.Sdk.CloseLabel);
        f.CloseAd();
        Assert.Equal(new[] { false, true }, focus.events);
        f.host.RunFrames(1);
        Assert.True(f.engine.Clock.FrameTime > before);
    }

    [Fact]
    public void Banners_keep_their_state_across_scenes_and_panels_with_the_placement_show_a_fresh_rectangle_each_time()
    {
        SceneObject? panel = null;
        var f = new AdsFixture(menu: () =>
        {
            // The panel is switched off before the placement is added, so the placement first acts
            // when the test turns the panel on.
            panel = new SceneObject("Pause panel");
            panel.SetActive(false);
            panel.AddComponent<Enable_DisableAdds_Script>();
        }, settings: AdsFixture.Filling(fillRate: 1f)).Initialized();
        f.ads.ShowSmallBanner();
        f.host.RunSeconds(0.1f);
        Assert.True(f.ads.smallBannerAdObject!.IsVisible);
        Scenes.LoadNow("Menu");
        f.host.RunFrames(2);
        Assert.True(f.ads.smallBannerAdObject!.IsVisible);
        Assert.NotNull(f.Sdk.BannerElement(f.ads.smallBannerAdObject));

        var rects = new List<BannerView>();
        for (int i = 0; i < 2; i++)
        {
            panel!.SetActive(true);
            rects.Add(f.ads.RectBannerAdObject!);
            // The placement asks for an interstitial as well, and that request hides the banners
            // behind the overlay. Either state is therefore a correct result right after the panel
            // opens.
            Assert.True(f.ads.RectBannerAdObject!.IsShown || f.overlay.ActiveSelf);
            f.host.RunSeconds(1.1f);
            Assert.Equal(FullScreenKind.Interstitial, f.Sdk.Showing?.Kind);
            f.CloseAd();
            panel.SetActive(false);
            Assert.False(f.ads.RectBannerAdObject!.IsShown);
            // The next round needs a new interstitial, so the replacement gets 0.3 s to load.
            f.host.RunSeconds(AdsFixture.Latency + 0.1f);
        }
        Assert.NotSame(rects[0], rects[1]);
        Assert.True(rects[0].IsDestroyed);

        // Leaving a scene with the panel up takes the rectangle banner away with the panel.
        panel!.SetActive(true);
        f.host.RunSeconds(1.1f);
        f.CloseAd();
        Scenes.LoadNow("Race");
        f.host.RunFrames(2);
        Assert.False(f.ads.RectBannerAdObject!.IsShown);
        Assert.True(f.ads.SceneObject.Exists);
    }

    /// <summary>
    /// Keeps the focus events in order, so a test can check how many came as well as the last
    /// state.
    /// </summary>
    sealed class FocusRecorder : Behaviour
    {
        public readonly List<bool> events = new();
        protected override void OnFocus(bool focused) => events.Add(focused);
    }
}
