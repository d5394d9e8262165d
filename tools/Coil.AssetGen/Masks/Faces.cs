/*
 * Paints facial features onto the caller's canvas and leaves the rest untouched, so the head
 * colour shows between them. Each public method fits the delegate that MaskPicture.Render takes
 * and builds its face from Kit helpers plus shapes of its own, with later fills covering earlier
 * ones. LowerHalf gives the half-ellipse mouths and Zee the letters in Sleepy. Left and right
 * features are made by two calls, a loop or Sym, which mirrors about the centre line x = 64.
 */
using Coil.AssetGen.Raster;
using static Coil.AssetGen.Masks.Kit;

namespace Coil.AssetGen.Masks;

/// <summary>Faces are drawn straight on the head colour: only features, no backing.</summary>
internal static class Faces
{
    /// <summary>
    /// Keeps the part of the ellipse from cy downwards, as y grows down: (C, 80, 27, 24) covers x
    /// 37 to 91 and y 80 to 104.
    /// </summary>
    private static Shape LowerHalf(double cx, double cy, double rx, double ry) =>
        new Ellipse(cx, cy, rx, ry) & new HalfPlane(0, cy, 0, -1);

    public static void Happy(Canvas c)
    {
        Eye(c, 43, 54, 13, 0.2, -0.3, null, 0.55);
        Eye(c, 85, 54, 13, 0.2, -0.3, null, 0.55);
        OpenMouth(c, LowerHalf(C, 80, 27, 24));
        // The teeth are cut by the same half-ellipse as the mouth, so both calls need equal
        // arguments. They come after OpenMouth, which would otherwise paint over them.
        c.Fill(new Rect(44, 80, 40, 5) & LowerHalf(C, 80, 27, 24), White);
        Cheeks(c, 40, 80, 9, 6);
    }

    public static void Angry(Canvas c)
    {
        foreach (var side in new[] { -1, 1 })
        {
            var x = C + (side * 22);
            // The slanted cut drops towards the nose: 12 px inwards it lies at y 60, 12 px
            // outwards at y 48. The pupil is intersected with this shape so that it stays under
            // the lid.
            var eye = new Circle(x, 60, 12) & new HalfPlane(x, 54, -side * 0.5, -1);
            c.Fill(eye.Grow(4), Ink);
            c.Fill(eye, White);
            c.Fill(new Circle(x - (side * 3), 62, 6.5) & eye, Ink);
            CatchLight(c, x - (side * 3) - 2, 60, 1.8);
        }

        c.Fill(new Polygon(24, 38, 58, 52, 56, 59, 22, 46).Grow(1.5).Sym(), Ink);
        var teeth = new Rect(42, 84, 44, 16, 6);
        c.Fill(teeth.Grow(4), Ink);
        c.Fill(teeth, White);
        // Lines at x 53, 64 and 75 split the 44 px block into four 11 px columns, and the one at y
        // 92 halves it, giving eight teeth.
        c.Fill(new Capsule(45, 92, 83, 92, 2.5) | new Capsule(C, 85, C, 99, 2.5) | new Capsule(53, 85, 53, 99, 2.5) | new Capsule(75, 85, 75, 99, 2.5), Ink);
    }

    public static void Cool(Canvas c)
    {
        var lens = new PathBuilder(20, 48).LineTo(58, 48).LineTo(56, 64).QuadTo(52, 74, 38, 74).QuadTo(24, 74, 21, 62).Fill();
        var lenses = lens.Sym();
        // Frame, bridge and top bar are one ink shape laid down first; the lens fill then covers
        // its middle and leaves the rims.
        c.Fill(lenses.Grow(4) | new Rect(50, 47, 28, 7, 3) | new Rect(12, 46, 104, 6, 3), Ink);
        c.Fill(lenses, new LinearPaint(0, 48, 0, 74, (0, Rgba.Hex("#3a3f5c")), (1, Rgba.Hex("#0b0c14"))));
        using (c.ClipTo(lenses))
        {
            c.Fill(new Capsule(26, 66, 40, 48, 6).Sym(), White.WithAlpha(0.45));
            c.Fill(new Capsule(38, 70, 48, 54, 3).Sym(), White.WithAlpha(0.3));
        }

        c.Fill(Shapes.Curve(48, 92, 68, 98, 84, 86, 5.5), Ink);
        c.Fill(new Capsule(82, 84, 88, 88, 5), Ink);
    }

