using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// What the chase camera keeps clear of besides colliders: the crowns of the trees, which stop no vehicle and so
/// have no collider (a racer drives under the leaves, the race's physics never sees them), as spheres in a grid
/// of the ground so a frame's cast looks at the few near it. Filled by the scene as it places its scenery.
/// </summary>
public sealed class CameraObstacles : Behaviour
{
    /// <summary>Side of a grid cell on the ground, metres: a few crowns to a cell in a wood.</summary>
    public const float CellSize = 16f;

    readonly List<Vector4> spheres = new();   // centre, radius
    readonly Dictionary<(int, int), List<int>> cells = new();
    float largestRadius;

    public int Count => spheres.Count;

    /// <summary>Adds a sphere the camera must not pass into (set-up only).</summary>
    public void AddSphere(Vector3 centre, float radius)
    {
        if (!(radius > 0f) || !float.IsFinite(centre.X + centre.Y + centre.Z)) return;
        int index = spheres.Count;
        spheres.Add(new Vector4(centre, radius));
        largestRadius = MathF.Max(largestRadius, radius);
        var key = Cell(centre.X, centre.Z);
        if (!cells.TryGetValue(key, out var list)) cells[key] = list = new List<int>();
        list.Add(index);
    }

    /// <summary>
    /// The nearest sphere the ray enters within <paramref name="maxDistance"/>; like a physics ray, one that starts
    /// inside a sphere does not hit it.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance)
    {
        distance = float.MaxValue;
        if (spheres.Count == 0 || !(maxDistance > 0f)) return false;
        var end = origin + direction * maxDistance;
        float reach = largestRadius;
        var (x0, z0) = Cell(MathF.Min(origin.X, end.X) - reach, MathF.Min(origin.Z, end.Z) - reach);
        var (x1, z1) = Cell(MathF.Max(origin.X, end.X) + reach, MathF.Max(origin.Z, end.Z) + reach);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (!cells.TryGetValue((x, z), out var list)) continue;
                for (int i = 0; i < list.Count; i++)
                {
                    float d = Entry(spheres[list[i]], origin, direction);
                    if (d <= maxDistance && d < distance) distance = d;
                }
            }
        return distance <= maxDistance;
    }

    /// <summary>How far along the ray it enters the sphere; infinity when it misses or starts inside.</summary>
    static float Entry(Vector4 sphere, Vector3 origin, Vector3 direction)
    {
        var toCentre = new Vector3(sphere.X, sphere.Y, sphere.Z) - origin;
        float r2 = sphere.W * sphere.W;
        float c = toCentre.LengthSquared() - r2;
        if (c <= 0f) return float.PositiveInfinity;
        float b = Vector3.Dot(toCentre, direction);
        if (b <= 0f) return float.PositiveInfinity;
        float discriminant = b * b - c;
        if (discriminant < 0f) return float.PositiveInfinity;
        return b - MathF.Sqrt(discriminant);
    }

    static (int, int) Cell(float x, float z) => ((int)MathF.Floor(x / CellSize), (int)MathF.Floor(z / CellSize));
}
