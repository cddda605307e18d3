/*
 * Checks what the garage does with money, unlocks, upgrades, paints and the selected vehicle by
 * driving a real MenuManager in a headless scene. Each test starts from Garage(), which seeds a
 * new store, builds a MenuFixture and leaves the menu in the garage one frame after it opened. The
 * test then calls the menu's own methods, runs frames where widgets or models must catch up, and
 * compares the menu's lists and widgets with PlayerData and Preferences. The preference store, the
 * balance and the simulated input are reached through statics, so seeding has to come before the
 * menu's first frame.
 */
using Gritline.Platform;
using State = Gritline.Game.MenuManager.MenuState;

namespace Gritline.Game.Tests;

/// <summary>
/// The garage's rules on the fixture menu (three quads, the first unlocked; three steps each at 1,000, 2,000
/// and 3,500; three paints each): unlocks, buying, upgrade steps and their bars, paint keys, the selected
/// vehicle and what a damaged store makes of them.
/// </summary>
public class GarageTests
{
    /// <summary>
    /// Two hooks work at different times: store fills the preferences before the scene exists,
    /// configure changes the menu at the end of its build. The balance is set next, before the
    /// first frame runs.
    /// </summary>
    static MenuFixture Garage(int balance = 10000, Action<MenuManager>? configure = null, Action? store = null)
    {
        // A new store for each call, so keys written by an earlier test cannot unlock, paint or
        // upgrade anything here.
        Preferences.Store = PreferenceStore.InMemory();
        store?.Invoke();
        // The fixture must not make its own store here: with store: true it would replace the one
        // just seeded and the hook's values would be lost.
        var f = new MenuFixture(vehicles: 3, configure: configure, store: false);
        PlayerData.currency = balance;
        f.Frames();
        f.menu.ToGarage();
        // The garage brings its models and widgets up to date in its frame, so one frame runs
        // after opening it.
        f.Frames();
        return f;
    }

    // ---- unlocks -----------------------------------------------------------------------------------------

    public static TheoryData<bool, object?, object?, bool> UnlockCases => new()
    {
        // scene default, stored under "Quadbike 2", stored under "Quadbike2", unlocked after the check
        { false, null, null, false },
        { true, null, null, true },
        { false, 1, null, true },
        { false, 0, null, false },
        { false, 7, null, true },
        { false, "yes", null, false },
        // A reward stored under the template's name (older races) unlocks it too.
        { false, null, 1, true },
        { false, 0, 1, true },
        { false, null, 0, false },
    };

    /// <summary>
    /// The vehicle under test is index 1, which the fixture leaves locked, and it has two possible
    /// keys: its name with a space and its resource name without. Either one unlocks it when it
    /// holds a non-zero number, so name 0 with resource 1 ends unlocked, while the text "yes"
    /// counts as no unlock.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnlockCases))]
    public void Unlock_flags_decide_the_lock_state_and_the_garage_shows_it(bool sceneDefault, object? byName, object? byResource, bool unlocked)
    {
        // The hook runs after the fixture has filled menuVehicles, so index 1 already exists when
        // its flag is set.
        var f = Garage(configure: m => m.menuVehicles[1].unlocked = sceneDefault, store: () =>
        {
            Put("Quadbike 2", byName);
            Put("Quadbike2", byResource);
        });
        // From vehicle 0, Next puts index 1 on show. The buttons, price and name checked below
        // belong to the vehicle on show, so it has to be there first.
        f.menu.Next();
        f.Frames();

        var v = f.menu.menuVehicles[1];
        Assert.Equal(unlocked, v.unlocked);
        // Any non-zero value passes, because the row that stores 7 need not be rewritten to 1. For
        // the row with only the resource key, this shows that the unlock was also stored under the
        // name.
        if (unlocked) Assert.NotEqual(0, Preferences.GetInt("Quadbike 2"));
        Assert.Equal(unlocked, f.menu.selectButton!.SceneObject.ActiveSelf);
        Assert.Equal(!unlocked, f.menu.buyButton!.SceneObject.ActiveSelf);
        Assert.Equal(unlocked, f.menu.customizeButton!.SceneObject.ActiveSelf);
        Assert.Equal(!unlocked, f.menu.vehicleLockedImage!.SceneObject.ActiveSelf);
        // The slot's own badge is a different object from vehicleLockedImage, which belongs to the
        // vehicle on show. Both have to agree with the flag.
        Assert.Equal(!unlocked, f.LockBadgeShown(1));
        Assert.Equal(unlocked ? "" : "$ 6,000", f.menu.vehiclePrice!.Text);
        Assert.Equal("Quadbike 2", f.menu.vehicleName!.Text);
        // The template-name key stays as it was: nothing stored is rewritten or dropped.
        if (byResource != null) Assert.Equal(byResource, Preferences.GetInt("Quadbike2"));
    }

