/*
 * Draws the game's sprites in code, each on a new canvas in that canvas's own pixel coordinates.
 * All calls one private method per sprite and pairs the picture with its name. Later fills cover
 * earlier ones, so the order of calls inside a method matters: a grown dark shape usually goes
 * down first and the coloured shape on top leaves its rim showing as an outline. Soft sprites
 * instead compute colour and alpha per point from Dist and Smooth. DrawLogo is public and takes a
 * scale and an offset, so the logo can also be drawn on other canvases.
 */
using Coil.AssetGen.Masks;
using Coil.AssetGen.Raster;

namespace Coil.AssetGen;

/// <summary>
/// Renderer sprites. The white ones are tinted at draw time, so their shading lives in
/// brightness and alpha only.
/// </summary>
internal static class Sprites
{
    private static readonly Rgba Ink = Kit.Ink;
    private static readonly Rgba White = Rgba.White;

    /// <summary>
    /// Each call renders the whole set again, so keep the result rather than calling this twice.
    /// </summary>
    public static List<(string Name, Canvas Picture)> All() =>
    [
        ("ball", Ball()),
        ("glow", Glow()),
        ("food", Food()),
        ("crown", Crown()),
        ("arrow", Arrow()),
        ("joystick_base", JoystickBase()),
        ("joystick_stick", JoystickStick()),
        ("boost", Boost()),
        ("mask_default", MaskDefault()),
        ("swatch", Swatch()),
        ("egg", Egg()),
        ("lock", Lock()),
        ("star", Star()),
        ("logo", Logo()),
    ];

    /// <summary>
    /// An S-curve from 0 to 1 that is flat at both ends, so fades show no hard edge. Input outside
    /// 0..1 is clamped first; 0.25 gives 0.0625 * 2.5, about 0.16.
    /// </summary>
    private static double Smooth(double t)
    {
        t = Math.Clamp(t, 0, 1);
        return t * t * (3 - (2 * t));
    }

