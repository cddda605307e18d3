using Gritline.Platform;

namespace Gritline.Game;

// Which panel the race state shows, the request to rate the game, and the reward summary.
public partial class RaceUI
{
    /// <summary>After this many results-panel showings the player is asked to rate the game.</summary>
    public const int RatingRequestEvery = 3;

    SceneObject? shownPanel;
    bool reportedMissingPanels;

    /// <summary>
    /// Shows the one panel of the race state: racing, paused, results, knocked out, replay (later rules win).
    /// Each showing of the results counts towards the rating request.
    /// </summary>
    public void HandlePanelActivation()
    {
        var race = RaceManager.instance;
        if (!race.Exists()) return;
        if (PlayerBindings.Held(PlayerAction.Respawn)) respawnKeyTaken = true;
        ReportMissingPanels();
        if (!race!.racePaused) Show(racePanel, pausePanel, raceCompletePanel, knockoutPanel, replayPanel);
        if (race.racePaused) Show(pausePanel, racePanel, raceCompletePanel, knockoutPanel, replayPanel);
        if (race.raceCompleted)
        {
            Show(raceCompletePanel, racePanel, pausePanel, knockoutPanel, replayPanel);
            WriteResultSummary();
            CountTowardsRatingRequest();
        }
        if (race.raceKO)
        {
            Show(knockoutPanel, racePanel, pausePanel, raceCompletePanel, replayPanel);
            WriteKnockoutSummary();
        }
        if (race.viewingReplay) Show(replayPanel, racePanel, pausePanel, raceCompletePanel, knockoutPanel);
        OfferReplay();
        SelectFirstButtonOfShownPanel();
    }

    /// <summary>The panel the last <see cref="HandlePanelActivation"/> showed, or null when the scene has none for the state.</summary>
    public SceneObject? ShownPanel => shownPanel;

    void Show(SceneObject? on, SceneObject? off1, SceneObject? off2, SceneObject? off3, SceneObject? off4)
    {
        SetActive(off1, false);
        SetActive(off2, false);
        SetActive(off3, false);
        SetActive(off4, false);
        SetActive(on, true);
        shownPanel = on.Exists() ? on : null;
    }

    static void SetActive(SceneObject? panel, bool on)
    {
        if (panel.Exists() && panel!.ActiveSelf != on) panel.SetActive(on);
    }

    void ReportMissingPanels()
    {
        if (reportedMissingPanels || (racePanel != null && pausePanel != null && raceCompletePanel != null)) return;
        reportedMissingPanels = true;
        Log.Warning($"'{Name}' is missing its race, pause or results panel; those states show no panel.");
    }

    void CountTowardsRatingRequest()
    {
        // Watching a kept replay is no race run, and writes nothing to the store.
        var race = RaceManager.instance;
        if (race.Exists() && race!.GetComponent<ReplayManager>() is { watchingFile: true }) return;
        int count = StoredValues.GetInt(PreferenceKeys.CallRU, 0) + 1;
        Preferences.SetInt(PreferenceKeys.CallRU, count);
        if (count != RatingRequestEvery || StoredValues.GetInt(PreferenceKeys.RateUs, 0) != 0) return;
        if (letUsKnowPanel.Exists())
        {
            letUsKnowPanel!.SetActive(true);
            SelectFirstButton(letUsKnowPanel);
        }
        Preferences.SetInt(PreferenceKeys.CallRU, 0);
    }

    /// <summary>The rate button: never ask again, and open the game's page in the store.</summary>
    public void OnReview()
    {
        Preferences.SetInt(PreferenceKeys.RateUs, 1);
        Preferences.Save();
        CloseRatingRequest();
        if (storePageUrl.Length == 0) Log.Warning("The rating request has no store page address configured; nothing to open.");
        else App.OpenUrl(storePageUrl);
    }

    /// <summary>The close button: the request comes back after three more results showings.</summary>
    public void OnCross() => CloseRatingRequest();

