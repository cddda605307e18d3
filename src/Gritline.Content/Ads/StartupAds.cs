using System.Numerics;
using Gritline.Game;
using Gritline.Platform;

namespace Gritline.Content;

/// <summary>
/// What the start-up scene adds for ads and consent: the advertising controller with its "showing ad" overlay,
/// the pause label and the banner bar (all kept for the whole run), the consent step and its yes/no panel.
/// </summary>
public static class StartupAds
{
    public const string ControllerName = "AdsManager";
    public const string OverlayName = "ShowingAdCanvas";
    public const string BannerBarName = "DummybannerBar";
    public const string TermsPanelName = "TermsPanel";

    public static void Build(Canvas title, TitleScreen titleScreen)
    {
        var overlay = BuildOverlay();
        var controller = new SceneObject(ControllerName);
        var ads = controller.AddComponent<AdsManagerScript>();
        ads.adIds = GameAds.Ids();
        ads.showingAdCanvas = overlay.SceneObject;
        controller.AddComponent<AppPaused>();
        BuildBannerBar();

        var consent = title.SceneObject.AddComponent<UserConsentManager>();
        consent.title = titleScreen;
        titleScreen.moveOnByItself = false;
        consent.TermsPanel = BuildTermsPanel(title, consent);
        title.SceneObject.AddComponent<VehiclePictureStudio>();
    }

    /// <summary>The moment between the request of an interstitial and the ad: the screen dims and says so.</summary>
    static Canvas BuildOverlay()
    {
        var canvas = UiFactory.CreateCanvas(OverlayName, sortOrder: 31000);
        canvas.Navigation = false;
        var dim = UiFactory.CreateImage("Dim", canvas, new Color(0.03f, 0.03f, 0.04f, 0.88f));
        dim.RectTransform!.Fill();
        var text = MenuStyle.Text("Text", dim, "Showing an ad…", 30f, TextAnchor.MiddleCenter, MenuStyle.Sand);
        text.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 50f));
        var line = UiFactory.CreateImage("Line", dim, MenuStyle.Accent);
        line.RaycastTarget = false;
        line.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 36f), new Vector2(160f, 3f));
        SceneObject.KeepAcrossLoads(canvas.SceneObject);
        canvas.SceneObject.SetActive(false);
        return canvas;
    }

    /// <summary>A quiet strip where the top banner goes, so the banner never floats over a bare edge.</summary>
    static void BuildBannerBar()
    {
        var canvas = UiFactory.CreateCanvas(BannerBarName, sortOrder: 30000);
        canvas.Navigation = false;
        var strip = UiFactory.CreateImage("Strip", canvas, new Color(0.03f, 0.03f, 0.04f, 0.35f));
        strip.RaycastTarget = false;
        var anchor = new Vector2(0.5f, 0f);
        strip.Place(anchor, Vector2.Zero, new Vector2(AdSize.Banner.Width + 8f, AdSize.Banner.Height + 4f), anchor);
        canvas.SceneObject.AddComponent<DummybannerBar>();
        canvas.SceneObject.AddComponent<BannerBacking>().strip = strip.SceneObject;
    }

    static SceneObject BuildTermsPanel(Canvas title, UserConsentManager consent)
    {
        var panel = UiFactory.CreateImage(TermsPanelName, title, MenuStyle.Shade);
        panel.RectTransform!.Fill();
        // Nearly opaque: the title's big letters behind it would show through the question's text.
        var card = MenuStyle.PanelImage("Card", panel, MenuStyle.Panel.WithAlpha(0.97f));
        card.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620f, 330f));
        var heading = MenuStyle.Text("Title", card, "Before you ride", 34f, TextAnchor.UpperLeft, MenuStyle.Accent);
        heading.Place(Vector2.Zero, new Vector2(36f, 30f), new Vector2(548f, 44f), Vector2.Zero);
        var body = MenuStyle.Text("Body", card,
            "Gritline is free and shows ads between races. May we use data from this computer to pick ads that suit you? " +
            "Either way you can race everything; you can change your mind by resetting the game's data in the settings.",
            19f, TextAnchor.UpperLeft, MenuStyle.Sand);
        body.Place(Vector2.Zero, new Vector2(36f, 88f), new Vector2(548f, 130f), Vector2.Zero);
        var yes = MenuStyle.Button("Yes", card, "Yes, that's fine", new Vector2(250f, 56f), 22f);
        yes.Place(new Vector2(0f, 1f), new Vector2(36f, -30f), new Vector2(250f, 56f));
        yes.OnClick.AddCall(consent, nameof(UserConsentManager.OnClickYes));
        var no = MenuStyle.Button("No", card, "No, thanks", new Vector2(250f, 56f), 22f);
        no.Place(new Vector2(1f, 1f), new Vector2(-36f, -30f), new Vector2(250f, 56f));
        no.OnClick.AddCall(consent, nameof(UserConsentManager.OnClickNo));
        // Shown with the yes answer in focus, so Return or the pad's A answers at once.
        var focus = panel.SceneObject.AddComponent<EnableDisableEventHandler>();
        focus.onEnableEvent.AddListener(() => UiSystem.Current.SetSelected(yes));
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }
}
