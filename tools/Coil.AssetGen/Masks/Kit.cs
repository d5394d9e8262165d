using Coil.AssetGen.Raster;

namespace Coil.AssetGen.Masks;

/// <summary>
/// Shared look for every mask: 128 px square, content inside a centred disc, thick dark
/// outlines and high-contrast eyes so the picture still reads on a 40 px head.
/// </summary>
internal static class Kit
{
    public const int Size = 128;
    public const double C = 64;

    /// <summary>Radius of the head disc the mask sits on.</summary>
    public const double R = 60;

    /// <summary>Outline width; about 1.5 px once shrunk to a small head.</summary>
    public const double Ow = 5;

    public static readonly Rgba Ink = Rgba.Hex("#1b1424");
    public static readonly Rgba White = Rgba.Hex("#ffffff");
    public static readonly Rgba Blush = Rgba.Hex("#ff6f91").WithAlpha(0.55);
    public static readonly Rgba Pink = Rgba.Hex("#ff8fab");
    public static readonly Rgba MouthRed = Rgba.Hex("#8e1b32");
    public static readonly Rgba Tongue = Rgba.Hex("#ff6b81");

    /// <summary>Top-left lit gradient that gives flat colours some volume.</summary>
    public static Paint Shade(Rgba c, double cx = 44, double cy = 36, double r = 105) =>
        new RadialPaint(cx, cy, r, (0, c.Lighter(0.35)), (0.45, c), (1, c.Darker(0.4)));

    /// <summary>Metal look: light band across the middle, dark at top and bottom.</summary>
    public static Paint Metal(Rgba c, double y0 = 0, double y1 = 128) =>
        new LinearPaint(0, y0, 0, y1, (0, c.Darker(0.35)), (0.35, c.Lighter(0.55)), (0.5, c), (0.8, c.Darker(0.3)), (1, c.Lighter(0.2)));

    public static Paint GoldPaint(double y0 = 0, double y1 = 128) =>
        new LinearPaint(0, y0, 0, y1, (0, Rgba.Hex("#fff2a8")), (0.3, Rgba.Hex("#ffd23f")), (0.55, Rgba.Hex("#e09a12")), (0.8, Rgba.Hex("#ffd84d")), (1, Rgba.Hex("#a86a05")));

    public static void Outlined(Canvas cv, Shape s, Paint fill, double ow = Ow)
    {
        cv.Fill(s.Grow(ow), Ink);
        cv.Fill(s, fill);
    }

    /// <summary>Round cartoon eye: outlined white, optional iris, pupil and a catch-light.</summary>
    public static void Eye(Canvas cv, double x, double y, double r, double lookX = 0, double lookY = 0, Rgba? iris = null, double pupil = 0.5, double ow = 4)
    {
        cv.Fill(new Circle(x, y, r + ow), Ink);
        cv.Fill(new Circle(x, y, r), White);
        var px = x + (lookX * r * 0.3);
        var py = y + (lookY * r * 0.3);
        if (iris is { } ic)
        {
            cv.Fill(new Circle(px, py, r * 0.72) & new Circle(x, y, r), Shade(ic, px - (r * 0.3), py - (r * 0.4), r * 1.2));
        }

        cv.Fill(new Circle(px, py, r * pupil) & new Circle(x, y, r), Ink);
        CatchLight(cv, px - (r * 0.28), py - (r * 0.3), Math.Max(1.8, r * 0.22));
    }

    public static void CatchLight(Canvas cv, double x, double y, double r)
    {
        cv.Fill(new Circle(x, y, r), White);
    }

    /// <summary>Smile or frown; positive depth curves down (a smile).</summary>
    public static void Mouth(Canvas cv, double y, double halfWidth, double depth, double width = 5)
    {
        cv.Fill(Shapes.Curve(C - halfWidth, y, C, y + (depth * 2), C + halfWidth, y, width), Ink);
    }

    public static void Cheeks(Canvas cv, double dx, double y, double rx = 9, double ry = 6)
    {
        cv.Fill(new Ellipse(C - dx, y, rx, ry).Sym(), Blush);
    }

    /// <summary>Soft gloss in the top-left, for masks that cover the whole head.</summary>
    public static void Gloss(Canvas cv, Shape within, double strength = 0.35)
    {
        var paint = new RadialPaint(44, 30, 34, (0, White.WithAlpha(strength)), (1, White.WithAlpha(0)));
        cv.Fill(new Ellipse(46, 34, 30, 20).Rotate(-30, 46, 34) & within, paint);
    }

    /// <summary>Open mouth: dark inside, tongue at the bottom, outlined.</summary>
    public static void OpenMouth(Canvas cv, Shape mouth, bool tongue = true)
    {
        cv.Fill(mouth.Grow(4), Ink);
        cv.Fill(mouth, MouthRed);
        if (tongue)
        {
            var b = mouth.Bounds;
            cv.Fill(mouth & new Ellipse((b.X0 + b.X1) / 2, b.Y1 + 2, (b.X1 - b.X0) * 0.36, (b.Y1 - b.Y0) * 0.5), Tongue);
        }
    }
}
