using Microsoft.Xna.Framework;

namespace Coil.Desktop.Rendering;

/// <summary>
/// Builds the repeating soft-hexagon tile laid over the arena floor. Pure pixel
/// maths with no graphics device, so it can be checked for seams in tests.
/// </summary>
internal static class HexPattern
{
    private static readonly float Sqrt3 = MathF.Sqrt(3f);

    /// <summary>World width of one repeat for hexagons of circumradius <paramref name="hexRadius"/>.</summary>
    public static float TileWidth(float hexRadius) => Sqrt3 * hexRadius;

    /// <summary>World height of one repeat (two rows of pointy-top hexagons).</summary>
    public static float TileHeight(float hexRadius) => 3f * hexRadius;

    /// <summary>
    /// One tile as RGBA pixels (row-major, <paramref name="width"/> × <paramref name="height"/>).
    /// Pixel (x, y) samples tile coordinates ((x+0.5)/w, (y+0.5)/h), so the tile
    /// wraps without a seam at any resolution.
    /// </summary>
    public static Color[] Build(int width, int height, Color floor, Color line, float lineWidthFraction = 0.07f)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 2);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 2);

        // Work in units of the hexagon circumradius.
        var tileW = Sqrt3;
        var tileH = 3f;
        var apothem = Sqrt3 / 2f;
        var pixels = new Color[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var px = (x + 0.5f) / width * tileW;
                var pz = (y + 0.5f) / height * tileH;
                var norm = NearestHexNorm(px, pz, tileW);
                var edge = (apothem - norm) / apothem; // 0 on the edge, 1 at the centre
                var lineT = 1f - SmoothStep(0f, lineWidthFraction, edge);
                // A faint falloff towards the centre keeps cells from looking flat.
                var body = 0.12f * (1f - edge);
                var t = Math.Clamp(lineT + body, 0f, 1f);
                pixels[y * width + x] = Color.Lerp(floor, line, t);
            }
        }

        return pixels;
    }

    /// <summary>Hexagon norm (distance in apothem units along the nearest edge normal) to the closest cell centre.</summary>
    private static float NearestHexNorm(float px, float pz, float tileW)
    {
        var best = float.MaxValue;
        for (var row = -1; row <= 2; row++)
        {
            var cz = row * 1.5f;
            var offset = (row & 1) == 0 ? 0f : tileW / 2f;
            for (var col = -1; col <= 1; col++)
            {
                var cx = col * tileW + offset;
                best = MathF.Min(best, HexNorm(px - cx, pz - cz));
            }
        }

        return best;
    }

    private static float HexNorm(float dx, float dz)
    {
        // Pointy-top hexagon: edge normals at 0, 60 and 120 degrees.
        var a = MathF.Abs(dx);
        var b = MathF.Abs(0.5f * dx + 0.8660254f * dz);
        var c = MathF.Abs(0.5f * dx - 0.8660254f * dz);
        return MathF.Max(a, MathF.Max(b, c));
    }

    private static float SmoothStep(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Next mip level by 2×2 box filter (odd sizes keep the last row/column).</summary>
    public static Color[] Downsample(Color[] source, int width, int height, out int newWidth, out int newHeight)
    {
        newWidth = Math.Max(1, width / 2);
        newHeight = Math.Max(1, height / 2);
        var result = new Color[newWidth * newHeight];
        for (var y = 0; y < newHeight; y++)
        {
            for (var x = 0; x < newWidth; x++)
            {
                int r = 0, g = 0, b = 0, a = 0, n = 0;
                for (var dy = 0; dy < 2; dy++)
                {
                    for (var dx = 0; dx < 2; dx++)
                    {
                        var sx = Math.Min(width - 1, x * 2 + dx);
                        var sy = Math.Min(height - 1, y * 2 + dy);
                        var c = source[sy * width + sx];
                        r += c.R;
                        g += c.G;
                        b += c.B;
                        a += c.A;
                        n++;
                    }
                }

                result[y * newWidth + x] = new Color((r + n / 2) / n, (g + n / 2) / n, (b + n / 2) / n, (a + n / 2) / n);
            }
        }

        return result;
    }
}
