namespace Gritline.Platform.Sdk;

/// <summary>Whether consent for personalised ads is needed and whether it was given.</summary>
public enum ConsentStatus { Unknown, NotRequired, Required, Obtained }

/// <summary>What a consent information update says about the user.</summary>
public sealed class ConsentRequestParameters
{
    /// <summary>The user is under the age of consent: no form is asked of them and ads are limited.</summary>
    public bool TagForUnderAgeOfConsent;
}

/// <summary>Why a consent step failed.</summary>
public sealed class FormError
{
    public FormError(int errorCode, string message) { ErrorCode = errorCode; Message = message; }
    public int ErrorCode { get; }
    public string Message { get; }
    public override string ToString() => $"{ErrorCode}: {Message}";
}

/// <summary>The consent SDK's view of the user's consent.</summary>
public static class ConsentInformation
{
    /// <summary>Unknown until an update has answered in this run.</summary>
    public static ConsentStatus ConsentStatus => SimulatedSdk.Current.ConsentStatus;

    /// <summary>Asks the service for the consent information; <paramref name="onUpdated"/> gets null or the error, on the main loop.</summary>
    public static void Update(ConsentRequestParameters request, Action<FormError?> onUpdated) =>
        SimulatedSdk.Current.UpdateConsent(request, onUpdated);

    /// <summary>Forgets the stored choice, as a debug reset does.</summary>
    public static void Reset() => SimulatedSdk.Current.ResetConsent();
}

/// <summary>The consent form, a dialog of the SDK.</summary>
public static class ConsentForm
{
    /// <summary>
    /// Shows the form if the status is required; <paramref name="onDismissed"/> runs when it is answered, at
    /// once when none was needed, or with the error that kept it from showing.
    /// </summary>
    public static void LoadAndShowConsentFormIfRequired(Action<FormError?> onDismissed) =>
        SimulatedSdk.Current.ShowConsentFormIfRequired(onDismissed);
}
