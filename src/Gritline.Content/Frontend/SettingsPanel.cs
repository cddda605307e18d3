/*
 * Builds the settings screen and splits its controls between two owners. Build makes the panel,
 * adds a SettingsPages component to it, then creates the tabs and the four pages, which are
 * matched to each other by index. Controls for the player's name, steering, automatic throttle and
 * master volume go to the MenuManager; those for the window, music, effects and key bindings go to
 * SettingsPages. The page methods only create and place controls: apart from the name, which
 * starts as "Player", the values are left for those two owners to fill in.
 */
using System.Numerics;
using Gritline.Game;
using Gritline.Platform;

namespace Gritline.Content;

/// <summary>
/// The settings screen: four pages under tabs. Game holds the game's own settings (name, steering, automatic
/// throttle, erasing progress, the privacy policy); Display the window; Audio the master volume with the
/// music and the effects; Controls a key, an alternate key and a pad button for every action.
/// </summary>
public static class SettingsPanel
{
    /// <summary>
    /// The order is a contract: a tab's position here is the number passed to ShowPage, and the
    /// pages must be added in the same order.
    /// </summary>
    static readonly string[] tabNames = { "GAME", "DISPLAY", "AUDIO", "CONTROLS" };
    /// <summary>
    /// The tabs end at 74 + 46 = 120, so pages start 16 below them. ControlX is the left edge of
    /// the controls on the game, display and audio pages; captions start at Left.
    /// </summary>
    const float PageTop = 136f, Left = 40f, ControlX = 320f;

