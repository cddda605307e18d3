using System.Numerics;
using Gritline.Platform;
using Gritline.Game;

namespace Gritline.Content;

/// <summary>
/// Lays out a track from its design: the driving line, the ground sculpted around it, the finish and the route
/// nodes, a grid of 24, checkpoints and speed traps, brake zones before the tight bends, nitro triggers on the
/// straights, the scenery, and the playable ground with its readable edge.
/// </summary>
public static class TrackPlanner
{
    public const int GridSize = 24;
    public const float GridSetBack = 28f;
    /// <summary>How far past each edge of the road the finish line still counts a crossing.</summary>
    public const float FinishRunOff = 20f;

    public static TrackPlan Plan(TrackDesign design, int terrainResolution = 641, int weightResolution = 512)
    {
        var curve = new TrackCurve(design.ControlPoints, 1f);
        var terrain = new TrackTerrain(design.MapSize, terrainResolution, weightResolution);
        TrackSculptor.Sculpt(terrain, curve, design);
        float finish = FindFinish(curve);
        var plan = new TrackPlan { Name = design.Name, Design = design, Curve = curve, Terrain = terrain, FinishDistance = finish };
        PlaceFinishAndNodes(plan);
        PlaceGrid(plan);
        PlaceCheckpoints(plan);
        PlaceBrakeZones(plan);
        PlaceNitro(plan);
        foreach (var f in design.Features) f.Plan(plan);
        PlaceScenery(plan);
        TrackBoundary.Plan(plan);
        return plan;
    }

    /// <summary>The finish sits late on the longest straight, so the grid behind it is straight too.</summary>
    static float FindFinish(TrackCurve c)
    {
        int bestStart = 0, bestLen = 0, runStart = -1;
        for (int k = 0; k < c.Count * 2; k++)
        {
            int i = k % c.Count;
            bool straight = MathF.Abs(c.Curvature[i]) < 1f / 250f;
            if (straight && runStart < 0) runStart = k;
            if (!straight && runStart >= 0)
            {
                if (k - runStart > bestLen && k - runStart < c.Count) { bestLen = k - runStart; bestStart = runStart; }
                runStart = -1;
            }
        }
        return (bestStart + bestLen * 0.62f) * c.Spacing % c.Length;
    }

    public static Quaternion Facing(TrackCurve c, float distance)
    {
        var dir = c.DirectionAt(distance);
        return EulerMath.LookRotation(new Vector3(dir.X, 0f, dir.Z), Vector3.UnitY);
    }

    /// <summary>A point on the road surface, <paramref name="lateral"/> metres right of the line, lifted by <paramref name="lift"/>.</summary>
    public static Vector3 OnRoad(TrackCurve c, float distance, float lateral = 0f, float lift = 0f)
    {
        var p = c.PositionAt(distance) + c.RightAt(distance) * lateral;
        return p with { Y = p.Y + lift - lateral * MathF.Tan(c.Banking[c.IndexAt(distance)] * EulerMath.Deg2Rad) };
    }

    static void PlaceFinishAndNodes(TrackPlan plan)
    {
        var c = plan.Curve;
        float f = plan.FinishDistance;
        float RoadHalfWidth = plan.Design.RoadHalfWidth, NodeSpacing = plan.Design.NodeSpacing;
        // Wide and tall enough to catch a racer that ran wide out of the last bend and crosses the line off the
        // road, on the slope of an embankment below it.
        plan.FinishLine = new Placement(OnRoad(c, f, 0f, 2f), Facing(c, f), new Vector3(RoadHalfWidth * 2f + FinishRunOff * 2f, 12f, 1.5f));
        // Node 0 just past the line, the last one just before it, evenly spaced in between.
        int count = (int)MathF.Floor((c.Length - 8f) / NodeSpacing);
        float spacing = (c.Length - 8f) / count;
        for (int k = 0; k < count; k++) plan.RouteNodes.Add(OnRoad(c, f + 4f + k * spacing, 0f, 0.5f));
        plan.StartPoint = new Placement(OnRoad(c, f - 70f, 0f, 0.6f), Facing(c, f - 70f), Vector3.One);
    }

