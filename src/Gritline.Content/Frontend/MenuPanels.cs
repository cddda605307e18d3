/*
 * Builds the menu's user interface once and wires it up: the shared canvas with the bar and the
 * switchable panels, then the loading screen and the two questions, which each get a canvas of
 * their own. Each builder stores the objects it makes in fields of the MenuManager or returns the
 * control that should hold the focus first, which Build hands to MenuFocus. Buttons reach the
 * MenuManager through method names taken with nameof. The loading screen and the questions are
 * switched off once complete, and LoadingPicture fills in the track each time its screen is
 * enabled.
 */
using System.Numerics;
using Gritline.Game;
using Gritline.Platform;

namespace Gritline.Content;

/// <summary>
/// The menu's screens, laid out on the 1280×720 reference: the bar with the title and the balance, the main
/// panel, the garage, the track panel, the settings, the loading screen and the two questions (exit, erase).
/// Every button calls a <see cref="MenuManager"/> operation by name, as the scene's wiring.
/// </summary>
public static class MenuPanels
{
    public const string KeyHints = "↑ ↓ ← →  move     Enter / A  select     Esc / B  back";

    /// <summary>
    /// Both arguments must already exist, because this fills their fields and creates only the
    /// interface. The sort orders stack the canvases: menu 0, loading 5, exit question 10, erase
    /// question 11, so a question covers the loading screen as well.
    /// </summary>
    public static void Build(MenuManager menu, MenuFocus focus)
    {
        var canvas = MenuStyle.Canvas("Menu UI", sortOrder: 0);
        TopBar(menu, canvas);
        focus.mainDefault = MainPanel(menu, canvas);
        focus.garageDefault = GaragePanel.Build(menu, canvas, out var customization);
        // One builder makes the garage and the customization screens, so the second default comes
        // back through the out parameter.
        focus.customizationDefault = customization;
        focus.trackDefault = TrackPanel.Build(menu, canvas);
        focus.settingsDefault = SettingsPanel(menu, canvas);
        ReplaysPanel.Build(menu, canvas);
        MenuStyle.Hints(canvas, KeyHints);
        focus.loadingDefault = LoadingPanel(menu);
        focus.exitDefault = Question(menu, "Exit dialog", 10, "Leave Gritline?", "See you on the dirt.", "QUIT", nameof(MenuManager.Yes),
            "STAY", nameof(MenuManager.No), out var exit);
        menu.exitPanel = exit;
        focus.resetDefault = Question(menu, "Reset dialog", 11, "Erase all progress?",
            "Balance, unlocks, upgrades, levels and best times all go. This cannot be undone.",
            "ERASE", nameof(MenuManager.ConfirmClearData), "KEEP", nameof(MenuManager.CancelClearData), out var reset);
        menu.resetPanel = reset;
        FocusOutline.Build();
    }

    static void TopBar(MenuManager menu, Canvas canvas)
    {
        var bar = MenuStyle.PanelImage("Top bar", canvas, new Color(0.05f, 0.05f, 0.06f, 0.78f));
        bar.RaycastTarget = false;
        // Y counts downwards from the top here, so these anchors run along the top edge. The zero
        // width in SizeDelta adds nothing to the stretched width, and 36 is half the 72 height,
        // which sets the bar flush with the edge.
        bar.RectTransform!.Stretch(new Vector2(0f, 0f), new Vector2(1f, 0f));
        bar.RectTransform.SizeDelta = new Vector2(0f, 72f);
        bar.RectTransform.AnchoredPosition = new Vector2(0f, 36f);
        StartupScene.TitleLogo(bar, new Vector2(0f, 0.5f), 44f);
        // TitleLogo must create children with exactly these names, or the lookup throws. The left
        // pivot makes the text start 32 in from the bar's edge, and adding to the position rather
        // than setting it keeps the shadow's offset from the logo.
        foreach (var part in new[] { "Logo shadow", "Logo" })
        {
            var rt = bar.Transform.Find(part)!.SceneObject.GetComponent<RectTransform>()!;
            rt.Pivot = new Vector2(0f, 0.5f);
            rt.AnchoredPosition += new Vector2(32f, 0f);
            rt.SceneObject.GetComponent<UiText>()!.Alignment = TextAnchor.MiddleLeft;
        }
        var caption = MenuStyle.Caption("Balance caption", bar, "BALANCE", 15f);
        caption.Alignment = TextAnchor.MiddleRight;
        caption.Place(new Vector2(1f, 0.5f), new Vector2(-32f, -14f), new Vector2(300f, 20f), new Vector2(1f, 0.5f));
        var balance = MenuStyle.Text("Balance", bar, "", 30f, TextAnchor.MiddleRight, MenuStyle.Sand);
        balance.Place(new Vector2(1f, 0.5f), new Vector2(-32f, 10f), new Vector2(300f, 36f), new Vector2(1f, 0.5f));
        menu.playerCurrency = balance;
    }

