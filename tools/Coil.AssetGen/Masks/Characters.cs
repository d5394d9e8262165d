/*
 * Draws character masks, one method per character, in layers from back to front on the canvas
 * passed in. Robot, Knight, Ninja and Astronaut paint a full head, while Pirate and Wizard paint
 * only hats and features and leave the skin open for whatever lies beneath. Shapes are joined, cut
 * and clipped before they are filled, so that details stay inside their parent shape. Kit supplies
 * the shared colours, outlines and highlights, and no state is kept between calls.
 */
using Coil.AssetGen.Raster;
using static Coil.AssetGen.Masks.Kit;

namespace Coil.AssetGen.Masks;

internal static class Characters
{
    public static void Robot(Canvas c)
    {
        var steel = Rgba.Hex("#aab4c3");
        // A copy grown by 3 in ink, with the steel on top, makes the outline. The rod ends at y
        // 24, just below the head's top edge at 22, so the head covers its foot.
        c.Fill(new Capsule(C, 10, C, 24, 5).Grow(3), Ink);
        c.Fill(new Capsule(C, 10, C, 24, 5), steel.Darker(0.2));
        Outlined(c, new Circle(C, 10, 6), Shade(Rgba.Hex("#ff3b3b"), 61, 7, 9), 3.5);
        // The metal paint runs from 50 to 78, the top and bottom of the rectangle (50 + 28). Move
        // both together.
        Outlined(c, new Rect(7, 50, 12, 28, 4).Sym(), Metal(steel, 50, 78), 4);
        var head = new Rect(16, 22, 96, 88, 22);
        Outlined(c, head, new LinearPaint(16, 0, 112, 0, (0, steel.Darker(0.15)), (0.35, steel.Lighter(0.45)), (1, steel.Darker(0.35))));
        var screen = new Rect(27, 40, 74, 46, 12);
        Outlined(c, screen, new LinearPaint(0, 40, 0, 86, (0, Rgba.Hex("#1e3448")), (1, Rgba.Hex("#0c1622"))), 3);
        var cyan = Rgba.Hex("#48f0ff");
        foreach (var x in new[] { 37.0, 73.0 })
        {
            // The glow is centred on the eye, 9 being half its width of 18, and fades to the same
            // cyan at zero alpha. It goes under the solid eye drawn next.
            c.Fill(new Rect(x - 4, 46, 26, 24, 8), new RadialPaint(x + 9, 58, 16, (0, cyan.WithAlpha(0.5)), (1, cyan.WithAlpha(0))));
            c.Fill(new Rect(x, 50, 18, 16, 4), cyan);
            c.Fill(new Rect(x + 3, 53, 6, 5, 1.5), White);
        }

        foreach (var x in new[] { 52.0, 58.0, 64.0, 70.0, 76.0 })
        {
            // The end squares at 52 and 76 sit 3 higher than the others, which turns the row into
            // a smile.
            c.Fill(new Rect(x - 2, x is 52 or 76 ? 74 : 77, 4, 4, 1), cyan);
        }

        var grille = new Rect(42, 93, 44, 10, 4);
        Outlined(c, grille, Rgba.Hex("#3b4656"), 3);
        // Gives five slots, at 50, 57, 64, 71 and 78.
        for (var x = 50; x <= 78; x += 7)
        {
            c.Fill(new Capsule(x, 95, x, 101, 2.2), Ink);
        }

        foreach (var (x, y) in new[] { (27.0, 31.0), (101.0, 31.0), (27.0, 100.0), (101.0, 100.0) })
        {
            Outlined(c, new Circle(x, y, 3), steel.Lighter(0.3), 2);
        }

        Gloss(c, head, 0.3);
    }

