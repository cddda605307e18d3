using System.Numerics;
using Gritline.Platform.Core;
using Gritline.Platform.Data;
using Gritline.Platform.Physics;

namespace Gritline.Platform.Graphics;

/// <summary>
/// Draws a height-field terrain whose ground blends up to four texture layers by weight maps. The terrain spans
/// <see cref="Size"/>.X × <see cref="Size"/>.Z from its transform's position; heights are 0..1 of Size.Y.
/// The surface is cut into chunks small enough for 16-bit indices; the weights become a control texture whose
/// four channels are the four layers' weights.
/// With a <see cref="Terrain"/> on the same object the renderer draws that terrain's data (heights, layers and
/// weights), following its changes, so the ground that is drawn is the ground the wheels touch, until content
/// gives the renderer data of its own (a coarser render mesh, say) through the setters.
/// </summary>
public sealed class TerrainRenderer : Renderer
{
    public const int MaxLayers = 4;
    const int ChunkCells = 32;
    const int LevelsOfDetail = 4;

    float[] heights = new float[4];
    int columns = 2, rows = 2;
    Terrain? source;
    TerrainData? syncedData;
    int syncedVersion = -1;
    bool explicitData;   // set by content: the renderer stops following a Terrain on its object
    readonly List<TerrainLayer> layers = new();
    List<TerrainChunk> chunks = new();
    bool chunksDirty = true;
    // Counts changes of what the chunks are cut from; a piece cut in the background for an older count is dropped.
    int chunkInputs;
    Task<List<TerrainChunk>>? cutting;
    int cuttingInputs;
    // A surface's control texture is shared with other renderers: new weights get a texture of their own.
    bool sharedControl;

    Vector3 size = new(100f, 10f, 100f);
    Texture? control;

    // Every read first takes over a changed physics terrain, so what is read is what is drawn.
    public Vector3 Size { get { SyncFromTerrain(); return size; } private set => size = value; }
    /// <summary>Height samples along x (the resolution of a square terrain).</summary>
    public int HeightResolution { get { SyncFromTerrain(); return columns; } }
    public int HeightSamplesZ { get { SyncFromTerrain(); return rows; } }
    public IReadOnlyList<TerrainLayer> Layers { get { SyncFromTerrain(); return layers; } }

    /// <summary>The weights as a texture: channel k is layer k. Null until weights are given.</summary>
    public Texture? ControlTexture { get { SyncFromTerrain(); return control; } private set => control = value; }

    /// <summary>Incremented whenever heights, layers or weights change.</summary>
    internal int Version { get; private set; }

    /// <summary>Heights row by row from z = 0, resolution × resolution values in [0, 1].</summary>
    public void SetHeights(ReadOnlySpan<float> values, int resolution, Vector3 size) =>
        SetHeights(values, resolution, resolution, size);

    /// <summary>Heights of a <paramref name="samplesX"/> × <paramref name="samplesZ"/> grid, row by row from z = 0.</summary>
    public void SetHeights(ReadOnlySpan<float> values, int samplesX, int samplesZ, Vector3 size)
    {
        explicitData = true;
        ApplyHeights(values, samplesX, samplesZ, size);
    }

    void ApplyHeights(ReadOnlySpan<float> values, int samplesX, int samplesZ, Vector3 size)
    {
        if (samplesX < 2 || samplesZ < 2 || values.Length < samplesX * samplesZ)
        {
            Log.Warning($"'{SceneObject.Name}': terrain needs {Math.Max(2, samplesX)} × {Math.Max(2, samplesZ)} heights, got {values.Length}; heights ignored.");
            return;
        }
        columns = samplesX;
        rows = samplesZ;
        heights = values[..(samplesX * samplesZ)].ToArray();
        Size = size;
        chunksDirty = true;
        chunkInputs++;
        Version++;
    }

    public void SetLayers(IReadOnlyList<TerrainLayer> newLayers)
    {
        explicitData = true;
        ApplyLayers(newLayers);
    }

    void ApplyLayers(IReadOnlyList<TerrainLayer> newLayers)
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
    public void SetWeights(ReadOnlySpan<float> weights, int resolution, int layerCount) =>
        SetWeights(weights, resolution, resolution, layerCount);

