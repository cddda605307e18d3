/*
 * Tests the components that place ads, the pause label and the enable/disable events by driving a
 * headless engine frame by frame. The nitro offer tests go through the nested Offer class, which
 * gives an AdsFixture a small race display to build and loads the race scene; they then let
 * simulated time pass and check the stored boost, the button's place and the ad showing. The other
 * tests need less: a plain fixture, the display from RaceHud.Build, or a bare engine. The store
 * and the current engine are process-wide, so each test sets up its own before it touches any
 * scene object.
 */
using System.Numerics;
using Gritline.Content;
using Gritline.Platform;

namespace Gritline.Game.Tests;

/// <summary>
/// The small components that put ads and the pause label on screens: the nitro offer of the race display and
/// its reward, the pause label, the enable/disable events, and the race display's own wiring of them.
/// </summary>
public class AdPlacementTests
{
    sealed class Offer
    {
        public readonly AdsFixture f;
        public RewardedVideoBoostUnlock unlock = null!;
        public UiImage nitro = null!;
        public SceneObject button = null!, panel = null!;
        public static readonly Vector2 Home = new(20f, -20f);

        public Offer(bool hasNos = false)
        {
            // This callback, not the constructor's own code, assigns the fields, so they are null
            // until it has run and refer to the objects of its latest run.
            f = new AdsFixture(race: () =>
            {
                var canvas = UiFactory.CreateCanvas("HUD");
                nitro = UiFactory.CreateImage("Nitro_UI", canvas, Color.White);
                nitro.RectTransform!.Place(new Vector2(0f, 1f), Home, new Vector2(104f, 104f));
                button = new SceneObject("OfferButton");
                // Off from the start, so that finding it active later shows that the component
                // brought the offer.
                button.SetActive(false);
                panel = new SceneObject("OfferPanel");
                panel.SetActive(false);   // as the race display builds it: the offer button opens it
                unlock = canvas.SceneObject.AddComponent<RewardedVideoBoostUnlock>();
                unlock.NosButton = nitro;
                unlock.OfferButton = button;
                unlock.offerPanel = panel;
            });
            // Stored before the scene is loaded, so that the unlock component finds the value from
            // its first frame.
            if (hasNos) Preferences.SetInt(PreferenceKeys.HasNos, 1);
            f.Initialized();
            Scenes.LoadNow("Race");
            // Lets the scene's behaviours start and put the button in its place before a test
            // looks at it.
            f.host.RunFrames(2);
        }

        /// <summary>
        /// Both parts matter: a locked button is moved away by OutOfSight, so Enabled alone would
        /// not tell that it is hidden.
        /// </summary>
        public bool OnScreen => nitro.RectTransform!.AnchoredPosition == Home && nitro.Enabled;
    }

    [Fact]
    public void The_offer_comes_after_45_seconds_and_a_video_watched_to_the_end_unlocks_the_boost_button_for_good()
    {
        var o = new Offer();
        Assert.False(o.OnScreen);
        Assert.True(o.unlock.IsButtonAway);
        // Brackets the delay: 1 s before it there is no offer, 0.1 s after it there is. For 45 s
        // that means looks at 44 and 45.1 s, on top of the constructor's two frames.
        o.f.host.RunSeconds(RewardedVideoBoostUnlock.OfferDelay - 1f);
        Assert.False(o.button.ActiveSelf);
        o.f.host.RunSeconds(1.1f);
        Assert.True(o.button.ActiveSelf);
        // Without a pointer: O opens the offer (the display's canvas takes no arrows, they steer).
        bool opened = false;
        // The stand-alone button is a bare object, so it needs a push button before the key has
        // anything to click; the listener records that click.
        o.button.AddComponent<UiPushButton>().OnClick.AddListener(() => opened = true);
        o.f.Press(Key.O);
        Assert.True(opened);

        o.unlock.ShowRewardedVideo();
        Assert.False(o.button.ActiveSelf);
        Assert.False(o.panel.ActiveSelf);
        Assert.Equal(FullScreenKind.Rewarded, o.f.Sdk.Showing?.Kind);
        // Runs just past the video's end. The boost is checked before the ad is closed, so the
        // reward must come from watching, not from closing.
        o.f.host.RunSeconds(AdsFixture.RewardedLength + 0.2f);
        Assert.Equal(1, Preferences.GetInt(PreferenceKeys.HasNos));
        Assert.True(o.OnScreen);
        o.f.CloseAd();

        // The next race scene keeps it where the display put it, and still offers the video.
        Scenes.LoadNow("Race");
        o.f.host.RunFrames(2);
        Assert.True(o.OnScreen);
        // The new scene waits the whole delay again, and owning the boost does not hold the offer
        // back.
        o.f.host.RunSeconds(RewardedVideoBoostUnlock.OfferDelay + 0.1f);
        Assert.True(o.button.ActiveSelf);
    }

