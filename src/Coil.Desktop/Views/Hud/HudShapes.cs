using Microsoft.Xna.Framework;

namespace Coil.Desktop.Views.Hud;

/// <summary>White premultiplied shapes the HUD tints as it draws them: a soft disc, a thin ring and an
/// arrowhead pointing up. Made once at load; edges are anti-aliased over one pixel.</summary>
internal static class HudShapes
{
    public static Color[] Disc(int size) => Radial(size, r => Math.Clamp((1f - r) * size * 0.5f, 0f, 1f));

    /// <summary>A ring <paramref name="width"/> of the radius wide, on the disc's edge.</summary>
    public static Color[] Ring(int size, float width) => Radial(size, r =>
    {
        var outer = Math.Clamp((1f - r) * size * 0.5f, 0f, 1f);
        var inner = Math.Clamp((r - (1f - width)) * size * 0.5f, 0f, 1f);
        return outer * inner;
    });

    /// <summary>An arrowhead pointing to the top of the picture, notched at its back.</summary>
    public static Color[] Arrow(int size)
    {
        var result = new Color[size * size];
        const int samples = 4;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var hits = 0;
                for (var sy = 0; sy < samples; sy++)
                {
                    for (var sx = 0; sx < samples; sx++)
                    {
                        var u = (x + (sx + 0.5f) / samples) / size * 2f - 1f;
                        var v = (y + (sy + 0.5f) / samples) / size * 2f - 1f;
                        hits += InArrow(u, v) ? 1 : 0;
                    }
                }

                var a = hits / (float)(samples * samples);
                result[y * size + x] = new Color(a, a, a, a);
            }
        }

        return result;
    }

    /// <summary>Tip at the top centre, wings at the bottom corners, a notch a third of the way up.</summary>
    private static bool InArrow(float u, float v)
    {
        // v runs -1 (top) to 1 (bottom); the half-width grows from the tip down to the wings.
        var halfWidth = (v + 0.9f) / 1.8f * 0.8f;
        var notch = 0.45f + MathF.Abs(u) * 0.6f;
        return v >= -0.9f && v <= 0.9f && MathF.Abs(u) <= halfWidth && v <= notch;
    }

    /// <summary>A strip <paramref name="length"/> pixels tall, solid at its top and gone at its bottom, eased.</summary>
    public static Color[] EdgeFade(int length)
    {
        var result = new Color[length];
        for (var i = 0; i < length; i++)
        {
            var t = 1f - i / (float)(length - 1);
            var a = t * t;
            result[i] = new Color(a, a, a, a);
        }

        return result;
    }

    private static Color[] Radial(int size, Func<float, float> alpha)
    {
        var result = new Color[size * size];
        var half = size * 0.5f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var nx = (x + 0.5f - half) / half;
                var ny = (y + 0.5f - half) / half;
                var a = alpha(MathF.Sqrt(nx * nx + ny * ny));
                result[y * size + x] = new Color(a, a, a, a);
            }
        }

        return result;
    }
}