    public static void Knight(Canvas c)
    {
        var red = Rgba.Hex("#e0313f");
        // Drawn before the helmet, whose top covers the plume's flat base at y 30.
        var plume = new PathBuilder(56, 30).CubicTo(40, 18, 50, 2, 66, 4).CubicTo(86, 6, 92, 18, 84, 30).Fill();
        Outlined(c, plume, Shade(red, 62, 8, 30));
        c.Fill(Shapes.Curve(60, 26, 62, 12, 74, 8, 2.5) | Shapes.Curve(70, 28, 74, 16, 84, 14, 2.5), red.Darker(0.35));

        var steel = Rgba.Hex("#b9c2cf");
        // The ellipse spans y 18 to 122, and the rectangle cuts it flat at 22 and 118.
        var helmet = new Ellipse(C, 70, 48, 52) & new Rect(0, 22, 128, 96);
        var helmetPaint = new LinearPaint(16, 0, 112, 0, (0, steel.Darker(0.4)), (0.3, steel.Lighter(0.6)), (0.55, steel), (1, steel.Darker(0.45)));
        Outlined(c, helmet, helmetPaint);
        c.Fill(new Rect(59, 20, 10, 42, 4).Grow(2.5), Ink);
        c.Fill(new Rect(59, 20, 10, 42, 4), new LinearPaint(59, 0, 69, 0, (0, steel.Lighter(0.6)), (1, steel.Darker(0.3))));

        // Cutting the slit to the helmet shrunk by 3 keeps it clear of the outline. It is painted
        // after the ridge above, which ends at y 62, so the slit covers the ridge's lower end.
        var slit = new Rect(22, 60, 84, 13, 6.5) & helmet.Grow(-3);
        c.Fill(slit.Grow(2), Ink.Lighter(0.1));
        c.Fill(slit, Ink);
        var glint = Rgba.Hex("#ffe066");
        c.Fill(new Ellipse(46, 66.5, 7, 3.5).Sym(), new RadialPaint(46, 66.5, 8, (0, glint), (1, glint.WithAlpha(0.3))));
        c.Fill(new Ellipse(46, 66.5, 7, 3.5).Sym().Grow(-1) & new HalfPlane(0, 66, 0, 1), White.WithAlpha(0.6));

        // The guard and its ink border are both cut to the helmet, as the grown border would reach
        // y 118.5, past the helmet's edge at 118.
        c.Fill(new Rect(59, 76, 10, 40, 4).Grow(2.5) & helmet, Ink);
        c.Fill(new Rect(59, 76, 10, 40, 4) & helmet, new LinearPaint(59, 0, 69, 0, (0, steel.Lighter(0.6)), (1, steel.Darker(0.3))));
        foreach (var y in new[] { 86.0, 96.0 })
        {
            foreach (var x in new[] { 38.0, 47.0 })
            {
                // Two heights, two x values and the mirror make eight holes, four on each side.
                c.Fill(new Circle(x, y, 3).Sym(), Ink);
            }
        }

        Gloss(c, helmet, 0.35);
    }

