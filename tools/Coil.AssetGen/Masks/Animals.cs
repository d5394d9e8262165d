/*
 * Draws animal faces as masks, one method per animal, each painting straight onto the canvas it is
 * given. The methods share no state, but all take their colours, shading, outlines and highlights
 * from Kit. Order matters within each one: later fills cover earlier ones, so ears and heads come
 * first, features next and the gloss last. Coordinates suit a canvas 128 wide, and paired parts
 * are either mirrored with Sym or drawn at x values that add up to 128.
 */
using Coil.AssetGen.Raster;
using static Coil.AssetGen.Masks.Kit;

namespace Coil.AssetGen.Masks;

internal static class Animals
{
    public static void Cat(Canvas c)
    {
        var orange = Rgba.Hex("#f59a3c");
        var ears = new Polygon(18, 56, 24, 10, 58, 34).Sym();
        var face = new Ellipse(C, 70, 52, 42);
        // Outlining the union of face and ears gives one line around the whole head. Outlined one
        // by one, they would show a line where they meet.
        Outlined(c, face | ears, Shade(orange));
        c.Fill(new Polygon(29, 44, 30, 22, 47, 34).Sym(), Pink);

        // forehead stripes
        var stripe = Rgba.Hex("#c2561a");
        c.Fill(new Capsule(C, 32, C, 46, 6), stripe);
        c.Fill(new Capsule(50, 35, 53, 45, 5).Sym(), stripe);

        c.Fill(new Ellipse(55, 88, 13, 10).Sym(), Rgba.Hex("#fff1dc"));
        // The eyes are two calls and not one mirrored shape, so that both highlights sit on the
        // same side, as under a single light.
        CatEye(c, 44, 64);
        CatEye(c, 84, 64);

        Outlined(c, new Polygon(57, 79, 71, 79, C, 87).Grow(1.5), Pink, 3);
        c.Fill(Shapes.Curve(C, 88, 63, 96, 55, 94, 3.5).Sym(), Ink);
        c.Fill((new Capsule(38, 84, 14, 80, 3) | new Capsule(38, 90, 15, 94, 3)).Sym(), Ink);
        Gloss(c, face | ears, 0.25);
    }

    /// <summary>
    /// Paints the eye, then the slit pupil cut to the eye's shape, then the highlight, which the
    /// pupil would partly cover if it came later. The shading and the highlight share the point (x
    /// - 4, y - 5), which is (40, 59) for the eye at (44, 64), so move them together.
    /// </summary>
    private static void CatEye(Canvas c, double x, double y)
    {
        var eye = new Ellipse(x, y, 11, 12.5);
        Outlined(c, eye, Shade(Rgba.Hex("#8fe04a"), x - 4, y - 5, 16), 4);
        c.Fill(new Ellipse(x, y, 3.6, 10) & eye, Ink);
        CatchLight(c, x - 4, y - 5, 2.8);
    }

    public static void Fox(Canvas c)
    {
        var orange = Rgba.Hex("#f26b1d");
        var ears = new Polygon(14, 60, 20, 8, 56, 32).Sym();
        // The four curves end where they began. Left and right points are mirrored by hand, 22
        // with 106 and 10 with 118, so a change on one side needs its twin.
        var face = new PathBuilder(C, 26).QuadTo(22, 28, 10, 64).QuadTo(30, 94, C, 114).QuadTo(98, 94, 118, 64).QuadTo(106, 28, C, 26).Fill();
        Outlined(c, face | ears, Shade(orange));
        c.Fill(new Polygon(26, 46, 25, 20, 45, 33).Sym(), Rgba.Hex("#4a1f10"));
        // The cheek ellipses reach out to x = 4, past the face's side at 10, so they are cut to
        // the face.
        c.Fill(face & (new Ellipse(34, 88, 30, 20).Sym() | new Ellipse(C, 104, 16, 14)), Rgba.Hex("#fff4e6"));

        foreach (var side in new[] { -1, 1 })
        {
            var x = C + (side * 21);
            // The side factor mirrors the leaf: the inner corner lies at y 60 and the outer at 56,
            // so both eyes slant up outwards. The highlight offset below is not mirrored.
            var eye = Shapes.Leaf(x - (side * 11), 60, x + (side * 10), 56, 6.5);
            Outlined(c, eye, Rgba.Hex("#ffcf3f"), 4);
            c.Fill(new Circle(x, 58.5, 5) & eye, Ink);
            CatchLight(c, x - 2, 56.5, 1.8);
        }

        Outlined(c, new Ellipse(C, 100, 8, 6), Ink, 2);
        CatchLight(c, 61, 98, 2);
        c.Fill(Shapes.Curve(C, 106, 62, 111, 57, 110, 3).Sym(), Ink);
        Gloss(c, face | ears, 0.25);
    }

