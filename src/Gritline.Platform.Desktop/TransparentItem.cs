using System.Numerics;
using Gritline.Platform;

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
internal sealed class TransparentOrder : IComparer<TransparentItem>
{
    public int Compare(TransparentItem a, TransparentItem b)
    {
        if (a.Queue != b.Queue) return a.Queue.CompareTo(b.Queue);
        if (a.DistanceSquared != b.DistanceSquared) return b.DistanceSquared.CompareTo(a.DistanceSquared);
        return a.Order.CompareTo(b.Order);
    }
}
