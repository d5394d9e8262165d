/*
 * Supplies the colours that Canvas.Fill asks for at each covered pixel, in canvas coordinates. The
 * gradient paints differ only in how they turn a position into a number t: along a line, by
 * distance from a centre, or by angle. They then leave the colour to Stops.Eval, which blends
 * between neighbouring stops. Solid and function paints skip that step.
 */
namespace Coil.AssetGen.Raster;

/// <summary>Colour as a function of position; evaluated once per pixel centre.</summary>
public abstract class Paint
{
    public abstract Rgba At(double x, double y);

    /// <summary>
    /// Lets a plain colour be passed wherever a Paint is expected.
    /// </summary>
    public static implicit operator Paint(Rgba colour) => new SolidPaint(colour);
}

public sealed class SolidPaint(Rgba colour) : Paint
{
    public override Rgba At(double x, double y) => colour;
}

/// <summary>Sorted colour stops over t in 0..1.</summary>
public sealed class Stops
{
    private readonly (double T, Rgba C)[] _stops;

    public Stops(params (double T, Rgba C)[] stops)
    {
        if (stops.Length == 0)
        {
            throw new ArgumentException("a gradient needs at least one stop", nameof(stops));
        }

        // The sort makes Eval's forward scan valid. It is stable, so stops with the same T keep
        // the order given, which decides the colour on each side of a hard edge.
        _stops = [.. stops.OrderBy(s => s.T)];
    }

    /// <summary>
    /// Values outside the stops take the nearest end colour. With stops at 0, 0.5, 0.5 and 1, t =
    /// 0.5 ends on the second stop, while t = 0.6 lies a fifth of the way from the third to the
    /// fourth, so the colour jumps at 0.5.
    /// </summary>
    public Rgba Eval(double t)
    {
        if (t <= _stops[0].T)
        {
            return _stops[0].C;
        }

        for (var i = 1; i < _stops.Length; i++)
        {
            if (t <= _stops[i].T)
            {
                var (t0, c0) = _stops[i - 1];
                var (t1, c1) = _stops[i];
                var span = t1 - t0;
                return span <= 0 ? c1 : c0.Mix(c1, (t - t0) / span);
            }
        }

        return _stops[^1].C;
    }
}

public sealed class LinearPaint(double x0, double y0, double x1, double y1, Stops stops) : Paint
{
    private readonly double _dx = x1 - x0;
    private readonly double _dy = y1 - y0;
    /// <summary>
    /// Squared length of the gradient line. The floor avoids a division by zero when both ends
    /// coincide; t is then 0 everywhere.
    /// </summary>
    private readonly double _len2 = Math.Max(1e-9, ((x1 - x0) * (x1 - x0)) + ((y1 - y0) * (y1 - y0)));

    public LinearPaint(double x0, double y0, double x1, double y1, params (double T, Rgba C)[] stops)
        : this(x0, y0, x1, y1, new Stops(stops))
    {
    }

    /// <summary>
    /// Projects the point onto the line as a fraction of its length. From (0, 0) to (10, 0), a
    /// point at x = 2.5 gives 25 / 100 = 0.25 whatever its y.
    /// </summary>
    public override Rgba At(double x, double y) => stops.Eval((((x - x0) * _dx) + ((y - y0) * _dy)) / _len2);
}

public sealed class RadialPaint(double cx, double cy, double radius, Stops stops) : Paint
{
    public RadialPaint(double cx, double cy, double radius, params (double T, Rgba C)[] stops)
        : this(cx, cy, radius, new Stops(stops))
    {
    }

    public override Rgba At(double x, double y)
    {
        var dx = x - cx;
        var dy = y - cy;
        // The centre gives 0 and the radius gives 1; points further out are past 1.
        return stops.Eval(Math.Sqrt((dx * dx) + (dy * dy)) / radius);
    }
}

/// <summary>Colour by angle around a centre, for wheels and sparkles.</summary>
public sealed class ConicPaint(double cx, double cy, double startDegrees, Stops stops) : Paint
{
    public override Rgba At(double x, double y)
    {
        var a = (Math.Atan2(y - cy, x - cx) * 180 / Math.PI) - startDegrees;
        // The remainder keeps the sign of the angle, so negative results are moved up by a full
        // turn. A point straight above the centre with a start of 45 gives -135, then 225, so t =
        // 0.625.
        a %= 360;
        if (a < 0)
        {
            a += 360;
        }

        return stops.Eval(a / 360);
    }
}

/// <summary>Any colour function; for sprites whose alpha follows a formula.</summary>
public sealed class FuncPaint(Func<double, double, Rgba> f) : Paint
{
    public override Rgba At(double x, double y) => f(x, y);
}