    /// <summary>Weights of a <paramref name="width"/> × <paramref name="height"/> map, as above.</summary>
    public void SetWeights(ReadOnlySpan<float> weights, int width, int height, int layerCount)
    {
        explicitData = true;
        ApplyWeights(weights, width, height, layerCount);
    }

    void ApplyWeights(ReadOnlySpan<float> weights, int width, int height, int layerCount)
    {
        var reuse = ControlTexture != null && ControlTexture.Width == width && ControlTexture.Height == height && !sharedControl ? ControlTexture : null;
        var made = ControlTextureOf(weights, width, height, layerCount, SceneObject.Name + " weights", reuse);
        if (made == null)
        {
            Log.Warning($"'{SceneObject.Name}': {weights.Length} weights do not fill {width} × {height} cells of {layerCount} layers; weights ignored.");
            return;
        }
        ControlTexture = made;
        sharedControl = false;
        chunksDirty = true;   // the layers shown on each triangle follow the weights
        chunkInputs++;
        Version++;
    }

    /// <summary>
    /// The weights as a control texture (channel k is layer k, each cell normalised), written into
    /// <paramref name="reuse"/> when given; null when the weights do not fill the map.
    /// </summary>
    internal static Texture? ControlTextureOf(ReadOnlySpan<float> weights, int width, int height, int layerCount, string name, Texture? reuse = null)
    {
        if (width < 1 || height < 1 || layerCount < 1 || weights.Length < width * height * layerCount) return null;
        var control = reuse ?? new Texture(width, height, name) { Wrap = TextureWrap.Clamp, Filter = TextureFilter.Bilinear };
        Span<float> w = stackalloc float[MaxLayers];
        for (int i = 0; i < width * height; i++)
        {
            float sum = 0f;
            for (int k = 0; k < MaxLayers; k++)
            {
                w[k] = k < layerCount ? MathF.Max(0f, weights[i * layerCount + k]) : 0f;
                sum += w[k];
            }
            if (sum <= 0f) { w[0] = 1f; sum = 1f; }
            control.SetPixel(i % width, i / width, new Color(w[0] / sum, w[1] / sum, w[2] / sum, w[3] / sum));
        }
        control.Apply();
        return control;
    }

    /// <summary>
    /// Draws <paramref name="surface"/>: its heights, weights and chunks, shared with every other renderer of
    /// it, so nothing is cut or uploaded again. The layers are still this renderer's own.
    /// </summary>
    public void SetSurface(TerrainSurface surface)
    {
        explicitData = true;
        columns = surface.SamplesX;
        rows = surface.SamplesZ;
        heights = surface.Heights;
        Size = surface.Size;
        ControlTexture = surface.Control;
        sharedControl = true;
        chunksDirty = true;
        chunkInputs++;
        cutting = surface.Chunks;
        cuttingInputs = chunkInputs;
        Version++;
    }

    /// <summary>Terrain height in world units above the transform at a point given relative to the terrain's corner.</summary>
    public float HeightAt(float x, float z)
    {
        SyncFromTerrain();
        int n = columns;
        float fx = Math.Clamp(x / Size.X, 0f, 1f) * (columns - 1), fz = Math.Clamp(z / Size.Z, 0f, 1f) * (rows - 1);
        int x0 = Math.Min((int)fx, columns - 2), z0 = Math.Min((int)fz, rows - 2);
        float tx = fx - x0, tz = fz - z0;
        float h00 = heights[z0 * n + x0], h10 = heights[z0 * n + x0 + 1];
        float h01 = heights[(z0 + 1) * n + x0], h11 = heights[(z0 + 1) * n + x0 + 1];
        // Same split as the render mesh's cells, so objects sit exactly on the drawn surface.
        float h = tx > tz
            ? h00 + (h11 - h10) * tz + (h10 - h00) * tx
            : h00 + (h01 - h00) * tz + (h11 - h01) * tx;
        return h * Size.Y;
    }

