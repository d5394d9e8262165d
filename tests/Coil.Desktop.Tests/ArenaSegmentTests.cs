using Coil.Desktop.Rendering;
using Coil.Engine.Rendering;

namespace Coil.Desktop.Tests;

/// <summary>The floor and rim draw only the segments of the disc the view's angle spans.</summary>
public sealed class ArenaSegmentTests
{
    [Theory]
    [InlineData(600f, 300f, 60f, false)]
    [InlineData(1480f, 10f, 60f, false)]     // on the rim, astride the +X axis: the run wraps past the last segment
    [InlineData(-900f, -1100f, 60f, false)]
    [InlineData(0f, -700f, 200f, false)]     // astride the -Z axis
    [InlineData(150f, 60f, 60f, false)]      // near the centre: a wide angle
    [InlineData(80f, 50f, 60f, true)]        // the centre in view: every segment
    [InlineData(0f, 0f, 420f, true)]         // the menu's overview
    public void Every_point_of_the_view_lies_in_a_drawn_segment(float x, float z, float halfHeight, bool all)
    {
        var camera = new OrthographicCamera { position = new System.Numerics.Vector3(x, 50f, z), orthographicSize = halfHeight, screenWidth = 1280, screenHeight = 720 };
        var (first, count) = ArenaBackgroundRenderer.VisibleSegments(camera);

        const int n = ArenaBackgroundRenderer.Segments;
        Assert.Equal(all, count == n);
        if (!all)
        {
            // A play view far from the centre spans a few degrees of the circle.
            Assert.InRange(count, 3, n / 4);
        }

        var perSegment = MathF.Tau / n;
        for (var i = 0; i <= 40; i++)
        {
            for (var j = 0; j <= 40; j++)
            {
                var px = x + camera.HalfWidth * (i / 20f - 1f);
                var pz = z + halfHeight * (j / 20f - 1f);
                var angle = MathF.Atan2(pz, px);
                var segment = ((int)MathF.Floor(angle / perSegment) % n + n) % n;
                var along = ((segment - first) % n + n) % n;
                Assert.True(along < count, $"({px}, {pz}) is in segment {segment}, outside the run of {count} from {first}");
            }
        }
    }

    [Theory]
    [InlineData(10, 20, 10, 20, 0)]
    [InlineData(1020, 10, 1020, 4, 6)]
    [InlineData(0, ArenaBackgroundRenderer.Segments, 0, ArenaBackgroundRenderer.Segments, 0)]
    public void A_run_past_the_last_segment_is_drawn_in_two_parts(int first, int count, int headFirst, int headCount, int wrapped)
    {
        var (a, aCount, b, bCount) = ArenaBackgroundRenderer.Runs(first, count);
        Assert.Equal((headFirst, headCount, 0, wrapped), (a, aCount, b, bCount));
    }
}