    /// <summary>
    /// Writes by the value's runtime type. Null, or a type other than int and string, writes
    /// nothing, and that is how the tables express an absent key.
    /// </summary>
    static void Put(string key, object? value)
    {
        if (value is int i) Preferences.SetInt(key, i);
        else if (value is string s) Preferences.SetString(key, s);
    }

    [Fact]
    public void A_scene_unlock_is_stored_and_outlives_its_scene_default_and_a_won_quad_unlocks_the_next_frame()
    {
        var f = Garage(configure: m => m.menuVehicles[2].unlocked = true);
        // The first frame inside Garage() has already stored the scene's unlock, under the name of
        // index 2.
        Assert.Equal(1, Preferences.GetInt("Quadbike 3"));
        // With the flag cleared in memory, only the stored 1 can set it again in CheckUnlockState.
        f.menu.menuVehicles[2].unlocked = false;
        f.menu.CheckUnlockState();
        Assert.True(f.menu.menuVehicles[2].unlocked);

        // A race won "Quadbike 2" while the menu is up: the badge goes and the vehicle is unlocked.
        Assert.True(f.LockBadgeShown(1));
        // Only the store changes here. CheckUnlockState is not called by the test, so the menu's
        // own frame has to notice the new value.
        Preferences.SetInt("Quadbike 2", 1);
        f.Frames();
        Assert.False(f.LockBadgeShown(1));
        Assert.True(f.menu.menuVehicles[1].unlocked);
    }

    // ---- money -------------------------------------------------------------------------------------------

    public static TheoryData<int, bool, int> PurchaseCases => new()
    {
        // balance, bought, balance after (the second quad costs 6,000)
        { 6000, true, 0 },
        { 10000, true, 4000 },
        { 5999, false, 5999 },
        { 0, false, 0 },
        { -50, false, -50 },
    };

    /// <summary>
    /// The price is 6000 * 1 for index 1. A balance of exactly 6000 buys and leaves 0, 5999 is one
    /// short and stays whole, and a negative balance is refused without being changed.
    /// </summary>
    [Theory]
    [MemberData(nameof(PurchaseCases))]
    public void Buying_a_vehicle_takes_its_price_when_the_balance_covers_it_and_is_refused_with_a_message_otherwise(int balance, bool bought, int after)
    {
        var f = Garage(balance);
        f.menu.Next();
        f.Frames();
        f.menu.BuyVehicle();
        f.Frames();

        Assert.Equal(after, PlayerData.currency);
        // The starting balance is the default, so a refused purchase passes whether or not the
        // menu has stored the currency.
        Assert.Equal(after, Preferences.GetInt(PreferenceKeys.Currency, balance));
        Assert.Equal(bought, f.menu.menuVehicles[1].unlocked);
        Assert.Equal(bought ? 1 : 0, Preferences.GetInt("Quadbike 2"));
        Assert.Equal(bought, f.menu.selectButton!.SceneObject.ActiveSelf);
        Assert.True(f.menu.garageMessage!.SceneObject.ActiveSelf);
        Assert.Equal(bought ? "Quadbike 2 is yours!" : "Not enough money: Quadbike 2 costs $ 6,000.", f.menu.garageMessage.Text);
        // Runs a little past the time the message stays up, so the check does not depend on the
        // exact frame it goes.
        f.host.RunSeconds(MenuManager.GarageMessageSeconds + 0.2f);
        // It is the parent that gets hidden: the fixture puts the text inside a "Message" object.
        Assert.False(f.menu.garageMessage.Transform.Parent!.SceneObject.ActiveSelf);
    }

