using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// Records every racer's motion, one frame record per racer per physics step from the start signal until the
/// player finishes, and afterwards plays the whole race back on the same vehicles, in a loop, at a
/// whole-number speed. Lives on the race controller's object; the race starts and stops the recording.
/// </summary>
public class ReplayManager : Behaviour
{
    /// <summary>Where a racer was and how it was turned on one physics step.</summary>
    public readonly struct RacerPositions
    {
        public readonly Vector3 pos;
        public readonly Quaternion rot;
        /// <summary>Lean of a motorbike's chassis against its parent, Euler degrees; zero without a chassis.</summary>
        public readonly Vector3 chassisRot;

        public RacerPositions(Vector3 newPos, Quaternion newRot, Vector3 newChassisRot)
        {
            pos = newPos;
            rot = newRot;
            chassisRot = newChassisRot;
        }
    }

    /// <summary>World rotations of a racer's first four wheels on one physics step; missing wheels are all zero.</summary>
    public readonly struct WheelRotations
    {
        public readonly Quaternion rot1, rot2, rot3, rot4;

        public WheelRotations(Quaternion q1, Quaternion q2, Quaternion q3, Quaternion q4)
        {
            rot1 = q1;
            rot2 = q2;
            rot3 = q3;
            rot4 = q4;
        }
    }

    /// <summary>One recorded racer: its vehicle, its pose and wheel tracks, and the parts playback turns.</summary>
    public sealed class Racers
    {
        public Transform? racer;
        public ChunkedList<RacerPositions> racerPosition = new();
        public ChunkedList<WheelRotations> wheelRotations = new();
        public List<Transform> vehicleWheels = new();
        public Transform? motorbikeChassis;
        /// <summary>Who it was and what it drove, for a replay kept in a file.</summary>
        public string name = "";
        public string vehicle = "";
        public bool isPlayer;
        /// <summary>The garage paint it wore (an index of its paint jobs), or -1: an opponent's, or not known.</summary>
        public int paint = -1;
        /// <summary>The garage upgrade level it raced with (0: factory tuning).</summary>
        public int upgradeLevel;

        internal RigidBody? body;
        // The last recorded rotations, to keep each one on the same side (q and -q turn alike).
        internal Quaternion lastRotation = Quaternion.Identity;
        internal readonly Quaternion[] lastWheels = new Quaternion[4];
    }

    public const int MaxRacers = 100;

    /// <summary>Thirty minutes of race at 50 physics steps a second: the longest recording kept by default.</summary>
    public const int DefaultRecordingLimit = 30 * 60 * 50;

    // Null once its object is gone or its engine was replaced: a stale one is never handed out.
    public static ReplayManager? instance { get => field.IfAlive(); set; }

    public List<Racers> racers = NewSlots();
    public bool record;
    public bool play;
    public int progress;
    public int maxProgress;
    public float replayPercent;
    public int speed = 1;
    /// <summary>Frame records per racer after which the recording stops.</summary>
    public int recordingLimit = DefaultRecordingLimit;
    /// <summary>The player's place at the finish, for a kept replay's name; 0 until then.</summary>
    public int playerPlace;
    public DateTime recordedAt = DateTime.UtcNow;
    /// <summary>Showing a kept replay rather than the race just run: leaving it leaves the scene.</summary>
    public bool watchingFile;
    /// <summary>Where leaving a kept replay goes; the game quits when there is no such scene.</summary>
    public string exitScene = "Menu";

    static readonly Quaternion NoWheel = new(0f, 0f, 0f, 0f);

    readonly List<Transform> walk = new();

    static List<Racers> NewSlots()
    {
        var slots = new List<Racers>(MaxRacers);
        for (int i = 0; i < MaxRacers; i++) slots.Add(new Racers());
        return slots;
    }

    /// <summary>The speeds the replay panel's slower and faster buttons step through.</summary>
    public int[] panelSpeeds = { 1, 2, 4, 8 };

