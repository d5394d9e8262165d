/*
 * Tests drawing order, frame-time statistics, the derived ball picture, trace headings and picture
 * numbering without a window or a graphics device. Each test builds its own object and feeds it
 * small inputs whose results can be worked out by hand. No state is shared between them.
 */
using Coil.Desktop.Diagnostics;
using Coil.Desktop.Rendering;
using Microsoft.Xna.Framework;

namespace Coil.Desktop.Tests;

/// <summary>The small pure pieces behind the renderer and the overlay.</summary>
public sealed class RenderingPartsTests
{
    [Fact]
    public void Sprites_sort_by_band_then_depth_then_submission()
    {
        var list = new SpriteList(capacity: 2);
        // (band, depth) in submission order; the list grows past its first capacity.
        (byte Band, float Depth)[] added = [(1, 0.1f), (1, -0.002f), (0, 0.5f), (1, -0.001f), (1, -0.002f), (0, -0.5f)];
        for (var i = 0; i < added.Length; i++)
        {
            // The texture number is the submission index, so the sorted textures read directly as
            // an order.
            list.Add(texture: i, Vector2.Zero, 1f, Color.White, band: added[i].Band, depth: added[i].Depth);
        }

        list.Sort();

        var order = Enumerable.Range(0, list.Count).Select(i => list.InDrawOrder(i).Texture).ToArray();
        // Band 0 comes first, with depths -0.5 and 0.5 (5, 2). In band 1, entries 1 and 4 tie at
        // -0.002 and keep their submission order, followed by 3 and 0.
        Assert.Equal([5, 2, 1, 4, 3, 0], order);
    }

    [Fact]
    public void Unsorted_list_draws_in_submission_order_and_clears()
    {
        var list = new SpriteList();
        list.Add(7, Vector2.Zero, 1f, Color.White, depth: 5f);
        list.Add(8, Vector2.Zero, 1f, Color.White, depth: -5f);
        // Without a call to Sort, depth has no effect: 5 is drawn before -5.
        Assert.Equal(7, list.InDrawOrder(0).Texture);

        list.Clear();
        Assert.Equal(0, list.Count);
    }

    /// <summary>
    /// An even count averages the middle two, so 1 to 4 gives 2.5. The 95th percentile is a real
    /// sample: for four samples it is the largest.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 4 }, 4, 4)]
    [InlineData(new double[] { 3, 1, 2 }, 2, 3)]
    [InlineData(new double[] { 1, 2, 3, 4 }, 2.5, 4)]
    public void Rolling_times_give_median_and_95th_percentile(double[] samples, double median, double p95)
    {
        var times = new RollingTimes(capacity: 8);
        foreach (var s in samples)
        {
            times.Add(s);
        }

        Assert.Equal(median, times.Median, 9);
        Assert.Equal(p95, times.P95, 9);
    }

    [Fact]
    public void Rolling_times_forget_samples_older_than_their_window()
    {
        var times = new RollingTimes(capacity: 20);
        for (var i = 0; i < 100; i++)
        {
            // The last 20 samples are ten 1.0s and ten 2.0s, hence a median of 1.5. One surviving
            // 50 from the earlier 80 would upset the count or the figures.
            times.Add(i < 80 ? 50.0 : 1.0 + (i % 2));
        }

        Assert.Equal(20, times.Count);
        Assert.Equal(1.5, times.Median, 9);
        Assert.Equal(2.0, times.P95, 9);
        Assert.Equal(2.0, times.Last, 9);

        // After clearing, a single sample must decide both figures, with nothing left of the old
        // window.
        times.Clear();
        times.Add(7.0);
        Assert.Equal((1, 7.0, 7.0), (times.Count, times.Median, times.P95));
    }

    [Fact]
    public void Ball_gets_a_darker_ring_of_its_own_picture_and_stays_round()
    {
        // A flat white disc for a ball: the ring must come out darker, the middle unchanged, the corners empty.
        const int source = 32;
        var white = new Color[source * source];
        for (var y = 0; y < source; y++)
        {
            for (var x = 0; x < source; x++)
            {
                var dx = x + 0.5f - source / 2f;
                var dy = y + 0.5f - source / 2f;
                // Distance is measured from pixel centres, so the disc of radius 16 is symmetric
                // in the 32-pixel square.
                white[y * source + x] = dx * dx + dy * dy <= source * source / 4f ? Color.White : Color.Transparent;
            }
        }

        const int size = 64;
        var ball = DerivedSprites.BallWithRim(white, source, source, size);

        var middle = ball[size / 2 * size + size / 2];
        // The second pixel from the left on the middle row, which lies inside the rim. It must be
        // opaque and clearly darker than the white it came from, but not black.
        var ring = ball[size / 2 * size + 1];
        var corner = ball[0];
        Assert.Equal(Color.White, middle);
        Assert.Equal(255, ring.A);
        Assert.InRange(ring.R, 100, 160);
        Assert.Equal(0, corner.A);
    }

    /// <summary>
    /// Headings stay within 0 to 360, so pointing to minus X gives 270 and not -90.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.0)]
    [InlineData(1f, 0f, 90.0)]
    [InlineData(0f, -1f, 180.0)]
    [InlineData(-1f, 0f, 270.0)]
    public void Trace_heading_is_clockwise_from_plus_z(float x, float z, double degrees)
    {
        Assert.Equal(degrees, PlayerTrace.HeadingDegrees(x, z), 6);
    }

    [Fact]
    public void Picture_numbers_follow_first_sight_and_missing_ones_are_asked_once()
    {
        var asked = new List<string>();
        var ids = new TextureIds(path =>
        {
            asked.Add(path);
            return !path.Contains("missing", StringComparison.Ordinal);
        });

        Assert.Equal(TextureIds.FirstPicture, ids.PictureId("Masks/Animals/fox"));
        Assert.Equal(-1, ids.PictureId("Masks/missing"));
        // The missing picture used up no number, so the crown follows directly after the fox.
        Assert.Equal(TextureIds.FirstPicture + 1, ids.PictureId("Sprites/crown"));
        Assert.Equal(TextureIds.FirstPicture, ids.PictureId("Masks/Animals/fox"));
        Assert.Equal(-1, ids.PictureId("Masks/missing"));

        // Five lookups lead to three questions: found and missing answers are both remembered.
        // Paths lists just the found ones, in number order.
        Assert.Equal(["Masks/Animals/fox", "Masks/missing", "Sprites/crown"], asked);
        Assert.Equal(["Masks/Animals/fox", "Sprites/crown"], ids.Paths);
    }
}