    static Selectable MainPanel(MenuManager menu, Canvas canvas)
    {
        var panel = UiFactory.CreateElement("Main panel", canvas);
        panel.Fill();
        // The column hangs under this object, so switching it off takes the heading and all the
        // buttons with it.
        menu.mainPanel = panel.SceneObject;
        var column = MenuStyle.PanelImage("Column", panel, new Color(0.04f, 0.04f, 0.05f, 0.55f));
        column.RaycastTarget = false;
        column.Place(new Vector2(0f, 0f), new Vector2(56f, 140f), new Vector2(400f, 490f));
        var heading = MenuStyle.Caption("Heading", column, "MAIN MENU", 18f);
        heading.Place(Vector2.Zero, new Vector2(24f, 14f), new Vector2(300f, 30f));
        UiPushButton? first = null;
        // The order here is the order on screen, and the first entry also gets the focus.
        var entries = new (string label, string call)[]
        {
            ("RACE", nameof(MenuManager.ToTrackSelection)),
            ("GARAGE", nameof(MenuManager.ToGarage)),
            ("REPLAYS", nameof(MenuManager.ToReplays)),
            ("SETTINGS", nameof(MenuManager.ToSettings)),
            ("MORE GAMES", nameof(MenuManager.MoreApps)),
            ("QUIT", nameof(MenuManager.Exit_Clickbtn)),
        };
        for (int i = 0; i < entries.Length; i++)
        {
            // Only the object's name loses its spaces: "MORE GAMES" becomes "MORE_GAMES" while the
            // label stays as written.
            var b = MenuStyle.Button(entries[i].label.Replace(' ', '_'), column, entries[i].label, new Vector2(352f, 58f), 26f);
            // A step of 72 leaves 14 between buttons 58 high. The sixth starts at 52 + 5 × 72 =
            // 412 and ends at 470, inside the column's 490; a seventh would end at 542, so the
            // column would have to grow.
            b.Place(Vector2.Zero, new Vector2(24f, 52f + i * 72f), new Vector2(352f, 58f));
            b.OnClick.AddCall(menu, entries[i].call);
            first ??= b;
        }
        return first!;
    }

    /// <summary>
    /// The Content qualifier is needed because this method's own name hides the class of the same
    /// name.
    /// </summary>
    static Selectable SettingsPanel(MenuManager menu, Canvas canvas) => Content.SettingsPanel.Build(menu, canvas);

    static Selectable LoadingPanel(MenuManager menu)
    {
        var canvas = MenuStyle.Canvas("Loading", sortOrder: 5);
        menu.loadingPanel = canvas.SceneObject;
        var backdrop = UiFactory.CreateImage("Backdrop", canvas, new Color(0.05f, 0.05f, 0.06f, 1f));
        backdrop.RectTransform!.Fill();
        StartupScene.TitleLogo(canvas, new Vector2(0.5f, 0.1f), 56f);
        // The track on its way, framed like the track panel shows it.
        var frame = UiFactory.CreateImage("Picture frame", canvas, MenuStyle.Accent);
        frame.Place(new Vector2(0.5f, 0.44f), Vector2.Zero, new Vector2(648f, 368f), new Vector2(0.5f, 0.5f));
        var picture = UiFactory.CreateImage("Picture", frame, new Color(0.45f, 0.42f, 0.4f));
        // The inset of 4 on each side leaves 640×360 of the 648×368 frame, a 16:9 picture with an
        // accent border.
        picture.RectTransform!.Stretch(Vector2.Zero, Vector2.One, 4f, 4f, 4f, 4f);
        var name = MenuStyle.Text("Track name", canvas, "", 34f, TextAnchor.MiddleCenter, MenuStyle.Sand);
        // Measured from the frame's centre: the frame ends 184 below it and this text starts at
        // 214 - 22 = 192, a gap of 8.
        name.Place(new Vector2(0.5f, 0.44f), new Vector2(0f, 214f), new Vector2(800f, 44f), new Vector2(0.5f, 0.5f));
        var shown = picture.SceneObject.AddComponent<LoadingPicture>();
        // These are set after AddComponent, so an OnEnable that ran at once would find both null
        // and change nothing.
        shown.menu = menu;
        shown.trackName = name;

        var loading = MenuStyle.Text("Loading text", canvas, "LOADING TRACK…", 26f, TextAnchor.MiddleCenter, MenuStyle.Sand);
        loading.Place(new Vector2(0.5f, 0.86f), Vector2.Zero, new Vector2(800f, 40f), new Vector2(0.5f, 0.5f));
        menu.loadingText = loading.SceneObject;

        var track = UiFactory.CreateImage("Bar", canvas, new Color(0f, 0f, 0f, 0.6f));
        track.Place(new Vector2(0.5f, 0.92f), Vector2.Zero, new Vector2(820f, 18f), new Vector2(0.5f, 0.5f));
        var fill = UiFactory.CreateImage("Fill", track, MenuStyle.Accent);
        fill.RectTransform!.Stretch(Vector2.Zero, Vector2.One, 3f, 3f, 3f, 3f);
        fill.FillAmount = 0f;
        menu.loadPercentageBar = fill;
        var percent = MenuStyle.Text("Percent", canvas, "0%", 24f, TextAnchor.MiddleCenter, MenuStyle.Sand);
        // The bar reaches 410 right of centre and this box starts at 470 - 50 = 420, just clear of
        // it.
        percent.Place(new Vector2(0.5f, 0.92f), new Vector2(470f, 0f), new Vector2(100f, 34f), new Vector2(0.5f, 0.5f));
        menu.loadPercentageText = percent;

        var cont = MenuStyle.Button("Continue", canvas, "CONTINUE", new Vector2(320f, 64f), 28f);
        // Shares its place with the loading text, so the two must not be shown together; the
        // button therefore starts hidden.
        cont.Place(new Vector2(0.5f, 0.86f), Vector2.Zero, new Vector2(320f, 56f), new Vector2(0.5f, 0.5f));
        cont.OnClick.AddCall(menu, nameof(MenuManager.AllowSceneActivation));
        cont.SceneObject.SetActive(false);
        menu.TapToContinue = cont.SceneObject;
        // Switched off last, so that showing the screen later runs LoadingPicture.OnEnable with
        // its fields set.
        canvas.SceneObject.SetActive(false);
        return cont;
    }