    /// <summary>The render pieces with their levels of detail, rebuilt after the heights change.</summary>
    public IReadOnlyList<TerrainChunk> Chunks
    {
        get
        {
            SyncFromTerrain();
            if (chunksDirty) TakeChunks();
            return chunks;
        }
    }

    /// <summary>
    /// Starts cutting the chunks on another core, so the first frame that draws this ground finds them ready
    /// rather than cutting them itself (a tenth of a second and more for a track). Heights and weights given
    /// later make the next draw cut them again.
    /// </summary>
    public void PrepareChunks()
    {
        SyncFromTerrain();
        if (!chunksDirty || (cutting != null && cuttingInputs == chunkInputs)) return;
        var h = heights;
        int c = columns, r = rows;
        var s = size;
        var weights = control;
        string name = SceneObject?.Name ?? "Terrain";
        cuttingInputs = chunkInputs;
        cutting = Task.Run(() => CutChunks(h, c, r, s, weights, name));
    }

    void TakeChunks()
    {
        chunksDirty = false;
        var pending = cutting;
        cutting = null;
        if (pending != null && cuttingInputs == chunkInputs)
        {
            try
            {
                chunks = pending.GetAwaiter().GetResult();
                return;
            }
            catch (Exception e)
            {
                Log.Warning($"'{SceneObject.Name}': cutting the terrain in the background failed ({e.GetType().Name}: {e.Message}); cutting it now.");
            }
        }
        chunks = CutChunks(heights, columns, rows, size, control, SceneObject.Name);
    }

    /// <summary>
    /// Takes over the heights, layers and weights of the <see cref="Terrain"/> on this object when its data is
    /// new or has changed; does nothing without one.
    /// </summary>
    public void SyncFromTerrain()
    {
        if (explicitData) return;
        if (source == null || !source.Exists || source.SceneObject != SceneObject) source = SceneObject?.GetComponent<Terrain>();
        var data = source?.Data;
        if (data == null || (data == syncedData && data.Version == syncedVersion)) return;
        syncedData = data;
        syncedVersion = data.Version;

        var size = data.Size;
        float scale = size.Y > 0f ? size.Y : 1f;
        var normalised = new float[data.HeightSamplesX * data.HeightSamplesZ];
        for (int z = 0; z < data.HeightSamplesZ; z++)
            for (int x = 0; x < data.HeightSamplesX; x++)
                normalised[z * data.HeightSamplesX + x] = data.GetHeight(x, z) / scale;
        ApplyHeights(normalised, data.HeightSamplesX, data.HeightSamplesZ, size with { Y = scale });

        if (data.AlphamapLayers == 0) return;
        var layerList = new TerrainLayer[data.AlphamapLayers];
        for (int i = 0; i < layerList.Length; i++) layerList[i] = data.Layers[i];
        ApplyLayers(layerList);
        int n = data.AlphamapLayers;
        var weights = new float[data.AlphamapWidth * data.AlphamapHeight * n];
        for (int z = 0; z < data.AlphamapHeight; z++)
            for (int x = 0; x < data.AlphamapWidth; x++)
                data.GetWeights(x, z, weights.AsSpan((z * data.AlphamapWidth + x) * n, n));
        ApplyWeights(weights, data.AlphamapWidth, data.AlphamapHeight, n);
    }

    internal static List<TerrainChunk> CutChunks(float[] heights, int columns, int rows, Vector3 size, Texture? control, string name)
    {
        var result = new List<TerrainChunk>();
        var full = MeshBuilder.TerrainGrid(heights, columns, rows, size, name);
        var texelMasks = control != null ? TerrainLayerSplit.TexelMasks(control) : null;
        float cell = MathF.Max(size.X / (columns - 1), size.Z / (rows - 1));
        for (int cz = 0; cz < rows - 1; cz += ChunkCells)
        {
            for (int cx = 0; cx < columns - 1; cx += ChunkCells)
            {
                int cellsX = Math.Min(ChunkCells, columns - 1 - cx), cellsZ = Math.Min(ChunkCells, rows - 1 - cz);
                var levels = new List<Mesh>();
                var masks = new List<int[]>();
                for (int level = 0, step = 1; level < LevelsOfDetail && (step <= cellsX || step <= cellsZ || level == 0); level++, step *= 2)
                {
                    var mesh = BuildLevel(full, columns, cx, cz, cellsX, cellsZ, step, cell * step + 0.5f,
                        $"{name} chunk {cx / ChunkCells},{cz / ChunkCells} level {level}");
                    levels.Add(mesh);
                    masks.Add(TerrainLayerSplit.Split(mesh, control, texelMasks));
                }
                var bounds = levels[0].Bounds;
                result.Add(new TerrainChunk(bounds, cell, levels.ToArray(), masks.ToArray()));
            }
        }
        return result;
    }

