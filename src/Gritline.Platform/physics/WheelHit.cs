using System.Numerics;

namespace Gritline.Platform.Physics;

/// <summary>
/// The ground under a wheel after the last physics step. A wheel in the air reports a zero normal, zero slip
/// and no collider. Slip is near 0 while the tyre rolls with the ground, grows toward 1 as the wheel spins or
/// locks (forward: positive while driving, negative while braking) and with the slip angle in radians as
/// the tyre slides sideways (positive toward the wheel's right).
/// </summary>
public struct WheelHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public Vector3 ForwardDir;
    public Vector3 SidewaysDir;
    /// <summary>Suspension force pushing the body up at this wheel, newtons.</summary>
    public float Force;
    public float ForwardSlip;
    public float SidewaysSlip;
    public Collider? Collider;
}
