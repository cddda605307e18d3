using System.Numerics;

namespace Gritline.Content;

/// <summary>A rounded hill (or, with a negative height, a hollow) raised into the natural ground: a climb and a descent for the road over it.</summary>
public sealed class Hill : TrackFeature
{
    public Hill(Vector2 centre, float radius, float height)
    {
        Centre = centre;
        Radius = radius;
        Height = height;
    }

    public Vector2 Centre { get; }
    public float Radius { get; }
    public float Height { get; }

    public override float Relief(float x, float z, float height)
    {
        float d2 = Vector2.DistanceSquared(new Vector2(x, z), Centre) / (Radius * Radius);
        return height + Height * MathF.Exp(-d2 * 2f);
    }
}
