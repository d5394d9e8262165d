/*
 * Compares the pairs TriggerBroadphase.FindPairs reports with a check of every two bodies in
 * double precision. Seeded builders make the large scenes, Find runs them through a fresh or a
 * shared broadphase, and AssertMatchesBruteForce judges the result. Bodies pair when their centres
 * are closer than the sum of their radii and at least one mask has a bit of the other's category.
 * A is the body that wants B, a mutual pair comes once, led by the lower index, and the list rises
 * by A, then B. Tests that share a broadphase across calls check that its moving grids don't
 * change the answer.
 */
using System.Numerics;
using Coil.Engine.Physics;

namespace Coil.Engine.Tests.Physics;

public class TriggerBroadphaseTests
{
    // The game's roles, plus two made-up ones: a category that wants itself (mutual pairs found by both
    // sides) and a querier that wants heads (a querier found by another querier).
    private const uint Head = 1, Piece = 2, Food = 4, Sensor = 8, Detector = 16, Swarm = 32, Hunter = 64;

    private static TriggerBody Body(float x, float z, float radius, uint category, uint mask, float y = 0f) =>
        new(new Vector3(x, y, z), radius, category, mask);

    private static TriggerBody HeadAt(float x, float z, float radius = 10f) => Body(x, z, radius, Head, Piece | Food);

    private static TriggerBody FoodAt(float x, float z, float radius = 3f) => Body(x, z, radius, Food, 0);

    /// <summary>
    /// A shared broadphase carries its grids and buffers over from earlier calls; without one, a
    /// new instance gives an answer free of history.
    /// </summary>
    private static List<TriggerPair> Find(TriggerBody[] bodies, TriggerBroadphase? broadphase = null)
    {
        var pairs = new List<TriggerPair>();
        (broadphase ?? new TriggerBroadphase()).FindPairs(bodies, pairs);
        return pairs;
    }

    [Theory]
    [InlineData(1, TriggerBroadphase.DefaultCellSize, false)]
    [InlineData(2, TriggerBroadphase.DefaultCellSize, false)]
    [InlineData(3, TriggerBroadphase.DefaultCellSize, true)]
    [InlineData(4, 7f, false)]     // tiny cells: many rows per query
    [InlineData(5, 900f, false)]   // huge cells: a handful for the whole field
    [InlineData(6, 0.01f, false)]  // finer than the grid allows: capped
    [InlineData(7, 7f, true)]
    public void Matches_brute_force_on_random_scenes(int seed, float cellSize, bool scalar)
    {
        TriggerBody[] bodies = RandomScene(seed, 3000);
        var broadphase = new TriggerBroadphase(cellSize: cellSize) { ForceScalar = scalar };

        List<TriggerPair> pairs = Find(bodies, broadphase);

        AssertMatchesBruteForce(bodies, pairs);
        Assert.True(pairs.Count > 500, $"scene too sparse to mean much: {pairs.Count} pairs");
    }

    [Fact]
    public void Bodies_far_outside_the_field_pair_in_the_border_cells()
    {
        // The offsets survive float rounding: near 1e6 floats are 1/16 apart, so 12 and 14 are
        // exact, and near 3e7 they are 2 apart, so 60 is.
        TriggerBody[] bodies =
        [
            HeadAt(1e6f, -1e6f),
            FoodAt(1e6f + 12f, -1e6f),          // overlaps the head above
            FoodAt(1e6f + 14f, -1e6f),          // 14 > 10 + 3: clear of it, though in the same clamped cell
            HeadAt(-40_000f, 3f),
            FoodAt(-40_000f, -5f),
            HeadAt(1490f, 0f),                   // inside the field, reaching over its edge
            FoodAt(1502f, 0f),
            Body(-3e7f, 3e7f, 50f, Sensor, Piece | Food),
            Body(-3e7f + 60f, 3e7f, 40f, Piece, 0),
            FoodAt(0f, 0f),                      // far from everyone
            HeadAt(1e30f, -1e30f),               // beyond any grid coordinate
            FoodAt(1e30f, -1e30f),
        ];

        List<TriggerPair> pairs = Find(bodies);

        Assert.Equal([new(0, 1), new(3, 4), new(5, 6), new(7, 8), new(10, 11)], pairs);
        AssertMatchesBruteForce(bodies, pairs);
    }

