/*
 * Fills a temporary data folder with seven kept recordings and one unreadable file, loads the real
 * menu scene headless and works the replays page by key presses and clicks. The test is one
 * continuous session: list, scroll, delete, watch in the track scene, return to the menu. Each
 * stage builds on the rows and selection left by the one before, so steps can't be reordered
 * freely. The data folder has to be set before the first Keep, or the files would land elsewhere.
 */
using System.Numerics;
using Gritline.Content;
using Gritline.Platform;
using State = Gritline.Game.MenuManager.MenuState;

namespace Gritline.Game.Tests.Replay;

/// <summary>The menu's replays page in the game's own menu scene: listing, scrolling, deleting and watching.</summary>
public class ReplaysPageTests
{
    /// <summary>
    /// Builds a recording with one racer moving 0.5 units along X per record. Poses and wheel
    /// rotations are added in pairs, so both lists have 100 entries.
    /// </summary>
    static ReplayRecording Race(DateTime when, int place)
    {
        var rec = new ReplayRecording { track = DustBowlScene.Name, raceType = "Circuit", laps = 1, place = place, recordedAt = when };
        var r = new ReplayRecording.Racer { name = "You", vehicle = "Quadbike1", isPlayer = true, wheelCount = 4 };
        for (int k = 0; k < 100; k++)
        {
            r.poses.Add(new ReplayManager.RacerPositions(new Vector3(k * 0.5f, 2f, 0f), Quaternion.Identity, Vector3.Zero));
            r.wheels.Add(new ReplayManager.WheelRotations(Quaternion.Identity, Quaternion.Identity, Quaternion.Identity, Quaternion.Identity));
        }
        rec.racers.Add(r);
        return rec;
    }

    [Fact]
    public void Kept_replays_are_listed_newest_first_scroll_into_view_delete_after_asking_and_play_in_their_track()
    {
        var dir = Directory.CreateTempSubdirectory("gritline-replays-page-").FullName;
        DataFolder.Setup(dir);
        try
        {
            var start = new DateTime(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc);
            // Day i gets place i + 1, so the place identifies the age: the newest recording is the
            // 7th place and the oldest the 1st.
            for (int i = 0; i < 7; i++) Assert.True(ReplayLibrary.Keep(Race(start.AddDays(i), i + 1), out _, out var error), error);
            File.WriteAllText(Path.Combine(ReplayLibrary.Folder, "broken.gritreplay"), "oops");

            Preferences.Store = PreferenceStore.InMemory();
            var engine = Engine.CreateHeadless();
            PlayerData.LoadCurrency();
            GameContent.Register();
            Scenes.LoadNow(MenuScene.Name);
            var host = new HeadlessHost(engine);
            host.RunFrames(2);
            var m = MenuManager.instance!;
            m.ToReplays();
            host.RunFrames(2);

            Assert.Equal(State.Replays, m.menuState);
            Assert.True(m.replaysPanel!.ActiveSelf);
            Assert.False(m.mainPanel!.ActiveSelf);
            var rows = RowsOf(m);
            // Seven recordings plus the broken file, which is listed last under its file name and
            // can't be played.
            Assert.Equal(8, rows.Count);
            Assert.Equal("Dust Bowl  ·  Circuit  ·  7th place", rows[0].title!.Text);   // the track as the track panel names it
            // The 100 records at 0.02 s each last 2 s, shown as 00:02:00. The date is kept in UTC
            // but displayed in local time, so the expected text is converted in the same way.
            Assert.Equal($"{start.AddDays(6).ToLocalTime():d MMM yyyy, HH:mm}  ·  00:02:00  ·  1 racer", rows[0].detail!.Text);
            Assert.Equal("broken.gritreplay", rows[7].title!.Text);
            Assert.False(rows[7].play!.Interactable);
            Assert.Same(rows[0].play, UiSystem.Current.Selected);

            // Down the list with the keyboard: the rows below the viewport come into view in turn.
            for (int i = 0; i < 6; i++) { Input.Simulate.Tap(Key.DownArrow); host.RunFrames(1); }
            // Six presses lead from row 0 to row 6, one row per press and frame.
            Assert.Same(rows[6].play, UiSystem.Current.Selected);
            Assert.True(m.replayList!.ScrollPosition > 0f);
            var selected = UiSystem.Current.Selected!;
            // Being selected is not enough: the button must be unclipped and its centre must lie
            // inside the list's rectangle.
            Assert.False(selected.IsClippedAway);
            Assert.True(m.replayList.ScreenRect.Contains(selected.ScreenRect.Center));

            // Delete asks first; the second press deletes that file only.
            var oldest = rows[6];
            oldest.delete!.Click();
            Assert.Equal("SURE?", oldest.delete.GetComponentInChildren<UiText>()!.Text);
            Assert.Equal(8, Directory.GetFiles(ReplayLibrary.Folder).Length);
            oldest.delete.Click();
            host.RunFrames(1);
            Assert.Equal(7, Directory.GetFiles(ReplayLibrary.Folder).Length);
            // The rows are fetched again because the earlier list is a snapshot that still holds
            // eight entries. The missing "1st" shows that the chosen recording went and no other.
            Assert.Equal(7, RowsOf(m).Count);
            Assert.DoesNotContain(RowsOf(m), r => r.title!.Text.Contains("1st"));

            // Watching one loads its track in replay mode.
            RowsOf(m)[0].play!.Click();
            Assert.Equal(State.Loading, m.menuState);
            // Both conditions are needed: the track scene must be active and its race must have
            // entered replay mode. The pattern also copes with a RaceManager that is still null.
            Assert.True(host.RunUntil(() => Scenes.ActiveName == DustBowlScene.Name && RaceManager.instance is { viewingReplay: true }, 30f));
            var replay = RaceManager.instance!.GetComponent<ReplayManager>()!;
            Assert.True(replay.watchingFile);
            // Place 7 proves that the top row's own recording was opened.
            Assert.Equal(7, replay.playerPlace);

            // Leaving it comes back to the page it was picked from, not the main menu.
            replay.ExitReplay();
            // The menu scene is loaded anew, so the test waits for the current instance to have
            // started and no longer uses m.
            Assert.True(host.RunUntil(() => Scenes.ActiveName == MenuScene.Name && MenuManager.instance is { HasStarted: true }, 10f));
            host.RunFrames(2);
            Assert.Equal(State.Replays, MenuManager.instance!.menuState);
            Assert.True(MenuManager.instance.replaysPanel!.ActiveSelf);
            Assert.Same(RowsOf(MenuManager.instance)[0].play, UiSystem.Current.Selected);
        }
        finally
        {
            DataFolder.Setup(null);
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Reads a private field by name, so renaming replayRows breaks this at run time and not at
    /// compile time. It returns a copy, which does not follow later changes to the menu's list.
    /// </summary>
    static List<MenuManager.ReplayRow> RowsOf(MenuManager m)
    {
        var field = typeof(MenuManager).GetField("replayRows", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        return new List<MenuManager.ReplayRow>((List<MenuManager.ReplayRow>)field.GetValue(m)!);
    }
}
