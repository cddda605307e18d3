/*
 * Plays the front end headless, from the title through the menu and garage to a race and back, by
 * sending simulated keys and gamepad buttons and reading where the focus and the menu state end
 * up. Start prepares fresh preferences and loads the title; tests then either wait for the menu or
 * load a scene directly. Press and Pad send one input and run two frames, so the next line can
 * already check its effect. Label reads the focused control's caption, and BackToMenu is the
 * shared way out of a race. Preferences, bindings and the menu are reached through statics, so a
 * test has to start from Start.
 */
using Gritline.Content;
using Gritline.Platform;
using State = Gritline.Game.MenuManager.MenuState;

namespace Gritline.Game.Tests;

/// <summary>
/// The game's own front end, built headless: the build order, the title, the menu scene's wiring, and a
/// player going from the title to a race and back with the keyboard alone and with the gamepad alone.
/// </summary>
public class FrontEndTests
{
    /// <summary>
    /// Brings up a fresh engine on the title scene. The in-memory store goes in first, so that
    /// everything after it begins with a new player's empty preferences and the machine's own are
    /// left alone. Content is registered before scene 0 is loaded, since loading by index needs the
    /// build list. The terms preference is set before the title runs.
    /// </summary>
    static HeadlessHost Start()
    {
        Preferences.Store = PreferenceStore.InMemory();
        Rng.SetSeed(5);
        var engine = Engine.CreateHeadless();
        PlayerData.LoadCurrency();
        GameContent.Register();
        // A later start (the consent question answered) on a network without ads: the way to the menu is the title's alone.
        Preferences.SetInt(PreferenceKeys.TermsShown, 1);
        // A static, which could otherwise carry an instance over from an earlier test.
        AdsManagerScript.Instance = null;
        SimulatedSdk.Configure(AdsFixture.NoAds());
        Scenes.LoadNow(0);
        return new HeadlessHost(engine);
    }

    [Fact]
    public void The_title_comes_first_the_menu_next_and_every_track_of_the_catalogue_is_in_the_build()
    {
        var host = Start();
        Assert.Equal(StartupScene.Name, Scenes.NameAt(0));
        Assert.Equal(MenuScene.Name, Scenes.NameAt(1));
        // Indices 0 and 1 belong to the title and the menu, so a track has to come after them.
        foreach (var t in TrackCatalog.All) Assert.True(Scenes.IndexOf(t.SceneName) > 1, t.SceneName);
        Assert.Equal(TrackCatalog.All.Count, TrackCatalog.All.Select(t => t.TrackName).Distinct().Count());

        // Stops 0.2 s short of the two waits, where the title must still be showing, then runs 0.4
        // s to land 0.2 s past them. The margin absorbs rounding to whole frames on either side.
        host.RunSeconds(TitleScreen.FirstWait + TitleScreen.SecondWait - 0.2f);
        Assert.Equal(StartupScene.Name, Scenes.ActiveName);
        host.RunSeconds(0.4f);
        Assert.Equal(MenuScene.Name, Scenes.ActiveName);
    }