    [Fact]
    public void A_scene_entirely_outside_the_field_still_matches_brute_force()
    {
        TriggerBody[] bodies = RandomScene(seed: 11, count: 1500);
        for (int i = 0; i < bodies.Length; i++)
        {
            // The shift rounds the positions again (floats just under 250000 are 1/64 apart), so
            // hair-close pairs may change; brute force reads the same shifted bodies. The array
            // element is changed in place, since a foreach variable would be a copy.
            bodies[i].Position += new Vector3(250_000f, 0f, -90_000f);
        }

        AssertMatchesBruteForce(bodies, Find(bodies));
    }

    // The grids follow the bodies from one call to the next; the pairs must not notice. Each scene is
    // copies of one cluster, moved by the offsets given in field radii.
    public static TheoryData<string, float[]> SpreadScenes => new()
    {
        { "over three field radii", [-2.2f, -2.2f, 2.2f, 2.2f, 2.2f, -2.2f, 0f, 0f] },
        { "one copy past the grids' reach", [0f, 0f, 30f, -1f] },
        { "off to one side of the field", [4f, -3f, 6f, -3f] },
        { "off to the other side", [-6f, 3f, -4f, 3f] },
        { "a line along x", [-6f, 0f, -2f, 0f, 2f, 0f, 6f, 0f] },
    };

    [Theory]
    [MemberData(nameof(SpreadScenes))]
    public void Bodies_spread_past_the_field_give_the_same_pairs_on_every_call(string name, float[] offsets)
    {
        TriggerBody[] bodies = Copies(Cluster(seed: 41, count: 800), offsets);
        var broadphase = new TriggerBroadphase();

        // One call can move the grids for the next, so the later calls may run on other grids than
        // the first and must still give the same list.
        List<TriggerPair> first = Find(bodies, broadphase);
        List<TriggerPair> second = Find(bodies, broadphase);
        List<TriggerPair> third = Find(bodies, broadphase);

        AssertMatchesBruteForce(bodies, first);
        Assert.True(first.Count > 100 * offsets.Length / 2, $"{name}: scene too sparse to mean much: {first.Count} pairs");
        Assert.Equal(first, second);
        Assert.Equal(first, third);
    }

    [Fact]
    public void Grids_grow_over_bodies_past_the_field_and_return_when_they_come_back()
    {
        var broadphase = new TriggerBroadphase();
        int fieldCells = broadphase.CellsPerAxis;
        float cell = broadphase.CellSize;
        // Enough bodies that the grown grids keep the field's cell size (cells never outnumber bodies).
        TriggerBody[] inside = Cluster(seed: 43, count: 3000);
        // Copies centred two radii out on both axes reach almost three radii from the middle, so
        // the bodies span about six radii where the field spans two.
        TriggerBody[] spread = Copies(inside, [-2f, -2f, 2f, 2f, -2f, 2f, 2f, -2f]);

        // The grids follow the bodies from one call to the next, so their size is read after a
        // second call.
        _ = Find(spread, broadphase);
        _ = Find(spread, broadphase);
        // Six radii against two would be three times the cells; asking for more than 2.5 times
        // leaves room for bodies that stop short of the edge. With 40 field cells that would mean
        // more than 100.
        Assert.True(broadphase.CellsPerAxis > 5 * fieldCells / 2, $"{broadphase.CellsPerAxis} cells along x for bodies over six field radii");
        Assert.Equal(cell, broadphase.CellSize, 3);
        AssertMatchesBruteForce(spread, Find(spread, broadphase));

        _ = Find(inside, broadphase);
        List<TriggerPair> back = Find(inside, broadphase);
        Assert.Equal(fieldCells, broadphase.CellsPerAxis);
        Assert.Equal(Find(inside), back);
    }

    // The random scene without its far strays, which would stretch the grids over both axes.
    private static TriggerBody[] Cluster(int seed, int count) =>
        RandomScene(seed, count).Where(b => b.Position.Length() < TriggerBroadphase.DefaultFieldRadius).ToArray();

    /// <summary>
    /// Reads offsets as x, z couples in field radii, so [2f, -2f] moves a copy two radii along x
    /// and minus two along z; an odd number at the end is ignored. Copies are appended whole, so
    /// body i of copy k has index k * cluster.Length + i.
    /// </summary>
    private static TriggerBody[] Copies(TriggerBody[] cluster, float[] offsets)
    {
        var bodies = new List<TriggerBody>(cluster.Length * offsets.Length / 2);
        for (int k = 0; k + 1 < offsets.Length; k += 2)
        {
            var shift = new Vector3(offsets[k], 0f, offsets[k + 1]) * TriggerBroadphase.DefaultFieldRadius;
            foreach (TriggerBody body in cluster)
            {
                bodies.Add(body with { Position = body.Position + shift });
            }
        }

        return [.. bodies];
    }

