/*
 * Draws flag designs as round badges. A public method hands its design to Badge as a lambda; Badge
 * paints the ink disc, clips to the inner disc, runs the design, then adds edge shading and, once
 * the clip has ended, gloss. A design can therefore paint the full 128 px square and ignore the
 * round edge. The lambda's c is the canvas Badge passes in, the same one the method received.
 */
using Coil.AssetGen.Raster;
using static Coil.AssetGen.Masks.Kit;

namespace Coil.AssetGen.Masks;

/// <summary>Invented flags, each a round badge: design clipped to the disc, dark rim, gloss.</summary>
internal static class Flags
{
    /// <summary>
    /// With Ow added the ink reaches 61, inside the 63.5 at which MaskPicture.Render erases.
    /// </summary>
    private const double Radius = 56;

    private static void Badge(Canvas c, Action<Canvas> design)
    {
        var disc = new Circle(C, C, Radius);
        c.Fill(disc.Grow(Ow), Ink);
        using (c.ClipTo(disc))
        {
            // The design must run before the shading below, or its opaque fills would cover it.
            design(c);

            // Darkened rim and a top-left sheen make the flat design sit on a ball.
            c.Fill(disc, new RadialPaint(C, C, Radius, (0.7, Rgba.Black.WithAlpha(0)), (1, Rgba.Black.WithAlpha(0.28))));
        }

        Gloss(c, disc, 0.4);
    }

    /// <summary>
    /// Takes top and bottom edges, not a height: Band(46, 82) is 36 px tall. y1 should be greater
    /// than y0.
    /// </summary>
    private static Rect Band(double y0, double y1) => new(0, y0, 128, y1 - y0);

    public static void Sunrise(Canvas c) => Badge(c, c =>
    {
        c.Fill(Band(0, 128), new LinearPaint(0, 8, 0, 90, (0, Rgba.Hex("#7b2cbf")), (0.6, Rgba.Hex("#ff5d8f")), (1, Rgba.Hex("#ffb347"))));
        var sun = Rgba.Hex("#fff3b0");
        for (var i = 0; i < 9; i++)
        {
            // Nine rays step from 180 to 360 degrees, the upper half, with i = 4 pointing straight
            // up. Each is 12 degrees wide, leaving gaps of 10.5.
            var a = 180 + (i * 22.5);
            c.Fill(new Polygon([new Pt(C, 88), Pt.Polar(C, 88, 70, a - 6), Pt.Polar(C, 88, 70, a + 6)]), sun.WithAlpha(0.45));
        }

        c.Fill(new Circle(C, 88, 24).Grow(4), Ink);
        c.Fill(new Circle(C, 88, 24), Rgba.Hex("#ffe14d"));
        // The hill runs past the canvas on the left, right and bottom, so its grown ink shows only
        // along the crest. It is drawn after the sun to hide the lower part.
        var hill = new PathBuilder(-4, 96).CubicTo(30, 76, 70, 82, 132, 100).LineTo(132, 132).LineTo(-4, 132).Fill();
        c.Fill(hill.Grow(3), Ink);
        c.Fill(hill, new LinearPaint(0, 82, 0, 128, (0, Rgba.Hex("#52b788")), (1, Rgba.Hex("#1b4332"))));
    });

    public static void Cross(Canvas c) => Badge(c, c =>
    {
        c.Fill(Band(0, 128), Rgba.Hex("#0f8b8d"));
        // The bars are joined before growing, so no ink line crosses the middle.
        var cross = new Rect(53, 0, 22, 128) | new Rect(0, 53, 128, 22);
        c.Fill(cross.Grow(3), Ink);
        c.Fill(cross, Rgba.Hex("#ffc43d"));
        c.Fill(new Circle(C, C, 19).Grow(3), Ink);
        c.Fill(new Circle(C, C, 19), Rgba.Hex("#d62839"));
        c.Fill(Shapes.Star(C, 65, 12, 5), White);
    });

    public static void Tristar(Canvas c) => Badge(c, c =>
    {
        c.Fill(Band(0, 128), Rgba.Hex("#6a2c91"));
        c.Fill(new Rect(44, 0, 40, 128).Grow(3), Ink);
        c.Fill(new Rect(44, 0, 40, 128), Rgba.Hex("#e2f5a0"));
        // Centres 28 px apart leave room for a radius of 12 plus a 2 px outline on each star.
        foreach (var y in new[] { 36.0, 64.0, 92.0 })
        {
            var star = Shapes.Star(C, y, 12, 5);
            c.Fill(star.Grow(2), Ink);
            c.Fill(star, Rgba.Hex("#264653"));
        }
    });

    public static void Moon(Canvas c) => Badge(c, c =>
    {
        c.Fill(Band(0, 46), Rgba.Hex("#118ab2"));
        c.Fill(Band(46, 82), Rgba.Hex("#f8f1e3"));
        c.Fill(Band(82, 128), Rgba.Hex("#ef476f"));
        var wedge = new Polygon(0, 0, 62, 64, 0, 128);
        c.Fill(wedge.Grow(3), Ink);
        c.Fill(wedge, Rgba.Hex("#073b4c"));
        // The bite's centre is about 7.8 from the moon's, so it breaks through the upper right
        // edge and leaves a crescent, about 9.8 thick at the lower left.
        var moon = new Circle(28, 64, 15) - new Circle(34, 59, 13);
        c.Fill(moon, Rgba.Hex("#ffd166"));
        c.Fill(Shapes.Star(36, 68, 5, 2.2), Rgba.Hex("#ffd166"));
    });

    public static void Diagonal(Canvas c) => Badge(c, c =>
    {
        c.Fill(Band(0, 128), Rgba.Hex("#f77f00"));
        c.Fill(new Polygon(128, 0, 128, 128, 0, 128), Rgba.Hex("#80b918"));
        // Runs along x + y = 128, the slanted edge of the triangle, and so hides that seam. The
        // ends lie off the canvas, which keeps the round caps out of view.
        var band = new Capsule(-20, 148, 148, -20, 28);
        c.Fill(band.Grow(5), White);
        c.Fill(band, Rgba.Hex("#5a189a"));
        var star = Shapes.Star(36, 38, 14, 6, 8);
        c.Fill(star.Grow(2.5), Ink);
        c.Fill(star, White);
    });

    public static void Waves(Canvas c) => Badge(c, c =>
    {
        c.Fill(Band(0, 128), new LinearPaint(0, 8, 0, 60, (0, Rgba.Hex("#10163f")), (1, Rgba.Hex("#2b3a8f"))));
        foreach (var (x, y, r) in new[] { (40.0, 30.0, 9.0), (70.0, 22.0, 6.0), (92.0, 40.0, 7.5) })
        {
            c.Fill(Shapes.Star(x, y, r, r * 0.3, 4), White);
        }

        var teal = Rgba.Hex("#2ec4b6");
        for (var i = 0; i < 3; i++)
        {
            var y = 60 + (i * 22);
            var top = new PathBuilder(-4, y).CubicTo(20, y - 10, 36, y + 10, 62, y).CubicTo(86, y - 10, 104, y + 10, 132, y);
            // Closes the crest line with the right corner, then the left; the other way round the
            // outline would cross itself.
            var wave = new Polygon(top.Points.Concat([new Pt(132, y + 40), new Pt(-4, y + 40)]));
            // Waves start 22 px apart but are 40 deep, so the next one covers the white along the
            // bottom of the last and only the crest lines remain.
            c.Fill(wave.Grow(3), White);
            c.Fill(wave, teal.Darker(i * 0.22));
        }
    });
}
