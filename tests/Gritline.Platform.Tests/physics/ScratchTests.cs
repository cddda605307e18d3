/*
 * Holds a braked rig on a 15 degree slope with sleeping off and writes its motion and the first
 * wheel's slip, force and rpm to the test output. It asserts nothing, so it fails only when a call
 * throws.
 */
using System.Numerics;
using Gritline.Platform;
using Xunit.Abstractions;

namespace Gritline.Platform.Tests.Physics;

public class ScratchTests(ITestOutputHelper output)
{
    [Fact]
    public void Scratch()
    {
        var host = PhysicsScene.Fresh(allowSleeping: false);
        float tan = MathF.Tan(15 * MathF.PI / 180);
        var terrain = PhysicsScene.Terrain(200, 2, (_, z) => 30 + z * tan);
        var slope = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -15 * MathF.PI / 180);
        var rig = TestRig.Build(new Vector3(0, terrain.SampleHeight(Vector3.Zero) + 0.85f, 0), slope);
        rig.brake = 2000;
        for (int i = 0; i < 300; i++)
        {
            host.RunFrames(1, PhysicsScene.Step);
            // Steps 0, 20, 40 and so on up to 280 are written, 15 lines in all.
            if (i % 20 == 0)
            {
                rig.wheels[0].GetGroundHit(out var h);
                output.WriteLine($"{i} pos={rig.Position} v={rig.body.Velocity} w={rig.body.AngularVelocity} fs={h.ForwardSlip:F3} ss={h.SidewaysSlip:F3} F={h.Force:F0} rpm={rig.wheels[0].Rpm:F2} sleeping={rig.body.IsSleeping}");
            }
        }
    }
}
