/*
 * Drives toggles, buttons, sliders, input fields, keyboard navigation and immediate-mode labels
 * through a headless engine and checks what they report. Each test calls UiWorld.Fresh first,
 * which sets the screen size and creates the engine, then builds controls with UiFactory and
 * subscribes lists or variables to their events. Pointer and key input goes in through
 * Input.Simulate and is handled when a frame runs, so input comes before RunFrames and the
 * assertions after it. The UiTest base class puts the process-wide screen size back when a test
 * ends.
 */
using System.Numerics;

namespace Gritline.Platform.Tests;

using Input = Gritline.Platform.Input.Input;

public class UiControlTests : UiTest
{
    /// <summary>
    /// Covers three ways to change a toggle: the property, which reports real changes;
    /// SetIsOnWithoutNotify, which reports none; and a click, which inside a group cannot turn off
    /// the toggle that is on.
    /// </summary>
    [Fact]
    public void Toggles_fire_only_on_a_change_and_groups_keep_one_on()
    {
        var host = UiWorld.Fresh();
        var canvas = UiFactory.CreateCanvas();
        var touch = UiFactory.CreateToggle("Touch", canvas, "Touch", isOn: true);
        var tilt = UiFactory.CreateToggle("Tilt", canvas, "Tilt");
        // Moves tilt 50 units away so that the later clicks, aimed at each toggle's centre, land
        // on separate controls.
        tilt.Rect().AnchoredPosition = new Vector2(0f, 50f);
        var heard = new List<string>();
        touch.OnValueChanged.AddListener(v => heard.Add($"touch {v}"));
        tilt.OnValueChanged.AddListener(v => heard.Add($"tilt {v}"));
        host.RunFrames(1);

        touch.IsOn = true;                       // already on: nothing
        tilt.IsOn = false;                       // already off: nothing
        Assert.Empty(heard);
        tilt.SetIsOnWithoutNotify(true);
        tilt.SetIsOnWithoutNotify(false);
        Assert.Empty(heard);
        Assert.False(touch.Graphic!.IsVisible && !touch.IsOn);

        // Touch is on and tilt is off when they join, so the group already has exactly one toggle
        // on and joining reports nothing; the list checked below holds the two later changes
        // alone.
        var group = canvas.SceneObject.AddComponent<UiToggleGroup>();
        touch.Group = group;
        tilt.Group = group;
        tilt.IsOn = true;                        // the group turns touch off
        // The order matters here: the toggle that loses its state reports before the one that
        // gains it.
        Assert.Equal(new[] { "touch False", "tilt True" }, heard);
        host.RunFrames(1);
        Assert.True(tilt.Graphic!.IsVisible);
        Assert.False(touch.Graphic!.IsVisible);

        // Emptied before the first click, so the final comparison also proves that clicking tilt
        // while it was on reported nothing.
        heard.Clear();
        host.Mouse(tilt.ScreenRect.Center, down: true);   // clicking the one that is on: a group keeps it on
        host.Mouse(tilt.ScreenRect.Center, down: false);
        Assert.True(tilt.IsOn);
        host.Mouse(touch.ScreenRect.Center, down: true);
        host.Mouse(touch.ScreenRect.Center, down: false);
        Assert.Equal(new[] { "tilt False", "touch True" }, heard);
    }

