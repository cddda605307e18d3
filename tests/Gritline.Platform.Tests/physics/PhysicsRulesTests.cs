/*
 * Checks one physics behaviour at a time through a single xUnit theory: Cases maps a rule's
 * sentence to a static method, Rules hands the sentences to the runner, and Physics_rule_holds
 * looks the method up and calls it. Each case calls Fresh before it adds anything, because Physics
 * is reached through static members. Box and Body then build the scene, and cases that need motion
 * advance it through Run or a few frames. Counter and Mover are behaviours the engine calls back
 * during those steps. Many expected numbers follow from box sizes and a step of 0.02 s.
 */
using System.Numerics;

namespace Gritline.Platform.Tests;

using Physics = Gritline.Platform.Physics.Physics;

/// <summary>
/// The engine's physics rules and the contracts the vehicles rely on, one case each. Every case builds its
/// own small scene in a fresh engine.
/// </summary>
public class PhysicsRulesTests
{
    /// <summary>
    /// The sentence is both the theory's argument and the lookup key. The indexer form of the
    /// initialiser overwrites silently, so a second entry with the same sentence would drop the
    /// first case without an error.
    /// </summary>
    static readonly Dictionary<string, Action> Cases = new()
    {
        ["a ray never hits a collider it starts inside"] = RayFromInside,
        ["a ray never hits a wheel collider"] = RayThroughWheel,
        ["the default ray mask includes every layer"] = DefaultMaskHitsEveryLayer,
        ["a ray ignores trigger volumes and reports point, normal, distance and collider"] = RayIgnoresTriggers,
        ["trigger events fire for kinematic bodies"] = KinematicTriggers,
        ["trigger events fire for bodies on every layer"] = TriggersOnEveryLayer,
        ["a layer change takes effect at once"] = LayerChangeAtOnce,
        ["moving a kinematic body reports its velocity"] = KinematicVelocity,
        ["writing a body's position teleports it"] = PositionTeleports,
        ["writing a body's rotation teleports it"] = RotationTeleports,
        ["a wheel's travel follows from its contact: (-y - radius) / suspension distance"] = WheelTravelGeometry,
        ["a wheel in the air reports a zero normal and no slip"] = WheelInTheAir,
        ["a grounded wheel reports point, normal, force, slip and collider"] = WheelOnTheGround,
        ["friction curves are values: change one, assign it back, the next step uses it"] = FrictionCurvesAreValues,
        ["terrain weights are read raw at clamped weight-map points"] = TerrainWeights,
        ["a mesh collider numbers triangles in render order, sub-mesh after sub-mesh"] = TriangleNumbering,
        ["a layer set to pass between bodies passes through them and itself but rests on scenery"] = GhostLayerPassesBodies,
    };

