/*
 * Runs small physics scenes without a window and checks where bodies end up, which events they
 * raise and how much memory a step allocates. A test starts from PhysicsScene.Fresh, adds ground
 * and bodies, lets the host run for a set time and then reads the result. Small behaviours and a
 * render backend are called back by the engine to record or disturb what happens in between.
 * Expected values come from simple mechanics, with room for the solver's error.
 */
using System.Numerics;

namespace Gritline.Platform.Tests;

using Physics = Gritline.Platform.Physics.Physics;

/// <summary>Plain bodies: rolling, stacking, triggers, collision events, copies and drawing between steps.</summary>
public class BodyTests
{
    static RigidBody Ball(Vector3 at, float radius = 0.5f, float mass = 5)
    {
        var o = new SceneObject("Ball");
        o.Transform.Position = at;
        var body = o.AddComponent<RigidBody>();
        body.Mass = mass;
        o.AddComponent<SphereCollider>().Radius = radius;
        return body;
    }

    /// <summary>
    /// The fixed 20 kg enters the speed worked out in the relative-force test; a test that needs
    /// another mass sets it afterwards.
    /// </summary>
    static RigidBody Crate(Vector3 at, float size = 1, string name = "Crate")
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var body = o.AddComponent<RigidBody>();
        body.Mass = 20;
        o.AddComponent<BoxCollider>().Size = new Vector3(size);
        return body;
    }

    [Fact]
    public void A_ball_rolls_down_a_terrain_slope()
    {
        var host = PhysicsScene.Fresh();
        // The ground rises 0.2 m per metre towards +z, so the ball must run towards -z.
        var terrain = PhysicsScene.Terrain(200, 2, (_, z) => 20 + z * 0.2f);
        var ball = Ball(new Vector3(0, terrain.SampleHeight(Vector3.Zero) + 0.6f, 0));
        host.RunSeconds(3, PhysicsScene.Step);
        var p = ball.Position;
        Assert.True(p.Z < -3, $"only reached z = {p.Z}");
        Assert.True(MathF.Abs(p.X) < 0.5f, $"veered to x = {p.X}");
        // Rolling, not sliding: it spins about +x... backwards, since it rolls toward -z.
        Assert.True(ball.AngularVelocity.X < -1, $"spin {ball.AngularVelocity}");
        float clearance = p.Y - terrain.SampleHeight(p);
        // Clearance is measured straight up and not along the normal, so on this slope a 0.5 m
        // ball rests with its centre 0.5 × √1.04 ≈ 0.51 m above the ground.
        Assert.InRange(clearance, 0.4f, 0.56f);
        var normal = terrain.SampleNormal(p);
        // A surface y = 20 + 0.2 z has the normal (0, 1, -0.2), scaled to length 1.
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0, 1, -0.2f)), normal) < 1e-4f, $"normal {normal}");
    }

    /// <summary>
    /// Each number is the height of the body's origin at rest: the radius for the sphere and the
    /// lying capsule, half of the 2 m height for the standing one, and the depth of the hull's base
    /// below its origin.
    /// </summary>
    public static TheoryData<string, float> Shapes => new()
    {
        { "sphere", 0.5f },
        { "capsule lying along x", 0.4f },
        { "capsule standing", 1.0f },
        { "convex hull", 0.25f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_shape_comes_to_rest_on_the_ground_at_its_own_height(string shape, float restHeight)
    {
        var host = PhysicsScene.Fresh();
        PhysicsScene.Floor();
        var o = new SceneObject(shape);
        o.Transform.Position = new Vector3(0, 3, 0);
        var body = o.AddComponent<RigidBody>();
        body.Mass = 10;
        switch (shape)
        {
            case "sphere": o.AddComponent<SphereCollider>().Radius = 0.5f; break;
            case "capsule lying along x":
                var lying = o.AddComponent<CapsuleCollider>();
                (lying.Radius, lying.Height, lying.Direction) = (0.4f, 2f, 0);
                break;
            case "capsule standing":
                var standing = o.AddComponent<CapsuleCollider>();
                (standing.Radius, standing.Height) = (0.3f, 2f);
                // A capsule on its round end would topple, so its rotation is locked.
                body.Constraints = RigidBodyConstraints.FreezeRotation;
                break;
            case "convex hull":
                // A flat wedge: it can only rest on its broad base.
                o.AddComponent<ConvexMeshCollider>().Points = new[]
                {
                    new Vector3(-1, -0.25f, -1), new Vector3(1, -0.25f, -1), new Vector3(-1, -0.25f, 1),
                    new Vector3(1, -0.25f, 1), new Vector3(0, 0.25f, 0),
                };
                break;
        }
        host.RunSeconds(4, PhysicsScene.Step);
        // The body falls from 3 m, so being within 3 cm and almost still also shows that it has
        // landed and stopped bouncing.
        Assert.InRange(body.Position.Y, restHeight - 0.03f, restHeight + 0.03f);
        Assert.True(body.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void A_crate_slides_across_terrain_cells_without_catching_on_their_edges()
    {
        var host = PhysicsScene.Fresh();
        // Flat ground at 2 m puts the centre of a 1 m crate at 2.5 m.
        PhysicsScene.Terrain(100, 1, (_, _) => 2);
        var crate = Crate(new Vector3(0.3f, 2.6f, 0.2f));
        crate.Friction = 0.05f;
        // The crate drops the last 0.1 m and settles first, so that the fall is not counted as a
        // bump.
        host.RunSeconds(1, PhysicsScene.Step);
        Assert.InRange(crate.Position.Y, 2.47f, 2.52f);
        crate.Velocity = new Vector3(6, 0, 4);
        float lowest = float.MaxValue, highest = float.MinValue, tilt = 1;
        for (int i = 0; i < 100; i++)
        {
            // One step at a time, because a bump on a cell edge may last only a step or two and be
            // gone by the end.
            host.RunFrames(1, PhysicsScene.Step);
            lowest = Math.Min(lowest, crate.Position.Y);
            highest = Math.Max(highest, crate.Position.Y);
            // The y of the up vector is the cosine of the tilt, so the limit of 0.99 below allows
            // about 8 degrees.
            tilt = Math.Min(tilt, crate.Transform.Up.Y);
        }
        Assert.True(crate.Position.X > 8, $"stopped at {crate.Position}");
        Assert.True(highest - lowest < 0.02f, $"bumped {highest - lowest} m over cell edges");
        Assert.True(tilt > 0.99f, "tipped on a cell edge");
    }

    [Theory]
    [InlineData(5f, false)]
    [InlineData(2000f, true)]
    public void A_wheel_pushes_down_on_a_body_under_it_only_when_that_body_can_take_it(float mass, bool pushed)
    {
        var host = PhysicsScene.Fresh();
        PhysicsScene.Floor();
        // A floating plank under the front wheels, held still while the rig settles on it.
        var plank = Crate(new Vector3(0, 0.3f, 1.4f), 1, "Plank");
        // The 1 m crate becomes a plank 0.2 m thick whose top lies at 0.4 m.
        plank.SceneObject.GetComponent<BoxCollider>()!.Size = new Vector3(4, 0.2f, 1);
        plank.Mass = mass;
        plank.UseGravity = false;
        plank.IsKinematic = true;
        var rig = TestRig.Build(new Vector3(0, TestRig.RestHeight + 0.3f, 0));
        host.RunSeconds(1, PhysicsScene.Step);
        Assert.True(rig.wheels[0].GetGroundHit(out var hit));
        // Makes sure that the wheel really stands on the plank before it is released; otherwise
        // the rest would prove nothing.
        Assert.Equal("Plank", hit.Collider!.Name);

        plank.IsKinematic = false;
        // Kept short so that the plank is measured before it has moved far. Three steps of 0.02 s
        // at 2.5 m/s² give about 0.15 m/s, well past the 0.05 asked for, and with gravity off the
        // plank's own weight adds nothing.
        host.RunFrames(3, PhysicsScene.Step);
        // Two wheels carrying about 500 kg press a 2 t plank down at about 2.5 m/s²; a 5 kg one would be
        // flung through anything below it by a force meant for the ground, so it is left alone.
        Assert.Equal(pushed, plank.Velocity.Y < -0.05f);
        Assert.True(plank.Velocity.Length() < 1, $"plank flung at {plank.Velocity}");
    }

    [Fact]
    public void Frozen_axes_stay_frozen_spin_is_capped_and_relative_forces_follow_the_body()
    {
        var host = PhysicsScene.Fresh();
        var bike = Crate(new Vector3(0, 10, 0), 1, "Bike");
        bike.UseGravity = false;
        bike.Constraints = RigidBodyConstraints.FreezeRotationZ;
        // In radians per second, as a limit on the length of the whole spin vector.
        bike.MaxAngularVelocity = 2;
        bike.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);   // facing +x
        host.RunFrames(1, PhysicsScene.Step);
        for (int i = 0; i < 50; i++)
        {
            // The torque pulls equally about y and z. The frozen z must stay at zero, while y
            // climbs to the cap of 2 and is held there.
            bike.AddTorque(new Vector3(0, 500, 500));
            bike.AddRelativeForce(new Vector3(0, 0, 200));   // forward, in the bike's own axes
            host.RunFrames(1, PhysicsScene.Step);
        }
        Assert.Equal(0, bike.AngularVelocity.Z, 4);
        Assert.True(bike.AngularVelocity.Length() <= 2.001f, $"spinning at {bike.AngularVelocity.Length()} rad/s");
        Assert.True(bike.AngularVelocity.Y > 1.9f);

        var box = Crate(new Vector3(20, 10, 0), 1, "Pushed");
        box.UseGravity = false;
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        host.RunFrames(1, PhysicsScene.Step);
        box.AddRelativeForce(new Vector3(0, 0, 1000));
        // 100 N along z, applied 0.5 m out along x, is a torque of -50 N·m about y. A 20 kg cube
        // of 1 m has an inertia of 20 / 6 ≈ 3.3, so one 0.02 s step gives about -0.3 rad/s.
        box.AddForceAtPosition(new Vector3(0, 0, 100), box.Position + new Vector3(0.5f, 0, 0));
        PhysicsScene.OneStep(host);
        Assert.True(MathF.Abs(box.Velocity.X - 1) < 0.01f, $"velocity {box.Velocity}");   // 1000 N on 20 kg for 0.02 s along its forward, +x
        Assert.True(box.AngularVelocity.Y < -0.1f);   // pushed forward at its right side: it turns left
    }

    [Fact]
    public void Boxes_stack_and_come_to_rest()
    {
        var host = PhysicsScene.Fresh();
        PhysicsScene.Floor();
        // The upper crates start 2 cm apart and slightly out of line, so the stack has to settle
        // and does not start out perfect.
        var crates = new[] { Crate(new Vector3(0, 0.5f, 0)), Crate(new Vector3(0.05f, 1.52f, 0)), Crate(new Vector3(-0.05f, 2.54f, 0.05f)) };
        host.RunSeconds(4, PhysicsScene.Step);
        for (int i = 0; i < crates.Length; i++)
        {
            var p = crates[i].Position;
            // Crate i rests on i others, so its centre belongs at 0.5 + i: 2.5 m for the top one.
            Assert.InRange(p.Y, 0.5f + i - 0.05f, 0.5f + i + 0.05f);
            Assert.True(new Vector2(p.X, p.Z).Length() < 0.15f, $"crate {i} slid to {p}");
            Assert.True(crates[i].Velocity.Length() < 0.02f, $"crate {i} still moving");
        }
    }

    /// <summary>
    /// Keeps enters and exits by name in the order they come, and only counts stays, which repeat
    /// for as long as the overlap lasts.
    /// </summary>
    sealed class TriggerLog : Behaviour
    {
        public readonly List<string> seen = new();
        protected internal override void OnTriggerEnter(Collider other) => seen.Add("enter " + other.Name);
        protected internal override void OnTriggerExit(Collider other) => seen.Add("exit " + other.Name);
        protected internal override void OnTriggerStay(Collider other) => stays++;
        public int stays;
    }

    /// <summary>
    /// Makes a trigger box with a log on the same object. Being a trigger, it reports overlaps but
    /// does not stop what drives through.
    /// </summary>
    static (SceneObject gate, TriggerLog log) Gate(Vector3 at, Vector3 size)
    {
        var gate = new SceneObject("Gate") { Tag = "Gate" };
        gate.Transform.Position = at;
        var box = gate.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return (gate, gate.AddComponent<TriggerLog>());
    }

    [Fact]
    public void A_vehicle_crossing_a_trigger_enters_and_leaves_once_however_many_colliders_it_has()
    {
        var host = PhysicsScene.Fresh();
        PhysicsScene.FlatTerrain();
        var (_, gateLog) = Gate(new Vector3(0, 1, 0), new Vector3(10, 2, 1));
        var rig = TestRig.Build(new Vector3(0, TestRig.RestHeight, -15));
        // Another collider under the same body, so the gate is touched by several colliders of one
        // vehicle at different moments.
        var bumper = new SceneObject("Bumper");
        bumper.Transform.SetParent(rig.Transform, false);
        bumper.Transform.LocalPosition = new Vector3(0, 0, 2.1f);
        bumper.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.3f, 0.2f);
        // The vehicle logs too, since a trigger event must reach both sides.
        var rigLog = rig.SceneObject.AddComponent<TriggerLog>();
        rig.motor = 300;
        host.RunSeconds(8, PhysicsScene.Step);

        Assert.True(rig.Position.Z > 5, "never crossed the gate");
        // Only the beginning of the entry is compared, because the name after it may be that of
        // any of the vehicle's colliders.
        Assert.Single(gateLog.seen, s => s.StartsWith("enter"));
        Assert.Single(gateLog.seen, s => s.StartsWith("exit"));
        // Compared as a whole list, which fixes the order as well as the count.
        Assert.Equal(new[] { "enter Gate", "exit Gate" }, rigLog.seen);
        Assert.True(gateLog.stays > 0);
    }

    /// <summary>
    /// Writes each hit down as plain values during the callback, so the test can read them later
    /// without the Collision. The pair of names comes from the first contact and is left empty when
    /// there is none to ask for.
    /// </summary>
    sealed class CrashLog : Behaviour
    {
        public readonly List<(string other, float speed, int contacts, string own)> hits = new();
        protected internal override void OnCollisionEnter(Collision c) =>
            hits.Add((c.Collider.Name, c.RelativeVelocity.Length(), c.ContactCount,
                c.ContactCount > 0 ? c.GetContact(0).ThisCollider.Name + "/" + c.GetContact(0).OtherCollider.Name : ""));
    }

    [Fact]
    public void A_collision_reports_once_with_the_impact_speed_and_contacts_naming_both_colliders()
    {
        var host = PhysicsScene.Fresh();
        PhysicsScene.Floor();
        var crate = Crate(new Vector3(0, 3, 0), 1, "Falling");
        var log = crate.SceneObject.AddComponent<CrashLog>();
        // The fall takes under a second; for the rest of the time the crate lies on the floor, and
        // that lasting contact must not count as a second hit.
        host.RunSeconds(3, PhysicsScene.Step);

        var hit = Assert.Single(log.hits);
        Assert.Equal("Floor", hit.other);
        Assert.InRange(hit.speed, 5.5f, 7.5f);     // fell 2.5 m: about 7 m/s
        Assert.True(hit.contacts > 0);
        // ThisCollider is the side that owns the log and OtherCollider what it struck, so the
        // order of the names matters.
        Assert.Equal("Falling/Floor", hit.own);
    }

    [Fact]
    public void A_copied_vehicle_gets_its_own_body_and_wheels()
    {
        var host = PhysicsScene.Fresh();
        PhysicsScene.FlatTerrain();
        var original = TestRig.Build(new Vector3(-5, TestRig.RestHeight, 0));
        // The copy is placed 10 m to the side, so the two vehicles cannot touch and any movement
        // of the original would come from shared parts.
        var copy = SceneObject.Instantiate(original.SceneObject, new Vector3(5, TestRig.RestHeight, 0)).GetComponent<TestRig>()!;
        Assert.NotSame(original.body, copy.body);
        Assert.Equal("Rig(Clone)", copy.SceneObject.Name);
        // Lets both settle on their wheels before either is driven.
        host.RunSeconds(1, PhysicsScene.Step);

        copy.motor = 500;
        host.RunSeconds(3, PhysicsScene.Step);
        Assert.True(copy.ForwardSpeed > 5, "the copy does not drive");
        Assert.True(original.Speed < 0.05f, "driving the copy moved the original");
        var wheels = copy.SceneObject.GetComponentsInChildrenList<WheelCollider>();
        Assert.Equal(4, wheels.Count);
        // The copied wheels must have found the copied body; still tied to the original's, they
        // would push the wrong vehicle.
        Assert.All(wheels, w => Assert.Same(copy.body, w.AttachedRigidBody));
        Assert.All(wheels, w => Assert.True(w.Rpm > 50));
        Assert.All(original.wheels, w => Assert.True(MathF.Abs(w.Rpm) < 1));
        // Settings such as the mass have to come along with the copy.
        Assert.Equal(1000, copy.body.Mass);
    }

    /// <summary>
    /// Stands in as the engine's renderer, so it is called while a frame is being drawn. At that
    /// moment it notes both the pose to draw and the pose the transform holds, which lets the test
    /// compare the two frame by frame.
    /// </summary>
    sealed class PoseProbe : IEngineBackend
    {
        public Transform? watched, part;
        public readonly List<float> drawnZ = new(), steppedZ = new();
        public readonly List<Vector3> partOffsets = new();
        public void Render(Engine engine)
        {
            // Nothing is recorded until both transforms have been assigned.
            if (watched == null || part == null) return;
            watched.GetDrawPose(out var drawn, out _);
            part.GetDrawPose(out var partDrawn, out _);
            drawnZ.Add(drawn.Z);
            steppedZ.Add(watched.Position.Z);
            partOffsets.Add(partDrawn - drawn);
        }
    }

    [Fact]
    public void Bodies_and_their_parts_are_drawn_between_steps_while_every_transform_keeps_the_stepped_pose()
    {
        var host = PhysicsScene.Fresh();
        var probe = new PoseProbe();
        host.Engine.Backend = probe;
        var o = new SceneObject("Drifter");
        var body = o.AddComponent<RigidBody>();
        body.UseGravity = false;
        o.AddComponent<SphereCollider>();
        var part = new SceneObject("Part");
        part.Transform.SetParent(o.Transform, keepWorld: false);
        // The parent is neither turned nor scaled, so this local offset is also the offset
        // expected in world space.
        part.Transform.LocalPosition = new Vector3(1, 2, 3);
        probe.watched = o.Transform;
        probe.part = part.Transform;
        body.Velocity = new Vector3(0, 0, 10);
        // A 1/60 s frame is shorter than the 0.02 s step: six frames hold five steps, so now and
        // then a frame passes without one.
        host.RunFrames(30, 1f / 60f);

        // 10 m/s at 60 frames a second: drawn positions advance about 1/6 m every frame, steps or not.
        var steps = new List<float>();
        for (int i = 1; i < probe.drawnZ.Count; i++) steps.Add(probe.drawnZ[i] - probe.drawnZ[i - 1]);
        // The first few frames are left out while drawing gets into its rhythm. Poses drawn
        // straight from the steps would advance by 0.2 m or by nothing, and the nothing falls
        // outside this range.
        foreach (var d in steps.Skip(5)) Assert.InRange(d, 0.1f, 0.24f);
        // At least one drawn position must lie more than a tenth of a step off the 0.2 m grid,
        // which shows that it came from between two steps.
        Assert.Contains(probe.drawnZ, z => MathF.Abs(z / 0.2f - MathF.Round(z / 0.2f)) > 0.1f);
        // The transform itself holds the pose of the last step (0.2 m per step), even while the frame is drawn.
        Assert.All(probe.steppedZ, z => Assert.Equal(MathF.Round(z / 0.2f) * 0.2f, z, 3));
        // Each tick moves the body 10 m/s × 0.02 s = 0.2 m, so the tick count alone gives the
        // position.
        Assert.Equal(host.Engine.Clock.PhysicsTicks * 0.2f, o.Transform.Position.Z, 3);
        // A part rides along with its body as drawn.
        Assert.All(probe.partOffsets, d => Assert.True(Vector3.Distance(new Vector3(1, 2, 3), d) < 1e-3f, $"offset {d}"));
    }
}

static class ComponentLists
{
    /// <summary>
    /// Wraps the form that fills a given list. It makes a new list for each call, so keep it out of
    /// stretches where allocation is being measured.
    /// </summary>
    public static List<T> GetComponentsInChildrenList<T>(this SceneObject o) where T : class
    {
        var list = new List<T>();
        o.GetComponentsInChildren(list);
        return list;
    }
}

/// <summary>
/// Checks that a warmed-up physics step allocates no managed memory on the calling thread. Both
/// tests run the scene for a while first, because first calls and growing pools do allocate, and
/// only then start to count.
/// </summary>
public class PhysicsAllocationTests
{
    [Fact]
    public void Twenty_rigs_driving_on_terrain_with_triggers_and_rays_allocate_nothing_per_step()
    {
        var host = PhysicsScene.Fresh();
        var terrain = PhysicsScene.Terrain(400, 2, (x, z) => 3 * MathF.Sin(x / 40) * MathF.Cos(z / 50));
        // Two gates across the whole width, the second 60 m on, so that one crossing falls in the
        // warm-up and one in the measured stretch.
        foreach (float z in new[] { 0f, 60f })
        {
            var gate = new SceneObject("Gate");
            gate.Transform.Position = new Vector3(0, 1, z);
            var box = gate.AddComponent<BoxCollider>();
            box.Size = new Vector3(400, 4, 2);
            box.IsTrigger = true;
        }
        var rigs = new List<TestRig>();
        for (int i = 0; i < 20; i++)
        {
            // Twenty starting points 15 m apart, from x = -150 to 135, all within the 400 m width
            // of the gates.
            var p = new Vector3(-150 + i * 15, 0, -10);
            var rig = TestRig.Build(p with { Y = terrain.SampleHeight(p) + 1 });
            rig.motor = 300;
            rigs.Add(rig);
        }
        // Warm up (JIT, pools, the first gate crossed), then measure while the second gate is crossed.
        for (int i = 0; i < 1000 && rigs.Exists(r => r.Position.Z < 2); i++) Frame(host, rigs[0]);
        // Also fails if the warm-up loop ran out of its 1000 frames with a rig stuck. Staying
        // below 58 keeps the second gate's enter events out of the warm-up.
        Assert.All(rigs, r => Assert.InRange(r.Position.Z, 2, 58));   // past the first gate only
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 400; i++) Frame(host, rigs[0]);
        // Read before the assertions, which may allocate themselves.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.All(rigs, r => Assert.True(r.Speed > 2));
        // Shows that at least one rig got through the second gate while memory was being counted.
        Assert.Contains(rigs, r => r.Position.Z > 62);
    }

    /// <summary>Writes its body's rotation every tick, as a motorbike's upright correction does.</summary>
    sealed class Turner : Behaviour
    {
        /// <summary>
        /// The angle comes from the tick count, so it differs from one tick to the next and the
        /// body never keeps its rotation.
        /// </summary>
        protected internal override void OnPhysicsTick() =>
            Transform.Rotation = EulerMath.AngleAxis(GameTime.PhysicsTicks * 0.7f, new Vector3(0.2f, 1, 0.1f));
    }

    /// <summary>
    /// Distance matters because floats get coarser: near 2000 neighbouring values lie about 0.0001
    /// apart. Offsets worked out again from world poses then wobble, and that must not be taken for
    /// a part that moved.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(300f)]
    [InlineData(2000f)]
    public void A_body_turned_every_step_keeps_its_child_colliders_and_allocates_nothing_wherever_it_is(float far)
    {
        // Sleeping is off so that the body is stepped in each measured frame.
        var host = PhysicsScene.Fresh(allowSleeping: false);
        var root = new SceneObject("Bike");
        root.Transform.Position = new Vector3(far, 5, -far);
        var body = root.AddComponent<RigidBody>();
        body.UseGravity = false;
        root.AddComponent<Turner>();
        // A scaled, turned frame under the body and a part under that: offsets the body's pose must not disturb.
        var frame = new SceneObject("Frame");
        frame.Transform.SetParent(root.Transform, false);
        frame.Transform.LocalPosition = new Vector3(0, 0.4f, 0.3f);
        frame.Transform.LocalRotation = EulerMath.AngleAxis(25, Vector3.UnitX);
        frame.Transform.LocalScale = new Vector3(1, 1.5f, 2);
        frame.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.3f, 0.8f);
        var tank = new SceneObject("Tank");
        tank.Transform.SetParent(frame.Transform, false);
        tank.Transform.LocalPosition = new Vector3(0, 0.2f, 0.25f);
        var part = tank.AddComponent<SphereCollider>();
        // The frame's largest scale factor is 2, so the ball is 0.3 m in the world, which the ray
        // check counts on.
        part.Radius = 0.15f;
        host.RunFrames(30, PhysicsScene.Step);

        // The frame's box comes first and the tank's ball second; the use of shapes[1] further
        // down depends on that order.
        var colliders = root.GetComponentsInChildrenList<Collider>();
        // Kept to compare by reference later: a rebuilt shape would be another object even with
        // the same size.
        var shapes = colliders.ConvertAll(c => c.shapes[0]);
        Assert.Equal(0, SteadyAllocation.Bytes(() => host.RunFrames(200, PhysicsScene.Step)));
        for (int i = 0; i < colliders.Count; i++)
        {
            Assert.Same(body, colliders[i].AttachedRigidBody);
            Assert.Same(shapes[i], colliders[i].shapes[0]);   // never rebuilt
        }
        // After all that turning the ball must still be found where its transform says it is.
        AssertRayHits(part, tank.Transform.Position);

        // A part that really moves on its body still takes its shape along.
        tank.Transform.LocalPosition += new Vector3(0.4f, 0, 0);
        // The new offset reaches the physics with the next step, so one is run before looking.
        PhysicsScene.OneStep(host);
        // This time the shape has to be a new one, because its place on the body has changed.
        Assert.NotSame(shapes[1], part.shapes[0]);
        AssertRayHits(part, tank.Transform.Position);
    }

    /// <summary>
    /// Shoots a ray down from 3 m above the point. The expected collider has to be the first thing
    /// it meets, at the height of the ball's top, which checks both its place and its size.
    /// </summary>
    static void AssertRayHits(Collider expected, Vector3 at)
    {
        Assert.True(Physics.Raycast(at + new Vector3(0, 3, 0), -Vector3.UnitY, out var hit, 10));
        Assert.Same(expected, hit.Collider);
        Assert.InRange(hit.Point.Y, at.Y + 0.28f, at.Y + 0.32f);   // the top of a 0.15 m ball scaled by 2
    }

    /// <summary>
    /// One frame of driving plus one ray ahead of the rig, cast from 1 m above its position, so
    /// that queries are measured along with the steps.
    /// </summary>
    static void Frame(HeadlessHost host, TestRig rig)
    {
        host.RunFrames(1, 1f / 60f);
        Physics.Raycast(rig.Position + Vector3.UnitY, rig.Forward, out _, 50);
    }
}
