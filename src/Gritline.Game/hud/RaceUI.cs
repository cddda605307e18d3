using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// Everything the player reads and presses in a race scene: the race texts, the speedometer, the standings and
/// the results table, the replay progress, the panels of each race state, the race messages, the fades and the
/// pause, restart and exit buttons. It only reads the race; the one thing it changes is the pause, through the
/// race controller. The class is split by concern: texts, speedometer, standings, panels, messages, fades and
/// flow each have their own file.
/// </summary>
public partial class RaceUI : Behaviour
{
    // Null once its object is gone or its engine was replaced: a stale one is never handed out.
    public static RaceUI? instance { get => field.IfAlive(); set; }

    public Statistics? player;
    public SceneObject? racePanel;
    public SceneObject? pausePanel;
    public SceneObject? raceCompletePanel;
    public SceneObject? knockoutPanel;
    public SceneObject? replayPanel;
    public SceneObject? letUsKnowPanel;
    /// <summary>The nitro offer of the race display, whose panel the back key closes; none in a scene without it.</summary>
    public RewardedVideoBoostUnlock? nitroOffer;
    public UiText? rank;
    public UiText? lap;
    public UiText? currentLapTime;
    public UiText? previousLapTime;
    public UiText? bestLapTime;
    public UiText? totalTime;
    public UiText? countdown;
    public UiText? raceInfo;
    public UiText? wrongwayText;
    public UiText? rewardText;
    public List<RaceStandings> raceStandings = new();
    public Color highlightColor = new(0f, 1f, 0f, 1f);
    public Color normalColor = new(1f, 1f, 1f, 1f);
    public UiText? currentSpeed;
    public UiText? currentGear;
    public UiImage? nitroBar;
    public TextMesh? speedText3D;
    public RectTransform? needle;
    public float minNeedleAngle = -20f;
    public float maxNeedleAngle = 220f;
    public float rotationMultiplier = 0.85f;
    public float needleRotation;
    public UiImage? screenFade;
    public float fadeSpeed = 0.5f;
    public bool fadeOnStart = true;
    public bool fadeOnExit = true;
    public UiImage? progressBar;
    public string menuScene = "Menu";
    public List<string> raceInfos = new();

    /// <summary>The line over the results table: the player's place, or the knock-out.</summary>
    public UiText? resultSummary;

    /// <summary>The line on the knock-out panel: the place the player went out in.</summary>
    public UiText? knockoutSummary;

    /// <summary>The game's page in the store, opened by the rating request's rate button (http or https only).</summary>
    public string storePageUrl = "";

    /// <summary>The buttons of the replay panel and the results panel's replay button, for the replay to bind.</summary>
    public ReplayControls replayControls = new();

    /// <summary>One row of the standings: the in-race line, and the position, name and time of the results table.</summary>
    public class RaceStandings
    {
        public UiText? inRacePos;
        public UiText? pos;
        public UiText? name;
        public UiText? time;
    }

    /// <summary>
    /// What the replay needs from the panels. The replay binds its operations to these buttons; the keys of the
    /// replay panel (Escape, the pad's B) press <see cref="exitReplay"/>. The results panel offers
    /// <see cref="viewReplay"/> only while <see cref="recordedFrames"/> reports enough to watch.
    /// </summary>
    public class ReplayControls
    {
        public UiPushButton? viewReplay;
        public UiPushButton? exitReplay;
        public UiPushButton? restartReplay;
        public UiPushButton? pauseReplay;
        public UiPushButton? slower;
        public UiPushButton? faster;
        /// <summary>Keeps the replay in a file: one on the results panel, one on the replay panel.</summary>
        public UiPushButton? keepFromResults;
        public UiPushButton? keepFromReplay;
        /// <summary>The playback speed, for the replay to write ("x2").</summary>
        public UiText? speedText;
        /// <summary>Frame records the replay holds; set by the replay. Without it there is nothing to watch.</summary>
        public Func<int>? recordedFrames;
    }

    /// <summary>Fewer frame records than this are no replay: watching them would show a black screen for ever.</summary>
    public const int MinimumReplayFrames = 3;

    protected override void OnCreate()
    {
        instance = this;
        MakeMessageSteps();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnStart()
    {
        var ads = AdsManagerScript.Instance;
        if (ads.Exists())
        {
            ads!.HideSmallBanner();
            ads.ShowSmallBanner();
        }
        InitializeUI();
        if (fadeOnStart && screenFade != null) StartTask(ScreenFadeOut(fadeSpeed));
    }

    /// <summary>Characters every race readout has room for from the start ("24.  Rider(K.O)   [104 mph]" and less).</summary>
    public const int ReadoutChars = 48;

    /// <summary>Clears the texts, shows the panels of the race state and binds the on-screen pause button.</summary>
    public void InitializeUI()
    {
        for (int i = 0; i < raceStandings.Count; i++)
        {
            var row = raceStandings[i];
            if (row == null) continue;
            SetText(row.pos, "");
            SetText(row.name, "");
            SetText(row.time, "");
            SetText(row.inRacePos, "");
            // The results table is first written at the finish, the standings at each overtake: their
            // buffers are made now, so those moments make no garbage.
            row.pos?.ReserveChars(ReadoutChars);
            row.name?.ReserveChars(ReadoutChars);
            row.time?.ReserveChars(ReadoutChars);
            row.inRacePos?.ReserveChars(ReadoutChars);
        }
        foreach (var text in new[] { rank, lap, currentLapTime, previousLapTime, bestLapTime, totalTime, currentSpeed, currentGear })
            text?.ReserveChars(ReadoutChars);
        SetText(raceInfo, "");
        SetText(countdown, "");
        SetText(rewardText, "");
        HandlePanelActivation();
        MobileUI();
    }

    protected override void OnFrame()
    {
        HandleKeys();
        if (!player.Exists())
        {
            player = null;
            FindPlayer();
        }
        else
        {
            UpdateUI();
            VehicleGUI();
        }
        var race = RaceManager.instance;
        if (race.Exists() && race!.viewingReplay) UpdateReplayUI();
    }

    // The player is looked for again only when something was made since the last miss: a race scene spawns
    // its racers once, and a search of the whole scene every frame for a player who never comes costs for ever.
    long playerSearchedAt = -1;

    void FindPlayer()
    {
        long made = Engine.Current.ObjectsCreated;
        if (made == playerSearchedAt) return;
        playerSearchedAt = made;
        var found = SceneObject.FindWithTag(Tags.Player);
        if (found == null) return;
        player = found.GetComponent<Statistics>();
        vehicle = found.GetComponent<VehicleController>();
    }

    static void SetText(UiText? text, string value)
    {
        if (text != null) text.Text = value;
    }
}