    public static TheoryData<string> Rules()
    {
        var data = new TheoryData<string>();
        foreach (var name in Cases.Keys) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Rules))]
    public void Physics_rule_holds(string rule) => Cases[rule]();

    // ---- scene pieces ----------------------------------------------------------------------------------

    static HeadlessHost Fresh() => PhysicsScene.Fresh();

    /// <summary>
    /// The position is the box's centre, so a size of 1 along z at z = 10 spans 9.5 to 10.5.
    /// Without a later call to Body the object is fixed scenery.
    /// </summary>
    static SceneObject Box(string name, Vector3 at, Vector3 size, int layer = Layers.Default, bool trigger = false)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return o;
    }

    static RigidBody Body(SceneObject o, bool kinematic = false, bool gravity = true)
    {
        var b = o.AddComponent<RigidBody>();
        b.Mass = 10;
        b.IsKinematic = kinematic;
        b.UseGravity = gravity;
        return b;
    }

    /// <summary>
    /// Sits on either partner of a trigger contact, the volume or the visitor, and counts the
    /// events that object receives. Expecting exactly (1, 1) catches repeated events as well as
    /// missed ones.
    /// </summary>
    sealed class Counter : Behaviour
    {
        public int enters, exits;
        protected internal override void OnTriggerEnter(Collider other) => enters++;
        protected internal override void OnTriggerExit(Collider other) => exits++;
    }

    static void Run(HeadlessHost host, float seconds) => host.RunSeconds(seconds, PhysicsScene.Step);

    // ---- rays ------------------------------------------------------------------------------------------

    static void RayFromInside()
    {
        Fresh();
        Box("Car", Vector3.Zero, new Vector3(2, 1, 4));
        Box("Wall", new Vector3(0, 0, 10), new Vector3(5, 5, 1));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 50));
        Assert.Equal("Wall", hit.Collider!.Name);
        Assert.Equal(9.5f, hit.Distance, 2);
        // Backwards there is only the box the ray starts in, so the answer must be no hit at all.
        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 50));
    }

    static void RayThroughWheel()
    {
        var host = Fresh();
        PhysicsScene.FlatTerrain();
        var rig = TestRig.Build(new Vector3(0, TestRig.RestHeight, 0));
        Run(host, 1);
        rig.wheels[0].GetWorldPose(out var centre, out _);
        var from = centre + new Vector3(-5, 0, 0);
        Assert.False(Physics.Raycast(from, Vector3.UnitX, 4.8f), "a ray hit the space of a wheel");
        // 0.4 m higher the same line meets the rig's shell, which shows that the miss above did
        // not come from an empty scene.
        Assert.True(Physics.Raycast(from + new Vector3(0, 0.4f, 0), Vector3.UnitX, out var hit, 10));
        Assert.Equal("Shell", hit.Collider!.Name);
    }

    static void DefaultMaskHitsEveryLayer()
    {
        Fresh();
        int[] layers = { Layers.Default, Layers.IgnoreRaycast, PhysicsScene.GroundLayer, PhysicsScene.GhostLayer, 31 };
        for (int i = 0; i < layers.Length; i++)
        {
            Box($"L{layers[i]}", new Vector3(i * 10, 0, 5), Vector3.One, layers[i]);
            Assert.True(Physics.Raycast(new Vector3(i * 10, 0, 0), Vector3.UnitZ, out var hit));
            Assert.Equal(layers[i], hit.Collider!.Layer);
        }
        // x = 20 is the box at index 2, on GroundLayer. Taking that one layer out of the mask must
        // turn the hit from the loop into a miss.
        Assert.False(Physics.Raycast(new Vector3(20, 0, 0), Vector3.UnitZ, 100, Layers.AllMask & ~Layers.MaskOf(PhysicsScene.GroundLayer)));
    }

    static void RayIgnoresTriggers()
    {
        Fresh();
        Box("Zone", new Vector3(0, 0, 3), new Vector3(4, 4, 1), trigger: true);
        Box("Wall", new Vector3(0, 0, 6), new Vector3(4, 4, 1));
        // The direction has length 2, yet the distance must come out in metres: 6 - 0.5 = 5.5, not
        // 2.75 lengths of the vector. The zone's face at 2.5 is nearer and would win if triggers
        // counted.
        Assert.True(Physics.Raycast(Vector3.Zero, new Vector3(0, 0, 2), out var hit));
        Assert.Equal("Wall", hit.Collider!.Name);
        Assert.Equal(5.5f, hit.Distance, 2);
        Assert.Equal(new Vector3(0, 0, 5.5f), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
        Assert.Same(hit.Collider.SceneObject, hit.SceneObject);
        Assert.Equal(-1, hit.TriangleIndex);
    }

    // ---- triggers and layers ---------------------------------------------------------------------------

    sealed class Mover : Behaviour
    {
        /// <summary>
        /// Must be assigned before the first step, because OnPhysicsTick uses it unchecked.
        /// </summary>
        public RigidBody body = null!;
        /// <summary>
        /// Metres per physics step, not per second: 0.1 means 5 m/s at 0.02 s a step.
        /// </summary>
        public Vector3 step;
        protected internal override void OnPhysicsTick() => body.MovePosition(body.Position + step);
    }

    static void KinematicTriggers()
    {
        var host = Fresh();
        var gate = Box("Gate", Vector3.Zero, new Vector3(4, 4, 1), trigger: true);
        var gateCount = gate.AddComponent<Counter>();
        var ghost = Box("Ghost", new Vector3(0, 0, -5), Vector3.One, PhysicsScene.GhostLayer);
        var mover = ghost.AddComponent<Mover>();
        mover.body = Body(ghost, kinematic: true, gravity: false);
        mover.step = new Vector3(0, 0, 0.1f);
        var ghostCount = ghost.AddComponent<Counter>();
        // 125 steps of 0.1 m carry the ghost from z = -5 to about 7.5. The two boxes overlap while
        // |z| < 1, so it enters and leaves the gate once.
        Run(host, 2.5f);
        Assert.True(ghost.Transform.Position.Z > 4);
        Assert.Equal((1, 1), (gateCount.enters, gateCount.exits));
        Assert.Equal((1, 1), (ghostCount.enters, ghostCount.exits));
    }

    static void TriggersOnEveryLayer()
    {
        var host = Fresh();
        var counts = new List<Counter>();
        int[] layers = { Layers.Default, Layers.IgnoreRaycast, PhysicsScene.GhostLayer, 20 };
        for (int i = 0; i < layers.Length; i++)
        {
            var gate = Box("Gate", new Vector3(i * 10, 0, 0), new Vector3(4, 4, 1), PhysicsScene.GroundLayer, trigger: true);
            counts.Add(gate.AddComponent<Counter>());
            var racer = Box("Racer", new Vector3(i * 10, 0, -3), Vector3.One, layers[i]);
            // Here a dynamic body coasts on its velocity: 5 m/s for 2 s takes it from z = -3 to
            // about 7, clear of the gate. With gravity on it would drop out of the lane on the
            // way.
            Body(racer, gravity: false).Velocity = new Vector3(0, 0, 5);
        }
        Run(host, 2);
        Assert.All(counts, c => Assert.Equal((1, 1), (c.enters, c.exits)));
    }

    static void LayerChangeAtOnce()
    {
        var host = Fresh();
        PhysicsScene.Floor();
        var platform = Box("Car", new Vector3(0, 1, 0), new Vector3(4, 1, 4));
        Body(platform, kinematic: true);
        var crate = Box("Crate", new Vector3(0, 2.0f, 0), Vector3.One);
        Body(crate);
        PhysicsScene.GhostsPassThroughBodies();
        Run(host, 1);
        Assert.InRange(crate.Transform.Position.Y, 1.9f, 2.05f);   // resting on the car
        crate.Layer = PhysicsScene.GhostLayer;
        host.RunFrames(3, PhysicsScene.Step);
        // The platform's top is at 1.5, so the crate's centre rested near 2.0. Sinking below 1.98
        // within three steps shows that the contact made on the old layer no longer holds it.
        Assert.True(crate.Transform.Position.Y < 1.98f, "still held up after its layer changed");
        Run(host, 2);
        Assert.InRange(crate.Transform.Position.Y, 0.4f, 0.56f);   // fell through the car onto the floor
    }

    static void GhostLayerPassesBodies()
    {
        var host = Fresh();
        Assert.False(Physics.GetIgnoreLayerCollision(PhysicsScene.GhostLayer, Layers.Default));   // nothing by default
        PhysicsScene.GhostsPassThroughBodies();
        // Floor and car share the Default layer, so what lets the ghost through one and not the
        // other is the car's body, not its layer.
        var floor = PhysicsScene.Floor(layer: Layers.Default);
        var car = Box("Car", new Vector3(0, 0.5f, 0), new Vector3(4, 1, 4));
        Body(car, kinematic: true);
        var ghost = Box("Ghost", new Vector3(0, 3, 0), Vector3.One, PhysicsScene.GhostLayer);
        Body(ghost);
        var other = Box("OtherGhost", new Vector3(0, 5, 0), Vector3.One, PhysicsScene.GhostLayer);
        Body(other);
        var terrainGhost = Box("TerrainGhost", new Vector3(100, 3, 0), Vector3.One, PhysicsScene.GhostLayer);
        Body(terrainGhost);
        // Moved so that the terrain, flat at height 1, lies under the ghost at x = 100. A 1 m box
        // then rests with its centre at 1.5.
        PhysicsScene.Terrain(40, 2, (_, _) => 1).Transform.Position = new Vector3(80, 0, -20);
        Run(host, 3);
        Assert.InRange(ghost.Transform.Position.Y, 0.4f, 0.56f);          // through the car, onto the Default floor
        Assert.InRange(other.Transform.Position.Y, 0.4f, 0.56f);          // through the first ghost as well
        Assert.InRange(terrainGhost.Transform.Position.Y, 1.4f, 1.56f);   // on the terrain
        Assert.True(Physics.GetIgnoreLayerCollision(PhysicsScene.GhostLayer, Layers.Default));
        Assert.False(Physics.GetIgnoreLayerCollision(Layers.Default, Layers.Default));

        // Turns the rule off again for this one pair of layers. The car's top is at 1.0, so a box
        // that collides stops at 1.5, while one still passing through would end at 0.5.
        Physics.IgnoreLayerCollision(PhysicsScene.GhostLayer, Layers.Default, false);
        var blocked = Box("Blocked", new Vector3(0, 3, 0), Vector3.One, PhysicsScene.GhostLayer);
        Body(blocked);
        Run(host, 2);
        Assert.InRange(blocked.Transform.Position.Y, 1.4f, 1.56f);        // now it lands on the car
        _ = floor;
    }

    // ---- bodies ----------------------------------------------------------------------------------------

    static void KinematicVelocity()
    {
        var host = Fresh();
        var o = Box("Replay", Vector3.Zero, Vector3.One);
        var mover = o.AddComponent<Mover>();
        mover.body = Body(o, kinematic: true);
        mover.step = new Vector3(0.1f, 0, 0.2f);
        Run(host, 1);
        // Steps of 0.1 m and 0.2 m in 0.02 s give 5 and 10 m/s, and fifty steps of 0.1 m give the
        // 5 m travelled.
        Assert.Equal(5f, mover.body.Velocity.X, 2);
        Assert.Equal(10f, mover.body.Velocity.Z, 2);
        Assert.Equal(5f, o.Transform.Position.X, 1);
        // With a zero step MovePosition targets the place the body is already at, and the velocity
        // must drop to zero rather than keep its last value.
        mover.step = Vector3.Zero;
        host.RunFrames(2, PhysicsScene.Step);
        Assert.Equal(Vector3.Zero, mover.body.Velocity);
    }

    static void PositionTeleports()
    {
        var host = Fresh();
        var o = Box("Racer", Vector3.Zero, Vector3.One);
        var body = Body(o, gravity: false);
        body.Velocity = new Vector3(1, 0, 0);
        Run(host, 0.5f);
        o.Transform.Position = new Vector3(50, 2, 0);
        PhysicsScene.OneStep(host);
        // One step after the jump the body has coasted 1 m/s × 0.02 s = 0.02 m from its new place.
        // A jump treated as movement would show up as a huge velocity instead of the 1 m/s checked
        // below.
        Assert.Equal(50.02f, o.Transform.Position.X, 3);
        Assert.Equal(2f, o.Transform.Position.Y, 3);
        Assert.Equal(1f, body.Velocity.X, 3);
    }

    static void RotationTeleports()
    {
        var host = Fresh();
        var o = Box("Bike", Vector3.Zero, new Vector3(1, 1, 2));
        var body = Body(o, gravity: false);
        body.AngularVelocity = Vector3.Zero;
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f);
        o.Transform.Rotation = turned;
        PhysicsScene.OneStep(host);
        // q and -q are the same rotation, hence the absolute value of the dot product.
        Assert.True(MathF.Abs(Quaternion.Dot(turned, o.Transform.Rotation)) > 0.9999f);
        // And the collider turned with it: along x the turned 1 × 2 box reaches 0.5 / sin(1.2) = 1.07 m, not 0.5 m.
        Assert.True(Physics.Raycast(new Vector3(5, 0, 0), -Vector3.UnitX, out var hit));
        // The 1 is half the box's 2 m length: its end face meets the x axis at 1 / sin(1.2) =
        // 1.07. The long sides would meet it only at 0.5 / cos(1.2) = 1.38, so the end face
        // decides the distance.
        Assert.Equal(1 / MathF.Sin(1.2f), 5 - hit.Distance, 2);
    }

    // ---- wheels ----------------------------------------------------------------------------------------

    static void WheelTravelGeometry()
    {
        var host = Fresh();
        PhysicsScene.FlatTerrain();
        var rig = TestRig.Build(new Vector3(0, TestRig.RestHeight, 0));
        Run(host, 2);
        foreach (var w in rig.wheels)
        {
            Assert.True(w.GetGroundHit(out var hit));
            // Travel is a fraction of the suspension distance, 0 fully compressed and 1 fully
            // extended. With radius 0.4, distance 0.2 and the contact at y = -0.5 it is (0.5 -
            // 0.4) / 0.2 = 0.5.
            float travel = WheelRigTests.Travel(w, hit);
            Assert.InRange(travel, 0.45f, 0.55f);            // at the spring's target position
            w.GetWorldPose(out var centre, out _);
            var origin = w.Transform.Position;
            Assert.Equal(travel * w.SuspensionDistance, Vector3.Distance(origin, centre), 3);
            Assert.Equal(w.Radius, Vector3.Distance(centre, hit.Point), 3);
        }
    }

    static void WheelInTheAir()
    {
        var host = Fresh();
        var rig = TestRig.Build(new Vector3(0, 50, 0));
        rig.motor = 100;
        host.RunFrames(5, PhysicsScene.Step);
        foreach (var w in rig.wheels)
        {
            Assert.False(w.IsGrounded);
            Assert.False(w.GetGroundHit(out var hit));
            Assert.Equal(Vector3.Zero, hit.Normal);
            Assert.Equal((0f, 0f), (hit.ForwardSlip, hit.SidewaysSlip));
            Assert.Null(hit.Collider);
            w.GetWorldPose(out var centre, out _);
            // With no ground in the scene nothing pushes the spring up, so the wheel hangs at full
            // extension.
            Assert.Equal(w.SuspensionDistance, Vector3.Distance(w.Transform.Position, centre), 3);
        }
        Assert.True(rig.wheels[2].Rpm > 0, "a driven wheel in the air does not spin");
    }

    static void WheelOnTheGround()
    {
        var host = Fresh();
        var terrain = PhysicsScene.FlatTerrain();
        var rig = TestRig.Build(new Vector3(0, TestRig.RestHeight, 0));
        rig.motor = 300;
        rig.steer = 10;
        Run(host, 2);
        Assert.True(rig.wheels[0].GetGroundHit(out var hit));
        Assert.Same(terrain.GetComponent<TerrainCollider>(), hit.Collider);
        Assert.Equal(0, hit.Point.Y, 2);
        Assert.True(Vector3.Dot(hit.Normal, Vector3.UnitY) > 0.999f);
        Assert.InRange(hit.Force, 1000, 5000);
        // Wheel 0 is steered and wheel 2 driven, so each shows its own kind of slip. The slip must
        // be there, yet stay below 0.3, where the tyre still grips.
        Assert.True(hit.SidewaysSlip != 0, "a steered wheel in a turn reports no side slip");
        Assert.True(MathF.Abs(hit.SidewaysSlip) < 0.3f && MathF.Abs(hit.ForwardSlip) < 0.3f, $"slipping in a gentle turn: {hit.ForwardSlip}, {hit.SidewaysSlip}");
        Assert.True(Vector3.Dot(hit.ForwardDir, rig.Forward) > 0.9f);
        Assert.True(rig.wheels[2].GetGroundHit(out var driven));
        Assert.True(driven.ForwardSlip > 0, "a driving wheel reports no forward slip");
        Assert.True(rig.wheels[0].AttachedRigidBody!.GetPointVelocity(hit.Point).Length() > 1);
    }

    static void FrictionCurvesAreValues()
    {
        var host = Fresh();
        PhysicsScene.FlatTerrain();
        var rig = TestRig.Build(new Vector3(0, TestRig.RestHeight, 0));
        Run(host, 1);
        var curve = rig.wheels[0].SidewaysFriction;
        curve.stiffness = 0;
        Assert.Equal(1f, rig.wheels[0].SidewaysFriction.stiffness);   // a copy until assigned
        Push(host, rig);
        Assert.True(MathF.Abs(rig.Position.X) < 0.05f, $"slid {rig.Position.X} m with full side grip");

        // All the wheels get the curve, since one left at stiffness 1 could go on holding the rig
        // against the same push.
        foreach (var w in rig.wheels) w.SidewaysFriction = curve;
        Assert.Equal(0f, rig.wheels[0].SidewaysFriction.stiffness);
        Push(host, rig);
        Assert.True(rig.Position.X > 0.3f, $"slid only {rig.Position.X} m without side grip");
    }

    /// <summary>
    /// Pushes along world x, across the rig, for 25 steps or 0.5 s. The force is added anew before
    /// each step, which is why the frames run one by one.
    /// </summary>
    static void Push(HeadlessHost host, TestRig rig)
    {
        for (int i = 0; i < 25; i++)
        {
            rig.body.AddForce(new Vector3(3000, 0, 0));
            host.RunFrames(1, PhysicsScene.Step);
        }
    }

    // ---- terrain and meshes ----------------------------------------------------------------------------

    static void TerrainWeights()
    {
        Fresh();
        var sand = new Texture(4, 4, "sand");
        var grass = new Texture(4, 4, "grass");
        var data = new TerrainData(5, 5, new Vector3(40, 10, 40));
        // 4 × 4 weight points: sand on the left half, grass on the right, an even mix in one corner.
        var weights = new float[4 * 4 * 2];
        // Weights lie row by row in z, then by x, with the layers side by side: point (3, 3) has
        // sand at (3 × 4 + 3) × 2 = 30 and grass at 31.
        for (int z = 0; z < 4; z++)
            for (int x = 0; x < 4; x++)
            {
                int at = (z * 4 + x) * 2;
                weights[at] = x < 2 ? 1 : 0;
                weights[at + 1] = x < 2 ? 0 : 1;
            }
        weights[(3 * 4 + 3) * 2] = 0.5f;
        weights[(3 * 4 + 3) * 2 + 1] = 0.5f;
        data.SetLayers(new[] { new TerrainLayer(sand, Vector2.One), new TerrainLayer(grass, Vector2.One) }, 4, 4, weights);
        var o = new SceneObject("Terrain");
        o.Transform.Position = new Vector3(-20, 0, -20);
        var terrain = o.AddComponent<Terrain>();
        terrain.Data = data;

        Assert.Same(terrain, Terrain.ActiveTerrain);
        Assert.Same(sand, terrain.Layers[0].Texture);
        Assert.Same(grass, terrain.Layers[1].Texture);
        Span<float> w = stackalloc float[2];
        Assert.Equal(2, data.GetWeights(-3, 1, w));
        Assert.Equal((1f, 0f), (w[0], w[1]));                     // clamped to the first column
        data.GetWeights(9, 9, w);
        Assert.Equal((0.5f, 0.5f), (w[0], w[1]));                 // clamped to the last corner
        // For z the sum is 39.9 / 40 × 4 = 3.99, cut to 3. Rounding would give 2 for x, and for z
        // a 4 that is off the map.
        terrain.WorldToWeightMap(new Vector3(-0.1f, 0, 19.9f), out int mx, out int mz);
        Assert.Equal((1, 3), (mx, mz));                           // truncated: 19.9 / 40 × 4 = 1.99
        // x = -15 falls in column 0, all sand, and x = 15 in column 3, grass. (19, 19) lands on
        // the evenly mixed corner point.
        Assert.Equal(0, terrain.DominantLayer(new Vector3(-15, 0, 0)));
        Assert.Equal(1, terrain.DominantLayer(new Vector3(15, 0, 0)));
        Assert.Equal(0, terrain.DominantLayer(new Vector3(19, 0, 19)));   // a tie goes to the lower layer
        var block = data.GetAlphamaps(2, 0, 1, 1);
        Assert.Equal(1f, block[0, 0, 1]);
    }

    static void TriangleNumbering()
    {
        Fresh();
        // Three sub-meshes of 10, 5 and 7 triangles: strips of unit squares side by side along x at z = 0..1.
        var vertices = new List<Vector3>();
        var subMeshes = new List<int[]>();
        // Runs on across the sub-meshes, so triangle n of the whole mesh covers x from n to n + 1
        // and a ray's x picks the triangle.
        int column = 0;
        foreach (int triangles in new[] { 10, 5, 7 })
        {
            var indices = new List<int>();
            for (int t = 0; t < triangles; t++, column++)
            {
                int b = vertices.Count;
                vertices.Add(new Vector3(column, 0, 0));
                vertices.Add(new Vector3(column, 0, 1));
                vertices.Add(new Vector3(column + 1, 0, 0));
                indices.AddRange(new[] { b, b + 1, b + 2 });
            }
            subMeshes.Add(indices.ToArray());
        }
        var mesh = new CollisionMesh(vertices.ToArray(), subMeshes.ToArray());
        var o = new SceneObject("Track");
        o.AddComponent<MeshCollider>().Mesh = mesh;

        // Five of the six picks sit at the ends of the ranges 0–9, 10–14 and 15–21, where an
        // off-by-one would show. The offset (0.25, 0.25) is inside the triangle because 0.25 +
        // 0.25 < 1.
        foreach (var (triangle, subMesh) in new[] { (0, 0), (9, 0), (12, 1), (14, 1), (15, 2), (21, 2) })
        {
            Assert.True(Physics.Raycast(new Vector3(triangle + 0.25f, 5, 0.25f), -Vector3.UnitY, out var hit, 10));
            Assert.Equal(triangle, hit.TriangleIndex);
            Assert.Equal(subMesh, mesh.SubMeshOfTriangle(hit.TriangleIndex));
            Assert.Equal(5, hit.Distance, 3);
        }
        // The 22 triangles are numbered 0 to 21, so 22 is the first number past the end.
        Assert.Equal(-1, mesh.SubMeshOfTriangle(22));
    }
}