    [Fact]
    public void The_menu_scene_wires_every_panel_and_lays_the_track_panel_out_as_the_menu_reads_it()
    {
        var host = Start();
        // Goes straight to the menu scene, as the title plays no part in the wiring.
        Scenes.LoadNow(MenuScene.Name);
        host.RunFrames(2);
        var m = MenuManager.instance!;
        Assert.All(new object?[]
        {
            m.mainPanel, m.garagePanel, m.trackPanel, m.settingsPanel, m.loadingPanel, m.exitPanel, m.resetPanel,
            m.playerCurrency, m.playerNameField, m.soundVolumeSlider, m.touchToggle, m.tiltToggle, m.autoAcceleration,
            m.trackpanelImage, m.trackLockedImage, m.trackNameText, m.trackRaceType, m.trackLaps, m.trackOpponents,
            m.trackBestTime, m.raceButton, m.loadPercentageBar, m.loadPercentageText, m.loadingText, m.TapToContinue,
        }, Assert.NotNull);
        var panel = m.trackPanel!.Transform;
        // Level slots are children 1 to LevelSlots of the track panel, and within a slot child 0
        // is the number, 1 the highlight and 2 the lock. They are addressed by index, so adding or
        // reordering children breaks this layout.
        for (int k = 1; k <= MenuManager.LevelSlots; k++)
        {
            Assert.Equal("Highlight", panel.GetChild(k).GetChild(1).Name);
            Assert.Equal("Lock", panel.GetChild(k).GetChild(2).Name);
        }
        Assert.Same(m.raceButton!.SceneObject, panel.GetChild(MenuManager.PlayControlChild).SceneObject);

        // Compared as sequences, so the menu must list the tracks in the catalogue's order as well
        // as in full.
        Assert.Equal(TrackCatalog.All.Select(t => t.SceneName), m.raceTracks.Select(t => t.sceneName));
        Assert.Equal(VehicleBlueprints.All.Length, m.menuVehicles.Count);
        Assert.All(m.menuVehicles, v => Assert.NotNull(v.vehicle));
        // The balance is in view from the first frame.
        Assert.Equal("$ 10,000", m.playerCurrency!.Text);
    }

    [Fact]
    public void A_locked_level_shows_its_padlock_alone_and_an_unlocked_one_its_number()
    {
        var host = Start();
        // Set before the menu scene loads, so the menu comes up with nine levels open: slot 9
        // shows its number and slot 10 its padlock.
        Preferences.SetInt(PreferenceKeys.LevelId, 9);
        Scenes.LoadNow(MenuScene.Name);
        host.RunFrames(2);
        var m = MenuManager.instance!;
        m.ToTrackSelection();
        host.RunFrames(2);
        var panel = m.trackPanel!.Transform;
        for (int k = 1; k <= MenuManager.LevelSlots; k++)
        {
            var slot = panel.GetChild(k);
            // ActiveInHierarchy is false while any parent is hidden, so the track panel has to be
            // open before the slots can be judged.
            bool locked = slot.GetChild(2).SceneObject.ActiveInHierarchy;
            Assert.Equal(k > 9, locked);
            // "10" is wider than the padlock: a locked level's number must not show round it.
            Assert.Equal(!locked, slot.GetChild(0).SceneObject.ActiveInHierarchy);
        }
        // Leaving and coming back does not bring a locked level's number back.
        m.Back();
        m.ToTrackSelection();
        host.RunFrames(2);
        Assert.False(panel.GetChild(10).GetChild(0).SceneObject.ActiveInHierarchy);
        Assert.True(panel.GetChild(9).GetChild(0).SceneObject.ActiveInHierarchy);

        // A locked level takes the race button away, and says why in its place; an open one brings it back.
        var why = panel.Find("Locked level")!.SceneObject;
        Assert.False(why.ActiveInHierarchy);
        // Choosing a locked level is accepted as a choice; what changes is that the race button
        // gives way to the explanation. Choosing level 2 afterwards shows that the swap is undone.
        m.Level(10);
        host.RunFrames(1);
        Assert.False(m.raceButton!.SceneObject.ActiveInHierarchy);
        Assert.True(why.ActiveInHierarchy);
        m.Level(2);
        host.RunFrames(1);
        Assert.True(m.raceButton.SceneObject.ActiveInHierarchy);
        Assert.False(why.ActiveInHierarchy);
    }