    private static double Dist(double x, double y, double cx, double cy) => Math.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy)));

    /// <summary>Lit from the top-left; the last couple of pixels fade so tinted balls blend into each other.</summary>
    private static Canvas Ball()
    {
        var c = new Canvas(64, 64);
        const double R = 31;
        var shade = new Stops((0, White), (0.35, Rgba.Hex("#f2f2f2")), (0.8, Rgba.Hex("#b4b4b4")), (1, Rgba.Hex("#8c8c8c")));
        c.Fill(new Circle(32, 32, R), new FuncPaint((x, y) =>
        {
            // The shading is centred up and left of the ball's middle. The farthest rim point is
            // about 12.8 + 31 = 43.8 away, so t peaks near 0.95 and the darkest stop is just
            // missed.
            var lit = shade.Eval(Dist(x, y, 24, 22) / 46);
            // Alpha is 0 at the rim and reaches 1 at 28.5 from the centre, since (31 - 28.5) / 2.5
            // = 1.
            var edge = Smooth((R - Dist(x, y, 32, 32)) / 2.5);
            return lit.WithAlpha(edge);
        }));
        return c;
    }

    private static Canvas Glow()
    {
        var c = new Canvas(128, 128);
        c.Fill(new Circle(64, 64, 64), new FuncPaint((x, y) =>
        {
            // Squaring the linear falloff makes the glow drop quickly and end softly: halfway out,
            // at 32, alpha is 0.25.
            var t = 1 - (Dist(x, y, 64, 64) / 64);
            return White.WithAlpha(Math.Clamp(t, 0, 1) * Math.Clamp(t, 0, 1));
        }));
        return c;
    }

    private static Canvas Food()
    {
        var c = new Canvas(32, 32);
        c.Fill(new Circle(16, 16, 16), new FuncPaint((x, y) =>
        {
            var d = Dist(x, y, 16, 16);
            // The halo starts at 0.55 and fades to 0 at 16. The core is solid up to 5 and gone at
            // 6.5. Taking the larger of the two, not the sum, keeps alpha within 1 and lets the
            // halo take over where the core ends.
            var halo = 0.55 * Math.Pow(Math.Clamp(1 - (d / 16), 0, 1), 2);
            var core = Smooth((6.5 - d) / 1.5);
            return White.WithAlpha(Math.Max(halo, core));
        }));
        return c;
    }

    private static Canvas Crown()
    {
        var c = new Canvas(128, 128);
        var body = new Polygon(22, 94, 14, 40, 40, 66, 64, 28, 88, 66, 114, 40, 106, 94);
        var band = new Rect(20, 88, 88, 18, 5);
        // Body and band are joined before growing, so one outline runs round both with no ink line
        // between them.
        c.Fill((body | band).Grow(5), Ink);
        // The same three points are used twice: ink discs go under the gold body here, and the
        // smaller coloured balls go over it below. Keep the two lists equal.
        foreach (var (x, y) in new[] { (14.0, 38.0), (64.0, 24.0), (114.0, 38.0) })
        {
            c.Fill(new Circle(x, y, 10), Ink);
        }

        c.Fill(body, Kit.GoldPaint(24, 100));
        c.Fill(band, Kit.GoldPaint(84, 110));
        c.Fill(new Rect(20, 88, 88, 3), Rgba.Hex("#a86a05"));
        foreach (var (x, y) in new[] { (14.0, 38.0), (64.0, 24.0), (114.0, 38.0) })
        {
            c.Fill(new Circle(x, y, 6), Kit.Shade(Rgba.Hex("#ffd23f"), x - 2, y - 2, 8));
        }

        var gems = new[] { (40.0, Rgba.Hex("#3bb4ff")), (64.0, Rgba.Hex("#ff2e63")), (88.0, Rgba.Hex("#3be36a")) };
        foreach (var (x, col) in gems)
        {
            // 97 is the middle of the band, which starts at 88 and is 18 high.
            var gem = Shapes.Regular(x, 97, 7, 4);
            c.Fill(gem.Grow(2.5), Ink);
            c.Fill(gem, Kit.Shade(col, x - 2, 94, 9));
        }

        c.Fill(new Circle(64, 62, 7).Grow(2.5), Ink);
        c.Fill(new Circle(64, 62, 7), Kit.Shade(Rgba.Hex("#ff2e63"), 62, 59, 9));
        c.Fill(Shapes.Star(46, 54, 6, 1.5, 4), White);
        return c;
    }

    private static Canvas Arrow()
    {
        var c = new Canvas(64, 64);
        var arrow = new Polygon(10, 26, 34, 26, 34, 14, 56, 32, 34, 50, 34, 38, 10, 38).Grow(1.5);
        // The dark copy is 3 pixels larger and goes down first, so it shows only as a soft border
        // round the white arrow.
        c.Fill(arrow.Grow(3), Rgba.Black.WithAlpha(0.35));
        c.Fill(arrow, White);
        return c;
    }

    private static Canvas JoystickBase()
    {
        var c = new Canvas(256, 256);
        c.Fill(new Circle(128, 128, 118), White.WithAlpha(0.1));
        c.Fill(Shapes.Ring(128, 128, 116, 9), White.WithAlpha(0.5));
        c.Fill(Shapes.Ring(128, 128, 121.5, 2), Rgba.Black.WithAlpha(0.25));
        c.Fill(Shapes.Ring(128, 128, 64, 3), White.WithAlpha(0.18));
        // Four small triangles point outwards, one per quarter turn. The tip lies at radius 100
        // and the base corners at 88, 7 degrees to either side, which makes the base about 21
        // pixels wide.
        foreach (var a in new[] { 0.0, 90.0, 180.0, 270.0 })
        {
            var tip = Pt.Polar(128, 128, 100, a);
            var l = Pt.Polar(128, 128, 88, a - 7);
            var r = Pt.Polar(128, 128, 88, a + 7);
            c.Fill(new Polygon([tip, l, r]).Grow(1), White.WithAlpha(0.4));
        }

        return c;
    }

    private static Canvas JoystickStick()
    {
        var c = new Canvas(128, 128);
        // This disc is 4 pixels larger than the knob drawn over it, leaving a faint dark rim.
        c.Fill(new Circle(64, 64, 58), Rgba.Black.WithAlpha(0.25));
        c.Fill(new Circle(64, 64, 54), new RadialPaint(50, 44, 80, (0, White.WithAlpha(0.95)), (0.6, Rgba.Hex("#d9dde4").WithAlpha(0.9)), (1, Rgba.Hex("#8e96a3").WithAlpha(0.9))));
        c.Fill(Shapes.Ring(64, 64, 40, 2.5), Rgba.Black.WithAlpha(0.12));
        return c;
    }

    private static Canvas Boost()
    {
        var c = new Canvas(128, 128);
        c.Fill(new Circle(64, 64, 58), Rgba.Hex("#1b1424").WithAlpha(0.55));
        c.Fill(Shapes.Ring(64, 64, 56, 5), White.WithAlpha(0.85));
        var bolt = new Polygon(72, 18, 38, 70, 60, 70, 52, 110, 90, 54, 68, 54, 80, 18);
        c.Fill(bolt.Grow(5), Ink);
        // The gradient runs from 18 to 110, the top and bottom of the bolt, so move these along
        // with the polygon.
        c.Fill(bolt, new LinearPaint(0, 18, 0, 110, (0, Rgba.Hex("#fff7a1")), (1, Rgba.Hex("#ffb300"))));
        return c;
    }

    private static Canvas MaskDefault()
    {
        var c = new Canvas(128, 128);
        // The eyes sit 22 pixels either side of x = 64. Both get the same direction values rather
        // than mirrored ones, so they look the same way.
        Kit.Eye(c, 42, 56, 14, 0.35, -0.1, null, 0.55, 4.5);
        Kit.Eye(c, 86, 56, 14, 0.35, -0.1, null, 0.55, 4.5);
        return c;
    }

    private static Canvas Swatch()
    {
        var c = new Canvas(64, 64);
        c.Fill(new Circle(32, 32, 30), new FuncPaint((x, y) =>
        {
            var lit = White.Mix(Rgba.Hex("#d8d8d8"), Math.Clamp(Dist(x, y, 24, 22) / 44, 0, 1));
            // As on the ball, the rim fades, here over the last 1.5 pixels from radius 28.5 to 30.
            return lit.WithAlpha(Smooth((30 - Dist(x, y, 32, 32)) / 1.5));
        }));
        return c;
    }

    private static Canvas Egg()
    {
        var c = new Canvas(64, 64);
        // Four curves run round the egg and end at the starting point (32, 5). Left and right
        // mirror each other about x = 32, and the widest point is at y = 38, below the middle.
        var egg = new PathBuilder(32, 5).CubicTo(44, 5, 54, 26, 54, 38).CubicTo(54, 52, 44, 59, 32, 59)
            .CubicTo(20, 59, 10, 52, 10, 38).CubicTo(10, 26, 20, 5, 32, 5).Fill();
        c.Fill(egg.Grow(3.5), Ink);
        c.Fill(egg, new RadialPaint(26, 20, 44, (0, Rgba.Hex("#fffdf0")), (0.5, Rgba.Hex("#ffe9a8")), (1, Rgba.Hex("#e0a53a"))));
        foreach (var (x, y, r) in new[] { (38.0, 22.0, 2.2), (24.0, 40.0, 2.6), (40.0, 44.0, 1.8) })
        {
            c.Fill(new Circle(x, y, r), Rgba.Hex("#d99a3a"));
        }

        // Rotating about the ellipse's own centre tilts the highlight without moving it.
        c.Fill(new Ellipse(23, 22, 4, 7).Rotate(25, 23, 22), White.WithAlpha(0.8));
        return c;
    }

    private static Canvas Lock()
    {
        var c = new Canvas(64, 64);
        // The legs start at x = 19 and 45, the ends of the arc (32 - 13 and 32 + 13), and run down
        // to y = 32. The body starts at 29 and is drawn later, so it hides their ends.
        var shackle = Shapes.Arc(32, 26, 13, 180, 360, 7) | new Capsule(19, 26, 19, 32, 7) | new Capsule(45, 26, 45, 32, 7);
        c.Fill(shackle.Grow(3), Ink);
        c.Fill(shackle, Kit.Metal(Rgba.Hex("#c9d2de"), 10, 34));
        var body = new Rect(11, 29, 42, 30, 7);
        c.Fill(body.Grow(3), Ink);
        c.Fill(body, Kit.GoldPaint(29, 59));
        c.Fill(new Circle(32, 41, 4.5) | new Polygon(29, 42, 35, 42, 34, 51, 30, 51), Ink);
        return c;
    }

    private static Canvas Star()
    {
        var c = new Canvas(64, 64);
        var star = Shapes.Star(32, 34, 26, 11.5).Grow(2);
        c.Fill(star, new RadialPaint(26, 24, 40, (0, White), (1, Rgba.Hex("#dcdcdc"))));
        return c;
    }

    /// <summary>A snake of beads coiled into a spiral, head at the outer end.</summary>
    private static Canvas Logo()
    {
        var c = new Canvas(256, 256);
        DrawLogo(c, 1, 0, 0);
        return c;
    }

    /// <summary>The coiled snake of the logo, drawn in a 256-unit box scaled by <paramref name="s"/> and moved to (ox, oy).</summary>
    public static void DrawLogo(Canvas c, double s, double ox, double oy)
    {
        // X and Y map positions only. Radii and line widths must be multiplied by s separately, as
        // the code below does.
        double X(double x) => ox + (x * s);
        double Y(double y) => oy + (y * s);
        c.Fill(new Circle(X(122), Y(126), 124 * s), new RadialPaint(X(122), Y(126), 124 * s, (0, Rgba.Hex("#37f2a6").WithAlpha(0.35)), (1, Rgba.Hex("#37f2a6").WithAlpha(0))));

        const double Turns = 2.1;
        const double Spacing = 40;
        // The radius grows by b per radian, so neighbouring turns lie 40 units apart. At thetaMax
        // it is 8 + 2.1 * 40 = 92.
        var b = Spacing / (2 * Math.PI);
        var thetaMax = Turns * 2 * Math.PI;
        var teal = Rgba.Hex("#19c3a0");
        var lime = Rgba.Hex("#a6f04a");

        (Pt P, double R) At(double theta)
        {
            // The radius r stays in unscaled units, while the returned point and bead radius are
            // already scaled. Beads thicken from 6 units at the centre to 19 at the head.
            var r = 8 + (b * theta);
            var p = new Pt(X(118 + (r * Math.Cos(theta - 0.6))), Y(124 + (r * Math.Sin(theta - 0.6))));
            var thickness = 6 + (13 * (theta / thetaMax));
            return (p, thickness * s);
        }

        var beads = new List<(Pt P, double R)>();
        var t = 0.9;
        while (t < thetaMax)
        {
            var bead = At(t);
            beads.Add(bead);
            var r = 8 + (b * t);
            // Moves on by three quarters of the bead's radius along the curve, turned into an
            // angle by dividing by r, so beads overlap. Dividing by s undoes the scale, so the
            // spacing is the same at any size. At t = 0.9 the step is about 6.89 * 0.75 / 13.73 =
            // 0.38.
            t += bead.R / s * 0.75 / Math.Max(r, 1);
        }

        for (var i = 0; i < beads.Count; i++)
        {
            var (p, r) = beads[i];
            // Colours change in pairs counted back from the head: the last bead is teal, the two
            // before it lime, the next two teal.
            var col = (beads.Count - i) / 2 % 2 == 0 ? teal : lime;
            // Each bead lays its ink just before its colour, so its outline cuts across the bead
            // before it. Drawing all the ink first would lose those lines.
            c.Fill(new Circle(p.X, p.Y, r + (3.5 * s)), Ink);
            c.Fill(new Circle(p.X, p.Y, r), Kit.Shade(col, p.X - (r * 0.4), p.Y - (r * 0.5), r * 2.2));
        }

        var (head, _) = At(thetaMax);
        var (prev, _) = At(thetaMax - 0.15);
        // The heading comes from two points on the curve 0.15 radians apart, and it places the
        // head, eyes and tongue.
        var dir = Math.Atan2(head.Y - prev.Y, head.X - prev.X);
        var headR = 27 * s;
        // Pushes the head 10 units past the end of the spiral along the heading.
        var hp = new Pt(head.X + (Math.Cos(dir) * 10 * s), head.Y + (Math.Sin(dir) * 10 * s));
        c.Fill(new Circle(hp.X, hp.Y, headR + (5 * s)), Ink);
        c.Fill(new Circle(hp.X, hp.Y, headR), Kit.Shade(teal, hp.X - (10 * s), hp.Y - (12 * s), headR * 2.2));
        var deg = dir * 180 / Math.PI;
        foreach (var side in new[] { -1, 1 })
        {
            // Pt.Polar takes degrees, hence deg. The eyes sit 48 degrees to either side of the
            // heading.
            var e = Pt.Polar(hp.X, hp.Y, 13 * s, deg + (side * 48));
            Kit.Eye(c, e.X, e.Y, 8.5 * s, Math.Cos(dir), Math.Sin(dir), null, 0.55, 3.5 * s);
        }

        var tongueBase = Pt.Polar(hp.X, hp.Y, headR + (3 * s), deg);
        var tip = Pt.Polar(hp.X, hp.Y, headR + (17 * s), deg);
        var forkA = Pt.Polar(tip.X, tip.Y, 7 * s, deg - 35);
        var forkB = Pt.Polar(tip.X, tip.Y, 7 * s, deg + 35);
        // The second fork starts at the tip and is joined to the first line, so the ink grown from
        // the union has no seam where they meet.
        var tongue = new Polyline([tongueBase, tip, forkA], 3.5 * s) | new Polyline([tip, forkB], 3.5 * s);
        c.Fill(tongue.Grow(1.5 * s), Ink);
        c.Fill(tongue, Rgba.Hex("#ff4d6d"));
    }
}
