/*
 * Loads the DustBowl track headless and checks the live scene: markers, grid, cameras, minimap
 * arrows, respawns, vehicles and painted surfaces. Every test builds its own host with seed 3, so
 * the layout repeats from run to run, then steps simulated time before it judges anything that has
 * to move or settle. State is read back through statics such as RaceManager.instance,
 * SceneObject.Find and Terrain.ActiveTerrain, so a test must load its host before looking anything
 * up. The numeric limits are tolerances around physics and layout, not exact results.
 */
using System.Numerics;
using Gritline.Content;
using Gritline.Platform;

namespace Gritline.Game.Tests;

/// <summary>DustBowl as the race finds it: built headless, every marker in place, every vehicle able to race.</summary>
public class DustBowlSceneTests
{
    /// <summary>
    /// The default of five opponents plus the player makes the six racers that several tests below
    /// count. Changing it means changing those counts, and the twelve cockpit parts, as well.
    /// </summary>
    static HeadlessHost Load(string raceType = "Circuit", int opponents = 5) =>
        DustBowlRace.Load(seed: 3, raceType, opponents);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_race_display_is_whole_whether_the_track_loads_at_once_or_over_frames(bool overFrames)
    {
        var host = DustBowlRace.Load(seed: 3, opponents: 2, overFrames: overFrames);
        host.RunFrames(2, 0.02f);
        var map = SceneObject.Find(RaceCameras.MinimapName)!.GetComponent<Camera>()!;
        Assert.NotNull(SceneObject.Find("MinimapFrame"));
        Assert.NotNull(SceneObject.FindWithTag(Tags.Player)!.GetComponent<WaypointArrow>()!.waypointArrow);
        // The pause button sits left of the map, not over its corner.
        var pause = SceneObject.Find(RaceUI.PauseButtonName)!.GetComponent<RectTransform>()!;
        // The map camera's left edge and the button's left anchor are compared directly, to three
        // decimals, so the two must be moved together.
        Assert.Equal(map.Rect.X, pause.AnchorMin.X, 3);
    }

    [Theory]
    [InlineData("Circuit", 5, true)]
    [InlineData("Elimination", 3, false)]
    public void The_race_opens_on_the_chase_view_behind_the_player_with_the_grid_place_on_the_position_line(string raceType, int opponents, bool overFrames)
    {
        var host = DustBowlRace.Load(seed: 3, raceType, opponents, overFrames: overFrames);
        var chase = SceneObject.FindObjectOfType<PlayerCamera>()!;
        // Stays -1 until the position line first has text, then keeps that frame's number. From
        // then on the text is checked on every frame, so a line that goes blank again fails too.
        // With five opponents and a start rank of 4, the only text accepted is "Pos 4/6".
        int firstShown = -1;
        for (int frame = 0; frame < 30; frame++)
        {
            // Stepping one frame at a time over half a second catches a wrong view or rank that
            // lasts for a single frame and would be gone by the end.
            host.RunFrames(1, 1f / 60f);
            var race = RaceManager.instance!;
            string shown = RaceUI.instance!.rank!.Text;
            if (shown.Length > 0 && firstShown < 0) firstShown = frame;
            // Waiting empty for the player to be found is fine; a place the grid does not have is not.
            if (firstShown >= 0) Assert.Equal($"Pos {race.playerStartRank}/{opponents + 1}", shown);

            // Without a target there is no chase place to measure, so only the camera check is
            // skipped; the rank check above has already run for this frame.
            if (chase.target == null) continue;
            var offset = chase.Transform.Position - chase.target.Position;
            // Only X and Z count here, because the chase distance is flat and the height is
            // compared on its own. Each may be off by less than half a metre.
            float back = new Vector2(offset.X, offset.Z).Length();
            Assert.True(MathF.Abs(back - chase.distance) < 0.5f && MathF.Abs(offset.Y - chase.height) < 0.5f,
                $"frame {frame}: the camera is {back} m back and {offset.Y} m up, not in its chase place");
        }
        // The text must appear within the first four frames. If it never does, firstShown is still
        // -1 and falls outside the range.
        Assert.InRange(firstShown, 0, 3);
    }

