/*
 * Builds a small menu in code, so tests can drive MenuManager without the real scene. The
 * constructor picks the store, creates a headless engine and host, registers three scenes and
 * loads "Menu", whose builder creates the panels, widgets, tracks and vehicles and then applies
 * the test's configure hook. Tests then act on menu, call Frames to let time pass, and read the
 * results through the helpers below. The menu finds slots and badges by child index, so the order
 * in which children are added is part of the fixture's contract.
 */
using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game.Tests;

/// <summary>
/// A menu scene in a few lines: a <see cref="MenuManager"/> with its five panels, the exit and reset
/// questions, a track panel laid out as the menu reads it (ten level slots with highlight and lock badge, the
/// play control at child 11), the settings widgets, the loading texts, and a race scene "TestTrack" whose
/// load passes 0.2, 0.5 and 0.8 of the loader's 0.9 before it is built.
/// </summary>
public sealed class MenuFixture
{
    /// <summary>
    /// Names the scene in the build order and in each track entry, so loading any of the tracks
    /// leads to BuildTrack.
    /// </summary>
    public const string TrackScene = "TestTrack";

    public readonly Engine engine;
    public readonly HeadlessHost host;
    /// <summary>
    /// Set by Build, which runs inside the constructor through LoadNow, so it is usable as soon as
    /// the fixture exists.
    /// </summary>
    public MenuManager menu = null!;
    /// <summary>
    /// Same order as menu.menuVehicles: model i belongs to vehicle i.
    /// </summary>
    public readonly List<SceneObject> vehicleModels = new();

    /// <summary>
    /// Pass store: false when the test has already seeded Preferences.Store, otherwise those values
    /// are replaced by an empty store before the menu can read them.
    /// </summary>
    public MenuFixture(int tracks = 2, int vehicles = 3, Action<MenuManager>? configure = null, bool store = true)
    {
        if (store) Preferences.Store = PreferenceStore.InMemory();
        engine = Engine.CreateHeadless();
        host = new HeadlessHost(engine);
        Scenes.SetBuildOrder(
            new SceneDefinition("Startup", () => { }),
            new SceneDefinition("Menu", () => Build(tracks, vehicles, configure)),
            new SceneDefinition(TrackScene, BuildTrack));
        // The scene is built before this returns, but no frame has run yet. A test can still write
        // preferences that the menu reads in its first frame.
        Scenes.LoadNow("Menu");
    }

    static IEnumerable<float> BuildTrack()
    {
        yield return 0.2f;
        // About 0.556, the value that gives 0.5 when multiplied by 0.9.
        yield return 0.5f / 0.9f;
        yield return 0.8f;
        // Created only after the third progress step, so finding this object means that the load
        // went on past 0.8.
        new SceneObject("Race marker");
        yield return 1f;
    }