    [Fact]
    public void Many_and_multi_bit_categories_match_brute_force()
    {
        TriggerBody[] bodies = ManyCategoryScene(seed: 31, count: 2500);

        List<TriggerPair> pairs = Find(bodies);

        AssertMatchesBruteForce(bodies, pairs);
        Assert.True(pairs.Count > 200, $"scene too sparse to mean much: {pairs.Count} pairs");
    }

    /// <summary>
    /// The sums in the touching rows are exact in float, so they tell &lt; from &lt;=: 107.5 - 100
    /// equals 3 + 4.5, the 6-8-10 triangle equals 2 + 8, and height 4 equals 2 + 2. In the last row
    /// two points at one place give 0 &lt; 0, which is no overlap.
    /// </summary>
    public static TheoryData<string, TriggerBody, TriggerBody, bool> Boundaries => new()
    {
        { "touching along x", HeadAt(100f, 0f, 3f), FoodAt(107.5f, 0f, 4.5f), false },
        { "touching on a 3-4-5 diagonal", HeadAt(0f, 0f, 2f), FoodAt(6f, 8f, 8f), false },
        { "touching through height", Body(5f, 5f, 2f, Head, Food), Body(5f, 5f, 2f, Food, 0, y: 4f), false },
        { "overlapping in X-Z but apart in height", Body(0f, 0f, 5f, Sensor, Food), Body(1f, 0f, 5f, Food, 0, y: 20f), false },
        { "a hair inside touching", HeadAt(100f, 0f, 3f), FoodAt(107.499f, 0f, 4.5f), true },
        { "centres a hair apart", HeadAt(10f, 10f, 0.01f), FoodAt(10f, 10.0001f, 0.01f), true },
        { "same centre", HeadAt(-20f, 30f, 1f), FoodAt(-20f, 30f, 1f), true },
        { "same centre, both points", HeadAt(-20f, 30f, 0f), FoodAt(-20f, 30f, 0f), false },
    };

    [Theory]
    [MemberData(nameof(Boundaries))]
    public void Overlap_is_strict(string name, TriggerBody first, TriggerBody second, bool expected)
    {
        List<TriggerPair> pairs = Find([first, second]);

        Assert.True(expected == (pairs.Count == 1), name);
        Assert.True(pairs.Count <= 1, name);
        if (expected)
        {
            Assert.Equal(new TriggerPair(0, 1), pairs[0]);
        }
    }

    /// <summary>
    /// A row gives category and mask of the first body, then of the second, then the pair expected,
    /// null for none. For sensor and detector, 6 &amp; 16 and 4 &amp; 8 are both 0, so nothing is
    /// reported. A mask works without a category, as the last row shows.
    /// </summary>
    public static TheoryData<string, uint, uint, uint, uint, TriggerPair?> Filters => new()
    {
        { "piece on piece", Piece, 0, Piece, 0, null },
        { "food on food", Food, 0, Food, 0, null },
        { "detector on piece", Detector, Food, Piece, 0, null },
        { "head on head", Head, Piece | Food, Head, Piece | Food, null },
        { "sensor on detector", Sensor, Piece | Food, Detector, Food, null },
        { "head on food", Head, Piece | Food, Food, 0, new TriggerPair(0, 1) },
        { "piece found by a later head", Piece, 0, Head, Piece | Food, new TriggerPair(1, 0) },
        { "food found by a later detector", Food, 0, Detector, Food, new TriggerPair(1, 0) },
        { "hunter finds a head", Head, Piece | Food, Hunter, Head, new TriggerPair(1, 0) },
        { "mutual, reported once by the lower index", Swarm, Swarm, Swarm, Swarm, new TriggerPair(0, 1) },
        { "wanted only by a body in no category", Food, 0, 0, Food, new TriggerPair(1, 0) },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void Categories_decide_which_overlaps_count(string name, uint firstCategory, uint firstMask, uint secondCategory, uint secondMask, TriggerPair? expected)
    {
        // Centres 3 apart with radii adding up to 10 overlap in all rows, so only the filter
        // decides.
        List<TriggerPair> pairs = Find([Body(0f, 0f, 5f, firstCategory, firstMask), Body(3f, 0f, 5f, secondCategory, secondMask)]);

        if (expected is { } pair)
        {
            Assert.True(pairs.Count == 1 && pairs[0] == pair, $"{name}: got [{string.Join(", ", pairs)}]");
        }
        else
        {
            Assert.True(pairs.Count == 0, $"{name}: got [{string.Join(", ", pairs)}]");
        }
    }

    [Fact]
    public void Same_input_gives_the_same_order_across_calls_and_instances()
    {
        TriggerBody[] scene = RandomScene(seed: 21, count: 2500);
        var broadphase = new TriggerBroadphase();

        List<TriggerPair> first = Find(scene, broadphase);
        _ = Find(RandomScene(seed: 22, count: 6000), broadphase);      // grows and dirties every buffer
        _ = Find(ManyCategoryScene(seed: 23, count: 3000), broadphase); // adds grids for new bits
        List<TriggerPair> again = Find(scene, broadphase);
        List<TriggerPair> fresh = Find(scene);

        Assert.Equal(first, again);
        Assert.Equal(first, fresh);
    }

    [Fact]
    public void Empty_and_single_inputs_clear_the_list()
    {
        var broadphase = new TriggerBroadphase();
        var pairs = new List<TriggerPair> { new(4, 2) };

        broadphase.FindPairs([], pairs);
        Assert.Empty(pairs);

        pairs.Add(new TriggerPair(0, 1));
        broadphase.FindPairs([HeadAt(0f, 0f)], pairs);
        Assert.Empty(pairs);

        pairs.Add(new TriggerPair(0, 1));
        // The two foods overlap but neither has a mask, so no body searches and the list must
        // still be emptied.
        broadphase.FindPairs([FoodAt(0f, 0f), FoodAt(1f, 0f)], pairs);
        Assert.Empty(pairs);
    }

    /// <summary>
    /// NaN has its own row because any ordered comparison with it is false: a plain test for size
    /// &lt;= 0 would let it pass.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Rejects_a_field_or_cell_with_no_size(float size)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new TriggerBroadphase(fieldRadius: size));
        Assert.Throws<ArgumentOutOfRangeException>(() => new TriggerBroadphase(cellSize: size));
    }