    [Fact]
    public void Each_track_picture_is_drawn_from_the_track_itself_once()
    {
        foreach (var t in TrackCatalog.All)
        {
            var picture = TrackPictures.For(t);
            // A second request must return the same object, so a picture is drawn once and then
            // shared.
            Assert.Same(picture, TrackPictures.For(t));
            Assert.Equal(TrackPictures.Width, picture.Width);
            // The road and the ground differ: a picture, not a flat card.
            var colours = new HashSet<Color32>();
            // Samples every 97th pixel instead of all of them. More than 100 colours therefore
            // needs more than 9,700 pixels, and a picture with only a few flat areas fails.
            for (int i = 0; i < picture.Pixels.Length; i += 97) colours.Add(picture.Pixels[i]);
            Assert.True(colours.Count > 100, $"{t.TrackName}: {colours.Count} colours");
        }
    }

    [Fact]
    public void A_player_with_only_a_keyboard_reaches_a_race_and_comes_back_to_the_menu()
    {
        var host = Start();
        // The scene name is tested first, so MenuManager.instance is not touched while the title
        // is still up. HasStarted is awaited as well, because an active scene alone does not mean
        // that the menu is ready for input.
        Assert.True(host.RunUntil(() => Scenes.ActiveName == MenuScene.Name && MenuManager.instance!.HasStarted, 10f));
        host.RunFrames(2);
        // Held only while the menu is up. After the race the code asks UiSystem.Current again
        // rather than trusting this reference.
        var ui = UiSystem.Current;
        Assert.Equal("RACE", Label(ui.Selected));

        Press(host, Key.Return);
        Assert.Equal(State.TrackSelection, MenuManager.instance!.menuState);
        Assert.Equal("RACE!", Label(ui.Selected));
        // Choose level 1 on the way: up from the race button to the slots, along to the first.
        Press(host, Key.UpArrow);
        Assert.Equal("Level 10", ui.Selected!.Name);
        // Nine steps lead from level 10 to level 1. The three extra presses check that focus stops
        // at the end of the row instead of wrapping round.
        for (int i = 0; i < 12; i++) Press(host, Key.LeftArrow);
        Assert.Equal("Level 1", ui.Selected!.Name);
        Press(host, Key.Return);
        // Leaves the slots the way a player would: down lands on BACK, and the race button is one
        // step to its right.
        Press(host, Key.DownArrow);
        Assert.Equal("BACK", Label(ui.Selected));
        Press(host, Key.RightArrow);
        Assert.Equal("RACE!", Label(ui.Selected));
        Press(host, Key.Return);
        Assert.Equal(State.Loading, MenuManager.instance!.menuState);

        // Loading ends in a prompt rather than in the race itself, so the test waits for the
        // prompt, lets focus reach it and confirms.
        Assert.True(host.RunUntil(() => MenuManager.instance!.TapToContinue!.ActiveSelf, 12f));
        host.RunFrames(2);
        Assert.Equal("CONTINUE", Label(ui.Selected));
        Press(host, Key.Return);
        Assert.True(host.RunUntil(() => Scenes.ActiveName == DustBowlScene.Name, 2f));
        host.RunFrames(3);
        Assert.NotNull(RaceManager.instance);
        Assert.Equal(3, RaceManager.instance!.totalRacers);   // level 1: two opponents
        // No vehicle was picked on the way, so this is the one a new player starts with.
        Assert.Equal("Quadbike1", Preferences.GetString(PreferenceKeys.PlayerVehicle));

        BackToMenu(host, pad: false);
        Assert.Equal(State.Main, MenuManager.instance!.menuState);
        Assert.Equal("RACE", Label(UiSystem.Current.Selected));
    }

