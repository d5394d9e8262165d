/*
 * Checks the pixel arrays HexPattern builds: that a tile repeats without a visible seam, that
 * lines cover a plausible share of the floor, and that halving averages blocks of four.
 * Expectations are ranges where the exact drawing may vary and exact values only for the
 * downsampling.
 */
using Coil.Desktop.Rendering;
using Microsoft.Xna.Framework;

namespace Coil.Desktop.Tests;

public sealed class HexPatternTests
{
    private static readonly Color Floor = new(10, 20, 30);
    private static readonly Color Line = new(90, 120, 160);

    [Theory]
    [InlineData(128, 256)]
    [InlineData(64, 64)] // the tile is stretched to any texture shape
    public void Tile_wraps_without_a_seam(int width, int height)
    {
        var pixels = HexPattern.Build(width, height, Floor, Line);

        // Across the wrap the step between neighbours must be no larger than steps inside the tile.
        int Step(Color a, Color b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
        int maxInsideX = 0, maxWrapX = 0, maxInsideY = 0, maxWrapY = 0;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x + 1 < width; x++)
            {
                maxInsideX = Math.Max(maxInsideX, Step(pixels[y * width + x], pixels[y * width + x + 1]));
            }

            // The row's last pixel against its first, which become neighbours when the tile
            // repeats.
            maxWrapX = Math.Max(maxWrapX, Step(pixels[y * width + width - 1], pixels[y * width]));
        }

        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y + 1 < height; y++)
            {
                maxInsideY = Math.Max(maxInsideY, Step(pixels[y * width + x], pixels[(y + 1) * width + x]));
            }

            maxWrapY = Math.Max(maxWrapY, Step(pixels[(height - 1) * width + x], pixels[x]));
        }

        Assert.InRange(maxWrapX, 0, maxInsideX);
        Assert.InRange(maxWrapY, 0, maxInsideY);
    }

    [Fact]
    public void Tile_draws_lines_on_the_floor_colour()
    {
        var pixels = HexPattern.Build(128, 256, Floor, Line);

        // Mostly floor with a minority of line pixels: a pattern, not a flat fill or a grid of solid lines.
        var nearLine = pixels.Count(p => p.B > (Floor.B + Line.B) / 2);
        // Of 32768 pixels, between 655 and 10922 must be near the line colour.
        Assert.InRange(nearLine, pixels.Length / 50, pixels.Length / 3);
        Assert.All(pixels, p => Assert.InRange(p.B, Floor.B, Line.B));
    }

    [Fact]
    public void Downsample_averages_two_by_two_blocks()
    {
        // Three columns by two rows: the odd third column has no partner and must be dropped. In
        // the remaining block each channel is 100 in one pixel of four, hence 25.
        Color[] source =
        [
            new(0, 0, 0), new(100, 0, 0), new(8, 8, 8),
            new(0, 100, 0), new(0, 0, 100), new(8, 8, 8),
        ];

        var half = HexPattern.Downsample(source, 3, 2, out var w, out var h);

        Assert.Equal((1, 1), (w, h));
        Assert.Equal(new Color(25, 25, 25, 255), half[0]);
    }
}
