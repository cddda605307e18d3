using System.Collections;
using System.Globalization;
using Gritline.Platform;

namespace Gritline.Game;

// Track selection and the race launch: the track on show, the ten level slots, the race preferences written at
// launch, and the loading panel while the race scene is built.
public partial class MenuManager
{
    /// <summary>One selectable track: its name (also its unlock key), race settings, picture and scene.</summary>
    public class RaceTracks
    {
        public string trackName = "";
        public RaceManager.RaceType raceType = RaceManager.RaceType.Circuit;
        public int laps = 3;
        public int opponents = 4;
        public Texture? trackImage;
        public string sceneName = "";
        public bool unlocked;
    }

    public const int LevelSlots = 10;
    /// <summary>Child position of the play control on the track panel, after the ten level slots.</summary>
    public const int PlayControlChild = 11;

    static readonly (int opponents, int laps)[] levelPresets =
    {
        (2, 1), (3, 1), (4, 1), (5, 1), (3, 2), (4, 2), (5, 2), (3, 3), (4, 3), (5, 3),
    };

    public int trackIndex;
    public int raceIndex = 1;

    public UiImage? trackpanelImage, trackLockedImage;
    public UiText? trackNameText, trackRaceType, trackLaps, trackOpponents, trackBestTime;
    public UiPushButton? raceButton;
    public UiImage? loadPercentageBar;
    public UiText? loadPercentageText;
    public SceneObject? loadingText, TapToContinue;
    public AsyncSceneLoad? async;

    // Texts of the track panel, kept so a frame that changes nothing builds no string.
    RaceTracks? shownTrack;
    int shownLaps = -1, shownOpponents = -1;
    RaceManager.RaceType shownType = (RaceManager.RaceType)(-1);
    int shownPercent = -1;

    public RaceTracks? CurrentTrack => (uint)trackIndex < (uint)raceTracks.Count ? raceTracks[trackIndex] : null;

    /// <summary>
    /// Level progress at start: a first start stores level 1; the slots up to the stored level lose their lock
    /// badge. The level keeps growing past the ten slots (one step per podium), so only ten are ever read.
    /// </summary>
    void InitializeLevels()
    {
        if (StoredValues.GetInt(PreferenceKeys.LevelId, 0) == 0) Preferences.SetInt(PreferenceKeys.LevelId, 1);
        int unlocked = Math.Min(StoredValues.GetInt(PreferenceKeys.LevelId, 1), LevelSlots);
        for (int k = 1; k <= LevelSlots; k++) LevelSlotPart(k, 2)?.SetActive(k > unlocked);
        // The slot of the level a race would play now starts highlighted.
        for (int k = 1; k <= LevelSlots; k++) LevelSlotPart(k, 1)?.SetActive(k == unlocked);
    }

    /// <summary>Child <paramref name="part"/> of level slot <paramref name="level"/> (1 highlight, 2 lock badge).</summary>
    SceneObject? LevelSlotPart(int level, int part)
    {
        if (trackPanel == null || level < 1 || level > LevelSlots || level >= trackPanel.Transform.ChildCount) return null;
        var slot = trackPanel.Transform.GetChild(level);
        return part < slot.ChildCount ? slot.GetChild(part).SceneObject : null;
    }

    SceneObject? PlayControl =>
        trackPanel != null && PlayControlChild < trackPanel.Transform.ChildCount
            ? trackPanel.Transform.GetChild(PlayControlChild).SceneObject : null;

    /// <summary>Whether level <paramref name="level"/>'s lock badge is down.</summary>
    public bool IsLevelUnlocked(int level)
    {
        var badge = LevelSlotPart(level, 2);
        return badge != null && !badge.ActiveSelf;
    }

    public void Level(int id)
    {
        PlayButtonSFX();
        for (int k = 1; k <= LevelSlots; k++) LevelSlotPart(k, 1)?.SetActive(k == id);
        bool unlocked = IsLevelUnlocked(id);
        if (unlocked) Preferences.SetInt(PreferenceKeys.LevelId, id);
        PlayControl?.SetActive(unlocked);
        var track = CurrentTrack;
        if (track != null && id >= 1 && id <= LevelSlots)
        {
            track.opponents = levelPresets[id - 1].opponents;
            track.laps = levelPresets[id - 1].laps;
        }
    }

    /// <summary>The level a race started now would play: the stored one, 1 when there is none.</summary>
    public static int StoredLevel => Math.Max(1, StoredValues.GetInt(PreferenceKeys.LevelId, 1));

    public void AddLaps(int index)
    {
        PlayButtonSFX();
        if (CurrentTrack is { } t) t.laps += index;
    }

    public void AddOpponent(int index)
    {
        PlayButtonSFX();
        if (CurrentTrack is { } t) t.opponents += index;
    }