    [Fact]
    public void A_player_with_only_a_gamepad_reaches_a_race_through_the_garage_and_comes_back()
    {
        var host = Start();
        Input.Simulate.GamepadConnected(true);
        Assert.True(host.RunUntil(() => Scenes.ActiveName == MenuScene.Name && MenuManager.instance!.HasStarted, 10f));
        host.RunFrames(2);
        var ui = UiSystem.Current;

        Pad(host, GamepadButton.DPadDown);
        Assert.Equal("GARAGE", Label(ui.Selected));
        Pad(host, GamepadButton.South);
        Assert.Equal(State.Garage, MenuManager.instance!.menuState);
        // East steps back one screen. On the main screen there is nowhere further back, so the
        // same button opens the exit dialog.
        Pad(host, GamepadButton.East);
        Assert.Equal(State.Main, MenuManager.instance!.menuState);
        Pad(host, GamepadButton.East);
        Assert.True(MenuManager.instance!.IsExitDialogOpen);
        // Focus opens on STAY, so a hasty South closes the dialog and does not quit, which the two
        // checks after the press confirm.
        Assert.Equal("STAY", Label(ui.Selected));
        Pad(host, GamepadButton.South);
        Assert.False(MenuManager.instance!.IsExitDialogOpen);
        Assert.False(host.Engine.QuitRequested);

        // Relies on the closed dialog handing focus back to RACE, from where one step down reaches
        // GARAGE again.
        Pad(host, GamepadButton.DPadDown);
        Pad(host, GamepadButton.South);
        Assert.Equal(State.Garage, MenuManager.instance!.menuState);
        Assert.Equal("RACE", Label(ui.Selected));
        Pad(host, GamepadButton.South);
        Assert.Equal(State.TrackSelection, MenuManager.instance!.menuState);
        // Races without touching the level slots, so the level that the panel already has chosen
        // must be playable.
        Pad(host, GamepadButton.South);
        Assert.Equal(State.Loading, MenuManager.instance!.menuState);
        Assert.True(host.RunUntil(() => MenuManager.instance!.TapToContinue!.ActiveSelf, 12f));
        host.RunFrames(2);
        Pad(host, GamepadButton.South);
        Assert.True(host.RunUntil(() => Scenes.ActiveName == DustBowlScene.Name, 2f));
        host.RunFrames(3);
        Assert.NotNull(RaceManager.instance);

        BackToMenu(host, pad: true);
        Assert.Equal(State.Main, MenuManager.instance!.menuState);
        Assert.Equal("RACE", Label(UiSystem.Current.Selected));
    }

    [Fact]
    public void Controls_are_rebound_by_pressing_the_new_key_and_clashes_and_cancels_behave()
    {
        var host = Start();
        Scenes.LoadNow(MenuScene.Name);
        host.RunFrames(2);
        var menu = MenuManager.instance!;
        // Bindings are static, so the defaults are put back in the finally block even when an
        // assert fails; otherwise later tests would run with these keys.
        try
        {
            menu.ToSettings();
            var pages = menu.settingsPanel!.GetComponent<SettingsPages>()!;
            host.RunFrames(1);
            Pad(host, GamepadButton.LeftShoulder);                 // the pad's shoulders walk the pages round
            Assert.Equal(3, pages.Page);
            host.RunFrames(1);
            // Slot 0 is an action's first keyboard cell. Gamepad cells are told apart by IsPad, as
            // in the pause lookup below.
            var nitro = pages.cells.First(c => c.action == PlayerAction.Nitro && c.slot == 0);
            var camera = pages.cells.First(c => c.action == PlayerAction.Camera && c.slot == 0);

            nitro.button!.Select();
            Press(host, Key.Return);
            // Return on a cell starts a capture, and Capturing holds that cell until a key is
            // taken or the capture is cancelled.
            Assert.Same(nitro, pages.Capturing);
            Press(host, Key.F12);                                   // the window's key: not taken
            Press(host, Key.DownArrow);                             // an arrow is a key to bind, not a move
            Assert.Equal(Key.DownArrow, PlayerBindings.KeyOf(PlayerAction.Nitro, 0));
            Assert.Same(nitro.button, UiSystem.Current.Selected);
            // A clash is shown, not refused: the new key is kept, the label changes colour and the
            // note names both actions.
            Assert.Equal(SettingsPages.Clash, nitro.label!.Color);   // Brake has the down arrow too
            Assert.Contains("Brake and Nitro share", pages.controlsNote!.Text);

            camera.button!.Select();
            Press(host, Key.Return);
            Press(host, Key.Escape);                                 // keeps V and stays on the screen
            Assert.Null(pages.Capturing);
            Assert.Equal(Key.V, PlayerBindings.KeyOf(PlayerAction.Camera, 0));
            Assert.Equal(State.Settings, menu.menuState);
            // Opens the capture a second time. Within it Backspace clears the binding to None,
            // whereas Escape above left it as it was.
            Press(host, Key.Return);
            Press(host, Key.Backspace);
            Assert.Equal(Key.None, PlayerBindings.KeyOf(PlayerAction.Camera, 0));

            var pause = pages.cells.First(c => c.action == PlayerAction.Pause && c.IsPad);
            pause.button!.Select();
            // The keyboard opens the capture, but a gamepad cell takes its new binding from the
            // pad.
            Press(host, Key.Return);
            Pad(host, GamepadButton.North);
            Assert.Equal(GamepadButton.North, PlayerBindings.PadOf(PlayerAction.Pause));
            Assert.Equal(SettingsPages.Clash, pause.label!.Color);   // back on track is on Y as well

            pages.ResetControls();
            host.RunFrames(1);
            Assert.Equal(Key.LeftShift, PlayerBindings.KeyOf(PlayerAction.Nitro, 0));
            Assert.Equal(Color.White, nitro.label.Color);
            // With no capture open, Escape leaves the settings. The same key only cancelled the
            // capture earlier, so the capture must get it first.
            Press(host, Key.Escape);
            Assert.Equal(State.Main, menu.menuState);
        }
        finally
        {
            PlayerBindings.ResetDefaults();
        }
    }

