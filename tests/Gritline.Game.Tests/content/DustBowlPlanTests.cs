/*
 * Plans the DustBowl track once and measures the result: the road's grade and banking, the ground
 * beside it, the route, the grid, markers, boundary and painted layers. The tests share one static
 * plan and only read it, so they can run in any order. Most walk the samples of the curve, step
 * sideways from the tangent where needed, and ask the terrain about that spot. Ground points are
 * two-dimensional, and their Y is the world's Z.
 */
using System.Numerics;
using Gritline.Content;

namespace Gritline.Game.Tests;

/// <summary>The shape of DustBowl: a loop a race can be run on, with its markers where the race looks for them.</summary>
public class DustBowlPlanTests
{
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each test; the plan is built once
    /// and must not be changed by a test.
    /// </summary>
    static readonly TrackPlan plan = DustBowlPlanner.Plan(terrainResolution: 321, weightResolution: 256);

    [Fact]
    public void The_loop_is_two_kilometres_of_road_a_bike_can_take()
    {
        var c = plan.Curve;
        Assert.InRange(c.Length, 1500f, 2500f);
        for (int i = 0; i < c.Count; i++)
        {
            // The modulo compares the last sample with the first, so the seam of the loop is
            // checked too. The limit of 0.125 is a rise of 12.5 cm per metre.
            float grade = MathF.Abs(c.Heights[(i + 1) % c.Count] - c.Heights[i]) / c.Spacing;
            Assert.True(grade <= 0.125f, $"grade {grade:P0} at sample {i}");
            // The extra hundredth lets a banking of 9 pass despite rounding.
            Assert.InRange(c.Banking[i], -9.01f, 9.01f);
            // The road sits on the ground it was carved into.
            var p = c.Ground[i];
            Assert.True(MathF.Abs(plan.Terrain.HeightAt(p.X, p.Y) - c.Heights[i]) < 0.6f, $"road floats or sinks at {p}");
        }
    }

    [Fact]
    public void Beside_the_road_the_ground_is_a_slope_a_vehicle_can_climb_back_up()
    {
        var c = plan.Curve;
        var t = plan.Terrain;
        float steepest = 0f;
        for (int i = 0; i < c.Count; i += 4)
        {
            // A quarter turn of the tangent: heading (0, 1), which is +Z, gives (1, 0), which is
            // +X. The side factor below turns it to the left as well.
            var right = new Vector2(c.Tangents[i].Y, -c.Tangents[i].X);
            foreach (float side in new[] { -1f, 1f })
                for (float d = DustBowlPlanner.RoadHalfWidth + 1f; d < 25f; d += 2f)
                {
                    var p = c.Ground[i] + right * side * d;
                    // The Y of a unit normal is the cosine of the slope, so 0.766 means 40
                    // degrees. The clamp matters because rounding just past 1 would make Acos
                    // return NaN.
                    float slope = MathF.Acos(Math.Clamp(t.NormalAt(p.X, p.Y).Y, -1f, 1f)) * 180f / MathF.PI;
                    steepest = MathF.Max(steepest, slope);
                }
        }
        Assert.True(steepest < 40f, $"a {steepest:0}° drop beside the road");
    }

    [Fact]
    public void Route_nodes_run_from_just_past_the_line_to_just_before_it()
    {
        Assert.InRange(plan.RouteNodes.Count, 30, 80);
        var line = plan.FinishLine.Position;
        // The line's own +Z is the racing direction. A dot product with it gives a signed
        // distance: positive past the line, negative before it.
        var forward = Vector3.Transform(Vector3.UnitZ, plan.FinishLine.Rotation);
        float first = Vector3.Dot(plan.RouteNodes[0] - line, forward);
        float last = Vector3.Dot(plan.RouteNodes[^1] - line, forward);
        Assert.InRange(first, 0.5f, 10f);
        Assert.InRange(last, -45f, -0.5f);
        // Starts at 1, so the gap from the last node back to the first, where the line lies, is
        // not measured here.
        for (int k = 1; k < plan.RouteNodes.Count; k++)
            Assert.InRange(Vector3.Distance(plan.RouteNodes[k - 1], plan.RouteNodes[k]), 20f, 45f);
    }

