using System.Numerics;
using Gritline.Platform;

namespace Gritline.Platform.Desktop;

/// <summary>
/// Draws terrains: each chunk with the splat program, which blends the four layer textures (tiled in world
/// metres) by the control texture's channels and lights the result like any other surface.
/// </summary>
internal sealed class TerrainDrawer
{
    readonly GpuProgram program;
    readonly GpuResources resources;
    readonly LightingUniforms lighting;
    readonly int locModel, locNormal, locControl, locTile01, locTile23, locOrigin, locTint;
    readonly int[] locLayers = new int[TerrainRenderer.MaxLayers];
    readonly Texture fallbackControl;
    readonly Texture fallbackLayer = Texture.Solid(new Color32(120, 130, 100), "Terrain fallback");

    public TerrainDrawer(GpuProgram program, GpuResources resources)
    {
        this.program = program;
        this.resources = resources;
        lighting = new LightingUniforms(program);
        locModel = program.Location("u_model");
        locNormal = program.Location("u_normalMatrix");
        locControl = program.Location("u_control");
        locTile01 = program.Location("u_tile01");
        locTile23 = program.Location("u_tile23");
        locOrigin = program.Location("u_origin");
        locTint = program.Location("u_tint");
        for (int i = 0; i < locLayers.Length; i++) locLayers[i] = program.Location("u_layer" + i);
        fallbackControl = Texture.Solid(new Color32(255, 0, 0, 0), "Terrain control fallback");
        fallbackControl.Wrap = TextureWrap.Clamp;
    }

    /// <summary>How large a terrain cell may look before a finer level is drawn.</summary>
    const float TargetCellPixels = 14f;

    int[] order = new int[64];
    float[] distances = new float[64];

    public int DrawCalls { get; set; }
    public int Triangles { get; set; }

    public void Draw(TerrainRenderer terrain, in ViewState view, long frame)
    {
        var chunks = terrain.Chunks;
        if (chunks.Count == 0) return;
        var t = terrain.Transform;
        var world = Matrix4x4.CreateTranslation(t.Position);
        program.Use();
        lighting.Apply(view);
        GpuProgram.Set(locModel, world);
        GpuProgram.Set(locNormal, Matrix4x4.Identity);
        GpuProgram.Set(locOrigin, t.Position);
        var tint = terrain.SharedMaterial?.Color ?? Platform.Color.White;
        GpuProgram.SetColor(locTint, tint);
        GpuProgram.SetTexture(locControl, 0, GpuTexture.Get(terrain.ControlTexture ?? fallbackControl, resources));
        Span<Vector2> tiles = stackalloc Vector2[TerrainRenderer.MaxLayers];
        var layers = terrain.Layers;
        for (int i = 0; i < TerrainRenderer.MaxLayers; i++)
        {
            var layer = i < layers.Count ? layers[i] : null;
            var texture = layer?.Texture ?? fallbackLayer;
            var tile = layer?.TileSize ?? new Vector2(10f, 10f);
            tiles[i] = new Vector2(1f / MathF.Max(0.01f, tile.X), 1f / MathF.Max(0.01f, tile.Y));
            GpuProgram.SetTexture(locLayers[i], 1 + i, GpuTexture.Get(texture, resources));
        }
        GpuProgram.Set(locTile01, new Vector4(tiles[0].X, tiles[0].Y, tiles[1].X, tiles[1].Y));
        GpuProgram.Set(locTile23, new Vector4(tiles[2].X, tiles[2].Y, tiles[3].X, tiles[3].Y));

        var cameraLocal = view.CameraPosition - t.Position;
        // Near chunks first: the depth test then throws away hidden ground before it is shaded.
        if (order.Length < chunks.Count)
        {
            order = new int[chunks.Count];
            distances = new float[chunks.Count];
        }
        int n = 0;
        for (int i = 0; i < chunks.Count; i++)
        {
            var chunk = chunks[i];
            // Every level is uploaded whether seen or not, so none first reaches the GPU mid-race.
            for (int l = 0; l < chunk.Levels.Count; l++) GpuMesh.Get(chunk.Levels[l], resources, frame);
            var b = chunk.Bounds;
            if (!view.Frustum.IntersectsSphere(b.Center + t.Position, b.Extents.Length())) continue;
            order[n] = i;
            distances[n] = chunk.DistanceTo(cameraLocal);
            n++;
        }
        distances.AsSpan(0, n).Sort(order.AsSpan(0, n));
        for (int k = 0; k < n; k++)
        {
            var chunk = chunks[order[k]];
            int level = chunk.LevelFor(view.PixelsPerMetreAt(distances[k]), TargetCellPixels);
            var gpu = GpuMesh.Get(chunk.Levels[level], resources, frame);
            if (gpu == null) continue;
            gpu.Draw(0);
            DrawCalls++;
            Triangles += chunk.Levels[level].TriangleCount;
        }
        Raylib_cs.Rlgl.ActiveTextureSlot(0);
    }
}
