using System.Numerics;

namespace Gritline.Game;

/// <summary>
/// The grid every recorded value sits on, so that a replay saved to a file and read back is bit for bit the
/// replay that was recorded, while the file stores small whole numbers: positions to 1/1024 m, rotations to
/// 1/32767 per quaternion component, chassis lean to 1/128 degree. Wheel rotations are kept relative to the
/// vehicle (a wheel only spins and steers there), to 1/2047 per component (about a twentieth of a degree:
/// a wheel turning a quarter round per step needs no finer), and turned back into world rotations here.
/// All the arithmetic is written out in plain float operations, never vector instructions or library
/// functions, so every machine rebuilds the same bits from the same numbers.
/// </summary>
public static class ReplayQuantiser
{
    public const float PositionSteps = 1024f;
    public const float RotationSteps = 32767f;
    public const float WheelSteps = 2047f;
    public const float AngleSteps = 128f;
    // Far beyond any track, and still exact on the grid.
    const float MaxCoordinate = 16000f;

    public static int Position(float metres) => (int)MathF.Round(Math.Clamp(metres, -MaxCoordinate, MaxCoordinate) * PositionSteps);
    public static float Position(int steps) => steps / PositionSteps;

    public static int Angle(float degrees) => (int)MathF.Round(Math.Clamp(degrees, -720f, 720f) * AngleSteps);
    public static float Angle(int steps) => steps / AngleSteps;

    public static int Component(float value, float steps = RotationSteps) => (int)MathF.Round(Math.Clamp(value, -1f, 1f) * steps);
    public static float Component(int value, float steps = RotationSteps) => value / steps;

    public static Vector3 Snap(Vector3 p) => new(Position(Position(p.X)), Position(Position(p.Y)), Position(Position(p.Z)));

    public static Vector3 SnapAngles(Vector3 a) => new(Angle(Angle(a.X)), Angle(Angle(a.Y)), Angle(Angle(a.Z)));

    /// <summary>
    /// A rotation on the grid, on the same side as <paramref name="previous"/> (q and -q turn alike; keeping the
    /// sign steady keeps the steps between records small).
    /// </summary>
    public static Quaternion Snap(Quaternion q, Quaternion previous, float steps = RotationSteps)
    {
        if (Dot(q, previous) < 0f) q = new Quaternion(-q.X, -q.Y, -q.Z, -q.W);
        return new Quaternion(Component(Component(q.X, steps), steps), Component(Component(q.Y, steps), steps),
            Component(Component(q.Z, steps), steps), Component(Component(q.W, steps), steps));
    }

    /// <summary>A wheel's rotation relative to its vehicle, on the grid and on the side of the previous one.</summary>
    public static Quaternion WheelOnBody(Quaternion body, Quaternion wheelWorld, Quaternion previous) =>
        Snap(Multiply(Inverse(body), wheelWorld), previous, WheelSteps);

    /// <summary>The world rotation a wheel's rotation on its vehicle stands for; zero (no wheel) stays zero.</summary>
    public static Quaternion WheelInWorld(Quaternion body, Quaternion onBody) =>
        onBody == default ? default : Multiply(body, onBody);

    /// <summary>
    /// A wheel's rotation on its vehicle, back from the world rotation it was turned into: within a few float
    /// roundings of its grid point, so rounding it to the grid gives the very steps it came from.
    /// </summary>
    public static Quaternion WheelFromWorld(Quaternion body, Quaternion wheelWorld) =>
        wheelWorld == default ? default : Multiply(Inverse(body), wheelWorld);

    /// <summary>The next rotation if the turn from <paramref name="before"/> to <paramref name="last"/> goes on.</summary>
    public static Quaternion Extrapolate(Quaternion last, Quaternion before) =>
        Multiply(Multiply(last, Conjugate(before)), last);

    public static float Dot(Quaternion a, Quaternion b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W;

    static Quaternion Conjugate(Quaternion q) => new(-q.X, -q.Y, -q.Z, q.W);

    static Quaternion Inverse(Quaternion q)
    {
        float n = Dot(q, q);
        if (n <= 0f) return default;
        return new Quaternion(-q.X / n, -q.Y / n, -q.Z / n, q.W / n);
    }

    /// <summary>a then b, written out: <see cref="Quaternion.op_Multiply(Quaternion, Quaternion)"/> may use vector instructions.</summary>
    public static Quaternion Multiply(Quaternion a, Quaternion b) => new(
        a.W * b.X + a.X * b.W + a.Y * b.Z - a.Z * b.Y,
        a.W * b.Y - a.X * b.Z + a.Y * b.W + a.Z * b.X,
        a.W * b.Z + a.X * b.Y - a.Y * b.X + a.Z * b.W,
        a.W * b.W - a.X * b.X - a.Y * b.Y - a.Z * b.Z);
}
