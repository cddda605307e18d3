/*
 * Tests RacerPointer, a marker that hangs above a racer and turns with it. Build creates a racer
 * and a pointer, and each test moves or turns the racer, runs frames and compares the pointer's
 * position or heading. The pointer takes its height once, when it first follows a racer, and
 * copies only ground position and heading after that. The engine is kept in a field because its
 * HookExceptions count is checked where the racer is flipped or destroyed.
 */
using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game.Tests;

public class RacerPointerTests
{
    readonly Engine engine = Engine.CreateHeadless();
    readonly HeadlessHost host;

    public RacerPointerTests() { host = new HeadlessHost(engine); }

    static (Transform racer, RacerPointer pointer) Build(Vector3 racerAt, bool withTarget = true)
    {
        var racer = new SceneObject("Racer").Transform;
        racer.Position = racerAt;
        var pointer = new SceneObject("Pointer").AddComponent<RacerPointer>();
        if (withTarget) pointer.target = racer;
        return (racer, pointer);
    }

    /// <summary>
    /// Degrees around the vertical, 0 along +Z and 90 along +X; the Y part is ignored, so a pitched
    /// racer still has a heading.
    /// </summary>
    static float Heading(Vector3 forward) => MathF.Atan2(forward.X, forward.Z) * EulerMath.Rad2Deg;

    [Fact]
    public void The_pointer_follows_the_racer_over_the_ground_at_the_height_it_started_with()
    {
        var (racer, pointer) = Build(new Vector3(3f, 10f, 4f));
        host.RunFrames(1);
        // The height is the racer's 10 plus 25. It stays at 35 below, although the racer climbs to
        // 48 and drops to -12.
        Assert.Equal(new Vector3(3f, 35f, 4f), pointer.Transform.Position);

        racer.Position = new Vector3(-20f, 48f, 60f);   // up a hill
        host.RunFrames(1);
        Assert.Equal(new Vector3(-20f, 35f, 60f), pointer.Transform.Position);
        racer.Position = new Vector3(5f, -12f, 1f);     // down in a dip
        host.RunFrames(1);
        Assert.Equal(new Vector3(5f, 35f, 1f), pointer.Transform.Position);
        Assert.Equal(35f, pointer.wantedHeight);
    }

    [Theory]
    [InlineData(120f, 0f, 0f, 0f)]
    [InlineData(120f, 25f, 0f, 0f)]     // nose up a ramp
    [InlineData(-70f, 0f, 40f, 0f)]     // a bike leant into a bend
    [InlineData(200f, -30f, 0f, 0f)]
    [InlineData(120f, 20f, 30f, 8f)]    // pitched and rolled at once: near the heading, still level
    [InlineData(-45f, -15f, 40f, 8f)]
    public void The_pointer_turns_with_the_racer_s_heading_and_never_tilts(float yaw, float pitch, float roll, float tolerance)
    {
        var (racer, pointer) = Build(Vector3.Zero);
        racer.Rotation = EulerMath.FromEuler(pitch, yaw, roll);
        host.RunFrames(1);

        var q = pointer.Transform.Rotation;
        // With X and Z at exactly zero the rotation is a pure turn about the vertical; the length
        // check then makes sure it is still a unit quaternion.
        Assert.Equal(0f, q.X);
        Assert.Equal(0f, q.Z);
        Assert.Equal(1f, q.Length(), 4);
        Assert.True(Vector3.Dot(pointer.Transform.Up, Vector3.UnitY) > 0.9999f, $"pointer tilted: {pointer.Transform.Up}");
        // Headings jump at 180 degrees: 179 and -179 differ by 358 when subtracted, but by only 2
        // once wrapped.
        float off = EulerMath.Wrap180(Heading(pointer.Transform.Forward) - Heading(racer.Forward));
        Assert.InRange(MathF.Abs(off), 0f, tolerance + 0.01f);
    }

    [Fact]
    public void A_racer_flipped_over_a_level_axis_leaves_the_last_heading()
    {
        var (racer, pointer) = Build(Vector3.Zero);
        racer.Rotation = EulerMath.FromEuler(0f, 90f, 0f);
        host.RunFrames(1);
        // A half turn about X is the quaternion (1, 0, 0, 0), with Y and W practically zero. It
        // holds no turn about the vertical to copy, so the pointer must keep its earlier 90
        // degrees and not normalise a zero-length value.
        racer.Rotation = EulerMath.AngleAxis(180f, Vector3.UnitX);
        host.RunFrames(1);
        Assert.Equal(90f, Heading(pointer.Transform.Forward), 3);
        Assert.Equal(0, engine.HookExceptions);
    }

    [Fact]
    public void Without_a_racer_the_pointer_stays_put_says_so_once_and_takes_a_racer_handed_over_later()
    {
        using var log = Log.Capture();
        var (racer, pointer) = Build(new Vector3(8f, 2f, 8f), withTarget: false);
        pointer.Transform.Position = new Vector3(1f, 2f, 3f);
        // Five frames without a racer, yet only one warning is expected, so the pointer has to
        // remember that it has spoken.
        host.RunFrames(5);
        Assert.Equal(new Vector3(1f, 2f, 3f), pointer.Transform.Position);
        Assert.Equal(1, log.Count(LogLevel.Warning, "has no racer to follow"));

        pointer.target = racer;
        host.RunFrames(1);
        Assert.Equal(new Vector3(8f, 27f, 8f), pointer.Transform.Position);

        SceneObject.Destroy(racer.SceneObject);
        host.RunFrames(3);
        Assert.Equal(new Vector3(8f, 27f, 8f), pointer.Transform.Position);
        Assert.Equal(0, engine.HookExceptions);
        // Still the one warning from the start: losing a racer that was already followed adds no
        // line to the log.
        Assert.Single(log.Lines);
    }
}
