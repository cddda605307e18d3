/*
 * Drives a menu built by MenuFixture frame by frame and reads back its fields, its panels and the
 * preferences it writes. Tests that need a certain level or best time put it in a new in-memory
 * store first and pass store: false, so the fixture keeps that store. Values set directly on the
 * menu get a further frame before they are checked, whereas Level and LoadTrack show their effect
 * as soon as they return. The loading tests follow LoadTrack through the loading panel to the
 * track's scene, or back to the track panel when that scene is missing.
 */
using Gritline.Platform;
using State = Gritline.Game.MenuManager.MenuState;

namespace Gritline.Game.Tests;

/// <summary>Track selection: the bounds, the ten level slots, the launch and the loading screen.</summary>
public class TrackSelectionTests
{
    /// <summary>
    /// The field is written directly, past the menu's own controls, so the frame that follows must
    /// pull it back: 1001 becomes 1000, and 0 and -5 become 1.
    /// </summary>
    [Theory]
    [InlineData(1001, 1000)]
    [InlineData(0, 1)]
    [InlineData(-5, 1)]
    [InlineData(7, 7)]
    public void Laps_are_kept_in_one_to_a_thousand(int laps, int expected)
    {
        var f = new MenuFixture();
        f.Frames();
        f.menu.raceTracks[0].laps = laps;
        f.Frames();
        Assert.Equal(expected, f.menu.raceTracks[0].laps);
    }

    /// <summary>
    /// Unlike laps, zero is a valid count here. The fixture's maximum is 5, so 6 drops to it.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(6, 5)]
    [InlineData(3, 3)]
    public void Opponents_are_kept_in_zero_to_the_maximum(int opponents, int expected)
    {
        var f = new MenuFixture();
        f.Frames();
        f.menu.raceTracks[0].opponents = opponents;
        f.Frames();
        Assert.Equal(expected, f.menu.raceTracks[0].opponents);
    }

    [Theory]
    [InlineData(-1, 0, 1)]
    [InlineData(7, 1, 6)]
    [InlineData(3, 5, 3)]
    public void The_race_type_and_track_indices_are_clamped(int raceIndex, int trackIndex, int expectedRace)
    {
        var f = new MenuFixture(tracks: 2);
        f.Frames();
        f.menu.raceIndex = raceIndex;
        // Adding 4 turns the rows into 4, 5 and 9, all past the end of a two-track list, which is
        // why index 1 is expected each time.
        f.menu.trackIndex = trackIndex + 4;
        f.Frames();
        Assert.Equal(expectedRace, f.menu.raceIndex);
        Assert.Equal(1, f.menu.trackIndex);
    }

