/*
 * Paints masks onto the canvas a caller passes in, working back to front: a later fill covers an
 * earlier one, so statement order is part of the picture. The public methods fit the
 * Action<Canvas> that MaskPicture.Render takes; Render then erases what lies more than 63.5 from
 * the centre. EggShape supplies the shell or body where one is needed and Noise places the small
 * stars in Galaxy, while eyes, mouths, outlines and gloss come from Kit. Coordinates are canvas
 * pixels with y growing downwards, and nothing is remembered between calls.
 */
using Coil.AssetGen.Raster;
using static Coil.AssetGen.Masks.Kit;

namespace Coil.AssetGen.Masks;

/// <summary>Masks bought with eggs: egg-themed or premium looks.</summary>
internal static class Eggs
{
    /// <summary>Egg outline: narrower at the top than at the bottom.</summary>
    private static Polygon EggShape(double cx, double cy, double w, double h) =>
        new PathBuilder(cx, cy - h).CubicTo(cx + (w * 0.75), cy - h, cx + w, cy + (h * 0.05), cx + w, cy + (h * 0.3))
            .CubicTo(cx + w, cy + (h * 0.8), cx + (w * 0.55), cy + h, cx, cy + h)
            .CubicTo(cx - (w * 0.55), cy + h, cx - w, cy + (h * 0.8), cx - w, cy + (h * 0.3))
            .CubicTo(cx - w, cy + (h * 0.05), cx - (w * 0.75), cy - h, cx, cy - h).Fill();

    /// <summary>Fixed pseudo-random sequence so star fields come out the same every run.</summary>
    private static IEnumerable<double> Noise(uint seed)
    {
        var s = seed;
        // The sequence has no end, so the caller decides how many values to take; a foreach
        // without a break would not finish.
        while (true)
        {
            // Depends on uint arithmetic wrapping modulo 2^32; in a checked context this line
            // would throw on overflow.
            s = (s * 1664525u) + 1013904223u;
            // Drops the low eight bits and scales the upper 24 into the range from 0 up to, but
            // not including, 1. Seed 7 first gives s = 1025555898, then 4006077 / 16777216, about
            // 0.239.
            yield return (s >> 8) / (double)(1 << 24);
        }
    }

    public static void Hatchling(Canvas c)
    {
        var shell = Rgba.Hex("#fbf4e4");
        var zig = new List<Pt> { new(4, 62) };
        for (var i = 0; i <= 10; i++)
        {
            // Even steps sit at y 62 and odd ones at y 50, from x 8 to x 120, which makes the
            // cracked edge.
            zig.Add(new Pt(8 + (i * 11.2), i % 2 == 0 ? 62 : 50));
        }

        zig.Add(new Pt(124, 62));
        zig.Add(new Pt(124, 0));
        zig.Add(new Pt(4, 0));
        // EggShape takes half sizes, so this egg spans x 14 to 114 and y 6 to 114. The polygon
        // reaches past it at the top and sides, so the intersection cuts only along the zigzag and
        // keeps the shell above it.
        var top = EggShape(C, 60, 50, 54) & new Polygon(zig);
        Outlined(c, top, Shade(shell, 44, 20, 80));
        foreach (var (x, y, r) in new[] { (44.0, 24.0, 3.0), (80.0, 30.0, 4.0), (60.0, 40.0, 2.5), (92.0, 46.0, 2.5), (34.0, 42.0, 2.5) })
        {
            c.Fill(new Circle(x, y, r), Rgba.Hex("#e6cfa5"));
        }

        Eye(c, 46, 76, 9, 0, 0, null, 0.62, 3.5);
        Eye(c, 82, 76, 9, 0, 0, null, 0.62, 3.5);
        var beak = new Polygon(52, 90, 76, 90, C, 104);
        // The beak is grown by 1.5 before outlining, so the ink ends 1.5 + 3.5 = 5 outside the raw
        // triangle, matching Ow.
        Outlined(c, beak.Grow(1.5), Shade(Rgba.Hex("#ff9f1c"), 60, 88, 16), 3.5);
        c.Fill(new Capsule(53, 91, 75, 91, 2), Rgba.Hex("#c86b00"));
        Cheeks(c, 36, 92, 7, 5);
    }

