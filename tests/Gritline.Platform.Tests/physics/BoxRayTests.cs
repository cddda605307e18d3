using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Gritline.Platform.Physics;

namespace Gritline.Platform.Tests;

/// <summary>
/// The box shortcut of ray casts may only answer what Jitter2's own convex ray cast would: a ray it calls a
/// sure miss must be a miss, or start inside, for the general cast too.
/// </summary>
public class BoxRayTests
{
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, 35f)]
    [InlineData(3, 90f)]
    public void A_sure_miss_of_a_turned_box_is_a_miss_for_jitter_too(int seed, float turnDegrees)
    {
        using var world = new Jitter2.World();
        var body = world.CreateRigidBody();
        var turn = JQuaternion.CreateFromMatrix(JMatrix.CreateRotationY(turnDegrees * MathF.PI / 180f));
        var shape = new TransformedShape(new BoxShape(1.2f, 0.45f, 2f), new JVector(0.1f, 0.45f, -0.2f),
            JMatrix.CreateRotationX(0.3f));
        body.AddShape(shape);
        body.Position = new JVector(3f, 1f, -2f);
        body.Orientation = turn;
        body.MotionType = MotionType.Static;

        var rng = new Random(seed);
        int sure = 0, misses = 0;
        for (int i = 0; i < 4000; i++)
        {
            var origin = body.Position + new JVector(R(rng, 2.5f), R(rng, 1.5f), R(rng, 2.5f));
            var direction = JVector.Normalize(new JVector(R(rng, 1f), R(rng, 0.3f), R(rng, 1f)));
            float length = 0.5f + (float)rng.NextDouble() * 6f;
            bool jitterHit = shape.RayCast(origin, direction, out _, out float lambda) && lambda > 0f && lambda <= length;
            if (!jitterHit) misses++;
            if (!BoxRay.SurelyNoHit(shape, origin, direction, length)) continue;
            sure++;
            Assert.False(jitterHit, $"ray {i} from {origin} along {direction} hits at {lambda} within {length}");
        }
        // The shortcut must take most of the misses, or it saves nothing.
        Assert.True(sure > misses / 2, $"only {sure} of {misses} misses were sure");
    }

    static float R(Random rng, float half) => ((float)rng.NextDouble() * 2f - 1f) * half;
}
