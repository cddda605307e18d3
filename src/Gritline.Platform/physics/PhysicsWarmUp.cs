using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Gritline.Platform.Physics;

/// <summary>
/// Lets a few bodies of every kind of shape fall onto each other in a private world, once per process, before
/// the first physics world is made. The first contact between two bodies otherwise compiles the whole contact
/// pipeline (narrow phase, contact manifolds, the contact solver) in the middle of a race: a stall of 30–60 ms
/// the moment two racers first touch. Nothing of the private world outlives it.
/// </summary>
internal static class PhysicsWarmUp
{
    static bool done;

    public static void RunOnce()
    {
        if (done) return;
        done = true;
        using var world = new World { AllowDeactivation = false, SolverIterations = (8, 4) };
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(50f, 1f, 50f));
        ground.Position = new JVector(0f, -0.5f, 0f);
        ground.MotionType = MotionType.Static;
        RigidBodyShape[] shapes = [new BoxShape(1f, 0.5f, 2f), new SphereShape(0.5f), new CapsuleShape(0.3f, 1f)];
        for (int i = 0; i < shapes.Length * 2; i++)
        {
            // Offset parts, as colliders are on their bodies, in a pile, so every pair of shapes meets.
            var body = world.CreateRigidBody();
            body.AddShape(new TransformedShape(shapes[i % shapes.Length], new JVector(0f, 0.1f, 0f), JMatrix.Identity));
            body.AddShape(new TransformedShape(new BoxShape(0.5f), new JVector(0f, -0.3f, 0.5f), JMatrix.Identity));
            body.Position = new JVector(i % 3 * 0.4f, 0.6f + i * 1.1f, i / 3 * 0.3f);
            body.Velocity = new JVector(0f, -2f, 0f);
        }
        for (int i = 0; i < 60; i++) world.Step(0.02f, false);
    }
}
