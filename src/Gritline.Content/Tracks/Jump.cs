using System.Numerics;
using Gritline.Platform;

namespace Gritline.Content;

/// <summary>
/// A table-top jump built into the road: a ramp up, a short flat top and a longer landing down, so a vehicle at
/// speed leaves the ground at the lip and comes down on the landing. Marked with a flag on each side of the lip.
/// </summary>
public sealed class Jump : TrackFeature
{
    public Jump(Vector2 near, float height = 1.8f, float ramp = 14f, float table = 7f, float landing = 24f)
    {
        Near = near;
        Height = height;
        Ramp = ramp;
        Table = table;
        Landing = landing;
    }

    /// <summary>A point beside the road; the jump starts at the road's nearest sample to it.</summary>
    public Vector2 Near { get; }
    public float Height { get; }
    public float Ramp { get; }
    public float Table { get; }
    public float Landing { get; }
    /// <summary>Distance along the driving line where the ramp starts, once the profile is shaped.</summary>
    public float Start { get; private set; }
    public float Length => Ramp + Table + Landing;

    /// <summary>How much the road is raised at <paramref name="s"/> metres past the start of the ramp.</summary>
    public float LiftAt(float s)
    {
        if (s <= 0f || s >= Length) return 0f;
        if (s < Ramp) return Height * s / Ramp;
        if (s < Ramp + Table) return Height;
        float down = (s - Ramp - Table) / Landing;
        // The landing eases out at the bottom, so the vehicle rolls off it instead of hitting a step.
        return Height * (1f - TrackSculptor.SmoothStep(0f, 1f, down));
    }

    public override void ShapeProfile(TrackCurve curve, TrackDesign design)
    {
        int nearest = 0;
        float best = float.MaxValue;
        for (int i = 0; i < curve.Count; i++)
        {
            float d = Vector2.DistanceSquared(curve.Ground[i], Near);
            if (d < best) { best = d; nearest = i; }
        }
        Start = nearest * curve.Spacing;
        int samples = (int)MathF.Ceiling(Length / curve.Spacing);
        for (int k = 0; k <= samples; k++)
            curve.Heights[(nearest + k) % curve.Count] += LiftAt(k * curve.Spacing);
        // Flat across: a jump taken banked would throw vehicles sideways.
        for (int k = -10; k <= samples + 10; k++) curve.Banking[((nearest + k) % curve.Count + curve.Count) % curve.Count] = 0f;
    }

    public override void Plan(TrackPlan plan)
    {
        var c = plan.Curve;
        float lip = Start + Ramp;
        foreach (float side in new[] { -1f, 1f })
        {
            var p = TrackPlanner.OnRoad(c, lip, side * (plan.Design.RoadHalfWidth + 2.5f));
            p.Y = plan.Terrain.HeightAt(p.X, p.Z);
            plan.Scenery.Add(new Placement(p, TrackPlanner.Facing(c, lip), Vector3.One, SceneryKind.Flag));
        }
    }
}
