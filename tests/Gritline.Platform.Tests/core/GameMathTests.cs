/*
 * Checks the scalar helpers of GameMath against worked values: angle differences, the triangle
 * wave, damping and rounding. The tests need no engine, as each passes its inputs directly.
 */
namespace Gritline.Platform.Tests;

public class GameMathTests
{
    /// <summary>
    /// From 359 to 1 the plain difference is -358, and a full turn added gives 2. The half-turn tie
    /// is expected as +180, not -180.
    /// </summary>
    [Theory]
    [InlineData(359f, 1f, 2f)]
    [InlineData(1f, 359f, -2f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(10f, 370f, 0f)]
    [InlineData(-720f, 90f, 90f)]
    public void Delta_angle_takes_the_short_way(float from, float to, float expected) =>
        Assert.Equal(expected, GameMath.DeltaAngle(from, to), 3);

    /// <summary>
    /// With length 20 the wave repeats every 40: 30 gives 40 - 30 = 10, and 45 wraps to 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(5f, 5f)]
    [InlineData(20f, 20f)]
    [InlineData(30f, 10f)]
    [InlineData(40f, 0f)]
    [InlineData(45f, 5f)]
    public void Ping_pong_is_a_triangle_wave(float t, float expected) => Assert.Equal(expected, GameMath.PingPong(t, 20f), 3);

    [Fact]
    public void Smooth_damp_settles_on_the_target_without_overshoot_and_the_angle_form_turns_the_short_way()
    {
        float v = 0f, x = 0f, peak = 0f;
        for (int i = 0; i < 300; i++)
        {
            x = GameMath.SmoothDamp(x, 10f, ref v, 0.35f, 1f / 60f);
            peak = MathF.Max(peak, x);
        }
        Assert.Equal(10f, x, 2);
        Assert.True(peak <= 10.0001f);

        float av = 0f, angle = 359f;
        angle = GameMath.SmoothDampAngle(angle, 1f, ref av, 0.35f, 1f / 60f);
        // The result may pass 360 without wrapping, because 1 is approached as 361.
        Assert.True(angle > 359f && angle < 361f, $"{angle}");
    }

    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.4999f, 2)]
    [InlineData(67.1f, 67)]
    public void Rounding_takes_halves_to_even(float v, int expected) => Assert.Equal(expected, GameMath.RoundToInt(v));
}
