/*
 * Checks the PNG writer by a round trip: pixels are written to a temporary file, decoded again and
 * compared byte by byte. Colours must survive while alpha comes back as 255. A separate test hands
 * over a buffer that is too short.
 */
using Coil.Desktop.Capture;
using Coil.Desktop.Tests.Harness;

namespace Coil.Desktop.Tests;

public sealed class PngEncoderTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 3)] // odd sizes: no row padding assumptions
    [InlineData(300, 200)]
    public void Written_png_decodes_to_the_same_pixels_with_alpha_dropped(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            // The channels follow different patterns, so swapped channels or shifted rows show up.
            // Red steps by 7 a pixel and wraps at 256, green changes once a row, and blue falls
            // from 255 to 5 and repeats after 251 pixels.
            rgba[i * 4] = (byte)(i * 7);
            rgba[i * 4 + 1] = (byte)(i / width * 13);
            rgba[i * 4 + 2] = (byte)(255 - i % 251);
            rgba[i * 4 + 3] = (byte)(i % 3 == 0 ? 0 : 128); // a back buffer's alpha is noise
        }

        var path = Path.Combine(Path.GetTempPath(), $"coil-png-{Guid.NewGuid():N}.png");
        try
        {
            PngEncoder.WriteFile(path, width, height, rgba);
            var decoded = RgbaImage.LoadPng(path);

            Assert.Equal((width, height), (decoded.Width, decoded.Height));
            for (var i = 0; i < width * height; i++)
            {
                Assert.Equal((rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], (byte)255),
                    (decoded.Rgba[i * 4], decoded.Rgba[i * 4 + 1], decoded.Rgba[i * 4 + 2], decoded.Rgba[i * 4 + 3]));
            }

            // The encoder must not leave its temporary file beside the finished one.
            Assert.False(File.Exists(path + ".tmp"));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Too_few_pixels_for_the_size_is_refused()
    {
        using var stream = new MemoryStream();
        // 4 by 4 pixels need 64 bytes; this buffer has 63.
        Assert.Throws<ArgumentException>(() => PngEncoder.Write(stream, 4, 4, new byte[4 * 4 * 4 - 1]));
    }
}
