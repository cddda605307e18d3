using System.Collections;

namespace Gritline.Game;

/// <summary>
/// The start-up scene's consent step: asks the consent SDK whether its form is needed (and lets it ask), then,
/// on the first start, the game's own yes/no panel; records the answer, starts the advertising controller and
/// moves on to the next scene of the build order. Later starts go straight on. Outside the start-up scene it
/// only asks for the consent information.
/// </summary>
public class UserConsentManager : Behaviour
{
    public const float FirstWait = 5f, SecondWait = 3f;

    public SceneObject? TermsPanel;
    /// <summary>Kept with the panel; the flow does not use it.</summary>
    public SceneObject? Background;
    public bool userConsent;

    /// <summary>The title, whose bar fills while the scene waits to move on (scene data; may be absent).</summary>
    public TitleScreen? title;

    bool leaving;

    protected override void OnStart() => startConsenting();

    public void startConsenting()
    {
        var request = new ConsentRequestParameters { TagForUnderAgeOfConsent = false };
        Log.Info("GDPR Checking concent.");
        ConsentInformation.Update(request, OnConsentInfoUpdated);
    }

    public void OnConsentInfoUpdated(FormError? error)
    {
        if (!Exists) return;
        Log.Info("GDPR concent responce recieved.");
        var status = ConsentInformation.ConsentStatus;
        Log.Info("GDPR concent status is: " + status);
        switch (status)
        {
            case ConsentStatus.Required:
                Log.Info("GDPR showing concent.");
                ConsentForm.LoadAndShowConsentFormIfRequired(OnConsentFormDismissed);
                break;
            default:
                ShowTerm();
                break;
        }
        if (error != null) Log.Info("GDPR Error in OnConsentInfoUpdated " + error.Message);
    }

    void OnConsentFormDismissed(FormError? error)
    {
        if (!Exists) return;
        Log.Info("GDPR got concent.");
        if (error != null) Log.Info("GDPR consent form: " + error.Message);
        Preferences.SetInt(PreferenceKeys.TermsShown, 1);
        ShowTerm();
    }

    public void ShowTerm()
    {
        if (Scenes.ActiveIndex != 0) return;
        if (Preferences.GetInt(PreferenceKeys.TermsShown) != 0)
        {
            userConsent = Preferences.GetInt(PreferenceKeys.UserConsent) != 0;
            Log.Info("User consent: " + userConsent);
            InitializeAds();
            MoveOn();
            return;
        }
        TermsPanel?.SetActive(true);
    }

    public void OnClickYes() => Answer(true);

    public void OnClickNo() => Answer(false);

    void Answer(bool yes)
    {
        // The panel's second button, or a second press, answers nothing more.
        if (leaving) return;
        Preferences.SetInt(PreferenceKeys.UserConsent, yes ? 1 : 0);
        Preferences.SetInt(PreferenceKeys.TermsShown, 1);
        userConsent = yes;
        Log.Info("User consent: " + userConsent);
        InitializeAds();
        TermsPanel?.SetActive(false);
        if (Scenes.ActiveIndex == 0) MoveOn();
    }

    static void InitializeAds()
    {
        var ads = AdsManagerScript.Instance;
        if (ads.Exists()) ads!.InitializeAds();
    }

    void MoveOn()
    {
        if (leaving) return;
        leaving = true;
        StartTask(LoadNextScene());
    }

    public IEnumerator LoadNextScene()
    {
        title?.ShowProgress(FirstWait + SecondWait);
        yield return Wait.Seconds(FirstWait);
        var ads = AdsManagerScript.Instance;
        if (ads.Exists()) ads!.ShowOpenAppAd();
        var next = TitleScreen.PrepareNextScene();
        yield return Wait.Seconds(SecondWait);
        TitleScreen.MoveOn(next);
    }
}