    public static void Easter(Canvas c)
    {
        var egg = EggShape(C, 64, 46, 58);
        Outlined(c, egg, Shade(Rgba.Hex("#ffb3d1"), 48, 30, 90));
        // The bands below run the full canvas width; the clip trims them to the egg and keeps them
        // off the ink ring drawn outside it.
        using (c.ClipTo(egg))
        {
            var teal = Rgba.Hex("#3ccfcf");
            var zig = new List<Pt>();
            for (var i = 0; i <= 12; i++)
            {
                zig.Add(new Pt(i * 11, i % 2 == 0 ? 28 : 20));
            }

            c.Fill(new Polyline(zig, 7), teal);
            c.Fill(new Rect(0, 90, 128, 12), Rgba.Hex("#8f5cff"));
            c.Fill(new Rect(0, 102, 128, 6), Rgba.Hex("#ffe45c"));
            foreach (var x in new[] { 26.0, 48.0, 70.0, 92.0 })
            {
                c.Fill(new Circle(x + 10, 96, 3), White);
            }

            c.Fill(Shapes.Star(C, 10, 6, 2.5), Rgba.Hex("#ffe45c"));
        }

        Eye(c, 46, 58, 10, 0.2, 0, null, 0.55, 3.5);
        Eye(c, 82, 58, 10, 0.2, 0, null, 0.55, 3.5);
        Mouth(c, 76, 12, 4, 4.5);
        Cheeks(c, 32, 74, 7, 5);
        Gloss(c, egg, 0.3);
    }

    public static void Crystal(Canvas c)
    {
        // The start angle of -67.5 puts a flat side at the top. The radii 56 and 30 and this angle
        // are repeated in the facet loops, so change them together or the facets will no longer
        // meet the gem and the table.
        var gem = Shapes.Regular(C, C, 56, 8, -90 + 22.5);
        c.Fill(gem.Grow(Ow), Ink);
        var light = Rgba.Hex("#dff9ff");
        var mid = Rgba.Hex("#7fdcf5");
        var deep = Rgba.Hex("#2e8fc9");
        var table = Shapes.Regular(C, C, 30, 8, -90 + 22.5);
        for (var i = 0; i < 8; i++)
        {
            var a0 = -90 + 22.5 + (i * 45);
            var facet = new Polygon([Pt.Polar(C, C, 30, a0), Pt.Polar(C, C, 56, a0), Pt.Polar(C, C, 56, a0 + 45), Pt.Polar(C, C, 30, a0 + 45)]);
            // Facet i is centred on -45 + 45i degrees, with -90 pointing up. So 5 and 6 face left
            // and upper left and are lightest, while 1 and 2 face right and lower right and are
            // deepest, as if lit from the top left.
            c.Fill(facet, i is 5 or 6 ? light : i is 4 or 7 ? mid : i is 0 or 3 ? mid.Darker(0.1) : deep);
        }

        c.Fill(table, new LinearPaint(40, 40, 90, 90, (0, light), (1, mid)));
        // The seams need their own loop after the facets and table are filled; drawn in the first
        // loop, the next facet would cover half of each line.
        for (var i = 0; i < 8; i++)
        {
            var a0 = -90 + 22.5 + (i * 45);
            c.Fill(new Capsule(Pt.Polar(C, C, 30, a0).X, Pt.Polar(C, C, 30, a0).Y, Pt.Polar(C, C, 56, a0).X, Pt.Polar(C, C, 56, a0).Y, 1.6), White.WithAlpha(0.7));
        }

        c.Fill(table.Stroke(1.8), White.WithAlpha(0.8));
        var navy = Rgba.Hex("#0d2a4a");
        foreach (var x in new[] { 50.0, 78.0 })
        {
            c.Fill(new Ellipse(x, 62, 6, 9), navy);
            CatchLight(c, x - 2, 58, 2.2);
        }

        Mouth(c, 78, 8, 3, 4);
        c.Fill(Shapes.Star(88, 34, 7, 1.8, 4), White);
    }