    static void PlaceGrid(TrackPlan plan)
    {
        var c = plan.Curve;
        // Three abreast, staggered. The first row stands well back from the line: a racer's progress target runs
        // about 20 m ahead of it and must reach node 0, just past the line, before it counts the lap's first node.
        for (int k = 0; k < GridSize; k++)
        {
            int row = k / 3, col = k % 3;
            float d = plan.FinishDistance - GridSetBack - row * 7.5f - col * 1.5f;
            // Three abreast across the road, closer together on a narrow one.
            float lateral = (col - 1) * MathF.Min(4f, plan.Design.RoadHalfWidth - 2.2f);
            plan.SpawnPoints.Add(new Placement(OnRoad(c, d, lateral, 0.9f), Facing(c, d), Vector3.One));
        }
    }

    static void PlaceCheckpoints(TrackPlan plan)
    {
        var c = plan.Curve;
        float RoadHalfWidth = plan.Design.RoadHalfWidth;
        const int timeCheckpoints = 6;
        float lap = c.Length;
        for (int k = 1; k <= timeCheckpoints; k++)
        {
            float d = plan.FinishDistance + lap * k / (timeCheckpoints + 1);
            d = NudgeOffBends(c, d);
            // The clock pays for a little less than a good driver's pace, so a clean run banks time and one that
            // stalls or crashes runs out.
            float section = lap / (timeCheckpoints + 1);
            float timeToAdd = MathF.Round(section / plan.Design.CheckpointPace);
            plan.Checkpoints.Add(new CheckpointPlan(OnRoad(c, d, 0f, 2f), Facing(c, d),
                new Vector3(RoadHalfWidth * 2f + 10f, 12f, 2f), IsSpeedTrap: false, timeToAdd, d % lap));
        }
        foreach (float frac in new[] { 0.3f, 0.8f })
        {
            float d = LongestStraightEnd(c, plan.FinishDistance + lap * frac, 300f);
            plan.Checkpoints.Add(new CheckpointPlan(OnRoad(c, d, 0f, 2f), Facing(c, d),
                new Vector3(RoadHalfWidth * 2f + 10f, 12f, 2f), IsSpeedTrap: true, 0f, d % lap));
        }
        plan.Checkpoints.Sort((a, b) => Ahead(a.Distance, plan.FinishDistance, lap).CompareTo(Ahead(b.Distance, plan.FinishDistance, lap)));
    }

    static float Ahead(float d, float from, float lap) => ((d - from) % lap + lap) % lap;

    static float NudgeOffBends(TrackCurve c, float d)
    {
        for (int step = 0; step < 60; step++)
        {
            if (c.RadiusAt(d) > 120f) return d;
            d += 2f;
        }
        return d;
    }

    /// <summary>The end of the straightest stretch within a window: where a speed trap catches top speed.</summary>
    static float LongestStraightEnd(TrackCurve c, float from, float window)
    {
        float best = from, run = 0f, bestRun = -1f;
        for (float d = from; d < from + window; d += 2f)
        {
            run = c.RadiusAt(d) > 200f ? run + 2f : 0f;
            if (run > bestRun) { bestRun = run; best = d; }
        }
        return best;
    }

    static void PlaceBrakeZones(TrackPlan plan)
    {
        var c = plan.Curve;
        float RoadHalfWidth = plan.Design.RoadHalfWidth;
        float lastZone = float.MinValue;
        for (float d = 0f; d < c.Length; d += 2f)
        {
            float r = c.RadiusAt(d);
            if (r > 55f || d - lastZone < 80f) continue;
            // Find the tightest point of this bend, then brake ahead of it.
            float apex = d, tightest = r;
            for (float e = d; e < d + 60f; e += 2f)
                if (c.RadiusAt(e) < tightest) { tightest = c.RadiusAt(e); apex = e; }
            float zone = apex - 35f;
            float targetMph = MathF.Round(MathF.Sqrt(0.9f * 9.81f * tightest) * VehicleController.MphPerMetrePerSecond);
            plan.BrakeZones.Add(new BrakeZonePlan(OnRoad(c, zone, 0f, 1.5f), Facing(c, zone),
                new Vector3(RoadHalfWidth * 2f + 6f, 4f, 30f), Math.Clamp(targetMph, 25f, 55f), 0.5f));
            lastZone = apex;
            d = apex + 20f;
        }
    }

