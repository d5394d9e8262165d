namespace Coil.AssetGen.Raster;

/// <summary>
/// A region given by a signed distance (negative inside, in pixels). Combining shapes by
/// min/max keeps the sign exact and the distance good enough near edges, which is all the
/// supersampling fill needs; growing and stroking then come for free.
/// </summary>
public abstract class Shape
{
    public abstract double Distance(double x, double y);

    public abstract Box Bounds { get; }

    public static Shape operator |(Shape a, Shape b) => new UnionShape(a, b);

    public static Shape operator &(Shape a, Shape b) => new IntersectShape(a, b);

    public static Shape operator -(Shape a, Shape b) => new SubtractShape(a, b);

    /// <summary>Dilates by d pixels (negative shrinks).</summary>
    public Shape Grow(double d) => new OffsetShape(this, d);

    /// <summary>A band of the given width centred on the outline.</summary>
    public Shape Stroke(double width) => new StrokeShape(this, width);

    public Shape Rotate(double degrees, double cx, double cy) => new RotatedShape(this, degrees, cx, cy);

    /// <summary>Mirror image about the vertical line x = axis.</summary>
    public Shape MirrorX(double axis) => new MirroredShape(this, axis);

    /// <summary>This shape plus its mirror image: most faces are symmetric.</summary>
    public Shape Sym(double axis = 64) => this | MirrorX(axis);
}

internal sealed class UnionShape(Shape a, Shape b) : Shape
{
    public override double Distance(double x, double y) => Math.Min(a.Distance(x, y), b.Distance(x, y));

    public override Box Bounds { get; } = a.Bounds.Union(b.Bounds);
}

internal sealed class IntersectShape(Shape a, Shape b) : Shape
{
    public override double Distance(double x, double y) => Math.Max(a.Distance(x, y), b.Distance(x, y));

    public override Box Bounds { get; } = a.Bounds.Intersect(b.Bounds);
}

internal sealed class SubtractShape(Shape a, Shape b) : Shape
{
    public override double Distance(double x, double y) => Math.Max(a.Distance(x, y), -b.Distance(x, y));

    public override Box Bounds { get; } = a.Bounds;
}

internal sealed class OffsetShape(Shape inner, double d) : Shape
{
    public override double Distance(double x, double y) => inner.Distance(x, y) - d;

    public override Box Bounds { get; } = inner.Bounds.Expand(Math.Max(0, d));
}

internal sealed class StrokeShape(Shape inner, double width) : Shape
{
    public override double Distance(double x, double y) => Math.Abs(inner.Distance(x, y)) - (width / 2);

    public override Box Bounds { get; } = inner.Bounds.Expand(width / 2);
}

internal sealed class MirroredShape(Shape inner, double axis) : Shape
{
    public override double Distance(double x, double y) => inner.Distance((2 * axis) - x, y);

    public override Box Bounds
    {
        get
        {
            var b = inner.Bounds;
            return new Box((2 * axis) - b.X1, b.Y0, (2 * axis) - b.X0, b.Y1);
        }
    }
}

internal sealed class RotatedShape : Shape
{
    private readonly Shape _inner;
    private readonly double _cos;
    private readonly double _sin;
    private readonly double _cx;
    private readonly double _cy;

    public RotatedShape(Shape inner, double degrees, double cx, double cy)
    {
        _inner = inner;
        var a = degrees * Math.PI / 180;
        _cos = Math.Cos(a);
        _sin = Math.Sin(a);
        _cx = cx;
        _cy = cy;
        var b = inner.Bounds;
        Bounds = Box.Around(new[] { new Pt(b.X0, b.Y0), new Pt(b.X1, b.Y0), new Pt(b.X0, b.Y1), new Pt(b.X1, b.Y1) }.Select(Forward));
    }

    public override Box Bounds { get; }

    private Pt Forward(Pt p)
    {
        var dx = p.X - _cx;
        var dy = p.Y - _cy;
        return new Pt(_cx + (dx * _cos) - (dy * _sin), _cy + (dx * _sin) + (dy * _cos));
    }

    public override double Distance(double x, double y)
    {
        var dx = x - _cx;
        var dy = y - _cy;
        return _inner.Distance(_cx + (dx * _cos) + (dy * _sin), _cy - (dx * _sin) + (dy * _cos));
    }
}