    public static void Panda(Canvas c)
    {
        var black = Rgba.Hex("#24202b");
        // The ears come before the face, which covers their lower parts and draws its own outline
        // over them.
        Outlined(c, new Circle(26, 28, 16).Sym(), Shade(black.Lighter(0.15)));
        var face = new Circle(C, 68, 50);
        Outlined(c, face, Shade(Rgba.Hex("#f7f7f4"), 46, 40, 90));
        // The patch is turned about its own centre before it is mirrored, so the two patches lean
        // in opposite directions.
        c.Fill(new Ellipse(43, 64, 14, 19).Rotate(35, 43, 64).Sym(), black);
        foreach (var x in new[] { 45.0, 83.0 })
        {
            c.Fill(new Circle(x, 62, 7.5), White);
            // Both pupils sit 1 to the right, so the panda looks one way. Mirroring them would
            // make the eyes diverge or cross.
            c.Fill(new Circle(x + 1, 63, 4.5), Ink);
            CatchLight(c, x - 1, 61, 1.8);
        }

        Outlined(c, new Ellipse(C, 82, 8, 5.5), black, 1.5);
        CatchLight(c, 61, 80.5, 1.8);
        c.Fill(new Capsule(C, 86, C, 91, 3), Ink);
        c.Fill(Shapes.Curve(C, 91, 61, 98, 54, 95, 3.5).Sym(), Ink);
        Cheeks(c, 34, 90, 8, 5);
        Gloss(c, face, 0.3);
    }

    public static void Frog(Canvas c)
    {
        var green = Rgba.Hex("#52c24a");
        // The eye bumps belong to the body shape, so outline, shading and gloss run over them
        // without a seam.
        var body = new Ellipse(C, 76, 56, 40) | new Circle(38, 38, 22).Sym();
        Outlined(c, body, Shade(green, 44, 30, 110));
        c.Fill(new Ellipse(C, 98, 36, 14) & body, Rgba.Hex("#b8ec7c"));
        foreach (var x in new[] { 38.0, 90.0 })
        {
            // Discs go from largest to smallest, and each leaves a ring of the one before: 15.5
            // under 12.5 shows a dark rim 3 wide.
            c.Fill(new Circle(x, 37, 15.5), Ink);
            c.Fill(new Circle(x, 37, 12.5), Rgba.Hex("#ffe45c"));
            c.Fill(new Circle(x + 1, 38, 7), Ink);
            CatchLight(c, x - 4, 33, 3);
        }

        c.Fill(new Circle(57, 66, 2.5).Sym(), Ink);
        c.Fill(Shapes.Curve(26, 78, C, 112, 102, 78, 5), Ink);
        Cheeks(c, 42, 84, 9, 6);
        Gloss(c, body, 0.3);
    }

    public static void Owl(Canvas c)
    {
        var brown = Rgba.Hex("#8a5a3c");
        var body = new Circle(C, 68, 52) | new Polygon(16, 44, 20, 8, 50, 28).Sym();
        Outlined(c, body, Shade(brown));
        c.Fill(new Polygon(28, 30, C, 50, 100, 30, C, 38).Grow(1), brown.Darker(0.35));
        foreach (var x in new[] { 42.0, 86.0 })
        {
            // Five stacked discs, which must stay in falling order of radius, or a larger one
            // would hide those inside it.
            c.Fill(new Circle(x, 64, 23), brown.Darker(0.3));
            c.Fill(new Circle(x, 64, 20.5), Rgba.Hex("#f1d9b5"));
            c.Fill(new Circle(x, 64, 14.5), Ink);
            c.Fill(new Circle(x, 64, 11.5), Shade(Rgba.Hex("#ffb020"), x - 4, 60, 16));
            c.Fill(new Circle(x, 64, 6.5), Ink);
            CatchLight(c, x - 3, 61, 2.6);
        }

        Outlined(c, new Polygon(55, 80, 73, 80, C, 98).Grow(1.5), Shade(Rgba.Hex("#ff9a1f"), 60, 80, 20), 3.5);
        var chest = brown.Lighter(0.35);
        foreach (var (x, y) in new[] { (50.0, 104.0), (64.0, 110.0), (78.0, 104.0) })
        {
            c.Fill(Shapes.Curve(x - 6, y - 3, x, y + 3, x + 6, y - 3, 3.2), chest);
        }

        Gloss(c, body, 0.2);
    }

