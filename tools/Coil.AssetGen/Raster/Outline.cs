using SkiaSharp;

namespace Coil.AssetGen.Raster;

/// <summary>Builds the Skia paths that shapes are filled by: primitives, strokes, offsets and the
/// boolean operations, all exact, so a grown or cut shape keeps clean edges.</summary>
internal static class Outline
{
    /// <summary>Far enough past any picture to stand for infinity in a half plane.</summary>
    private const float Far = 1e5f;

    public static SKPath Circle(double cx, double cy, double r) =>
        Build(b => b.AddCircle((float)cx, (float)cy, (float)r, SKPathDirection.Clockwise));

    public static SKPath Oval(double cx, double cy, double rx, double ry) =>
        Build(b => b.AddOval(new SKRect((float)(cx - rx), (float)(cy - ry), (float)(cx + rx), (float)(cy + ry)), SKPathDirection.Clockwise));

    public static SKPath RoundRect(double left, double top, double w, double h, double radius) =>
        Build(b => b.AddRoundRect(new SKRect((float)left, (float)top, (float)(left + w), (float)(top + h)), (float)radius, (float)radius, SKPathDirection.Clockwise));

    /// <summary>A closed polygon (non-zero winding) or an open chain of segments.</summary>
    public static SKPath Poly(IReadOnlyList<Pt> points, bool close) =>
        Build(b => b.AddPoly([.. points.Select(p => new SKPoint((float)p.X, (float)p.Y))], close));

    /// <summary>Everything on the side of the line through (px, py) that the normal points away from.</summary>
    public static SKPath HalfPlane(double px, double py, double nx, double ny)
    {
        var len = Math.Sqrt((nx * nx) + (ny * ny));
        var (ux, uy) = (nx / len, ny / len);
        var (tx, ty) = (-uy, ux);
        Pt At(double along, double outward) => new(px + (tx * along) + (ux * outward), py + (ty * along) + (uy * outward));
        return Poly([At(-Far, 0), At(Far, 0), At(Far, -Far), At(-Far, -Far)], true);
    }

    /// <summary>The area a pen of <paramref name="width"/> covers along the outline, round at joins and ends.</summary>
    public static SKPath Stroke(SKPath path, double width)
    {
        using var pen = new SKPaint
        {
            Style = SKPaintStyle.Stroke,
            StrokeWidth = (float)width,
            StrokeJoin = SKStrokeJoin.Round,
            StrokeCap = SKStrokeCap.Round,
        };
        return pen.GetFillPath(path) ?? new SKPath();
    }

    /// <summary>Grown by d (shrunk when negative): the outline's stroke added or cut away.</summary>
    public static SKPath Offset(SKPath path, double d) =>
        d == 0 ? path : Combine(path, Stroke(path, 2 * Math.Abs(d)), d > 0 ? SKPathOp.Union : SKPathOp.Difference);

    public static SKPath Combine(SKPath a, SKPath b, SKPathOp op) => a.Op(b, op) ?? new SKPath();

    public static SKPath Transformed(SKPath path, SKMatrix matrix) =>
        Build(b => b.AddPath(path, in matrix, SKPathAddMode.Append));

    private static SKPath Build(Action<SKPathBuilder> add)
    {
        using var builder = new SKPathBuilder();
        add(builder);
        return builder.Detach();
    }
}
