/*
 * Writes a canvas to disk as a PNG, creating the target folder first because File.WriteAllBytes
 * does not.
 */
using Coil.AssetGen.Png;
using Coil.AssetGen.Raster;

namespace Coil.AssetGen;

internal static class Output
{
    public static void WritePng(string path, Canvas canvas)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, PngEncoder.Encode(canvas.Width, canvas.Height, canvas.ToRgba8()));
    }
}
