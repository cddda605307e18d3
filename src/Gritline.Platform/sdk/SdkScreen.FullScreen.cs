/*
 * Builds and updates the picture of one full-screen ad; timing, input and the reward itself are
 * decided by the caller. OpenFullScreen creates the elements, UpdateFullScreen turns the caller's
 * times and flags into labels, progress and colour, and CloseFullScreen removes it all. The
 * element fields belong to the ad that is up, so opening another closes the previous one first.
 */
using System.Numerics;
using Gritline.Platform.Core;
using Gritline.Platform.Graphics;
using Gritline.Platform.UI;

namespace Gritline.Platform.Sdk;

// The full-screen ad: the creative large, a close control that appears after a short delay, and for a rewarded
// video the time left before the reward with a bar that runs to the end.
internal sealed partial class SdkScreen
{
    UiImage? fullScreen;
    UiImage? closeControl;
    UiText? closeText;
    UiText? status;
    UiImage? progress;
    UiImage? picture;
    /// <summary>
    /// The words last written to the two labels, so that a text is assigned only when it changes,
    /// not on every update.
    /// </summary>
    string? lastClose, lastStatus;

    /// <summary>The full-screen ad's root element while one is up.</summary>
    public UiImage? FullScreenElement => fullScreen.Exists() ? fullScreen : null;

    /// <summary>The close control's current words ("Close in 3", "Close", ...).</summary>
    public string? CloseLabel => closeText.Exists() ? closeText!.Text : null;

