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
    public const string TrackScene = "TestTrack";

    public readonly Engine engine;
    public readonly HeadlessHost host;
    public MenuManager menu = null!;
    public readonly List<SceneObject> vehicleModels = new();

    public MenuFixture(int tracks = 2, int vehicles = 3, Action<MenuManager>? configure = null, bool store = true)
    {
        if (store) Preferences.Store = PreferenceStore.InMemory();
        engine = Engine.CreateHeadless();
        host = new HeadlessHost(engine);
        Scenes.SetBuildOrder(
            new SceneDefinition("Startup", () => { }),
            new SceneDefinition("Menu", () => Build(tracks, vehicles, configure)),
            new SceneDefinition(TrackScene, BuildTrack));
        Scenes.LoadNow("Menu");
    }

    static IEnumerable<float> BuildTrack()
    {
        yield return 0.2f;
        yield return 0.5f / 0.9f;
        yield return 0.8f;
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
        menu.settingsPanel = new SceneObject("Settings");
        menu.replaysPanel = new SceneObject("Replays");
        // A canvas, so the name field can hold the keyboard.
        menu.settingsPanel.AddComponent<Canvas>();
        menu.loadingPanel = Inactive(new SceneObject("Loading"));
        menu.exitPanel = Inactive(new SceneObject("Exit"));
        menu.resetPanel = Inactive(new SceneObject("Reset"));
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
            menu.raceTracks.Add(new MenuManager.RaceTracks
            {
                trackName = "Track " + i, sceneName = TrackScene, unlocked = i == 0,
            });
        }
        for (int i = 0; i < vehicles; i++)
        {
            var model = new SceneObject("Model " + i);
            model.Transform.EulerAngles = new Vector3(0f, 30f, 0f);
            vehicleModels.Add(model);
            menu.menuVehicles.Add(new MenuManager.MenuVehicle
            {
                name = "Quadbike " + (i + 1), resourceName = "Quadbike" + (i + 1), vehicle = model, unlocked = i == 0,
            });
        }
        configure?.Invoke(menu);
    }

    /// <summary>Children 1 to 10 are the level slots (label, highlight, lock badge); child 11 the play control.</summary>
    static SceneObject TrackPanel()
    {
        var panel = new SceneObject("Track");
        Child(panel, "Title");
        for (int k = 1; k <= 10; k++)
        {
            var slot = Child(panel, "Level " + k);
            Child(slot, "Label");
            Inactive(Child(slot, "Highlight"));
            Child(slot, "Lock");
        }
        Child(panel, "Play");
        return panel;
    }

    public SceneObject Slot(int level) => menu.trackPanel!.Transform.GetChild(level).SceneObject;
    public bool Highlighted(int level) => Slot(level).Transform.GetChild(1).SceneObject.ActiveSelf;
    public bool LockShown(int level) => Slot(level).Transform.GetChild(2).SceneObject.ActiveSelf;
    public bool PlayControlShown => menu.trackPanel!.Transform.GetChild(MenuManager.PlayControlChild).SceneObject.ActiveSelf;

    /// <summary>Which of the top-level panels show, as a word each ("main", "garage", ...), for table tests.</summary>
    public string VisiblePanels()
    {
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

    static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        return o;
    }

    static UiText Text(SceneObject parent, string name) => Child(parent, name).AddComponent<UiText>();

    static SceneObject Inactive(SceneObject o)
    {
        o.SetActive(false);
        return o;
    }
}
