using System.Diagnostics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Gritline.Platform.Physics;

/// <summary>
/// The yardstick for the physics benchmark: Jitter2 on its own, stepping bodies the size of our cars resting on
/// a flat static box, single-threaded and awake, with none of the engine's work around it.
/// </summary>
internal static class JitterBaseline
{
    public static double MedianStepMilliseconds(int bodies, int warmupSteps, int steps)
    {
        using var world = new World { AllowDeactivation = false, SolverIterations = (8, 4) };
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(1000, 1, 1000));
        ground.Position = new JVector(0, -0.5f, 0);
        ground.MotionType = MotionType.Static;
        for (int i = 0; i < bodies; i++)
        {
            var body = world.CreateRigidBody();
            body.AddShape(new BoxShape(1.8f, 0.6f, 4f));
            body.SetMassInertia(1000);
            body.Position = new JVector(-150 + i * 15, 0.3f, 0);
        }
        for (int i = 0; i < warmupSteps; i++) world.Step(0.02f, false);
        var times = new double[steps];
        for (int i = 0; i < steps; i++)
        {
            long start = Stopwatch.GetTimestamp();
            world.Step(0.02f, false);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(times);
        return times[steps / 2];
    }
}
