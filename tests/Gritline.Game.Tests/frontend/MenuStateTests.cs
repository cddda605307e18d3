/*
 * Checks how the menu moves between its states and what the settings, the reset and the unlocks
 * leave in the store. One table lists the state each button leads to, and a theory runs it from
 * each state and compares the visible panel. The other tests act out single stories with simulated
 * keys, pad presses and widget changes on a MenuFixture. Most of the menu's reactions happen in a
 * frame, so Frames() stands between an action and its check, except where the effect is expected
 * at once.
 */
using Gritline.Platform;
using State = Gritline.Game.MenuManager.MenuState;

namespace Gritline.Game.Tests;

/// <summary>The menu's states: every button from every state, Back, Escape and the pad's B, and the settings.</summary>
public class MenuStateTests
{
    /// <summary>
    /// Garage and customization share one top-level panel, so this word alone cannot tell them
    /// apart. The theory checks their two inner panels separately.
    /// </summary>
    static readonly Dictionary<State, string> panelOf = new()
    {
        [State.Main] = "main", [State.Garage] = "garage", [State.Customization] = "garage",
        [State.TrackSelection] = "track", [State.Settings] = "settings", [State.Loading] = "loading",
        [State.Replays] = "replays",
    };

    /// <summary>
    /// Each name is that of a public MenuManager method without parameters, found by reflection.
    /// The function takes the state before the call and gives the state expected after it. Four of
    /// the five buttons ignore where they start, only Back depends on it.
    /// </summary>
    static readonly (string op, Func<State, State?> after)[] operations =
    {
        ("ToGarage", _ => State.Garage),
        ("ToTrackSelection", _ => State.TrackSelection),
        ("ToSettings", _ => State.Settings),
        ("ToCustomization", _ => State.Customization),
        ("ToReplays", _ => State.Replays),
        // Back: null means the game quits.
        ("Back", s => s switch
        {
            State.Main => null,
            State.Garage => State.Main,
            State.Customization => State.Garage,
            State.TrackSelection => State.Garage,
            State.Settings => State.Main,
            State.Replays => State.Main,
            _ => State.Loading,
        }),
    };

    /// <summary>
    /// Pairs each state of the enum with each operation, so a new state is covered without editing
    /// this method, though it may need its own entry in the tables above.
    /// </summary>
    public static IEnumerable<object[]> EveryStateAndButton()
    {
        foreach (var state in Enum.GetValues<State>())
            foreach (var (op, _) in operations)
                yield return new object[] { state, op };
    }

    [Theory]
    [MemberData(nameof(EveryStateAndButton))]
    public void Every_button_from_every_state_leads_where_it_should_and_shows_only_that_panel(State from, string op)
    {
        var f = new MenuFixture();
        // Lets the menu run its start before the state is forced, so that the start cannot
        // overwrite it.
        f.Frames();
        // The state is written directly instead of walking there through buttons, so
        // UpdateUIPanels has to bring the panels in line before the button is pressed.
        f.menu.menuState = from;
        f.menu.UpdateUIPanels();

        typeof(MenuManager).GetMethod(op)!.Invoke(f.menu, null);
        var expected = operations.First(o => o.op == op).after(from);

        // Only Back on the main panel gets here. A quit has no next state or panel to compare, so
        // the test ends.
        if (expected == null)
        {
            Assert.True(f.engine.QuitRequested);
            return;
        }
        Assert.False(f.engine.QuitRequested);
        Assert.Equal(expected.Value, f.menu.menuState);
        // The whole string is compared, so any second panel left open fails the test.
        Assert.Equal(panelOf[expected.Value], f.VisiblePanels());
        if (expected is State.Garage or State.Customization)
        {
            Assert.Equal(expected == State.Garage, f.menu.vehicleSelectionPanel!.ActiveSelf);
            Assert.Equal(expected == State.Customization, f.menu.customizationPanel!.ActiveSelf);
        }
    }

