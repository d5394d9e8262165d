/*
 * Draws masks inside a common metal frame. A public method passes Framed a background paint and a
 * lambda with the face; Framed lays an ink disc, fills and clips the inner disc, runs the lambda,
 * then adds rim, studs and gloss on top. Face content is therefore cut at radius 50 and cannot
 * spill over the metal. GlowEye, Sparkle, Tongue, HeartShape and Gem are building blocks for the
 * faces, and Kit supplies the ordinary eyes, mouths and paints.
 */
using Coil.AssetGen.Raster;
using static Coil.AssetGen.Masks.Kit;

namespace Coil.AssetGen.Masks;

/// <summary>Reward masks: a full disc with a metal rim, so they stand out from the free ones.</summary>
internal static class Pro
{
    /// <summary>
    /// Limits background and content. The rim starts at 51.5, and the ink between the two radii
    /// reads as a dark groove, so a larger value needs a matching change to the rings in Framed.
    /// </summary>
    private const double Inner = 50;

    private static readonly Circle Disc = new(C, C, Inner);

    private static Paint Silver(double y0 = 0, double y1 = 128) =>
        new LinearPaint(0, y0, 0, y1, (0, Rgba.Hex("#ffffff")), (0.35, Rgba.Hex("#c9d2de")), (0.55, Rgba.Hex("#7d8796")), (0.8, Rgba.Hex("#dfe6ee")), (1, Rgba.Hex("#5d6673")));

    /// <summary>
    /// The silver flag switches both rim and stud colour; without it the frame is gold.
    /// </summary>
    private static void Framed(Canvas c, Paint background, Action<Canvas> content, bool silver = false)
    {
        // The ink reaches 61 and the rim ends at 59.5, which leaves a 1.5 px dark outline around
        // the metal.
        c.Fill(new Circle(C, C, 61), Ink);
        c.Fill(Disc, background);
        using (c.ClipTo(Disc))
        {
            content(c);
        }

        // Drawn after the clip has ended, since the rim lies wholly outside Disc and would be cut
        // away inside it.
        var rim = Shapes.Ring(C, C, 55.5, 8);
        c.Fill(rim, silver ? Silver(6, 122) : GoldPaint(6, 122));
        c.Fill(Shapes.Ring(C, C, 51.2, 1.4), Ink.WithAlpha(0.6));
        foreach (var a in new[] { 0.0, 90.0, 180.0, 270.0 })
        {
            var p = Pt.Polar(C, C, 55.5, a);
            c.Fill(new Circle(p.X, p.Y, 3.2), Ink.WithAlpha(0.5));
            // Shifted 0.6 up and left of the darker circle, so a thin shadow remains at the lower
            // right of the stud.
            c.Fill(new Circle(p.X - 0.6, p.Y - 0.6, 2.2), silver ? White : Rgba.Hex("#fff6c2"));
        }

        // The 59.5 is the rim's outer edge, 55.5 + 4, so the gloss covers metal and face alike.
        Gloss(c, new Circle(C, C, 59.5), 0.35);
    }

    private static void GlowEye(Canvas c, Shape eye, Rgba colour)
    {
        // Gradients are centred on the bounding box, so an eye trimmed by a half-plane is lit from
        // the middle of its box, not from the centre of its ellipse.
        var b = eye.Bounds;
        var cx = (b.X0 + b.X1) / 2;
        var cy = (b.Y0 + b.Y1) / 2;
        // The halo must come first. The ink then hides all but the outer 4 px of it, between grow
        // 3 and grow 7. For a 20 by 18 eye the gradient radius is 20.
        c.Fill(eye.Grow(7), new RadialPaint(cx, cy, Math.Max(b.X1 - b.X0, b.Y1 - b.Y0), (0, colour.WithAlpha(0.6)), (1, colour.WithAlpha(0))));
        c.Fill(eye.Grow(3), Ink);
        c.Fill(eye, new RadialPaint(cx, cy, (b.X1 - b.X0) * 0.7, (0, White), (0.5, colour.Lighter(0.5)), (1, colour)));
    }

    private static void Sparkle(Canvas c, double x, double y, double r) =>
        c.Fill(Shapes.Star(x, y, r, r * 0.25, 4), White);

    public static void Star(Canvas c) => Framed(c, Shade(Rgba.Hex("#1f3b8f"), 46, 36, 70), c =>
    {
        foreach (var x in new[] { 43.0, 85.0 })
        {
            var star = Shapes.Star(x, 58, 17, 7.5);
            c.Fill(star.Grow(4), Ink);
            // The gradient range follows the star, which is centred on y 58 with radius 17; move
            // it along with the star.
            c.Fill(star, GoldPaint(42, 74));
            CatchLight(c, x - 3, 52, 2.5);
        }

        var smile = Shapes.Curve(46, 86, 66, 100, 84, 84, 5);
        c.Fill(smile.Grow(3), Ink);
        c.Fill(smile, Rgba.Hex("#ffd23f"));
    });