    [Fact]
    public void The_scene_holds_every_marker_the_race_looks_for()
    {
        var host = Load();
        host.RunFrames(2, 0.02f);
        var rm = RaceManager.instance!;
        Assert.NotNull(rm.pathContainer);
        Assert.NotNull(rm.pathContainer!.SceneObject.GetComponent<WaypointCircuit>());
        // A band rather than a count leaves room to replan the route, while the 24 grid places
        // below are exact. The vehicle test further down also spawns at child 10 of that
        // container.
        Assert.InRange(rm.pathContainer.ChildCount, 30, 80);
        Assert.Equal(24, rm.spawnpointContainer!.ChildCount);
        Assert.NotNull(rm.startPoint);
        Assert.NotNull(SceneObject.FindWithTag(Tags.FinishLine));
        Assert.NotNull(SceneObject.FindWithTag(Tags.NitroTrigger));
        Assert.NotNull(SceneObject.FindObjectOfType<Brakezone>());
        Assert.True(SceneObject.FindObjectOfType<CameraObstacles>()!.Count > 50);   // the trees' crowns, for the camera
        Assert.NotNull(RankManager.instance);
        Assert.NotNull(SoundManager.instance);
        Assert.NotNull(SceneObject.Find(RaceCameras.MinimapName));
        Assert.NotNull(Resources.LoadText(RacerNames.ResourcePath));
        Assert.True(RacerNames.Text.Split('\n').Length >= 30);
        var names = rm.checkpointContainer!.Children.Select(c => c.Name).ToList();
        Assert.Contains(CheckpointContainer.SpeedTrapName, names);
        Assert.Contains(CheckpointContainer.TimeCheckpointName, names);
        // An entry with the right name but no clip does not count: name and sound must be present
        // in the same entry.
        foreach (var sound in new[] { "countdown", "start", "checkpoint", "Button" })
            Assert.Contains(SoundManager.instance!.gameSounds, g => g.soundName == sound && g.sound != null);

        // Node 0 lies just past the line, the last node just before it.
        var line = SceneObject.FindWithTag(Tags.FinishLine)!.Transform;
        // The dot product with the line's forward gives a signed distance along the track and
        // ignores any sideways offset. A node 6 m past the line gives 6 and passes the first
        // range; one 12 m short of it gives -12 and passes the second. Reversing the route or the
        // line's heading flips both signs and fails.
        float first = Vector3.Dot(rm.pathContainer.GetChild(0).Position - line.Position, line.Forward);
        float last = Vector3.Dot(rm.pathContainer.GetChild(rm.pathContainer.ChildCount - 1).Position - line.Position, line.Forward);
        Assert.InRange(first, 0.5f, 10f);
        Assert.InRange(last, -45f, -0.5f);
    }

    [Fact]
    public void Six_racers_take_the_grid_and_settle_on_their_wheels()
    {
        var host = Load();
        // Long enough for the suspension to come to rest, yet before anyone drives off. Running on
        // into the race would break the speed limit checked below.
        host.RunSeconds(2.5f, 0.02f);   // before the start signal
        var racers = new List<Statistics>();
        SceneObject.FindObjectsOfType(racers);
        Assert.Equal(6, racers.Count);
        Assert.Single(racers, r => r.SceneObject.Tag == Tags.Player);
        var terrain = Terrain.ActiveTerrain!;
        foreach (var r in racers)
        {
            var p = r.Transform.Position;
            float ground = terrain.SampleHeight(p);
            // The height is taken relative to the terrain under the racer, as the ground is not
            // flat. With ground at 3.0 and the body at 3.4 the difference is 0.4, which passes;
            // sunk in or hanging in the air does not.
            Assert.InRange(p.Y - ground, -0.2f, 1.5f);
            // The dot of two unit up vectors is the cosine of the tilt, so 0.9 allows a lean of
            // about 25 degrees. The same limit is used for upright and for heading in the other
            // tests.
            Assert.True(Vector3.Dot(r.Transform.Up, Vector3.UnitY) > 0.9f, $"{r.SceneObject.Name} is not upright");
            Assert.True(r.GetComponent<RigidBody>()!.Velocity.Length() < 0.5f, $"{r.SceneObject.Name} has not settled");
        }
    }

