using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game.Tests.Replay;

/// <summary>Time trials on the fixture loop, run after run in one data folder: the best lap is kept and raced again.</summary>
public class KeptGhostTests
{
    public KeptGhostTests() => Preferences.Store = PreferenceStore.InMemory();

    static RaceFixture TimeTrial(float speed) =>
        RaceFixture.Start(new RaceSetup { raceType = RaceManager.RaceType.TimeTrial, playerSpeed = speed });

    static SceneObject? Ghost() => SceneObject.Find("Ghost");

    /// <summary>Runs the first lap; returns the kept file's lap time after it.</summary>
    static float FirstLap(RaceFixture f)
    {
        Assert.True(f.host.RunUntil(() => f.race.raceStarted, 4f), "the time trial never started");
        Assert.True(f.host.RunUntil(() => f.Player.lap == 2, 20f), "the first lap never ended");
        f.host.RunFrames(1);
        return GhostStore.Load(RaceFixture.SceneName, "You")?.bestLap ?? 0f;
    }

    [Fact]
    public void The_best_lap_of_one_run_races_from_lap_1_of_the_next_and_only_a_faster_lap_replaces_it()
    {
        var dir = Directory.CreateTempSubdirectory("gritline-ghosts-").FullName;
        DataFolder.Setup(dir);
        try
        {
            // Run 1: nothing kept, so no ghost in lap 1; the first lap is kept.
            var f = TimeTrial(30f);
            Assert.True(f.host.RunUntil(() => f.race.raceStarted, 4f));
            f.host.RunSeconds(1f);
            Assert.Null(Ghost());
            float first = FirstLap(f);
            Assert.InRange(first, 5.1f, 5.6f);
            Assert.True(File.Exists(GhostStore.PathFor(RaceFixture.SceneName, "You")));

            // Run 2, slower: the kept ghost races in lap 1, ahead of the player, and stays the kept one.
            f = TimeTrial(20f);
            Assert.True(f.host.RunUntil(() => f.race.raceStarted, 4f));
            f.host.RunFrames(3);
            var ghost = Ghost();
            Assert.NotNull(ghost);
            Assert.Equal(1, f.Player.lap);
            var recorder = f.Player.GetComponent<GhostVehicle>()!;
            Assert.Equal(first, recorder.keptLapTime);
            Assert.True(recorder.vehiclePosition.Count < 5, "this run's own lap is recorded from nothing");
            var start = ghost!.Transform.Position;
            f.host.RunSeconds(2f);
            Assert.True(Ghost().Exists());
            // A frame record a step: the kept lap at the speed it was driven, 30 m/s round the first corner.
            Assert.InRange(ghost.GetComponent<GhostVehicle>()!.progress, 95, 106);
            Assert.True(Vector3.Distance(start, ghost.Transform.Position) > 35f);
            Assert.True(Vector3.Distance(f.Player.Transform.Position, ghost.Transform.Position) > 10f, "the ghost pulls away");
            Assert.Equal(first, FirstLap(f));
            // From its own first lap on, this run's ghost is its own.
            Assert.NotSame(ghost, Ghost());

            // Run 3, faster: its first lap replaces the kept one.
            f = TimeTrial(40f);
            float third = FirstLap(f);
            Assert.True(third < first - 0.5f, $"{third} should replace {first}");
            Assert.Single(Directory.GetFiles(GhostStore.Folder));
        }
        finally
        {
            DataFolder.Setup(null);   // back to the tests' own folder
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_damaged_kept_ghost_is_logged_and_replaced_by_the_next_best_lap()
    {
        var dir = Directory.CreateTempSubdirectory("gritline-ghosts-").FullName;
        DataFolder.Setup(dir);
        try
        {
            var path = GhostStore.PathFor(RaceFixture.SceneName, "You");
            Directory.CreateDirectory(GhostStore.Folder);
            File.WriteAllBytes(path, new byte[] { (byte)'G', (byte)'R', 0, 0, 0 });
            using var log = Log.Capture();
            var f = TimeTrial(30f);
            Assert.True(f.host.RunUntil(() => f.race.raceStarted, 4f));
            f.host.RunFrames(3);
            Assert.Null(Ghost());
            Assert.True(log.Contains(LogLevel.Warning, "The kept ghost cannot be raced"));
            Assert.InRange(FirstLap(f), 5.1f, 5.6f);
        }
        finally
        {
            DataFolder.Setup(null);
            Directory.Delete(dir, recursive: true);
        }
    }
}
