using System.Numerics;

namespace Gritline.Platform.Desktop;

/// <summary>
/// Draws terrains: each chunk's sub-meshes with the splat program made for the layers that show on them, which
/// blends those layer textures (tiled in world metres) by the control texture's channels and lights the result
/// like any other surface.
/// </summary>
internal sealed class TerrainDrawer : IDisposable
{
    const int LayerSets = 1 << TerrainRenderer.MaxLayers;

    readonly GpuResources resources;
    readonly TerrainProgram?[] programs = new TerrainProgram?[LayerSets];
    readonly Texture fallbackControl;
    readonly Texture fallbackLayer = Texture.Solid(new Color32(120, 130, 100), "Terrain fallback");

    public TerrainDrawer(GpuResources resources)
    {
        this.resources = resources;
        fallbackControl = Texture.Solid(new Color32(255, 0, 0, 0), "Terrain control fallback");
        fallbackControl.Wrap = TextureWrap.Clamp;
    }

    /// <summary>How large a terrain cell may look before a finer level is drawn.</summary>
    const float TargetCellPixels = 14f;

    int[] order = new int[64];
    float[] distances = new float[64];
    int[] levels = new int[64];
    readonly List<(int Chunk, int Level, int SubMesh)> newPrograms = new(64);

    public int DrawCalls { get; set; }
    public int Triangles { get; set; }