    public static void Sleepy(Canvas c)
    {
        foreach (var x in new[] { 43.0, 85.0 })
        {
            // Angles 15 to 165 pass through 90, which points down, so this is a closed, sagging
            // lid.
            c.Fill(Shapes.Arc(x, 56, 12, 15, 165, 6), Ink);
            c.Fill(new Capsule(x - 8, 67, x - 10, 72, 3) | new Capsule(x, 69, x, 74, 3) | new Capsule(x + 8, 67, x + 10, 72, 3), Ink);
        }

        var mouth = new Ellipse(58, 92, 7, 8.5);
        OpenMouth(c, mouth, false);
        var bubble = new Circle(74, 98, 7.5);
        c.Fill(bubble.Grow(2.5), Ink.WithAlpha(0.6));
        // The bubble is translucent and overlaps the mouth, so it has to be drawn after it.
        c.Fill(bubble, Rgba.Hex("#bfe9ff").WithAlpha(0.75));
        CatchLight(c, 71.5, 95.5, 2.2);
        Zee(c, 88, 16, 14);
        Zee(c, 104, 34, 9);
    }

    private static void Zee(Canvas c, double x, double y, double s)
    {
        // The corners run top left, top right, bottom left, bottom right. The stroke scales with
        // s, 3.92 for 14 and 2.52 for 9, while the outline stays at 3.
        var z = new Polyline([new Pt(x, y), new Pt(x + s, y), new Pt(x, y + s), new Pt(x + s, y + s)], s * 0.28);
        c.Fill(z.Grow(3), Ink);
        c.Fill(z, White);
    }

    public static void Surprised(Canvas c)
    {
        Eye(c, 43, 58, 14, 0, 0, null, 0.34);
        Eye(c, 85, 58, 14, 0, 0, null, 0.34);
        // The two brows are mirror images: an angle a on one side becomes 180 - a on the other, so
        // 215 to 305 turns into 235 to 325. Change both together.
        c.Fill(Shapes.Arc(43, 50, 20, 215, 305, 5.5) | Shapes.Arc(85, 50, 20, 235, 325, 5.5), Ink);
        OpenMouth(c, new Ellipse(C, 94, 10, 12.5), false);
    }

    public static void Silly(Canvas c)
    {
        var chevron = new Polyline([new Pt(34, 46), new Pt(52, 56), new Pt(34, 66)], 6.5);
        c.Fill(chevron.Sym(), Ink);
        var mouth = LowerHalf(C, 78, 30, 20);
        // Painted by hand because OpenMouth keeps its tongue inside the mouth, while this one
        // hangs down to y 116, well below the mouth's edge at 98.
        c.Fill(mouth.Grow(4), Ink);
        c.Fill(mouth, MouthRed);
        var tongue = new Ellipse(72, 100, 13, 16) & new HalfPlane(0, 80, 0, -1);
        c.Fill(tongue.Grow(4), Ink);
        c.Fill(tongue, Shade(Tongue, 68, 92, 20));
        c.Fill(new Capsule(72, 92, 72, 106, 2.5), Tongue.Darker(0.3));
        Cheeks(c, 42, 76, 8, 5);
    }

    public static void Wink(Canvas c)
    {
        Eye(c, 43, 56, 13, 0.2, 0, null, 0.55);
        c.Fill(Shapes.Arc(85, 62, 13, 200, 340, 6), Ink);
        c.Fill(new Capsule(96, 50, 101, 46, 3.5) | new Capsule(99, 57, 105, 56, 3.5), Ink);
        var tongue = new Ellipse(70, 96, 7, 8) & new HalfPlane(0, 94, 0, -1);
        // The tongue comes before the smile, whose stroke then hides its flat top edge.
        c.Fill(tongue.Grow(3), Ink);
        c.Fill(tongue, Tongue);
        c.Fill(Shapes.Curve(40, 84, C, 104, 88, 84, 5.5), Ink);
        Cheeks(c, 42, 80, 9, 6);
    }
}
