/*
 * Puts the chase, cockpit, minimap and replay cameras in small headless scenes, runs the engine in
 * fixed steps and checks where the cameras end up. The vehicle tests start from Build, which makes
 * a new engine, a weightless car and a chase camera, and hands them back as a Rig. A test then
 * sets transforms, velocities or keys by hand, lets the Rig's Host run frames, and reads the
 * camera back. The order matters: a change made between runs shows in the camera only once the
 * host has run again.
 */
using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game.Tests;

public class RaceCameraTests
{
    /// <summary>
    /// Loops that count frames rely on this step: 6 * 60 frames make six seconds.
    /// </summary>
    const float Frame = 1f / 60f;

    /// <summary>
    /// Host must drive the same engine the other three were made in, so Build creates them
    /// together.
    /// </summary>
    sealed class Rig
    {
        public required HeadlessHost Host;
        public required SceneObject Vehicle;
        public required RigidBody Body;
        public required PlayerCamera Chase;
    }

    /// <summary>A floating vehicle body with the "target" child the chase camera looks for.</summary>
    static Rig Build(float yaw = 0f)
    {
        // The engine comes before the scene objects: their constructors are given no engine, so
        // they depend on a current one.
        var engine = Engine.CreateHeadless();
        var vehicle = new SceneObject("car") { Tag = Tags.Player };
        vehicle.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        var body = vehicle.AddComponent<RigidBody>();
        // There is no ground in this scene. Without gravity the car keeps its height, and the
        // world positions the tests expect stay valid.
        body.UseGravity = false;
        vehicle.AddComponent<BoxCollider>();
        var target = new SceneObject("target") { Tag = Tags.Target };
        // With keepWorld false the child takes its local pose under the car, so it sits at the
        // car's origin and shares its yaw.
        target.Transform.SetParent(vehicle.Transform, keepWorld: false);
        var cam = new SceneObject("Main Camera");
        cam.AddComponent<Camera>();
        var chase = cam.AddComponent<PlayerCamera>();
        return new Rig { Host = new HeadlessHost(engine), Vehicle = vehicle, Body = body, Chase = chase };
    }