    /// <summary>
    /// Builds one flame with half width w at baseY and its tip at (x + lean, baseY - h). Within
    /// this class the name hides the colour Tongue imported from Kit; OpenMouth still uses that
    /// colour.
    /// </summary>
    private static Polygon Tongue(double x, double baseY, double w, double h, double lean) =>
        new PathBuilder(x - w, baseY).CubicTo(x - w, baseY - (h * 0.5), x + lean - (w * 0.3), baseY - (h * 0.6), x + lean, baseY - h)
            .CubicTo(x + lean + (w * 0.2), baseY - (h * 0.55), x + w, baseY - (h * 0.45), x + w, baseY).Fill();

    public static void Flame(Canvas c) => Framed(c, new RadialPaint(C, 70, 60, (0, Rgba.Hex("#8c1a10")), (1, Rgba.Hex("#2b0606"))), c =>
    {
        var layers = new[] { ("#e63912", 1.0), ("#ff8c1a", 0.78), ("#ffd93b", 0.5) };
        // Largest layer first, so the smaller, brighter ones stay visible in front.
        foreach (var (hex, s) in layers)
        {
            // Declared as Shape, not var, because the loop reassigns it to a union, which need not
            // be a Rect.
            Shape fire = new Rect(0, 128 - (30 * s), 128, 40);
            foreach (var (x, h, lean) in new[] { (18.0, 74.0, -6.0), (40.0, 52.0, 4.0), (C, 40.0, 0.0), (88.0, 52.0, -4.0), (110.0, 74.0, 6.0) })
            {
                // Bases sit at y 130, below the canvas. The outer flames are tallest to keep the
                // face clear: at full scale h = 74 puts the tip at 130 - 92.5 = 37.5, and h = 40
                // puts it at 80. The lean is not scaled.
                fire |= Tongue(x, 130, 16 * s, h * s * 1.25, lean);
            }

            c.Fill(fire, Rgba.Hex(hex));
        }

        foreach (var side in new[] { -1, 1 })
        {
            var x = C + (side * 20);
            // The cut slopes down towards the nose: 11 px inwards it lies at about y 58, 11 px
            // outwards at about y 46.
            var eye = new Ellipse(x, 56, 11, 8) & new HalfPlane(x, 52, -side * 0.55, -1);
            GlowEye(c, eye, Rgba.Hex("#ffe14d"));
        }

        var grin = Shapes.Curve(48, 80, C, 90, 80, 80, 4.5);
        c.Fill(grin.Grow(2.5), Ink);
        c.Fill(grin, Rgba.Hex("#ffe14d"));
    });

    public static void Lightning(Canvas c) => Framed(c, new LinearPaint(0, 14, 0, 114, (0, Rgba.Hex("#3f6cff")), (1, Rgba.Hex("#101c66"))), c =>
    {
        var bolt = new Polygon(70, 12, 50, 40, 62, 40, 54, 58, 78, 32, 66, 32, 80, 12);
        c.Fill(bolt.Grow(3.5), Ink);
        c.Fill(bolt, new LinearPaint(0, 12, 0, 58, (0, Rgba.Hex("#fff7a1")), (1, Rgba.Hex("#ffc300"))));
        var cyan = Rgba.Hex("#5ef2ff");
        GlowEye(c, new Ellipse(44, 72, 10, 9), cyan);
        GlowEye(c, new Ellipse(84, 72, 10, 9), cyan);
        var zig = new Polyline([new Pt(46, 98), new Pt(54, 92), new Pt(62, 98), new Pt(70, 92), new Pt(78, 98), new Pt(84, 93)], 4);
        c.Fill(zig.Grow(2.5), Ink);
        c.Fill(zig, cyan.Lighter(0.4));
    });

    public static void Skull(Canvas c) => Framed(c, Shade(Rgba.Hex("#3a3a46"), 46, 36, 70), c =>
    {
        var bone = Rgba.Hex("#eeeae0");
        // Cranium and jaw are joined first so that one outline runs around both.
        var skull = new Circle(C, 56, 34) | new Rect(44, 70, 40, 30, 9);
        c.Fill(skull.Grow(4), Ink);
        c.Fill(skull, Shade(bone, 50, 40, 60));
        var red = Rgba.Hex("#ff2e3f");
        foreach (var side in new[] { -1, 1 })
        {
            var x = C + (side * 14);
            // Each socket turns about its own centre, and side reverses the angle so the pair
            // stays symmetrical.
            c.Fill(new Ellipse(x, 60, 10, 11).Rotate(side * -15, x, 60), Ink);
            c.Fill(new Circle(x, 61, 4.5), new RadialPaint(x, 61, 5, (0, White), (0.4, red), (1, red.Darker(0.3))));
        }

        c.Fill(new Polygon(C, 70, 58, 80, 70, 80).Grow(1.5), Ink);
        c.Fill(new Rect(46, 86, 36, 3), Ink);
        // Lines at x 52, 60, 68 and 76 lie evenly about the centre at 64; changing start or step
        // needs care to keep that.
        for (var x = 52; x <= 76; x += 8)
        {
            c.Fill(new Capsule(x, 84, x, 98, 2.5), Ink);
        }
    }, silver: true);

