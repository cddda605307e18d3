using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Gritline.Platform.Physics;

/// <summary>
/// Contacts between convex shapes and a height field, registered straight into Jitter2's solver. Only the
/// cells under a shape's bounding box are looked at, and a shape that floats above the highest of them costs
/// one bounding-box test, so a wheeled vehicle on its suspension costs almost nothing here.
/// </summary>
internal sealed class TerrainContacts
{
    // Snapping to the face normal removes the bumps at the shared edges of a flat or gently bent grid.
    const float FaceNormalSnapCos = 0.7f;
    const float MaxFaceDepth = 0.1f;

    readonly World world;
    readonly HeightField heightField;
    readonly ulong firstTriangleId;

    public TerrainContacts(World world, HeightField field)
    {
        this.world = world;
        heightField = field;
        Body = world.CreateRigidBody();
        Body.MotionType = MotionType.Static;
        long triangles = 2L * field.CellCountX * heightField.CellCountZ;
        firstTriangleId = World.RequestId((int)Math.Min(triangles, int.MaxValue)).Item1;
    }

    /// <summary>The static body that stands for the terrain in every contact.</summary>
    public JBody Body { get; }

    public HeightField Field => heightField;

    public bool OwnsId(ulong id) => id >= firstTriangleId && id < firstTriangleId + 2UL * (ulong)heightField.CellCountX * (ulong)heightField.CellCountZ;

    public void Remove()
    {
        if (world.RigidBodies.Contains(Body)) world.Remove(Body);
    }

    /// <summary>Registers this step's contacts of one shape with the terrain.</summary>
    public void Collide(RigidBodyShape shape)
    {
        JBoundingBox box = shape.WorldBoundingBox;
        if (!heightField.CellRange(box.Min.X, box.Min.Z, box.Max.X, box.Max.Z, out int x0, out int z0, out int x1, out int z1)) return;
        if (box.Min.Y > heightField.MaxHeightIn(x0, z0, x1, z1)) return;

        JBody body = shape.RigidBody;
        JQuaternion orientation = body.Orientation;
        JVector position = body.Position;
        JQuaternion identity = JQuaternion.Identity;
        JVector zero = JVector.Zero;
        bool round = shape is TransformedShape { OriginalShape: SphereShape or CapsuleShape } or SphereShape or CapsuleShape;

        for (int cz = z0; cz <= z1; cz++)
        {
            for (int cx = x0; cx <= x1; cx++)
            {
                for (int half = 0; half < 2; half++)
                {
                    heightField.GetTriangle(cx, cz, half, out var a, out var b, out var c, out var faceNormal);
                    if (box.Min.Y > MathF.Max(a.Y, MathF.Max(b.Y, c.Y))) continue;

                    var triangle = new TriangleSupport { A = ToJ(a), B = ToJ(b), C = ToJ(c) };
                    if (!NarrowPhase.MprEpa(triangle, shape, identity, orientation, zero, position,
                            out JVector pointA, out JVector pointB, out JVector normal, out float _)) continue;

                    JVector face = ToJ(faceNormal);
                    if (JVector.Dot(normal, face) < FaceNormalSnapCos)
                    {
                        // The triangle has no thickness, so a shape that only just reaches over its edge is
                        // "separated" fastest sideways; pushing it sideways would make it catch on every cell
                        // edge. Ground pushes up: measure the overlap along the face instead, and leave deep
                        // overlaps of the plane beyond the triangle (a ridge) to the neighbouring triangles.
                        JVector down = -face;
                        JVector localDown = JVector.ConjugatedTransform(down, orientation);
                        shape.SupportMap(localDown, out JVector localDeepest);
                        JVector deepest = position + JVector.Transform(localDeepest, orientation);
                        float depth = JVector.Dot(face, triangle.A - deepest);
                        if (depth <= 0 || depth > MaxFaceDepth) continue;
                        pointB = deepest;
                        pointA = deepest + face * depth;
                    }
                    normal = face;

                    ulong id = firstTriangleId + (ulong)(2 * (cz * heightField.CellCountX + cx) + half);
                    if (round)
                    {
                        // A whole manifold would sample points around the normal, off a ball's centre line,
                        // and roll it; one point is what a ball has.
                        world.RegisterContact(id, shape.ShapeId, Body, body, pointA, pointB, normal);
                        continue;
                    }
                    // Flat parts get the whole patch at once, so a box lies flat from its first step.
                    var manifold = new CollisionManifold();
                    manifold.BuildManifold(triangle, shape, identity, orientation, zero, position, pointA, pointB, normal);
                    if (manifold.Count > 0) world.RegisterContact(id, shape.ShapeId, Body, body, normal, ref manifold);
                    else world.RegisterContact(id, shape.ShapeId, Body, body, pointA, pointB, normal);
                }
            }
        }
    }

    static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
}
