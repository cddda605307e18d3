/*
 * Drives two quads and a bike on flat dirt through a settling second, six seconds of full throttle
 * and one second of full-lock turning with nitro, then counts the bytes allocated over 120 more
 * frames. DrivingScene builds the scene, and the input is left untouched between the turn and the
 * measurement.
 */
using System.Numerics;
using Gritline.Game;
using Gritline.Platform;

namespace Gritline.Game.Tests.Vehicles;

public class VehicleAllocationTests
{
    [Fact]
    public void Driving_skidding_and_laying_marks_allocate_nothing_per_frame()
    {
        var host = DrivingScene.Fresh();
        DrivingScene.FlatDirt();
        DrivingScene.Skidmarks();
        var quads = new[] { DrivingScene.SpawnQuad(new Vector3(0, 0.6f, -300)), DrivingScene.SpawnQuad(new Vector3(20, 0.6f, -300)) };
        var bike = DrivingScene.SpawnBike(new Vector3(-20, 0.6f, -300));
        new SceneObject("Sounds").AddComponent<SoundManager>();
        host.RunSeconds(1, DrivingScene.Step);
        foreach (var q in quads) { q.controllable = true; q.motorInput = 1; q.nitro = true; q.canSlipstream = true; }
        bike.controllable = true;
        bike.motorInput = 1;
        bike.nitro = bike.canSlipstream = true;
        host.RunSeconds(6, DrivingScene.Step);
        foreach (var q in quads) { q.steerInput = 1; q.usingNitro = true; }
        bike.steerInput = -1;
        // This second of skidding stays outside the measured lambda, so one-time allocations made
        // when the skid begins are not counted.
        host.RunSeconds(1, DrivingScene.Step);

        long allocated = SteadyAllocation.Bytes(() => host.RunFrames(120, DrivingScene.Step));

        var marks = SceneObject.FindObjectOfType<Skidmark>()!;
        Assert.True(marks.markIndex > 0, "nothing skidded, so the test measured too little");
        Assert.Equal(0, allocated);
    }
}
