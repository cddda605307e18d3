using System.Collections;
using System.Globalization;
using Gritline.Platform;

namespace Gritline.Game;

// The replays page: the replays the player kept, newest first, each to watch or to delete.
public partial class MenuManager
{
    /// <summary>One row of the replays page, as the scene builds it.</summary>
    public sealed class ReplayRow
    {
        public SceneObject? root;
        public UiText? title, detail;
        public UiPushButton? play, delete;
    }

    public SceneObject? replaysPanel;
    /// <summary>The scrolling list the rows go in; its content grows with them.</summary>
    public UiScrollView? replayList;
    /// <summary>What the page says when there is nothing to list, or why a replay could not be played.</summary>
    public UiText? replayStatus;
    public UiPushButton? replaysBack;
    /// <summary>Makes one row under the list's content at the given place; the scene decides how a row looks.</summary>
    public Func<RectTransform, int, ReplayRow>? replayRowBuilder;
    public float replayRowHeight = 80f;

    /// <summary>Set while a kept replay is watched from this page: the menu opens on the page again after it.</summary>
    static bool backToReplays;

    readonly List<ReplayRow> replayRows = new();
    List<ReplayLibrary.Entry> replayEntries = new();
    ReplayRow? confirmingDelete;

    /// <summary>The control the focus starts on: the newest replay's play button, or the way back.</summary>
    public Selectable? FirstReplayControl => replayRows.Count > 0 && replayRows[0].play != null ? replayRows[0].play : replaysBack;

    public void ToReplays()
    {
        RefreshReplayList();
        GoTo(MenuState.Replays);
    }

    /// <summary>At menu start: back from watching a kept replay, the player is where they left, on this page.</summary>
    void ReturnFromReplay()
    {
        if (!backToReplays) return;
        backToReplays = false;
        RefreshReplayList();
        menuState = MenuState.Replays;
        UpdateUIPanels();
    }

    /// <summary>Reads the replays folder again and builds one row per kept replay.</summary>
    public void RefreshReplayList()
    {
        foreach (var row in replayRows)
            if (row.root.Exists()) SceneObject.Destroy(row.root!);
        replayRows.Clear();
        confirmingDelete = null;
        replayEntries = ReplayLibrary.List();
        var content = replayList?.Content;
        if (content != null) content.SizeDelta = new System.Numerics.Vector2(content.SizeDelta.X, replayEntries.Count * replayRowHeight);
        if (replayList != null) replayList.ScrollPosition = 0f;
        SetReplayStatus(replayEntries.Count == 0 ? "No replays kept yet. After a race, press Keep on the results or the replay." : "");
        if (content == null || replayRowBuilder == null) return;
        for (int i = 0; i < replayEntries.Count; i++)
        {
            var entry = replayEntries[i];
            var row = replayRowBuilder(content, i);
            Describe(row, entry);
            row.play?.OnClick.AddListener(() => PlayReplay(entry));
            row.delete?.OnClick.AddListener(() => DeleteReplay(entry, row));
            replayRows.Add(row);
        }
    }

    void Describe(ReplayRow row, ReplayLibrary.Entry entry)
    {
        var s = entry.summary;
        if (s == null)
        {
            if (row.title != null) row.title.Text = entry.FileName;
            if (row.detail != null) row.detail.Text = "Cannot be read: " + entry.error;
            if (row.play != null) row.play.Interactable = false;
            return;
        }
        var c = CultureInfo.InvariantCulture;
        if (row.title != null) row.title.Text = $"{TrackName(s.track)}  ·  {s.raceType}  ·  {ReplayLibrary.Place(s.place)} place";
        if (row.detail != null)
            row.detail.Text = $"{s.recordedAt.ToLocalTime().ToString("d MMM yyyy, HH:mm", c)}  ·  {RaceManager.FormatTime((float)s.Length.TotalSeconds)}  ·  {s.racers.Count} {(s.racers.Count == 1 ? "racer" : "racers")}";
    }

    /// <summary>A replay names its track by scene; the page says it as the track panel does ("Dust Bowl").</summary>
    string TrackName(string scene)
    {
        foreach (var t in raceTracks)
            if (t.sceneName == scene && t.trackName.Length > 0) return t.trackName;
        return scene;
    }

    void SetReplayStatus(string text)
    {
        if (replayStatus != null) replayStatus.Text = text;
    }

    /// <summary>Watches a kept replay in its track; a file that cannot be read says why and stays listed.</summary>
    public void PlayReplay(ReplayLibrary.Entry entry)
    {
        PlayButtonSFX();
        if (!ReplayFile.TryLoad(entry.path, out var recording, out var error))
        {
            Log.Warning("The replay cannot be played: " + error);
            SetReplayStatus("This replay cannot be played: it is damaged or from a newer Gritline.");
            return;
        }
        if (Scenes.IndexOf(recording!.track) < 0)
        {
            SetReplayStatus($"This replay is of the track {recording.track}, which this game does not have.");
            return;
        }
        ReplayMode.pending = recording;
        backToReplays = true;
        menuState = MenuState.Loading;
        UpdateUIPanels();
        StartTask(LoadReplayTrack(recording.track));
    }

    IEnumerator LoadReplayTrack(string scene)
    {
        var load = Scenes.LoadAsync(scene);
        if (load == null)
        {
            ReplayMode.pending = null;
            backToReplays = false;
            menuState = MenuState.Replays;
            UpdateUIPanels();
            yield break;
        }
        loadingText?.SetActive(true);
        while (!load.IsDone)
        {
            if (loadPercentageBar != null) loadPercentageBar.FillAmount = load.Progress;
            ShowPercentage(load.Progress);
            yield return Wait.Frame;
        }
    }

    /// <summary>The first press asks ("Sure?"), the second deletes the file and lists the rest.</summary>
    public void DeleteReplay(ReplayLibrary.Entry entry, ReplayRow row)
    {
        PlayButtonSFX();
        if (!ReferenceEquals(confirmingDelete, row))
        {
            if (confirmingDelete?.delete != null) SetLabel(confirmingDelete.delete, "DELETE");
            confirmingDelete = row;
            if (row.delete != null) SetLabel(row.delete, "SURE?");
            return;
        }
        int index = replayRows.IndexOf(row);
        if (!ReplayLibrary.Delete(entry.path, out var error)) SetReplayStatus("The replay could not be deleted: " + error);
        RefreshReplayList();
        // The focus goes to the row that took the deleted one's place, or the way back.
        var next = replayRows.Count == 0 ? (Selectable?)replaysBack : replayRows[Math.Min(index, replayRows.Count - 1)].delete;
        if (next != null) UiSystem.Current.SetSelected(next);
    }

    static void SetLabel(UiPushButton button, string text)
    {
        var label = button.GetComponentInChildren<UiText>(includeInactive: true);
        if (label != null) label.Text = text;
    }
}
