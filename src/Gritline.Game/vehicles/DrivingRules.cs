using System.Numerics;

namespace Gritline.Game;

/// <summary>
/// The plain numbers of driving, apart from any one vehicle: speed in whole mph, drag, gear thresholds, the
/// steering lock, suspension travel and when braking becomes reversing. Nothing here allocates.
/// </summary>
internal static class DrivingRules
{
    /// <summary>Body speed in mph, rounded to a whole number with halves going to the even neighbour.</summary>
    public static float RoundedMph(Vector3 velocity) => RoundMph(velocity.Length() * VehicleController.MphPerMetrePerSecond);

    public static float RoundMph(float mph) => MathF.Round(mph, MidpointRounding.ToEven);

    public static float Drag(float currentSpeed, float topSpeed)
    {
        float drag = currentSpeed / topSpeed / 10f;
        return float.IsFinite(drag) ? Math.Clamp(drag, 0f, 0.1f) : 0f;
    }

    /// <summary>Evenly spaced gear thresholds with the last one far above the top speed (top speed + 60).</summary>
    public static float[] BuildGearRatio(float topSpeed, int numberOfGears)
    {
        var ratio = new float[Math.Max(numberOfGears, 0)];
        for (int i = 0; i < ratio.Length; i++) ratio[i] = topSpeed * i / numberOfGears;
        if (ratio.Length > 0) ratio[^1] = topSpeed + 60f;
        return ratio;
    }

    /// <summary>Steering lock that narrows with speed to half of the maximum at <paramref name="halfLockSpeed"/>.</summary>
    public static float SteerLock(float maxSteerAngle, float currentSpeed, float halfLockSpeed)
    {
        float t = halfLockSpeed > 0 ? Math.Clamp(currentSpeed / halfLockSpeed, 0f, 1f) : 1f;
        return GameMath.Lerp(maxSteerAngle, maxSteerAngle * 0.5f, t);
    }

    /// <summary>Suspension travel of a grounded wheel: 0 fully compressed, 1 fully extended.</summary>
    public static float Travel(WheelCollider wheel, Vector3 contactPoint)
    {
        float y = wheel.Transform.InverseTransformPoint(contactPoint).Y;
        float distance = wheel.SuspensionDistance;
        return distance > 0 ? (-y - wheel.Radius) / distance : 0f;
    }

    /// <summary>Braking while stopped or rolling back puts a vehicle in reverse.</summary>
    public static bool Reversing(float brakeInput, float forwardVelocity) => brakeInput > 0 && forwardVelocity <= 0.01f;

    public static Vector3 Direction(Vector3 v)
    {
        float length = v.Length();
        return length > 1e-6f ? v / length : Vector3.Zero;
    }
}
