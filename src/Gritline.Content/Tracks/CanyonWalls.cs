using System.Numerics;
using Gritline.Platform;

namespace Gritline.Content;

/// <summary>
/// Mesas round a canyon floor: away from the road the ground rises in steep cliffs to flat, terraced tops, so the
/// road runs down a canyon between red walls.
/// </summary>
public sealed class CanyonWalls : TrackFeature
{
    const float Cell = 8f;

    readonly Vector2[] controlPoints;
    readonly float mapSize;
    float[]? distance;
    int size;

    public CanyonWalls(Vector2[] controlPoints, float mapSize, float floorWidth = 46f, float height = 38f)
    {
        this.controlPoints = controlPoints;
        this.mapSize = mapSize;
        FloorWidth = floorWidth;
        Height = height;
    }

    /// <summary>Distance from the driving line at which the cliffs start.</summary>
    public float FloorWidth { get; }
    public float Height { get; }

    public override float Relief(float x, float z, float height)
    {
        float d = DistanceToLine(x, z);
        float wall = TrackSculptor.SmoothStep(FloorWidth, FloorWidth + 14f, d);
        if (wall <= 0f) return height;
        // Each mesa has its own height, in steps like the layers of the rock.
        float top = 0.55f + 0.45f * Rng.Perlin(x / 180f + 31.7f, z / 180f + 12.3f);
        float stepped = MathF.Round(top * 4f) / 4f;
        float ledge = 0.12f * TrackSculptor.SmoothStep(FloorWidth + 30f, FloorWidth + 36f, d);
        return height + wall * Height * (stepped + ledge);
    }

    float DistanceToLine(float x, float z)
    {
        distance ??= BuildField();
        float fx = (x + mapSize / 2f) / Cell, fz = (z + mapSize / 2f) / Cell;
        int x0 = Math.Clamp((int)MathF.Floor(fx), 0, size - 2), z0 = Math.Clamp((int)MathF.Floor(fz), 0, size - 2);
        float tx = Math.Clamp(fx - x0, 0f, 1f), tz = Math.Clamp(fz - z0, 0f, 1f);
        float a = distance[z0 * size + x0], b = distance[z0 * size + x0 + 1];
        float c = distance[(z0 + 1) * size + x0], e = distance[(z0 + 1) * size + x0 + 1];
        return (a * (1 - tx) + b * tx) * (1 - tz) + (c * (1 - tx) + e * tx) * tz;
    }

    /// <summary>The horizontal distance to the driving line on a coarse grid, worked out once.</summary>
    float[] BuildField()
    {
        var curve = new TrackCurve(controlPoints, 4f);
        size = (int)MathF.Ceiling(mapSize / Cell) + 2;
        var field = new float[size * size];
        for (int z = 0; z < size; z++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(-mapSize / 2f + x * Cell, -mapSize / 2f + z * Cell);
                float best = float.MaxValue;
                for (int i = 0; i < curve.Count; i++) best = MathF.Min(best, Vector2.DistanceSquared(p, curve.Ground[i]));
                field[z * size + x] = MathF.Sqrt(best);
            }
        return field;
    }
}
