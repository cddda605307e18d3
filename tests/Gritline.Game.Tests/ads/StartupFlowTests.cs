/*
 * Runs the game's registered scenes from the start-up scene to the menu on a headless engine,
 * answering questions and closing ads through simulated keys or gamepad buttons. Start builds a
 * run and loads scene 0. The tests then wait for a panel, form or ad, answer it, and use ReachMenu
 * or a similar loop for the rest. Answers live in the static preference store, which is how a
 * second Start can act as a later launch of the same installation.
 */
using Gritline.Content;
using Gritline.Platform;

namespace Gritline.Game.Tests;

/// <summary>The game's own start-up scene with its ads: a first start answered with the keyboard, and a later start.</summary>
public class StartupFlowTests
{
    /// <summary>
    /// With fresh false the previous run's store stays in place, so its answers are still known.
    /// Instance is cleared because it would otherwise point at the last run's controller. The
    /// services are configured before scene 0 loads, as that scene uses them; "regulated" brings up
    /// the consent form and "offline" leaves the consent status unknown.
    /// </summary>
    static HeadlessHost Start(bool fresh, string where = "elsewhere")
    {
        if (fresh) Preferences.Store = PreferenceStore.InMemory();
        Rng.SetSeed(3);
        AdsManagerScript.Instance = null;
        var engine = Engine.CreateHeadless();
        PlayerData.LoadCurrency();
        GameContent.Register();
        GameAds.Configure(where);
        Scenes.LoadNow(0);
        return new HeadlessHost(engine);
    }

    static void Tap(HeadlessHost host, Key key)
    {
        Input.Simulate.Press(key);
        host.RunFrames(1);
        Input.Simulate.Release(key);
        host.RunFrames(1);
    }

    /// <summary>Runs until the menu is up, closing every ad with Escape once it offers to close.</summary>
    static bool ReachMenu(HeadlessHost host, float seconds) => host.RunUntil(() =>
    {
        // Escape is released on every frame without a closable ad, so the next ad receives a new
        // press.
        var sdk = SimulatedSdk.Current;
        if (sdk.Showing != null && sdk.CanClose) Input.Simulate.Press(Key.Escape);
        else Input.Simulate.Release(Key.Escape);
        // The scene's name alone is not enough: the menu's manager must have started too.
        return Scenes.ActiveName == MenuScene.Name && MenuManager.instance is { HasStarted: true };
    }, seconds);

    [Fact]
    public void A_first_start_asks_once_with_the_answer_in_focus_then_the_menu_shows_its_banner_and_a_later_start_asks_nothing()
    {
        var host = Start(fresh: true);
        Assert.True(host.RunUntil(() => SceneObject.Find(StartupAds.TermsPanelName) != null, 3f));
        var panel = SceneObject.Find(StartupAds.TermsPanelName)!;
        host.RunFrames(2);
        Assert.Equal("Yes", UiSystem.Current.Selected?.Name);
        // Return picks the focused "Yes", which is stored as 1.
        Tap(host, Key.Return);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(1, Preferences.GetInt(PreferenceKeys.UserConsent));

        // The app-open ad comes on the title and the menu follows once it is closed.
        Assert.True(host.RunUntil(() => SimulatedSdk.Current.Showing != null, 8f));
        Assert.Equal(FullScreenKind.AppOpen, SimulatedSdk.Current.Showing!.Kind);
        Assert.True(ReachMenu(host, 20f));
        host.RunSeconds(0.5f);
        var ads = AdsManagerScript.Instance!;
        Assert.True(ads.smallBannerAdObject!.IsVisible);
        Assert.NotNull(SimulatedSdk.Current.BannerElement(ads.smallBannerAdObject));
        Assert.True(SceneObject.Find(StartupAds.BannerBarName)!.IsKeptAcrossLoads);
        Assert.NotNull(ads.SceneObject.GetComponent<AppPaused>());

        var later = Start(fresh: false);
        later.RunSeconds(1f);
        // On a later start the panel exists but stays inactive, so it is reached through its
        // parent.
        Assert.False(SceneObject.Find("Title")!.Transform.Find(StartupAds.TermsPanelName)!.SceneObject.ActiveSelf);
        Assert.True(AdsManagerScript.Instance!.isAdMobInitialized);
        Assert.True(ReachMenu(later, 20f));
    }

    [Fact]
    public void A_first_start_is_answered_and_its_ad_closed_with_only_a_gamepad()
    {
        var host = Start(fresh: true);
        Input.Simulate.GamepadConnected(true);
        Assert.True(host.RunUntil(() => SceneObject.Find(StartupAds.TermsPanelName) != null, 3f));
        var panel = SceneObject.Find(StartupAds.TermsPanelName)!;
        host.RunFrames(2);
        // Moves off "Yes" so that South gives the other answer, stored as 0. The default of -1
        // below tells that 0 from a missing key.
        Pad(host, GamepadButton.DPadRight);
        Assert.NotEqual("Yes", UiSystem.Current.Selected?.Name);
        Pad(host, GamepadButton.South);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(0, Preferences.GetInt(PreferenceKeys.UserConsent, -1));

        Assert.True(host.RunUntil(() => SimulatedSdk.Current.Showing != null, 8f));
        // Does what ReachMenu does, with the pad's East button in place of Escape.
        Assert.True(host.RunUntil(() =>
        {
            var sdk = SimulatedSdk.Current;
            if (sdk.Showing != null && sdk.CanClose) Input.Simulate.GamepadPress(GamepadButton.East);
            else Input.Simulate.GamepadRelease(GamepadButton.East);
            return Scenes.ActiveName == MenuScene.Name && MenuManager.instance is { HasStarted: true };
        }, 20f));
        Input.Simulate.GamepadRelease(GamepadButton.East);
    }

    static void Pad(HeadlessHost host, GamepadButton button)
    {
        Input.Simulate.GamepadPress(button);
        host.RunFrames(1);
        Input.Simulate.GamepadRelease(button);
        host.RunFrames(1);
    }

    /// <summary>
    /// ReachMenu presses nothing but Escape, and that only while an ad can be closed. Arriving at
    /// the menu therefore shows that no second question was waiting after the form.
    /// </summary>
    [Fact]
    public void Where_the_form_is_required_it_is_the_only_question_and_an_offline_service_still_lets_the_game_start()
    {
        var host = Start(fresh: true, where: "regulated");
        Assert.True(host.RunUntil(() => SimulatedSdk.Current.ConsentFormOpen, 3f));
        Tap(host, Key.Return);
        Assert.Equal(ConsentChoice.Consent, SimulatedSdk.StoredChoice);
        Assert.True(ReachMenu(host, 20f));

        var offline = Start(fresh: true, where: "offline");
        // The wait is longer here because the service has to be given up on before the game's own
        // panel appears.
        Assert.True(offline.RunUntil(() => SceneObject.Find(StartupAds.TermsPanelName) != null, 6f));
        Assert.Equal(ConsentStatus.Unknown, ConsentInformation.ConsentStatus);
    }
}
