/*
 * Parses hex colours and blends them channel by channel, with Lighter and Darker built on Mix.
 */
using System.Globalization;

namespace Coil.AssetGen.Raster;

/// <summary>Straight (not premultiplied) colour, channels in 0..1.</summary>
public readonly record struct Rgba(double R, double G, double B, double A = 1)
{
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);

    /// <summary>Parses "#rrggbb" or "#rrggbbaa".</summary>
    public static Rgba Hex(string hex)
    {
        var s = hex.TrimStart('#');
        if (s.Length != 6 && s.Length != 8)
        {
            throw new ArgumentException($"bad colour '{hex}'", nameof(hex));
        }

        // Reads the i-th pair of hex digits: in "#80ff00", Channel(1) parses "ff" and gives 255 /
        // 255 = 1. A pair that is not hex throws FormatException.
        double Channel(int i) => int.Parse(s.AsSpan(i * 2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255.0;
        return new Rgba(Channel(0), Channel(1), Channel(2), s.Length == 8 ? Channel(3) : 1);
    }

    public Rgba WithAlpha(double a) => this with { A = a };

    /// <summary>
    /// Alpha is blended like the colour channels. Nothing clamps t, so values outside 0..1
    /// overshoot both ends.
    /// </summary>
    public Rgba Mix(Rgba other, double t) => new(
        R + ((other.R - R) * t),
        G + ((other.G - G) * t),
        B + ((other.B - B) * t),
        A + ((other.A - A) * t));

    /// <summary>Towards white, keeping alpha.</summary>
    public Rgba Lighter(double t) => Mix(White with { A = A }, t);

    /// <summary>Towards black, keeping alpha.</summary>
    public Rgba Darker(double t) => Mix(Black with { A = A }, t);
}
