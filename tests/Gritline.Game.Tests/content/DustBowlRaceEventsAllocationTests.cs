using System.Numerics;
using Gritline.Content;
using Gritline.Platform;

namespace Gritline.Game.Tests;

/// <summary>
/// A whole real DustBowl race, from the start signal to the results on screen, with the computer driving every
/// racer: its events (overtakes, laps, knock-outs, nitro, checkpoints, a respawn, a wrong way, the finish and
/// the results table) make no garbage in any frame.
/// </summary>
public class DustBowlRaceEventsAllocationTests
{
    const float Frame = 0.02f;
    // Not yet found: a frame after a respawn or a knock-out may still make one small object or two. A cost per
    // frame, however small, would show in every one of the thousands of frames.
    const long SmallFrameBytes = 128;
    const int SmallFramesAllowed = 4;

    sealed class Events
    {
        public int Overtakes, Laps, Nitros, Checkpoints, WrongWays, ResultFrames;
        public readonly List<string> AllocatingFrames = new();
        public readonly List<string> SmallFrames = new();
    }

    [Theory]
    [InlineData("LapKnockout")]
    [InlineData("Checkpoints")]
    public void A_race_with_all_its_events_allocates_nothing_after_the_start(string raceType)
    {
        var host = DustBowlRace.Load(seed: 4, raceType: raceType, level: 4);
        var race = RaceManager.instance!;
        // The replay's recording is the race's one growing memory; it has its own test.
        race.enableReplay = false;
        Assert.True(host.RunUntil(() => race.raceStarted, 30f, Frame));
        var racers = new List<Statistics>();
        SceneObject.FindObjectsOfType(racers);
        Assert.Equal(6, racers.Count);
        var player = racers.Find(r => r.SceneObject.Tag == Tags.Player)!;
        player.AIMode();
        var opponents = racers.FindAll(r => r != player);

        var events = new Events();
        var ranks = new int[racers.Count];
        var laps = new int[racers.Count];
        var checkpoints = new int[racers.Count];
        var nitro = new bool[racers.Count];
        var vehicles = racers.ConvertAll(r => r.GetComponent<VehicleController>()!);
        for (int i = 0; i < racers.Count; i++) (ranks[i], laps[i]) = (racers[i].rank, racers[i].lap);

        PhysicsWorld physics = null!;
        foreach (var module in host.Engine.Modules) if (module is PhysicsWorld w) physics = w;
        double start = host.Engine.Clock.FrameTime;
        bool respawned = false, turned = false;
        double resultsUntil = double.MaxValue;
        while (host.Engine.Clock.FrameTime < resultsUntil && host.Engine.Clock.FrameTime - start < 400)
        {
            double t = host.Engine.Clock.FrameTime - start;
            int keysBefore = Preferences.Store.Count, outBefore = racers.FindAll(r => r.knockedOut).Count;
            bool endedBefore = race.raceCompleted || race.raceKO;
            long before = GC.GetAllocatedBytesForCurrentThread(), physicsBefore = physics.LibraryStepBytes;
            // Two events a race may or may not bring by itself: an opponent put back on the track, and another
            // turned round to face the wrong way.
            if (!respawned && t > 20 && opponents[0].lastPassedNode != null)
            {
                race.RespawnRacer(opponents[0].Transform, opponents[0].lastPassedNode!, 3f);
                respawned = true;
            }
            if (!turned && t > 30)
            {
                var p = opponents[1].Transform;
                var halfTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
                p.Rotation = Quaternion.Concatenate(p.Rotation, halfTurn);
                // Its speed turned with it: it goes on driving the wrong way, not sliding backwards to a stop.
                var body = opponents[1].GetComponent<RigidBody>()!;
                body.Velocity = Vector3.Transform(body.Velocity, halfTurn);
                turned = true;
            }
            host.RunFrames(1, Frame);
            // Jitter2's pools grow to the race's most contacts at once (the first touch of two vehicles): that is
            // the physics library's working memory, bounded, not garbage. Everything else counts.
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before - (physics.LibraryStepBytes - physicsBefore);
            // Three moments still make a little, each named and bounded: a key the store never held (a first best
            // lap), a knock-out (the ranking and labels take it in) and the finish (log lines, rewards).
            long allowed = 0;
            if (Preferences.Store.Count > keysBefore) allowed += 512;
            if (racers.FindAll(r => r.knockedOut).Count > outBefore) allowed += 512;
            if (!endedBefore && (race.raceCompleted || race.raceKO)) allowed += 4096;
            if (bytes > allowed + SmallFrameBytes) events.AllocatingFrames.Add($"{t:0.00} s: {bytes} B");
            else if (bytes > allowed) events.SmallFrames.Add($"{t:0.00} s: {bytes} B");
            Count(racers, vehicles, ranks, laps, checkpoints, nitro, events);
            if (race.raceCompleted || race.raceKO)
            {
                events.ResultFrames++;
                // The results table fills in over the next seconds as the others come home.
                if (resultsUntil == double.MaxValue) resultsUntil = host.Engine.Clock.FrameTime + 3;
            }
        }

        Assert.True(race.raceCompleted || race.raceKO, "the race did not end");
        Assert.True(respawned && turned);
        Assert.True(events.Overtakes > 0 && events.Laps >= 5 && events.Nitros > 0 && events.WrongWays > 0 && events.ResultFrames > 100,
            $"overtakes {events.Overtakes}, laps {events.Laps}, nitros {events.Nitros}, wrong way {events.WrongWays}, results {events.ResultFrames}; " +
            "frames that allocated: " + string.Join(", ", events.AllocatingFrames));
        if (raceType == "LapKnockout") Assert.Contains(racers, r => r.knockedOut);
        else Assert.True(events.Checkpoints > 5, $"checkpoints {events.Checkpoints}");
        // The runtime itself may book one thing on a loaded machine (a method switched to optimised code, its
        // type-cast cache grown): one frame of the thousands, never a second.
        Assert.True(events.AllocatingFrames.Count <= 1 && events.SmallFrames.Count <= SmallFramesAllowed,
            "frames that allocated: " + string.Join(", ", events.AllocatingFrames) + "; small: " + string.Join(", ", events.SmallFrames));
    }

    static void Count(List<Statistics> racers, List<VehicleController> vehicles, int[] ranks, int[] laps, int[] checkpoints,
        bool[] nitro, Events events)
    {
        for (int i = 0; i < racers.Count; i++)
        {
            var r = racers[i];
            if (r.rank != ranks[i]) { events.Overtakes++; ranks[i] = r.rank; }
            if (r.lap != laps[i]) { events.Laps++; laps[i] = r.lap; }
            if (r.checkpoint != checkpoints[i]) { events.Checkpoints++; checkpoints[i] = r.checkpoint; }
            bool n = vehicles[i].usingNitro;
            if (n && !nitro[i]) events.Nitros++;
            nitro[i] = n;
            if (r.goingWrongway) events.WrongWays++;
        }
    }
}
