using System.Numerics;

namespace Gritline.Platform.Desktop;

/// <summary>One blended thing to draw after the opaque scene: a sub-mesh, a particle emitter or a 3-D text.</summary>
internal struct TransparentItem
{
    public GpuMesh? Mesh;
    public int SubMesh;
    public Material? Material;
    public Matrix4x4 World;
    public ParticleEmitter? Emitter;
    public TextMesh? Text;
    public float DistanceSquared;
    public int Queue;
    public int Order;
}

/// <summary>Render queue first, then far to near, then sorting order: the painter's order for blending.</summary>
internal static class TransparentOrder
{
    public static int Compare(in TransparentItem a, in TransparentItem b)
    {
        if (a.Queue != b.Queue) return a.Queue.CompareTo(b.Queue);
        if (a.DistanceSquared != b.DistanceSquared) return b.DistanceSquared.CompareTo(a.DistanceSquared);
        return a.Order.CompareTo(b.Order);
    }

    /// <summary>
    /// A stable insertion sort: the framework's sorts wrap a comparer in a new delegate on every call, and a
    /// frame's blended items are few.
    /// </summary>
    public static void Sort(Span<TransparentItem> items)
    {
        for (int i = 1; i < items.Length; i++)
        {
            var item = items[i];
            int j = i - 1;
            while (j >= 0 && Compare(items[j], item) > 0)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }
}