    /// <summary>
    /// First and last stops have the same colour, so no seam shows where the sweep closes.
    /// </summary>
    public static void Prism(Canvas c) => Framed(c, new ConicPaint(C, C, -90, new Stops(
        (0, Rgba.Hex("#ff3b3b")), (0.17, Rgba.Hex("#ffb000")), (0.33, Rgba.Hex("#f5f23b")), (0.5, Rgba.Hex("#3be36a")),
        (0.67, Rgba.Hex("#3bb4ff")), (0.83, Rgba.Hex("#a23bff")), (1, Rgba.Hex("#ff3b3b")))), c =>
    {
        // A white haze, strongest in the centre, softens the colours behind the face and so must
        // come before it.
        c.Fill(Disc, new RadialPaint(C, C, Inner, (0, White.WithAlpha(0.55)), (0.6, White.WithAlpha(0.1)), (1, White.WithAlpha(0))));
        Eye(c, 45, 58, 12.5, 0.3, -0.2, null, 0.55);
        Eye(c, 83, 58, 12.5, 0.3, -0.2, null, 0.55);
        var mouth = new Ellipse(C, 82, 18, 14) & new HalfPlane(0, 82, 0, -1);
        OpenMouth(c, mouth);
    });

    /// <summary>
    /// The lower tip is at y + s and the notch at y - 0.45s. For y = 58 and s = 13 that is 71 and
    /// about 52.
    /// </summary>
    private static Shape HeartShape(double x, double y, double s) =>
        new PathBuilder(x, y + s).CubicTo(x - (s * 1.6), y, x - (s * 1.1), y - (s * 1.2), x, y - (s * 0.45))
            .CubicTo(x + (s * 1.1), y - (s * 1.2), x + (s * 1.6), y, x, y + s).Fill();

    public static void Heart(Canvas c) => Framed(c, Shade(Rgba.Hex("#ff6b9a"), 46, 36, 70), c =>
    {
        foreach (var x in new[] { 44.0, 84.0 })
        {
            var heart = HeartShape(x, 58, 13);
            // Grown by 6 in ink and then by 3 in white, which leaves two 3 px rings around the
            // heart; swapping them would lose the white one.
            c.Fill(heart.Grow(6), Ink);
            c.Fill(heart.Grow(3), White);
            c.Fill(heart, Shade(Rgba.Hex("#e0103f"), x - 5, 50, 18));
            CatchLight(c, x - 6, 53, 2.5);
        }

        OpenMouth(c, new Ellipse(C, 84, 16, 13) & new HalfPlane(0, 84, 0, -1));
    });

    /// <summary>
    /// Five corners: a flat top 1.1w wide at y - 0.45h, the full width 2w at y - 0.1h, and the
    /// point at y + h.
    /// </summary>
    private static Shape Gem(double x, double y, double w, double h) =>
        new Polygon(x - (w * 0.55), y - (h * 0.45), x + (w * 0.55), y - (h * 0.45), x + w, y - (h * 0.1), x, y + h, x - w, y - (h * 0.1));

    public static void Diamond(Canvas c) => Framed(c, Shade(Rgba.Hex("#0f3a4f"), 46, 36, 70), c =>
    {
        foreach (var x in new[] { 43.0, 85.0 })
        {
            var gem = Gem(x, 58, 16, 17);
            c.Fill(gem.Grow(4), Ink);
            c.Fill(gem, new LinearPaint(x - 16, 48, x + 16, 74, (0, Rgba.Hex("#e6fdff")), (0.5, Rgba.Hex("#5fd8ff")), (1, Rgba.Hex("#1574c4"))));
            // These numbers repeat the corners Gem produces for (x, 58, 16, 17): half width 8.8 at
            // about y 50.3, 16 at y 56.3, and the tip at y 75. Changing that call means updating
            // them too.
            var facets = new Polyline([new Pt(x - 16, 56.3), new Pt(x + 16, 56.3)], 1.8)
                | new Polyline([new Pt(x - 8.8, 50.3), new Pt(x - 5, 56.3), new Pt(x, 75)], 1.8)
                | new Polyline([new Pt(x + 8.8, 50.3), new Pt(x + 5, 56.3), new Pt(x, 75)], 1.8);
            // The intersection trims stroke ends that would stick out over the ink.
            c.Fill(facets & gem, Rgba.Hex("#0b4f8a").WithAlpha(0.7));
            Sparkle(c, x - 7, 53, 5);
        }

        var smile = Shapes.Curve(48, 90, C, 100, 80, 90, 4.5);
        c.Fill(smile.Grow(2.5), Ink);
        c.Fill(smile, Rgba.Hex("#bff4ff"));
        Sparkle(c, 96, 92, 6);
    }, silver: true);