    RaceUI.ReplayControls? controls;
    int shownSpeed = int.MinValue;
    bool kept;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnStart() => BindPanel();

    /// <summary>The replay panel's buttons, the results panel's replay and keep buttons, bound to this replay.</summary>
    void BindPanel()
    {
        var ui = RaceUI.instance;
        if (!ui.Exists()) return;
        var c = controls = ui!.replayControls;
        c.recordedFrames = GetMaxProgress;
        c.viewReplay?.OnClick.AddListener(ViewReplay);
        c.exitReplay?.OnClick.AddListener(ExitReplay);
        c.restartReplay?.OnClick.AddListener(RestartReplay);
        c.pauseReplay?.OnClick.AddListener(PauseReplay);
        c.slower?.OnClick.AddListener(() => StepSpeed(-1));
        c.faster?.OnClick.AddListener(() => StepSpeed(1));
        c.keepFromResults?.OnClick.AddListener(KeepReplay);
        c.keepFromReplay?.OnClick.AddListener(KeepReplay);
    }

    /// <summary>The next speed of <see cref="panelSpeeds"/> up or down from the one playing; from a pause, the slowest.</summary>
    public void StepSpeed(int direction)
    {
        if (panelSpeeds.Length == 0) return;
        int at = Array.IndexOf(panelSpeeds, speed);
        int next = at < 0 ? 0 : Math.Clamp(at + direction, 0, panelSpeeds.Length - 1);
        speed = panelSpeeds[next];
    }

    protected override void OnFrame()
    {
        // The panel's texts change only when the speed does.
        if (controls == null || speed == shownSpeed) return;
        shownSpeed = speed;
        if (controls.speedText != null) controls.speedText.Text = "x" + speed;
        var pauseLabel = controls.pauseReplay?.SceneObject.GetComponentInChildren<UiText>(includeInactive: true);
        if (pauseLabel != null) pauseLabel.Text = speed == 0 ? "Play" : "Pause";
    }

    /// <summary>
    /// Keeps this race's replay in the replays folder, once; the buttons say whether it worked. A replay being
    /// watched from a file is kept already.
    /// </summary>
    public void KeepReplay()
    {
        if (kept || watchingFile || GetMaxProgress() < RaceUI.MinimumReplayFrames) return;
        bool ok = ReplayLibrary.Keep(ReplayRecording.FromRace(this), out _, out _);
        kept = ok;
        SetKeepButtons(ok ? "Kept" : "Not kept", interactable: !ok);
    }

    void SetKeepButtons(string label, bool interactable)
    {
        if (controls == null) return;
        foreach (var button in new[] { controls.keepFromResults, controls.keepFromReplay })
        {
            if (button == null) continue;
            // The other panel is hidden: its label is changed all the same.
            var text = button.SceneObject.GetComponentInChildren<UiText>(includeInactive: true);
            if (text != null) text.Text = label;
            button.Interactable = interactable;
        }
    }

    /// <summary>
    /// Makes the recording's memory for <paramref name="racerCount"/> racers and <paramref name="steps"/>
    /// physics steps now, while the race is set up: recording that long then allocates nothing. A race that
    /// runs longer grows its tracks by a chunk every few seconds from there on.
    /// </summary>
    public void Prepare(int racerCount, int steps)
    {
        int n = Math.Clamp(racerCount, 0, Math.Min(MaxRacers, racers.Count));
        steps = Math.Clamp(steps, 0, recordingLimit);
        for (int i = 0; i < n; i++)
        {
            racers[i].racerPosition.Prepare(steps);
            racers[i].wheelRotations.Prepare(steps);
        }
    }

    /// <summary>Binds one slot to each racer, given at the start signal, and readies its tracks.</summary>
    public void AddRacers(Statistics[] allRacers)
    {
        var vehicles = new Transform[allRacers.Length];
        for (int i = 0; i < allRacers.Length; i++) vehicles[i] = allRacers[i].Transform;
        AddRacers(vehicles);
    }