    public static void Ninja(Canvas c)
    {
        var hood = new Circle(C, C, 55);
        var navy = Rgba.Hex("#262b45");
        Outlined(c, hood, Shade(navy, 44, 30, 100));
        var band = new Rect(14, 52, 100, 28, 14) & hood;
        c.Fill(band.Grow(2), Ink);
        c.Fill(band, Shade(Rgba.Hex("#f3c79b"), 50, 58, 60));

        var red = Rgba.Hex("#e5383b");
        // The strip spans the full 128 and takes its curved ends from the hood. The knot tails
        // come later and are not cut, so they can hang outside it.
        var headband = new Rect(0, 34, 128, 12) & hood;
        c.Fill(headband.Grow(2), Ink);
        c.Fill(headband, new LinearPaint(0, 34, 0, 46, (0, red.Lighter(0.3)), (1, red.Darker(0.2))));
        c.Fill(Shapes.Star(C, 40, 5.5, 2.5, 4, -90), Rgba.Hex("#dde3ea"));
        var tails = new Polygon(98, 44, 114, 52, 110, 58, 96, 48) | new Polygon(100, 40, 116, 34, 118, 42);
        Outlined(c, tails, red, 3);

        foreach (var side in new[] { -1, 1 })
        {
            var x = C + (side * 20);
            // A half-plane cuts the ellipse along a slanted line. The side factor flips the slant,
            // so the two eyes mirror each other.
            var eye = new Ellipse(x, 67, 11, 7) & new HalfPlane(x, 63, -side * 0.45, -1);
            Outlined(c, eye, White, 3.5);
            // Both pupils move 2 towards the nose, while the highlight stays 1.5 to the left of
            // each.
            c.Fill(new Circle(x - (side * 2), 67.5, 4.8) & eye, Ink);
            CatchLight(c, x - (side * 2) - 1.5, 66, 1.6);
        }

        c.Fill(new Capsule(36, 58, 54, 63, 4.5).Sym(), Ink);
        c.Fill(Shapes.Curve(42, 100, C, 94, 86, 100, 3) & hood.Grow(-4), navy.Lighter(0.18));
        Gloss(c, hood, 0.2);
    }

    public static void Astronaut(Canvas c)
    {
        var helmet = new Circle(C, C, 55);
        Outlined(c, new Rect(5, 52, 14, 26, 5).Sym(), Metal(Rgba.Hex("#d0d6df"), 52, 78), 4);
        Outlined(c, helmet, Shade(Rgba.Hex("#f4f6fa"), 44, 34, 100));
        var visor = new Ellipse(C, 68, 41, 33);
        // Nested layers from the outside in: gold grown by 6, a thin darker edge, ink grown by
        // 1.5, then the glass. What stays visible of the gold is a rim about 4.5 wide.
        c.Fill(visor.Grow(6), Rgba.Hex("#f2b629"));
        c.Fill(visor.Grow(6).Stroke(2.5), Rgba.Hex("#9a6a08"));
        c.Fill(visor.Grow(1.5), Ink);
        // The gradient runs from 35 to 101, the top and bottom of the visor (68 - 33 and 68 + 33).
        c.Fill(visor, new LinearPaint(0, 35, 0, 101, (0, Rgba.Hex("#4d7cc9")), (0.5, Rgba.Hex("#1a2c66")), (1, Rgba.Hex("#0a1030"))));
        // Eyes, reflection and sparkles are held within the glass, so none can spill onto the gold
        // rim.
        using (c.ClipTo(visor))
        {
            c.Fill(new Ellipse(48, 68, 7, 9).Sym(), Rgba.Hex("#e8f6ff"));
            c.Fill(new Circle(49, 70, 4).Sym(), Rgba.Hex("#0a1030"));
            // The highlights are placed one by one, each 1 left of its eye's centre at 48 or 80,
            // since mirroring would put them on opposite sides.
            CatchLight(c, 47, 66, 2);
            CatchLight(c, 79, 66, 2);
            c.Fill(Shapes.Arc(C, 68, 32, 195, 250, 5), White.WithAlpha(0.7));
            c.Fill(new Circle(92, 52, 2.5) | new Circle(86, 44, 1.5), White.WithAlpha(0.8));
        }

        Outlined(c, new Circle(28, 24, 5), Shade(Rgba.Hex("#7cff6b"), 26, 22, 7), 3);
        // The visor and its rim are taken out of the gloss area, so the glass keeps only its own
        // reflection.
        Gloss(c, helmet - visor.Grow(6), 0.4);
    }

