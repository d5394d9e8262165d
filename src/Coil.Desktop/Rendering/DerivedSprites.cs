using Microsoft.Xna.Framework;

namespace Coil.Desktop.Rendering;

/// <summary>
/// Pictures the renderer builds from the shipped sprites once at start-up, so
/// touches such as the outline on a ball cost nothing per frame. Pure pixel
/// maths on premultiplied colours.
/// </summary>
internal static class DerivedSprites
{
    /// <summary>Fraction of the radius taken by the darker outline ring around a ball.</summary>
    public const float RimFraction = 0.075f;

    /// <summary>How bright the outline is relative to the ball's own edge: tinted, it reads as a darker shade of the same colour.</summary>
    public const float RimShade = 0.55f;

    /// <summary>
    /// The ball picture shrunk inside a soft, darker ring of its own edge
    /// colour, at <paramref name="size"/>² pixels. Tinting the result tints the
    /// ring too, so every snake gets an outline in a deeper shade of its colour.
    /// </summary>
    public static Color[] BallWithRim(Color[] ball, int width, int height, int size)
    {
        var result = new Color[size * size];
        var radius = size * 0.5f;
        var inner = 1f - RimFraction;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var nx = (x + 0.5f - radius) / radius;
                var ny = (y + 0.5f - radius) / radius;
                var r = MathF.Sqrt(nx * nx + ny * ny);

                // Inner ball: the picture scaled into the inner disc.
                var u = (nx / inner + 1f) * 0.5f * width;
                var v = (ny / inner + 1f) * 0.5f * height;
                var top = Sample(ball, width, height, u, v);

                // Ring: a dark disc of the whole size with a one-pixel soft edge.
                var edge = Math.Clamp((1f - r) * radius, 0f, 1f);
                var ring = new Vector4(RimShade, RimShade, RimShade, 1f) * edge;

                // Premultiplied "over".
                var c = top + ring * (1f - top.W);
                result[y * size + x] = new Color(c);
            }
        }

        return result;
    }

    /// <summary>
    /// A white ring as wide as the ball's outline, at <paramref name="size"/>² pixels, soft on both
    /// edges. Laid over a see-through ball in the ball's colour it gives the body a crisp edge, so a
    /// faint or boosting snake reads as balls rather than as a glow.
    /// </summary>
    public static Color[] Ring(int size)
    {
        var result = new Color[size * size];
        var radius = size * 0.5f;
        var inner = 1f - (RimFraction * 1.6f);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var nx = (x + 0.5f - radius) / radius;
                var ny = (y + 0.5f - radius) / radius;
                var r = MathF.Sqrt(nx * nx + ny * ny);
                var outer = Math.Clamp((1f - r) * radius, 0f, 1f);
                var within = Math.Clamp((r - inner) * radius, 0f, 1f);
                var a = outer * within;
                result[y * size + x] = new Color(a, a, a, a);
            }
        }

        return result;
    }

    /// <summary>Bilinear sample of premultiplied pixels; outside the picture is transparent.</summary>
    public static Vector4 Sample(Color[] pixels, int width, int height, float u, float v)
    {
        var x = u - 0.5f;
        var y = v - 0.5f;
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        var a = At(pixels, width, height, x0, y0);
        var b = At(pixels, width, height, x0 + 1, y0);
        var c = At(pixels, width, height, x0, y0 + 1);
        var d = At(pixels, width, height, x0 + 1, y0 + 1);
        return Vector4.Lerp(Vector4.Lerp(a, b, fx), Vector4.Lerp(c, d, fx), fy);
    }

    private static Vector4 At(Color[] pixels, int width, int height, int x, int y) =>
        (uint)x < (uint)width && (uint)y < (uint)height ? pixels[y * width + x].ToVector4() : Vector4.Zero;
}