    [Fact]
    public void A_new_player_with_only_a_keyboard_browses_every_vehicle_upgrades_repaints_and_races_a_dirt_bike()
    {
        var host = Start();
        Assert.True(host.RunUntil(() => Scenes.ActiveName == MenuScene.Name && MenuManager.instance!.HasStarted, 10f));
        host.RunFrames(2);
        var ui = UiSystem.Current;
        var menu = MenuManager.instance!;
        Press(host, Key.DownArrow);
        Assert.Equal("GARAGE", Label(ui.Selected));
        Press(host, Key.Return);
        Assert.Equal(State.Garage, menu.menuState);

        // The list starts with the vehicle on show and the loop adds one per press, so it takes
        // one press fewer than there are vehicles. The comparison below then proves both the order
        // and that none is skipped.
        var seen = new List<string> { menu.vehicleName!.Text };
        for (int i = 1; i < VehicleBlueprints.All.Length; i++)
        {
            Press(host, Key.E);
            seen.Add(menu.vehicleName.Text);
        }
        Assert.Equal(VehicleBlueprints.All.Select(d => VehicleCatalog.DisplayName(d.Name)), seen);
        Assert.True(menu.buyButton!.SceneObject.ActiveSelf);          // Dirtbike 2 is for sale
        // One step back from the last vehicle gives Dirtbike 1, which is index 3 in menuVehicles
        // below.
        Press(host, Key.Q);
        Assert.Equal("Dirtbike 1", menu.vehicleName.Text);

        Assert.Equal("RACE", Label(ui.Selected));
        Press(host, Key.RightArrow);
        Assert.Equal("CUSTOMIZE", Label(ui.Selected));
        Press(host, Key.Return);
        Assert.Equal(State.Customization, menu.menuState);
        Assert.Equal("UPGRADE", Label(ui.Selected));
        // Taken just before the purchase, so the difference is the price of that one upgrade.
        // Entry 0 of upgradeLevels is the step from level 0 to level 1.
        int before = PlayerData.currency;
        Press(host, Key.Return);
        var bike = menu.menuVehicles[3];
        Assert.Equal(1, bike.upgradedLevel);
        Assert.Equal(before - bike.upgradeLevels[0].price, PlayerData.currency);

        // Steers by the focused control's name: left until a paint has focus, then up or down by
        // comparing names. From "Paint 4" it goes up, from "Paint 1" down. Ordinal comparison
        // suits single digits only, as "Paint 10" would sort before "Paint 3". The limit of eight
        // presses ends the walk if focus gets stuck, and the assert after it reports where.
        for (int i = 0; i < 8 && ui.Selected?.Name != "Paint 3"; i++)
            Press(host, !ui.Selected!.Name.StartsWith("Paint ", StringComparison.Ordinal) ? Key.LeftArrow
                : string.CompareOrdinal(ui.Selected.Name, "Paint 3") > 0 ? Key.UpArrow : Key.DownArrow);
        Assert.Equal("Paint 3", ui.Selected!.Name);
        Press(host, Key.Return);
        // Paint names count from 1 and the colours from 0, so "Paint 3" is index 2. The livery
        // check at the end of the test uses the same index.
        Assert.Same(bike.vehicleColors[2], bike.bodyMaterial!.MainTexture);
        // The worn paint's name stays readable on the focused card's orange.
        Assert.Equal(MenuStyle.Sand, ui.Selected!.SceneObject.GetComponent<PaintSwatch>()!.label!.Color);

        Press(host, Key.Escape);
        Assert.Equal(State.Garage, menu.menuState);
        // Walks left until SELECT has focus, in at most four presses, so the test does not depend
        // on the exact number of buttons between.
        for (int i = 0; i < 4 && Label(ui.Selected) != "SELECT"; i++) Press(host, Key.LeftArrow);
        Assert.Equal("SELECT", Label(ui.Selected));
        Press(host, Key.Return);
        Assert.Equal(State.Main, menu.menuState);

        Assert.Equal("RACE", Label(ui.Selected));
        Press(host, Key.Return);
        Assert.Equal("RACE!", Label(ui.Selected));
        Press(host, Key.Return);
        Assert.True(host.RunUntil(() => MenuManager.instance!.TapToContinue!.ActiveSelf, 12f));
        host.RunFrames(2);
        Press(host, Key.Return);
        Assert.True(host.RunUntil(() => Scenes.ActiveName == DustBowlScene.Name, 2f));
        host.RunFrames(3);

        var player = SceneObject.FindWithTag(Tags.Player)!;
        var controller = player.GetComponent<Motorbike_Controller>();
        Assert.NotNull(controller);
        var template = Resources.LoadTemplate(VehicleCatalog.PlayerPath("Dirtbike1"))!;
        // The racing bike must have the template's top speed plus the first level's addition. This
        // shows that the upgrade bought in the menu reached the race, and that it was added once.
        Assert.Equal(template.GetComponent<Motorbike_Controller>()!.topSpeed + template.GetComponent<VehicleUpgrades>()!.upgradeLevels[0].topSpeed,
            controller!.topSpeed);
        Assert.Same(VehicleLiveries.For(VehicleBlueprints.Dirtbike1)[2].Texture, VehicleFactory.PaintMaterialOf(player)!.MainTexture);
    }

