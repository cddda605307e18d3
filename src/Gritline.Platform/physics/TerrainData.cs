using System.Numerics;
using Gritline.Platform.Data;
using Gritline.Platform.Graphics;

namespace Gritline.Platform.Physics;

/// <summary>
/// The shape and surfaces of a terrain: a grid of heights in metres over <see cref="Size"/> (x width, z
/// length), and a weight map per texture layer at its own resolution. Layers are the same
/// <see cref="TerrainLayer"/> objects the terrain renderer draws, so their textures are the very objects the
/// wheels' surface lists hold. Shared between copies like any asset.
/// </summary>
public sealed class TerrainData
{
    float[] heights;
    float[] weights;
    TerrainLayer[] layers = Array.Empty<TerrainLayer>();

    /// <summary>A flat terrain of <paramref name="samplesX"/> × <paramref name="samplesZ"/> height samples.</summary>
    public TerrainData(int samplesX, int samplesZ, Vector3 size)
    {
        if (samplesX < 2 || samplesZ < 2)
        {
            Log.Warning($"Terrain needs at least 2 × 2 height samples (got {samplesX} × {samplesZ}); using 2 × 2.");
            samplesX = Math.Max(2, samplesX);
            samplesZ = Math.Max(2, samplesZ);
        }
        if (!(size.X > 0) || !(size.Z > 0) || !JitterMath.IsFinite(size))
        {
            Log.Warning($"Terrain size {size} is not usable; using 100 × 100 m.");
            size = new Vector3(100, Math.Max(0, float.IsFinite(size.Y) ? size.Y : 0), 100);
        }
        HeightSamplesX = samplesX;
        HeightSamplesZ = samplesZ;
        Size = size;
        heights = new float[samplesX * samplesZ];
        AlphamapWidth = AlphamapHeight = 1;
        weights = Array.Empty<float>();
    }

    public int HeightSamplesX { get; }
    public int HeightSamplesZ { get; }
    /// <summary>Width (x), height range (y, informative) and length (z) in metres.</summary>
    public Vector3 Size { get; }
    public int AlphamapWidth { get; private set; }
    public int AlphamapHeight { get; private set; }
    public int AlphamapLayers => layers.Length;
    public IReadOnlyList<TerrainLayer> Layers => layers;

    /// <summary>Bumped on every change so colliders rebuild what they keep.</summary>
    internal int Version { get; private set; }
    internal float[] RawHeights => heights;

    public float GetHeight(int x, int z) =>
        heights[Math.Clamp(z, 0, HeightSamplesZ - 1) * HeightSamplesX + Math.Clamp(x, 0, HeightSamplesX - 1)];

    /// <summary>Sets every height (metres above the terrain's origin), row after row along x.</summary>
    public void SetHeights(float[] metres)
    {
        if (metres == null || metres.Length != heights.Length)
        {
            Log.Warning($"Terrain heights need {heights.Length} values (got {metres?.Length ?? 0}); heights unchanged.");
            return;
        }
        int bad = 0;
        for (int i = 0; i < metres.Length; i++)
        {
            float h = metres[i];
            if (!float.IsFinite(h)) { h = 0; bad++; }
            heights[i] = h;
        }
        if (bad > 0) Log.Warning($"Terrain heights: {bad} value(s) not finite, set to 0.");
        Version++;
    }

    /// <summary>Fills heights from a function of the sample's local x and z in metres.</summary>
    public void SetHeights(Func<float, float, float> heightAt)
    {
        var values = new float[heights.Length];
        float cx = Size.X / (HeightSamplesX - 1), cz = Size.Z / (HeightSamplesZ - 1);
        for (int z = 0; z < HeightSamplesZ; z++)
            for (int x = 0; x < HeightSamplesX; x++)
                values[z * HeightSamplesX + x] = heightAt(x * cx, z * cz);
        SetHeights(values);
    }

    /// <summary>
    /// The texture layers and their weights: <paramref name="weightMap"/> holds, row after row along x, the
    /// weight of every layer at each of <paramref name="width"/> × <paramref name="height"/> points.
    /// </summary>
    public void SetLayers(TerrainLayer[] terrainLayers, int width, int height, float[] weightMap)
    {
        terrainLayers ??= Array.Empty<TerrainLayer>();
        int expected = Math.Max(width, 0) * Math.Max(height, 0) * terrainLayers.Length;
        if (width < 1 || height < 1 || weightMap == null || weightMap.Length != expected)
        {
            Log.Warning($"Terrain weight map needs {width} × {height} × {terrainLayers.Length} values (got {weightMap?.Length ?? 0}); layers unchanged.");
            return;
        }
        layers = (TerrainLayer[])terrainLayers.Clone();
        AlphamapWidth = width;
        AlphamapHeight = height;
        weights = new float[weightMap.Length];
        for (int i = 0; i < weightMap.Length; i++) weights[i] = float.IsFinite(weightMap[i]) ? weightMap[i] : 0;
        Version++;
    }

    /// <summary>
    /// Weights of every layer at weight-map point (x, z), clamped to the map, written into
    /// <paramref name="into"/> in layer order; returns how many were written.
    /// </summary>
    public int GetWeights(int x, int z, Span<float> into)
    {
        int n = Math.Min(into.Length, layers.Length);
        if (n == 0 || weights.Length == 0) return 0;
        x = Math.Clamp(x, 0, AlphamapWidth - 1);
        z = Math.Clamp(z, 0, AlphamapHeight - 1);
        int at = (z * AlphamapWidth + x) * layers.Length;
        for (int i = 0; i < n; i++) into[i] = weights[at + i];
        return n;
    }

    /// <summary>
    /// A block of weights, [z, x, layer], starting at (x, z) and clamped to the map; allocates, so meant for
    /// set-up and tools rather than ticks.
    /// </summary>
    public float[,,] GetAlphamaps(int x, int z, int width, int height)
    {
        width = Math.Max(width, 0);
        height = Math.Max(height, 0);
        var block = new float[height, width, layers.Length];
        Span<float> one = layers.Length <= 64 ? stackalloc float[layers.Length] : new float[layers.Length];
        for (int dz = 0; dz < height; dz++)
            for (int dx = 0; dx < width; dx++)
            {
                GetWeights(x + dx, z + dz, one);
                for (int l = 0; l < layers.Length; l++) block[dz, dx, l] = one[l];
            }
        return block;
    }
}