    public void Draw(TerrainRenderer terrain, in ViewState view, long frame)
    {
        var chunks = terrain.Chunks;
        if (chunks.Count == 0) return;
        int visible = CollectVisible(terrain, chunks, view, frame);
        WarmUpNewPrograms(terrain, chunks, view, frame);
        // One pass per set of layers, near chunks first in each: the depth test then throws away hidden
        // ground before it is shaded.
        for (int mask = 1; mask < LayerSets; mask++)
        {
            TerrainProgram? program = null;
            for (int k = 0; k < visible; k++)
            {
                var chunk = chunks[order[k]];
                int level = levels[k];
                var gpu = GpuMesh.Get(chunk.Levels[level], resources, frame);
                if (gpu == null) continue;
                for (int s = 0; s < gpu.SubMeshCount; s++)
                {
                    if (chunk.LayerMaskOf(level, s) != mask) continue;
                    program ??= Begin(mask, terrain, view);
                    gpu.Draw(s);
                    DrawCalls++;
                    Triangles += gpu.TrianglesOf(s);
                }
            }
        }
        Raylib_cs.Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>Sorts the chunks in view by distance into <see cref="order"/> and picks their levels.</summary>
    int CollectVisible(TerrainRenderer terrain, IReadOnlyList<TerrainChunk> chunks, in ViewState view, long frame)
    {
        var t = terrain.Transform;
        var cameraLocal = view.CameraPosition - t.Position;
        if (order.Length < chunks.Count)
        {
            order = new int[chunks.Count];
            distances = new float[chunks.Count];
            levels = new int[chunks.Count];
        }
        int n = 0;
        for (int i = 0; i < chunks.Count; i++)
        {
            var chunk = chunks[i];
            // Every level and every program it needs are made whether seen or not, so none first reaches the
            // GPU (or the shader compiler) mid-race.
            for (int l = 0; l < chunk.Levels.Count; l++)
            {
                var gpu = GpuMesh.Get(chunk.Levels[l], resources, frame);
                for (int s = 0; gpu != null && s < gpu.SubMeshCount; s++)
                    if (programs[MaskIndex(chunk.LayerMaskOf(l, s))] == null) newPrograms.Add((i, l, s));
            }
            var b = chunk.Bounds;
            if (!view.Frustum.IntersectsSphere(b.Center + t.Position, b.Extents.Length())) continue;
            order[n] = i;
            distances[n] = chunk.DistanceTo(cameraLocal);
            n++;
        }
        distances.AsSpan(0, n).Sort(order.AsSpan(0, n));
        for (int k = 0; k < n; k++) levels[k] = chunks[order[k]].LevelFor(view.PixelsPerMetreAt(distances[k]), TargetCellPixels);
        return n;
    }

    /// <summary>
    /// Draws one piece with each program made this frame. A software rasterizer compiles a program's shading
    /// code the first time it draws with it, which takes long enough to stall a frame: better all of them in the
    /// first frame of the scene than one whenever ground with another set of layers comes into view.
    /// </summary>
    void WarmUpNewPrograms(TerrainRenderer terrain, IReadOnlyList<TerrainChunk> chunks, in ViewState view, long frame)
    {
        foreach (var (chunkIndex, level, subMesh) in newPrograms)
        {
            var chunk = chunks[chunkIndex];
            int mask = MaskIndex(chunk.LayerMaskOf(level, subMesh));
            if (programs[mask] != null) continue;
            Begin(mask, terrain, view);
            GpuMesh.Get(chunk.Levels[level], resources, frame)?.Draw(subMesh);
        }
        newPrograms.Clear();
    }

    static int MaskIndex(int mask)
    {
        mask &= LayerSets - 1;
        return mask == 0 ? 1 : mask;
    }

    TerrainProgram ProgramFor(int mask) => programs[MaskIndex(mask)] ??= new TerrainProgram(MaskIndex(mask));

    TerrainProgram Begin(int mask, TerrainRenderer terrain, in ViewState view)
    {
        var program = ProgramFor(mask);
        program.Program.Use();
        program.Lighting.Apply(view);
        var t = terrain.Transform;
        GpuProgram.Set(program.Model, Matrix4x4.CreateTranslation(t.Position));
        GpuProgram.Set(program.Normal, Matrix4x4.Identity);
        GpuProgram.Set(program.Origin, t.Position);
        GpuProgram.SetColor(program.Tint, terrain.SharedMaterial?.Color ?? Color.White);
        GpuProgram.SetTexture(program.Control, 0, GpuTexture.Get(terrain.ControlTexture ?? fallbackControl, resources));
        Span<Vector2> tiles = stackalloc Vector2[TerrainRenderer.MaxLayers];
        var layers = terrain.Layers;
        for (int i = 0; i < TerrainRenderer.MaxLayers; i++)
        {
            var layer = i < layers.Count ? layers[i] : null;
            var tile = layer?.TileSize ?? new Vector2(10f, 10f);
            tiles[i] = new Vector2(1f / MathF.Max(0.01f, tile.X), 1f / MathF.Max(0.01f, tile.Y));
            if ((mask & (1 << i)) != 0)
                GpuProgram.SetTexture(program.Layers[i], 1 + i, GpuTexture.Get(layer?.Texture ?? fallbackLayer, resources));
        }
        GpuProgram.Set(program.Tile01, new Vector4(tiles[0].X, tiles[0].Y, tiles[1].X, tiles[1].Y));
        GpuProgram.Set(program.Tile23, new Vector4(tiles[2].X, tiles[2].Y, tiles[3].X, tiles[3].Y));
        return program;
    }

    public void Dispose()
    {
        foreach (var p in programs) p?.Program.Dispose();
    }

    /// <summary>The splat program of one set of layers and its uniform locations.</summary>
    sealed class TerrainProgram
    {
        public readonly GpuProgram Program;
        public readonly LightingUniforms Lighting;
        public readonly int Model, Normal, Control, Tile01, Tile23, Origin, Tint;
        public readonly int[] Layers = new int[TerrainRenderer.MaxLayers];

        public TerrainProgram(int mask)
        {
            Program = new GpuProgram($"terrain {mask}", ShaderSources.MeshVertex, ShaderSources.TerrainFragmentFor(mask));
            Lighting = new LightingUniforms(Program);
            Model = Program.Location("u_model");
            Normal = Program.Location("u_normalMatrix");
            Control = Program.Location("u_control");
            Tile01 = Program.Location("u_tile01");
            Tile23 = Program.Location("u_tile23");
            Origin = Program.Location("u_origin");
            Tint = Program.Location("u_tint");
            for (int i = 0; i < Layers.Length; i++) Layers[i] = Program.Location("u_layer" + i);
        }
    }
}
