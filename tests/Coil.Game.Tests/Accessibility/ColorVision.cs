/*
 * Turns a colour into what a given viewer perceives and measures how far apart two such colours
 * are. Distance is the whole path: Seen decodes each colour to linear light, applies the viewer's
 * matrix and converts to CIELAB, then Ciede2000 compares the two results. Ciede2000 can also be
 * called directly with Lab values, which lets it be checked against known pairs. The code keeps no
 * changing state, so calls can come in any order.
 */
using Coil.Engine.Rendering;

namespace Coil.Game.Tests.Accessibility;

/// <summary>The three common colour-vision deficiencies, simulated as Machado, Oliveira and Fernandes
/// (2009) do at full severity, on linear sRGB; CIELAB (D65) and the CIEDE2000 distance of Sharma,
/// Wu and Dalal (2005) to compare what each viewer sees.</summary>
public static class ColorVision
{
    public enum Viewer
    {
        Normal,
        Protan,
        Deutan,
        Tritan,
    }

    public static readonly Viewer[] Viewers = [Viewer.Normal, Viewer.Protan, Viewer.Deutan, Viewer.Tritan];

    // Rows of the full-severity matrices (protanopia, deuteranopia, tritanopia) from the paper's table.
    private static readonly double[,] Protan = { { 0.152286, 1.052583, -0.204868 }, { 0.114503, 0.786281, 0.099216 }, { -0.003882, -0.048116, 1.051998 } };
    private static readonly double[,] Deutan = { { 0.367322, 0.860646, -0.227968 }, { 0.280085, 0.672501, 0.047413 }, { -0.011820, 0.042940, 0.968881 } };
    private static readonly double[,] Tritan = { { 1.255528, -0.076749, -0.178779 }, { -0.078411, 0.930809, 0.147602 }, { 0.004733, 0.691367, 0.303900 } };

    /// <summary>The colour as <paramref name="viewer"/> sees it, in CIELAB.</summary>
    public static (double L, double A, double B) Seen(Color4 c, Viewer viewer)
    {
        double[] rgb = [Linear(c.r), Linear(c.g), Linear(c.b)];
        // Normal has no matrix, so it falls to null and the colour goes on to Lab unchanged.
        var m = viewer switch { Viewer.Protan => Protan, Viewer.Deutan => Deutan, Viewer.Tritan => Tritan, _ => null };
        if (m is not null)
        {
            // A separate array is needed because each row reads all three original channels.
            double[] s = new double[3];
            // The products can leave the 0 to 1 range: pure red for Tritan gives 1.255528 and
            // -0.078411 in the first two rows, clamped to 1 and 0.
            for (int i = 0; i < 3; i++)
                s[i] = Math.Clamp(m[i, 0] * rgb[0] + m[i, 1] * rgb[1] + m[i, 2] * rgb[2], 0, 1);
            rgb = s;
        }
        return Lab(rgb[0], rgb[1], rgb[2]);
    }

    public static double Distance(Color4 a, Color4 b, Viewer viewer) => Ciede2000(Seen(a, viewer), Seen(b, viewer));

    private static double Linear(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);

    private static (double L, double A, double B) Lab(double r, double g, double b)
    {
        // Dividing by the white point makes white come out as x = y = z = 1, hence L = 100 and A =
        // B = 0.
        double x = (0.4124564 * r + 0.3575761 * g + 0.1804375 * b) / 0.95047;
        double y = 0.2126729 * r + 0.7151522 * g + 0.0721750 * b;
        double z = (0.0193339 * r + 0.1191920 * g + 0.9503041 * b) / 1.08883;
        // The straight piece replaces the cube root near black; at t = 0 it gives 16/116, which
        // makes L exactly 0.
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
        double fx = F(x), fy = F(y), fz = F(z);
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    public static double Ciede2000((double L, double A, double B) p, (double L, double A, double B) q)
    {
        static double Rad(double d) => d * Math.PI / 180;
        double c1 = Math.Sqrt(p.A * p.A + p.B * p.B), c2 = Math.Sqrt(q.A * q.A + q.B * q.B);
        double cMean7 = Math.Pow((c1 + c2) / 2, 7);
        double g = 0.5 * (1 - Math.Sqrt(cMean7 / (cMean7 + Math.Pow(25, 7))));
        double a1 = (1 + g) * p.A, a2 = (1 + g) * q.A;
        double c1p = Math.Sqrt(a1 * a1 + p.B * p.B), c2p = Math.Sqrt(a2 * a2 + q.B * q.B);
        // Atan2 gives -180 to 180, shifted here to 0 to 360. A grey has no hue and takes 0.
        double h1 = c1p == 0 ? 0 : (Math.Atan2(p.B, a1) * 180 / Math.PI + 360) % 360;
        double h2 = c2p == 0 ? 0 : (Math.Atan2(q.B, a2) * 180 / Math.PI + 360) % 360;
        double dL = q.L - p.L, dC = c2p - c1p;
        // Takes the short way round the circle: from 350 to 10 the raw -340 becomes 20.
        double dh = c1p * c2p == 0 ? 0 : h2 - h1 > 180 ? h2 - h1 - 360 : h2 - h1 < -180 ? h2 - h1 + 360 : h2 - h1;
        double dH = 2 * Math.Sqrt(c1p * c2p) * Math.Sin(Rad(dh / 2));
        double lMean = (p.L + q.L) / 2, cpMean = (c1p + c2p) / 2;
        // With a grey, the sum is simply the other colour's hue. Otherwise the mean lies on the
        // short arc: 350 and 10 give 0, not 180.
        double hMean = c1p * c2p == 0 ? h1 + h2
            : Math.Abs(h1 - h2) <= 180 ? (h1 + h2) / 2
            : h1 + h2 < 360 ? (h1 + h2 + 360) / 2 : (h1 + h2 - 360) / 2;
        double t = 1 - 0.17 * Math.Cos(Rad(hMean - 30)) + 0.24 * Math.Cos(Rad(2 * hMean)) + 0.32 * Math.Cos(Rad(3 * hMean + 6)) - 0.20 * Math.Cos(Rad(4 * hMean - 63));
        double dTheta = 30 * Math.Exp(-Math.Pow((hMean - 275) / 25, 2));
        double cp7 = Math.Pow(cpMean, 7);
        double rc = 2 * Math.Sqrt(cp7 / (cp7 + Math.Pow(25, 7)));
        double sl = 1 + 0.015 * Math.Pow(lMean - 50, 2) / Math.Sqrt(20 + Math.Pow(lMean - 50, 2));
        double sc = 1 + 0.045 * cpMean, sh = 1 + 0.015 * cpMean * t;
        // Couples the chroma and hue differences; it matters most for blues, where hMean is near
        // 275.
        double rt = -Math.Sin(Rad(2 * dTheta)) * rc;
        return Math.Sqrt(Math.Pow(dL / sl, 2) + Math.Pow(dC / sc, 2) + Math.Pow(dH / sh, 2) + rt * (dC / sc) * (dH / sh));
    }
}
