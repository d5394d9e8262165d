/*
 * Draws masks whose look departs from a plain outlined face: a body built by adding and cutting
 * circles, a face broken into shifted slices, and glowing features on a dark disc that fades at
 * its rim. The public methods paint onto the caller's canvas in back-to-front order and fit the
 * delegate MaskPicture.Render takes. Glitch calls GlitchFace several times per slice and lets
 * clipping choose which part of the face shows.
 */
using Coil.AssetGen.Raster;
using static Coil.AssetGen.Masks.Kit;

namespace Coil.AssetGen.Masks;

/// <summary>Masks outside every tab; handed out only by special unlocks.</summary>
internal static class Hidden
{
    public static void Ghost(Canvas c)
    {
        Shape ghost = new Circle(C, 56, 42) | new Rect(22, 56, 84, 40);
        for (var i = 0; i < 4; i++)
        {
            // Four bumps of radius 10.5, spaced 21 apart, span x 22 to 106, exactly the width of
            // the body.
            ghost |= new Circle(32.5 + (i * 21), 96, 10.5);
        }

        for (var i = 0; i < 3; i++)
        {
            // The bites sit at x 43, 64 and 85, where neighbouring bumps touch. Cutting comes
            // last, because a bump added later would fill part of a bite again.
            ghost -= new Circle(43 + (i * 21), 104, 9);
        }

        c.Fill(ghost.Grow(Ow), Ink);
        c.Fill(ghost, Shade(Rgba.Hex("#eef2ff"), 46, 32, 100), 0.94);
        foreach (var x in new[] { 48.0, 80.0 })
        {
            c.Fill(new Ellipse(x, 56, 8, 12), Ink);
            CatchLight(c, x - 2.5, 51, 2.6);
        }

        c.Fill(new Ellipse(C, 80, 7, 9), Ink);
        Cheeks(c, 30, 72, 7, 4.5);
    }

    public static void Glitch(Canvas c)
    {
        var disc = new Circle(C, C, 56);
        c.Fill(disc.Grow(Ow), Ink);
        c.Fill(disc, Rgba.Hex("#101018"));
        using (c.ClipTo(disc))
        {
            for (var y = 10; y < 120; y += 4)
            {
                c.Fill(new Rect(0, y, 128, 1.5), White.WithAlpha(0.06));
            }

            // The face in three offset slices, each with a colour-split ghost, reads as a broken signal.
            var slices = new[] { (0.0, 52.0, 0.0), (52.0, 70.0, 7.0), (70.0, 128.0, -4.0) };
            // The slices meet at y 52 and 70 without a gap. The eyes, y 46 to 66, are split at 52
            // and their lower part moves 7 px right, while the whole mouth falls in the last slice
            // and moves 4 px left.
            foreach (var (y0, y1, dx) in slices)
            {
                using (c.ClipTo(new Rect(0, y0, 128, y1 - y0)))
                {
                    GlitchFace(c, dx - 3, Rgba.Hex("#00e5ff").WithAlpha(0.8));
                    GlitchFace(c, dx + 3, Rgba.Hex("#ff2bd6").WithAlpha(0.8));
                    // White goes last and covers the overlap, leaving 3 px colour fringes. In the
                    // middle slice the copies sit at 4, 10 and 7.
                    GlitchFace(c, dx, White);
                }
            }

            foreach (var (x, y, w) in new[] { (18.0, 40.0, 14.0), (92.0, 84.0, 10.0), (76.0, 28.0, 6.0), (30.0, 96.0, 8.0) })
            {
                c.Fill(new Rect(x, y, w, 4), Rgba.Hex("#00e5ff").WithAlpha(0.7));
            }
        }
    }

    private static void GlitchFace(Canvas c, double dx, Rgba colour)
    {
        // Only x depends on dx; the heights stay fixed so that the slice clips in Glitch cut every
        // copy at the same place.
        c.Fill(new Rect(34 + dx, 46, 16, 20, 3) | new Rect(78 + dx, 46, 16, 20, 3), colour);
        c.Fill(new Rect(40 + dx, 84, 48, 6, 2) | new Rect(40 + dx, 78, 6, 8, 2) | new Rect(82 + dx, 78, 6, 8, 2), colour);
    }

    public static void Shadow(Canvas c)
    {
        var disc = new Circle(C, C, 58);
        // The fade starts at 0.8 * 62 = 49.6 and would reach zero at 62, but the disc stops at 58,
        // where about a third of the opacity is left.
        c.Fill(disc, new RadialPaint(C, C, 62, (0, Rgba.Hex("#1a0f2b")), (0.8, Rgba.Hex("#0d0716")), (1, Rgba.Hex("#0d0716").WithAlpha(0))));
        var red = Rgba.Hex("#ff2a2a");
        foreach (var side in new[] { -1, 1 })
        {
            var x = C + (side * 21);
            var eye = Shapes.Leaf(x - (side * 12), 54, x + (side * 11), 62, 5);
            c.Fill(eye.Grow(9), new RadialPaint(x, 58, 22, (0, red.WithAlpha(0.55)), (1, red.WithAlpha(0))));
            c.Fill(eye, new RadialPaint(x, 58, 11, (0, Rgba.Hex("#fff0e0")), (0.45, Rgba.Hex("#ff6a4a")), (1, red)));
        }

        // Two curves share their end points, so the grin narrows to nothing at the corners and is
        // 5 px thick in the middle, from y 88 to 93.
        var grin = new PathBuilder(38, 82).QuadTo(C, 104, 90, 82).QuadTo(C, 94, 38, 82).Fill();
        c.Fill(grin.Grow(5), red.WithAlpha(0.25));
        c.Fill(grin, Rgba.Hex("#ff5a3a"));
    }
}