    public static TheoryData<int, int, bool, int> UpgradeCases => new()
    {
        // level before, balance, bought, balance after (steps cost 1,000, 2,000, 3,500)
        { 0, 1000, true, 0 },
        { 0, 999, false, 999 },
        { 1, 5000, true, 3000 },
        { 2, 3500, true, 0 },
        { 2, 3499, false, 3499 },
        { 3, 100000, false, 100000 },
    };

    /// <summary>
    /// The level doubles as the index of the next step, so level 1 pays the second price: 5000 -
    /// 2000 = 3000. At level 3 no step is left, and even 100000 buys nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(UpgradeCases))]
    public void An_upgrade_step_is_bought_only_when_the_balance_covers_it(int level, int balance, bool bought, int after)
    {
        // The key is the resource name followed by "UpgradeLevel". It is seeded before the build
        // so that the menu loads the vehicle at this level.
        var f = Garage(balance, store: () => Preferences.SetInt("Quadbike1UpgradeLevel", level));
        f.menu.ToCustomization();
        f.Frames();
        // Capture starts after the setup, so lines logged while the menu was starting stay out of
        // the check.
        using var log = Log.Capture();
        f.menu.UpgradeVehicle();

        Assert.Equal(after, PlayerData.currency);
        Assert.Equal(bought ? level + 1 : level, f.menu.menuVehicles[0].upgradedLevel);
        Assert.Equal(bought ? level + 1 : level, Preferences.GetInt("Quadbike1UpgradeLevel"));
        // A fully upgraded vehicle is not a refusal for lack of money, so neither the log line nor
        // the message is expected there.
        bool refused = !bought && level < 3;
        Assert.Equal(refused, log.Contains("You do not have enough currency to purcahse this upgrade!"));
        Assert.Equal(refused, f.menu.garageMessage!.SceneObject.ActiveSelf && f.menu.garageMessage.Text.StartsWith("Not enough money"));
    }

    public static TheoryData<int, string, string, float> LevelCases => new()
    {
        // upgrade level, level text, price text, top speed bar (0.4 + 0.1 a step)
        { 0, "Upgrade Level : 1", "Price : $1,000", 0.4f },
        { 1, "Upgrade Level : 2", "Price : $2,000", 0.5f },
        { 2, "Upgrade Level : 3", "Price : $3,500", 0.6f },
        { 3, "Fully Upgraded!", "", 0.7f },
    };

    /// <summary>
    /// The level text counts from 1 while the stored level counts from 0, so stored 1 reads
    /// "Upgrade Level : 2". Its price is that of the step still to buy, 2,000, its top speed bar
    /// stands at 0.5 and the preview at 0.6.
    /// </summary>
    [Theory]
    [MemberData(nameof(LevelCases))]
    public void Each_upgrade_level_shows_its_texts_and_bars_and_previews_the_next_step(int level, string levelText, string priceText, float topSpeed)
    {
        var f = Garage(store: () => Preferences.SetInt("Quadbike1UpgradeLevel", level));
        f.menu.ToCustomization();
        // The bars move towards their values over several frames, so they get three seconds to
        // arrive before they are read.
        f.host.RunSeconds(3f);

        Assert.Equal(levelText, f.menu.upgradeLevel!.Text);
        Assert.Equal(priceText, f.menu.upgradePrice!.Text);
        Assert.Equal(topSpeed, f.menu.topspeed_Statbar!.FillAmount, 2);
        Assert.Equal(0.2f + 0.1f * level, f.menu.braking_Statbar!.FillAmount, 2);
        // The preview shows the step on sale; fully upgraded, there is none and the button stops working.
        Assert.Equal(level < 3 ? topSpeed + 0.1f : 0f, f.menu.topspeed_Upgradebar!.FillAmount, 2);
        Assert.Equal(level < 3, f.menu.upgradeButton!.Interactable);
        // The maximum equals the number of steps the fixture gives the vehicle, three.
        Assert.Equal(3f, f.menu.maxUpgradeLevel);

        f.menu.Back();
        Assert.Equal(State.Garage, f.menu.menuState);
        // No frame runs after Back, so leaving the customization screen has to empty the preview
        // bar itself.
        Assert.Equal(0f, f.menu.topspeed_Upgradebar.FillAmount);
    }

