using Gritline.Platform;

namespace Gritline.Content;

/// <summary>
/// The assets DustBowl shares across loads: ground textures, scenery meshes and their materials. Built once per
/// process, because painting the textures and shaping the meshes costs more than a scene load should.
/// </summary>
public sealed class TrackArt
{
    static TrackArt? shared;

    public static TrackArt Shared => shared ??= new TrackArt();

    TrackArt()
    {
        PackedDirt = GroundTextures.ToTexture(GroundTextures.PackedDirt(), "Packed dirt");
        LooseGravel = GroundTextures.ToTexture(GroundTextures.LooseGravel(), "Loose gravel");
        Grass = GroundTextures.ToTexture(GroundTextures.Grass(), "Grass");
        Mud = GroundTextures.ToTexture(GroundTextures.Mud(), "Mud");
        Trees = new[] { SceneryModels.Tree(1), SceneryModels.Tree(2), SceneryModels.Tree(3) };
        Pines = new[] { SceneryModels.Pine(4), SceneryModels.Pine(5) };
        Rocks = new[] { SceneryModels.Rock(6), SceneryModels.Rock(7), SceneryModels.Rock(8) };
        Cacti = new[] { SceneryModels.Cactus(9), SceneryModels.Cactus(10) };
        Fence = SceneryModels.Fence();
        HayBale = SceneryModels.HayBale();
        TyreStack = SceneryModels.TyreStack();
        Flags = new[] { SceneryModels.Flag(new Color(0.9f, 0.2f, 0.15f)), SceneryModels.Flag(new Color(0.98f, 0.75f, 0.1f)) };
        Painted = new Material("Diffuse", Color.White, name: "Painted");
        Glow = new Material("Unlit/Color", Color.White, name: "Glow");
    }

    public Texture PackedDirt { get; }
    public Texture LooseGravel { get; }
    public Texture Grass { get; }
    public Texture Mud { get; }
    public Mesh[] Trees { get; }
    public Mesh[] Pines { get; }
    public Mesh[] Rocks { get; }
    public Mesh[] Cacti { get; }
    public Mesh Fence { get; }
    public Mesh HayBale { get; }
    public Mesh TyreStack { get; }
    public Mesh[] Flags { get; }
    /// <summary>White and lit: every vertex-coloured model uses it.</summary>
    public Material Painted { get; }
    public Material Glow { get; }

    /// <summary>The ground textures in terrain layer order.</summary>
    public Texture[] GroundLayers => new[] { PackedDirt, LooseGravel, Grass, Mud };

    /// <summary>A track's four terrain layers (road, shoulder, field, patches) with their tiling in metres.</summary>
    public TerrainLayer[] GroundFor(GroundStyle style) => style switch
    {
        _ => new[]
        {
            new TerrainLayer(PackedDirt, new System.Numerics.Vector2(8f, 8f)),
            new TerrainLayer(LooseGravel, new System.Numerics.Vector2(5f, 5f)),
            new TerrainLayer(Grass, new System.Numerics.Vector2(12f, 12f)),
            new TerrainLayer(Mud, new System.Numerics.Vector2(7f, 7f)),
        },
    };
}