    /// <summary>Binds the slots to vehicles that carry no race logic, such as those a saved replay spawns.</summary>
    public void AddRacers(IReadOnlyList<Transform> vehicles)
    {
        int n = Math.Min(vehicles.Count, MaxRacers);
        if (vehicles.Count > MaxRacers)
            Log.Warning($"{vehicles.Count} racers in the race; the replay records the first {MaxRacers}.");
        if (racers.Count > n) racers.RemoveRange(n, racers.Count - n);
        while (racers.Count < n) racers.Add(new Racers());
        for (int i = 0; i < n; i++) BindSlot(racers[i], vehicles[i]);
        recordedAt = DateTime.UtcNow;
    }

    /// <summary>
    /// Puts a recording from a file on vehicles spawned for it, one per recorded racer in order; a racer whose
    /// vehicle could not be spawned (null) keeps its track but shows nothing.
    /// </summary>
    public void LoadRecording(ReplayRecording rec, IReadOnlyList<Transform?> vehicles)
    {
        racers.Clear();
        for (int i = 0; i < rec.racers.Count && i < MaxRacers; i++)
        {
            var recorded = rec.racers[i];
            var slot = new Racers();
            var vehicle = i < vehicles.Count ? vehicles[i] : null;
            if (vehicle != null) BindSlot(slot, vehicle);
            slot.name = recorded.name;
            slot.vehicle = recorded.vehicle;
            slot.isPlayer = recorded.isPlayer;
            slot.paint = recorded.paint;
            slot.upgradeLevel = recorded.upgradeLevel;
            slot.racerPosition = recorded.poses;
            slot.wheelRotations = recorded.wheels;
            racers.Add(slot);
        }
        playerPlace = rec.place;
        recordedAt = rec.recordedAt;
        record = false;
    }

    /// <summary>Binds a slot to a vehicle: its tagged wheels in hierarchy order, its leaning chassis, its body.</summary>
    internal void BindSlot(Racers slot, Transform racer)
    {
        slot.racer = racer;
        slot.vehicleWheels.Clear();
        slot.motorbikeChassis = null;
        slot.racerPosition.Clear();
        slot.wheelRotations.Clear();
        slot.lastRotation = Quaternion.Identity;
        Array.Fill(slot.lastWheels, Quaternion.Identity);
        walk.Clear();
        racer.CollectDepthFirst(walk);
        foreach (var t in walk)
        {
            if (t.SceneObject.Tag == Tags.Wheel) slot.vehicleWheels.Add(t);
            if (t.Name == Motorbike_Controller.ChassisName) slot.motorbikeChassis = t;
        }
        slot.body = racer.SceneObject.GetComponent<RigidBody>();
        slot.name = racer.Name;
        slot.isPlayer = racer.SceneObject.Tag == Tags.Player;
        // The model's name, as its templates are known; the racer itself goes by its display name by now.
        var upgrades = racer.SceneObject.GetComponent<VehicleUpgrades>();
        slot.vehicle = upgrades?.resourceName ?? racer.Name.Replace("(Clone)", "");
        slot.upgradeLevel = upgrades?.appliedLevel ?? 0;
        slot.paint = racer.SceneObject.GetComponent<VehiclePaint>()?.Worn ?? -1;
        if (slot.vehicleWheels.Count == 0)
            Log.Warning("No wheels were found in one or more racers! Please tag your wheel transforms 'Wheel' or reconfigure your racer vehicles for replays to work properly.");
        // The chunk index for the longest recording and the first chunk now: the start of the race allocates
        // nothing, and later only a new chunk every few seconds.
        slot.racerPosition.Reserve(recordingLimit);
        if (slot.vehicleWheels.Count > 0) slot.wheelRotations.Reserve(recordingLimit);
    }

    protected override void OnPhysicsTick()
    {
        if (record) Record();
        if (play) Playback();
    }

