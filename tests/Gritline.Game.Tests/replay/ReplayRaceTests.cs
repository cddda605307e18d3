/*
 * Drives a fixture race to the player's finish with a ReplayManager attached, then checks what was
 * recorded and how it is watched, left, steered and kept. The tests share one path: Race or
 * RaceFixture.Start builds the scene, RunToStart passes the start signal, FinishRace runs on to
 * the finish, and only then does ViewReplay or the View button take effect. From there the racers
 * are moved by the recording, so assertions about live racers must come before any further frames
 * are run.
 */
using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game.Tests.Replay;

/// <summary>The replay of a whole fixture race: recorded from the start signal to the player's finish, then watched.</summary>
public class ReplayRaceTests
{
    /// <summary>
    /// The preference store is static, and xUnit constructs the class anew for each test, so every
    /// test begins with an empty in-memory store.
    /// </summary>
    public ReplayRaceTests() => Preferences.Store = PreferenceStore.InMemory();

    /// <summary>
    /// The components are created inside the configure callback and handed out through captured
    /// locals, so that callback must have run by the time Start returns. The chase camera stays
    /// null when withCamera is false.
    /// </summary>
    static (RaceFixture f, ReplayManager replay, PlayerCamera? chase) Race(bool withCamera = true)
    {
        ReplayManager? replay = null;
        PlayerCamera? chase = null;
        var f = RaceFixture.Start(new RaceSetup
        {
            countdownDelay = 0f,
            configure = race =>
            {
                replay = race.SceneObject.AddComponent<ReplayManager>();
                if (!withCamera) return;
                var cam = new SceneObject("Main Camera");
                cam.AddComponent<Camera>();
                chase = cam.AddComponent<PlayerCamera>();
            },
        });
        return (f, replay!, chase);
    }

    /// <summary>
    /// RunUntil gives up after 60 simulated seconds and returns false, which the assertion turns
    /// into a readable failure.
    /// </summary>
    static void FinishRace(RaceFixture f) =>
        Assert.True(f.host.RunUntil(() => f.race.raceCompleted, 60f), "the player never finished");

    [Fact]
    public void The_race_is_recorded_from_the_start_signal_to_the_players_finish_and_then_watched()
    {
        var (f, replay, chase) = Race();
        f.RunToStart();
        Assert.True(replay.record);
        Assert.Equal(4, replay.racers.Count);

        // Watching before the race is over does nothing.
        replay.ViewReplay();
        Assert.False(replay.play);
        Assert.False(f.race.viewingReplay);

        FinishRace(f);
        Assert.False(replay.record);
        // Taken right at the finish. At one record per 0.02 s, a recorder still running would add
        // about 50 more during the following second, and the count comparison would fail.
        int recorded = replay.GetMaxProgress();
        f.RunSeconds(1f);
        // The opponents still racing stopped being recorded with the player.
        Assert.All(replay.racers, s => Assert.Equal(recorded, s.racerPosition.Count));
        // 160 m at 30 m/s takes 5.33 s, and the stretch from the grid to the line adds to that,
        // hence a lower bound of 5.5 s. In records the range is 275 to 400.
        Assert.InRange(recorded * 0.02f, 5.5f, 8f);   // one 160 m lap at 30 m/s, from the grid behind the line

        replay.ViewReplay();
        Assert.True(f.race.viewingReplay);
        Assert.True(replay.play);
        Assert.Equal(recorded, replay.maxProgress);
        // Opponents that were still racing count as finished too once watching begins. This has to
        // be checked before the next frames, after which Racers() comes back empty.
        Assert.All(f.Racers(), r => Assert.True(r.finishedRace));
        // The replay camera is added to the chase camera's own object, and the PlayerCamera there
        // is found disabled further down.
        var camera = chase!.SceneObject.GetComponent<ReplayCamera>();
        Assert.NotNull(camera);

        f.RunSeconds(0.5f);
        // The racers are passive bodies now: no race logic, no driver; only the playback moves them.
        Assert.Empty(f.Racers());
        Assert.All(replay.racers, s => Assert.True(s.racer!.SceneObject.GetComponent<RigidBody>()!.IsKinematic));
        Assert.All(replay.racers, s => Assert.Null(s.racer!.SceneObject.GetComponent<TestDriver>()));
        Assert.False(chase.Enabled);

        // Progress is an index into the recorded poses, so the player's body must stand at the
        // pose with that same index, within 0.01 units.
        int shown = replay.progress;
        var player = replay.racers.First(s => s.racer!.SceneObject.Tag == Tags.Player);
        Assert.Equal(player.racerPosition[shown].pos, player.racer!.Position, new Near(0.01f));

        // Leaving the replay keeps it running behind the results; coming back goes on from where it is.
        replay.ExitReplay();
        Assert.False(f.race.viewingReplay);
        f.RunSeconds(0.5f);
        Assert.True(replay.progress > shown);
        // Read again after the half second in the background: the second ViewReplay must neither
        // rewind nor skip, and must not add a second ReplayCamera.
        int before = replay.progress;
        replay.ViewReplay();
        Assert.Equal(before, replay.progress);
        Assert.Single(SceneObjectsWith<ReplayCamera>());
    }

