using SkiaSharp;

namespace Coil.AssetGen.Raster;

/// <summary>
/// A region of the picture, built from primitives by union, intersection, subtraction, growing,
/// stroking, rotating and mirroring. Its outline is a Skia path, made once and kept, since a
/// shape never changes.
/// </summary>
public abstract class Shape
{
    private SKPath? _outline;

    /// <summary>A box around the region, for placing details; not always tight.</summary>
    public abstract Box Bounds { get; }

    internal SKPath Outline => _outline ??= BuildOutline();

    private protected abstract SKPath BuildOutline();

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
    private protected override SKPath BuildOutline() => Raster.Outline.Combine(a.Outline, b.Outline, SKPathOp.Union);

    public override Box Bounds { get; } = a.Bounds.Union(b.Bounds);
}

internal sealed class IntersectShape(Shape a, Shape b) : Shape
{
    private protected override SKPath BuildOutline() => Raster.Outline.Combine(a.Outline, b.Outline, SKPathOp.Intersect);

    public override Box Bounds { get; } = a.Bounds.Intersect(b.Bounds);
}

internal sealed class SubtractShape(Shape a, Shape b) : Shape
{
    private protected override SKPath BuildOutline() => Raster.Outline.Combine(a.Outline, b.Outline, SKPathOp.Difference);

    public override Box Bounds { get; } = a.Bounds;
}

internal sealed class OffsetShape(Shape inner, double d) : Shape
{
    private protected override SKPath BuildOutline() => Raster.Outline.Offset(inner.Outline, d);

    public override Box Bounds { get; } = inner.Bounds.Expand(Math.Max(0, d));
}

internal sealed class StrokeShape(Shape inner, double width) : Shape
{
    private protected override SKPath BuildOutline() => Raster.Outline.Stroke(inner.Outline, width);

    public override Box Bounds { get; } = inner.Bounds.Expand(width / 2);
}

internal sealed class MirroredShape(Shape inner, double axis) : Shape
{
    private protected override SKPath BuildOutline() =>
        Raster.Outline.Transformed(inner.Outline, new SKMatrix(-1, 0, (float)(2 * axis), 0, 1, 0, 0, 0, 1));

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
    private readonly double _degrees;
    private readonly double _cos;
    private readonly double _sin;
    private readonly double _cx;
    private readonly double _cy;

    public RotatedShape(Shape inner, double degrees, double cx, double cy)
    {
        _inner = inner;
        _degrees = degrees;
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

    private protected override SKPath BuildOutline() =>
        Raster.Outline.Transformed(_inner.Outline, SKMatrix.CreateRotationDegrees((float)_degrees, (float)_cx, (float)_cy));
}