    void Record()
    {
        if (racers.Count > 0 && racers[0].racerPosition.Count >= recordingLimit)
        {
            // Left unchecked, a race nobody finishes fills the memory (24 racers for an hour is ~450 MB).
            record = false;
            float minutes = recordingLimit * GameTime.FixedDeltaTime / 60f;
            Log.Warning($"The replay holds {recordingLimit} frame records per racer ({minutes:0.#} minutes of race), as much as it keeps; the rest of this race is not recorded.");
            return;
        }
        for (int i = 0; i < racers.Count; i++) RecordSlot(racers[i]);
    }

    static void RecordSlot(Racers slot)
    {
        var racer = slot.racer;
        // A racer taken out of the scene stands still on its last pose, so every track keeps the same length.
        if (racer == null || !racer.SceneObject.Exists)
        {
            int last = slot.racerPosition.Count - 1;
            slot.racerPosition.Add(last >= 0 ? slot.racerPosition[last] : default);
            if (slot.vehicleWheels.Count > 0)
                slot.wheelRotations.Add(last >= 0 && last < slot.wheelRotations.Count ? slot.wheelRotations[last] : default);
            return;
        }
        // Every value goes onto the file's grid as it is recorded, so a kept replay plays exactly what this one does.
        var rot = ReplayQuantiser.Snap(racer.Rotation, slot.lastRotation);
        slot.lastRotation = rot;
        var chassis = slot.motorbikeChassis != null ? ReplayQuantiser.SnapAngles(slot.motorbikeChassis.LocalEulerAngles) : Vector3.Zero;
        slot.racerPosition.Add(new RacerPositions(ReplayQuantiser.Snap(racer.Position), rot, chassis));
        if (slot.vehicleWheels.Count > 0)
            slot.wheelRotations.Add(new WheelRotations(Wheel(slot, rot, 0), Wheel(slot, rot, 1), Wheel(slot, rot, 2), Wheel(slot, rot, 3)));
    }

    static Quaternion Wheel(Racers slot, Quaternion body, int i)
    {
        var wheels = slot.vehicleWheels;
        if (i >= wheels.Count) return NoWheel;
        var onBody = ReplayQuantiser.WheelOnBody(body, wheels[i].Rotation, slot.lastWheels[i]);
        slot.lastWheels[i] = onBody;
        return ReplayQuantiser.WheelInWorld(body, onBody);
    }

    /// <summary>Advances the playback by <see cref="speed"/> frame records, then shows that record on every racer.</summary>
    public void Playback()
    {
        int length = GetMaxProgress();
        // Two records or fewer leave nothing to loop through: the picture holds on the first one instead of
        // restarting, with a fade, on every step.
        if (length <= 2)
        {
            progress = 0;
            replayPercent = 0f;
            if (length > 0) ShowAll(0);
            return;
        }
        progress += speed;
        // A pause or a backwards speed ends at the start of the recording, which then plays forwards. A
        // faster speed is kept: the loop coming round must not drop a 2x replay to 1x.
        if (progress <= 2 && speed < 1) speed = 1;
        if (progress < 0) progress = 0;
        // No maximum yet (the replay view never opened): the bar stays at the start rather than showing NaN.
        replayPercent = maxProgress > 0 ? (float)progress / maxProgress : 0f;
        for (int i = 0; i < racers.Count; i++)
        {
            if (progress < length - 1) Show(racers[i], progress);
            else RestartReplay();
        }
    }

    void ShowAll(int index)
    {
        for (int i = 0; i < racers.Count; i++) Show(racers[i], index);
    }

    static void Show(Racers slot, int index)
    {
        var racer = slot.racer;
        if (racer == null || !racer.SceneObject.Exists || index >= slot.racerPosition.Count) return;
        ref readonly var pose = ref slot.racerPosition[index];
        if (slot.body != null && slot.body.Exists) slot.body.MovePosition(pose.pos);
        else racer.Position = pose.pos;
        racer.Rotation = pose.rot;
        var wheels = slot.vehicleWheels;
        if (wheels.Count > 0 && index < slot.wheelRotations.Count)
        {
            ref readonly var w = ref slot.wheelRotations[index];
            wheels[0].Rotation = w.rot1;
            if (wheels.Count > 1) wheels[1].Rotation = w.rot2;
            if (wheels.Count > 2) wheels[2].Rotation = w.rot3;
            if (wheels.Count > 3) wheels[3].Rotation = w.rot4;
        }
        if (slot.motorbikeChassis != null) slot.motorbikeChassis.LocalEulerAngles = pose.chassisRot;
    }