    /// <summary>
    /// Handling starts at 0.5 and gains 0.1 a step, so the bar and its preview go from 0.5 and 0.6
    /// to 0.6 and 0.7. The first step costs 1,000 of the 5,000.
    /// </summary>
    [Fact]
    public void A_bought_step_moves_the_bars_to_the_new_stats_and_the_preview_to_the_step_after()
    {
        var f = Garage(5000);
        f.menu.ToCustomization();
        f.host.RunSeconds(2f);
        Assert.Equal(0.5f, f.menu.handling_Statbar!.FillAmount, 2);
        Assert.Equal(0.6f, f.menu.handling_Upgradebar!.FillAmount, 2);

        f.menu.UpgradeVehicle();
        f.Frames();
        Assert.InRange(f.menu.handling_Statbar.FillAmount, 0.5f, 0.59f);   // on its way, not jumped
        f.host.RunSeconds(2f);
        Assert.Equal(0.6f, f.menu.handling_Statbar.FillAmount, 2);
        Assert.Equal(0.7f, f.menu.handling_Upgradebar.FillAmount, 2);
        Assert.Equal("Upgrade Level : 2", f.menu.upgradeLevel!.Text);
        Assert.Equal(4000, PlayerData.currency);
    }

    // ---- paint -------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 2)]
    [InlineData(2, 1)]
    public void A_paint_is_stored_under_the_vehicles_own_key_and_worn_again_at_the_next_menu_start(int vehicle, int colour)
    {
        // Index 2 is unlocked because one row paints it, and the fixture unlocks only index 0.
        var f = Garage(configure: m => m.menuVehicles[2].unlocked = true);
        f.menu.Bike(vehicle);
        f.menu.ToCustomization();
        f.menu.ChangeVehicleColor(colour);

        var v = f.menu.menuVehicles[vehicle];
        Assert.Same(v.vehicleColors[colour], v.bodyMaterial!.MainTexture);
        // Keys use the resource name, which counts from 1: vehicle 2 is stored under
        // "VehicleColorQuadbike3".
        Assert.Equal(colour, Preferences.GetInt("VehicleColorQuadbike" + (vehicle + 1)));
        Assert.Equal(colour, MenuManager.ColorIndexOf(v));
        // Only that vehicle's key.
        Assert.Single(Enumerable.Range(1, 3), n => Preferences.HasKey("VehicleColorQuadbike" + n));

        // The next menu start puts it back on a fresh material.
        v.bodyMaterial.MainTexture = null;
        // The texture was just set to null, so the right paint can only come back through the
        // stored colour.
        f.menu.LoadVehicleColors();
        Assert.Same(v.vehicleColors[colour], v.bodyMaterial.MainTexture);
    }

    /// <summary>
    /// Valid paints are 0 to 2. The rows take the value just below, the first one past the end and
    /// the largest int. Paint 1 is put on first, so a fall back to paint 0 would show up as a
    /// change.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(int.MaxValue)]
    public void A_paint_the_vehicle_does_not_have_changes_nothing(int colour)
    {
        var f = Garage();
        f.menu.ToCustomization();
        f.menu.ChangeVehicleColor(1);
        f.menu.ChangeVehicleColor(colour);

        Assert.Same(f.menu.menuVehicles[0].vehicleColors[1], f.menu.menuVehicles[0].bodyMaterial!.MainTexture);
        Assert.Equal(1, Preferences.GetInt("VehicleColorQuadbike1"));
    }

    [Fact]
    public void After_a_reset_every_vehicle_wears_its_first_paint_again()
    {
        var f = Garage();
        f.menu.ToCustomization();
        f.menu.ChangeVehicleColor(2);
        // Called directly, without the question that AskClearData opens. It has to repaint the
        // material as well as clear the stored paint, since nothing reloads the menu here.
        f.menu.ClearData();
        Assert.Same(f.menu.menuVehicles[0].vehicleColors[0], f.menu.menuVehicles[0].bodyMaterial!.MainTexture);
        Assert.Equal(10000, PlayerData.currency);
    }