    /// <summary>
    /// Returns the first tab as the screen's Selectable. The menu and the SettingsPages component
    /// are both wired up here, so this has to run before either of them uses the controls.
    /// </summary>
    public static Selectable Build(MenuManager menu, Canvas canvas)
    {
        var panel = MenuStyle.PanelImage("Settings panel", canvas);
        panel.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 14f), new Vector2(940f, 600f), new Vector2(0.5f, 0.5f));
        menu.settingsPanel = panel.SceneObject;
        var title = MenuStyle.Text("Title", panel, "SETTINGS", 32f, TextAnchor.MiddleLeft, MenuStyle.Accent);
        title.Place(Vector2.Zero, new Vector2(Left, 20f), new Vector2(400f, 44f));

        // Created before the tabs and pages because both register themselves with it: tabs call
        // into it when clicked, and the page methods fill its fields and its list of cells.
        var pages = panel.SceneObject.AddComponent<SettingsPages>();
        pages.menu = menu;
        pages.canvas = canvas;
        UiPushButton? firstTab = null;
        for (int i = 0; i < tabNames.Length; i++)
        {
            var tab = MenuStyle.Button("Tab " + tabNames[i], panel, tabNames[i], new Vector2(200f, 46f), 20f);
            // Tabs are 200 wide at a pitch of 216, so they start at 40, 256, 472 and 688, and the
            // last ends at 888 inside the 940-wide panel. A fifth would not fit.
            tab.Place(Vector2.Zero, new Vector2(Left + i * 216f, 74f), new Vector2(200f, 46f));
            tab.OnClick.AddCall(pages, nameof(SettingsPages.ShowPage), i);
            var mark = UiFactory.CreateImage("Mark", tab, MenuStyle.Accent);
            mark.RaycastTarget = false;
            // Anchor and pivot are both the middle of the bottom edge, so the 4-high bar lies
            // inside the tab along that edge.
            mark.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(200f, 4f), new Vector2(0.5f, 1f));
            pages.tabs.Add(tab);
            // Only the first pass assigns it. The null-forgiving return below relies on tabNames
            // not being empty.
            firstTab ??= tab;
        }
        // Added in the order of tabNames, so that index 0 is GAME in both the tab list and the
        // page list.
        pages.pages.Add(GamePage(menu, panel));
        pages.pages.Add(DisplayPage(pages, panel));
        pages.pages.Add(AudioPage(menu, pages, panel));
        pages.pages.Add(ControlsPage(pages, panel));

        var back = MenuStyle.Button("Back", panel, "BACK", new Vector2(200f, 54f), 22f);
        back.Place(new Vector2(1f, 1f), new Vector2(-40f, -24f), new Vector2(200f, 54f));
        back.OnClick.AddCall(menu, nameof(MenuManager.Back));
        var pageHint = MenuStyle.Caption("Page hint", panel, "LB / RB  change page", 16f);
        pageHint.Place(new Vector2(0f, 1f), new Vector2(Left, -36f), new Vector2(300f, 30f), new Vector2(0f, 1f));
        return firstTab!;
    }

    static RectTransform Page(Component panel, string name)
    {
        var page = UiFactory.CreateElement(name, panel);
        // Fills the panel's width, leaving PageTop above for the title and tabs and 90 below for
        // the back button and hint. In the 600-high panel that gives a page 600 - 136 - 90 = 374
        // high, and positions on a page count from its own top.
        page.Stretch(Vector2.Zero, Vector2.One, 0f, PageTop, 0f, 90f);
        return page;
    }

    static SceneObject GamePage(MenuManager menu, Component panel)
    {
        var page = Page(panel, "Game page");
        // A running offset shared by a caption and its control: Row and the Place call get the
        // same y, then y moves on to the next line.
        float y = 10f;
        Row(page, "PLAYER NAME", y);
        var name = UiFactory.CreateInputField("Player name", page, "Your name on the grid");
        name.Place(Vector2.Zero, new Vector2(ControlX, y), new Vector2(400f, 44f));
        name.CharacterLimit = 16;
        name.Colors = MenuStyle.PartColors;
        name.TextComponent!.FontSize = 22f;
        name.Text = "Player";
        menu.playerNameField = name;

        y += 66f;
        Row(page, "STEERING", y);
        var touch = MenuStyle.Toggle("Touch", page, "Buttons", new Vector2(180f, 44f));
        touch.Place(Vector2.Zero, new Vector2(ControlX, y), new Vector2(180f, 44f));
        var tilt = MenuStyle.Toggle("Tilt", page, "Tilt", new Vector2(180f, 44f));
        tilt.Place(Vector2.Zero, new Vector2(ControlX + 200f, y), new Vector2(180f, 44f));
        // One of the two is always on: the group keeps them apart, and turning one on tells the menu.
        var group = page.SceneObject.AddComponent<UiToggleGroup>();
        touch.Group = group;
        tilt.Group = group;
        // Only the switch to on is passed along. Going from Buttons to Tilt also turns Buttons
        // off, and without the test that second event would call ToggleTouch(false) beside
        // ToggleTilt(true).
        touch.OnValueChanged.AddListener(on => { if (on) menu.ToggleTouch(on); });
        tilt.OnValueChanged.AddListener(on => { if (on) menu.ToggleTilt(on); });
        menu.touchToggle = touch;
        menu.tiltToggle = tilt;

        y += 66f;
        Row(page, "AUTO THROTTLE", y);
        var auto = MenuStyle.Toggle("Auto throttle", page, "Accelerate by itself", new Vector2(400f, 44f));
        auto.Place(Vector2.Zero, new Vector2(ControlX, y), new Vector2(400f, 44f));
        // No listener is attached here; the menu gets the toggle itself.
        menu.autoAcceleration = auto;

        y += 84f;
        var reset = MenuStyle.Button("Reset", page, "ERASE PROGRESS", new Vector2(250f, 50f), 20f);
        reset.Place(Vector2.Zero, new Vector2(Left, y), new Vector2(250f, 50f));
        reset.OnClick.AddCall(menu, nameof(MenuManager.AskClearData));
        var policy = MenuStyle.Button("Privacy", page, "PRIVACY POLICY", new Vector2(250f, 50f), 20f);
        policy.Place(Vector2.Zero, new Vector2(Left + 270f, y), new Vector2(250f, 50f));
        policy.OnClick.AddCall(menu, nameof(MenuManager.P_PolicyBtn));
        return page.SceneObject;
    }

    static SceneObject DisplayPage(SettingsPages pages, Component panel)
    {
        var page = Page(panel, "Display page");
        float y = 10f;
        Row(page, "WINDOW SIZE", y);
        // The method is handed over by name and gets -1 or +1, so it must stay callable with a
        // single int. The returned text is blank until SettingsPages writes to it.
        pages.windowSizeText = Stepper(pages, page, y, nameof(SettingsPages.StepWindowSize), "Window size");
        y += 66f;
        Row(page, "FULL SCREEN", y);
        pages.fullscreenToggle = MenuStyle.Toggle("Full screen", page, "Borderless, at the desktop's size  (F11)", new Vector2(500f, 44f));
        pages.fullscreenToggle.Place(Vector2.Zero, new Vector2(ControlX, y), new Vector2(500f, 44f));
        y += 66f;
        Row(page, "VERTICAL SYNC", y);
        pages.vsyncToggle = MenuStyle.Toggle("Vertical sync", page, "No tearing; frames wait for the screen", new Vector2(500f, 44f));
        pages.vsyncToggle.Place(Vector2.Zero, new Vector2(ControlX, y), new Vector2(500f, 44f));
        y += 66f;
        Row(page, "FRAME CAP", y);
        pages.frameCapText = Stepper(pages, page, y, nameof(SettingsPages.StepFrameCap), "Frame cap");
        return page.SceneObject;
    }

    static SceneObject AudioPage(MenuManager menu, SettingsPages pages, Component panel)
    {
        var page = Page(panel, "Audio page");
        float y = 10f;
        Row(page, "MASTER", y);
        var master = MenuStyle.Slider("Sound", page, new Vector2(440f, 16f));
        // The slider is 16 high beside a 44-high caption; 14 down puts its middle at 14 + 8 = 22,
        // level with the caption's middle.
        master.Place(Vector2.Zero, new Vector2(ControlX, y + 14f), new Vector2(440f, 16f));
        menu.soundVolumeSlider = master;
        y += 66f;
        Row(page, "MUSIC", y);
        pages.musicSlider = MenuStyle.Slider("Music", page, new Vector2(440f, 16f));
        pages.musicSlider.Place(Vector2.Zero, new Vector2(ControlX, y + 14f), new Vector2(440f, 16f));
        y += 66f;
        Row(page, "EFFECTS", y);
        pages.effectsSlider = MenuStyle.Slider("Effects", page, new Vector2(440f, 16f));
        pages.effectsSlider.Place(Vector2.Zero, new Vector2(ControlX, y + 14f), new Vector2(440f, 16f));
        y += 60f;
        var note = MenuStyle.Caption("Note", page, "Music and effects play at their share of the master volume.", 17f);
        note.Place(Vector2.Zero, new Vector2(ControlX, y), new Vector2(560f, 30f));
        return page.SceneObject;
    }

    static SceneObject ControlsPage(SettingsPages pages, Component panel)
    {
        var page = Page(panel, "Controls page");
        // Key cells are 176 wide at a pitch of 190, which leaves 14 between columns. Pad cells are
        // 150 wide and end at 660 + 150 = 810.
        const float rowHeight = 34f, keyX = 280f, altX = 470f, padX = 660f, cellW = 176f;
        Header(page, "ACTION", Left, 0f);
        Header(page, "KEY", keyX, 0f);
        Header(page, "ALTERNATE", altX, 0f);
        Header(page, "PAD", padX, 0f);
        int row = 0;
        // Rows come from the enum itself, in order of its numeric values, so a new action gets a
        // row without a change here but makes the page taller. With eight actions the defaults
        // button ends at 341 of the 374 available; a ninth row would push it to 375.
        foreach (var action in Enum.GetValues<PlayerAction>())
        {
            float y = 26f + row * rowHeight;
            var label = MenuStyle.Text(action.ToString(), page, ControlNames.OfAction(action), 19f, TextAnchor.MiddleLeft, MenuStyle.Sand);
            label.Place(Vector2.Zero, new Vector2(Left, y), new Vector2(230f, rowHeight - 4f));
            Cell(pages, page, action, 0, keyX, y, cellW, rowHeight - 4f);
            Cell(pages, page, action, 1, altX, y, cellW, rowHeight - 4f);
            // Axis actions get a plain caption instead of a pad cell, so they add two cells to the
            // list rather than three and their pad input cannot be captured from this page. Axis
            // actions other than the two steering ones are labelled as triggers.
            if (PlayerBindings.IsAxis(action))
            {
                var fixedPad = MenuStyle.Caption(action + " pad", page, action is PlayerAction.SteerLeft or PlayerAction.SteerRight ? "Left stick" : "Triggers", 17f);
                fixedPad.Alignment = TextAnchor.MiddleCenter;
                fixedPad.Place(Vector2.Zero, new Vector2(padX, y), new Vector2(150f, rowHeight - 4f));
            }
            else Cell(pages, page, action, -1, padX, y, 150f, rowHeight - 4f);
            row++;
        }
        // Follows the last row: eight actions give 26 + 8 * 34 + 10 = 308.
        float bottom = 26f + row * rowHeight + 10f;
        pages.controlsNote = MenuStyle.Caption("Controls note", page, "", 16f);
        pages.controlsNote.Place(Vector2.Zero, new Vector2(Left, bottom), new Vector2(600f, 30f));
        var reset = MenuStyle.Button("Reset controls", page, "DEFAULTS", new Vector2(180f, 36f), 18f);
        // padX - 30 with a width of 180 makes the button end at 810, flush with the pad column.
        reset.Place(Vector2.Zero, new Vector2(padX - 30f, bottom - 3f), new Vector2(180f, 36f));
        reset.OnClick.AddCall(pages, nameof(SettingsPages.ResetControls));
        return page.SceneObject;
    }

    /// <summary>
    /// Makes one rebindable button and registers it with SettingsPages. Slot 0 is the key, 1 the
    /// alternate key and -1 the pad; the object's name follows the same rule, ending in "key 0",
    /// "key 1" or "pad".
    /// </summary>
    static void Cell(SettingsPages pages, Component page, PlayerAction action, int slot, float x, float y, float w, float h)
    {
        var button = MenuStyle.Button($"{action} {(slot < 0 ? "pad" : "key " + slot)}", page, "", new Vector2(w, h), 17f);
        button.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        var cell = new SettingsPages.BindingCell
        {
            action = action,
            slot = slot,
            button = button,
            label = button.Transform.Find("Text")!.SceneObject.GetComponent<UiText>(),
        };
        // The cell is a local of this call, so each button's handler captures its own cell even
        // though the buttons are made in a loop.
        button.OnClick.AddListener(() => pages.Capture(cell));
        pages.cells.Add(cell);
    }

    static void Header(Component page, string text, float x, float y)
    {
        var t = MenuStyle.Caption(text + " header", page, text, 15f);
        t.Place(Vector2.Zero, new Vector2(x, y), new Vector2(180f, 22f));
    }

    /// <summary>A value between two arrow buttons that call <paramref name="call"/> with −1 and +1.</summary>
    static UiText Stepper(SettingsPages pages, Component page, float y, string call, string name)
    {
        // From ControlX the parts cover 0 to 48, 56 to 256 and 264 to 312, with 8 between them.
        var down = MenuStyle.Button(name + " down", page, "◀", new Vector2(48f, 44f), 26f);
        down.Place(Vector2.Zero, new Vector2(ControlX, y), new Vector2(48f, 44f));
        down.OnClick.AddCall(pages, call, -1);
        var value = MenuStyle.Text(name, page, "", 22f, TextAnchor.MiddleCenter, MenuStyle.Sand);
        value.Place(Vector2.Zero, new Vector2(ControlX + 56f, y), new Vector2(200f, 44f));
        var up = MenuStyle.Button(name + " up", page, "▶", new Vector2(48f, 44f), 26f);
        up.Place(Vector2.Zero, new Vector2(ControlX + 264f, y), new Vector2(48f, 44f));
        up.OnClick.AddCall(pages, call, 1);
        return value;
    }

    static void Row(Component page, string caption, float y)
    {
        var t = MenuStyle.Text(caption, page, caption, 20f, TextAnchor.MiddleLeft, MenuStyle.Muted);
        // The height of 44 matches most controls, so a caption given the same y sits level with
        // its control. It ends at 300, short of ControlX.
        t.Place(Vector2.Zero, new Vector2(Left, y), new Vector2(260f, 44f));
    }
}
