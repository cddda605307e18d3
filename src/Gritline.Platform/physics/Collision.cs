using System.Numerics;
using Gritline.Platform.Core;

namespace Gritline.Platform.Physics;

/// <summary>
/// A contact that has just begun, described from one side: the other collider, its body and object, how fast
/// the two met and where they touch. The engine reuses these objects: read them inside the hook, keep copies
/// of what you need afterwards.
/// </summary>
public sealed class Collision
{
    internal readonly List<ContactPoint> contacts = new(4);

    internal Collision() { }

    public Collider Collider { get; internal set; } = null!;
    public RigidBody? RigidBody => Collider.AttachedRigidBody;
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    /// <summary>Velocity of the other side relative to this one at the moment of impact.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
    public IReadOnlyList<ContactPoint> Contacts => contacts;
    public int ContactCount => contacts.Count;
    public ContactPoint GetContact(int index) => contacts[index];
}