    [Fact]
    public void A_video_closed_early_or_none_at_all_leaves_the_boost_locked_and_out_of_sight()
    {
        var o = new Offer();
        o.f.host.RunSeconds(RewardedVideoBoostUnlock.OfferDelay + 0.1f);
        o.unlock.ShowRewardedVideo();
        // Waits until just after the skip delay, so that Escape can close the video well before
        // its end.
        o.f.host.RunSeconds(AdsFixture.SkipDelay + 0.1f);
        o.f.Press(Key.Escape);
        // Runs a whole video length more, so that a reward paid late in spite of the early close
        // would show up.
        o.f.host.RunSeconds(AdsFixture.RewardedLength);
        Assert.Equal(0, Preferences.GetInt(PreferenceKeys.HasNos));
        Assert.False(o.OnScreen);
        // The button is exactly one OutOfSight away from home, while pos keeps the home place
        // itself, the one to return it to.
        Assert.Equal(Offer.Home + RewardedVideoBoostUnlock.OutOfSight, o.nitro.RectTransform!.AnchoredPosition);
        Assert.Equal(new Vector3(Offer.Home, 0f), o.unlock.pos);

        // With no rewarded ad to show: the offer goes, nothing is paid.
        o.f.ads.rewardedAdObject = null;
        // Called directly, which spares the test another wait for the delay.
        o.unlock.GiveOffer();
        o.unlock.ShowRewardedVideo();
        o.f.host.RunSeconds(2f);
        Assert.False(o.button.ActiveSelf);
        Assert.Equal(0, Preferences.GetInt(PreferenceKeys.HasNos));
    }

    [Fact]
    public void The_pause_label_follows_focus_and_minimising_and_the_first_start_is_marked()
    {
        var f = new AdsFixture();
        var paused = new SceneObject("AppPaused").AddComponent<AppPaused>();
        // Capturing starts before any frame runs and ends with the test, so the pause line checked
        // at the end is caught.
        using var log = Log.Capture();
        f.host.RunFrames(2);
        Assert.Equal(1, Preferences.GetInt(PreferenceKeys.FirstTime));
        // Focus and pause changes are queued and take effect in a frame, hence the single frame
        // after each one.
        f.engine.QueueFocus(false);
        f.host.RunFrames(1);
        Assert.True(paused.isPaused);
        Assert.Contains(UiSystem.Current.GuiLabels, l => l.Text == AppPaused.Label && l.Rect == AppPaused.LabelRect);
        f.engine.QueueFocus(true);
        f.host.RunFrames(1);
        Assert.False(paused.isPaused);
        Assert.DoesNotContain(UiSystem.Current.GuiLabels, l => l.Text == AppPaused.Label);
        // Focus is back and the label gone by now, so the paused state checked next can come only
        // from this second event.
        f.engine.QueuePause(true);
        f.host.RunFrames(1);
        Assert.True(paused.isPaused);
        Assert.True(log.Contains("PausedTrue"));
    }

    [Fact]
    public void The_race_display_carries_the_nitro_offer_and_its_pause_and_results_panels_the_ad_placement()
    {
        // Replaced before the engine and the display are built, so whatever they read or write
        // stays in memory.
        Preferences.Store = PreferenceStore.InMemory();
        Engine.CreateHeadless();
        var ui = RaceHud.Build();
        Assert.NotNull(ui.pausePanel!.GetComponent<Enable_DisableAdds_Script>());
        Assert.NotNull(ui.raceCompletePanel!.GetComponent<Enable_DisableAdds_Script>());
        var unlock = ui.racePanel!.GetComponent<RewardedVideoBoostUnlock>();
        Assert.NotNull(unlock);
        Assert.Equal("Nitro_UI", unlock!.NosButton!.SceneObject.Name);
        Assert.Equal("OfferButton", unlock.OfferButton!.Name);
        Assert.Equal("OfferPanel", unlock.offerPanel!.Name);
        // The offer button opens the panel, and the panel's watch button plays the video.
        unlock.OfferButton.GetComponent<UiPushButton>()!.Click();
        Assert.True(unlock.offerPanel.ActiveSelf);
        // Found by name, so renaming Card or WatchVideo in the display breaks this lookup.
        var watch = unlock.offerPanel.Transform.Find("Card")!.Find("WatchVideo")!.SceneObject.GetComponent<UiPushButton>()!;
        // Opening the panel must also select its watch button, which lets a player without a
        // pointer press it. Checked before the click, which closes the panel.
        Assert.Same(watch, UiSystem.Current.Selected);
        watch.Click();
        Assert.False(unlock.offerPanel.ActiveSelf);
    }

    [Fact]
    public void Enable_and_disable_fire_the_events_the_scene_bound()
    {
        Engine.CreateHeadless();
        var host = new HeadlessHost(Engine.Current);
        var o = new SceneObject("Panel");
        var events = o.AddComponent<EnableDisableEventHandler>();
        var log = new List<string>();
        // Bound after the component is added, so an enable event fired by the adding itself would
        // not be in the log.
        events.onEnableEvent.AddListener(() => log.Add("on"));
        events.onDisableEvent.AddListener(() => log.Add("off"));
        o.SetActive(false);
        o.SetActive(true);
        // One more frame would bring out a repeated or delayed event; the comparison below demands
        // exactly these two, in this order.
        host.RunFrames(1);
        Assert.Equal(new[] { "off", "on" }, log);
    }
}