    [Fact]
    public void A_new_player_with_only_a_gamepad_buys_upgrades_repaints_and_picks_a_vehicle()
    {
        var host = Start();
        Input.Simulate.GamepadConnected(true);
        Assert.True(host.RunUntil(() => Scenes.ActiveName == MenuScene.Name && MenuManager.instance!.HasStarted, 10f));
        host.RunFrames(2);
        var ui = UiSystem.Current;
        var menu = MenuManager.instance!;
        Pad(host, GamepadButton.DPadDown);
        Pad(host, GamepadButton.South);
        Assert.Equal(State.Garage, menu.menuState);

        // The right shoulder is the gamepad's way to the next vehicle, as E is on the keyboard.
        Pad(host, GamepadButton.RightShoulder);
        Assert.Equal("Quadbike 2", menu.vehicleName!.Text);
        var quad = menu.menuVehicles[1];
        Assert.False(quad.unlocked);
        for (int i = 0; i < 4 && Label(ui.Selected) != "BUY"; i++) Pad(host, GamepadButton.DPadLeft);
        Assert.Equal("BUY", Label(ui.Selected));
        // Read before buying, because the price is checked as a difference. The vehicle must be
        // unlocked by the same press that takes the money.
        int balance = PlayerData.currency;
        Pad(host, GamepadButton.South);
        Assert.True(quad.unlocked);
        Assert.Equal(balance - quad.price, PlayerData.currency);

        for (int i = 0; i < 4 && Label(ui.Selected) != "CUSTOMIZE"; i++) Pad(host, GamepadButton.DPadRight);
        Assert.Equal("CUSTOMIZE", Label(ui.Selected));
        Pad(host, GamepadButton.South);
        Assert.Equal(State.Customization, menu.menuState);
        Assert.Equal("UPGRADE", Label(ui.Selected));
        Pad(host, GamepadButton.South);
        Assert.Equal(1, quad.upgradedLevel);

        // The same walk as in the keyboard test, with the direction pad: left onto the paints,
        // then up or down by name.
        for (int i = 0; i < 8 && ui.Selected?.Name != "Paint 2"; i++)
            Pad(host, !ui.Selected!.Name.StartsWith("Paint ", StringComparison.Ordinal) ? GamepadButton.DPadLeft
                : string.CompareOrdinal(ui.Selected.Name, "Paint 2") > 0 ? GamepadButton.DPadUp : GamepadButton.DPadDown);
        Assert.Equal("Paint 2", ui.Selected!.Name);
        Pad(host, GamepadButton.South);
        Assert.Same(quad.vehicleColors[1], quad.bodyMaterial!.MainTexture);

        Pad(host, GamepadButton.East);
        Assert.Equal(State.Garage, menu.menuState);
        for (int i = 0; i < 4 && Label(ui.Selected) != "SELECT"; i++) Pad(host, GamepadButton.DPadLeft);
        Assert.Equal("SELECT", Label(ui.Selected));
        Pad(host, GamepadButton.South);
        Assert.Equal(State.Main, menu.menuState);
        // Index 1 is the second vehicle, the one just bought. Leaving through SELECT has to store
        // it, not merely show it.
        Assert.Equal(1, Preferences.GetInt(PreferenceKeys.PlayerVehicleIndex));
        Assert.Equal("RACE", Label(ui.Selected));
    }