    [Fact]
    public void Back_from_the_garage_undoes_browsing_and_the_vehicle_shows_only_in_the_garage()
    {
        // The scene gives the turn the models go back to; the start hook hides them before it reads theirs.
        var f = new MenuFixture(vehicles: 3, configure: m =>
        {
            m.initialRotation = new System.Numerics.Vector3(0f, 30f, 0f);
            m.menuVehicles[1].unlocked = true;   // only an unlocked vehicle can be the selected one
        });
        // Written after the fixture has made its store and before the first frame, which is when
        // the menu reads the index.
        Preferences.SetInt(PreferenceKeys.PlayerVehicleIndex, 1);
        f.Frames();
        Assert.Equal(1, f.menu.playerVehicleIndex);
        Assert.All(f.vehicleModels, m => Assert.False(m.ActiveSelf));

        f.menu.ToGarage();
        f.Frames();
        Assert.Equal(new[] { false, true, false }, f.vehicleModels.Select(m => m.ActiveSelf));
        f.menu.Next();
        f.Frames();
        Assert.Equal(2, f.menu.playerVehicleIndex);
        f.menu.Next();
        f.Frames();
        Assert.Equal(2, f.menu.playerVehicleIndex);   // clamped at the last vehicle
        // Next does not show the new model by itself; the garage refresh of the frame does.
        Assert.Equal(new[] { false, false, true }, f.vehicleModels.Select(m => m.ActiveSelf));

        // Vehicle 2 was only browsed to, never selected, so Back returns to the stored index 1. No
        // frame runs before the checks, so Back itself has to hide the models and turn them.
        f.menu.Back();
        Assert.Equal(State.Main, f.menu.menuState);
        Assert.Equal(1, f.menu.playerVehicleIndex);
        Assert.All(f.vehicleModels, m => Assert.False(m.ActiveSelf));
        // The hidden models are turned back to where they started.
        Assert.Equal(30f, f.vehicleModels[0].Transform.EulerAngles.Y, 3);
    }

    /// <summary>
    /// On the main panel Escape only opens or closes the exit question, whereas calling Back there
    /// quits the game. Elsewhere Escape and B do what Back does, so from the tracks they lead to
    /// the garage and from there to the main panel.
    /// </summary>
    [Fact]
    public void Escape_and_pad_B_step_back_and_open_the_exit_question_on_the_main_panel()
    {
        var f = new MenuFixture();
        f.Frames();
        Input.Simulate.Tap(Key.Escape);
        f.Frames();
        Assert.True(f.menu.IsExitDialogOpen);
        Assert.False(f.engine.QuitRequested);
        Input.Simulate.Tap(Key.Escape);
        f.Frames();
        Assert.False(f.menu.IsExitDialogOpen);

        f.menu.ToTrackSelection();
        Input.Simulate.GamepadPress(GamepadButton.East);
        f.Frames();
        // Let go at once, so that the held button does not reach the frames that follow.
        Input.Simulate.GamepadRelease(GamepadButton.East);
        Assert.Equal(State.Garage, f.menu.menuState);
        Input.Simulate.Tap(Key.Escape);
        f.Frames();
        Assert.Equal(State.Main, f.menu.menuState);

        // While a track loads, Escape must neither leave the state nor open the exit question.
        f.menu.menuState = State.Loading;
        Input.Simulate.Tap(Key.Escape);
        f.Frames();
        Assert.Equal(State.Loading, f.menu.menuState);
        Assert.False(f.menu.IsExitDialogOpen);
    }

    [Fact]
    public void An_Escape_that_ends_typing_the_name_does_not_also_leave_the_settings()
    {
        var f = new MenuFixture();
        f.Frames();
        f.menu.ToSettings();
        f.Frames();
        // Focus needs the canvas that the fixture puts on the settings panel.
        f.menu.playerNameField!.Select();
        f.menu.playerNameField.ActivateInputField();
        Input.Simulate.Type("Zed");
        f.Frames();
        // The first Escape belongs to the text field and only ends the typing. The second one,
        // with the field no longer focused, leaves the settings.
        Input.Simulate.Tap(Key.Escape);
        f.Frames();
        Assert.False(f.menu.playerNameField.IsFocused);
        Assert.Equal(State.Settings, f.menu.menuState);
        Input.Simulate.Tap(Key.Escape);
        f.Frames();
        Assert.Equal(State.Main, f.menu.menuState);
        // The typed name is stored on leaving, so the Escape that ended the typing did not throw
        // it away.
        Assert.Equal("Zed", Preferences.GetString(PreferenceKeys.PlayerName));
    }

