/*
 * Checks each catalogue track first as a plan and then as a running race. The plan tests get their
 * data from PlanOf, which plans a design once and shares the result, and measure distances to the
 * road and the playable area. The race tests set preferences, load the scene into a headless
 * engine and step it at 0.02 s; RaceOn does this for the jump and river tests, and Launch places
 * the vehicle for the river crossings. Preferences, the random seed and the current engine are
 * static, so each race sets them afresh before loading.
 */
using System.Numerics;
using Gritline.Content;
using Gritline.Platform;

namespace Gritline.Game.Tests;

/// <summary>Every track of the catalogue, built by the same kit: a loop a race can run on, inside readable bounds.</summary>
public class TrackKitTests
{
    public static TheoryData<string> Tracks() => new(TrackCatalog.All.Select(t => t.SceneName));

    /// <summary>
    /// Shared by the tests of this class, so reach it only through PlanOf, which takes the lock.
    /// </summary>
    static readonly Dictionary<string, TrackPlan> plans = new();

    static TrackPlan PlanOf(string scene)
    {
        // The lock is held while planning, so a second caller for the same scene waits for the
        // plan and does not work it out again.
        lock (plans)
        {
            if (!plans.TryGetValue(scene, out var plan))
            {
                var design = TrackCatalog.FindByScene(scene)!.Plan.Design;
                // Only the design comes from the catalogue; the plan is made anew at these two
                // resolutions.
                plans[scene] = plan = TrackPlanner.Plan(design, terrainResolution: 321, weightResolution: 256);
            }
            return plan;
        }
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void The_route_grid_and_markers_lie_on_the_road_inside_the_bounds(string scene)
    {
        var plan = PlanOf(scene);
        float w = plan.Design.RoadHalfWidth;
        Assert.InRange(plan.Curve.Length, 1400f, 2800f);
        Assert.Equal(TrackPlanner.GridSize, plan.SpawnPoints.Count);
        Assert.True(plan.Checkpoints.Count(c => !c.IsSpeedTrap) >= 4);
        Assert.Contains(plan.Checkpoints, c => c.IsSpeedTrap);
        Assert.NotEmpty(plan.BrakeZones);
        Assert.NotEmpty(plan.NitroTriggers);
        var line = plan.FinishLine.Position;
        // Turning +Z by the finish line's rotation gives the racing direction.
        var forward = Vector3.Transform(Vector3.UnitZ, plan.FinishLine.Rotation);
        foreach (var s in plan.SpawnPoints)
        {
            Assert.True(plan.Terrain.DistanceToRoadAt(s.Position.X, s.Position.Z) < w - 1f, $"grid place off the road at {s.Position}");
            // The dot product measures along the racing direction only, so each grid place,
            // however far to the side, must have the first node at least 25 m ahead.
            Assert.True(Vector3.Dot(plan.RouteNodes[0] - s.Position, forward) >= 25f);
        }
        for (int k = 1; k < plan.RouteNodes.Count; k++)
            Assert.InRange(Vector3.Distance(plan.RouteNodes[k - 1], plan.RouteNodes[k]), 15f, 45f);
        // Markers must lie within 1.5 m of the line the distance is measured from, whatever the
        // road's width, and inside the playable area.
        foreach (var p in plan.Checkpoints.Select(c => c.Position).Concat(plan.BrakeZones.Select(b => b.Position))
                     .Concat(plan.NitroTriggers.Select(n => n.Position)).Concat(plan.RouteNodes).Append(line))
        {
            Assert.True(plan.Terrain.DistanceToRoadAt(p.X, p.Z) < 1.5f, $"marker off the road at {p}");
            Assert.True(plan.Playable.Contains(p.X, p.Z), $"marker out of bounds at {p}");
        }
        // These four kinds must stand more than 3 m beyond the road's edge; other kinds of scenery
        // are not held to this.
        foreach (var s in plan.Scenery.Where(s => s.Kind is SceneryKind.Tree or SceneryKind.Pine or SceneryKind.Rock or SceneryKind.Cactus))
            Assert.True(plan.Terrain.DistanceToRoadAt(s.Position.X, s.Position.Z) > w + 3f, $"{s.Kind} on the road at {s.Position}");
        Assert.True(plan.Boundary.Count > 100, $"{plan.Boundary.Count} boundary pieces");
        // The map is centred on the origin, so half its size is the edge, and a point 1 m inside
        // that must already be out of play.
        float half = plan.Design.MapSize / 2f;
        Assert.False(plan.Playable.Contains(half - 1f, 0f));
        Assert.False(plan.Playable.Contains(0f, -half + 1f));
    }

    [Fact]
    public void Each_track_has_its_own_ground_and_the_wheels_know_every_layer_of_every_track()
    {
        var art = TrackArt.Shared;
        // LoadTemplate gives null when nothing is registered yet, so the fallback lets this test
        // run first or alone.
        var wheel = Resources.LoadTemplate(VehicleCatalog.PlayerPath("Quadbike1")) ?? RegisterAndLoad();
        var known = wheel.GetComponentInChildren<Wheels>(true)!.surfaceTypes.Select(s => s.texture).ToHashSet();
        var roads = new HashSet<Texture>();
        foreach (var style in Enum.GetValues<GroundStyle>())
        {
            var layers = art.GroundFor(style);
            Assert.Equal(TrackTerrain.LayerCount, layers.Length);
            Assert.All(layers, l => Assert.Contains(l.Texture, known));
            // Add fails on a repeat, so no two styles may share the packed dirt layer; the other
            // layers may be shared.
            Assert.True(roads.Add(layers[TrackTerrain.PackedDirt].Texture), $"{style} shares its road surface");
        }
        Assert.Equal(known.Count, known.Distinct().Count());
    }

    static SceneObject RegisterAndLoad()
    {
        Engine.CreateHeadless();
        GameContent.Register();
        return Resources.LoadTemplate(VehicleCatalog.PlayerPath("Quadbike1"))!;
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Six_racers_take_the_grid_and_settle_and_the_edge_is_guarded(string scene)
    {
        Preferences.Store = PreferenceStore.InMemory();
        // A fixed seed makes the run repeatable.
        Rng.SetSeed(3);
        var engine = Engine.CreateHeadless();
        GameContent.Register();
        Preferences.SetString(PreferenceKeys.RaceType, "Circuit");
        // Five opponents and the player make the six racers counted below.
        Preferences.SetInt(PreferenceKeys.Opponents, 5);
        Preferences.SetString(PreferenceKeys.PlayerVehicle, "Dirtbike1");
        Scenes.LoadNow(scene);
        var host = new HeadlessHost(engine);
        // 125 steps of 0.02 s give the vehicles time to drop onto their wheels before they are
        // measured.
        host.RunSeconds(2.5f, 0.02f);
        var racers = new List<Statistics>();
        SceneObject.FindObjectsOfType(racers);
        Assert.Equal(6, racers.Count);
        foreach (var r in racers)
        {
            float ground = Terrain.ActiveTerrain!.SampleHeight(r.Transform.Position);
            Assert.InRange(r.Transform.Position.Y - ground, -0.2f, 1.5f);
            // A dot product of 0.9 allows a lean of about 26 degrees.
            Assert.True(Vector3.Dot(r.Transform.Up, Vector3.UnitY) > 0.9f, $"{r.SceneObject.Name} is not upright");
        }
        Assert.NotNull(SceneObject.FindObjectOfType<OutOfBounds>());
        Assert.NotNull(SceneObject.Find("Far land"));
        // The engine keeps a count of hook exceptions, so a failure in game code during the run
        // shows up here.
        Assert.Equal(0, Engine.Current.HookExceptions);
    }

    [Fact]
    public void A_vehicle_at_speed_leaves_the_ground_at_a_jump_and_lands_upright()
    {
        var (host, player) = RaceOn(RedMesa.Name);
        var plan = RedMesa.Scene.Plan;
        var jump = plan.Design.Features.OfType<Jump>().First();
        // The lip stands above the line from the foot of the ramp to the end of the landing, whatever the slope.
        float foot = plan.Curve.PositionAt(jump.Start).Y, end = plan.Curve.PositionAt(jump.Start + jump.Length).Y;
        // The height of the straight line from foot to end is taken off at the lip. With a foot at
        // 10, an end at 12, a ramp of 10 and a length of 40, that line is at 10.5, so a lip at 13
        // stands 2.5 high.
        float lip = plan.Curve.PositionAt(jump.Start + jump.Ramp).Y - (foot + (end - foot) * jump.Ramp / jump.Length);
        Assert.True(lip > jump.Height * 0.8f, $"the lip stands {lip:0.0} m above the slope");

        var body = player.GetComponent<RigidBody>()!;
        float from = jump.Start - 40f;
        // Placed 0.6 m above the road so that the wheels do not start inside it; the half second
        // that follows lets the vehicle settle.
        player.Transform.SetPositionAndRotation(plan.Curve.PositionAt(from) + new Vector3(0f, 0.6f, 0f), TrackPlanner.Facing(plan.Curve, from));
        host.RunSeconds(0.5f, 0.02f);
        var wheels = new List<WheelCollider>();
        player.GetComponentsInChildren(wheels, false);
        float longest = 0f, flying = 0f;
        var along = Vector3.Transform(Vector3.UnitZ, TrackPlanner.Facing(plan.Curve, from));
        // 200 steps of 0.02 s cover four seconds: the run-up, the flight and the landing.
        for (int f = 0; f < 200; f++)
        {
            // Held at 60 mph up to the foot of the ramp, then left to itself.
            if (TrackPlanner.NearestDistance(plan.Curve, player.Transform.Position) < jump.Start)
                body.Velocity = along * 27f + new Vector3(0f, body.Velocity.Y, 0f);
            host.RunFrames(1, 0.02f);
            // One wheel touching the ground resets the count, so longest holds the longest
            // unbroken flight and not the sum of small hops.
            flying = wheels.All(w => !w.IsGrounded) ? flying + 0.02f : 0f;
            longest = MathF.Max(longest, flying);
        }
        Assert.True(longest >= 0.2f, $"in the air for {longest:0.00} s only");
        Assert.True(Vector3.Dot(player.Transform.Up, Vector3.UnitY) > 0.9f, "landed on its side");
    }

    /// <summary>
    /// Loads a race without opponents and returns once it has started. The preferences are set
    /// before the scene loads, since the race is set up from them.
    /// </summary>
    static (HeadlessHost Host, SceneObject Player) RaceOn(string scene)
    {
        Preferences.Store = PreferenceStore.InMemory();
        Rng.SetSeed(3);
        var engine = Engine.CreateHeadless();
        GameContent.Register();
        Preferences.SetString(PreferenceKeys.RaceType, "Circuit");
        Preferences.SetInt(PreferenceKeys.Opponents, 0);
        Preferences.SetString(PreferenceKeys.PlayerVehicle, "Quadbike1");
        Scenes.LoadNow(scene);
        var host = new HeadlessHost(engine);
        // The pattern is false while there is no race manager yet, so waiting can begin straight
        // after loading.
        host.RunUntil(() => RaceManager.instance is { raceStarted: true }, 30f, 0.02f);
        return (host, SceneObject.FindWithTag(Tags.Player)!);
    }

    /// <summary>Puts the vehicle on the road <paramref name="before"/> metres short of <paramref name="at"/>, rolling at <paramref name="speed"/>.</summary>
    static void Launch(SceneObject vehicle, TrackPlan plan, float at, float before, float speed)
    {
        float from = at - before;
        var turn = TrackPlanner.Facing(plan.Curve, from);
        vehicle.Transform.SetPositionAndRotation(plan.Curve.PositionAt(from) + new Vector3(0f, 0.6f, 0f), turn);
        // Velocity follows the road's direction at the starting point, so the vehicle rolls the
        // way it faces.
        vehicle.GetComponent<RigidBody>()!.Velocity = Vector3.Transform(Vector3.UnitZ, turn) * speed;
    }

    [Fact]
    public void The_deep_river_is_out_of_bounds_but_both_crossings_are_open()
    {
        var plan = PlanOf(RiverBend.Name);
        var river = plan.Design.Features.OfType<River>().Single();
        var c = plan.Curve;
        // Ground points are flat pairs, so their Y is the world's Z in the calls below.
        var ford = c.Ground[c.IndexAt(river.FordAt)];
        var bridge = c.Ground[c.IndexAt(river.BridgeAt)];
        Assert.True(plan.Playable.Contains(ford.X, ford.Y));
        Assert.True(plan.Playable.Contains(bridge.X, bridge.Y));
        // Midway between the crossings, inside the loop, the water itself.
        int wet = 0;
        // Scans a grid of 31 by 61 points but tests only those in the inner half of the river,
        // which keeps the banks out of it.
        for (float x = -120f; x <= 120f; x += 8f)
            for (float z = -60f; z <= 60f; z += 2f)
                if (river.DistanceToRiver(x, z) < river.HalfWidth * 0.5f)
                {
                    wet++;
                    Assert.False(plan.Playable.Contains(x, z), $"the river at {x},{z} is playable");
                    Assert.Equal(TrackTerrain.Mud, plan.Terrain.DominantLayerAt(x, z));
                }
        // Makes sure the scan really met the river; with no wet points the checks inside would
        // never run.
        Assert.True(wet > 20);
        Assert.DoesNotContain(plan.Scenery, s => s.Kind is SceneryKind.Tree or SceneryKind.Pine or SceneryKind.Rock &&
                                                 river.DistanceToRiver(s.Position.X, s.Position.Z) < river.HalfWidth + river.Bank);
    }

    [Fact]
    public void The_ford_splashes_and_holds_a_vehicle_back_and_the_bridge_carries_it_over_the_water()
    {
        var (host, player) = RaceOn(RiverBend.Name);
        var plan = RiverBend.Scene.Plan;
        var river = plan.Design.Features.OfType<River>().Single();
        var body = player.GetComponent<RigidBody>()!;
        var wheels = new List<Wheels>();
        player.GetComponentsInChildren(wheels, false);

        // Starts 30 m short of the ford at 24 m/s, which leaves room to record a speed before the
        // water.
        Launch(player, plan, river.FordAt, 30f, 24f);
        float entering = 0f, leaving = 0f;
        bool splashed = false;
        var emitters = new List<ParticleEmitter>();
        for (int f = 0; f < 150; f++)
        {
            host.RunFrames(1, 0.02f);
            // Signed distance along the route: negative before the middle of the ford, positive
            // after it.
            float d = TrackPlanner.NearestDistance(plan.Curve, player.Transform.Position) - river.FordAt;
            // Overwritten on each frame until 2 m before the water, so the last dry speed remains.
            if (d < -river.HalfWidth - 2f) entering = body.Velocity.Length();
            // Zero means not yet recorded, so only the first speed past the far bank is kept.
            if (d > river.HalfWidth + 2f && leaving == 0f) leaving = body.Velocity.Length();
            if (MathF.Abs(d) >= river.HalfWidth - 2f) continue;
            foreach (var w in wheels)
            {
                // A splash counts only from a wheel that is on the riverbed in that same frame.
                if (!ReferenceEquals(w.currentTexture, TrackArt.Shared.Riverbed)) continue;
                w.GetComponentsInChildren(emitters, false);
                splashed |= emitters.Any(e => e.Emitting && e.SceneObject.Name.StartsWith("WaterSplash"));
            }
        }
        Assert.True(splashed, "no splash in the ford");
        // At least 15 per cent must be lost: from 24 m/s in, less than 20.4 m/s out.
        Assert.True(leaving < entering * 0.85f, $"the ford did not hold the vehicle back: {entering:0.0} m/s in, {leaving:0.0} m/s out");

        // The same vehicle is used again; Launch overwrites the position and speed the ford left
        // it with.
        Launch(player, plan, river.BridgeAt, 35f, 22f);
        float lowest = float.MaxValue;
        for (int f = 0; f < 150; f++)
        {
            host.RunFrames(1, 0.02f);
            float d = TrackPlanner.NearestDistance(plan.Curve, player.Transform.Position) - river.BridgeAt;
            // Only heights over the river count, so the approaches cannot lower the minimum.
            if (MathF.Abs(d) < river.HalfWidth) lowest = MathF.Min(lowest, player.Transform.Position.Y);
        }
        // The vehicle may dip up to 0.3 m below deck height, which still tells the bridge from the
        // water underneath.
        Assert.True(lowest > river.WaterLevel + river.DeckHeight - 0.3f, $"the vehicle sank to {lowest:0.0} m on the bridge");
        Assert.True(Vector3.Dot(player.Transform.Up, Vector3.UnitY) > 0.9f);
    }
}