    [Fact]
    public void The_chase_camera_settles_behind_and_above_and_swings_round_when_rolling_back()
    {
        var rig = Build();
        rig.Host.RunSeconds(6f, Frame);
        var cam = rig.Chase.Transform.Position;
        // At yaw 0 the car faces +Z, so behind it is negative Z; the window allows half a metre
        // either side of 5 m.
        Assert.True(cam.Z < -4.5f && cam.Z > -5.5f, $"behind: {cam}");
        Assert.Equal(1.5f, cam.Y, 1);
        Assert.Equal(-1f, rig.Chase.GetComponent<Camera>()!.Depth);

        rig.Body.Velocity = new Vector3(0f, 0f, -2f);   // rolling backwards
        rig.Host.RunSeconds(3f, Frame);
        // Measured from the car, not the origin, because the car has itself rolled towards
        // negative Z by now.
        Assert.True(rig.Chase.Transform.Position.Z > rig.Vehicle.Transform.Position.Z + 3f, "camera swung to the front");

        rig.Body.Velocity = Vector3.Zero;
        // Back to the origin, so that the checks below can use plain world Z.
        rig.Vehicle.Transform.Position = Vector3.Zero;
        rig.Host.RunSeconds(4f, Frame);
        Assert.True(rig.Chase.Transform.Position.Z < -3f, "back behind once stopped");

        // The car still stands at the origin with no speed, so the swing to positive Z has to come
        // from the key.
        Input.Simulate.Press(Key.C);   // looking back on request, at any speed
        rig.Host.RunSeconds(3f, Frame);
        Assert.True(rig.Chase.Transform.Position.Z > 3f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(135f)]
    [InlineData(300f)]
    public void The_chase_camera_opens_in_its_settled_place_behind_the_vehicle_and_stays_there(float yaw)
    {
        // Where the race scene leaves its camera before the vehicles are there: high over the grid.
        var rig = Build(yaw);
        rig.Vehicle.Transform.Position = new Vector3(40f, 8f, -240f);
        // More than 200 m from the car. The single frame below has to cover that whole gap, so a
        // camera that eased over from here would fail.
        rig.Chase.Transform.Position = new Vector3(0f, 20f, -30f);
        rig.Host.RunFrames(1, Frame);
        var first = rig.Chase.Transform.Position;
        var firstLook = rig.Chase.Transform.Forward;

        var drift = 0f;
        // Keeps the largest distance over six seconds, so a camera that wanders off and comes back
        // fails too, though its end position alone would pass.
        for (int i = 0; i < 6 * 60; i++)
        {
            rig.Host.RunFrames(1, Frame);
            drift = MathF.Max(drift, Vector3.Distance(first, rig.Chase.Transform.Position));
        }
        var settled = rig.Chase.Transform.Position;
        Assert.True(Vector3.Distance(first, settled) < 0.05f, $"first frame {first}, settled {settled}");
        // A dot product of 0.9999 allows about 0.8 degrees between the two directions.
        Assert.True(Vector3.Dot(firstLook, rig.Chase.Transform.Forward) > 0.9999f, "the first frame looks where the settled camera looks");
        Assert.True(drift < 0.05f, $"the camera moved {drift} m while the vehicle stood still");
        // The offset is turned by the car's yaw. At 135 degrees the car faces (0.71, 0, -0.71), so
        // the camera belongs at distance times (-0.71, 0, 0.71), raised by height.
        var behind = Vector3.Transform(new Vector3(0f, 0f, -rig.Chase.distance), EulerMath.FromEuler(0f, yaw, 0f));
        Assert.True(Vector3.Distance(rig.Vehicle.Transform.Position + behind + new Vector3(0f, rig.Chase.height, 0f), first) < 0.05f,
            $"behind the vehicle's heading: {first}");
    }

    [Fact]
    public void The_chase_camera_turns_the_short_way_across_north()
    {
        var rig = Build(yaw: 359f);
        // Starts the camera's angle at the car's heading, so that the turn measured below is only
        // the one across north.
        rig.Chase.currentRotationAngle = 359f;
        rig.Host.RunSeconds(2f, Frame);
        rig.Vehicle.Transform.EulerAngles = new Vector3(0f, 1f, 0f);
        float before = rig.Chase.currentRotationAngle;
        rig.Host.RunSeconds(2f, Frame);
        // From 359 to 1 the short way is +2 degrees, so the angle is expected to run on to about
        // 361. Turning the long way, or wrapping back to 1, would give a difference of -358.
        Assert.Equal(2f, rig.Chase.currentRotationAngle - before, 1);
    }

    [Fact]
    public void The_chase_camera_pulls_in_before_scenery_behind_the_vehicle_and_backs_out_once_it_is_gone()
    {
        var rig = Build();
        const int sceneryLayer = 12;
        // Only layer 12 counts as an obstacle. The wall is put in it and the other racer is not,
        // which is what tells the two apart.
        rig.Chase.obstacleMask = Layers.MaskOf(sceneryLayer);
        var wall = new SceneObject("trunk") { Layer = sceneryLayer };
        wall.Transform.Position = new Vector3(0f, 1f, -3f);
        // Half a metre deep round Z -3, the wall reaches from -3.25 to -2.75. Its near face is the
        // -2.75 limit checked below, and it stands between the car and the camera's usual place
        // near Z -5.
        wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 0.5f);
        // A racer right behind is no obstacle: the camera keeps its place over other vehicles.
        var other = new SceneObject("other racer");
        other.Transform.Position = new Vector3(0f, 1f, -1.5f);
        other.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
        rig.Host.RunSeconds(4f, Frame);
        var cam = rig.Chase.Transform.Position;
        Assert.True(cam.Z > -2.75f && cam.Z < -1f, $"in front of the trunk: {cam}");

        SceneObject.Destroy(wall);
        rig.Host.RunSeconds(3f, Frame);
        Assert.True(rig.Chase.Transform.Position.Z < -4.5f, $"back out: {rig.Chase.Transform.Position}");
    }

