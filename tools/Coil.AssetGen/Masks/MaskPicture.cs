using Coil.AssetGen.Raster;

namespace Coil.AssetGen.Masks;

internal static class MaskPicture
{
    /// <summary>Draws one mask and clears everything outside the head disc's edge.</summary>
    public static Canvas Render(Action<Canvas> draw)
    {
        var c = new Canvas(Kit.Size, Kit.Size);
        draw(c);
        c.Erase(new Rect(-2, -2, Kit.Size + 4, Kit.Size + 4) - new Circle(Kit.C, Kit.C, 63.5));
        return c;
    }
}