    /// <summary>
    /// The creative's picture and its owner-dependent words are read here once; they stay as they
    /// are for as long as this ad is up.
    /// </summary>
    public void OpenFullScreen(FullScreenAd ad)
    {
        CloseFullScreen();
        var creative = ad.Creative;
        fullScreen = Box(ad.Kind + " ad", Root, Ink, takesPointer: true);
        fullScreen.RectTransform!.Fill();
        var glow = Box("Glow", fullScreen, creative.Accent.WithAlpha(0.12f));
        glow.RectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(860f, 610f), new Vector2(0.5f, 0f));
        picture = Picture("Picture", fullScreen, creative);
        picture.RectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(800f, 450f), new Vector2(0.5f, 0f));
        var headline = Words("Headline", fullScreen, creative.Headline, 36f, TextAnchor.MiddleCenter, Paper);
        headline.RectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 538f), new Vector2(1000f, 48f), new Vector2(0.5f, 0f));
        var body = Words("Body", fullScreen, creative.BodyNow, 20f, TextAnchor.MiddleCenter, Soft);
        body.RectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 588f), new Vector2(1000f, 30f), new Vector2(0.5f, 0f));
        var chip = Box("Call to action", fullScreen, creative.Accent);
        chip.RectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 632f), new Vector2(220f, 46f), new Vector2(0.5f, 0f));
        Words("Text", chip, creative.CallToActionNow, 20f, TextAnchor.MiddleCenter, Ink).RectTransform!.Fill();
        AdBadge(fullScreen, new Vector2(0f, 0f), new Vector2(24f, 24f));

        // Only a rewarded ad has a bar; for the other kinds progress stays null, as
        // CloseFullScreen left it.
        if (ad.Kind == FullScreenKind.Rewarded)
        {
            var track = Box("Progress track", fullScreen, new Color(1f, 1f, 1f, 0.15f));
            track.RectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 520f), new Vector2(800f, 8f), new Vector2(0.5f, 0f));
            progress = Box("Progress", track, creative.Accent);
            progress.RectTransform!.Fill();
            progress.FillMethod = ImageFillMethod.Horizontal;
            progress.FillAmount = 0f;
        }
        status = Words("Status", fullScreen, "", 18f, TextAnchor.MiddleLeft, Paper);
        status.RectTransform!.Place(new Vector2(0f, 0f), new Vector2(66f, 24f), new Vector2(420f, 20f), new Vector2(0f, 0f));
        closeControl = Box("Close", fullScreen, new Color(0f, 0f, 0f, 0.55f), takesPointer: true);
        // The app-open control is wider because its label, "Continue to the app", is longer.
        closeControl.RectTransform!.Place(new Vector2(1f, 0f), new Vector2(-24f, 20f), new Vector2(ad.Kind == FullScreenKind.AppOpen ? 260f : 230f, 44f));
        closeText = Words("Text", closeControl, "", 18f, TextAnchor.MiddleCenter, Paper);
        closeText.RectTransform!.Fill();
        var hint = Words("Hint", fullScreen, "Esc, Enter, a click or the pad's A or B closes it when it offers to.", 13f, TextAnchor.MiddleRight, Soft);
        hint.RectTransform!.Place(new Vector2(1f, 1f), new Vector2(-24f, -14f), new Vector2(600f, 18f));
        // The new labels start empty, so the remembered words must be forgotten too. Otherwise an
        // ad whose first label equals the last one of the previous ad would keep an empty control.
        lastClose = lastStatus = null;
    }

    /// <summary>
    /// Keeps no clock of its own: everything shown follows from the arguments and the settings, and
    /// without an open ad it returns at once.
    /// </summary>
    public void UpdateFullScreen(FullScreenAd ad, float shownFor, bool canClose, float rewardIn, bool rewardPaid)
    {
        if (!fullScreen.Exists()) return;
        string close, line;
        switch (ad.Kind)
        {
            case FullScreenKind.Rewarded:
                line = rewardPaid ? "Reward earned" : "Reward in " + Seconds(rewardIn) + " s";
                // Order matters: a paid reward wins over canClose, so the offer to skip without a
                // reward appears only while it is still unpaid.
                close = rewardPaid ? "Close  X" : canClose ? "Skip, no reward  X" : "Video";
                // The share played is time shown over time shown plus time left: 3 s shown with 12
                // s to go gives 3 / 15 = 0.2, and the picture is scaled to 1.006. The floor of 0.1
                // prevents a division by zero when both are 0.
                float played = rewardPaid ? 1f : Math.Clamp(shownFor / Math.Max(0.1f, shownFor + rewardIn), 0f, 1f);
                if (progress != null) progress.FillAmount = played;
                // The "video": the picture drifts slowly closer while it plays.
                if (picture.Exists()) picture!.Transform.LocalScale = new Vector3(1f + 0.03f * played, 1f + 0.03f * played, 1f);
                break;
            case FullScreenKind.AppOpen:
                line = sdk.GreetsReturningUser ? "Welcome back" : "Welcome";
                close = canClose ? "Continue to the app  >" : "Continue in " + Seconds(sdk.Settings.Ads.CloseDelay - shownFor);
                break;
            default:
                line = "";
                // Seconds rounds up, so with a delay of 5 and 2.2 shown the remaining 2.8 reads
                // "Close in 3", and 0 is not displayed while any time is left.
                close = canClose ? "Close  X" : "Close in " + Seconds(sdk.Settings.Ads.CloseDelay - shownFor);
                break;
        }
        // The labels were created together with the root checked above, hence no null test of
        // their own.
        if (close != lastClose) closeText!.Text = lastClose = close;
        if (line != lastStatus) status!.Text = lastStatus = line;
        closeControl!.Color = canClose ? ad.Creative.Accent.WithAlpha(0.9f) : new Color(0f, 0f, 0f, 0.55f);
    }

    /// <summary>
    /// Answers by position only, and false before the control is laid out; whether the ad may be
    /// closed yet is for the caller to ask.
    /// </summary>
    public bool CloseControlContains(Vector2 screenPoint) =>
        closeControl.Exists() && closeControl!.IsLaidOut && closeControl.ScreenRect.Contains(screenPoint);

    /// <summary>
    /// Clearing the fields makes CloseLabel and the hit test answer as if no ad were up. It may be
    /// called when none is.
    /// </summary>
    public void CloseFullScreen()
    {
        if (fullScreen.Exists()) SceneObject.Destroy(fullScreen!.SceneObject);
        fullScreen = null;
        closeControl = null;
        closeText = status = null;
        progress = null;
        picture = null;
    }
}
