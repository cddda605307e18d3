/*
 * Fills a RaceUI's text and panel fields with bare scene objects, so a race can run with a full
 * display that was never laid out. Start builds the fixture race and hands its RaceUI to Attach; a
 * test that makes its own race, or reloads the scene, calls Attach itself. Shown reads back which
 * panels are switched on, as one string the tests compare.
 */
using Gritline.Platform;

namespace Gritline.Game.Tests;

/// <summary>
/// Gives a fixture race's HUD every text and panel it can have (plain objects, no layout), so the tests read
/// what each element would show.
/// </summary>
public static class HudRig
{
    public static RaceFixture Start(RaceSetup? setup = null, int standingRows = 6)
    {
        // A setup that is passed in is used as it is, so it has to set countdownDelay itself.
        var f = RaceFixture.Start(setup ?? new RaceSetup { countdownDelay = 0f });
        Attach(f.ui, standingRows);
        return f;
    }

    public static void Attach(RaceUI ui, int standingRows = 6)
    {
        ui.rank = Text("Rank");
        ui.lap = Text("Lap");
        ui.currentLapTime = Text("CurrentLapTime");
        ui.previousLapTime = Text("PreviousLapTime");
        ui.bestLapTime = Text("BestLapTime");
        ui.totalTime = Text("TotalTime");
        ui.wrongwayText = Text("WrongWay");
        ui.currentSpeed = Text("Speed");
        ui.currentGear = Text("Gear");
        ui.resultSummary = Text("Summary");
        ui.knockoutSummary = Text("KnockoutSummary");
        ui.racePanel = new SceneObject("RacePanel");
        ui.pausePanel = new SceneObject("PausePanel");
        ui.raceCompletePanel = new SceneObject("RaceCompletePanel");
        ui.knockoutPanel = new SceneObject("KnockoutPanel");
        ui.replayPanel = new SceneObject("ReplayPanel");
        ui.letUsKnowPanel = new SceneObject("LetUsKnowPanel");
        // Switched off here so that Shown does not list it before a race asks for a rating.
        ui.letUsKnowPanel.SetActive(false);
        // Clearing first makes a second Attach replace the rows, so the list holds exactly
        // standingRows of them.
        ui.raceStandings.Clear();
        for (int i = 0; i < standingRows; i++)
            ui.raceStandings.Add(new RaceUI.RaceStandings { inRacePos = Text("InRace"), pos = Text("Pos"), name = Text("Name"), time = Text("Time") });
    }

    static UiText Text(string name) => new SceneObject(name).AddComponent<UiText>();

    /// <summary>The panels that are on, by name.</summary>
    public static string Shown(RaceUI ui)
    {
        var on = new List<string>();
        // This order fixes the order of the names in the result, such as "RaceCompletePanel
        // LetUsKnowPanel".
        foreach (var p in new[] { ui.racePanel, ui.pausePanel, ui.raceCompletePanel, ui.knockoutPanel, ui.replayPanel, ui.letUsKnowPanel })
            if (p != null && p.ActiveSelf) on.Add(p.Name);
        return string.Join(" ", on);
    }
}
