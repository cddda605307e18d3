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
        PhysicsWorld physics = null!;
        foreach (var module in host.Engine.Modules) if (module is PhysicsWorld w) physics = w;
        long heldAtStart = replay.BytesHeld;
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread(), physicsBefore = physics.LibraryStepBytes;
            host.RunFrames(1, Frame);
            // The first touch of two racers grows Jitter2's contact pools, bounded by the most contacts at once:
            // the physics library's working memory, counted apart. Everything else counts.
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before - (physics.LibraryStepBytes - physicsBefore);
            if (bytes > 0) allocatingFrames++;
            allocated += bytes;
        }

        // A frame costs nothing, and the replay records into memory made before the countdown: 14 s of six
        // racers fill chunks without a byte allocated. The runtime itself may book one thing on a loaded machine
        // (a method switched to optimised code, its type-cast cache grown): one frame of the 700, never more.
        Assert.True(replay.BytesHeld > heldAtStart + 300 * 1024, $"the replay holds {replay.BytesHeld} bytes");
        Assert.True(allocatingFrames <= 1, $"{allocatingFrames} frames allocated {allocated} bytes");
        foreach (var r in racers)
        {
            Assert.True(r.GetComponent<RigidBody>()!.Velocity.Length() > 5f, $"{r.SceneObject.Name} is not racing");
            Assert.False(r.knockedOut);
        }
    }
}