    static void PlaceNitro(TrackPlan plan)
    {
        var c = plan.Curve;
        float RoadHalfWidth = plan.Design.RoadHalfWidth;
        float run = 0f;
        float last = float.MinValue;
        for (float d = 0f; d < c.Length; d += 2f)
        {
            run = c.RadiusAt(d) > 220f ? run + 2f : 0f;
            // The start of a long straight: 40 m of straight behind, enough ahead to use a burst.
            if (run < 40f || d - last < 250f) continue;
            bool longAhead = true;
            for (float e = d; e < d + 120f; e += 4f) if (c.RadiusAt(e) < 150f) { longAhead = false; break; }
            if (!longAhead) continue;
            plan.NitroTriggers.Add(new Placement(OnRoad(c, d, 0f, 1.5f), Facing(c, d), new Vector3(RoadHalfWidth * 2f + 4f, 4f, 4f)));
            last = d;
        }
        if (plan.NitroTriggers.Count > 0) return;
        // A twisting track without a long straight: the burst goes where the road is straightest for longest.
        float best = 0f, bestScore = -1f;
        for (float d = 0f; d < c.Length; d += 4f)
        {
            float score = float.MaxValue;
            for (float e = d; e < d + 100f; e += 4f) score = MathF.Min(score, c.RadiusAt(e));
            if (score > bestScore) { bestScore = score; best = d; }
        }
        plan.NitroTriggers.Add(new Placement(OnRoad(c, best, 0f, 1.5f), Facing(c, best), new Vector3(RoadHalfWidth * 2f + 4f, 4f, 4f)));
    }

    static void PlaceScenery(TrackPlan plan)
    {
        var design = plan.Design;
        var recipe = design.Scenery;
        float w = design.RoadHalfWidth, half = design.MapSize / 2f;
        var c = plan.Curve;
        var t = plan.Terrain;
        var rng = new Rng(design.Seed);
        // The gantry straddles the line; its posts stand clear of the widest racing line.
        plan.Scenery.Add(new Placement(OnRoad(c, plan.FinishDistance), Facing(c, plan.FinishDistance),
            new Vector3(w * 2f + 6f, 7f, 1f), SceneryKind.Gantry));
        for (int k = 0; k < recipe.Candidates; k++)
        {
            float x = rng.Range(-half + 10f, half - 10f);
            float z = rng.Range(-half + 10f, half - 10f);
            float road = t.DistanceToRoadAt(x, z);
            if (road < w + recipe.Clearance || !SceneryAllowed(design, x, z)) continue;
            // Trees gather in groves (noise), rocks are scattered on the slopes.
            float grove = Rng.Perlin(x / 60f + 3.1f, z / 60f + 8.7f);
            var slope = t.NormalAt(x, z).Y;
            SceneryKind kind;
            if (grove > recipe.GroveThreshold) kind = rng.Value < recipe.PineShare ? SceneryKind.Pine : SceneryKind.Tree;
            else if (slope < 0.93f && rng.Value < recipe.RockChance) kind = SceneryKind.Rock;
            else if (rng.Value < recipe.LoneTreeChance) kind = recipe.Desert ? SceneryKind.Cactus : SceneryKind.Tree;
            else continue;
            float scale = rng.Range(recipe.ScaleMin, recipe.ScaleMax);
            plan.Scenery.Add(new Placement(new Vector3(x, t.HeightAt(x, z), z),
                EulerMath.FromEuler(0f, rng.Range(0f, 360f), 0f), new Vector3(scale), kind));
        }
        if (recipe.RoadsideTreeSpacing > 0f) PlaceRoadsideTrees(plan, rng);
        // Fences on the outside of the tight bends, tyre stacks at the apexes, hay bales along the straight.
        foreach (var zone in plan.BrakeZones)
        {
            float d = NearestDistance(c, zone.Position) + 35f;
            float side = c.Curvature[c.IndexAt(d)] > 0f ? -1f : 1f;   // outside of a right bend is the left
            for (int k = -3; k <= 3; k++)
            {
                float e = d + k * 6f;
                var p = OnRoad(c, e, side * (w + 9f));
                if (t.DistanceToRoadAt(p.X, p.Z) < w + 6f) continue;
                p.Y = t.HeightAt(p.X, p.Z);
                plan.Scenery.Add(new Placement(p, AlongRoad(c, e), new Vector3(6f, 1.2f, 0.2f), SceneryKind.Fence));
            }
            var tyre = OnRoad(c, d, -side * (w + 6f));
            tyre.Y = t.HeightAt(tyre.X, tyre.Z);
            plan.Scenery.Add(new Placement(tyre, Quaternion.Identity, Vector3.One, SceneryKind.Tyres));
        }
        if (!recipe.HayAndFlags) return;
        for (int k = 1; k < 8; k++)
        {
            float d = plan.FinishDistance - 20f - k * 14f;
            foreach (float side in new[] { -1f, 1f })
            {
                var p = OnRoad(c, d, side * (w + 5f));
                p.Y = t.HeightAt(p.X, p.Z);
                plan.Scenery.Add(new Placement(p, Facing(c, d), Vector3.One, k % 2 == 0 ? SceneryKind.Flag : SceneryKind.Hay));
            }
        }
    }

