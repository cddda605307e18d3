using System.Numerics;
using Gritline.Game;
using Gritline.Game.Tests.Vehicles;
using Gritline.Platform;

namespace Gritline.Game.Tests.Drivers;

/// <summary>The computer driver's stuck respawn with the fixture vehicles on real physics.</summary>
public class StuckRespawnDrivingTests
{
    const float Step = DrivingScene.Step;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_vehicle_held_still_is_respawned_two_and_a_half_seconds_after_the_start_never_before_and_again_after_each_wait(bool bike)
    {
        // A long wait before the countdown: the vehicle stands still well over 2.5 s before the start.
        var t = DrivingTrack.Start(TrackShape.Oval(), bikes: bike, extras: d => d.race.countdownDelay = 3f);
        t.host.RunSeconds(0.5f, Step); // settles on its wheels
        var racer = t.Racers()[0];
        var driver = racer.GetComponent<OpponentControl>()!;
        var parked = racer.Transform.Position;
        float waited = 0f;
        while (!t.race.raceStarted)
        {
            t.host.RunFrames(1, Step);
            waited += Step;
            Assert.True(Vector3.Distance(parked, racer.Transform.Position) < 0.3f, $"moved before the start after {waited:0.00} s");
            Assert.True(waited < 10f, "the race never started");
        }
        Assert.True(waited > 2.5f + 0.5f, $"stood only {waited:0.00} s before the start");

        // From the start on, the brakes hold it: not controllable, the way a race holds a finished racer.
        racer.GetComponent<VehicleController>()!.controllable = false;
        var node = racer.lastPassedNode!;
        float held = 0f;
        while (Vector3.Distance(parked, racer.Transform.Position) < 1f)
        {
            // Upright all along: this is the stuck respawn, not the one for a vehicle on its roof.
            Assert.True(racer.Transform.Up.Y > 0.9f);
            t.host.RunFrames(1, Step);
            held += Step;
            Assert.True(held < 4f, "never respawned");
        }
        Assert.InRange(held, 2.5f - Step, 2.5f + 2 * Step);
        Assert.True(Vector3.Distance(node.Position + new Vector3(0f, 2f, 0f), racer.Transform.Position) < 0.05f);
        Assert.True(Vector3.Dot(node.Forward, racer.Transform.Forward) > 0.99f);
        // The driver waits out the respawn before it drives on.
        Assert.False(driver.Enabled);

        // Still held: it asks again, a full 2.5 s after it was let go, not at once (the wait starts afresh).
        // It drops to its wheels meanwhile, so the next respawn shows as a lift of the whole 2 units.
        float since = 0f;
        for (float lastY = racer.Transform.Position.Y; racer.Transform.Position.Y < lastY + 1f; )
        {
            lastY = racer.Transform.Position.Y;
            t.host.RunFrames(1, Step);
            since += Step;
            Assert.True(since < 8f, "never asked again");
        }
        Assert.InRange(since, 3f + 2.5f - Step, 3f + 2.5f + 3 * Step);
        Assert.Equal(0, Engine.Current.HookExceptions);
    }
}