    /// <summary>Starts watching the replay: the racers turn passive, the replay camera takes over, the replay panel shows.</summary>
    public void ViewReplay()
    {
        var race = RaceManager.instance;
        if (!race.Exists() || !race!.raceCompleted) return;
        maxProgress = GetMaxProgress();
        for (int i = 0; i < racers.Count; i++)
        {
            var stats = racers[i].racer?.SceneObject.GetComponent<Statistics>();
            if (stats == null) continue;
            // Racers still driving count as finished from now on, so the results show their times.
            stats.finishedRace = true;
            CallLater(nameof(DisableRacerComponents), 0.1f);
        }
        AddReplayCamera();
        race.viewingReplay = true;
        var ui = RaceUI.instance;
        if (ui.Exists())
        {
            ui!.StartTask(ui.ScreenFadeOut(5f));
            ui.HandlePanelActivation();
        }
        // A kept replay is a file already.
        if (watchingFile) controls?.keepFromReplay?.SceneObject.SetActive(false);
        play = true;
    }

    static void AddReplayCamera()
    {
        if (SceneObject.FindObjectOfType<ReplayCamera>() != null) return;
        var chase = SceneObject.FindObjectOfType<PlayerCamera>();
        if (chase != null) chase.SceneObject.AddComponent<ReplayCamera>();
        else Log.Error("Could not add a replay camera! Please ensure that you have an active PlayerCamera in your scene.");
    }

    /// <summary>Every racer becomes a passive body that only the playback moves.</summary>
    public void DisableRacerComponents()
    {
        for (int i = 0; i < racers.Count; i++)
        {
            var racer = racers[i].racer;
            if (racer != null && racer.SceneObject.Exists) RaceManager.DisableRacerComponents(racer.SceneObject);
        }
    }

    /// <summary>A speed button: that speed, or back to 1 when it is already on.</summary>
    public void AdjustSpeed(int s) => speed = speed == s ? 1 : s;

    public void PauseReplay()
    {
        var race = RaceManager.instance;
        if (!race.Exists() || !race!.viewingReplay) return;
        speed = speed == 0 ? 1 : 0;
    }

    public void RestartReplay()
    {
        var ui = RaceUI.instance;
        if (ui.Exists()) ui!.StartTask(ui.ScreenFadeOut(5f));
        progress = 0;
    }

    /// <summary>Back to the results; the vehicles go on replaying behind them.</summary>
    public void ExitReplay()
    {
        if (watchingFile)
        {
            // A kept replay has no results to go back to.
            var hud = RaceUI.instance;
            if (hud.Exists() && Scenes.IndexOf(hud!.menuScene) >= 0) hud.Exit();
            else if (Scenes.IndexOf(exitScene) >= 0) Scenes.Load(exitScene);
            else App.Quit();
            return;
        }
        var race = RaceManager.instance;
        if (race.Exists()) race!.viewingReplay = false;
        var ui = RaceUI.instance;
        if (ui.Exists()) ui!.HandlePanelActivation();
    }

    /// <summary>Bytes the recording holds, over every racer.</summary>
    public long BytesHeld
    {
        get
        {
            long held = 0;
            for (int i = 0; i < racers.Count; i++) held += racers[i].racerPosition.BytesHeld + racers[i].wheelRotations.BytesHeld;
            return held;
        }
    }

    /// <summary>The number of frame records of the first racer.</summary>
    public int GetMaxProgress() => racers.Count > 0 ? racers[0].racerPosition.Count : 0;
}
