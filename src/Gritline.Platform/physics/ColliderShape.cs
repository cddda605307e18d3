using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Gritline.Platform.Physics;

/// <summary>A Jitter2 shape that knows which collider it stands for.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
    /// <summary>Triangle number in the render mesh's order, or −1.</summary>
    int TriangleIndex { get; }
}

/// <summary>A convex primitive placed in its body's frame.</summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(Collider owner, RigidBodyShape shape, in JVector translation, in JMatrix transform)
        : base(shape, translation, transform)
    {
        Owner = owner;
    }

    public Collider Owner { get; }
    public int TriangleIndex => -1;
}

/// <summary>One triangle of a static mesh collider.</summary>
internal sealed class MeshTriangleShape : TriangleShape, IColliderShape
{
    public MeshTriangleShape(Collider owner, TriangleMesh mesh, int index, int sourceTriangle) : base(mesh, index)
    {
        Owner = owner;
        TriangleIndex = sourceTriangle;
    }

    public Collider Owner { get; }
    public int TriangleIndex { get; }
}

/// <summary>A primitive a collider contributes, in the collider's own frame (scale already applied).</summary>
internal readonly struct ColliderPrimitive
{
    public ColliderPrimitive(RigidBodyShape shape, System.Numerics.Vector3 offset, System.Numerics.Quaternion rotation)
    {
        Shape = shape;
        Offset = offset;
        Rotation = rotation;
    }

    public RigidBodyShape Shape { get; }
    public System.Numerics.Vector3 Offset { get; }
    public System.Numerics.Quaternion Rotation { get; }
}