    /// <summary>A turn that lays a model's local X (a fence's length) along the road.</summary>
    public static Quaternion AlongRoad(TrackCurve c, float distance) =>
        Facing(c, distance) * EulerMath.FromEuler(0f, 90f, 0f);

    /// <summary>A forest track: tall trees close along both sides, where no other stretch of road runs near.</summary>
    static void PlaceRoadsideTrees(TrackPlan plan, Rng rng)
    {
        var design = plan.Design;
        var recipe = design.Scenery;
        var c = plan.Curve;
        var t = plan.Terrain;
        float w = design.RoadHalfWidth;
        for (float d = 0f; d < c.Length; d += recipe.RoadsideTreeSpacing)
            foreach (float side in new[] { -1f, 1f })
            {
                float e = d + rng.Range(-0.4f, 0.4f) * recipe.RoadsideTreeSpacing;
                float lateral = side * (w + recipe.RoadsideTreeDistance + rng.Range(0f, 4f));
                var p = OnRoad(c, e, lateral);
                if (t.DistanceToRoadAt(p.X, p.Z) < w + recipe.RoadsideTreeDistance - 0.5f || !SceneryAllowed(design, p.X, p.Z)) continue;
                // Not in front of the start gantry or across the grid.
                float fromFinish = ((e - plan.FinishDistance) % c.Length + c.Length) % c.Length;
                if (fromFinish > c.Length - 230f || fromFinish < 20f) continue;
                p.Y = t.HeightAt(p.X, p.Z);
                plan.Scenery.Add(new Placement(p, EulerMath.FromEuler(0f, rng.Range(0f, 360f), 0f),
                    new Vector3(rng.Range(1.1f, 1.7f)), SceneryKind.Pine));
            }
    }

    static bool SceneryAllowed(TrackDesign design, float x, float z)
    {
        foreach (var f in design.Features)
            if (!f.AllowsScenery(x, z)) return false;
        return true;
    }

    public static float NearestDistance(TrackCurve c, Vector3 p)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < c.Count; i++)
        {
            float d = Vector2.DistanceSquared(c.Ground[i], new Vector2(p.X, p.Z));
            if (d < bestD) { bestD = d; best = i; }
        }
        return best * c.Spacing;
    }
}