    [Fact]
    public void The_chase_camera_keeps_out_of_a_trees_leaves_though_they_stop_no_vehicle()
    {
        var rig = Build();
        rig.Chase.obstacleMask = Layers.MaskOf(12);
        // A crown round the camera's resting place behind the car; no collider anywhere but the car's.
        var crowns = new SceneObject("Scenery").AddComponent<CameraObstacles>();
        // The resting place near (0, 1.5, -5) is about 0.4 m from this centre, well within the 1.2
        // m radius, so the camera has to give way.
        var centre = new Vector3(0f, 1.5f, -4.6f);
        const float radius = 1.2f;
        crowns.AddSphere(centre, radius);
        // Ten frames to get clear of the crown; from then on the checks hold for each single
        // frame.
        rig.Host.RunFrames(10, Frame);
        for (int i = 0; i < 240; i++)
        {
            rig.Host.RunFrames(1, Frame);
            var cam = rig.Chase.Transform.Position;
            Assert.True(Vector3.Distance(cam, centre) > radius, $"inside the leaves at {cam}");
            // and no leaves between the camera and the car it looks at
            Assert.False(crowns.Raycast(Vector3.Zero, Vector3.Normalize(cam), cam.Length(), out _), $"leaves in the way at {cam}");
        }
        // The ray runs from Z -7 to -3, right through the crown (-5.8 to -3.4), and ends short of
        // the car, whose own collider would otherwise be hit.
        Assert.False(Physics.Raycast(new Vector3(0f, 1.5f, -7f), Vector3.UnitZ, out _, 4f));   // the leaves stop nothing
    }

    [Fact]
    public void After_a_respawn_far_away_the_chase_camera_is_behind_the_vehicle_at_once()
    {
        var rig = Build();
        rig.Host.RunSeconds(3f, Frame);
        // Moves and turns the car in one go. At 90 degrees it faces +X, so behind it is now
        // smaller X.
        rig.Vehicle.Transform.SetPositionAndRotation(new Vector3(200f, -30f, 80f), EulerMath.FromEuler(0f, 90f, 0f));
        rig.Host.RunFrames(1, Frame);
        var cam = rig.Chase.Transform.Position;
        var target = rig.Vehicle.Transform.Position;
        Assert.True(cam.X < target.X - 4f && MathF.Abs(cam.Z - target.Z) < 0.5f, $"behind the new heading: {cam}");
        Assert.InRange(cam.Y - target.Y, 0.5f, 3f);
        float yaw = rig.Chase.currentRotationAngle;
        rig.Host.RunSeconds(1f, Frame);
        // The angle must not change over the next second: the jump leaves no swing still to be
        // finished.
        Assert.Equal(yaw, rig.Chase.currentRotationAngle, 1);
    }

    [Fact]
    public void Speed_pushes_the_chase_camera_back()
    {
        var rig = Build();
        rig.Body.Velocity = new Vector3(0f, 0f, 40f);
        for (int i = 0; i < 600; i++)
        {
            rig.Vehicle.Transform.Position = Vector3.Zero;   // hold the body in place, keep its speed
            rig.Body.Velocity = new Vector3(0f, 0f, 40f);
            rig.Host.RunFrames(1, Frame);
        }
        // About a metre more than the 5 m at rest. The 600 frames give the distance ten seconds to
        // settle.
        Assert.Equal(6f, rig.Chase.usedDistance, 1);
    }

    [Fact]
    public void V_cycles_the_chase_camera_and_the_switchers_own_with_one_listener_at_a_time()
    {
        var rig = Build();
        // Build gives the chase camera no listener, and the checks below read one from each of the
        // three cameras.
        rig.Chase.SceneObject.AddComponent<AudioListener>();
        var switcher = new SceneObject("Cameras");
        switcher.Transform.SetParent(rig.Vehicle.Transform);
        var cycle = switcher.AddComponent<CameraSwitcher>();
        var own = new List<Camera>();
        foreach (var name in new[] { "Cockpit", "Helmet" })
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(switcher.Transform);
            own.Add(o.AddComponent<Camera>());
            o.AddComponent<AudioListener>();
        }
        // Lets the switcher collect its cameras before the list is read: the chase camera first,
        // then its own children in the order they were added.
        rig.Host.RunFrames(2, Frame);
        var all = new[] { rig.Chase.GetComponent<Camera>()!, own[0], own[1] };
        Assert.Equal(all, cycle.cameras);
        Assert.Equal(new[] { true, false, false }, all.Select(c => c.Enabled));
        Assert.All(own, c => Assert.Equal(-1f, c.Depth));

