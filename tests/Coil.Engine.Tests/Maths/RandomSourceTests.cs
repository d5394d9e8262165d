/*
 * Checks RandomSource for its range limits, spread and repeatability. The drawing tests use
 * generators with fixed seeds, so a failure comes back on the next run and can be studied.
 * RangeFromBits is static and takes raw bits, which lets the rare end values of a float range be
 * fed in directly instead of waited for. Each test builds its own generator and shares no state
 * with the others.
 */
using System.Numerics;
using Coil.Engine.Maths;

namespace Coil.Engine.Tests.Maths;

public class RandomSourceTests
{
    [Theory]
    [InlineData(2, 5)]
    [InlineData(-3, 3)]
    [InlineData(0, 1)]
    [InlineData(int.MaxValue - 2, int.MaxValue)]
    [InlineData(int.MinValue, int.MinValue + 3)]
    public void An_integer_draw_yields_every_value_from_min_to_max_minus_one_and_nothing_else(int min, int max)
    {
        var rng = new RandomSource(1);
        var counts = new Dictionary<int, int>();
        // 12000 divides evenly by the widths used here (1, 2, 3 and 6), so the integer bounds
        // below lose nothing: a width of 6 has a fair share of 2000 and accepts 1600 to 2400.
        const int draws = 12000;
        for (int i = 0; i < draws; i++)
        {
            int v = rng.Range(min, max);
            counts[v] = counts.GetValueOrDefault(v) + 1;
        }

        // Counting offsets up from min stays inside int at both extremes: for int.MaxValue - 2 to
        // int.MaxValue the set is int.MaxValue - 2 and int.MaxValue - 1.
        Assert.Equal(Enumerable.Range(0, max - min).Select(k => min + k).ToHashSet(), counts.Keys.ToHashSet());
        // Roughly even: each value within a fifth of its fair share.
        Assert.All(counts.Values, n => Assert.InRange(n, draws / (max - min) * 4 / 5, draws / (max - min) * 6 / 5));
    }

    [Fact]
    public void The_widest_integer_range_stays_below_its_exclusive_end()
    {
        // This width is 2^32 - 1. Subtracted in int it would wrap to -1 and look like an empty
        // range.
        var rng = new RandomSource(2);
        for (int i = 0; i < 100_000; i++)
            Assert.NotEqual(int.MaxValue, rng.Range(int.MinValue, int.MaxValue));
    }

    /// <summary>
    /// A reversed integer range counts as empty: 5 to 2 gives 5 and does not throw.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void An_empty_integer_range_returns_min(int min, int max) => Assert.Equal(min, new RandomSource(3).Range(min, max));

    [Fact]
    public void An_empty_float_range_returns_min() => Assert.Equal(3.25f, new RandomSource(3).Range(3.25f, 3.25f));

    /// <summary>
    /// The pair 10.1 to 0.35 runs downwards. Float ranges accept that and still reach both ends,
    /// unlike the integer overload.
    /// </summary>
    public static TheoryData<float, float> FloatRanges => new()
    {
        { 0f, 1f },
        { -1f, 1f },
        // min + (max - min) rounds past max for these.
        { -3.7f, 2.9f },
        { 10.1f, 0.35f },
        { -0.9f, 0.7f },
        { 0.3f, 1.9f },
    };

    [Theory]
    [MemberData(nameof(FloatRanges))]
    public void The_extreme_draws_map_exactly_to_both_ends_and_every_draw_stays_inside(float min, float max)
    {
        // The low eight bits must not matter: 0 and 0xFF both give min, 0xFFFFFF00 and
        // uint.MaxValue both give max.
        Assert.Equal(min, RandomSource.RangeFromBits(0u, min, max));
        Assert.Equal(min, RandomSource.RangeFromBits(0xFFu, min, max));
        Assert.Equal(max, RandomSource.RangeFromBits(uint.MaxValue, min, max));
        Assert.Equal(max, RandomSource.RangeFromBits(0xFFFFFF00u, min, max));

        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        // Shifting by 8 puts a 24-bit step in the high bits: top = 1 tests 0xFFFFFE00 and
        // 0x00000100.
        for (uint top = 0; top < 4096; top++)
        {
            // The highest and lowest 4096 steps, where rounding matters most.
            Assert.InRange(RandomSource.RangeFromBits((0xFFFFFFu - top) << 8, min, max), lo, hi);
            Assert.InRange(RandomSource.RangeFromBits(top << 8, min, max), lo, hi);
        }
        var rng = new RandomSource(4);
        for (int i = 0; i < 20000; i++)
            Assert.InRange(rng.Range(min, max), lo, hi);
    }

    [Fact]
    public void A_seeded_source_reaches_both_ends_of_the_unit_range()
    {
        var rng = new RandomSource(5);
        // With 2^28 draws each end is expected 16 times, so missing one has odds of about e^-16.
        // The loop stops once both were seen.
        bool sawZero = false, sawOne = false;
        // Each end has odds of 2^-24 per draw; 2^28 draws leave a working mapping no realistic way to miss.
        for (long i = 0; i < 1L << 28 && !(sawZero && sawOne); i++)
        {
            float v = rng.Value;
            sawZero |= v == 0f;
            sawOne |= v == 1f;
        }
        Assert.True(sawZero, "0 was never drawn");
        Assert.True(sawOne, "1 was never drawn");
    }

    [Fact]
    public void Points_inside_the_unit_circle_and_sphere_stay_within_the_bound_and_fill_every_quadrant()
    {
        var rng = new RandomSource(6);
        var quadrants = new HashSet<(bool, bool)>();
        var octants = new HashSet<(bool, bool, bool)>();
        var sum2 = Vector2.Zero;
        var sum3 = Vector3.Zero;
        const int draws = 20000;
        for (int i = 0; i < draws; i++)
        {
            var p = rng.InsideUnitCircle();
            Assert.True(p.LengthSquared() <= 1f, $"{p} is outside the unit circle");
            quadrants.Add((p.X > 0, p.Y > 0));
            sum2 += p;
            var q = rng.InsideUnitSphere();
            Assert.True(q.LengthSquared() <= 1f, $"{q} is outside the unit sphere");
            octants.Add((q.X > 0, q.Y > 0, q.Z > 0));
            sum3 += q;
        }
        Assert.Equal(4, quadrants.Count);
        Assert.Equal(8, octants.Count);
        // For an even spread each circle coordinate has variance 1/4, so its mean over 20000 draws
        // strays by about 0.0035; 0.02 leaves ample room.
        Assert.True((sum2 / draws).Length() < 0.02f);
        Assert.True((sum3 / draws).Length() < 0.02f);
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence_and_reseeding_starts_it_over()
    {
        // ToArray fixes the 64 draws. A lazy query would advance the generator again on each
        // enumeration.
        static uint[] Draw(RandomSource r) => Enumerable.Range(0, 64).Select(_ => r.NextUInt()).ToArray();
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        var first = Draw(a);

        Assert.Equal(first, Draw(b));
        Assert.NotEqual(first, Draw(new RandomSource(43)));
        // By now a is 64 draws along, so only a full reset of its state can repeat the first
        // sequence.
        a.Reseed(42);
        Assert.Equal(first, Draw(a));
        // Seed 0 must not leave the generator stuck.
        Assert.True(Draw(new RandomSource(0)).Distinct().Count() > 60);
    }
}