    [Fact]
    public void The_settings_show_the_store_and_leaving_them_writes_the_widgets_back()
    {
        // Seeded before the fixture is built and kept with store: false, so the menu's first frame
        // finds these values and copies them into the widgets.
        Preferences.Store = PreferenceStore.InMemory();
        Preferences.SetFloat(PreferenceKeys.Sound, 0.3f);
        Preferences.SetString(PreferenceKeys.PlayerName, "Ada");
        Preferences.SetString(PreferenceKeys.MobileControlType, "Tilt");
        Preferences.SetString(PreferenceKeys.AutoAcceleration, "True");
        var f = new MenuFixture(store: false);
        f.Frames();
        var m = f.menu;
        Assert.Equal(0.3f, m.soundVolumeSlider!.Value, 4);
        Assert.Equal("Ada", m.playerNameField!.Text);
        Assert.True(m.tiltToggle!.IsOn);
        Assert.False(m.touchToggle!.IsOn);
        Assert.True(m.autoAcceleration!.IsOn);

        m.ToSettings();
        m.soundVolumeSlider.Value = 0.8f;
        f.Frames();
        Assert.Equal(0.8f, AudioSystem.MasterVolume, 4);   // the volume follows the slider at once
        Assert.Equal(0.3f, Preferences.GetFloat(PreferenceKeys.Sound), 4);   // the store only on leaving
        // Tilt was on from the store. Choosing touch has to end in the single word "Touch" when
        // the settings are left.
        m.ToggleTouch(true);
        m.autoAcceleration.IsOn = false;
        m.playerNameField.Text = "Bea";
        // Back writes the four settings together and no frame runs after it, so they must be in
        // the store when it returns.
        m.Back();
        Assert.Equal(0.8f, Preferences.GetFloat(PreferenceKeys.Sound), 4);
        Assert.Equal("Bea", Preferences.GetString(PreferenceKeys.PlayerName));
        Assert.Equal("Touch", Preferences.GetString(PreferenceKeys.MobileControlType));
        Assert.Equal("False", Preferences.GetString(PreferenceKeys.AutoAcceleration));
    }

    /// <summary>
    /// An absent key turns touch on and is written back as "Touch". An unknown word such as
    /// "Joystick" changes neither toggle, so both stay off as the fixture made them, and the word
    /// stays in the store.
    /// </summary>
    [Theory]
    [InlineData(null, true, false, "Touch")]        // absent: stored as Touch
    [InlineData("Touch", true, false, "Touch")]
    [InlineData("Tilt", false, true, "Tilt")]
    [InlineData("Joystick", false, false, "Joystick")]   // any other word leaves the scene's toggles
    public void The_control_type_is_read_as_the_store_holds_it(string? stored, bool touch, bool tilt, string after)
    {
        Preferences.Store = PreferenceStore.InMemory();
        if (stored != null) Preferences.SetString(PreferenceKeys.MobileControlType, stored);
        var f = new MenuFixture(store: false);
        // Called directly, with no frame run, so the result comes from the loading alone and not
        // from the settings screen's own frame.
        f.menu.LoadPreferenceValues();
        Assert.Equal(touch, f.menu.touchToggle!.IsOn);
        Assert.Equal(tilt, f.menu.tiltToggle!.IsOn);
        Assert.Equal(after, Preferences.GetString(PreferenceKeys.MobileControlType));
    }