    /// <summary>
    /// Uses two kinds of subscriber: calls bound by target and method name, which an instantiated
    /// copy must redirect to its own components, and listeners added from code, which belong to the
    /// one object they were added to.
    /// </summary>
    [Fact]
    public void Click_actions_run_from_code_and_bound_calls_follow_copies()
    {
        var host = UiWorld.Fresh();
        SceneObject template;
        // The scope ends before Instantiate runs, so the copy is made as an ordinary object and
        // not as part of a template.
        using (host.Engine.BuildingTemplate())
        {
            template = new SceneObject("Panel");
            var menu = template.AddComponent<MenuProbe>();
            var button = template.AddComponent<UiPushButton>();
            // A bound call can carry a fixed argument, here 1, which the probe records as "AddLaps
            // 1"; the next call is bound without one.
            button.OnClick.AddCall(menu, nameof(MenuProbe.AddLaps), 1);
            button.OnClick.AddCall(menu, nameof(MenuProbe.Next));
            var toggle = template.AddComponent<UiToggle>();
            // No argument is bound, so the method receives the toggle's new value, recorded as
            // "ToggleTouch True".
            toggle.OnValueChanged.AddCall(menu, nameof(MenuProbe.ToggleTouch));
        }
        var copy = SceneObject.Instantiate(template);
        int listened = 0;
        // Added ahead of the counting listener on purpose: the count can reach 1 only if dispatch
        // carries on after this exception.
        copy.GetComponent<UiPushButton>()!.OnClick.AddListener(() => throw new InvalidOperationException("broken listener"));
        copy.GetComponent<UiPushButton>()!.OnClick.AddListener(() => listened++);

        // Capture has to begin before the click, because the exception is not thrown to the caller
        // and shows up as a log line.
        using var log = Log.Capture();
        copy.GetComponent<UiPushButton>()!.Click();
        copy.GetComponent<UiToggle>()!.IsOn = true;

        Assert.Equal(new[] { "AddLaps 1", "Next", "ToggleTouch True" }, copy.GetComponent<MenuProbe>()!.calls);
        Assert.Empty(template.GetComponent<MenuProbe>()!.calls);       // the copy's calls went to the copy's menu
        Assert.Equal(1, listened);                                     // a failing action does not stop the others
        Assert.Contains(log.Lines, l => l.Text.Contains("broken listener"));
        // The template has two bound calls on this event, yet the count is 0: ListenerCount leaves
        // bound calls out, and the copy's listeners did not reach the template.
        Assert.Equal(0, template.GetComponent<UiPushButton>()!.OnClick.ListenerCount);
    }

    /// <summary>
    /// Starts at the top of a 0 to 1 range, so values at or above 1 change nothing. The event
    /// carries the clamped value: setting -2 reports 0.
    /// </summary>
    [Fact]
    public void A_slider_clamps_reports_changes_and_follows_the_pointer()
    {
        var host = UiWorld.Fresh(1920, 1080);
        var canvas = UiFactory.CreateCanvas();
        var slider = UiFactory.CreateSlider("Sound", canvas, 0f, 1f, 1f, new Vector2(400f, 30f));
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        host.RunFrames(1);

        slider.Value = 1f;       // unchanged
        slider.Value = 5f;       // clamped to 1: unchanged
        Assert.Empty(values);
        slider.Value = -2f;
        Assert.Equal(new[] { 0f }, values);

        var r = slider.ScreenRect;
        // Three quarters of the way along the slider's width gives 0.75 of its range, so a press
        // alone sets the value before any drag.
        host.Mouse(new Vector2(r.X + r.Width * 0.75f, r.Center.Y), down: true);
        Assert.Equal(0.75f, slider.Value, 0.001f);
        // With no button argument the helper only moves the mouse, so the press from the step
        // before is still held and this counts as a drag.
        host.Mouse(new Vector2(r.X + r.Width * 0.25f, r.Center.Y));        // dragging
        Assert.Equal(0.25f, slider.Value, 0.001f);
        // The slider keeps following a pointer 500 pixels left of its rectangle, and the position
        // at release still counts, clamped to the minimum.
        host.Mouse(new Vector2(r.X - 500f, r.Center.Y), down: false);      // dragged past the end
        Assert.Equal(0f, slider.Value);
        host.RunFrames(1);
        // At value 0 the fill has no length, so its right edge meets the slider's left edge; the
        // frame before lets layout catch up with the value.
        Assert.Equal(r.X, slider.FillRect!.ScreenRect.XMax, 0.01f);        // the fill follows the value

        slider.WholeNumbers = true;
        // The maximum is raised before the value is set, since 3.4 would otherwise be clamped to
        // 1. Within 0 to 10 it is rounded to 3.
        slider.MaxValue = 10f;
        slider.Value = 3.4f;
        Assert.Equal(3f, slider.Value);
    }