    public static void Crown(Canvas c) => Framed(c, Shade(Rgba.Hex("#5a1f9e"), 46, 36, 70), c =>
    {
        var crown = new Polygon(36, 46, 32, 20, 48, 32, C, 14, 80, 32, 96, 20, 92, 46);
        c.Fill(crown.Grow(4), Ink);
        c.Fill(crown, GoldPaint(14, 46));
        c.Fill(new Rect(36, 40, 56, 6), Rgba.Hex("#b8770a"));
        c.Fill(new Circle(C, 32, 4.5), Rgba.Hex("#ff2e63"));
        c.Fill(new Circle(46, 38, 3).Sym(), Rgba.Hex("#3be3ff"));
        // The eye outline tops out at 66 - 12 - 4 = 50, just where the crown's ink ends, 46 + 4.
        // Larger eyes would cover the crown.
        Eye(c, 44, 66, 12, 0, 0.1, Rgba.Hex("#ffc300"), 0.42);
        Eye(c, 84, 66, 12, 0, 0.1, Rgba.Hex("#ffc300"), 0.42);
        var smile = Shapes.Curve(50, 90, C, 100, 78, 90, 4.5);
        c.Fill(smile.Grow(2.5), Ink);
        c.Fill(smile, Rgba.Hex("#ffd23f"));
    });

    public static void Visor(Canvas c) => Framed(c, Shade(Rgba.Hex("#24242e"), 46, 36, 70), c =>
    {
        for (var y = 20; y < 110; y += 6)
        {
            c.Fill(new Rect(0, y, 128, 2), White.WithAlpha(0.04));
        }

        var visor = new Rect(14, 46, 100, 32, 16);
        // The glow is grown by 10 and the ink by 3, so 7 px of it stays visible above and below.
        // At the sides the visor already reaches the clip edge, x 14 and 114.
        c.Fill(visor.Grow(10), new RadialPaint(C, 62, 60, (0, Rgba.Hex("#ff3bd4").WithAlpha(0.45)), (1, Rgba.Hex("#ff3bd4").WithAlpha(0))));
        c.Fill(visor.Grow(3), Ink);
        c.Fill(visor, new LinearPaint(14, 0, 114, 0, (0, Rgba.Hex("#ff3bd4")), (0.5, Rgba.Hex("#b04dff")), (1, Rgba.Hex("#3bd8ff"))));
        c.Fill(new Rect(30, 55, 24, 10, 5).Sym(), White);
        c.Fill(new Rect(14, 49, 100, 4, 2) & visor, White.WithAlpha(0.45));
        c.Fill(new Rect(50, 92, 28, 5, 2.5), Rgba.Hex("#3bd8ff"));
    });

    public static void Laurel(Canvas c) => Framed(c, Shade(Rgba.Hex("#0b7a55"), 46, 36, 70), c =>
    {
        // Wreath: leaves along an arc on each side, tips pointing up.
        for (var i = 0; i < 6; i++)
        {
            var a = 100 + (i * 22.0);
            var p = Pt.Polar(C, 62, 38, a);
            // a + 90 would follow the arc; taking off 30 turns the leaf outwards. The first leaf,
            // at 100 degrees, aims at 160, and the last, at 210, aims straight up at 270.
            var tip = Pt.Polar(p.X, p.Y, 13, a + 90 - 30);
            var leaf = Shapes.Leaf(p.X, p.Y, tip.X, tip.Y, 4);
            // Mirrors by hand instead of using Sym, so that a leaf gets ink and gold before the
            // next one overlaps it.
            foreach (var l in new[] { leaf, leaf.MirrorX(C) })
            {
                c.Fill(l.Grow(2.5), Ink);
                c.Fill(l, GoldPaint(30, 100));
            }
        }

        var medal = Shapes.Star(C, 34, 11, 4.8);
        c.Fill(medal.Grow(3), Ink);
        c.Fill(medal, GoldPaint(23, 45));
        Eye(c, 50, 64, 10, 0, 0, null, 0.55, 3.5);
        Eye(c, 78, 64, 10, 0, 0, null, 0.55, 3.5);
        OpenMouth(c, new Ellipse(C, 82, 13, 11) & new HalfPlane(0, 82, 0, -1));
    });
}
