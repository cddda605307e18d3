using System.Numerics;
using Gritline.Platform;

namespace Gritline.Content;

/// <summary>
/// The demo's ground: gentle hills around a flat driving area, grass on the hills, packed dirt on the flat and
/// along a winding track, gravel on the steeper banks, blended by weight maps. A physics terrain (the wheels
/// drive on it) with the terrain renderer drawing the same data.
/// </summary>
public static class DemoTerrain
{
    public const int Resolution = 129;
    public const int WeightResolution = 128;
    public static readonly Vector3 Size = new(400f, 40f, 400f);
    /// <summary>Where the terrain's corner sits, so that the world origin is its middle.</summary>
    public static readonly Vector3 Origin = new(-200f, 0f, -200f);

    /// <summary>Height in metres at a world point, the same surface the terrain draws.</summary>
    public static float HeightAt(float x, float z) => Height01(x, z) * Size.Y;

    static float Height01(float x, float z)
    {
        float r = MathF.Sqrt(x * x + z * z);
        // Flat in the middle for driving, rising into hills towards the edges.
        float rim = Math.Clamp((r - 60f) / 110f, 0f, 1f);
        rim = rim * rim * (3f - 2f * rim);
        float hills = Rng.Perlin(x * 0.012f + 3.1f, z * 0.012f + 7.7f);
        float bumps = Rng.Perlin(x * 0.05f + 11f, z * 0.05f + 5f);
        return Math.Clamp(0.02f + rim * (0.25f + 0.6f * hills) + 0.015f * bumps, 0f, 1f);
    }

    /// <summary>The dirt track: a wobbly ring of radius about 35 m.</summary>
    static float TrackDistance(float x, float z)
    {
        float angle = MathF.Atan2(z, x);
        float radius = 35f + 6f * MathF.Sin(angle * 3f);
        return MathF.Abs(MathF.Sqrt(x * x + z * z) - radius);
    }

    public static SceneObject Create(Texture grass, Texture dirt, Texture gravel)
    {
        var o = new SceneObject("Terrain") { Layer = Layers.Ground };
        o.Transform.Position = Origin;

        var heights = new float[Resolution * Resolution];
        for (int j = 0; j < Resolution; j++)
            for (int i = 0; i < Resolution; i++)
            {
                float x = Origin.X + i * Size.X / (Resolution - 1), z = Origin.Z + j * Size.Z / (Resolution - 1);
                heights[j * Resolution + i] = Height01(x, z);
            }
        var data = new TerrainData(Resolution, Resolution, Size);
        data.SetNormalizedHeights(heights);

        var weights = new float[WeightResolution * WeightResolution * 3];
        for (int j = 0; j < WeightResolution; j++)
            for (int i = 0; i < WeightResolution; i++)
            {
                float x = Origin.X + (i + 0.5f) * Size.X / WeightResolution, z = Origin.Z + (j + 0.5f) * Size.Z / WeightResolution;
                float slope = Slope(x, z);
                float track = 1f - Math.Clamp((TrackDistance(x, z) - 3f) / 3f, 0f, 1f);
                float centre = 1f - Math.Clamp((MathF.Sqrt(x * x + z * z) - 14f) / 6f, 0f, 1f);
                float patch = Rng.Perlin(x * 0.08f + 1.3f, z * 0.08f + 2.9f);
                float dirtW = MathF.Max(MathF.Max(track, centre), Math.Clamp((patch - 0.68f) * 5f, 0f, 1f) * 0.8f);
                float gravelW = Math.Clamp((slope - 0.22f) * 5f, 0f, 1f);
                float grassW = MathF.Max(0f, 1f - dirtW - gravelW);
                int k = (j * WeightResolution + i) * 3;
                weights[k] = grassW;
                weights[k + 1] = dirtW;
                weights[k + 2] = gravelW;
            }
        data.SetLayers([
            new TerrainLayer(grass, new Vector2(12f, 12f)),
            new TerrainLayer(dirt, new Vector2(9f, 9f)),
            new TerrainLayer(gravel, new Vector2(6f, 6f)),
        ], WeightResolution, WeightResolution, weights);

        // One data set for the wheels and the eye: the renderer draws the terrain component's data.
        o.AddComponent<Terrain>().Data = data;
        o.AddComponent<TerrainCollider>();
        o.AddComponent<TerrainRenderer>();
        return o;
    }

    static float Slope(float x, float z)
    {
        const float d = 2f;
        float dx = (HeightAt(x + d, z) - HeightAt(x - d, z)) / (2f * d);
        float dz = (HeightAt(x, z + d) - HeightAt(x, z - d)) / (2f * d);
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