    // Each step runs one frame. "type:x" types, "key:K" presses key K (with "+Shift" held), "sel:a-b" selects.
    public static TheoryData<string, string[], int, string, int> Editing() => new()
    {
        { "typing appends", new[] { "type:Rider" }, 0, "Rider", 5 },
        { "backspace removes before the caret", new[] { "type:Rider", "key:Backspace", "key:Backspace" }, 0, "Rid", 3 },
        { "caret moves and inserts in the middle", new[] { "type:Rdr", "key:Left", "key:Left", "type:i", "key:End", "type:!" }, 0, "Ridr!", 5 },
        { "home and delete", new[] { "type:xRider", "key:Home", "key:Delete" }, 0, "Rider", 0 },
        { "shift selects and typing replaces the selection", new[] { "type:Rider", "key:Left+Shift", "key:Left+Shift", "type:ge" }, 0, "Ridge", 5 },
        { "select all and backspace empties", new[] { "type:Rider", "sel:0-5", "key:Backspace" }, 0, "", 0 },
        { "the character limit holds while typing", new[] { "type:Speedy", "type:Racer" }, 8, "SpeedyRa", 8 },
        { "a selection makes room within the limit", new[] { "type:abcd", "sel:1-3", "type:XYZ" }, 4, "aXYd", 3 },
    };

    /// <summary>
    /// Runs each row of Editing on a new field. In the last row "abcd" fills the limit of 4;
    /// selecting 1 to 3 marks "bc", whose removal leaves room for two characters, so only "XY" of
    /// "XYZ" goes in. That gives "aXYd" with the caret at 3, after the inserted text. A limit of 0
    /// means no limit, as the rows with longer text show.
    /// </summary>
    [Theory]
    [MemberData(nameof(Editing))]
    public void Input_field_editing(string name, string[] steps, int limit, string text, int caret)
    {
        // The name only identifies the row in test results; the discard counts as a use of the
        // parameter.
        _ = name;
        var host = UiWorld.Fresh();
        var canvas = UiFactory.CreateCanvas();
        var field = UiFactory.CreateInputField("PlayerName", canvas, "Your name");
        field.CharacterLimit = limit;
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        host.RunFrames(1);
        // A full click, pressed in one frame and released in the next, gives the field focus;
        // without focus the typed steps would not reach it.
        host.Mouse(field.ScreenRect.Center, down: true);
        host.Mouse(field.ScreenRect.Center, down: false);
        Assert.True(field.IsFocused);

        foreach (var step in steps)
        {
            // Splits at the first colon: "key:Left+Shift" becomes kind "key" and argument
            // "Left+Shift".
            var (kind, arg) = (step[..step.IndexOf(':')], step[(step.IndexOf(':') + 1)..]);
            bool shift = arg.EndsWith("+Shift", StringComparison.Ordinal);
            // Cuts the six characters of "+Shift" so that the rest parses as a Key. Shift goes
            // down before the tap and is released only after the frame, so the field sees both
            // together.
            if (shift) { arg = arg[..^6]; Input.Simulate.Press(Key.LeftShift); }
            if (kind == "type") Input.Simulate.Type(arg);
            if (kind == "key") Input.Simulate.Tap(Enum.Parse<Key>(arg));
            // Leaves the caret at the first index and the anchor at the second: "sel:1-3" ends
            // with caret 1 and anchor 3. The anchor gets its final value last, after the caret has
            // been placed.
            if (kind == "sel") { var ab = arg.Split('-'); field.SelectionAnchor = int.Parse(ab[0]); field.CaretPosition = int.Parse(ab[0]); field.SelectionAnchor = int.Parse(ab[1]); }
            host.RunFrames(1);
            if (shift) Input.Simulate.Release(Key.LeftShift);
        }
        Assert.Equal(text, field.Text);
        Assert.Equal(caret, field.CaretPosition);
        Assert.Equal(text, field.TextComponent!.Text);
        // The placeholder shows exactly when the text is empty, which among these rows is only the
        // select-all one.
        Assert.Equal(text.Length == 0, field.Placeholder!.IsVisible);
        Assert.Equal(text, changes.LastOrDefault() ?? "");
    }

