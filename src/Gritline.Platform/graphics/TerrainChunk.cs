using System.Numerics;

namespace Gritline.Platform.Graphics;

/// <summary>
/// One square piece of a drawn terrain with its levels of detail: level k keeps every 2^k-th height sample,
/// so a level has a quarter of the triangles of the one before. Every level hangs a short skirt below its
/// edges, which hides the cracks where neighbours of different levels meet.
/// Each level's triangles are grouped into sub-meshes by the set of layers that show on them, so the ground
/// can be shaded with only the layers that are there.
/// </summary>
public sealed class TerrainChunk
{
    readonly int[][] layerMasks;

    internal TerrainChunk(Bounds bounds, float cellSize, Mesh[] levels, int[][] layerMasks)
    {
        Bounds = bounds;
        CellSize = cellSize;
        Levels = levels;
        this.layerMasks = layerMasks;
    }

    /// <summary>The layers (bit k for layer k) that show on sub-mesh <paramref name="subMesh"/> of a level.</summary>
    public int LayerMaskOf(int level, int subMesh) => layerMasks[level][subMesh];

    /// <summary>Bounds relative to the terrain's corner.</summary>
    public Bounds Bounds { get; }

    /// <summary>Spacing of the height samples at level 0, in metres.</summary>
    public float CellSize { get; }

    public IReadOnlyList<Mesh> Levels { get; }

    /// <summary>
    /// The coarsest level whose cells still look no bigger than <paramref name="targetPixels"/> on screen, given
    /// how many pixels one metre covers at the chunk (<paramref name="pixelsPerMetre"/>).
    /// </summary>
    public int LevelFor(float pixelsPerMetre, float targetPixels)
    {
        int level = 0;
        float cell = CellSize * pixelsPerMetre;
        while (level + 1 < Levels.Count && cell * 2f <= targetPixels)
        {
            cell *= 2f;
            level++;
        }
        return level;
    }

    /// <summary>Distance from a point to the nearest point of the chunk's box (0 inside), in the chunk's frame.</summary>
    public float DistanceTo(Vector3 localPoint)
    {
        var d = Vector3.Max(Vector3.Max(Bounds.Min - localPoint, localPoint - Bounds.Max), Vector3.Zero);
        return d.Length();
    }
}
