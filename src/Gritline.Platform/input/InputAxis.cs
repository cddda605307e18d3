using Gritline.Platform.Core;

namespace Gritline.Platform.Input;

/// <summary>
/// A named digital axis that eases towards the keys' direction instead of jumping, the way a thumb on a stick
/// would: <see cref="Sensitivity"/> units per second towards a held direction, <see cref="Gravity"/> back to
/// rest, and with <see cref="Snap"/> a reversal restarts from zero so steering never lingers on the old side.
/// </summary>
public sealed class InputAxis
{
    public InputAxis(string name, Key negative, Key positive, Key altNegative, Key altPositive)
    {
        Name = name;
        Negative = negative;
        Positive = positive;
        AltNegative = altNegative;
        AltPositive = altPositive;
    }

    public string Name { get; }
    public Key Negative { get; private set; }
    public Key Positive { get; private set; }
    public Key AltNegative { get; private set; }
    public Key AltPositive { get; private set; }

    /// <summary>Binds the axis to other keys (a player's own controls); <see cref="Key.None"/> leaves a side unbound.</summary>
    public void SetKeys(Key negative, Key positive, Key altNegative, Key altPositive)
    {
        Negative = negative;
        Positive = positive;
        AltNegative = altNegative;
        AltPositive = altPositive;
    }
    public float Sensitivity { get; set; } = 3f;
    public float Gravity { get; set; } = 3f;
    public bool Snap { get; set; } = true;

    /// <summary>The eased keyboard value, -1..1.</summary>
    public float KeyValue { get; private set; }

    /// <summary>The keys' direction this frame: -1, 0 or 1 (both directions held cancel out).</summary>
    public float KeyTarget { get; private set; }

    /// <summary>The analogue contribution of the gamepad (already past the dead zone), -1..1.</summary>
    public float AnalogValue { get; internal set; }

    /// <summary>Whichever of keys and stick is pushed further wins, so neither device masks the other at rest.</summary>
    public float Value => MathF.Abs(AnalogValue) > MathF.Abs(KeyValue) ? AnalogValue : KeyValue;

    public float RawValue => MathF.Abs(AnalogValue) > MathF.Abs(KeyTarget) ? AnalogValue : KeyTarget;

    internal void Update(InputState keys, float dt)
    {
        float target = 0f;
        if (keys.GetKey(Positive) || keys.GetKey(AltPositive)) target += 1f;
        if (keys.GetKey(Negative) || keys.GetKey(AltNegative)) target -= 1f;
        KeyTarget = target;
        KeyValue = Step(KeyValue, target, dt);
    }

    internal float Step(float value, float target, float dt)
    {
        if (target != 0f)
        {
            if (Snap && value != 0f && MathF.Sign(value) != MathF.Sign(target)) value = 0f;
            return GameMath.MoveTowards(value, target, Sensitivity * dt);
        }
        return GameMath.MoveTowards(value, 0f, Gravity * dt);
    }

    internal void Reset()
    {
        KeyValue = 0f;
        KeyTarget = 0f;
        AnalogValue = 0f;
    }
}
