/*
 * Defines the basic shapes that pictures are composed from. Each one supplies its extent as a Box
 * and, through BuildOutline, a Skia path made by the static Outline helper. Thick lines are
 * outlined as the area a round pen covers, so they fill like any other shape. Sizes and positions
 * are in canvas pixels with y growing downwards.
 */
using SkiaSharp;

namespace Coil.AssetGen.Raster;

public sealed class Circle(double cx, double cy, double r) : Shape
{
    public override Box Bounds { get; } = new(cx - r, cy - r, cx + r, cy + r);

    /// <summary>
    /// The Raster prefix is needed because Shape has its own member called Outline, which would
    /// hide the helper class.
    /// </summary>
    private protected override SKPath BuildOutline() => Raster.Outline.Circle(cx, cy, r);
}

/// <summary>Axis-aligned ellipse; rotate it with <see cref="Shape.Rotate"/>.</summary>
public sealed class Ellipse(double cx, double cy, double rx, double ry) : Shape
{
    public override Box Bounds { get; } = new(cx - rx, cy - ry, cx + rx, cy + ry);

    private protected override SKPath BuildOutline() => Raster.Outline.Oval(cx, cy, rx, ry);
}

/// <summary>Rectangle with optional rounded corners.</summary>
public sealed class Rect(double left, double top, double w, double h, double radius = 0) : Shape
{
    public override Box Bounds { get; } = new(left, top, left + w, top + h);

    /// <summary>
    /// The corner radius is capped at half the shorter side, so a 10 by 4 rectangle asked for
    /// radius 5 gets 2 and becomes a pill.
    /// </summary>
    private protected override SKPath BuildOutline() =>
        Raster.Outline.RoundRect(left, top, w, h, Math.Min(radius, Math.Min(w, h) / 2));
}

/// <summary>Thick line with round ends.</summary>
public sealed class Capsule(double x0, double y0, double x1, double y1, double width) : Shape
{
    /// <summary>
    /// The corners are sorted because the line may run in any direction, then widened by half the
    /// pen width to take in the round ends.
    /// </summary>
    public override Box Bounds { get; } = new Box(Math.Min(x0, x1), Math.Min(y0, y1), Math.Max(x0, x1), Math.Max(y0, y1)).Expand(width / 2);

    private protected override SKPath BuildOutline() =>
        Raster.Outline.Stroke(Raster.Outline.Poly([new Pt(x0, y0), new Pt(x1, y1)], false), width);
}

/// <summary>Closed polygon, filled by the non-zero winding rule.</summary>
public sealed class Polygon : Shape
{
    private readonly Pt[] _pts;

    public Polygon(IEnumerable<Pt> points)
    {
        // Copies the points, so later changes to the caller's list do not reach the shape, and a
        // lazy sequence is run only once.
        _pts = [.. points];
        if (_pts.Length < 3)
        {
            throw new ArgumentException("a polygon needs three points", nameof(points));
        }

        Bounds = Box.Around(_pts);
    }

    /// <summary>
    /// Takes coordinates as x, y pairs, so six numbers make a triangle.
    /// </summary>
    public Polygon(params double[] xy)
        : this(Enumerable.Range(0, xy.Length / 2).Select(i => new Pt(xy[i * 2], xy[(i * 2) + 1])))
    {
    }

    public override Box Bounds { get; }

    private protected override SKPath BuildOutline() => Raster.Outline.Poly(_pts, true);
}

/// <summary>Open chain of round-jointed thick segments.</summary>
public sealed class Polyline : Shape
{
    private readonly Pt[] _pts;
    private readonly double _width;

    public Polyline(IEnumerable<Pt> points, double width)
    {
        // Copied for the same reason as in Polygon. Two points are enough here, since the chain is
        // stroked rather than filled.
        _pts = [.. points];
        if (_pts.Length < 2)
        {
            throw new ArgumentException("a line needs two points", nameof(points));
        }

        _width = width;
        // Round joins and ends reach no further than half the width from the points, so this
        // margin holds the whole stroke.
        Bounds = Box.Around(_pts).Expand(width / 2);
    }

    public override Box Bounds { get; }

    private protected override SKPath BuildOutline() => Raster.Outline.Stroke(Raster.Outline.Poly(_pts, false), _width);
}

/// <summary>Everything on one side of a line; the normal points out of the region.</summary>
public sealed class HalfPlane(double px, double py, double nx, double ny) : Shape
{
    /// <summary>
    /// The region has no natural limits, so it reports the widest box and relies on being
    /// intersected with something smaller.
    /// </summary>
    public override Box Bounds => Box.Everything;

    /// <summary>
    /// The normal may have any length except zero, since the helper scales it to 1. A normal of (0,
    /// 1) at y = 50 keeps the part above that line.
    /// </summary>
    private protected override SKPath BuildOutline() => Raster.Outline.HalfPlane(px, py, nx, ny);
}
