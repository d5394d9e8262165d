/*
 * Keeps a picture as one row-by-row byte array, four bytes a pixel, and measures it for the tests.
 * Pictures come from a decoded PNG, from Crop or straight from the constructor, and all of them
 * pass the constructor's length check, which the index arithmetic elsewhere relies on. Most
 * measurements read through Pixel, which drops alpha, so transparency never affects a result.
 * Regions are in pixels counted from the first row and column; Crop clamps its rectangle, while
 * the other methods expect one that lies inside the picture.
 */
using Coil.Desktop.Capture;
using StbImageSharp;

namespace Coil.Desktop.Tests.Harness;

/// <summary>An 8-bit RGBA picture with the few statistics the window tests judge frames by.</summary>
internal sealed class RgbaImage
{
    public RgbaImage(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"{width}x{height} needs {width * height * 4} bytes, got {rgba.Length}");
        }

        Width = width;
        Height = height;
        // The array is kept, not copied, so a caller that changes it afterwards changes this
        // picture too.
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    /// <summary>Decodes a PNG with an independent decoder, so the game's encoder is checked rather than trusted.</summary>
    public static RgbaImage LoadPng(string path)
    {
        using var stream = File.OpenRead(path);
        var result = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        return new RgbaImage(result.Width, result.Height, result.Data);
    }

    public void SavePng(string path) => PngEncoder.WriteFile(path, Width, Height, Rgba);

    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        // Rows follow each other without padding: in a picture 10 wide, (3, 2) is pixel 23 and
        // starts at byte 92. Keep x below Width, because a larger x lands in a following row
        // instead of throwing, as long as the array reaches that far.
        var i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
    }

    public RgbaImage Crop(int x, int y, int width, int height)
    {
        // The origin is clamped first because the space left for the size depends on it: 30
        // columns from x = 90 in a picture 100 wide become 10. A rectangle wholly outside gives an
        // empty picture, not an exception.
        x = Math.Clamp(x, 0, Width);
        y = Math.Clamp(y, 0, Height);
        width = Math.Clamp(width, 0, Width - x);
        height = Math.Clamp(height, 0, Height - y);
        var data = new byte[width * height * 4];
        for (var row = 0; row < height; row++)
        {
            // Rows are copied one by one because they lie Width pixels apart in the source but
            // only the cropped width apart in the result.
            Array.Copy(Rgba, ((y + row) * Width + x) * 4, data, row * width * 4, width * 4);
        }

        return new RgbaImage(width, height, data);
    }

    public int DistinctColors()
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < Rgba.Length; i += 4)
        {
            // Packing the three channels into separate bytes of one int gives each colour its own
            // key; two pixels differing only in alpha count as one colour.
            seen.Add(Rgba[i] << 16 | Rgba[i + 1] << 8 | Rgba[i + 2]);
        }

        return seen.Count;
    }

    /// <summary>Pixels whose brightest channel reaches <paramref name="threshold"/>: the rim core and text.</summary>
    public int BrightPixels(int threshold = 200) => CountWhere(region: null, (r, g, b) => Math.Max(r, Math.Max(g, b)) >= threshold);

    public double MeanBrightness(int x, int y, int width, int height)
    {
        long sum = 0;
        var count = 0;
        for (var row = y; row < y + height; row++)
        {
            for (var col = x; col < x + width; col++)
            {
                var (r, g, b) = Pixel(col, row);
                // The integer division drops the fraction for each pixel, so (10, 10, 12) adds 10.
                // The result can therefore lie slightly below the exact mean.
                sum += (r + g + b) / 3;
                count++;
            }
        }

        // An empty region yields 0 instead of dividing by zero.
        return count == 0 ? 0 : (double)sum / count;
    }

    public int CountWhere((int X, int Y, int W, int H)? region, Func<byte, byte, byte, bool> predicate)
    {
        // A null region means the whole picture.
        var (x0, y0, w, h) = region ?? (0, 0, Width, Height);
        var count = 0;
        for (var row = y0; row < y0 + h; row++)
        {
            for (var col = x0; col < x0 + w; col++)
            {
                var (r, g, b) = Pixel(col, row);
                if (predicate(r, g, b))
                {
                    count++;
                }
            }
        }

        return count;
    }

    /// <summary>
    /// Separate patches of at least <paramref name="minPixels"/> pixels matching
    /// <paramref name="predicate"/> (4-connected) inside <paramref name="region"/>: dots, heads, letters.
    /// </summary>
    public int CountBlobs((int X, int Y, int W, int H) region, Func<byte, byte, byte, bool> predicate, int minPixels)
    {
        var (x0, y0, w, h) = region;
        // Indexed relative to the region, like x and y below; Matches adds the region's origin
        // before it reads the picture.
        var seen = new bool[w * h];
        var stack = new Stack<(int X, int Y)>();
        var blobs = 0;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                if (seen[y * w + x] || !Matches(x, y))
                {
                    continue;
                }

                var size = 0;
                // Pixels are marked when pushed, not when popped. Otherwise two neighbours could
                // both push the same pixel and size would count it twice.
                seen[y * w + x] = true;
                stack.Push((x, y));
                while (stack.Count > 0)
                {
                    var (cx, cy) = stack.Pop();
                    size++;
                    foreach (var (nx, ny) in new[] { (cx + 1, cy), (cx - 1, cy), (cx, cy + 1), (cx, cy - 1) })
                    {
                        // The bounds come first so that the short-circuit protects the index into
                        // seen, and a patch ends at the region's border even if it continues
                        // outside.
                        if (nx >= 0 && ny >= 0 && nx < w && ny < h && !seen[ny * w + nx] && Matches(nx, ny))
                        {
                            seen[ny * w + nx] = true;
                            stack.Push((nx, ny));
                        }
                    }
                }

                // A patch that is too small stays marked as seen, so its other pixels don't start
                // another fill.
                if (size >= minPixels)
                {
                    blobs++;
                }
            }
        }

        return blobs;

        bool Matches(int x, int y)
        {
            var (r, g, b) = Pixel(x0 + x, y0 + y);
            return predicate(r, g, b);
        }
    }

    /// <summary>Mean absolute difference of the channels of two same-sized pictures over a region.</summary>
    public double MeanDifference(RgbaImage other, (int X, int Y, int W, int H) region)
    {
        var (x0, y0, w, h) = region;
        long sum = 0;
        for (var y = y0; y < y0 + h; y++)
        {
            for (var x = x0; x < x0 + w; x++)
            {
                var (r1, g1, b1) = Pixel(x, y);
                var (r2, g2, b2) = other.Pixel(x, y);
                sum += Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2);
            }
        }

        // Three channels a pixel, hence 3.0, which also makes the division floating point. An
        // empty region gives NaN, as 0 / 0.0.
        return (double)sum / (3.0 * w * h);
    }

    /// <summary>The column whose pixels are brightest on average over rows [y0, y0+h): where a near-vertical rim crosses.</summary>
    public int BrightestColumn(int y0, int h)
    {
        var best = -1;
        // Starting below zero lets an entirely black column win, so -1 is returned only for a
        // picture without columns. The strict comparison below keeps the leftmost column on a tie.
        var bestSum = -1L;
        for (var col = 0; col < Width; col++)
        {
            long sum = 0;
            for (var row = y0; row < y0 + h; row++)
            {
                var (r, g, b) = Pixel(col, row);
                sum += r + g + b;
            }

            if (sum > bestSum)
            {
                bestSum = sum;
                best = col;
            }
        }

        return best;
    }
}