    // ---- the selected vehicle and what races -------------------------------------------------------------

    [Fact]
    public void Browsing_to_a_locked_vehicle_and_racing_races_the_selected_one()
    {
        // Only index 0 is unlocked, so two calls to Next end on a locked vehicle that is on show
        // but not selected.
        var f = Garage();
        f.menu.Next();
        f.menu.Next();
        f.Frames();
        Assert.Equal(2, f.menu.playerVehicleIndex);
        f.menu.SelectVehicle();                       // refused: it is locked
        Assert.Equal(State.Garage, f.menu.menuState);
        // A refused selection must leave the store untouched, so the key is still absent.
        Assert.False(Preferences.HasKey(PreferenceKeys.PlayerVehicleIndex));

        f.menu.RaceWithShownVehicle();
        Assert.Equal(State.TrackSelection, f.menu.menuState);
        Assert.Equal(0, f.menu.playerVehicleIndex);   // the garage turned back to the selected one
        f.Frames();
        f.menu.LoadTrack();
        // LoadTrack stores the resource name of the vehicle that races, so this confirms that the
        // locked one was not passed on.
        Assert.Equal("Quadbike1", Preferences.GetString(PreferenceKeys.PlayerVehicle));
    }

    [Fact]
    public void Racing_from_the_garage_with_an_owned_vehicle_on_show_selects_and_races_it()
    {
        // Bike(2) only puts the vehicle on show. RaceWithShownVehicle then selects it, because it
        // is unlocked, and stores index 2 before any track is loaded.
        var f = Garage(configure: m => m.menuVehicles[2].unlocked = true);
        f.menu.Bike(2);
        f.menu.RaceWithShownVehicle();
        Assert.Equal(2, Preferences.GetInt(PreferenceKeys.PlayerVehicleIndex));
        f.Frames();
        f.menu.LoadTrack();
        Assert.Equal("Quadbike3", Preferences.GetString(PreferenceKeys.PlayerVehicle));
    }

    public static TheoryData<object, int> BadIndexCases => new()
    {
        // stored "PlayerVehicleIndex", the vehicle selected instead
        { 3, 0 },
        { -1, 0 },
        { int.MinValue, 0 },
        { 1, 0 },           // locked
        { "two", 0 },
    };

    /// <summary>
    /// Each row ends at vehicle 0. Index 3 is one past the three vehicles, index 1 exists but is
    /// locked, and "two" is not a number at all.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadIndexCases))]
    public void A_stored_vehicle_index_outside_the_list_or_of_a_locked_vehicle_falls_back_with_a_log_line(object stored, int selected)
    {
        // Started before the menu is built, because the warning is written while the menu loads
        // the stored index.
        using var log = Log.Capture();
        var f = Garage(store: () => Put(PreferenceKeys.PlayerVehicleIndex, stored));
        Assert.Equal(selected, f.menu.playerVehicleIndex);
        // The bad value is also replaced in the store, so the next start finds a usable index.
        Assert.Equal(selected, Preferences.GetInt(PreferenceKeys.PlayerVehicleIndex));
        // Either of two warnings will do, as the rows fail for different reasons. The captured
        // lines become the failure message.
        Assert.True(log.Contains(LogLevel.Warning, "PlayerVehicleIndex") || log.Contains(LogLevel.Warning, "Stored vehicle"), string.Join("\n", log.Lines));
        f.menu.ToTrackSelection();
        f.Frames();
        f.menu.LoadTrack();
        Assert.Equal("Quadbike1", Preferences.GetString(PreferenceKeys.PlayerVehicle));
    }

