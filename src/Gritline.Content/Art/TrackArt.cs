using Gritline.Platform;

namespace Gritline.Content;

/// <summary>
/// The assets DustBowl shares across loads: ground textures, scenery meshes and their materials. Built once per
/// process, because painting the textures and shaping the meshes costs more than a scene load should.
/// </summary>
public sealed class TrackArt
{
    // Thread-safe: start-up may begin painting on another core before the first scene asks (ContentPrewarm).
    static readonly Lazy<TrackArt> shared = new(() => new TrackArt());

    public static TrackArt Shared => shared.Value;

    TrackArt()
    {
        // Painting the ground is most of the first load; each texture is a pure function of its own seed, so
        // they are painted side by side and the pictures are the same whichever core painted them.
        var painted = PaintAll(
            GroundTextures.PackedDirt,
            GroundTextures.LooseGravel,
            GroundTextures.Grass,
            GroundTextures.Mud,
            GroundTextures.ForestDirt,
            GroundTextures.PineNeedles,
            GroundTextures.ForestMoss,
            GroundTextures.WetDirt,
            GroundTextures.RiverPebbles,
            GroundTextures.Riverbed,
            GroundTextures.Hardpan,
            GroundTextures.LooseSand,
            GroundTextures.Sandstone,
            GroundTextures.DriftSand);
        PackedDirt = GroundTextures.ToTexture(painted[0], "Packed dirt");
        LooseGravel = GroundTextures.ToTexture(painted[1], "Loose gravel");
        Grass = GroundTextures.ToTexture(painted[2], "Grass");
        Mud = GroundTextures.ToTexture(painted[3], "Mud");
        ForestDirt = GroundTextures.ToTexture(painted[4], "Forest dirt");
        PineNeedles = GroundTextures.ToTexture(painted[5], "Pine needles");
        ForestMoss = GroundTextures.ToTexture(painted[6], "Forest moss");
        WetDirt = GroundTextures.ToTexture(painted[7], "Wet dirt");
        RiverPebbles = GroundTextures.ToTexture(painted[8], "River pebbles");
        Riverbed = GroundTextures.ToTexture(painted[9], "Riverbed");
        Hardpan = GroundTextures.ToTexture(painted[10], "Hardpan");
        LooseSand = GroundTextures.ToTexture(painted[11], "Loose sand");
        Sandstone = GroundTextures.ToTexture(painted[12], "Sandstone");
        DriftSand = GroundTextures.ToTexture(painted[13], "Drift sand");
        Trees = new[] { SceneryModels.Tree(1), SceneryModels.Tree(2), SceneryModels.Tree(3) };
        Pines = new[] { SceneryModels.Pine(4), SceneryModels.Pine(5) };
        Rocks = new[] { SceneryModels.Rock(6), SceneryModels.Rock(7), SceneryModels.Rock(8) };
        Cacti = new[] { SceneryModels.Cactus(9), SceneryModels.Cactus(10) };
        Clouds = new[] { SceneryModels.Cloud(11), SceneryModels.Cloud(12), SceneryModels.Cloud(13) };
        var rut = new Texture(32, 64, "Rut");
        rut.SetPixels(GroundTextures.Rut());
        rut.Apply();
        Rut = rut;
        Fence = SceneryModels.Fence();
        HayBale = SceneryModels.HayBale();
        TyreStack = SceneryModels.TyreStack();
        Flags = new[] { SceneryModels.Flag(new Color(0.9f, 0.2f, 0.15f)), SceneryModels.Flag(new Color(0.98f, 0.75f, 0.1f)) };
        Painted = new Material("Diffuse", Color.White, name: "Painted");
        Glow = new Material("Unlit/Color", Color.White, name: "Glow");
    }

    static Color32[][] PaintAll(params Func<Color32[]>[] painters)
    {
        var pixels = new Color32[painters.Length][];
        Parallel.For(0, painters.Length, i => pixels[i] = painters[i]());
        return pixels;
    }

    public Texture PackedDirt { get; }
    public Texture LooseGravel { get; }
    public Texture Grass { get; }
    public Texture Mud { get; }
    public Texture ForestDirt { get; }
    public Texture PineNeedles { get; }
    public Texture ForestMoss { get; }
    public Texture WetDirt { get; }
    public Texture RiverPebbles { get; }
    public Texture Riverbed { get; }
    public Texture Hardpan { get; }
    public Texture LooseSand { get; }
    public Texture Sandstone { get; }
    public Texture DriftSand { get; }
    public Mesh[] Trees { get; }
    public Mesh[] Pines { get; }
    public Mesh[] Rocks { get; }
    public Mesh[] Cacti { get; }
    public Mesh[] Clouds { get; }
    /// <summary>The shape of a skid mark pressed into dirt; the track's material gives its colour.</summary>
    public Texture Rut { get; }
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
        GroundStyle.PineRidge => Layers((ForestDirt, 8f), (PineNeedles, 6f), (ForestMoss, 10f), (Mud, 7f)),
        GroundStyle.RiverBend => Layers((WetDirt, 8f), (RiverPebbles, 5f), (Grass, 12f), (Riverbed, 9f)),
        GroundStyle.RedMesa => Layers((Hardpan, 9f), (LooseSand, 7f), (Sandstone, 14f), (DriftSand, 10f)),
        _ => Layers((PackedDirt, 8f), (LooseGravel, 5f), (Grass, 12f), (Mud, 7f)),
    };

    static TerrainLayer[] Layers(params (Texture Texture, float Tile)[] layers)
    {
        var result = new TerrainLayer[layers.Length];
        for (int i = 0; i < layers.Length; i++) result[i] = new TerrainLayer(layers[i].Texture, new System.Numerics.Vector2(layers[i].Tile, layers[i].Tile));
        return result;
    }
}