    public static void Dragon(Canvas c)
    {
        var green = Rgba.Hex("#3fae5a");
        var horn = new PathBuilder(34, 40).QuadTo(18, 28, 20, 6).QuadTo(34, 20, 48, 32).Fill();
        // Horns and spikes go down before the face, so the face and its outline hide their bases.
        Outlined(c, horn.Sym(), new LinearPaint(0, 6, 0, 40, (0, Rgba.Hex("#fff4d6")), (1, Rgba.Hex("#c9a66b"))));
        var spikes = new Polygon(56, 26, C, 8, 72, 26);
        Outlined(c, spikes, Rgba.Hex("#ff7a2f"), 4);
        // Joining the ears to the head before outlining gives one contour, with no ink line where
        // they meet.
        var face = new Ellipse(C, 66, 52, 44) | new Polygon(10, 56, 2, 48, 18, 42).Sym();
        Outlined(c, face, Shade(green, 44, 34, 100));
        foreach (var (x, y) in new[] { (C, 32.0), (56.0, 40.0), (72.0, 40.0), (C, 46.0) })
        {
            c.Fill(Shapes.Arc(x, y, 5, 20, 160, 2.5), green.Darker(0.35));
        }

        c.Fill(new Ellipse(C, 92, 30, 16), Shade(Rgba.Hex("#a8e07a"), 56, 86, 30));
        foreach (var side in new[] { -1, 1 })
        {
            var x = C + (side * 22);
            // The tilted half-plane cuts the eye like a heavy lid. For the right eye, 10 px
            // towards the nose the cut lies at y 64 and 10 px outwards at y 52; side flips the
            // slope for the left eye.
            var eye = new Ellipse(x, 62, 12, 9) & new HalfPlane(x, 58, -side * 0.6, -1);
            Outlined(c, eye, Shade(Rgba.Hex("#ffd23f"), x, 58, 14), 4);
            c.Fill(new Ellipse(x - (side * 1), 63, 2.6, 7) & eye, Ink);
        }

        c.Fill(new Capsule(28, 50, 52, 57, 5).Sym(), Ink);
        c.Fill(new Ellipse(56, 86, 3, 2.2).Sym(), Ink);
        c.Fill(Shapes.Curve(42, 100, C, 104, 86, 100, 4), Ink);
        c.Fill((new Polygon(46, 100, 52, 100, 49, 109) | new Polygon(76, 100, 82, 100, 79, 109)).Grow(0.5), White);
        Gloss(c, face, 0.25);
    }