    void Build(int tracks, int vehicles, Action<MenuManager>? configure)
    {
        menu = new SceneObject("MenuManager").AddComponent<MenuManager>();
        menu.mainPanel = new SceneObject("Main");
        menu.garagePanel = new SceneObject("Garage");
        menu.vehicleSelectionPanel = Child(menu.garagePanel, "Selection");
        menu.customizationPanel = Child(menu.garagePanel, "Customization");
        // Has to come straight after the two child panels, which are children 0 and 1. It adds
        // Stats, Message and Strip as 2, 3 and 4, which leaves 5 for the first vehicle slot.
        GarageWidgets(menu);
        menu.settingsPanel = new SceneObject("Settings");
        menu.replaysPanel = new SceneObject("Replays");
        // A canvas, so the name field can hold the keyboard.
        menu.settingsPanel.AddComponent<Canvas>();
        menu.loadingPanel = Inactive(new SceneObject("Loading"));
        menu.exitPanel = Inactive(new SceneObject("Exit"));
        menu.resetPanel = Inactive(new SceneObject("Reset"));
        // TrackPanel fills children 0 to 11 first. The button, texts and image added next land
        // from 12 on and do not shift the level slots or the play control.
        menu.trackPanel = TrackPanel();
        menu.raceButton = Child(menu.trackPanel, "Race button").AddComponent<UiPushButton>();
        menu.trackNameText = Text(menu.trackPanel, "Name");
        menu.trackRaceType = Text(menu.trackPanel, "Type");
        menu.trackLaps = Text(menu.trackPanel, "Laps");
        menu.trackOpponents = Text(menu.trackPanel, "Opponents");
        menu.trackBestTime = Text(menu.trackPanel, "Best");
        menu.trackLockedImage = Child(menu.trackPanel, "Locked").AddComponent<UiImage>();
        menu.playerCurrency = Text(menu.mainPanel, "Balance");
        menu.loadPercentageBar = Child(menu.loadingPanel, "Bar").AddComponent<UiImage>();
        menu.loadPercentageText = Text(menu.loadingPanel, "Percent");
        menu.loadingText = Child(menu.loadingPanel, "Loading text");
        menu.TapToContinue = Inactive(Child(menu.loadingPanel, "Continue"));
        menu.playerNameField = Child(menu.settingsPanel, "Name").AddComponent<UiInputField>();
        menu.soundVolumeSlider = Child(menu.settingsPanel, "Sound").AddComponent<UiSlider>();
        menu.touchToggle = Child(menu.settingsPanel, "Touch").AddComponent<UiToggle>();
        menu.tiltToggle = Child(menu.settingsPanel, "Tilt").AddComponent<UiToggle>();
        menu.autoAcceleration = Child(menu.settingsPanel, "Auto").AddComponent<UiToggle>();
        for (int i = 0; i < tracks; i++)
        {
            // Only track 0 starts unlocked. The names "Track 0", "Track 1" and so on are also the
            // keys their unlocks are stored under.
            menu.raceTracks.Add(new MenuManager.RaceTracks
            {
                trackName = "Track " + i, sceneName = TrackScene, unlocked = i == 0,
            });
        }
        for (int i = 0; i < vehicles; i++)
        {
            var model = new SceneObject("Model " + i);
            // A turn other than zero, so a test can tell a model that was turned back from one
            // that was reset to nothing.
            model.Transform.EulerAngles = new Vector3(0f, 30f, 0f);
            vehicleModels.Add(model);
            var v = new MenuManager.MenuVehicle
            {
                name = "Quadbike " + (i + 1), resourceName = "Quadbike" + (i + 1), vehicle = model, unlocked = i == 0,
                price = 6000 * i, topSpeed = 0.4f, acceleration = 0.3f, handling = 0.5f, braking = 0.2f,
                bodyMaterial = new Material("Paint " + i),
            };
            // Three steps of +0.1 on every bar, at 1,000, 2,000 and 3,500; three paints, the first worn.
            int[] prices = { 1000, 2000, 3500 };
            // Each step holds the full value of a stat, not the gain: k = 2 gives a top speed of
            // 0.4 + 0.2 = 0.6 and costs prices[1], 2000.
            for (int k = 1; k <= 3; k++)
                v.upgradeLevels.Add(new MenuManager.UpgradeLevels
                {
                    topSpeed = 0.4f + 0.1f * k, acceleration = 0.3f + 0.1f * k, handling = 0.5f + 0.1f * k, braking = 0.2f + 0.1f * k,
                    price = prices[k - 1],
                });
            for (int c = 0; c < 3; c++)
            {
                // Red values of 0, 80 and 160 fit a byte, and each paint is its own texture
                // object, so tests can compare by reference.
                v.vehicleColors.Add(Texture.Solid(new Color32((byte)(80 * c), 0, 0), $"Paint {i}.{c}"));
                v.colorNames.Add("Colour " + c);
            }
            // Needs the paint list filled first, because it wears entry 0.
            v.bodyMaterial.MainTexture = v.vehicleColors[0];
            menu.menuVehicles.Add(v);
            // Slot i of the garage panel, at child i + 5: its label, its lock badge, its selected marker.
            var slot = Child(menu.garagePanel!, "Slot " + i);
            Child(slot, "Label");
            Child(slot, "Lock");
            // The marker starts hidden while the lock badge starts shown, so the menu itself must
            // hide the badge of an unlocked vehicle.
            Inactive(Child(slot, "Selected"));
        }
        // Runs last, so the hook can index into the finished vehicle and track lists and override
        // any default above.
        configure?.Invoke(menu);
    }

