/*
 * Checks the random number generator and its noise function against known outputs, exact range
 * ends and statistical bounds. The tests draw from generators with fixed seeds or a fixed state,
 * so a bound that holds once holds on later runs, and a failure can be repeated. Only the seed
 * test touches the shared generator, which it reseeds before drawing from it. The noise checks
 * call a static function and need no generator.
 */
using System.Numerics;

namespace Gritline.Platform.Tests;

public sealed class RngTests
{
    [Fact]
    public void The_generator_is_xoshiro128_starstar()
    {
        // First outputs of the reference implementation from the state {1, 2, 3, 4}.
        var rng = Rng.FromState(1, 2, 3, 4);
        uint[] expected = [11520, 0, 5927040, 70819200, 2031721883, 1637235492, 1287239034, 3734860849, 3729100597, 4258142804];

        // The projection ignores the expected values and uses the array just for its length, so
        // ten outputs are drawn in order.
        Assert.Equal(expected, expected.Select(_ => rng.NextUInt()).ToArray());
    }

    [Fact]
    public void A_seed_gives_the_same_sequence_every_time_and_other_seeds_differ()
    {
        // Drawing moves the given generator on by 32 values, so equal sequences need a new
        // generator or a reseed between calls.
        static int[] Draw(Rng rng) => Enumerable.Range(0, 32).Select(_ => rng.Range(0, 1000)).ToArray();

        var first = Draw(new Rng(42));
        Assert.Equal(first, Draw(new Rng(42)));
        Assert.NotEqual(first, Draw(new Rng(43)));
        Assert.NotEqual(Draw(new Rng(0)), Draw(new Rng(1)));

        Rng.SetSeed(42);
        Assert.Equal(42, Rng.Shared.Seed);
        Assert.Equal(first, Draw(Rng.Shared));
        // The draw above has moved the shared generator on, so this passes only if reseeding
        // rewinds it to the start of the sequence.
        Rng.Shared.Reseed(42);
        Assert.Equal(first, Draw(Rng.Shared));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(7, 8)]
    [InlineData(int.MinValue, int.MinValue + 2)]
    [InlineData(int.MaxValue - 2, int.MaxValue)]
    public void Integer_ranges_hit_every_value_but_the_upper_bound(int min, int maxExclusive)
    {
        var rng = new Rng(7);
        var seen = new HashSet<int>();
        // The widest row has four values. Missing one of them in 2000 even draws has a chance of
        // about 0.75 to the power 2000, so a gap means a wrong range.
        for (int i = 0; i < 2000; i++) seen.Add(rng.Range(min, maxExclusive));

        Assert.Equal(Enumerable.Range(0, maxExclusive - min).Select(k => min + k).ToHashSet(), seen);
    }

    [Fact]
    public void Integer_ranges_stay_in_bounds_over_the_widest_span_and_give_min_when_empty()
    {
        var rng = new Rng(3);
        bool negative = false, positive = false;
        for (int i = 0; i < 1000; i++)
        {
            // The span here is 2^32 - 1, which overflows a signed int. A width computed in signed
            // arithmetic would come out as -1.
            int v = rng.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, v);
            negative |= v < 0;
            positive |= v > 0;
        }
        Assert.True(negative && positive);

        // An empty range and a reversed one both give the lower argument instead of throwing.
        Assert.Equal(5, rng.Range(5, 5));
        Assert.Equal(5, rng.Range(5, 2));
    }

    [Fact]
    public void Integer_ranges_are_even()
    {
        var rng = new Rng(11);
        var counts = new int[6];
        for (int i = 0; i < 60_000; i++) counts[rng.Range(0, 6)]++;

        // The mean is 60,000 / 6 = 10,000 per face with a standard deviation near 91, so a margin
        // of 600 is more than six deviations.
        Assert.All(counts, c => Assert.InRange(c, 9_400, 10_600));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-3.5f, 2.25f)]
    [InlineData(0.1f, 0.3f)]
    [InlineData(10f, -10f)]
    [InlineData(4f, 4f)]
    public void Float_ranges_include_both_ends_and_nothing_beyond(float min, float max)
    {
        // One row passes its ends in reverse, 10 to -10, and the range check needs them in order.
        float low = MathF.Min(min, max), high = MathF.Max(min, max);
        var rng = new Rng(5);
        for (int i = 0; i < 5000; i++) Assert.InRange(rng.Range(min, max), low, high);

        // The ends come from the extreme raw draws, too rare to meet by chance in a test.
        Assert.Equal(max, Rng.Lerp(min, max, Rng.UnitFromBits(uint.MaxValue)));
        Assert.Equal(min, Rng.Lerp(min, max, Rng.UnitFromBits(0)));
    }

    [Fact]
    public void Value_spreads_over_zero_to_one()
    {
        var rng = new Rng(9);
        // The extremes start at the opposite ends, so the first draw replaces them.
        float lowest = 1f, highest = 0f, sum = 0f;
        for (int i = 0; i < 20_000; i++)
        {
            float v = rng.Value;
            lowest = MathF.Min(lowest, v);
            highest = MathF.Max(highest, v);
            sum += v;
        }

        Assert.InRange(lowest, 0f, 0.001f);
        Assert.InRange(highest, 0.999f, 1f);
        // The mean of 20,000 even draws has a standard deviation near 0.002, so 0.01 either way is
        // about five deviations.
        Assert.InRange(sum / 20_000, 0.49f, 0.51f);
    }

    [Fact]
    public void Circle_and_sphere_points_are_inside_and_on_and_cover_every_side()
    {
        var rng = new Rng(13);
        var circleSum = Vector2.Zero;
        var sphereSum = Vector3.Zero;
        for (int i = 0; i < 4000; i++)
        {
            var p = rng.InsideUnitCircle;
            Assert.True(p.Length() <= 1f);
            circleSum += p;

            var d = rng.OnUnitSphere;
            // The length is 1 only up to float rounding, hence a narrow band instead of equality.
            Assert.InRange(d.Length(), 0.9999f, 1.0001f);
            sphereSum += d;
        }

        // Even spreads average out near the centre.
        Assert.True((circleSum / 4000).Length() < 0.05f);
        Assert.True((sphereSum / 4000).Length() < 0.05f);
    }

    [Fact]
    public void Perlin_noise_stays_in_zero_to_one_varies_and_is_continuous()
    {
        float lowest = 1f, highest = 0f;
        for (float x = -40f; x < 40f; x += 0.37f)
        for (float y = -40f; y < 40f; y += 0.41f)
        {
            float n = Rng.Perlin(x, y);
            Assert.InRange(n, 0f, 1f);
            lowest = MathF.Min(lowest, n);
            highest = MathF.Max(highest, n);

            // A step of a thousandth never jumps: the gradient of this noise is bounded.
            Assert.True(MathF.Abs(Rng.Perlin(x + 1e-3f, y) - n) < 0.005f, $"jump at ({x}, {y})");
            Assert.True(MathF.Abs(Rng.Perlin(x, y + 1e-3f) - n) < 0.005f, $"jump at ({x}, {y})");
        }

        Assert.True(lowest < 0.2f && highest > 0.8f, $"noise only spans [{lowest}, {highest}]");
        // Gradient noise is zero at whole-number coordinates, which lands on 0.5 once mapped to
        // zero to one.
        Assert.Equal(0.5f, Rng.Perlin(3f, -7f));
        // Swapping the coordinates must change the value, or the noise would be mirrored along the
        // diagonal.
        Assert.NotEqual(Rng.Perlin(0.3f, 0.7f), Rng.Perlin(0.7f, 0.3f));
    }
}