    /// <summary>
    /// Return must raise both the submit and the end-edit event with the same text and then drop
    /// focus. Both variables start as null, so an event that was not raised fails the comparison.
    /// </summary>
    [Fact]
    public void Return_submits_the_field_and_escape_leaves_it()
    {
        var host = UiWorld.Fresh();
        var canvas = UiFactory.CreateCanvas();
        var field = UiFactory.CreateInputField("PlayerName", canvas);
        string? submitted = null, ended = null;
        field.OnSubmit.AddListener(t => submitted = t);
        field.OnEndEdit.AddListener(t => ended = t);
        host.RunFrames(1);

        // Gives the field focus from code, so no click or pointer position is involved.
        field.ActivateInputField();
        Input.Simulate.Type("Ace");
        host.RunFrames(1);
        Input.Simulate.Tap(Key.Return);
        host.RunFrames(1);
        Assert.Equal("Ace", submitted);
        Assert.Equal("Ace", ended);
        Assert.False(field.IsFocused);

        Input.Simulate.Type("ignored");     // typing reaches no field now
        host.RunFrames(1);
        Assert.Equal("Ace", field.Text);
    }

    /// <summary>
    /// Y grows downwards, so the column from top to bottom is Garage at -60, Tracks at 0 and
    /// Settings at 60, with Exit 300 units to the right of Settings.
    /// </summary>
    [Fact]
    public void Arrows_move_the_selection_return_presses_and_a_driving_hud_is_left_alone()
    {
        var host = UiWorld.Fresh();
        var menu = UiFactory.CreateCanvas("Menu");
        var presses = new List<string>();
        UiPushButton Make(string name, float x, float y)
        {
            var b = UiFactory.CreateButton(name, menu, name, () => presses.Add(name));
            b.Rect().AnchoredPosition = new Vector2(x, y);
            return b;
        }
        var garage = Make("Garage", 0f, -60f);
        var tracks = Make("Tracks", 0f, 0f);
        var settings = Make("Settings", 0f, 60f);
        var exit = Make("Exit", 300f, 60f);
        // The HUD has the higher sort order, so its Pause button would be the first candidate if
        // Navigation were not switched off.
        var hud = UiFactory.CreateCanvas("Hud", sortOrder: 10);
        hud.Navigation = false;
        UiFactory.CreateButton("Pause_UI", hud, "II").Rect().Place(new Vector2(1f, 0f), new Vector2(-10f, 10f), new Vector2(60f, 60f));
        host.RunFrames(1);

        // Runs a frame for each key, so every move is finished before the next one starts from the
        // new selection.
        void Tap(Key k) { Input.Simulate.Tap(k); host.RunFrames(1); }
        Tap(Key.DownArrow);
        Assert.Same(garage, UiSystem.Current.Selected);     // the first control of the topmost canvas that allows it
        Tap(Key.DownArrow);
        Tap(Key.DownArrow);
        Assert.Same(settings, UiSystem.Current.Selected);
        Tap(Key.RightArrow);
        Assert.Same(exit, UiSystem.Current.Selected);
        Tap(Key.Tab);
        Assert.Same(garage, UiSystem.Current.Selected);     // Tab wraps round in hierarchy order
        Tap(Key.Return);
        Assert.Equal(new[] { "Garage" }, presses);
        Assert.Equal(SelectionState.Selected, garage.State);

        // With Tracks disabled, one Down from Garage has to reach Settings, 120 units below.
        tracks.Interactable = false;                          // skipped by navigation
        Tap(Key.DownArrow);
        Assert.Same(settings, UiSystem.Current.Selected);

        host.Mouse(new Vector2(5f, 5f), down: true);          // pointing elsewhere drops the selection
        host.Mouse(new Vector2(5f, 5f), down: false);
        Assert.Null(UiSystem.Current.Selected);
        Tap(Key.Escape);
        Assert.True(Input.GetKeyDown(Key.Escape));            // Escape is left to the game as its back key
        Assert.Null(UiSystem.Current.Selected);
    }