        var order = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            Input.Simulate.Tap(Key.V);
            rig.Host.RunFrames(1, Frame);
            // FindIndex stops at the first enabled camera, so the Single check after it is needed
            // to rule out a second one.
            order.Add(Array.FindIndex(all, c => c.Enabled));
            Assert.Single(all, c => c.Enabled);
            Assert.Single(all, c => c.GetComponent<AudioListener>()!.Enabled);
            Assert.True(all[order[^1]].GetComponent<AudioListener>()!.Enabled);
        }
        // Four taps on three cameras: two steps forward, round to the chase camera at 0, and on to
        // 1 again.
        Assert.Equal(new[] { 1, 2, 0, 1 }, order);
    }

    /// <summary>
    /// Only angles beyond a full turn are wrapped: 400 becomes 40, but 200 stays 200 and is clamped
    /// to 150. Had it been wrapped to -160, the result would be -150.
    /// </summary>
    [Theory]
    [InlineData(40f, -20f, 30f, 30f)]
    [InlineData(200f, -150f, 150f, 150f)]
    [InlineData(400f, -150f, 150f, 40f)]
    [InlineData(-400f, -150f, 150f, -40f)]
    [InlineData(-30f, -20f, 30f, -20f)]
    public void Cockpit_angles_wrap_once_then_clamp(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, PlayerFPCamera.ClampAngle(angle, min, max), 3);

    [Fact]
    public void The_cockpit_view_eases_back_to_straight_ahead()
    {
        Engine.CreateHeadless();
        var host = new HeadlessHost(Engine.Current);
        var fp = new SceneObject("cockpit").AddComponent<PlayerFPCamera>();
        // One frame runs before x is set, so that start-up is over and cannot disturb the value.
        host.RunFrames(1, Frame);
        fp.x = 90f;
        // Eight frames, after which 90 should have come down to about 45.
        host.RunSeconds(0.133f, Frame);
        Assert.InRange(fp.x, 40f, 50f);   // about halved in 0.13 s at 60 frames a second
        host.RunSeconds(3f, Frame);
        Assert.True(MathF.Abs(fp.x) < 0.5f);
        Assert.True(EulerMath.AngleBetween(Quaternion.Identity, fp.Transform.LocalRotation) < 0.5f);
    }

    [Fact]
    public void The_minimap_camera_stays_at_its_height_over_the_player()
    {
        var rig = Build();
        var mini = new SceneObject("Minimap_Camera").AddComponent<MinimapFollowTarget>();
        rig.Vehicle.Transform.Position = new Vector3(30f, 57f, -12f);
        rig.Host.RunFrames(2, Frame);
        // The height is 100 in the world, not 100 above the car, which is at 57 here. X and Z
        // match exactly, with no easing left over.
        Assert.Equal(new Vector3(30f, 100f, -12f), mini.Transform.Position);
    }

    [Fact]
    public void The_replay_camera_slides_along_the_player_beside_it_and_takes_over_from_the_chase()
    {
        var rig = Build();
        rig.Host.RunFrames(1, Frame);
        var replay = rig.Chase.SceneObject.AddComponent<ReplayCamera>();
        rig.Host.RunFrames(1, Frame);
        // Both components sit on the same object and would move the same transform, so the chase
        // camera has to be off.
        Assert.False(rig.Chase.Enabled);
        var seen = new List<float>();
        for (int i = 0; i < 33 * 60; i++)
        {
            rig.Host.RunFrames(1, Frame);
            var p = replay.Transform.Position;
            Assert.Equal(10f, p.X, 2);
            Assert.Equal(5f, p.Y, 2);
            seen.Add(p.Z);
        }
        // Coming within half a metre of -20 and 20 shows that the slide reaches both ends; the
        // outer limits show that it does not run past them.
        Assert.InRange(seen.Min(), -20.1f, -19.5f);
        Assert.InRange(seen.Max(), 19.5f, 20.1f);
        // The value starts from the lower end: 3 along from -10 is -7.
        Assert.Equal(-7f, ReplayCamera.PingPong(3f, -10f, 10f), 3);
    }
}
