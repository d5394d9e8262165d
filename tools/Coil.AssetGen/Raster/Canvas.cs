/*
 * Accumulates shapes, paints and other canvases in one array of doubles. Fill and Erase both go
 * through Cover, which applies the current clip, has Skia measure how much of each pixel the shape
 * covers, and hands that share to a callback that does the blending. Clips form a stack, pushed by
 * ClipTo and popped when its result is disposed. Colours stay multiplied by alpha until ToRgba8
 * converts them to straight 8-bit values for export.
 */
using SkiaSharp;

namespace Coil.AssetGen.Raster;

/// <summary>
/// Floating-point premultiplied RGBA image. Shapes' edges are anti-aliased by Skia; blending is
/// done here in doubles, so many layers of soft shading do not band.
/// </summary>
public sealed class Canvas
{
    /// <summary>
    /// Four values per pixel in the order R, G, B, A, rows from the top, with colour already
    /// multiplied by alpha. Pixel (x, y) starts at ((y * Width) + x) * 4.
    /// </summary>
    private readonly double[] _px;
    private readonly Stack<Shape> _clips = new();

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new double[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Restricts drawing to <paramref name="clip"/> until disposed.</summary>
    public IDisposable ClipTo(Shape clip)
    {
        // The new clip is intersected with the one in force, so the top entry is the whole
        // restriction and a nested clip can only narrow it.
        _clips.Push(_clips.Count > 0 ? _clips.Peek() & clip : clip);
        return new Pop(_clips);
    }

    /// <summary>
    /// Source-over blending. The paint gives straight colour, so it is multiplied by the effective
    /// alpha here. Red at alpha 0.5 over opaque white gives R = 0.5 + 0.5 = 1, G and B = 0.5, and A
    /// = 1.
    /// </summary>
    public void Fill(Shape shape, Paint paint, double opacity = 1) =>
        Cover(shape, (i, x, y, cov) =>
        {
            var c = paint.At(x, y);
            var a = c.A * cov * opacity;
            var keep = 1 - a;
            _px[i] = (c.R * a) + (_px[i] * keep);
            _px[i + 1] = (c.G * a) + (_px[i + 1] * keep);
            _px[i + 2] = (c.B * a) + (_px[i + 2] * keep);
            _px[i + 3] = a + (_px[i + 3] * keep);
        });

    /// <summary>Cuts the shape out, leaving transparency (the head colour shows through).</summary>
    public void Erase(Shape shape, double amount = 1) =>
        Cover(shape, (i, _, _, cov) =>
        {
            // Colour and alpha shrink by the same factor, so the pixel stays correctly
            // premultiplied and its visible hue does not change.
            var keep = 1 - (cov * amount);
            for (var k = 0; k < 4; k++)
            {
                _px[i + k] *= keep;
            }
        });

    /// <summary>Composites another canvas at an integer offset.</summary>
    public void Draw(Canvas src, int ox, int oy, double opacity = 1)
    {
        for (var y = 0; y < src.Height; y++)
        {
            // Source pixels landing outside this canvas are skipped, so offsets may be negative.
            // The clip stack plays no part here.
            var ty = y + oy;
            if (ty < 0 || ty >= Height)
            {
                continue;
            }

            for (var x = 0; x < src.Width; x++)
            {
                var tx = x + ox;
                if (tx < 0 || tx >= Width)
                {
                    continue;
                }

                var s = ((y * src.Width) + x) * 4;
                var d = ((ty * Width) + tx) * 4;
                // The source is already premultiplied, so its colour is scaled by opacity only;
                // multiplying by alpha again would darken soft edges.
                var keep = 1 - (src._px[s + 3] * opacity);
                for (var k = 0; k < 4; k++)
                {
                    _px[d + k] = (src._px[s + k] * opacity) + (_px[d + k] * keep);
                }
            }
        }
    }

    /// <summary>Area-averaged shrink, for previews at the size the game shows.</summary>
    public Canvas Downscale(int width, int height)
    {
        var dst = new Canvas(width, height);
        var sx = (double)Width / width;
        var sy = (double)Height / height;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                double r = 0, g = 0, b = 0, a = 0, wsum = 0;
                var x0 = x * sx;
                var x1 = x0 + sx;
                var y0 = y * sy;
                var y1 = y0 + sy;
                for (var yy = (int)y0; yy < Math.Min(Height, (int)Math.Ceiling(y1)); yy++)
                {
                    // Weights are the overlap of the source pixel with the target's footprint.
                    // Going from 3 wide to 2, each target spans 1.5 source pixels: the first takes
                    // pixel 0 with weight 1 and pixel 1 with 0.5.
                    var wy = Math.Min(y1, yy + 1) - Math.Max(y0, yy);
                    for (var xx = (int)x0; xx < Math.Min(Width, (int)Math.Ceiling(x1)); xx++)
                    {
                        var w = wy * (Math.Min(x1, xx + 1) - Math.Max(x0, xx));
                        var i = ((yy * Width) + xx) * 4;
                        r += _px[i] * w;
                        g += _px[i + 1] * w;
                        b += _px[i + 2] * w;
                        a += _px[i + 3] * w;
                        wsum += w;
                    }
                }

                var o = ((y * width) + x) * 4;
                // Averaging premultiplied values keeps transparent pixels from bleeding their
                // colour into the result. Dividing by the summed weight turns the sums into means.
                dst._px[o] = r / wsum;
                dst._px[o + 1] = g / wsum;
                dst._px[o + 2] = b / wsum;
                dst._px[o + 3] = a / wsum;
            }
        }

