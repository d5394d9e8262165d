/*
 * Holds the small geometry values the rasteriser shares: Box for extents and Pt for points and
 * vectors. Both are immutable, so each operation returns a new value.
 */
namespace Coil.AssetGen.Raster;

/// <summary>Axis-aligned bounds; used only to limit which pixels a shape visits.</summary>
public readonly record struct Box(double X0, double Y0, double X1, double Y1)
{
    public static readonly Box Everything = new(-1e6, -1e6, 1e6, 1e6);

    public Box Expand(double d) => new(X0 - d, Y0 - d, X1 + d, Y1 + d);

    public Box Union(Box o) => new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));

    /// <summary>
    /// Boxes that do not meet give an inverted result: spans 0 to 2 and 5 to 8 yield 5 to 2.
    /// </summary>
    public Box Intersect(Box o) => new(Math.Max(X0, o.X0), Math.Max(Y0, o.Y0), Math.Min(X1, o.X1), Math.Min(Y1, o.Y1));

    public static Box Around(IEnumerable<Pt> points)
    {
        // Starting from reversed extremes lets the first point set all four sides. With no points
        // the box stays inverted.
        double x0 = double.MaxValue, y0 = double.MaxValue, x1 = double.MinValue, y1 = double.MinValue;
        foreach (var p in points)
        {
            x0 = Math.Min(x0, p.X);
            y0 = Math.Min(y0, p.Y);
            x1 = Math.Max(x1, p.X);
            y1 = Math.Max(y1, p.Y);
        }

        return new Box(x0, y0, x1, y1);
    }
}

public readonly record struct Pt(double X, double Y)
{
    public static Pt operator +(Pt a, Pt b) => new(a.X + b.X, a.Y + b.Y);

    public static Pt operator -(Pt a, Pt b) => new(a.X - b.X, a.Y - b.Y);

    public static Pt operator *(Pt a, double s) => new(a.X * s, a.Y * s);

    /// <summary>
    /// Y grows downwards on a canvas, so angles run clockwise on screen: 0 points right and -90
    /// points up.
    /// </summary>
    public static Pt Polar(double cx, double cy, double r, double degrees)
    {
        var a = degrees * Math.PI / 180;
        return new Pt(cx + (r * Math.Cos(a)), cy + (r * Math.Sin(a)));
    }
}
