/*
 * Checks the consent step of the start-up by running it against differently configured consent
 * services. The nested Start class puts a consent manager and its panel into a scene of the ads
 * fixture. A test then answers the panel or the services' form and looks at the stored
 * preferences, the consent status, whether the ads were initialised and which scene is active.
 * Later launches are played by building another Start on the same preference store, so the order
 * of the Starts within a test matters.
 */
using Gritline.Platform;

namespace Gritline.Game.Tests;

/// <summary>
/// The start-up consent step with each answer of the consent service, on a first start, a later start (the
/// same store), after a data reset, in a scene other than the first and with the service failing: what is
/// shown, what is stored, that the ads are started and that the start goes on to the next scene.
/// </summary>
public class UserConsentTests
{
    /// <summary>
    /// Owns the fixture and the two objects the step needs. The consent settings go in before the
    /// fixture is built, because its constructor configures the services and loads the first scene
    /// straight away.
    /// </summary>
    sealed class Start
    {
        public readonly AdsFixture f;
        public UserConsentManager consent = null!;
        public SceneObject panel = null!;

        public Start(ConsentSettings consentSettings, bool freshStore = true, bool inMenu = false)
        {
            var settings = AdsFixture.Filling();
            settings.Consent = consentSettings;
            // Runs when its scene loads, not when it is declared, so consent and panel are null
            // until then.
            void Build()
            {
                panel = new SceneObject("TermsPanel");
                panel.SetActive(false);
                consent = new SceneObject("Consent").AddComponent<UserConsentManager>();
                consent.TermsPanel = panel;
            }
            f = new AdsFixture(settings, startup: inMenu ? null : Build, menu: inMenu ? Build : null, store: freshStore);
            // The fixture loads the start-up scene by itself, so a step placed in the menu needs
            // this extra load before it exists.
            if (inMenu)
            {
                Scenes.LoadNow("Menu");
                f.host.RunFrames(1);
            }
        }

        /// <summary>
        /// Closes ads on the way, since an ad left open would keep the start from going on.
        /// </summary>
        public bool ReachesMenu(float seconds) => f.RunUntilClosingAds(() => Scenes.ActiveName == "Menu", seconds);
    }

    static ConsentSettings In(ConsentRegion region) => new() { Region = region, Latency = 0.1f, AutoAnswer = ConsentChoice.Consent };