    public void AddRaceType(int index)
    {
        PlayButtonSFX();
        raceIndex += index;
        if (raceIndex >= 1 && raceIndex <= 6 && CurrentTrack is { } t) t.raceType = (RaceManager.RaceType)(raceIndex - 1);
    }

    void RefreshTrackPanel()
    {
        ShowPanels(track: true);
        SelectVehicleOff();
        var track = CurrentTrack;
        if (track == null) return;
        // The race derives its laps from the level, whatever the menu wrote, so the track keeps that count.
        track.laps = RaceManager.LapsForLevel(StoredLevel);
        if (!ReferenceEquals(track, shownTrack))
        {
            shownTrack = track;
            if (trackpanelImage != null) trackpanelImage.Texture = track.trackImage;
            if (trackNameText != null) trackNameText.Text = track.trackName;
            if (trackBestTime != null) trackBestTime.Text = BestTimeOf(track);
            raceIndex = (int)track.raceType + 1;
            shownType = (RaceManager.RaceType)(-1);
            shownLaps = shownOpponents = -1;
        }
        if (track.raceType != shownType && trackRaceType != null) trackRaceType.Text = track.raceType.ToString();
        if (track.laps != shownLaps && trackLaps != null) trackLaps.Text = track.laps.ToString(CultureInfo.InvariantCulture);
        if (track.opponents != shownOpponents && trackOpponents != null) trackOpponents.Text = track.opponents.ToString(CultureInfo.InvariantCulture);
        shownType = track.raceType;
        shownLaps = track.laps;
        shownOpponents = track.opponents;
        trackLockedImage?.SceneObject.SetActive(!track.unlocked);
        if (raceButton != null) raceButton.Interactable = track.unlocked;
    }

    /// <summary>The track's stored best lap; a track never raced shows the dashed time a player reads as "no time yet".</summary>
    static string BestTimeOf(RaceTracks track)
    {
        string best = StoredValues.GetString(PreferenceKeys.BestTime(track.sceneName), "");
        return best.Length > 0 ? best : RaceUI.NoTime;
    }

    /// <summary>Writes the race preferences of the track on show and starts loading its scene.</summary>
    public void LoadTrack()
    {
        var track = CurrentTrack;
        if (track == null)
        {
            Log.Warning("There is no track to race on; the menu stays on the track panel.");
            return;
        }
        menuState = MenuState.Loading;
        UpdateUIPanels();
        // The selected vehicle races, never a locked one the garage was only showing.
        if (RaceVehicle is { } vehicle) Preferences.SetString(PreferenceKeys.PlayerVehicle, vehicle.resourceName);
        Preferences.SetString(PreferenceKeys.RaceType, track.raceType.ToString());
        Preferences.SetInt(PreferenceKeys.Opponents, track.opponents);
        Preferences.SetInt(PreferenceKeys.Laps, track.laps);
        StartTask(LoadLevelWithBar());
    }

    /// <summary>Loads the track's scene behind the bar; activation waits for the continue button.</summary>
    public IEnumerator LoadLevelWithBar()
    {
        var track = CurrentTrack;
        async = track != null && Scenes.IndexOf(track.sceneName) >= 0 ? Scenes.LoadAsync(track.sceneName) : null;
        if (async == null)
        {
            Log.Error($"Track '{track?.trackName}' names a scene '{track?.sceneName}' that the game does not have; back to the track panel.");
            menuState = MenuState.TrackSelection;
            loadingPanel?.SetActive(false);
            UpdateUIPanels();
            yield break;
        }
        async.AllowSceneActivation = false;
        float logged = -1f;
        while (!async.IsDone)
        {
            float progress = async.Progress;
            if (loadPercentageBar != null) loadPercentageBar.FillAmount = progress;
            ShowPercentage(progress);
            // One line per new figure: the bar holds at 0.9 for seconds, and a line per frame says nothing.
            if (progress != logged)
            {
                logged = progress;
                Log.Info("AO Progress: " + progress.ToString(CultureInfo.InvariantCulture));
            }
            if (progress >= 0.9f)
            {
                Log.Info("Allowing SceneActivation");
                yield return Wait.Seconds(5f);
                loadingText?.SetActive(false);
                TapToContinue?.SetActive(true);
                yield return Wait.Frame;
            }
            else
            {
                yield return Wait.Frame;
            }
        }
    }

    void ShowPercentage(float progress)
    {
        int percent = (int)(progress * 100f);
        if (percent == shownPercent || loadPercentageText == null) return;
        shownPercent = percent;
        loadPercentageText.Text = percent.ToString(CultureInfo.InvariantCulture) + "%";
    }

    public void AllowSceneActivation()
    {
        if (async != null) async.AllowSceneActivation = true;
    }
}
