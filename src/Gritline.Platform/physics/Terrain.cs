using System.Numerics;
using Gritline.Platform.Core;
using Gritline.Platform.Graphics;

namespace Gritline.Platform.Physics;

/// <summary>
/// A height-mapped ground with texture layers, placed with its minimum corner at its object's position
/// (rotation and scale are not applied). The scene's active terrain is the one enabled last.
/// Collision comes from a <see cref="TerrainCollider"/> on the same object.
/// </summary>
public sealed class Terrain : Component
{
    TerrainData? data;
    HeightField? heightField;
    int fieldVersion = -1;
    PhysicsWorld? world;

    /// <summary>The terrain enabled last in the current engine, or null.</summary>
    public static Terrain? ActiveTerrain => Engine.Current.Physics.ActiveTerrain;

    public TerrainData? Data
    {
        get => data;
        set { data = value; fieldVersion = -1; }
    }

    /// <summary>World position of the terrain's minimum corner (height 0 of the map).</summary>
    public Vector3 Position => Transform.Position;

    public IReadOnlyList<TerrainLayer> Layers => data?.Layers ?? Array.Empty<TerrainLayer>();

    /// <summary>World height of the surface under a point (clamped to the terrain's edge outside it).</summary>
    public float SampleHeight(Vector3 worldPosition) =>
        Field is { } f ? f.SampleHeight(worldPosition.X, worldPosition.Z) : Position.Y;

    public Vector3 SampleNormal(Vector3 worldPosition) =>
        Field is { } f ? f.SampleNormal(worldPosition.X, worldPosition.Z) : Vector3.UnitY;

    /// <summary>
    /// Weight-map coordinates of a world point: its offset from the terrain's corner over the terrain's size,
    /// times the map's resolution, truncated toward zero (not clamped).
    /// </summary>
    public void WorldToWeightMap(Vector3 worldPosition, out int x, out int z)
    {
        x = z = 0;
        if (data == null) return;
        var p = Position;
        x = (int)((worldPosition.X - p.X) / data.Size.X * data.AlphamapWidth);
        z = (int)((worldPosition.Z - p.Z) / data.Size.Z * data.AlphamapHeight);
    }

    /// <summary>Layer weights at a world point, in layer order; returns how many were written.</summary>
    public int GetWeights(Vector3 worldPosition, Span<float> into)
    {
        if (data == null) return 0;
        WorldToWeightMap(worldPosition, out int x, out int z);
        return data.GetWeights(x, z, into);
    }

    /// <summary>Index of the heaviest layer at a world point; ties go to the lower index, no weights give 0.</summary>
    public int DominantLayer(Vector3 worldPosition)
    {
        Span<float> w = stackalloc float[64];
        int n = GetWeights(worldPosition, w);
        int best = 0;
        for (int i = 1; i < n; i++)
            if (w[i] > w[best]) best = i;
        return best;
    }

    /// <summary>The height field over the current data, rebuilt when the data changed.</summary>
    internal HeightField? Field
    {
        get
        {
            if (data == null) return null;
            if (heightField == null || fieldVersion != data.Version)
            {
                heightField = new HeightField(data.HeightSamplesX, data.HeightSamplesZ, Position, data.Size.X, data.Size.Z, data.RawHeights);
                fieldVersion = data.Version;
            }
            heightField.Origin = Position;
            return heightField;
        }
    }

    protected internal override void OnEnable()
    {
        world = (SceneObject.Owner ?? Engine.Current).Physics;
        world.Register(this);
    }

    protected internal override void OnDisable()
    {
        world?.Unregister(this);
        world = null;
    }

    protected internal override void CopyFrom(Component source, CopyContext ctx) => Data = ((Terrain)source).data;
}
