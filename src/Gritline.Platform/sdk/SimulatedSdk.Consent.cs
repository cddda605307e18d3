/*
 * Plays the consent service from status check to answered form, handing each outcome back through
 * a callback queued with Post. UpdateConsent must first deliver a Required status, or
 * ShowConsentFormIfRequired opens nothing. An open form ends in AnswerConsentForm, whether the
 * answer comes from input, a scripted choice or a direct call. The choice is kept in Preferences,
 * while the status lives in memory and starts as Unknown. The open flag also keeps full-screen ads
 * from showing and feeds the hold on clock, input and audio.
 */
using Gritline.Platform.Data;
using Gritline.Platform.Input;

namespace Gritline.Platform.Sdk;

// The consent service: the status per region, the remembered choice, the form as a dialog, and a service that
// does not answer giving up after a few seconds.
public sealed partial class SimulatedSdk
{
    /// <summary>Where the service keeps the choice, in the app's own store, so a reset of the app's data forgets it.</summary>
    public const string StoredChoiceKey = "ConsentSdk.Choice";

    ConsentStatus consentStatus = ConsentStatus.Unknown;
    bool consentFormOpen;
    Action<FormError?>? formDismissed;
    int formFocus;   // 0: consent, 1: do not consent

    public ConsentStatus ConsentStatus => consentStatus;
    public bool ConsentFormOpen => consentFormOpen;

    /// <summary>The stored choice, if the form was ever answered.</summary>
    public static ConsentChoice? StoredChoice =>
        Preferences.TryGetString(StoredChoiceKey, out var s) && Enum.TryParse<ConsentChoice>(s, out var c) ? c : null;

    internal void UpdateConsent(ConsentRequestParameters? request, Action<FormError?>? onUpdated)
    {
        var consent = settings.Consent;
        bool underAge = request?.TagForUnderAgeOfConsent ?? false;
        float timeout = float.IsFinite(consent.Timeout) && consent.Timeout > 0f ? consent.Timeout : 3f;
        float latency = float.IsFinite(consent.Latency) ? Math.Max(0f, consent.Latency) : 0f;
        // A latency equal to the timeout still gets an answer. With a timeout of 3, a latency of 3
        // answers after 3 s, while a latency of 5 reports the error after 3 s.
        if (!consent.Reachable || latency > timeout)
        {
            Post(() =>
            {
                consentStatus = ConsentStatus.Unknown;
                onUpdated?.Invoke(new FormError(2, $"The consent service did not answer within {timeout:0.#} seconds."));
            }, timeout);
            return;
        }
        Post(() =>
        {
            if (consent.UpdateError is { } message)
            {
                consentStatus = ConsentStatus.Unknown;
                onUpdated?.Invoke(new FormError(1, message));
                return;
            }
            // Order matters: a stored choice wins over age and region, and the under-age tag gives
            // NotRequired even in a regulated region.
            consentStatus = StoredChoice != null ? ConsentStatus.Obtained
                : underAge || consent.Region == ConsentRegion.NotRegulated ? ConsentStatus.NotRequired
                : ConsentStatus.Required;
            onUpdated?.Invoke(null);
        }, latency);
    }

    internal void ShowConsentFormIfRequired(Action<FormError?>? onDismissed)
    {
        // Unknown also ends here, so a null error does not prove that the form was shown or
        // answered.
        if (consentStatus != ConsentStatus.Required)
        {
            Post(() => onDismissed?.Invoke(null), 0f);
            return;
        }
        if (settings.Consent.FormError is { } message)
        {
            // The status stays Required, so a later call can try the form again.
            Post(() => onDismissed?.Invoke(new FormError(3, message)), Math.Max(0f, settings.Consent.Latency));
            return;
        }
        if (consentFormOpen)
        {
            Post(() => onDismissed?.Invoke(new FormError(4, "The consent form is already on screen.")), 0f);
            return;
        }
        // Set before RefreshHold, which reads this flag to decide whether the game is held.
        consentFormOpen = true;
        formDismissed = onDismissed;
        formFocus = 0;
        Screen.OpenConsentForm();
        Screen.UpdateConsentForm(formFocus);
        RefreshHold();
        // Post counts real time, so the half second passes although game time is held. If the user
        // answers first, the open check in AnswerConsentForm drops this one.
        if (settings.Consent.AutoAnswer is { } answer) Post(() => AnswerConsentForm(answer), 0.5f);
    }

    /// <summary>Answers the form on screen, as its buttons do.</summary>
    public void AnswerConsentForm(ConsentChoice choice)
    {
        if (!consentFormOpen) return;
        consentFormOpen = false;
        Preferences.SetString(StoredChoiceKey, choice.ToString());
        consentStatus = ConsentStatus.Obtained;
        Note($"consent form answered: {choice}.");
        Screen.CloseConsentForm();
        RefreshHold();
        // Copied to a local because the queued lambda runs after the field has been cleared.
        var dismissed = formDismissed;
        formDismissed = null;
        Post(() => dismissed?.Invoke(null), 0f);
    }

    internal void ResetConsent()
    {
        Preferences.DeleteKey(StoredChoiceKey);
        consentStatus = ConsentStatus.Unknown;
    }

    /// <summary>
    /// Runs before Deliver in the same frame, so the dismissal callback of an answer given here
    /// goes out that frame.
    /// </summary>
    void UpdateConsentForm()
    {
        if (!consentFormOpen) return;
        var input = Engine.Input;
        if (input.CapturedKeyDown(Key.LeftArrow) || input.CapturedKeyDown(Key.UpArrow) || input.CapturedPadDown(GamepadButton.DPadLeft) ||
            input.CapturedPadDown(GamepadButton.DPadUp))
            formFocus = 0;
        if (input.CapturedKeyDown(Key.RightArrow) || input.CapturedKeyDown(Key.DownArrow) || input.CapturedPadDown(GamepadButton.DPadRight) ||
            input.CapturedPadDown(GamepadButton.DPadDown))
            formFocus = 1;
        // Applied after the arrows: Left and Tab in one frame end on 1.
        if (input.CapturedKeyDown(Key.Tab)) formFocus = 1 - formFocus;
        Screen.UpdateConsentForm(formFocus);
        if (input.CapturedKeyDown(Key.Return) || input.CapturedKeyDown(Key.Space) || input.CapturedPadDown(GamepadButton.South))
        {
            AnswerConsentForm(formFocus == 0 ? ConsentChoice.Consent : ConsentChoice.DoNotConsent);
            return;
        }
        if (input.CapturedMouseDown(0) && Screen.ConsentButtonAt(input.CapturedMousePosition) is { } clicked)
            AnswerConsentForm(clicked);
    }
}