    /// <summary>Sample offsets 0, step, 2 step ... along a chunk side, always ending on its last sample.</summary>
    static List<int> Samples(int cells, int step)
    {
        var list = new List<int>();
        for (int i = 0; i < cells; i += step) list.Add(i);
        list.Add(cells);
        return list;
    }

    static Mesh BuildLevel(Mesh full, int columns, int cx, int cz, int cellsX, int cellsZ, int step, float skirtDepth, string name)
    {
        var v = full.Vertices;
        var n = full.Normals;
        var uv = full.Uv;
        var xs = Samples(cellsX, step);
        var zs = Samples(cellsZ, step);
        int w = xs.Count, d = zs.Count;
        var b = new GeometryBuilder();
        for (int z = 0; z < d; z++)
            for (int x = 0; x < w; x++)
            {
                int src = (cz + zs[z]) * columns + cx + xs[x];
                b.AddVertex(v[src], n[src], uv[src]);
            }
        for (int z = 0; z < d - 1; z++)
            for (int x = 0; x < w - 1; x++)
            {
                int a = z * w + x, up = a + w;
                b.AddTriangle(a, up, up + 1);
                b.AddTriangle(a, up + 1, a + 1);
            }
        // Skirts: the outline of the piece, copied downwards, faced both ways.
        Span<int> outline = stackalloc int[2 * (w + d) - 4];
        int k = 0;
        for (int x = 0; x < w; x++) outline[k++] = x;
        for (int z = 1; z < d; z++) outline[k++] = z * w + w - 1;
        for (int x = w - 2; x >= 0; x--) outline[k++] = (d - 1) * w + x;
        for (int z = d - 2; z >= 1; z--) outline[k++] = z * w;
        int first = b.Count;
        foreach (int i in outline)
        {
            var p = b.Position(i);
            b.AddVertex(p - new Vector3(0, skirtDepth, 0), n[(cz + zs[i / w]) * columns + cx + xs[i % w]], uv[(cz + zs[i / w]) * columns + cx + xs[i % w]]);
        }
        for (int e = 0; e < outline.Length; e++)
        {
            int top0 = outline[e], top1 = outline[(e + 1) % outline.Length];
            int low0 = first + e, low1 = first + (e + 1) % outline.Length;
            b.AddTriangle(top0, low0, low1); b.AddTriangle(top0, low1, top1);
            b.AddTriangle(top0, low1, low0); b.AddTriangle(top0, top1, low1);
        }
        var mesh = b.Build(name);
        // Bounds of the surface alone: the skirt hangs below and needs no room of its own.
        var surfaceMin = new Vector3(float.MaxValue);
        var surfaceMax = new Vector3(float.MinValue);
        for (int i = 0; i < first; i++)
        {
            surfaceMin = Vector3.Min(surfaceMin, b.Position(i));
            surfaceMax = Vector3.Max(surfaceMax, b.Position(i));
        }
        mesh.Bounds = Bounds.FromMinMax(surfaceMin, surfaceMax);
        return mesh;
    }

    protected internal override void CopyFrom(Component source, CopyContext ctx)
    {
        base.CopyFrom(source, ctx);
        var t = (TerrainRenderer)source;
        heights = (float[])t.heights.Clone();
        explicitData = t.explicitData;
        columns = t.columns;
        rows = t.rows;
        Size = t.Size;
        layers.Clear();
        layers.AddRange(t.layers);
        ControlTexture = t.ControlTexture;
        sharedControl = true;
        chunksDirty = true;
        chunkInputs++;
        Version++;
    }
}