    // Game-like scene: wiggly chains of pieces behind heads, sensors ahead, detectors around, food
    // everywhere, some spill past the field's edge, a few giants, some height, a few odd mutual roles,
    // and pairs placed exactly touching and a hair from it.
    private static TriggerBody[] RandomScene(int seed, int count)
    {
        // The seed fixes the whole scene. Draws are taken in sequence, so one call more or fewer
        // changes the bodies after it, and with them the pair counts the tests ask for.
        var random = new Random(seed);
        var bodies = new List<TriggerBody>(count + 64);
        float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

        // count is a minimum: a chain adds up to 42 bodies at once (head, sensor, detector, 39
        // pieces), which the 64 spare places cover.
        while (bodies.Count < count)
        {
            float angle = Range(0f, MathF.Tau);
            // The square root spreads bodies evenly over the disc: a draw of 0.25 gives 825, half
            // the radius, within which a quarter of the area lies.
            float distance = 1650f * MathF.Sqrt((float)random.NextDouble());
            float x = MathF.Cos(angle) * distance;
            float z = MathF.Sin(angle) * distance;
            // The bounds below are cumulative, in percent: 6 chains, 74 food, 4 swarm, 2 hunters,
            // 1 giant, 2 far strays, 3 touching or nearly touching couples, 8 loose pieces.
            int roll = random.Next(100);
            if (roll < 6)
            {
                float radius = Range(9f, 45f);
                float heading = Range(0f, MathF.Tau);
                bodies.Add(HeadAt(x, z, radius));
                bodies.Add(Body(x + MathF.Cos(heading) * radius * 2f, z + MathF.Sin(heading) * radius * 2f, Range(20f, 60f), Sensor, Piece | Food));
                bodies.Add(Body(x, z, Range(20f, 60f), Detector, Food));
                int length = random.Next(5, 40);
                // x and z walk back from the head while the heading wobbles. The first step is at
                // most 10 per axis and the radii add up to 18 or more, so the head pairs with its
                // first piece.
                for (int p = 0; p < length; p++)
                {
                    heading += Range(-0.5f, 0.5f);
                    x -= MathF.Cos(heading) * Range(3.6f, 10f);
                    z -= MathF.Sin(heading) * Range(3.6f, 10f);
                    bodies.Add(Body(x, z, radius, Piece, 0));
                }
            }
            else if (roll < 80)
            {
                bodies.Add(FoodAt(x, z, Range(1f, 6f)));
            }
            else if (roll < 84)
            {
                bodies.Add(Body(x, z, Range(1f, 40f), Swarm, Swarm, y: Range(-30f, 30f)));
            }
            else if (roll < 86)
            {
                bodies.Add(Body(x, z, Range(10f, 80f), Hunter, Head | Hunter));
            }
            else if (roll < 87)
            {
                bodies.Add(Body(x, z, Range(100f, 300f), Piece, 0));
            }
            else if (roll < 89)
            {
                // Lands up to 66000 from the centre; Cluster drops the ones outside the field.
                bodies.Add(Body(x * 40f, z * 40f, Range(5f, 50f), Head, Piece | Food));
            }
            else if (roll < 92)
            {
                // Radii in halves and whole-number centres add up exactly in float. With bx 100,
                // rA 3 and rB 4.5 the food sits at 107.5 and only touches, which is no pair; the
                // hair puts it at about 107.49, and it overlaps.
                float rA = random.Next(1, 40) * 0.5f;
                float rB = random.Next(1, 40) * 0.5f;
                float bx = MathF.Round(x);
                float bz = MathF.Round(z);
                bool hair = random.Next(2) == 0;
                bodies.Add(HeadAt(bx, bz, rA));
                bodies.Add(FoodAt(bx + rA + rB - (hair ? 0.01f : 0f), bz, rB));
            }
            else
            {
                bodies.Add(Body(x, z, Range(9f, 45f), Piece, 0, y: Range(-5f, 5f)));
            }
        }

        return [.. bodies];
    }