    public static void Pirate(Canvas c)
    {
        // The outline is mirrored by hand, 10 with 118 and 40 with 88, and the last curve returns
        // to the start to form the brim.
        var hat = new PathBuilder(10, 46).CubicTo(14, 18, 40, 6, C, 6).CubicTo(88, 6, 114, 18, 118, 46)
            .QuadTo(C, 28, 10, 46).Fill();
        Outlined(c, hat, Shade(Rgba.Hex("#2b2436"), 50, 12, 70));
        c.Fill(Shapes.Curve(14, 43, C, 27, 114, 43, 4), Rgba.Hex("#f2b629"));
        c.Fill(new Circle(C, 18, 6.5) | new Rect(60, 20, 8, 6, 2), White);
        c.Fill(new Circle(61.5, 18, 1.8).Sym(), Ink);
        c.Fill(new Capsule(54, 24, 74, 31, 2.8) | new Capsule(74, 24, 54, 31, 2.8), White);

        // The strap runs across the whole face, so it must come before the eye and the patch that
        // cover parts of it.
        c.Fill(new Capsule(22, 52, 104, 76, 4).Grow(1.5), Ink);
        Eye(c, 44, 64, 11, 0.3, 0, null, 0.55);
        c.Fill(new Capsule(32, 48, 54, 46, 5), Ink);
        var patch = new Ellipse(85, 66, 13, 12);
        Outlined(c, patch, Shade(Rgba.Hex("#2b2436"), 81, 61, 16), 3);

        var mouth = new PathBuilder(42, 86).QuadTo(C, 92, 88, 84).QuadTo(82, 104, 62, 104).QuadTo(46, 102, 42, 86).Fill();
        Kit.OpenMouth(c, mouth, false);
        // Teeth are plain rectangles cut to the mouth. The gold one comes second because it lies
        // on top of the white row.
        c.Fill(new Rect(48, 87, 40, 6) & mouth, White);
        c.Fill(new Rect(66, 86, 7, 7) & mouth, Rgba.Hex("#f2b629"));
    }

    public static void Wizard(Canvas c)
    {
        var purple = Rgba.Hex("#6a3fd1");
        var cone = new PathBuilder(26, 48).QuadTo(46, 30, 70, 6).QuadTo(80, 22, 102, 48).Fill();
        Outlined(c, cone, Shade(purple, 60, 18, 50));
        var brim = new Ellipse(C, 48, 52, 9);
        // The brim covers the open base of the cone, so the gold band, which lies within the
        // brim's height, has to be painted after it.
        Outlined(c, brim, Shade(purple.Darker(0.15), 50, 44, 40));
        var gold = Rgba.Hex("#ffd23f");
        Outlined(c, Shapes.Star(58, 30, 7, 3), gold, 2.5);
        Outlined(c, Shapes.Star(82, 38, 4.5, 2), gold, 2);
        c.Fill(new Rect(26, 42, 76, 5) & cone, gold);

        Eye(c, 48, 68, 8.5, 0, 0.2, Rgba.Hex("#3a86ff"), 0.45, 3.5);
        Eye(c, 80, 68, 8.5, 0, 0.2, Rgba.Hex("#3a86ff"), 0.45, 3.5);
        var beardWhite = Rgba.Hex("#f4f1ea");
        Outlined(c, new Ellipse(40, 58, 12, 5).Rotate(-10, 40, 58).Sym(), beardWhite, 3);

        // Overlapping circles are joined before outlining, which gives a scalloped edge with no
        // lines inside the beard.
        var beard = new Circle(42, 92, 14) | new Circle(52, 102, 15) | new Circle(C, 106, 15) | new Circle(76, 102, 15) | new Circle(86, 92, 14) | new Ellipse(C, 88, 30, 10);
        Outlined(c, beard, Shade(beardWhite, 56, 88, 40));
        var moustache = Shapes.Leaf(C, 84, 40, 86, 6) | Shapes.Leaf(C, 84, 88, 86, 6);
        Outlined(c, moustache, beardWhite.Darker(0.06), 3);
        // Painted last so that the nose covers the point where the two halves of the moustache
        // meet.
        Outlined(c, new Circle(C, 80, 6.5), Shade(Rgba.Hex("#f2a58a"), 62, 78, 8), 3);
    }
}
