using System.Numerics;

namespace Gritline.Platform;

/// <summary>
/// Draws a height-field terrain whose ground blends up to four texture layers by weight maps. The terrain spans
/// <see cref="Size"/>.X × <see cref="Size"/>.Z from its transform's position; heights are 0..1 of Size.Y.
/// The surface is cut into chunks small enough for 16-bit indices; the weights become a control texture whose
/// four channels are the four layers' weights.
/// </summary>
public sealed class TerrainRenderer : Renderer
{
    public const int MaxLayers = 4;
    const int ChunkCells = 64;

    float[] heights = new float[4];
    int heightResolution = 2;
    readonly List<TerrainLayer> layers = new();
    readonly List<Mesh> chunks = new();
    bool chunksDirty = true;

    public Vector3 Size { get; private set; } = new(100f, 10f, 100f);
    public int HeightResolution => heightResolution;
    public IReadOnlyList<TerrainLayer> Layers => layers;

    /// <summary>The weights as a texture: channel k is layer k. Null until weights are given.</summary>
    public Texture? ControlTexture { get; private set; }

    /// <summary>Incremented whenever heights, layers or weights change.</summary>
    internal int Version { get; private set; }

    /// <summary>Heights row by row from z = 0, resolution × resolution values in [0, 1].</summary>
    public void SetHeights(ReadOnlySpan<float> values, int resolution, Vector3 size)
    {
        if (resolution < 2 || values.Length < resolution * resolution)
        {
            Log.Warning($"'{SceneObject.Name}': terrain needs {Math.Max(2, resolution)}² heights, got {values.Length}; heights ignored.");
            return;
        }
        heightResolution = resolution;
        heights = values[..(resolution * resolution)].ToArray();
        Size = size;
        chunksDirty = true;
        Version++;
    }

    public void SetLayers(IReadOnlyList<TerrainLayer> newLayers)
    {
        layers.Clear();
        for (int i = 0; i < newLayers.Count; i++)
        {
            if (i == MaxLayers)
            {
                Log.Warning($"'{SceneObject.Name}': terrain draws at most {MaxLayers} layers; {newLayers.Count - MaxLayers} more ignored.");
                break;
            }
            layers.Add(newLayers[i]);
        }
        Version++;
    }

    /// <summary>
    /// Weights as resolution × resolution cells, row by row from z = 0, <paramref name="layerCount"/> values per
    /// cell in layer order. Each cell's weights are normalised when drawn, so they need not add up to one.
    /// </summary>
    public void SetWeights(ReadOnlySpan<float> weights, int resolution, int layerCount)
    {
        if (resolution < 1 || layerCount < 1 || weights.Length < resolution * resolution * layerCount)
        {
            Log.Warning($"'{SceneObject.Name}': {weights.Length} weights do not fill {resolution}² cells of {layerCount} layers; weights ignored.");
            return;
        }
        var control = ControlTexture != null && ControlTexture.Width == resolution
            ? ControlTexture
            : new Texture(resolution, resolution, SceneObject.Name + " weights") { Wrap = TextureWrap.Clamp, Filter = TextureFilter.Bilinear };
        Span<float> w = stackalloc float[MaxLayers];
        for (int i = 0; i < resolution * resolution; i++)
        {
            float sum = 0f;
            for (int k = 0; k < MaxLayers; k++)
            {
                w[k] = k < layerCount ? MathF.Max(0f, weights[i * layerCount + k]) : 0f;
                sum += w[k];
            }
            if (sum <= 0f) { w[0] = 1f; sum = 1f; }
            control.SetPixel(i % resolution, i / resolution, new Color(w[0] / sum, w[1] / sum, w[2] / sum, w[3] / sum));
        }
        control.Apply();
        ControlTexture = control;
        Version++;
    }

    /// <summary>Terrain height in world units above the transform at a point given relative to the terrain's corner.</summary>
    public float HeightAt(float x, float z)
    {
        int n = heightResolution;
        float fx = Math.Clamp(x / Size.X, 0f, 1f) * (n - 1), fz = Math.Clamp(z / Size.Z, 0f, 1f) * (n - 1);
        int x0 = Math.Min((int)fx, n - 2), z0 = Math.Min((int)fz, n - 2);
        float tx = fx - x0, tz = fz - z0;
        float h00 = heights[z0 * n + x0], h10 = heights[z0 * n + x0 + 1];
        float h01 = heights[(z0 + 1) * n + x0], h11 = heights[(z0 + 1) * n + x0 + 1];
        // Same split as the render mesh's cells, so objects sit exactly on the drawn surface.
        float h = tx > tz
            ? h00 + (h11 - h10) * tz + (h10 - h00) * tx
            : h00 + (h01 - h00) * tz + (h11 - h01) * tx;
        return h * Size.Y;
    }

    /// <summary>The render meshes, rebuilt after the heights change.</summary>
    public IReadOnlyList<Mesh> Chunks
    {
        get
        {
            if (chunksDirty) BuildChunks();
            return chunks;
        }
    }

    void BuildChunks()
    {
        chunksDirty = false;
        chunks.Clear();
        int cells = heightResolution - 1;
        var full = MeshBuilder.TerrainGrid(heights, heightResolution, Size, SceneObject.Name);
        var v = full.Vertices;
        var n = full.Normals;
        var uv = full.Uv;
        for (int cz = 0; cz < cells; cz += ChunkCells)
        {
            for (int cx = 0; cx < cells; cx += ChunkCells)
            {
                int w = Math.Min(ChunkCells, cells - cx) + 1, d = Math.Min(ChunkCells, cells - cz) + 1;
                var pos = new Vector3[w * d];
                var nor = new Vector3[w * d];
                var tex = new Vector2[w * d];
                for (int z = 0; z < d; z++)
                    for (int x = 0; x < w; x++)
                    {
                        int src = (cz + z) * heightResolution + cx + x;
                        pos[z * w + x] = v[src];
                        nor[z * w + x] = n[src];
                        tex[z * w + x] = uv[src];
                    }
                var idx = new int[(w - 1) * (d - 1) * 6];
                int k = 0;
                for (int z = 0; z < d - 1; z++)
                    for (int x = 0; x < w - 1; x++)
                    {
                        int a = z * w + x, up = a + w;
                        idx[k++] = a; idx[k++] = up; idx[k++] = up + 1;
                        idx[k++] = a; idx[k++] = up + 1; idx[k++] = a + 1;
                    }
                var chunk = new Mesh($"{SceneObject.Name} chunk {cx / ChunkCells},{cz / ChunkCells}");
                chunk.SetVertices(pos);
                chunk.SetNormals(nor);
                chunk.SetUv(tex);
                chunk.SetTriangles(idx);
                chunk.RecalculateBounds();
                chunks.Add(chunk);
            }
        }
    }

    protected internal override void CopyFrom(Component source, CopyContext ctx)
    {
        base.CopyFrom(source, ctx);
        var t = (TerrainRenderer)source;
        heights = (float[])t.heights.Clone();
        heightResolution = t.heightResolution;
        Size = t.Size;
        layers.Clear();
        layers.AddRange(t.layers);
        ControlTexture = t.ControlTexture;
        chunksDirty = true;
        Version++;
    }
}
