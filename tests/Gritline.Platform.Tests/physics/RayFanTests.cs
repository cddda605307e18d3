using System.Numerics;
using Gritline.Platform.Physics;

namespace Gritline.Platform.Tests;

using Physics = Gritline.Platform.Physics.Physics;

/// <summary>
/// A fan of rays must answer every ray exactly as the world's own ray cast does: same collider, distance and
/// normal, among boxes, balls, posts, triggers, moving rigs and a bumpy terrain, from inside a vehicle and
/// beside it, and also once the fan is out of date (a step later, a ray longer than it gathered).
/// </summary>
public class RayFanTests
{
    [Theory]
    [InlineData(1, 10f)]
    [InlineData(2, 10f)]
    [InlineData(3, 20f)]
    public void Every_ray_of_a_fan_hits_what_the_world_ray_hits(int seed, float reach)
    {
        var host = PhysicsScene.Fresh();
        PhysicsScene.Terrain(120, 1, (x, z) => 1.5f * MathF.Sin(x * 0.3f) * MathF.Cos(z * 0.25f) + 0.02f * x * z);
        var rng = new Random(seed);
        for (int i = 0; i < 90; i++) Obstacle(rng, i);
        var rigs = new List<TestRig>();
        for (int i = 0; i < 6; i++)
            rigs.Add(TestRig.Build(new Vector3(R(rng, 20), 3, R(rng, 20)), Quaternion.CreateFromYawPitchRoll(R(rng, 3), 0, 0), "Rig" + i));
        host.RunFrames(25, PhysicsScene.Step);

        var fan = new RayFan();
        int hits = 0, rays = 0;
        foreach (var rig in rigs)
        {
            var origin = rig.body.Position + new Vector3(0, 0.5f, 0);
            fan.Gather(origin, reach);
            for (int a = -90; a <= 90; a += 15)
            {
                var direction = Vector3.Transform(rig.Transform.Forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, a * MathF.PI / 180));
                direction.Y = R(rng, 0.3f);
                float length = reach * (0.4f + 0.6f * (float)rng.NextDouble());
                bool world = Physics.Raycast(origin, direction, out var expected, length);
                bool fanned = fan.Raycast(origin, direction, out var got, length);
                Assert.Equal(world, fanned);
                rays++;
                if (!world) continue;
                hits++;
                Assert.Same(expected.Collider, got.Collider);
                Assert.Equal(expected.Distance, got.Distance);
                Assert.Equal(expected.Normal, got.Normal);
                Assert.Equal(expected.Point, got.Point);
            }
        }
        // A good share of the rays must hit something, or this checks little.
        Assert.True(hits > rays / 4, $"only {hits} of {rays} rays hit");
    }

    [Fact]
    public void A_fan_out_of_date_or_out_of_reach_casts_the_ordinary_way()
    {
        var host = PhysicsScene.Fresh();
        PhysicsScene.Floor();
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0, 1, 15);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10, 2, 1);
        var fan = new RayFan();
        fan.Gather(new Vector3(0, 1, 0), 5);
        // Longer than the fan gathered: the wall beyond it is still found.
        Assert.True(fan.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var far, 20));
        Assert.Same(wall.GetComponent<BoxCollider>(), far.Collider);

        fan.Gather(new Vector3(0, 1, 10), 5);
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(0, 1, 12);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        PhysicsScene.OneStep(host);
        // Gathered before the ball was there and before a step: the ball is not missed.
        Assert.True(fan.Raycast(new Vector3(0, 1, 10), Vector3.UnitZ, out var near, 4));
        Assert.Same(ball.GetComponent<SphereCollider>(), near.Collider);
    }

    static void Obstacle(Random rng, int i)
    {
        var o = new SceneObject("Obstacle" + i);
        o.Transform.Position = new Vector3(R(rng, 25), 1 + R(rng, 1), R(rng, 25));
        o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(R(rng, 3), R(rng, 0.3f), 0);
        switch (i % 4)
        {
            case 0: o.AddComponent<BoxCollider>().Size = new Vector3(4 + R(rng, 3), 1.2f, 0.3f); break;
            case 1: o.AddComponent<SphereCollider>().Radius = 0.5f + (float)rng.NextDouble(); break;
            case 2: var post = o.AddComponent<CapsuleCollider>(); post.Radius = 0.3f; post.Height = 4; break;
            default: o.AddComponent<BoxCollider>().IsTrigger = true; break;
        }
    }

    static float R(Random rng, float half) => ((float)rng.NextDouble() * 2f - 1f) * half;
}