    /// <summary>
    /// Moves between rows whose columns do not line up. Slot 7 spans x 698 to 782, Back 40 to 240
    /// and Race 900 to 1160, so several moves have no control directly in line and must pick the
    /// best one off to the side.
    /// </summary>
    [Fact]
    public void A_move_goes_to_the_control_straight_ahead_before_a_nearer_one_off_to_the_side()
    {
        // A row of slots above a row with Back at the left and Race far at the right, as on a track panel.
        var host = UiWorld.Fresh();
        var panel = UiFactory.CreateCanvas("Panel");
        UiPushButton Make(string name, float x, float y, float w)
        {
            var b = UiFactory.CreateButton(name, panel, name, null, new Vector2(w, 60f));
            b.Rect().Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, 60f));
            return b;
        }
        for (int i = 0; i < 8; i++) Make("Slot " + i, 40f + i * 94f, 400f, 84f);
        var back = Make("Back", 40f, 500f, 200f);
        var race = Make("Race", 900f, 500f, 260f);
        host.RunFrames(1);
        void Tap(Key k) { Input.Simulate.Tap(k); host.RunFrames(1); }

        back.Select();
        // Slots lie nearer to Back than Race does, but they are in the row above; Race, 660 units
        // away, is the one level with Back.
        Tap(Key.RightArrow);
        Assert.Same(race, UiSystem.Current.Selected);
        Tap(Key.UpArrow);                                    // nothing straight above Race: the nearest slot
        Assert.Equal("Slot 7", UiSystem.Current.Selected!.Name);
        // Neither button lies under Slot 7: Race begins 118 units to its right, while Back ends
        // 458 units to its left, so Race wins.
        Tap(Key.DownArrow);
        Assert.Same(race, UiSystem.Current.Selected);
        Tap(Key.LeftArrow);
        Assert.Same(back, UiSystem.Current.Selected);
        Tap(Key.UpArrow);
        Assert.Equal("Slot 0", UiSystem.Current.Selected!.Name);

        // A row set further in lies wholly between Slot 0 and Back: a move stops there, in both directions.
        var field = Make("Field", 300f, 465f, 300f);
        // Make gives a height of 60, which would reach down to 525 and overlap Back's row. At 30
        // the field spans 465 to 495, between the slots' bottom at 460 and Back's top at 500.
        field.Rect().SizeDelta = new Vector2(300f, 30f);
        host.RunFrames(1);
        Tap(Key.DownArrow);
        Assert.Same(field, UiSystem.Current.Selected);
        back.Select();
        Tap(Key.UpArrow);
        Assert.Same(field, UiSystem.Current.Selected);
    }

    /// <summary>
    /// Issues its label again on each OnGui call while isPaused is set. Nothing removes the label;
    /// it goes away because a later frame does not issue it.
    /// </summary>
    sealed class PauseLabel : Behaviour
    {
        public bool isPaused;
        protected internal override void OnGui()
        {
            if (isPaused) Gui.Label(new Rect(100f, 100f, 50f, 30f), "Game paused");
        }
    }

    [Fact]
    public void A_gui_label_shows_for_the_frames_it_is_drawn_in_and_wraps_in_its_rectangle()
    {
        var host = UiWorld.Fresh();
        var label = World.With<PauseLabel>("AppPaused").GetComponent<PauseLabel>()!;
        host.RunFrames(1);
        Assert.Empty(UiSystem.Current.GuiLabels);

        label.isPaused = true;
        host.RunFrames(1);
        Assert.Equal("Game paused", Assert.Single(UiSystem.Current.GuiLabels).Text);
        var list = UiSystem.Current.BuildDrawList(1280, 720);
        // The label is the only thing in the scene, so the draw list must hold a single command;
        // its First and Count pick out its glyphs.
        var text = Assert.Single(list.Commands);
        var glyphs = list.Glyphs.Skip(text.First).Take(text.Count).ToList();
        Assert.Equal(new Vector2(100f, 100f), glyphs[0].Position);
        // Spaces produce no glyph, so indexes 0 to 3 are "Game" and index 4 is the "p". It is back
        // at the left edge, one line of 14 further down, because both words do not fit in a width
        // of 50.
        Assert.Equal(100f, glyphs[4].Position.X);              // "paused" wrapped onto the second line
        Assert.Equal(114f, glyphs[4].Position.Y);

        label.isPaused = false;
        host.RunFrames(1);
        Assert.Empty(UiSystem.Current.GuiLabels);
    }
}