        return dst;
    }

    /// <summary>Straight-alpha 8-bit RGBA, rows top to bottom.</summary>
    public byte[] ToRgba8()
    {
        var bytes = new byte[Width * Height * 4];
        for (var i = 0; i < _px.Length; i += 4)
        {
            var a = Math.Clamp(_px[i + 3], 0, 1);
            var ab = Quantize(a);
            // Alpha that rounds to zero leaves all four bytes zero, which also avoids dividing by
            // a zero alpha below.
            if (ab == 0)
            {
                continue;
            }

            // Dividing by alpha undoes the premultiplication, since PNG stores straight colour. A
            // stored red of 0.25 at alpha 0.5 becomes 0.5, written as 128.
            bytes[i] = Quantize(_px[i] / a);
            bytes[i + 1] = Quantize(_px[i + 1] / a);
            bytes[i + 2] = Quantize(_px[i + 2] / a);
            bytes[i + 3] = ab;
        }

        return bytes;
    }

    /// <summary>
    /// Halves round up, so 0.5 * 255 = 127.5 becomes 128.
    /// </summary>
    private static byte Quantize(double v) => (byte)Math.Round(Math.Clamp(v, 0, 1) * 255, MidpointRounding.AwayFromZero);

    /// <summary>Calls <paramref name="apply"/> for every pixel the region touches, with the share of
    /// the pixel it covers. Skia rasterises the outline with analytic anti-aliasing into an 8-bit
    /// mask; the paint is still evaluated here, per pixel, so any paint works.</summary>
    private void Cover(Shape shape, Action<int, double, double, double> apply)
    {
        var clip = _clips.Count > 0 ? _clips.Peek() : null;
        var region = clip is null ? shape : shape & clip;
        var box = region.Outline.Bounds;
        // Rounding outwards keeps pixels the shape only partly covers, and the limits keep later
        // indexes inside the canvas.
        var x0 = Math.Max(0, (int)Math.Floor(box.Left));
        var y0 = Math.Max(0, (int)Math.Floor(box.Top));
        var x1 = Math.Min(Width, (int)Math.Ceiling(box.Right));
        var y1 = Math.Min(Height, (int)Math.Ceiling(box.Bottom));
        // Nothing to draw when the region is empty or lies wholly off the canvas; a mask of no
        // size must not be created.
        if (x1 <= x0 || y1 <= y0)
        {
            return;
        }

        using var mask = new SKBitmap(new SKImageInfo(x1 - x0, y1 - y0, SKColorType.Alpha8, SKAlphaType.Premul));
        // The mask has to start at zero, because whatever value it holds is read as coverage
        // below.
        mask.Erase(SKColors.Transparent);
        using (var surface = new SKCanvas(mask))
        using (var ink = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Fill })
        {
            // The mask covers only the clamped box, so the path is moved to put canvas pixel (x0,
            // y0) at the mask's origin.
            surface.Translate(-x0, -y0);
            surface.DrawPath(region.Outline, ink);
        }

        var coverage = mask.GetPixelSpan();
        // Rows may be padded, so steps between rows use RowBytes rather than the mask's width.
        var stride = mask.RowBytes;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var v = coverage[((y - y0) * stride) + (x - x0)];
                if (v != 0)
                {
                    // The callback gets the array index of the pixel's red value, the pixel centre
                    // for the paint, and coverage scaled to 0..1.
                    apply(((y * Width) + x) * 4, x + 0.5, y + 0.5, v / 255.0);
                }
            }
        }
    }

    /// <summary>
    /// Removes whatever clip is on top, not a particular one, so clips must be disposed once each,
    /// innermost first. Nested using statements do this.
    /// </summary>
    private sealed class Pop(Stack<Shape> stack) : IDisposable
    {
        public void Dispose() => stack.Pop();
    }
}
