namespace Coil.AssetGen.Raster;

public sealed class Circle(double cx, double cy, double r) : Shape
{
    public override double Distance(double x, double y)
    {
        var dx = x - cx;
        var dy = y - cy;
        return Math.Sqrt((dx * dx) + (dy * dy)) - r;
    }

    public override Box Bounds { get; } = new(cx - r, cy - r, cx + r, cy + r);
}

/// <summary>Axis-aligned ellipse; rotate it with <see cref="Shape.Rotate"/>.</summary>
public sealed class Ellipse(double cx, double cy, double rx, double ry) : Shape
{
    public override double Distance(double x, double y)
    {
        // First-order distance (value over gradient length): exact on the edge, close nearby.
        var px = (x - cx) / rx;
        var py = (y - cy) / ry;
        var k0 = Math.Sqrt((px * px) + (py * py));
        var qx = px / rx;
        var qy = py / ry;
        var k1 = Math.Sqrt((qx * qx) + (qy * qy));
        return k1 < 1e-12 ? -Math.Min(rx, ry) : k0 * (k0 - 1) / k1;
    }

    public override Box Bounds { get; } = new(cx - rx, cy - ry, cx + rx, cy + ry);
}

/// <summary>Rectangle with optional rounded corners.</summary>
public sealed class Rect(double left, double top, double w, double h, double radius = 0) : Shape
{
    private readonly double _cx = left + (w / 2);
    private readonly double _cy = top + (h / 2);
    private readonly double _hx = (w / 2) - Math.Min(radius, Math.Min(w, h) / 2);
    private readonly double _hy = (h / 2) - Math.Min(radius, Math.Min(w, h) / 2);
    private readonly double _r = Math.Min(radius, Math.Min(w, h) / 2);

    public override double Distance(double x, double y)
    {
        var qx = Math.Abs(x - _cx) - _hx;
        var qy = Math.Abs(y - _cy) - _hy;
        var ox = Math.Max(qx, 0);
        var oy = Math.Max(qy, 0);
        return Math.Sqrt((ox * ox) + (oy * oy)) + Math.Min(Math.Max(qx, qy), 0) - _r;
    }

    public override Box Bounds { get; } = new(left, top, left + w, top + h);
}

/// <summary>Thick line with round ends.</summary>
public sealed class Capsule(double x0, double y0, double x1, double y1, double width) : Shape
{
    public override double Distance(double x, double y) => Geometry.SegmentDistance(x, y, x0, y0, x1, y1) - (width / 2);

    public override Box Bounds { get; } = new Box(Math.Min(x0, x1), Math.Min(y0, y1), Math.Max(x0, x1), Math.Max(y0, y1)).Expand(width / 2);
}

/// <summary>Closed polygon, filled by the non-zero winding rule.</summary>
public sealed class Polygon : Shape
{
    private readonly Pt[] _pts;

    public Polygon(IEnumerable<Pt> points)
    {
        _pts = [.. points];
        if (_pts.Length < 3)
        {
            throw new ArgumentException("a polygon needs three points", nameof(points));
        }

        Bounds = Box.Around(_pts);
    }

    public Polygon(params double[] xy)
        : this(Enumerable.Range(0, xy.Length / 2).Select(i => new Pt(xy[i * 2], xy[(i * 2) + 1])))
    {
    }

    public override Box Bounds { get; }

    public override double Distance(double x, double y)
    {
        var best = double.MaxValue;
        var winding = 0;
        var n = _pts.Length;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            var a = _pts[j];
            var b = _pts[i];
            best = Math.Min(best, Geometry.SegmentDistanceSquared(x, y, a.X, a.Y, b.X, b.Y));
            if (a.Y <= y)
            {
                if (b.Y > y && Geometry.Cross(a, b, x, y) > 0)
                {
                    winding++;
                }
            }
            else if (b.Y <= y && Geometry.Cross(a, b, x, y) < 0)
            {
                winding--;
            }
        }

        var d = Math.Sqrt(best);
        return winding != 0 ? -d : d;
    }
}

/// <summary>Open chain of round-jointed thick segments.</summary>
public sealed class Polyline : Shape
{
    private readonly Pt[] _pts;
    private readonly double _half;

    public Polyline(IEnumerable<Pt> points, double width)
    {
        _pts = [.. points];
        if (_pts.Length < 2)
        {
            throw new ArgumentException("a line needs two points", nameof(points));
        }

        _half = width / 2;
        Bounds = Box.Around(_pts).Expand(_half);
    }

    public override Box Bounds { get; }

    public override double Distance(double x, double y)
    {
        var best = double.MaxValue;
        for (var i = 1; i < _pts.Length; i++)
        {
            best = Math.Min(best, Geometry.SegmentDistanceSquared(x, y, _pts[i - 1].X, _pts[i - 1].Y, _pts[i].X, _pts[i].Y));
        }

        return Math.Sqrt(best) - _half;
    }
}

/// <summary>Everything on one side of a line; the normal points out of the region.</summary>
public sealed class HalfPlane : Shape
{
    private readonly double _nx;
    private readonly double _ny;
    private readonly double _c;

    public HalfPlane(double px, double py, double nx, double ny)
    {
        var len = Math.Sqrt((nx * nx) + (ny * ny));
        _nx = nx / len;
        _ny = ny / len;
        _c = (px * _nx) + (py * _ny);
    }

    public override double Distance(double x, double y) => (x * _nx) + (y * _ny) - _c;

    public override Box Bounds => Box.Everything;
}

internal static class Geometry
{
    public static double Cross(Pt a, Pt b, double x, double y) => ((b.X - a.X) * (y - a.Y)) - ((x - a.X) * (b.Y - a.Y));

    public static double SegmentDistanceSquared(double x, double y, double x0, double y0, double x1, double y1)
    {
        var vx = x1 - x0;
        var vy = y1 - y0;
        var wx = x - x0;
        var wy = y - y0;
        var len2 = (vx * vx) + (vy * vy);
        var t = len2 <= 1e-12 ? 0 : Math.Clamp(((wx * vx) + (wy * vy)) / len2, 0, 1);
        var dx = wx - (vx * t);
        var dy = wy - (vy * t);
        return (dx * dx) + (dy * dy);
    }

    public static double SegmentDistance(double x, double y, double x0, double y0, double x1, double y1) =>
        Math.Sqrt(SegmentDistanceSquared(x, y, x0, y0, x1, y1));
}