    public static void Tiger(Canvas c)
    {
        var orange = Rgba.Hex("#ff9326");
        Outlined(c, new Circle(27, 27, 14).Sym(), Shade(orange));
        c.Fill(new Circle(27, 27, 7).Sym(), Rgba.Hex("#fff2dd"));
        var face = new Ellipse(C, 68, 54, 48);
        Outlined(c, face, Shade(orange));
        // The stripes start at x = 8, outside the face, and the clip trims them to its edge. It
        // ends with the using block, so the muzzle and eyes below are not clipped.
        using (c.ClipTo(face))
        {
            var stripes = new Polygon(8, 50, 30, 56, 8, 60) | new Polygon(8, 68, 34, 72, 8, 78) | new Polygon(10, 86, 30, 88, 12, 94);
            c.Fill(stripes.Sym(), Ink);
            // Sym applies only to the second polygon, because a call binds tighter than the bar.
            // The middle stripe already spans the centre, from 58 to 70.
            c.Fill(new Polygon(58, 18, 70, 18, C, 40) | new Polygon(44, 22, 53, 22, 50, 36).Sym(), Ink);
        }

        c.Fill(new Ellipse(C, 96, 24, 14) | new Ellipse(53, 88, 15, 12).Sym(), Rgba.Hex("#fff7ea"));
        c.Fill(new Ellipse(44, 50, 9, 5).Sym(), Rgba.Hex("#fff7ea"));
        foreach (var side in new[] { -1, 1 })
        {
            var x = C + (side * 21);
            var eye = Shapes.Leaf(x - (side * 10), 64, x + (side * 10), 60, 6.5);
            Outlined(c, eye, Rgba.Hex("#c7f03d"), 4);
            c.Fill(new Circle(x, 62, 4.5) & eye, Ink);
            CatchLight(c, x - 2, 60.5, 1.7);
        }

        Outlined(c, new Polygon(56, 80, 72, 80, C, 89).Grow(1.5), Pink, 3);
        c.Fill(Shapes.Curve(C, 90, 62, 98, 54, 96, 3.5).Sym(), Ink);
        Gloss(c, face, 0.25);
    }

    public static void Bear(Canvas c)
    {
        var brown = Rgba.Hex("#a0643a");
        var tan = Rgba.Hex("#e8c49a");
        Outlined(c, new Circle(26, 28, 17).Sym(), Shade(brown));
        c.Fill(new Circle(26, 28, 9).Sym(), tan);
        var face = new Circle(C, 68, 52);
        Outlined(c, face, Shade(brown));
        c.Fill(new Ellipse(C, 88, 25, 19), tan);
        // The two calls differ only in x, 44 and 84, so any other change must be made in both.
        Eye(c, 44, 60, 8, 0, 0.3, null, 0.62, 3.5);
        Eye(c, 84, 60, 8, 0, 0.3, null, 0.62, 3.5);
        Outlined(c, new Ellipse(C, 80, 9.5, 6.5), Ink, 1);
        CatchLight(c, 60.5, 78, 2.2);
        c.Fill(new Capsule(C, 85, C, 92, 3), Ink);
        c.Fill(Shapes.Curve(C, 92, 62, 99, 55, 97, 3.5).Sym(), Ink);
        Cheeks(c, 32, 80, 7, 5);
        Gloss(c, face, 0.25);
    }

    public static void Bunny(Canvas c)
    {
        var fur = Rgba.Hex("#f4f0f6");
        // Kept unmirrored so Sym can be applied where it is drawn. The pink inner ear repeats the
        // -14 degree turn and must change with it.
        var ear = new Ellipse(45, 34, 11.5, 25).Rotate(-14, 45, 34);
        Outlined(c, ear.Sym(), Shade(fur, 40, 20, 60));
        c.Fill(new Ellipse(45, 37, 5.5, 17).Rotate(-14, 45, 37).Sym(), Pink);
        var face = new Ellipse(C, 80, 48, 40);
        Outlined(c, face, Shade(fur, 46, 50, 90));
        Eye(c, 46, 74, 8.5, 0.2, 0.2, Rgba.Hex("#6b3fa0"), 0.5, 3.5);
        Eye(c, 82, 74, 8.5, 0.2, 0.2, Rgba.Hex("#6b3fa0"), 0.5, 3.5);
        Outlined(c, new Polygon(58, 88, 70, 88, C, 94).Grow(2), Pink, 2.5);
        c.Fill(Shapes.Curve(C, 96, 62, 102, 56, 100, 3).Sym(), Ink);
        // One tooth block covers part of the mouth line, and the thin ink line after it splits the
        // block into two teeth.
        Outlined(c, new Rect(59, 100, 10, 9, 2), White, 2.5);
        c.Fill(new Capsule(C, 100, C, 108, 1.8), Ink);
        Cheeks(c, 32, 92, 8, 5);
        Gloss(c, face, 0.2);
    }
}