    /// <summary>
    /// The level is clamped to 0..3, the number of steps: -2 becomes 0, while 4 and the largest int
    /// become 3.
    /// </summary>
    [Theory]
    [InlineData(-2, 0)]
    [InlineData(4, 3)]
    [InlineData(int.MaxValue, 3)]
    public void A_stored_upgrade_level_the_vehicle_does_not_have_is_held_to_its_steps_with_a_log_line(int stored, int shown)
    {
        using var log = Log.Capture();
        var f = Garage(store: () => Preferences.SetInt("Quadbike1UpgradeLevel", stored));
        Assert.Equal(shown, f.menu.menuVehicles[0].upgradedLevel);
        Assert.True(log.Lines.Any(l => l.Level == LogLevel.Warning && l.Text.Contains("upgrade level")), string.Join("\n", log.Lines));
        f.menu.ToCustomization();
        f.Frames();
        Assert.Equal(shown == 3 ? "Fully Upgraded!" : "Upgrade Level : 1", f.menu.upgradeLevel!.Text);
    }

    [Fact]
    public void Slots_browse_to_their_vehicle_and_mark_the_selected_one()
    {
        // Index 1 has to be unlocked, or SelectVehicle would refuse it and stay in the garage.
        var f = Garage(configure: m => m.menuVehicles[1].unlocked = true);
        Assert.True(Marker(f, 0));
        f.menu.Bike(1);
        f.Frames();
        Assert.Equal(new[] { false, true, false }, f.vehicleModels.Select(m => m.ActiveSelf));
        f.menu.SelectVehicle();
        Assert.Equal(State.Main, f.menu.menuState);
        // Selecting returned the menu to the main panel, so the garage is opened again and gets a
        // frame to move the marker from slot 0 to slot 1.
        f.menu.ToGarage();
        f.Frames();
        Assert.False(Marker(f, 0));
        Assert.True(Marker(f, 1));
    }

    /// <summary>
    /// The marker is child 2 of a slot, after the label and the lock badge, in the order
    /// MenuFixture adds them.
    /// </summary>
    static bool Marker(MenuFixture f, int index) => f.menu.VehicleSlot(index)!.Transform.GetChild(2).SceneObject.ActiveSelf;

    /// <summary>
    /// The speed is in degrees per second: 20 for one second in each screen gives 20, then 40. The
    /// modulo keeps the expected angle below 360, and the comparison rounds to whole degrees.
    /// </summary>
    [Fact]
    public void The_vehicle_on_show_turns_every_frame_in_both_garage_screens_and_hides_elsewhere()
    {
        var f = Garage(configure: m => m.rotateSpeed = 20f);
        var model = f.vehicleModels[0].Transform;
        float before = model.EulerAngles.Y;
        f.host.RunSeconds(1f);
        Assert.Equal((before + 20f) % 360f, model.EulerAngles.Y, 0);
        f.menu.ToCustomization();
        f.host.RunSeconds(1f);
        Assert.True(model.SceneObject.ActiveSelf);
        Assert.Equal((before + 40f) % 360f, model.EulerAngles.Y, 0);
        // The first Back goes from customization to the garage, the second to the main panel,
        // where no model may show.
        f.menu.Back();
        f.menu.Back();
        f.Frames();
        Assert.False(model.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// E and the right shoulder go forward, PageUp goes back: 0, 1, 2, 1. In customization Q leaves
    /// the index at 1, so the player cannot change vehicle while upgrading or painting it.
    /// </summary>
    [Fact]
    public void Keys_and_the_pads_shoulders_browse_on_the_selection_screen_only()
    {
        var f = Garage();
        Input.Simulate.Tap(Key.E);
        f.Frames(2);
        Assert.Equal(1, f.menu.playerVehicleIndex);
        Input.Simulate.GamepadConnected(true);
        Input.Simulate.GamepadPress(GamepadButton.RightShoulder);
        f.Frames();
        // The shoulder is held for one frame and then released, so the press counts as a single
        // step.
        Input.Simulate.GamepadRelease(GamepadButton.RightShoulder);
        f.Frames();
        Assert.Equal(2, f.menu.playerVehicleIndex);
        Input.Simulate.Tap(Key.PageUp);
        f.Frames(2);
        Assert.Equal(1, f.menu.playerVehicleIndex);
        f.menu.ToCustomization();
        Input.Simulate.Tap(Key.Q);
        f.Frames(2);
        Assert.Equal(1, f.menu.playerVehicleIndex);
    }
}
