using Coil.AssetGen.Raster;

namespace Coil.AssetGen.Icons;

/// <summary>
/// The game's icon: the logo's coiled snake on a dark rounded tile, so it reads on light and dark
/// desktops alike. Drawn once large and shrunk by area averaging, which keeps small sizes smooth.
/// </summary>
internal static class AppIcon
{
    private const int MasterSize = 1024;

    /// <summary>The sizes of the freedesktop hicolor theme that launchers and docks ask for.</summary>
    public static readonly int[] HicolorSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    public static Canvas Master()
    {
        const double M = MasterSize;
        var c = new Canvas(MasterSize, MasterSize);
        var tile = new Rect(M * 0.04, M * 0.04, M * 0.92, M * 0.92, M * 0.2);
        c.Fill(tile.Grow(M * 0.008), Rgba.Hex("#05080f"));
        c.Fill(tile, new LinearPaint(0, M * 0.04, 0, M * 0.96, (0, Rgba.Hex("#22305a")), (1, Rgba.Hex("#0b1020"))));
        // The arena's glowing rim, as a faint ring behind the coil.
        var rim = new Circle(M / 2, M / 2, M * 0.40);
        c.Fill(rim.Stroke(M * 0.024), Rgba.Hex("#37f2a6").WithAlpha(0.28));
        Sprites.DrawLogo(c, M * 0.76 / 256, M * 0.11, M * 0.105);
        return c;
    }

    public static Canvas At(Canvas master, int size) => master.Downscale(size, size);
}