    [Fact]
    public void Without_a_chase_camera_the_replay_plays_on_after_an_error_line()
    {
        var (f, replay, _) = Race(withCamera: false);
        f.RunToStart();
        FinishRace(f);
        // Capturing starts after the race, so the error line that is found can only come from
        // ViewReplay.
        using var log = Log.Capture();
        replay.ViewReplay();
        Assert.True(log.Contains(LogLevel.Error, "Could not add a replay camera! Please ensure that you have an active PlayerCamera in your scene."));
        Assert.True(replay.play);
        f.RunSeconds(0.5f);
        Assert.True(replay.progress > 0);
    }

    [Fact]
    public void The_panels_buttons_drive_the_replay_and_keep_it_once()
    {
        // Filled inside the configure callback during Start, which is why it is used with a
        // null-forgiving mark afterwards.
        RaceUI.ReplayControls? c = null;
        var f = RaceFixture.Start(new RaceSetup
        {
            countdownDelay = 0f,
            configure = race =>
            {
                race.SceneObject.AddComponent<ReplayManager>();
                c = SceneObject.FindObjectOfType<RaceUI>()!.replayControls;
                var canvas = UiFactory.CreateCanvas();
                UiPushButton Button(string name) => UiFactory.CreateButton(name, canvas, name);
                c.viewReplay = Button("View");
                c.exitReplay = Button("Exit");
                c.restartReplay = Button("Restart");
                c.pauseReplay = Button("Pause");
                c.slower = Button("Slower");
                c.faster = Button("Faster");
                c.keepFromResults = Button("Keep");
                c.keepFromReplay = Button("Keep replay");
                c.speedText = UiFactory.CreateText("Speed", canvas, "");
            },
        });
        var replay = f.race.GetComponent<ReplayManager>()!;
        f.RunToStart();
        FinishRace(f);
        Assert.Equal(replay.GetMaxProgress(), c!.recordedFrames!());
        Assert.True(c.keepFromResults!.SceneObject.ActiveSelf);
        Assert.True(c.viewReplay!.SceneObject.ActiveSelf);
        // A race without a replay offers neither watching nor keeping.
        f.race.enableReplay = false;
        f.ui.HandlePanelActivation();
        Assert.False(c.keepFromResults.SceneObject.ActiveSelf);
        Assert.False(c.viewReplay.SceneObject.ActiveSelf);
        f.race.enableReplay = true;
        f.ui.HandlePanelActivation();

        c.viewReplay!.Click();
        Assert.True(f.race.viewingReplay);
        c.faster!.Click();
        // The frame lets the label follow the click. The speed itself changes within the click, as
        // the checks below read it without running a frame.
        f.host.RunFrames(1);
        Assert.Equal((2, "x2"), (replay.speed, c.speedText!.Text));
        // Doubling from 2 reaches 8 after two clicks, so the remaining ones test that the speed
        // stops there; one slower click then halves it to 4.
        for (int i = 0; i < 4; i++) c.faster.Click();
        Assert.Equal(8, replay.speed);
        c.slower!.Click();
        Assert.Equal(4, replay.speed);
        f.RunSeconds(0.2f);   // past the first records, where a pause would not hold
        c.pauseReplay!.Click();
        f.host.RunFrames(1);
        Assert.Equal(0, replay.speed);
        Assert.Equal("Play", c.pauseReplay.GetComponentInChildren<UiText>()!.Text);
        // This second click ends the pause. Progress is compared with 0 straight after the
        // restart, with no frame in between that could move it on.
        c.pauseReplay.Click();
        c.restartReplay!.Click();
        Assert.Equal(0, replay.progress);

        var dir = Directory.CreateTempSubdirectory("gritline-keep-").FullName;
        // The data folder is process-wide state, so the finally block resets it and removes the
        // directory even when an assertion fails.
        DataFolder.Setup(dir);
        try
        {
            // Kept from the replay panel while the results panel is hidden; its button is told all the same.
            c.keepFromResults!.SceneObject.SetActive(false);
            c.keepFromReplay!.Click();
            c.keepFromResults.SceneObject.SetActive(true);
            c.keepFromResults.Click();   // kept once only
            var files = Directory.GetFiles(Path.Combine(dir, ReplayLibrary.FolderName));
            Assert.Single(files);
            Assert.True(ReplayFile.TryLoad(files[0], out var kept, out var error), error);
            Assert.Equal(replay.GetMaxProgress(), kept!.Ticks);
            Assert.Equal(RaceFixture.SceneName, kept.track);
            // Only one of the two clicks wrote a file, yet both buttons must show the result and
            // refuse further presses.
            foreach (var b in new[] { c.keepFromReplay, c.keepFromResults })
            {
                Assert.Equal("Kept", b.GetComponentInChildren<UiText>()!.Text);
                Assert.False(b.Interactable);
            }
        }
        finally
        {
            DataFolder.Setup(null);
            Directory.Delete(dir, recursive: true);
        }
        c.exitReplay!.Click();
        Assert.False(f.race.viewingReplay);
        Assert.True(replay.play);
    }

    static List<T> SceneObjectsWith<T>() where T : class
    {
        var list = new List<T>();
        SceneObject.FindObjectsOfType(list);
        return list;
    }

    /// <summary>
    /// Compares positions by distance. Nearly equal vectors must share a hash code, and none
    /// computed from the coordinates could guarantee that, so it is constant.
    /// </summary>
    sealed class Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
