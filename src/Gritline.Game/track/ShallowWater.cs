using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// Shallow water across the road: a vehicle wading through is held back, the harder the faster it goes, so a
/// crossing taken flat out costs time and one taken steadily costs little.
/// </summary>
public class ShallowWater : Behaviour
{
    /// <summary>Drag per unit of speed: deceleration in m/s² is this times the square of the speed in m/s.</summary>
    public float drag = 0.02f;

    protected override void OnTriggerStay(Collider other)
    {
        var body = other.AttachedRigidBody;
        if (body == null || body.IsKinematic) return;
        var v = body.Velocity;
        var flat = new Vector3(v.X, 0f, v.Z);
        float speed = flat.Length();
        if (speed < 0.5f) return;
        body.AddForce(-flat * (speed * drag * body.Mass));
    }
}