    void CloseRatingRequest()
    {
        if (letUsKnowPanel.Exists()) letUsKnowPanel!.SetActive(false);
        SelectFirstButtonOfShownPanel();
    }

    bool RatingRequestOpen => letUsKnowPanel.Exists() && letUsKnowPanel!.ActiveInHierarchy;

    void WriteResultSummary()
    {
        if (resultSummary == null || !player.Exists()) return;
        var ranks = RankManager.instance;
        int racers = ranks.Exists() ? ranks!.totalRacers : 0;
        if (player!.knockedOut) resultSummary.Text = "You were knocked out.";
        else if (player.rank >= 1 && racers > 1) resultSummary.Text = "You finished " + Ordinal(player.rank) + " of " + racers;
        else if (player.rank >= 1) resultSummary.Text = "You finished in " + RaceManager.FormatTime(player.totalTimeCounter);
    }

    // A knocked-out player never sees the results table (the knock-out panel stays): the place is said here.
    void WriteKnockoutSummary()
    {
        if (knockoutSummary == null || !player.Exists()) return;
        var ranks = RankManager.instance;
        if (!ranks.Exists()) return;
        // The knocked-out stand behind the racers still in, latest first: the player's row is the place.
        int racers = Math.Min(ranks!.totalRacers, ranks.racerRanks.Count), place = 0;
        for (int i = 0; i < racers && place == 0; i++)
            if (ReferenceEquals(ranks.racerRanks[i].racer, player!.SceneObject)) place = i + 1;
        knockoutSummary.Text = place >= 1 && racers > 1 ? "Out in " + Ordinal(place) + " place of " + racers + "." : "";
    }

    /// <summary>1st, 2nd, 3rd, 4th ... 11th, 12th, 13th ... 21st.</summary>
    public static string Ordinal(int n)
    {
        int tens = n % 100, ones = n % 10;
        string suffix = tens is >= 11 and <= 13 ? "th" : ones == 1 ? "st" : ones == 2 ? "nd" : ones == 3 ? "rd" : "th";
        return n.ToString(System.Globalization.CultureInfo.InvariantCulture) + suffix;
    }

    public void SetRewardText(string currency, string carUnlock, string trackUnlock)
    {
        if (rewardText == null) return;
        rewardText.Text = "Race Rewards : \nCurrency - $" + currency + "\nCar Unlock - " + carUnlock + "\nTrack Unlock - " + trackUnlock;
    }

    /// <summary>The results panel's replay button is there only when there is a replay to watch.</summary>
    void OfferReplay()
    {
        var button = replayControls.viewReplay;
        if (!button.Exists()) return;
        var race = RaceManager.instance;
        int frames = replayControls.recordedFrames?.Invoke() ?? 0;
        bool offer = race!.enableReplay && frames >= MinimumReplayFrames;
        if (button!.SceneObject.ActiveSelf != offer) button.SceneObject.SetActive(offer);
        // Keeping goes with watching: without a replay there is nothing to keep.
        var keep = replayControls.keepFromResults;
        if (keep.Exists() && keep!.SceneObject.ActiveSelf != offer) keep.SceneObject.SetActive(offer);
    }

    // A panel that opens takes the keyboard and the pad at once: its first button is selected, so Return or
    // the pad's A acts on it without a first press to find it.
    // The race panel is left out: there Return respawns and Space is free, and neither may press its pause button.
    void SelectFirstButtonOfShownPanel()
    {
        if (RatingRequestOpen) SelectFirstButton(letUsKnowPanel);
        else if (shownPanel != null && shownPanel != racePanel) SelectFirstButton(shownPanel);
        else UiSystem.Current.SetSelected(null);
    }

    static void SelectFirstButton(SceneObject? panel)
    {
        if (!panel.Exists() || !panel!.ActiveInHierarchy) return;
        var button = panel.GetComponentInChildren<UiPushButton>();
        if (button != null && button.IsInteractable) button.Select();
    }
}