    [Fact]
    public void Every_racer_gets_an_arrow_that_only_the_minimap_sees_drawn_over_the_map()
    {
        var host = Load();
        // Waits for the start signal, up to 30 simulated seconds, and then lets the field drive
        // for three more, so the arrows are judged on racers under way rather than on a still
        // grid.
        host.RunUntil(() => RaceManager.instance is { raceStarted: true }, 30f, 0.02f);
        host.RunSeconds(3f, 0.02f);
        var racers = new List<Statistics>();
        SceneObject.FindObjectsOfType(racers);
        var pointers = new List<RacerPointer>();
        SceneObject.FindObjectsOfType(pointers);
        Assert.Equal(6, racers.Count);
        // Both lists are sorted by name because the order in which objects are found does not
        // matter. They match only if each racer has exactly one arrow: a missing, doubled or stray
        // target breaks the sequence.
        Assert.Equal(racers.Select(r => r.Transform).OrderBy(t => t.Name), pointers.Select(p => p.target!).OrderBy(t => t.Name));

        var map = SceneObject.Find("Minimap map")!;
        var minimap = SceneObject.Find(RaceCameras.MinimapName)!;
        foreach (var p in pointers)
        {
            bool player = p.target!.SceneObject.Tag == Tags.Player;
            Assert.Equal(player ? "PlayerPointer(Clone)" : "OpponentPointer(Clone)", p.Name);
            Assert.Equal(TrackBuilder.MapLayer, p.SceneObject.Layer);
            Assert.NotNull(p.GetComponent<MeshRenderer>());
            var at = p.Transform.Position;
            // Three decimals leave no room for lag. At 10 m/s an arrow one 0.02 s frame behind
            // would be 0.2 m off, so it has to be placed after its racer has moved.
            Assert.Equal(p.target.Position.X, at.X, 3);
            Assert.Equal(p.target.Position.Z, at.Z, 3);
            // Between the map and the camera looking down on it, and clear of the racer's own climb.
            Assert.InRange(at.Y, map.Transform.Position.Y + 20f, minimap.Transform.Position.Y - 20f);
            Assert.True(Vector3.Dot(p.Transform.Forward, p.target.Forward) > 0.9f, $"{p.Name} points away from {p.target.Name}");
        }
        // The player's arrow is held above the others, so it stays in sight in a bunch.
        float playerY = pointers.Single(p => p.target!.SceneObject.Tag == Tags.Player).Transform.Position.Y;
        Assert.All(pointers.Where(p => p.target!.SceneObject.Tag != Tags.Player), p => Assert.True(p.Transform.Position.Y < playerY));

        // The minimap draws the map and the arrows only; no other camera draws them.
        var cameras = new List<Camera>();
        SceneObject.FindObjectsOfType(cameras);
        foreach (var cam in cameras)
        {
            // The first check runs on every camera: the map layer is in the mask if and only if
            // this is the minimap. The second adds that the minimap's mask holds nothing else.
            bool isMinimap = cam.SceneObject == minimap;
            Assert.Equal(isMinimap, Layers.InMask(TrackBuilder.MapLayer, cam.CullingMask));
            if (isMinimap) Assert.Equal(Layers.MaskOf(TrackBuilder.MapLayer), cam.CullingMask);
        }
        // Read last, so that an exception counted in a script hook during the run fails the test
        // even when all the positions came out right.
        Assert.Equal(0, Engine.Current.HookExceptions);
    }

    [Fact]
    public void A_racer_past_the_edge_is_put_back_on_the_route_upright_and_settles_there()
    {
        var host = Load();
        host.RunUntil(() => RaceManager.instance is { raceStarted: true }, 30f, 0.02f);
        host.RunSeconds(4f, 0.02f);
        var racers = new List<Statistics>();
        SceneObject.FindObjectsOfType(racers);
        var player = racers.Single(r => r.SceneObject.Tag == Tags.Player);
        // Read once, to build the third escape point 30 m under it. The check in the loop asks for
        // lastPassedNode afresh, because the node may change between escapes.
        var node = player.lastPassedNode!;
        // Past the fence, then off the map altogether, then fallen through the ground.
        foreach (var escape in new[] { new Vector3(0f, 40f, -300f), new Vector3(900f, 0f, 900f), node.Position - new Vector3(0f, 30f, 0f) })
        {
            // The player arrives tipped over and moving, so being put back must cure rotation and
            // motion as well as position.
            player.Transform.SetPositionAndRotation(escape, EulerMath.FromEuler(80f, 30f, 0f));
            player.GetComponent<RigidBody>()!.Velocity = new Vector3(20f, -5f, 0f);
            // Two frames are all the respawn gets. The three seconds that follow are for dropping
            // onto the wheels and coming to rest.
            host.RunFrames(2, 0.02f);
            var p = player.Transform.Position;
            Assert.True(Vector3.Distance(p, player.lastPassedNode!.Position) < 3f, $"not put back: {p}");
            host.RunSeconds(3f, 0.02f);
            Assert.True(Vector3.Dot(player.Transform.Up, Vector3.UnitY) > 0.9f, "not upright after the respawn");
            Assert.True(player.GetComponent<RigidBody>()!.AngularVelocity.Length() < 1f, "still spinning");
            float ground = Terrain.ActiveTerrain!.SampleHeight(player.Transform.Position);
            Assert.InRange(player.Transform.Position.Y - ground, -0.2f, 1.5f);
        }
        Assert.Equal(0, Engine.Current.HookExceptions);
    }

