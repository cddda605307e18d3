using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Gritline.Platform.Data;

namespace Gritline.Platform.Physics;

/// <summary>
/// Lets a few bodies of every kind of shape fall onto each other in a private world, once per process, before
/// the first physics world is made. The first contact between two bodies otherwise compiles the whole contact
/// pipeline (narrow phase, contact manifolds, the contact solver) in the middle of a race: a stall of 30–60 ms
/// the moment two racers first touch. Nothing of the private world outlives it.
/// </summary>
public static class PhysicsWarmUp
{
    static int started;

    /// <summary>
    /// Runs the warm-up on another core, so a window's first frame need not wait for it. Only where the run
    /// is not repeatable anyway (real frame times): the warm-up's bodies then take their ids from Jitter's
    /// process-wide counter in between the real world's, which a repeatable headless run must not have.
    /// </summary>
    public static void StartInBackground()
    {
        if (Interlocked.Exchange(ref started, 1) != 0) return;
        ThreadPool.QueueUserWorkItem(static _ =>
        {
            try { Run(); }
            catch (Exception e) { Log.Warning($"Physics warm-up failed ({e.GetType().Name}: {e.Message}); the first contact between two bodies may stall."); }
        });
    }

    /// <summary>Runs the warm-up here, before the first world, unless it already ran or runs elsewhere.</summary>
    internal static void RunOnce()
    {
        if (Interlocked.Exchange(ref started, 1) != 0) return;
        Run();
    }

    static void Run()
    {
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