    public static void Galaxy(Canvas c)
    {
        var disc = new Circle(C, C, 56);
        c.Fill(disc.Grow(Ow), Ink);
        c.Fill(disc, new RadialPaint(C, C, 56, (0, Rgba.Hex("#7a3cff")), (0.45, Rgba.Hex("#2b1470")), (1, Rgba.Hex("#070822"))));
        using (c.ClipTo(disc))
        {
            foreach (var (arm, colour) in new[] { (0.0, Rgba.Hex("#ff5fd2")), (180.0, Rgba.Hex("#4fd8ff")) })
            {
                // The radius grows from 4 to 52.75 while the angle turns 351 degrees, so an arm
                // makes almost one full turn and its centre line stays inside the 56 disc.
                var pts = Enumerable.Range(0, 40).Select(i => Pt.Polar(C, C, 4 + (i * 1.25), arm + (i * 9))).ToList();
                // A wide faint stroke under a narrower, stronger one gives the arm a soft edge.
                c.Fill(new Polyline(pts, 14), colour.WithAlpha(0.22));
                c.Fill(new Polyline(pts, 6), colour.WithAlpha(0.4));
            }

            c.Fill(new Circle(C, C, 14), new RadialPaint(C, C, 14, (0, White.WithAlpha(0.9)), (1, White.WithAlpha(0))));
            // The enumerator is stepped by hand because a star uses three successive values: x, y,
            // then radius. Adding or reordering a draw moves the stars that follow. The first x is
            // 8 + 0.239 * 112, about 34.7.
            var n = Noise(7).GetEnumerator();
            for (var i = 0; i < 40; i++)
            {
                n.MoveNext();
                var x = 8 + (n.Current * 112);
                n.MoveNext();
                var y = 8 + (n.Current * 112);
                n.MoveNext();
                c.Fill(new Circle(x, y, 0.7 + (n.Current * 1.2)), White.WithAlpha(0.9));
            }

            c.Fill(Shapes.Star(96, 36, 6, 1.5, 4) | Shapes.Star(30, 92, 5, 1.3, 4), White);
        }

        foreach (var x in new[] { 44.0, 84.0 })
        {
            // The glow has radius 16 and the eye with its outline 13.5, so just a thin halo stays
            // visible; it must be drawn before the eye.
            c.Fill(new Circle(x, 60, 16), new RadialPaint(x, 60, 16, (0, Rgba.Hex("#bff6ff").WithAlpha(0.7)), (1, Rgba.Hex("#4fd8ff").WithAlpha(0))));
            Eye(c, x, 60, 10, 0, 0, Rgba.Hex("#7a3cff"), 0.4, 3.5);
        }

        Mouth(c, 84, 12, 4, 4.5);
        // Repeats the curve that Mouth builds from (84, 12, 4), with control y 84 + 4 * 2 = 92, as
        // a thin light core inside the ink. Move both together.
        c.Fill(Shapes.Curve(52, 84, C, 92, 76, 84, 1.6), Rgba.Hex("#bff6ff"));
        Gloss(c, disc, 0.25);
    }

    public static void Golden(Canvas c)
    {
        var egg = EggShape(C, 64, 46, 58);
        // The ink on the next line covers the inner 5 px of this glow. It shows mostly at the
        // sides, since at the top the ink already reaches 63 from the centre, where the gradient
        // has nearly faded out at 64.
        c.Fill(egg.Grow(10), new RadialPaint(C, C, 64, (0.7, Rgba.Hex("#ffe066").WithAlpha(0.5)), (1, Rgba.Hex("#ffe066").WithAlpha(0))));
        c.Fill(egg.Grow(Ow), Ink);
        c.Fill(egg, new RadialPaint(48, 34, 96, (0, Rgba.Hex("#fffbe0")), (0.25, Rgba.Hex("#ffd84d")), (0.6, Rgba.Hex("#e59a12")), (1, Rgba.Hex("#8a5200"))));
        using (c.ClipTo(egg))
        {
            c.Fill(Shapes.Curve(26, 30, C, 10, 102, 30, 5), Rgba.Hex("#fff6c2").WithAlpha(0.6));
        }

        Eye(c, 47, 60, 10, 0, 0, Rgba.Hex("#8a5200"), 0.5, 3.5);
        Eye(c, 81, 60, 10, 0, 0, Rgba.Hex("#8a5200"), 0.5, 3.5);
        OpenMouth(c, new Ellipse(C, 80, 13, 11) & new HalfPlane(0, 80, 0, -1));
        Gloss(c, egg, 0.35);
        foreach (var (x, y, r) in new[] { (92.0, 30.0, 8.0), (30.0, 96.0, 6.0), (100.0, 88.0, 4.5) })
        {
            // A larger ink star acts as the outline: for r = 8 its tips reach 10 and its notches
            // 3, against 8 and 2 for the white one.
            c.Fill(Shapes.Star(x, y, r + 2, (r + 2) * 0.3, 4), Ink);
            c.Fill(Shapes.Star(x, y, r, r * 0.25, 4), White);
        }
    }
}