    /// <summary>
    /// The comparison is case-sensitive: "true" and "TRUE" leave the throttle manual, as does an
    /// absent key.
    /// </summary>
    [Theory]
    [InlineData("True", true)]
    [InlineData("true", false)]
    [InlineData("TRUE", false)]
    [InlineData(null, false)]
    public void Only_the_exact_word_True_turns_automatic_throttle_on(string? stored, bool on)
    {
        Preferences.Store = PreferenceStore.InMemory();
        if (stored != null) Preferences.SetString(PreferenceKeys.AutoAcceleration, stored);
        var f = new MenuFixture(store: false);
        f.menu.LoadPreferenceValues();
        Assert.Equal(on, f.menu.autoAcceleration!.IsOn);
    }

    [Fact]
    public void Both_control_toggles_on_leaves_only_touch_after_a_settings_frame()
    {
        var f = new MenuFixture();
        f.Frames();
        f.menu.ToSettings();
        // Set without notifying, so no change handler can switch the other toggle off. The frame
        // in the settings state has to settle the conflict, and touch wins.
        f.menu.touchToggle!.SetIsOnWithoutNotify(true);
        f.menu.tiltToggle!.SetIsOnWithoutNotify(true);
        f.Frames();
        Assert.True(f.menu.touchToggle.IsOn);
        Assert.False(f.menu.tiltToggle.IsOn);
    }

    [Fact]
    public void Erasing_progress_asks_first_and_leaves_the_settings_widgets_alone()
    {
        var f = new MenuFixture();
        // Comes after the constructor, which replaces the store, and before the first frame, so
        // the menu starts with level 5 reached.
        Preferences.SetInt(PreferenceKeys.LevelId, 5);
        f.Frames();
        f.menu.ToSettings();
        f.menu.playerNameField!.Text = "Cy";
        f.menu.AskClearData();
        Assert.True(f.menu.IsResetDialogOpen);
        // Escape answers the question with no: it closes and the stored level is still 5.
        Input.Simulate.Tap(Key.Escape);
        f.Frames();
        Assert.False(f.menu.IsResetDialogOpen);
        Assert.Equal(5, Preferences.GetInt(PreferenceKeys.LevelId));

        f.menu.AskClearData();
        f.menu.ConfirmClearData();
        Assert.Equal(PlayerData.startingCurrency, PlayerData.currency);
        // Progress falls back to level 1, and so level 2 shows its lock again at once, without a
        // frame in between.
        Assert.Equal(1, Preferences.GetInt(PreferenceKeys.LevelId));
        Assert.True(f.LockShown(2));
        Assert.Equal(1, Preferences.GetInt("Quadbike 1"));   // the scene's unlocks are stored again
        // The name was typed but not yet stored. The reset must not reload the widgets, or the
        // text would be lost before Back could store it.
        Assert.Equal("Cy", f.menu.playerNameField.Text);
        f.menu.Back();
        Assert.Equal("Cy", Preferences.GetString(PreferenceKeys.PlayerName));
    }

    [Fact]
    public void Unlocks_from_the_scene_are_stored_and_a_stored_unlock_outlives_the_scene_default()
    {
        var f = new MenuFixture();
        // Track 1 is locked in the fixture, so only this stored value can unlock it. It is written
        // before the first frame, when the menu reads the store.
        Preferences.SetInt("Track 1", 1);
        f.Frames();
        Assert.True(f.menu.menuVehicles[0].unlocked);
        Assert.False(f.menu.menuVehicles[1].unlocked);
        Assert.True(f.menu.raceTracks[1].unlocked);
        Assert.Equal(1, Preferences.GetInt("Quadbike 1"));
        Assert.Equal(1, Preferences.GetInt("Track 0"));

        // The flag is cleared in memory only. The 1 stored in the first frame brings it back.
        f.menu.menuVehicles[0].unlocked = false;
        f.menu.CheckUnlockState();
        Assert.True(f.menu.menuVehicles[0].unlocked);
    }

    [Fact]
    public void The_balance_reads_with_thousands_separators()
    {
        var f = new MenuFixture();
        PlayerData.currency = 1234567;
        // The menu writes the text in its frame, so the new balance shows only after one has run.
        f.Frames();
        Assert.Equal("$ 1,234,567", f.menu.playerCurrency!.Text);
    }
}
