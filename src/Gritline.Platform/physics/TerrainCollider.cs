using System.Numerics;
using Jitter2.Collision.Shapes;
using Gritline.Platform.Core;

namespace Gritline.Platform.Physics;

/// <summary>
/// Makes the <see cref="Terrain"/> on the same object solid. Bodies, wheels and rays query its height field
/// directly, so a track-sized terrain costs only the few cells under each query.
/// </summary>
public sealed class TerrainCollider : Collider
{
    Terrain? terrain;

    /// <summary>The terrain to collide with; defaults to the one on this object.</summary>
    public Terrain? Terrain
    {
        get => terrain ?? GetComponent<Terrain>();
        set { terrain = value; MarkShapesDirty(); }
    }

    internal override bool IsHeightField => true;
    internal override bool CanMove => false;

    internal override void BuildPrimitives(List<ColliderPrimitive> into, Vector3 scale) { }

    internal override bool BuildStaticShapes(List<RigidBodyShape> into, Vector3 scale) => true;

    protected internal override void CopyFrom(Component source, CopyContext ctx)
    {
        base.CopyFrom(source, ctx);
        var t = ((TerrainCollider)source).terrain;
        terrain = t == null ? null : ctx.Remap(t);
    }
}