    [Fact]
    public void The_cockpit_view_hides_only_the_players_own_rider()
    {
        var host = Load();
        host.RunUntil(() => RaceManager.instance is { raceStarted: true }, 30f, 0.02f);
        var riders = new List<MeshRenderer>();
        SceneObject.FindObjectsOfType(riders);
        riders.RemoveAll(r => r.Name != VehicleFactory.RiderName);
        Assert.Equal(6, riders.Count);
        // A rider's mesh sits somewhere below its vehicle, so ownership is decided by the tag on
        // the root, not on the mesh itself.
        bool Own(MeshRenderer r) => r.Transform.Root.SceneObject.Tag == Tags.Player;

        var cockpitParts = new List<MeshRenderer>();
        // The parts are gathered while still switched off, and the count of twelve shows that
        // disabled renderers are found too. The same list is checked again after each switch.
        SceneObject.FindObjectsOfType(cockpitParts);
        cockpitParts.RemoveAll(r => !r.Name.StartsWith("Cockpit "));
        Assert.Equal(12, cockpitParts.Count);   // bars and instruments on each of the six
        Assert.All(cockpitParts, r => Assert.False(r.Enabled));

        // One step from the opening view reaches the cockpit and a second step leaves it. Another
        // view placed between them would break this test.
        SceneObject.FindObjectOfType<CameraSwitcher>()!.SwitchCamera();
        host.RunFrames(2, 0.02f);
        Assert.All(riders, r => Assert.Equal(!Own(r), r.Enabled));
        // From the rider's eyes: the player's own hands, bars and instruments, and nobody else's.
        Assert.All(cockpitParts, r => Assert.Equal(Own(r), r.Enabled));
        var cockpit = SceneObject.FindObjectOfType<PlayerFPCamera>()!.GetComponent<Camera>()!;
        Assert.True(cockpit.Enabled);
        // The cockpit camera must still draw the riders' layer. The player's own rider is hidden
        // by its renderer, so the opponents' riders stay visible.
        Assert.True(Layers.InMask(riders[0].SceneObject.Layer, cockpit.CullingMask));

        SceneObject.FindObjectOfType<CameraSwitcher>()!.SwitchCamera();
        host.RunFrames(2, 0.02f);
        Assert.All(riders, r => Assert.True(r.Enabled));
        Assert.All(cockpitParts, r => Assert.False(r.Enabled));
    }

    [Fact]
    public void The_clouds_stay_centred_on_the_camera_and_the_ruts_are_soft_edged()
    {
        var host = Load();
        host.RunSeconds(1f, 0.02f);
        var camera = SceneObject.FindWithTag(Camera.MainCameraTag)!.Transform;
        // About 140 m from the origin, so clouds that had stayed at the world's centre fail the
        // 100 m check below. The chase script may move the camera again, which is why its real
        // position is read later.
        camera.Position = new Vector3(120f, 40f, -60f);
        host.RunFrames(1, 0.02f);
        var clouds = SceneObject.Find("Clouds")!;
        // Wherever the camera went, the clouds went too (at most a frame's move behind).
        var before = camera.Position;
        host.RunFrames(1, 0.02f);
        // The camera's own move in the last frame is the lag allowed. If it moved 2 m, the clouds
        // may be up to 2.5 m away.
        float step = Vector3.Distance(before, camera.Position);
        Assert.True(Vector3.Distance(clouds.Transform.Position, camera.Position) <= step + 0.5f);
        Assert.True(Vector3.Distance(clouds.Transform.Position, Vector3.Zero) > 100f);
        Assert.True(clouds.Transform.ChildCount > 0);

        var rut = GroundTextures.Rut(32, 64);
        // Pixels lie row by row, 32 to a row, so index modulo 32 is the column. Column 16 gathers
        // indices 16, 48, 80 and so on, and its mean alpha is scaled to 0..1.
        float Alpha(int x) => rut.Where((_, i) => i % 32 == x).Average(p => p.A / 255f);
        Assert.True(Alpha(0) < 0.15f && Alpha(31) < 0.15f, "hard edges");
        Assert.True(Alpha(16) > 0.6f, "a faint middle");
        var marks = SceneObject.FindObjectOfType<Skidmark>()!.skidmarksMaterial!;
        Assert.Same(TrackArt.Shared.Rut, marks.MainTexture);
        Assert.True(marks.Color.A < 0.8f && marks.Color.R < 0.5f, "ruts are darker ground, not black rubber");
    }

