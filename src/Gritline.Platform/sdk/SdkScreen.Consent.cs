/*
 * Draws the consent dialog and tells which answer lies under a point, but neither reads input nor
 * records a choice. OpenConsentForm builds the form, UpdateConsentForm paints the focus it is
 * given, ConsentButtonAt turns a screen point into an answer, and CloseConsentForm takes the form
 * down. The three fields are set and cleared together, and the calls made without an open form do
 * nothing or return null.
 */
using System.Numerics;
using Gritline.Platform.Core;
using Gritline.Platform.Graphics;
using Gritline.Platform.UI;

namespace Gritline.Platform.Sdk;

// The consent form: a dialog with the two answers; arrows, Tab, the d-pad and the mouse choose, Enter or A confirms.
internal sealed partial class SdkScreen
{
    static readonly Color FormAccent = new(0.25f, 0.55f, 0.95f);
    static readonly Color FormButton = new(0.24f, 0.24f, 0.27f);

    UiImage? consentForm;
    UiImage? consentYes, consentNo;

    public UiImage? ConsentFormElement => consentForm.Exists() ? consentForm : null;

    /// <summary>
    /// Closing first means a second call replaces the form instead of stacking another on it.
    /// </summary>
    public void OpenConsentForm()
    {
        CloseConsentForm();
        consentForm = Box("Consent form", Root, new Color(0f, 0f, 0f, 0.7f), takesPointer: true);
        consentForm.RectTransform!.Fill();
        var card = Box("Card", consentForm, new Color(0.96f, 0.96f, 0.97f));
        card.RectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(660f, 330f));
        var title = Words("Title", card, "Your privacy choices", 28f, TextAnchor.UpperLeft, new Color(0.1f, 0.1f, 0.12f));
        title.RectTransform!.Place(new Vector2(0f, 0f), new Vector2(36f, 32f), new Vector2(588f, 40f), new Vector2(0f, 0f));
        var body = Words("Body", card,
            "This app and its advertising partners would like to use data from this device, such as an identifier " +
            "and how the app is used, to choose ads that suit you and to measure them.\n\nYou can change your " +
            "choice later by resetting the app's data.", 17f, TextAnchor.UpperLeft, new Color(0.25f, 0.25f, 0.28f));
        body.RectTransform!.Place(new Vector2(0f, 0f), new Vector2(36f, 86f), new Vector2(588f, 170f), new Vector2(0f, 0f));
        // Two buttons of 276 with margins of 36 fill the 660-wide card evenly: 36 to 312 and 348
        // to 624, with a gap of 36 between them.
        consentYes = FormChoice(card, "Consent", new Vector2(36f, -32f), new Vector2(0f, 1f));
        consentNo = FormChoice(card, "Do not consent", new Vector2(-36f, -32f), new Vector2(1f, 1f));
        var hint = Words("Hint", card, "Arrows or Tab to choose, Enter or A to confirm", 13f, TextAnchor.MiddleCenter, new Color(0.45f, 0.45f, 0.5f));
        hint.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(588f, 16f), new Vector2(0.5f, 1f));
    }

    static UiImage FormChoice(Component card, string label, Vector2 offset, Vector2 anchor)
    {
        var button = Box(label, card, FormButton, takesPointer: true);
        button.RectTransform!.Place(anchor, offset, new Vector2(276f, 54f), anchor);
        Words("Text", button, label, 20f, TextAnchor.MiddleCenter, Color.White).RectTransform!.Fill();
        return button;
    }

    /// <summary>
    /// Focus 0 lights the consent button and 1 the refusal; any other number lights neither.
    /// </summary>
    public void UpdateConsentForm(int focus)
    {
        if (!consentYes.Exists() || !consentNo.Exists()) return;
        consentYes!.Color = focus == 0 ? FormAccent : FormButton;
        consentNo!.Color = focus == 1 ? FormAccent : FormButton;
    }

    /// <summary>
    /// A button that has not been laid out yet has no usable rectangle, so it cannot be hit; a
    /// point outside both buttons gives null.
    /// </summary>
    public ConsentChoice? ConsentButtonAt(Vector2 screenPoint)
    {
        if (consentYes.Exists() && consentYes!.IsLaidOut && consentYes.ScreenRect.Contains(screenPoint)) return ConsentChoice.Consent;
        if (consentNo.Exists() && consentNo!.IsLaidOut && consentNo.ScreenRect.Contains(screenPoint)) return ConsentChoice.DoNotConsent;
        return null;
    }

    /// <summary>
    /// The references are dropped along with the element, so later updates and hit tests find no
    /// form. Calling it with none open is harmless.
    /// </summary>
    public void CloseConsentForm()
    {
        if (consentForm.Exists()) SceneObject.Destroy(consentForm!.SceneObject);
        consentForm = null;
        consentYes = consentNo = null;
    }
}