    [Fact]
    public void With_only_a_gamepad_the_results_lead_to_the_replay_back_to_the_results_and_on_to_the_menu()
    {
        var host = Start();
        Preferences.SetInt(PreferenceKeys.RateUs, 1);   // the rating request has been answered
        Input.Simulate.GamepadConnected(true);
        // Starts in the race directly, as the way through the menu is covered by other tests.
        Scenes.LoadNow(DustBowlScene.Name);
        var race = RaceManager.instance!;
        Assert.True(host.RunUntil(() => race.raceStarted, 10f, 0.02f));
        // Lets the field race for two seconds, so that the replay watched later has some driving
        // in it, and then ends the race by a call instead of driving the laps.
        host.RunSeconds(2f, 0.02f);
        race.EndRace(2);
        host.RunFrames(3);
        var ui = UiSystem.Current;
        Assert.Equal("Continue", ui.Selected?.Name);

        // Walks down to the replay button by name, in at most four presses, so buttons between it
        // and Continue may change.
        for (int i = 0; i < 4 && ui.Selected?.Name != "WatchReplay"; i++) Pad(host, GamepadButton.DPadDown);
        Assert.Equal("WatchReplay", ui.Selected?.Name);
        Pad(host, GamepadButton.South);
        Assert.True(host.RunUntil(() => race.viewingReplay, 3f));
        host.RunSeconds(1f);
        Assert.True(RaceUI.instance!.replayControls.exitReplay!.SceneObject.ActiveInHierarchy);

        Pad(host, GamepadButton.East);                 // B leaves the replay, as Escape does, for the results
        // Both conditions are needed: the replay must be over and focus must be back on Continue,
        // or the South press below would land on something else.
        Assert.True(host.RunUntil(() => !race.viewingReplay && UiSystem.Current.Selected?.Name == "Continue", 3f));
        Pad(host, GamepadButton.South);
        // The message is built even when the check passes, by which time the race scene has been
        // left. That is why race.Exists() is asked before viewingReplay is read.
        Assert.True(host.RunUntil(() => Scenes.ActiveName == MenuScene.Name && MenuManager.instance!.HasStarted, 10f),
            $"scene={Scenes.ActiveName} replay={race.Exists() && race.viewingReplay} sel={UiSystem.Current.Selected?.Name}");
        host.RunFrames(2);
        Assert.Equal("RACE", Label(UiSystem.Current.Selected));
    }

