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

        for (int i = 0; i < chunks.Count; i++)
        {
            var chunk = chunks[i];
            // Uploaded whether seen or not, so no chunk first reaches the GPU mid-race.
            var gpu = GpuMesh.Get(chunk, resources, frame);
            var b = chunk.Bounds;
            if (gpu == null || !view.Frustum.IntersectsSphere(b.Center + t.Position, b.Extents.Length())) continue;
            gpu.Draw(0);
        }
        Raylib_cs.Rlgl.ActiveTextureSlot(0);
    }
}
