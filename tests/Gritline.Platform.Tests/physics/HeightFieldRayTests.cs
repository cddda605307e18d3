using System.Numerics;
using Gritline.Platform.Physics;

namespace Gritline.Platform.Tests;

/// <summary>
/// The height field's ray walks only the cells under the ray and passes over those it runs clear above; it must
/// find what testing every triangle of the field finds.
/// </summary>
public class HeightFieldRayTests
{
    [Theory]
    [InlineData(1, 0.0f)]    // level rays a little above bumpy ground, as a driver's sensors
    [InlineData(2, 0.15f)]   // rising and falling rays
    [InlineData(3, 1.0f)]    // steep rays, down onto the ground and up off it
    public void The_walk_finds_what_every_triangle_finds(int seed, float slope)
    {
        const int samples = 33;
        const float size = 64f;
        var heights = new float[samples * samples];
        var rng = new Random(seed);
        for (int z = 0; z < samples; z++)
            for (int x = 0; x < samples; x++)
                heights[z * samples + x] = 2f * MathF.Sin(x * 0.7f) * MathF.Cos(z * 0.45f) + (float)rng.NextDouble() * 0.6f;
        var field = new HeightField(samples, samples, new Vector3(-30f, 1f, -20f), size, size, heights);
        field.RecomputeBounds();

        int hits = 0;
        for (int i = 0; i < 600; i++)
        {
            var origin = new Vector3(-30f + (float)rng.NextDouble() * size, 1f + 1.5f + (float)rng.NextDouble() * 2.5f,
                -20f + (float)rng.NextDouble() * size);
            float angle = (float)rng.NextDouble() * MathF.Tau;
            var direction = Vector3.Normalize(new Vector3(MathF.Sin(angle), ((float)rng.NextDouble() * 2f - 1f) * slope, MathF.Cos(angle)));
            float length = 2f + (float)rng.NextDouble() * 14f;

            bool walked = field.Raycast(origin, direction, length, out float t, out _);
            bool every = EveryTriangle(field, origin, direction, length, out float tAll);
            Assert.True(walked == every, $"ray {i}: walk {walked} at {t}, every triangle {every} at {tAll}");
            if (!walked) continue;
            hits++;
            Assert.Equal(tAll, t, 4);
        }
        Assert.InRange(hits, 15, 585);
    }

    static bool EveryTriangle(HeightField field, Vector3 origin, Vector3 direction, float length, out float best)
    {
        best = float.MaxValue;
        if (field.Contains(origin.X, origin.Z) && origin.Y < field.SampleHeight(origin.X, origin.Z)) return false;
        for (int cz = 0; cz < field.CellCountZ; cz++)
            for (int cx = 0; cx < field.CellCountX; cx++)
                for (int half = 0; half < 2; half++)
                {
                    field.GetTriangle(cx, cz, half, out var a, out var b, out var c, out _);
                    if (HeightField.RayTriangle(origin, direction, a, b, c, out float t) && t <= length && t < best) best = t;
                }
        return best < float.MaxValue;
    }
}