    /// <summary>Pause, walk down the pause panel to "Exit to menu", press it and wait for the menu.</summary>
    static void BackToMenu(HeadlessHost host, bool pad)
    {
        host.RunSeconds(1f);
        // Both ways of pausing lead to the same panel, so from here on only the choice of device
        // differs.
        if (pad) Pad(host, GamepadButton.Start); else Press(host, Key.Escape);
        var rm = RaceManager.instance!;
        Assert.True(rm.racePaused, $"ui={RaceUI.instance.Exists()} leaving={RaceUI.instance?.IsLeaving} done={rm.raceCompleted} ko={rm.raceKO} replay={rm.viewingReplay} scene={Scenes.ActiveName} sel={UiSystem.Current.Selected?.Name}");
        // Stops as soon as the exit button has focus. After four presses without it the loop ends,
        // and the assert below names the control that has focus instead.
        for (int i = 0; i < 4 && UiSystem.Current.Selected?.Name != "Exittomenu"; i++)
        {
            if (pad) Pad(host, GamepadButton.DPadDown); else Press(host, Key.DownArrow);
        }
        Assert.Equal("Exittomenu", UiSystem.Current.Selected?.Name);
        if (pad) Pad(host, GamepadButton.South); else Press(host, Key.Return);
        bool back = host.RunUntil(() => Scenes.ActiveName == MenuScene.Name && MenuManager.instance!.HasStarted, 10f);
        Assert.True(back, $"scene={Scenes.ActiveName} leaving={RaceUI.instance?.IsLeaving} paused={rm.racePaused} scale={GameTime.TimeScale}");
        host.RunFrames(2);
        // The race was left while paused, and the time scale is global. A scale that was not put
        // back to 1 would carry over into the menu.
        Assert.Equal(1f, GameTime.TimeScale);
    }

    /// <summary>
    /// Returns null when nothing is selected, when there is no child named "Text" or when that
    /// child has no UiText. A lost focus then fails as a plain mismatch with the expected caption
    /// instead of throwing.
    /// </summary>
    static string? Label(Selectable? s) =>
        s?.Transform.Find("Text")?.SceneObject.GetComponent<UiText>()?.Text;

    /// <summary>
    /// The two frames give the tap time to be read and the resulting focus or screen change time to
    /// show, so callers can assert at once.
    /// </summary>
    static void Press(HeadlessHost host, Key key)
    {
        Input.Simulate.Tap(key);
        host.RunFrames(2);
    }

    /// <summary>
    /// The button is down for one frame and up for the next. Without the frame after the release, a
    /// second press of the same button could look like one long hold.
    /// </summary>
    static void Pad(HeadlessHost host, GamepadButton button)
    {
        Input.Simulate.GamepadPress(button);
        host.RunFrames(1);
        Input.Simulate.GamepadRelease(button);
        host.RunFrames(1);
    }
}