    /// <summary>
    /// The argument is a step added to the selector's index, which stands at 1: step 1 reaches 2,
    /// lap knockout, and step 5 reaches 6, elimination. Steps 6 and -1 reach 7 and 0, which name no
    /// race type, so the track keeps Circuit.
    /// </summary>
    [Theory]
    [InlineData(1, RaceManager.RaceType.LapKnockout)]
    [InlineData(5, RaceManager.RaceType.Elimination)]
    [InlineData(6, RaceManager.RaceType.Circuit)]   // beyond 6: the race type stays
    [InlineData(-1, RaceManager.RaceType.Circuit)]
    public void The_race_type_selector_maps_one_to_six_onto_the_race_types(int step, RaceManager.RaceType expected)
    {
        var f = new MenuFixture();
        f.Frames();
        f.menu.AddRaceType(step);
        Assert.Equal(expected, f.menu.raceTracks[0].raceType);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 0)]
    public void Empty_vehicle_or_track_lists_leave_the_menu_working(int tracks, int vehicles)
    {
        // Capturing before the menu is built makes errors logged during its start count as well.
        using var log = Log.Capture();
        var f = new MenuFixture(tracks: tracks, vehicles: vehicles);
        f.Frames(3);
        // Every state is entered and stepped with Next, so a panel that indexes an empty list is
        // caught whichever state it belongs to.
        foreach (var state in Enum.GetValues<State>())
        {
            f.menu.menuState = state;
            f.menu.UpdateUIPanels();
            f.menu.Next();
            f.Frames(2);
        }
        f.menu.menuState = State.TrackSelection;
        // In the first row this launches with no track at all, which must neither throw nor log an
        // error.
        f.menu.LoadTrack();
        f.Frames(2);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal(0, f.menu.playerVehicleIndex);
    }

    [Fact]
    public void A_first_start_stores_level_one_and_shows_only_its_slot_unlocked()
    {
        var f = new MenuFixture();
        f.Frames();
        Assert.Equal(1, Preferences.GetInt(PreferenceKeys.LevelId));
        Assert.False(f.LockShown(1));
        for (int k = 2; k <= 10; k++) Assert.True(f.LockShown(k));
        Assert.True(f.Highlighted(1));
    }

    [Fact]
    public void A_level_past_the_ten_slots_unlocks_them_all_and_the_start_goes_on()
    {
        Preferences.Store = PreferenceStore.InMemory();
        // Level 12 has no slot of its own; the unlocking must stop at the tenth slot instead of
        // running past it and cutting the start short.
        Preferences.SetInt(PreferenceKeys.LevelId, 12);
        using var log = Log.Capture();
        var f = new MenuFixture(store: false);
        f.Frames();
        for (int k = 1; k <= 10; k++) Assert.False(f.LockShown(k));
        // The rest of the start hook ran: the unlock check and the settings.
        Assert.Equal(1, Preferences.GetInt("Quadbike 1"));
        Assert.Equal("Touch", Preferences.GetString(PreferenceKeys.MobileControlType));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_locked_level_is_highlighted_and_sets_the_track_but_cannot_be_played()
    {
        Preferences.Store = PreferenceStore.InMemory();
        Preferences.SetInt(PreferenceKeys.LevelId, 3);
        var f = new MenuFixture(store: false);
        f.Frames();
        // With level 3 stored, level 6 is locked. Choosing it moves the highlight and sets 4
        // opponents and 2 laps, but hides the play control and leaves the stored level at 3.
        // Choosing the unlocked level 2 afterwards does store it.
        f.menu.Level(6);
        for (int k = 1; k <= 10; k++) Assert.Equal(k == 6, f.Highlighted(k));
        Assert.False(f.PlayControlShown);
        Assert.Equal(3, Preferences.GetInt(PreferenceKeys.LevelId));
        Assert.Equal(4, f.menu.raceTracks[0].opponents);
        Assert.Equal(2, f.menu.raceTracks[0].laps);

        f.menu.Level(2);
        Assert.True(f.PlayControlShown);
        Assert.Equal(2, Preferences.GetInt(PreferenceKeys.LevelId));
        Assert.Equal(3, f.menu.raceTracks[0].opponents);
    }

    /// <summary>
    /// LevelId serves both as the chosen level and as the unlock limit. Choosing 3 lowers it from
    /// 7, and a second menu on the same store then locks 4 to 7.
    /// </summary>
    [Fact]
    public void Replaying_a_lower_level_locks_the_higher_ones_at_the_next_start()
    {
        Preferences.Store = PreferenceStore.InMemory();
        Preferences.SetInt(PreferenceKeys.LevelId, 7);
        var f = new MenuFixture(store: false);
        f.Frames();
        f.menu.Level(3);
        Assert.Equal(3, Preferences.GetInt(PreferenceKeys.LevelId));

        var again = new MenuFixture(store: false);
        again.Frames();
        for (int k = 1; k <= 3; k++) Assert.False(again.LockShown(k));
        for (int k = 4; k <= 7; k++) Assert.True(again.LockShown(k));
    }

    /// <summary>
    /// The rows follow level minus one with a minimum of one: level 1 and level 2 both give 1 lap,
    /// level 3 gives 2 and level 10 gives 9.
    /// </summary>
    [Theory]
    [InlineData(1, "1")]
    [InlineData(2, "1")]
    [InlineData(3, "2")]
    [InlineData(10, "9")]
    public void The_track_panel_shows_the_laps_the_race_will_run(int level, string shown)
    {
        Preferences.Store = PreferenceStore.InMemory();
        Preferences.SetInt(PreferenceKeys.LevelId, level);
        var f = new MenuFixture(store: false);
        f.Frames();
        f.menu.ToTrackSelection();
        f.Frames();
        Assert.Equal(shown, f.menu.trackLaps!.Text);
        // Comparing with the race's own calculation as well keeps the panel and the race from
        // drifting apart.
        Assert.Equal(RaceManager.LapsForLevel(level).ToString(), shown);
    }

    [Theory]
    [InlineData(null, "--:--:--")]
    [InlineData("", "--:--:--")]
    [InlineData("01:02:03", "01:02:03")]
    public void The_track_panel_shows_the_best_lap_or_dashes_before_the_first(string? stored, string shown)
    {
        Preferences.Store = PreferenceStore.InMemory();
        // The null row leaves the key out of the store altogether. The key is built from the
        // track's scene name, not its displayed name.
        if (stored != null) Preferences.SetString(PreferenceKeys.BestTime(MenuFixture.TrackScene), stored);
        var f = new MenuFixture(store: false);
        f.Frames();
        f.menu.ToTrackSelection();
        f.Frames();
        Assert.Equal(shown, f.menu.trackBestTime!.Text);
    }

    [Fact]
    public void A_locked_track_shows_its_lock_and_its_race_button_cannot_be_pressed()
    {
        var f = new MenuFixture(tracks: 2);
        f.Frames();
        f.menu.ToTrackSelection();
        f.Frames();
        Assert.False(f.menu.trackLockedImage!.SceneObject.ActiveSelf);
        Assert.True(f.menu.raceButton!.Interactable);
        // The fixture's second track is locked, so one step forward flips both the lock image and
        // the race button.
        f.menu.Next();
        f.Frames();
        Assert.Equal("Track 1", f.menu.trackNameText!.Text);
        Assert.True(f.menu.trackLockedImage.SceneObject.ActiveSelf);
        Assert.False(f.menu.raceButton.Interactable);
    }

    [Fact]
    public void The_launch_writes_exactly_the_race_preferences()
    {
        var f = new MenuFixture(vehicles: 3);
        f.Frames();
        f.menu.ToGarage();
        f.menu.Next();
        f.Frames();
        f.menu.ToTrackSelection();
        f.menu.Level(1);
        f.menu.AddRaceType(2);
        f.menu.AddOpponent(1);
        f.Frames();
        // Counted after the level and race choices, so whatever they stored is already included
        // and the difference of four belongs to LoadTrack alone: vehicle, race type, opponents and
        // laps.
        int before = Preferences.Store.Count;
        f.menu.LoadTrack();

        Assert.Equal(State.Loading, f.menu.menuState);
        Assert.Equal("loading", f.VisiblePanels());
        Assert.Equal(before + 4, Preferences.Store.Count);
        // The garage was showing the locked second vehicle: the selected first one races.
        Assert.Equal("Quadbike1", Preferences.GetString(PreferenceKeys.PlayerVehicle));
        Assert.Equal("TimeTrial", Preferences.GetString(PreferenceKeys.RaceType));
        Assert.Equal(3, Preferences.GetInt(PreferenceKeys.Opponents));
        Assert.Equal(1, Preferences.GetInt(PreferenceKeys.Laps));
    }

    [Fact]
    public void Loading_fills_the_bar_holds_at_ninety_shows_continue_five_seconds_later_and_waits_for_it()
    {
        using var log = Log.Capture();
        var f = new MenuFixture();
        f.Frames();
        f.menu.ToTrackSelection();
        f.menu.LoadTrack();
        // RunUntil reports whether the condition was met within the given seconds, so a stalled
        // load fails here instead of hanging.
        Assert.True(f.host.RunUntil(() => f.menu.async!.Progress >= 0.49f, 2f));
        f.Frames();
        Assert.Equal("50%", f.menu.loadPercentageText!.Text);
        Assert.Equal(0.5f, f.menu.loadPercentageBar!.FillAmount, 3);

        // Progress stops at 0.9 while activation is held back, so waiting for 1 would time out.
        Assert.True(f.host.RunUntil(() => f.menu.async!.Progress >= 0.9f, 2f));
        // The two runs bracket the five-second delay: the button is still hidden after 4.8 seconds
        // and shown after 5.2.
        f.host.RunSeconds(4.8f);
        Assert.False(f.menu.TapToContinue!.ActiveSelf);
        f.host.RunSeconds(0.4f);
        Assert.True(f.menu.TapToContinue.ActiveSelf);
        Assert.False(f.menu.loadingText!.ActiveSelf);
        Assert.Equal("Menu", Scenes.ActiveName);
        Assert.True(log.Contains("Allowing SceneActivation"));

        f.host.RunSeconds(6f);
        Assert.Equal("Menu", Scenes.ActiveName);   // held until the player goes on
        f.menu.AllowSceneActivation();
        // Activation is only permitted by the call above; the scene change itself takes place in
        // the frames that follow.
        f.Frames(2);
        Assert.Equal(MenuFixture.TrackScene, Scenes.ActiveName);
        Assert.NotNull(SceneObject.Find("Race marker"));
    }

    [Fact]
    public void A_track_naming_a_scene_the_game_lacks_goes_back_to_the_track_panel()
    {
        using var log = Log.Capture();
        // The scene name is valid as text but matches no scene, so the failure appears only once
        // loading is tried. The menu must leave the loading state, or the player would be stuck
        // there.
        var f = new MenuFixture(configure: m => m.raceTracks[0].sceneName = "Atlantis");
        f.Frames();
        f.menu.ToTrackSelection();
        f.menu.LoadTrack();
        f.Frames(2);
        Assert.Equal(State.TrackSelection, f.menu.menuState);
        Assert.Equal("track", f.VisiblePanels());
        Assert.True(log.Contains(LogLevel.Error, "Atlantis"));
    }

    [Fact]
    public void A_self_pressing_continue_button_lets_the_race_in_as_soon_as_it_shows()
    {
        var f = new MenuFixture();
        // LoadingContinueBtn presses the button on its own object, so the button and its call to
        // AllowSceneActivation have to be set up for the press to have any effect.
        var button = f.menu.TapToContinue!.AddComponent<UiPushButton>();
        button.OnClick.AddCall(f.menu, nameof(MenuManager.AllowSceneActivation));
        f.menu.TapToContinue.AddComponent<LoadingContinueBtn>();
        f.Frames();
        f.menu.ToTrackSelection();
        f.menu.LoadTrack();
        Assert.True(f.host.RunUntil(() => Scenes.ActiveName == MenuFixture.TrackScene, 8f));
        // The lower bound shows that pressing itself does not skip the five-second hold; the limit
        // of 8 seconds above leaves room for the load.
        Assert.True(GameTime.Time >= 5f);
    }
}
