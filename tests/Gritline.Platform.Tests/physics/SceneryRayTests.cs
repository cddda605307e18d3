/*
 * Compares Physics.Raycast with a brute-force search over the same objects. Scenery and Body fill
 * the scene from a seeded random generator, CompareRays shoots random rays, and EveryShape works
 * out the expected answer by asking each collider's shapes in turn. The comparison runs twice, the
 * second time after some objects have been moved. All draws come from one generator, so adding or
 * reordering a draw changes everything after it.
 */
using System.Numerics;
using Gritline.Platform.Physics;
using Jitter2.LinearMath;

namespace Gritline.Platform.Tests;

using Physics = Gritline.Platform.Physics.Physics;

/// <summary>
/// Ray casts look through the scenery's own tree and the bodies one by one; they must find what testing every
/// shape finds, also right after scenery and bodies were moved.
/// </summary>
public class SceneryRayTests
{
    [Fact]
    public void Rays_find_the_nearest_of_every_shape_also_after_things_moved()
    {
        var host = PhysicsScene.Fresh();
        var rng = new Random(7);
        var things = new List<SceneObject>();
        for (int i = 0; i < 160; i++) things.Add(Scenery(rng, i));
        for (int i = 0; i < 6; i++) things.Add(Body(rng, i));
        host.RunFrames(1, PhysicsScene.Step);

        int hits = CompareRays(rng, things, 1500);
        // Both outcomes must be well represented: with nearly all hits or nearly all misses the
        // comparison would test only one side.
        Assert.InRange(hits, 50, 1450);

        // Scenery and bodies put elsewhere between steps are seen where they are now.
        for (int i = 0; i < things.Count; i += 7)
            things[i].Transform.Position = new Vector3(R(rng, 40), R(rng, 3), R(rng, 40));
        // No step runs between the moves and these rays, so the cast itself has to notice the new
        // places. Every seventh index includes 161, which is one of the bodies.
        CompareRays(rng, things, 1500);
    }

    /// <summary>
    /// Returns the number of hits, so that the caller can judge whether the rays tested enough.
    /// </summary>
    static int CompareRays(Random rng, List<SceneObject> things, int count)
    {
        int hits = 0;
        for (int i = 0; i < count; i++)
        {
            var origin = new Vector3(R(rng, 45), R(rng, 4), R(rng, 45));
            var direction = Vector3.Normalize(new Vector3(R(rng, 1), R(rng, 0.4f), R(rng, 1)));
            float length = 2 + (float)rng.NextDouble() * 30;
            bool cast = Physics.Raycast(origin, direction, out var hit, length);
            // The direction as the cast makes it unit, so both ask the shapes the very same question.
            var nearest = EveryShape(things, origin, direction / direction.Length(), length, out float distance);
            Assert.True(cast == (nearest != null), $"ray {i} from {origin}: cast {cast} ({hit.Collider?.Name}), every shape {nearest?.Name} at {distance}");
            if (!cast) continue;
            hits++;
            Assert.Same(nearest, hit.Collider);
            // Compared exactly, without a tolerance, since both sides should get the number from
            // the same shape and the same ray.
            Assert.Equal(distance, hit.Distance);
        }
        return hits;
    }

    static Collider? EveryShape(List<SceneObject> things, Vector3 origin, Vector3 direction, float length, out float best)
    {
        // Starting at the ray's length makes anything at or beyond it a miss, and the caller gets
        // that length back when nothing is hit.
        best = length;
        Collider? nearest = null;
        var colliders = new List<Collider>();
        var own = new List<Collider>();
        foreach (var o in things)
        {
            // Children count too, because the box of a Body sits on its child object Shell.
            o.GetComponentsInChildren(own, false);
            colliders.AddRange(own);
        }
        // The direction is a unit vector, so lambda is a distance in metres. A result of 0 with a
        // zero normal means the ray starts inside the shape, and that does not count as a hit.
        foreach (var c in colliders)
            foreach (var s in c.shapes)
                if (s.RayCast(origin.ToJ(), direction.ToJ(), out var normal, out float lambda) && lambda < best &&
                    (lambda > 0 || normal.LengthSquared() > 0))
                {
                    best = lambda;
                    nearest = c;
                }
        return nearest;
    }

    static SceneObject Scenery(Random rng, int i)
    {
        var o = new SceneObject($"Scenery{i}");
        o.Transform.SetPositionAndRotation(new Vector3(R(rng, 40), R(rng, 3), R(rng, 40)),
            Quaternion.CreateFromYawPitchRoll(R(rng, 3), R(rng, 0.5f), R(rng, 0.5f)));
        switch (i % 3)
        {
            case 0: o.AddComponent<BoxCollider>().Size = new Vector3(0.3f + 4 * (float)rng.NextDouble(), 0.3f + 2 * (float)rng.NextDouble(), 0.3f + 6 * (float)rng.NextDouble()); break;
            case 1: o.AddComponent<SphereCollider>().Radius = 0.2f + (float)rng.NextDouble(); break;
            default:
                var capsule = o.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.2f + 0.5f * (float)rng.NextDouble();
                capsule.Height = 1 + 3 * (float)rng.NextDouble();
                break;
        }
        return o;
    }

    /// <summary>
    /// Joins a collider on a child and one on the object itself under one body. Being kinematic and
    /// without gravity, it stays put during the step before the first rays.
    /// </summary>
    static SceneObject Body(Random rng, int i)
    {
        var o = new SceneObject($"Body{i}");
        o.Transform.SetPositionAndRotation(new Vector3(R(rng, 30), 1, R(rng, 30)), Quaternion.CreateFromYawPitchRoll(R(rng, 3), 0, 0));
        var body = o.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.IsKinematic = true;
        var shell = new SceneObject("Shell");
        shell.Transform.SetParent(o.Transform, false);
        shell.Transform.LocalPosition = new Vector3(0, 0.2f, 1.5f);
        shell.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 0.5f, 2f);
        o.AddComponent<SphereCollider>().Radius = 0.6f;
        return o;
    }

    /// <summary>
    /// Spreads evenly between -half and half: a draw of 0.75 with half = 40 gives (1.5 - 1) × 40 =
    /// 20.
    /// </summary>
    static float R(Random rng, float half) => ((float)rng.NextDouble() * 2 - 1) * half;
}
