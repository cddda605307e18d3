using Gritline.Content;
using Gritline.Platform;

namespace Gritline.Game.Tests;

/// <summary>A real DustBowl race, six racers driven by the computer, holds the game to no allocation per frame.</summary>
public class DustBowlRaceAllocationTests
{
    const float Frame = 0.02f;

    [Fact]
    public void A_race_on_DustBowl_allocates_nothing_per_frame()
    {
        // A motorbike rights itself by writing its rotation every tick: the case that once rebuilt its body.
        var host = DustBowlRace.Load(seed: 1, vehicle: "Dirtbike1");
        host.RunUntil(() => RaceManager.instance is { raceStarted: true }, 30f, Frame);
        var racers = new List<Statistics>();
        SceneObject.FindObjectsOfType(racers);
        Assert.Equal(6, racers.Count);
        var player = racers.Find(r => r.SceneObject.Tag == Tags.Player)!;
        player.AIMode();
        Assert.NotNull(player.GetComponent<Motorbike_Controller>());

        // Warm up: the pack gets going, every code path of a racing frame runs once.
        host.RunSeconds(6f, Frame);
        const int frames = 700;
        int allocatingFrames = 0;
        long allocated = 0;
        var replay = RaceManager.instance!.GetComponent<ReplayManager>()!;
        Assert.True(replay.record);
        for (int i = 0; i < frames; i++)
        {
            long held = replay.BytesHeld;
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrames(1, Frame);
            // The replay's recording grows by a chunk of records every few seconds: that memory is the replay.
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before - (replay.BytesHeld - held);
            if (bytes > 0) allocatingFrames++;
            allocated += bytes;
        }

        // A frame costs nothing. Only events may: the first touch of two racers grows Jitter2's contact pools
        // (bounded by the most contacts at once), and a crash sound is a short-lived object of its own. A cost
        // per frame, however small, would show in hundreds of frames.
        Assert.InRange(allocatingFrames, 0, 8);
        Assert.InRange(allocated, 0, 8 * 1024);
        foreach (var r in racers)
        {
            Assert.True(r.GetComponent<RigidBody>()!.Velocity.Length() > 5f, $"{r.SceneObject.Name} is not racing");
            Assert.False(r.knockedOut);
        }
    }
}