    [Fact]
    public void The_grid_of_24_lies_behind_the_line_on_the_road_facing_it()
    {
        Assert.Equal(24, plan.SpawnPoints.Count);
        var line = plan.FinishLine.Position;
        var forward = Vector3.Transform(Vector3.UnitZ, plan.FinishLine.Rotation);
        foreach (var s in plan.SpawnPoints)
        {
            Assert.True(Vector3.Dot(s.Position - line, forward) < -5f);
            // A front-row racer whose progress target starts past node 0 would never count it, and lose a lap.
            Assert.True(Vector3.Dot(plan.RouteNodes[0] - s.Position, forward) >= 25f, $"grid place at {s.Position} too close to node 0");
            // The distance counts from the middle of the road, so this keeps a grid place at least
            // 1.5 m inside the edge.
            Assert.True(plan.Terrain.DistanceToRoadAt(s.Position.X, s.Position.Z) < DustBowlPlanner.RoadHalfWidth - 1.5f);
            // A dot product of 0.95 allows about 18 degrees off the racing direction.
            Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, s.Rotation), forward) > 0.95f);
        }
        // Starting b after a takes each pair once and never compares a place with itself: 276
        // pairs for 24 places.
        for (int a = 0; a < plan.SpawnPoints.Count; a++)
            for (int b = a + 1; b < plan.SpawnPoints.Count; b++)
                Assert.True(Vector3.Distance(plan.SpawnPoints[a].Position, plan.SpawnPoints[b].Position) > 3f);
    }

    [Fact]
    public void Markers_sit_on_the_road_and_scenery_stays_off_it()
    {
        Assert.Contains(plan.Checkpoints, c => c.IsSpeedTrap);
        // Speed traps are left out of the count, so they cannot make up for missing ordinary
        // checkpoints.
        Assert.True(plan.Checkpoints.Count(c => !c.IsSpeedTrap) >= 4);
        Assert.NotEmpty(plan.BrakeZones);
        Assert.NotEmpty(plan.NitroTriggers);
        foreach (var p in plan.Checkpoints.Select(c => c.Position).Concat(plan.BrakeZones.Select(b => b.Position))
                     .Concat(plan.NitroTriggers.Select(n => n.Position)).Append(plan.StartPoint.Position))
            Assert.True(plan.Terrain.DistanceToRoadAt(p.X, p.Z) < 1.5f, $"marker off the road at {p}");
        // Only trees, pines and rocks are held to this distance; other kinds, such as fences, are
        // not looked at.
        foreach (var s in plan.Scenery.Where(s => s.Kind is SceneryKind.Tree or SceneryKind.Pine or SceneryKind.Rock))
            Assert.True(plan.Terrain.DistanceToRoadAt(s.Position.X, s.Position.Z) > DustBowlPlanner.RoadHalfWidth + 10f);
    }

    [Fact]
    public void The_playable_ground_holds_the_route_and_a_boundary_runs_round_it_inside_the_map()
    {
        var area = plan.Playable;
        foreach (var p in plan.RouteNodes.Concat(plan.SpawnPoints.Select(s => s.Position)))
            Assert.True(area.Contains(p.X, p.Z), $"route point {p} out of bounds");
        var c = plan.Curve;
        for (int i = 0; i < c.Count; i += 7)
            Assert.True(area.Contains(c.Ground[i].X, c.Ground[i].Y));
        float half = DustBowlPlanner.MapSize / 2f;
        // Points near two edges, on a corner and far off the map. The last one also shows that a
        // lookup outside the map answers false instead of failing.
        foreach (var edge in new[] { new Vector2(half - 2f, 0f), new Vector2(0f, -half + 2f), new Vector2(-half, half), new Vector2(2000f, 0f) })
            Assert.False(area.Contains(edge.X, edge.Y), $"{edge} is playable");

        // The boundary line: long enough to ring the loop, every piece beside playable ground with the way out
        // leading off it soon after.
        Assert.True(plan.Boundary.Count > 150, $"{plan.Boundary.Count} boundary pieces");
        Assert.True(plan.Scenery.Count(s => s.Kind == SceneryKind.Fence) > 150);
        foreach (var (point, outward) in plan.Boundary)
        {
            // Steps 4 m against the outward direction, which must land on playable ground; a piece
            // whose direction pointed the wrong way would be caught here.
            Assert.True(area.Contains(point.X - outward.X * 4f, point.Z - outward.Z * 4f), $"inside of {point} not playable");
            var beyond = point + outward * (TrackBoundary.Slack + 2f * TrackBoundary.Cell);
            // Unless the fence stands in a pocket between two stretches of road.
            float fromRoad = c.Ground.Min(g => Vector2.Distance(g, new Vector2(beyond.X, beyond.Z)));
            // The distance is the least over the whole curve, because stepping out from one
            // stretch of road can lead towards another, where the ground is rightly playable.
            bool farFromRoad = fromRoad > DustBowlPlanner.Design.BoundaryOffset + TrackBoundary.Slack + TrackBoundary.Cell;
            if (farFromRoad) Assert.False(area.Contains(beyond.X, beyond.Z), $"past {point} still playable");
            // A boundary piece may stand up to two cells nearer to the road than the design
            // offset, but no more.
            Assert.True(c.Ground.Min(g => Vector2.Distance(g, new Vector2(point.X, point.Z))) > DustBowlPlanner.Design.BoundaryOffset - 2f * TrackBoundary.Cell);
        }
    }

    [Fact]
    public void Mud_lies_in_patches_along_the_road_not_across_the_fields()
    {
        var t = plan.Terrain;
        var c = plan.Curve;
        int m = t.WeightResolution;
        // Metres covered by one texel; the half added below puts the sample in the texel's centre.
        float texel = t.Size / m;
        int onRoad = 0, muddyRoad = 0;
        for (int z = 0; z < m; z += 2)
            for (int x = 0; x < m; x += 2)
            {
                float wx = t.Origin.X + (x + 0.5f) * texel, wz = t.Origin.Y + (z + 0.5f) * texel;
                float mud = t.Weights[TrackTerrain.Mud][z * m + x];
                float d = t.DistanceToRoadAt(wx, wz);
                if (mud > 0.01f) Assert.True(d < DustBowlPlanner.RoadHalfWidth + 6f, $"mud {d:0} m from the road at {wx:0},{wz:0}");
                // The two thresholds differ on purpose: a trace of 0.01 is enough to count as mud
                // off the road, but a road texel is muddy only above half weight.
                if (d < DustBowlPlanner.RoadHalfWidth) { onRoad++; if (mud > 0.5f) muddyRoad++; }
            }
        Assert.InRange(muddyRoad / (float)onRoad, 0.03f, 0.4f);

        // Drawn out along the road: walking along the line a patch lasts longer than walking across it.
        int alongRuns = 0, alongMud = 0, acrossRuns = 0, acrossMud = 0;
        // A run begins where mud follows a sample without mud. Mud samples divided by runs give
        // the mean patch length: mud, mud, none, mud is 3 samples in 2 runs, so 1.5.
        bool wasMud = false;
        for (int i = 0; i < c.Count; i++)
        {
            // Follows a line to the right of the middle, 0.42 of the half width out, all the way
            // round the loop.
            var p = c.Ground[i] + new Vector2(c.Tangents[i].Y, -c.Tangents[i].X) * (DustBowlPlanner.RoadHalfWidth * 0.42f);
            bool mud = t.DominantLayerAt(p.X, p.Y) == TrackTerrain.Mud;
            if (mud) { alongMud++; if (!wasMud) alongRuns++; }
            wasMud = mud;
        }
        for (int i = 0; i < c.Count; i += 3)
        {
            // Reset for each crossing, or mud at the end of one would join up with mud at the
            // start of the next and hide a run.
            wasMud = false;
            for (float lateral = -DustBowlPlanner.RoadHalfWidth; lateral <= DustBowlPlanner.RoadHalfWidth; lateral += 1f)
            {
                var p = c.Ground[i] + new Vector2(c.Tangents[i].Y, -c.Tangents[i].X) * lateral;
                bool mud = t.DominantLayerAt(p.X, p.Y) == TrackTerrain.Mud;
                if (mud) { acrossMud++; if (!wasMud) acrossRuns++; }
                wasMud = mud;
            }
        }
        // Max keeps the division valid when there are no runs. With no mud along the line the
        // length is 0, and the check below fails as it should.
        float alongLength = alongMud / (float)Math.Max(1, alongRuns), acrossLength = acrossMud / (float)Math.Max(1, acrossRuns);
        Assert.True(alongLength > acrossLength * 2f, $"patches {alongLength:0.0} m along, {acrossLength:0.0} m across");
    }

    [Fact]
    public void Each_ground_layer_is_painted_where_it_belongs()
    {
        var t = plan.Terrain;
        var c = plan.Curve;
        // Three spots are counted per sample: the middle of the road, 1.5 m past its edge and 30 m
        // out in the field.
        var counts = new int[TrackTerrain.LayerCount];
        for (int i = 0; i < c.Count; i += 5)
        {
            var p = c.Ground[i];
            var right = new Vector2(c.Tangents[i].Y, -c.Tangents[i].X);
            counts[t.DominantLayerAt(p.X, p.Y)]++;
            var edge = p + right * (DustBowlPlanner.RoadHalfWidth + 1.5f);
            counts[t.DominantLayerAt(edge.X, edge.Y)]++;
            var field = p + right * 30f;
            counts[t.DominantLayerAt(field.X, field.Y)]++;
        }
        // A layer that dominates at five spots or fewer fails, and the message lists the counts of
        // all layers.
        Assert.All(counts, n => Assert.True(n > 5, string.Join(",", counts)));
        int total = t.WeightResolution * t.WeightResolution;
        // 97 does not divide the 256 texels of a row, so the samples shift from row to row instead
        // of staying in the same columns.
        for (int k = 0; k < total; k += 97)
        {
            float sum = 0f;
            for (int l = 0; l < TrackTerrain.LayerCount; l++) sum += t.Weights[l][k];
            // The weights are shares of one texel, so together they must make 1, here to three
            // decimals.
            Assert.Equal(1f, sum, 3);
        }
    }
}