    /// <summary>
    /// Built from the catalogue, so a vehicle added there is tested without any change here.
    /// </summary>
    public static TheoryData<string> Vehicles() => new(VehicleCatalog.Names);

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void Every_vehicle_spawns_as_a_racer_and_settles(string name)
    {
        var host = Load(opponents: 0);
        foreach (var path in new[] { VehicleCatalog.PlayerPath(name), VehicleCatalog.OpponentPath(name) })
        {
            var template = Resources.LoadTemplate(path)!;
            Assert.NotNull(template);
            var spot = RaceManager.instance!.spawnpointContainer!.GetChild(10);
            // Dropped from half a metre above the grid place, so the wheels have to catch the body
            // rather than start inside the ground.
            var copy = SceneObject.Instantiate(template, spot.Position + new Vector3(0f, 0.5f, 0f), spot.Rotation);
            host.RunSeconds(2f, 0.02f);
            Assert.True(Vector3.Dot(copy.Transform.Up, Vector3.UnitY) > 0.9f, $"{path} fell over");
            Assert.True(copy.GetComponent<RigidBody>()!.Velocity.Length() < 0.5f, $"{path} has not settled");
            var wheels = new List<WheelCollider>();
            copy.GetComponentsInChildren(wheels);
            Assert.Contains(wheels, w => w.IsGrounded);
            // The wheels that are seen carry the tag the replay and the ghost turn, one per collider.
            var tagged = copy.Transform.DepthFirst().Where(t => t.SceneObject.Tag == Tags.Wheel).ToList();
            Assert.Equal(wheels.Count, tagged.Count);
            Assert.All(tagged, t => Assert.NotNull(t.SceneObject.GetComponent<MeshRenderer>()));
            bool player = path.StartsWith(VehicleCatalog.PlayerFolder, StringComparison.Ordinal);
            Assert.Equal(player, copy.Transform.DepthFirst().Any(t => t.SceneObject.Tag == Tags.Target));
            Assert.Equal(player, copy.GetComponent<PlayerControl>() != null);
            // The computer driver is there on every vehicle; on the player's it waits switched off.
            Assert.Equal(!player, copy.GetComponent<OpponentControl>()!.Enabled);
            Assert.True(copy.GetComponent<VehicleUpgrades>()!.upgradeLevels.Count >= 3);
            // The opponent version spawns at the same place as the player version, so the first
            // copy has to be gone before the loop comes round; the extra frame lets the removal
            // take effect.
            SceneObject.Destroy(copy);
            host.RunFrames(1, 0.02f);
        }
    }

    [Fact]
    public void The_wheels_know_each_painted_surface()
    {
        var host = Load(opponents: 0);
        host.RunFrames(1, 0.02f);
        var terrain = Terrain.ActiveTerrain!;
        var plan = DustBowlScene.Plan;
        var art = TrackArt.Shared;
        // The position in this array is the terrain layer's index, checked against terrain.Layers
        // at the end. Reordering the layers means reordering this.
        var expected = new[] { art.PackedDirt, art.LooseGravel, art.Grass, art.Mud };
        var found = new HashSet<int>();
        var c = plan.Curve;
        // Looks at every third point of the curve and stops once all four surfaces have turned up.
        for (int i = 0; i < c.Count && found.Count < 4; i += 3)
        {
            var p = c.Ground[i];
            // A quarter turn of the tangent gives the direction across the track: (0, 1) becomes
            // (1, 0). The vector's Y holds world Z.
            var right = new Vector2(c.Tangents[i].Y, -c.Tangents[i].X);
            // Samples the middle of the road, the strip 1.5 m past its edge, and open ground 25 m
            // out, so that road and roadside surfaces can all be met.
            foreach (float lateral in new[] { 0f, DustBowlPlanner.RoadHalfWidth + 1.5f, 25f })
            {
                var q = p + right * lateral;
                var world = new Vector3(q.X, 0f, q.Y);
                int layer = terrain.DominantLayer(world);
                // The live terrain must agree with the plan at every sample, not merely contain
                // the four layers somewhere.
                Assert.Equal(plan.Terrain.DominantLayerAt(q.X, q.Y), layer);
                found.Add(layer);
            }
        }
        Assert.Equal(4, found.Count);
        // The wheels' surface list holds the very textures of the terrain's layers.
        var wheel = Resources.LoadTemplate(VehicleCatalog.PlayerPath("Quadbike1"))!.GetComponentInChildren<Wheels>(true)!;
        // Compared by reference: a texture with equal pixels but a separate object would not do.
        for (int l = 0; l < 4; l++)
        {
            Assert.Same(expected[l], terrain.Layers[l].Texture);
            Assert.Contains(wheel.surfaceTypes, s => ReferenceEquals(s.texture, expected[l]));
        }
    }
}
