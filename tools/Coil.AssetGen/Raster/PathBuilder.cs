/*
 * Builds outlines point by point and supplies ready-made shapes based on them. A PathBuilder
 * starts at one point, and each call continues from the last point added and returns the builder,
 * so calls chain in drawing order. Fill or Line then turns the points into a Shape. Curves become
 * short straight segments, so the steps argument sets their smoothness.
 */
namespace Coil.AssetGen.Raster;

/// <summary>Flattens lines and Bézier curves into points for polygons and polylines.</summary>
public sealed class PathBuilder
{
    private readonly List<Pt> _pts = [];

    public PathBuilder(double x, double y) => _pts.Add(new Pt(x, y));

    /// <summary>
    /// The constructor adds the starting point and nothing removes points, so there is always a
    /// last one.
    /// </summary>
    private Pt Last => _pts[^1];

    public PathBuilder LineTo(double x, double y)
    {
        _pts.Add(new Pt(x, y));
        return this;
    }

    public PathBuilder QuadTo(double cx, double cy, double x, double y, int steps = 16)
    {
        // The start must be saved before the loop, because Last moves with every point added.
        var p0 = Last;
        // Starts at 1 because the start point is already in the list; the last step has t = 1 and
        // lands exactly on the end point.
        for (var i = 1; i <= steps; i++)
        {
            var t = (double)i / steps;
            var u = 1 - t;
            _pts.Add(new Pt((u * u * p0.X) + (2 * u * t * cx) + (t * t * x), (u * u * p0.Y) + (2 * u * t * cy) + (t * t * y)));
        }

        return this;
    }

    /// <summary>
    /// Works like QuadTo with two control points. The four weights a to d sum to 1, so at t = 0.5
    /// they are 0.125, 0.375, 0.375 and 0.125.
    /// </summary>
    public PathBuilder CubicTo(double c1x, double c1y, double c2x, double c2y, double x, double y, int steps = 20)
    {
        var p0 = Last;
        for (var i = 1; i <= steps; i++)
        {
            var t = (double)i / steps;
            var u = 1 - t;
            var a = u * u * u;
            var b = 3 * u * u * t;
            var c = 3 * u * t * t;
            var d = t * t * t;
            _pts.Add(new Pt((a * p0.X) + (b * c1x) + (c * c2x) + (d * x), (a * p0.Y) + (b * c1y) + (c * c2y) + (d * y)));
        }

        return this;
    }

    /// <summary>
    /// This is the builder's own list, so it shows points added later. Shapes made by Fill and Line
    /// copy the points and do not change.
    /// </summary>
    public IReadOnlyList<Pt> Points => _pts;

    public Polygon Fill() => new(_pts);

    public Polyline Line(double width) => new(_pts, width);
}

/// <summary>Ready-made shapes that recur across the pictures.</summary>
public static class Shapes
{
    /// <summary>
    /// Alternates outer and inner corners at equal angles: five points give ten corners 36 degrees
    /// apart. The default rotation puts the first tip straight up.
    /// </summary>
    public static Polygon Star(double cx, double cy, double outer, double inner, int points = 5, double rotationDeg = -90)
    {
        var pts = new List<Pt>();
        for (var i = 0; i < points * 2; i++)
        {
            pts.Add(Pt.Polar(cx, cy, i % 2 == 0 ? outer : inner, rotationDeg + (i * 180.0 / points)));
        }

        return new Polygon(pts);
    }

    /// <summary>
    /// Corners lie on a circle of radius r, the first one at the top by default. Fewer than three
    /// sides makes the Polygon constructor throw.
    /// </summary>
    public static Polygon Regular(double cx, double cy, double r, int sides, double rotationDeg = -90) =>
        new(Enumerable.Range(0, sides).Select(i => Pt.Polar(cx, cy, r, rotationDeg + (i * 360.0 / sides))));

    /// <summary>Stroked circular arc with round ends.</summary>
    public static Polyline Arc(double cx, double cy, double r, double fromDeg, double toDeg, double width, int steps = 32) =>
        new(Enumerable.Range(0, steps + 1).Select(i => Pt.Polar(cx, cy, r, fromDeg + ((toDeg - fromDeg) * i / steps))), width);

    /// <summary>Stroked quadratic curve, handy for mouths and brows.</summary>
    public static Polyline Curve(double x0, double y0, double cx, double cy, double x1, double y1, double width) =>
        new PathBuilder(x0, y0).QuadTo(cx, cy, x1, y1, 24).Line(width);

    /// <summary>Ring between two radii.</summary>
    public static Shape Ring(double cx, double cy, double r, double width) => new Circle(cx, cy, r).Stroke(width);

    /// <summary>Closed lens/leaf between two points bulging by <paramref name="bulge"/> on each side.</summary>
    public static Polygon Leaf(double x0, double y0, double x1, double y1, double bulge)
    {
        var mx = (x0 + x1) / 2;
        var my = (y0 + y1) / 2;
        var dx = x1 - x0;
        var dy = y1 - y0;
        var len = Math.Sqrt((dx * dx) + (dy * dy));
        // A quadratic curve reaches only halfway to its control point, so the control is set at
        // twice the bulge. From (0, 0) to (10, 0) with bulge 2, the controls are (5, 4) and (5,
        // -4) and the sides peak at y = 2 and -2. The two ends must differ, as len is a divisor.
        var nx = -dy / len * bulge * 2;
        var ny = dx / len * bulge * 2;
        // The second curve runs back to the start, which closes the leaf.
        return new PathBuilder(x0, y0).QuadTo(mx + nx, my + ny, x1, y1).QuadTo(mx - nx, my - ny, x0, y0).Fill();
    }
}