    /// <summary>
    /// Each row holds a label for failure messages, the service's settings and the status expected
    /// from them. Not being reachable and answering with an error both end as Unknown.
    /// </summary>
    public static TheoryData<string, ConsentSettings, ConsentStatus> Answers => new()
    {
        { "not regulated", In(ConsentRegion.NotRegulated), ConsentStatus.NotRequired },
        { "unreachable", new ConsentSettings { Reachable = false, Timeout = 2f }, ConsentStatus.Unknown },
        { "service error", new ConsentSettings { UpdateError = "Service unavailable.", Latency = 0.1f }, ConsentStatus.Unknown },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Without_a_required_form_the_first_start_asks_on_the_games_panel_and_a_later_start_goes_straight_on(
        string what, ConsentSettings answer, ConsentStatus status)
    {
        var s = new Start(answer);
        using var log = Log.Capture();
        // Five seconds cover the slowest row, whose service times out after 2 s.
        Assert.True(s.f.host.RunUntil(() => s.panel.ActiveSelf, 5f), what);
        Assert.Equal(status, ConsentInformation.ConsentStatus);
        Assert.True(log.Contains("GDPR concent status is: " + status));
        if (status == ConsentStatus.Unknown) Assert.True(log.Contains("GDPR Error in OnConsentInfoUpdated "), what);
        // The ads wait for the answer; the start waits too.
        Assert.False(s.f.ads.isAdMobInitialized);
        s.f.host.RunSeconds(10f);
        Assert.Equal("Startup", Scenes.ActiveName);

        s.consent.OnClickNo();
        Assert.False(s.panel.ActiveSelf);
        // Reading with a default of -1 tells a stored "no", which is 0, from no answer at all.
        Assert.Equal(0, Preferences.GetInt(PreferenceKeys.UserConsent, -1));
        Assert.Equal(1, Preferences.GetInt(PreferenceKeys.TermsShown));
        s.f.host.RunSeconds(1f);
        // A "no" starts the ads all the same.
        Assert.True(s.f.ads.isAdMobInitialized, what);
        // The 12 s on top of the step's two waits leave room for an ad to come up and be closed.
        Assert.True(s.ReachesMenu(UserConsentManager.FirstWait + UserConsentManager.SecondWait + 12f), what);

        // The same store now holds the "no" and the note that the terms were shown. The ads must
        // start without the panel, and userConsent must still come out false.
        var later = new Start(answer, freshStore: false);
        Assert.True(later.f.host.RunUntil(() => later.f.ads.isAdMobInitialized, 5f), what);
        Assert.False(later.panel.ActiveSelf);
        Assert.False(later.consent.userConsent);
        Assert.True(later.ReachesMenu(30f), what);
    }

    [Fact]
    public void A_required_form_is_asked_on_the_sdks_dialog_then_remembered_until_the_data_reset()
    {
        var s = new Start(new ConsentSettings { Region = ConsentRegion.Regulated, Latency = 0.1f });
        Assert.True(s.f.host.RunUntil(() => s.f.Sdk.ConsentFormOpen, 2f));
        Assert.NotNull(s.f.Sdk.ConsentFormElement);
        // The form has to wait for the player, so three idle seconds must not close it.
        s.f.host.RunSeconds(3f);
        Assert.True(s.f.Sdk.ConsentFormOpen);
        // The arrows and Return answer it: "Do not consent".
        s.f.Press(Key.RightArrow);
        s.f.Press(Key.Return);
        Assert.False(s.f.Sdk.ConsentFormOpen);
        s.f.host.RunFrames(2);
        // Obtained means that the question was answered, not that the player agreed: the stored
        // choice is a refusal.
        Assert.Equal(ConsentStatus.Obtained, ConsentInformation.ConsentStatus);
        Assert.Equal(ConsentChoice.DoNotConsent, SimulatedSdk.StoredChoice);
        // The game's own panel is skipped; "userConsent" keeps what it held (nothing, on a first start).
        Assert.False(s.panel.ActiveSelf);
        Assert.Equal(1, Preferences.GetInt(PreferenceKeys.TermsShown));
        Assert.False(Preferences.HasKey(PreferenceKeys.UserConsent));
        Assert.True(s.ReachesMenu(30f));

        var later = new Start(new ConsentSettings { Region = ConsentRegion.Regulated, Latency = 0.1f }, freshStore: false);
        later.f.host.RunSeconds(0.5f);
        Assert.Equal(ConsentStatus.Obtained, ConsentInformation.ConsentStatus);
        Assert.False(later.f.Sdk.ConsentFormOpen);
        Assert.True(later.ReachesMenu(30f));

        // Clearing the player's data also forgets the form's answer, so a regulated start has to
        // ask again.
        PlayerData.ClearData();
        var afterReset = new Start(new ConsentSettings { Region = ConsentRegion.Regulated, Latency = 0.1f }, freshStore: false);
        Assert.True(afterReset.f.host.RunUntil(() => afterReset.f.Sdk.ConsentFormOpen, 2f));
    }

    /// <summary>
    /// The counterpart for the game's own panel: its "yes" and the note that it was shown must both
    /// go with the reset, or the next start would pass over the question.
    /// </summary>
    [Fact]
    public void After_a_data_reset_the_games_panel_asks_again()
    {
        var s = new Start(In(ConsentRegion.NotRegulated));
        Assert.True(s.f.host.RunUntil(() => s.panel.ActiveSelf, 2f));
        s.consent.OnClickYes();
        Assert.True(s.consent.userConsent);
        Assert.Equal(1, Preferences.GetInt(PreferenceKeys.UserConsent));
        PlayerData.ClearData();
        var again = new Start(In(ConsentRegion.NotRegulated), freshStore: false);
        Assert.True(again.f.host.RunUntil(() => again.panel.ActiveSelf, 2f));
    }

    [Fact]
    public void A_form_that_fails_to_load_still_lets_the_start_go_on()
    {
        var s = new Start(new ConsentSettings { Region = ConsentRegion.Regulated, Latency = 0.1f, FormError = "Form unavailable." });
        using var log = Log.Capture();
        Assert.True(s.ReachesMenu(30f));
        // This message marks that the step moved on, not that consent was given, as the status is
        // still Required.
        Assert.True(log.Contains("GDPR got concent."));
        Assert.Equal(ConsentStatus.Required, ConsentInformation.ConsentStatus);
    }

    /// <summary>
    /// The step goes by the scene it runs in. In the menu it may query the service, but showing the
    /// panel, starting the ads or loading another scene would disturb a game already under way.
    /// </summary>
    [Fact]
    public void Outside_the_first_scene_the_step_asks_for_the_information_but_shows_nothing_and_stays()
    {
        var s = new Start(In(ConsentRegion.NotRegulated), inMenu: true);
        using var log = Log.Capture();
        s.f.host.RunSeconds(12f);
        Assert.True(log.Contains("GDPR concent status is: NotRequired"));
        Assert.False(s.panel.ActiveSelf);
        Assert.Equal("Menu", Scenes.ActiveName);
        // With the terms marked as shown, ShowTerm has no question left to ask, which on the first
        // scene leads on to the ads and the menu. Calling it here must do neither, even after 12
        // s.
        Preferences.SetInt(PreferenceKeys.TermsShown, 1);
        s.consent.ShowTerm();
        s.f.host.RunSeconds(12f);
        Assert.Equal("Menu", Scenes.ActiveName);
        Assert.False(s.f.ads.isAdMobInitialized);
    }
}