    /// <summary>A question over the whole menu on its own canvas, so the arrows stay on its two answers.</summary>
    static Selectable Question(MenuManager menu, string name, int sortOrder, string question, string detail,
        string yes, string yesCall, string no, string noCall, out SceneObject root)
    {
        var canvas = MenuStyle.Canvas(name, sortOrder);
        root = canvas.SceneObject;
        var shade = UiFactory.CreateImage("Shade", canvas, MenuStyle.Shade);
        shade.RectTransform!.Fill();
        var box = MenuStyle.PanelImage("Box", canvas, new Color(0.08f, 0.08f, 0.09f, 0.96f));
        box.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560f, 250f), new Vector2(0.5f, 0.5f));
        var stripe = UiFactory.CreateImage("Stripe", box, MenuStyle.Accent);
        stripe.Place(Vector2.Zero, Vector2.Zero, new Vector2(560f, 5f));
        var q = MenuStyle.Text("Question", box, question, 32f, TextAnchor.MiddleCenter, MenuStyle.Sand);
        q.Place(new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(520f, 44f), new Vector2(0.5f, 0f));
        var d = MenuStyle.Text("Detail", box, detail, 18f, TextAnchor.MiddleCenter, MenuStyle.Muted);
        // The box is 250 high: the question takes 30 to 74, this text 82 to 138 and the buttons
        // 168 to 224. A longer detail has only 30 to grow into.
        d.Place(new Vector2(0.5f, 0f), new Vector2(0f, 82f), new Vector2(500f, 56f), new Vector2(0.5f, 0f));
        var noButton = MenuStyle.Button("No", box, no, new Vector2(200f, 56f), 24f);
        // Centres at -110 and 110 with a width of 200 leave 20 between the answers.
        noButton.Place(new Vector2(0.5f, 1f), new Vector2(-110f, -26f), new Vector2(200f, 56f), new Vector2(0.5f, 1f));
        noButton.OnClick.AddCall(menu, noCall);
        var yesButton = MenuStyle.Button("Yes", box, yes, new Vector2(200f, 56f), 24f);
        yesButton.Place(new Vector2(0.5f, 1f), new Vector2(110f, -26f), new Vector2(200f, 56f), new Vector2(0.5f, 1f));
        yesButton.OnClick.AddCall(menu, yesCall);
        root.SetActive(false);
        // The safe answer has the focus, so a stray Return never quits or erases.
        return noButton;
    }
}

/// <summary>Shows the picture and the name of the track on show in the track panel, on the loading screen.</summary>
public sealed class LoadingPicture : Behaviour
{
    public MenuManager? menu;
    public UiText? trackName;

    /// <summary>
    /// Reads the track only at the moment of showing, so a change of track while the screen is up
    /// waits for the next enable.
    /// </summary>
    protected override void OnEnable()
    {
        var track = menu?.CurrentTrack;
        var image = GetComponent<UiImage>();
        // A track without an image leaves the texture and colour as they were.
        if (image != null && track?.trackImage is { } picture)
        {
            image.Texture = picture;
            // The plain backing colour would otherwise tint the picture.
            image.Color = Color.White;
        }
        // With no menu or no current track the name is cleared.
        if (trackName != null) trackName.Text = track?.trackName ?? "";
    }
}