    // Twelve single-bit categories and some multi-bit ones, with arbitrary masks.
    private static TriggerBody[] ManyCategoryScene(int seed, int count)
    {
        var random = new Random(seed);
        var bodies = new TriggerBody[count];
        for (int i = 0; i < bodies.Length; i++)
        {
            // One body in ten draws any value from 1 to 4095, which can set several bits; the rest
            // get one bit of twelve. One mask in four is drawn, and that draw can give 0 too.
            uint category = random.Next(10) == 0 ? (uint)random.Next(1, 1 << 12) : 1u << random.Next(12);
            uint mask = random.Next(4) == 0 ? (uint)random.Next(1 << 12) : 0u;
            bodies[i] = Body(random.Next(-1500, 1500), random.Next(-1500, 1500), random.Next(1, 120), category, mask);
        }

        return bodies;
    }

    /// <summary>
    /// One shared bit is enough, and the relation has a direction: a head wants food (6 &amp; 4),
    /// food wants no head (0 &amp; 1).
    /// </summary>
    private static bool Wants(in TriggerBody a, in TriggerBody b) => (a.Mask & b.Category) != 0;

    private static void AssertMatchesBruteForce(TriggerBody[] bodies, List<TriggerPair> pairs)
    {
        // Holds each pair with the lower index first, so the set says only who overlaps; which
        // side is A is checked separately below.
        var expected = new HashSet<(int, int)>();
        for (int i = 0; i < bodies.Length; i++)
        {
            for (int j = i + 1; j < bodies.Length; j++)
            {
                ref readonly TriggerBody a = ref bodies[i];
                ref readonly TriggerBody b = ref bodies[j];
                if (!Wants(a, b) && !Wants(b, a))
                {
                    continue;
                }

                // Widened before subtracting: at coordinates like 1e30 a squared distance in float
                // can overflow to infinity, and for small gaps float rounding could flip the
                // strict comparison.
                double dx = (double)a.Position.X - b.Position.X;
                double dy = (double)a.Position.Y - b.Position.Y;
                double dz = (double)a.Position.Z - b.Position.Z;
                double sum = (double)a.Radius + b.Radius;
                if (dx * dx + dy * dy + dz * dz < sum * sum)
                {
                    expected.Add((i, j));
                }
            }
        }

        var actual = new HashSet<(int, int)>();
        for (int k = 0; k < pairs.Count; k++)
        {
            (int a, int b) = (pairs[k].A, pairs[k].B);
            Assert.True(actual.Add((Math.Min(a, b), Math.Max(a, b))), $"pair {pairs[k]} reported twice");
            Assert.True(Wants(bodies[a], bodies[b]), $"A does not want B in {pairs[k]}");
            // If 2 and 5 want each other, only (2, 5) is right; (5, 2) is allowed when 2 doesn't
            // want 5.
            Assert.False(a > b && Wants(bodies[b], bodies[a]), $"mutual pair {pairs[k]} not led by the lower index");
            if (k > 0)
            {
                TriggerPair previous = pairs[k - 1];
                Assert.True(previous.A < a || (previous.A == a && previous.B < b), $"{previous} comes before {pairs[k]}");
            }
        }

        var missing = expected.Except(actual).Take(5).ToList();
        var extra = actual.Except(expected).Take(5).ToList();
        Assert.True(missing.Count == 0 && extra.Count == 0,
            $"expected {expected.Count}, got {actual.Count}; missing [{string.Join(", ", missing)}], extra [{string.Join(", ", extra)}]");
    }
}