    /// <summary>The garage's texts, buttons and bars, and three more children so the vehicle slots start at child 5.</summary>
    static void GarageWidgets(MenuManager menu)
    {
        var garage = menu.garagePanel!;
        var stats = Child(garage, "Stats");
        menu.vehicleName = Text(stats, "Name");
        menu.vehiclePrice = Text(stats, "Price");
        menu.vehicleLockedImage = Child(stats, "Locked").AddComponent<UiImage>();
        UiImage Bar(string name) => Child(stats, name).AddComponent<UiImage>();
        menu.topspeed_Statbar = Bar("Top speed");
        menu.topspeed_Upgradebar = Bar("Top speed upgrade");
        menu.acceleration_Statbar = Bar("Acceleration");
        menu.acceleration_Upgradebar = Bar("Acceleration upgrade");
        menu.handling_Statbar = Bar("Handling");
        menu.handling_Upgradebar = Bar("Handling upgrade");
        menu.braking_Statbar = Bar("Braking");
        menu.braking_Upgradebar = Bar("Braking upgrade");
        // The bars start empty, so any fill a test reads was put there by the menu.
        foreach (var bar in new[] { menu.topspeed_Statbar, menu.topspeed_Upgradebar, menu.acceleration_Statbar, menu.acceleration_Upgradebar,
                     menu.handling_Statbar, menu.handling_Upgradebar, menu.braking_Statbar, menu.braking_Upgradebar })
            bar.FillAmount = 0f;
        var selection = menu.vehicleSelectionPanel!;
        menu.selectButton = Child(selection, "Select").AddComponent<UiPushButton>();
        menu.buyButton = Child(selection, "Buy").AddComponent<UiPushButton>();
        menu.customizeButton = Child(selection, "Customize").AddComponent<UiPushButton>();
        var custom = menu.customizationPanel!;
        menu.upgradeLevel = Text(custom, "Level");
        menu.upgradePrice = Text(custom, "Price");
        menu.upgradeButton = Child(custom, "Upgrade").AddComponent<UiPushButton>();
        // The text sits inside its own "Message" object, which the menu hides as a whole when the
        // message ends.
        menu.garageMessage = Text(Child(garage, "Message"), "Text");
        // Nothing reads this object. It takes child 4 so that vehicle slot i is found at i + 5,
        // and removing it would shift each slot by one.
        Child(garage, "Strip");
    }

    /// <summary>Whether vehicle <paramref name="index"/>'s slot shows its lock badge.</summary>
    public bool LockBadgeShown(int index) => menu.garagePanel!.Transform.GetChild(index + 5).GetChild(1).SceneObject.ActiveSelf;

    /// <summary>Children 1 to 10 are the level slots (label, highlight, lock badge); child 11 the play control.</summary>
    static SceneObject TrackPanel()
    {
        var panel = new SceneObject("Track");
        // Takes child 0, so level k sits at child k without an offset.
        Child(panel, "Title");
        for (int k = 1; k <= 10; k++)
        {
            var slot = Child(panel, "Level " + k);
            Child(slot, "Label");
            Inactive(Child(slot, "Highlight"));
            // Left active, so an unlocked level shows no badge only after the menu has hidden it.
            Child(slot, "Lock");
        }
        // Lands at child 11, after the title and the ten levels.
        Child(panel, "Play");
        return panel;
    }

    /// <summary>
    /// Levels count from 1, because child 0 is the title.
    /// </summary>
    public SceneObject Slot(int level) => menu.trackPanel!.Transform.GetChild(level).SceneObject;
    public bool Highlighted(int level) => Slot(level).Transform.GetChild(1).SceneObject.ActiveSelf;
    /// <summary>
    /// The lock is child 2 here, after the highlight. In a garage slot it is child 1.
    /// </summary>
    public bool LockShown(int level) => Slot(level).Transform.GetChild(2).SceneObject.ActiveSelf;
    public bool PlayControlShown => menu.trackPanel!.Transform.GetChild(MenuManager.PlayControlChild).SceneObject.ActiveSelf;

    /// <summary>Which of the top-level panels show, as a word each ("main", "garage", ...), for table tests.</summary>
    public string VisiblePanels()
    {
        // Names are added in a fixed order, so a test can compare the whole string, and a second
        // visible panel makes it differ. The exit and reset questions are left out, and
        // customization reads as "garage" because it lies inside that panel.
        var shown = new List<string>();
        void Add(SceneObject? o, string name) { if (o != null && o.ActiveSelf) shown.Add(name); }
        Add(menu.mainPanel, "main");
        Add(menu.garagePanel, "garage");
        Add(menu.trackPanel, "track");
        Add(menu.settingsPanel, "settings");
        Add(menu.replaysPanel, "replays");
        Add(menu.loadingPanel, "loading");
        return string.Join(",", shown);
    }

    public void Frames(int n = 1) => host.RunFrames(n);

    /// <summary>
    /// Appends the new object after the parent's existing children, so the order of calls decides
    /// the index the menu finds it by.
    /// </summary>
    static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        return o;
    }

    static UiText Text(SceneObject parent, string name) => Child(parent, name).AddComponent<UiText>();

    /// <summary>
    /// Returns the same object, so hiding it fits inside an assignment.
    /// </summary>
    static SceneObject Inactive(SceneObject o)
    {
        o.SetActive(false);
        return o;
    }
}
