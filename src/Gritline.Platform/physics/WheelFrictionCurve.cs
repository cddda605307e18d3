namespace Gritline.Platform.Physics;

/// <summary>
/// Tyre grip as a function of slip: it builds from zero to the extremum, falls to the asymptote beyond it
/// and stays there. Values are multiples of the wheel's load, scaled by <see cref="stiffness"/>. A value
/// type: read it from a wheel, change it, assign it back, and the next physics step uses it.
/// </summary>
public struct WheelFrictionCurve
{
    public float extremumSlip;
    public float extremumValue;
    public float asymptoteSlip;
    public float asymptoteValue;
    public float stiffness;

    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness = 1)
    {
        this.extremumSlip = extremumSlip;
        this.extremumValue = extremumValue;
        this.asymptoteSlip = asymptoteSlip;
        this.asymptoteValue = asymptoteValue;
        this.stiffness = stiffness;
    }

    /// <summary>Grip along the rolling direction of a plain road tyre.</summary>
    public static WheelFrictionCurve DefaultForward => new(0.4f, 1f, 0.8f, 0.5f, 1f);

    /// <summary>Grip across the rolling direction of a plain road tyre.</summary>
    public static WheelFrictionCurve DefaultSideways => new(0.2f, 1f, 0.5f, 0.75f, 1f);

    /// <summary>Grip (force per unit load) at the given slip; the sign of the slip is ignored.</summary>
    public readonly float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        float es = Math.Max(extremumSlip, 1e-4f);
        float value;
        if (s <= es)
        {
            float u = 1 - s / es;
            value = extremumValue * (1 - u * u);
        }
        else if (s < asymptoteSlip && asymptoteSlip > es)
        {
            float u = (s - es) / (asymptoteSlip - es);
            value = extremumValue + (asymptoteValue - extremumValue) * u * u * (3 - 2 * u);
        }
        else value = asymptoteValue;
        return Math.Max(0, value * stiffness);
    }

    /// <summary>Highest grip the tyre can give without sliding: the extremum.</summary>
    internal readonly float PeakGrip => Math.Max(0, extremumValue * stiffness);

    internal readonly bool IsValid =>
        float.IsFinite(extremumSlip) && float.IsFinite(extremumValue) && float.IsFinite(asymptoteSlip) &&
        float.IsFinite(asymptoteValue) && float.IsFinite(stiffness);

    public override readonly string ToString() =>
        FormattableString.Invariant($"extremum ({extremumSlip}, {extremumValue}) asymptote ({asymptoteSlip}, {asymptoteValue}) stiffness {stiffness}");
}
