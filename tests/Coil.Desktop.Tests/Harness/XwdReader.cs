/*
 * Turns a dump into an RgbaImage: it decodes the header, rejects formats it can't handle, checks
 * that the pixel rows are all there, then assembles each pixel as an integer and splits it by the
 * colour masks. Unsupported or truncated input ends in an InvalidDataException.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Coil.Desktop.Tests.Harness;

/// <summary>
/// Reads the X Window Dump that `xwd -root` writes, for the true-colour
/// ZPixmap visuals Xvfb uses (24 or 32 bits a pixel). Enough to avoid an
/// image tool dependency on CI machines.
/// </summary>
internal static class XwdReader
{
    private const int HeaderFields = 25;
    private const int ZPixmap = 2;
    private const int TrueColor = 4;
    private const int DirectColor = 5;

    public static RgbaImage Read(ReadOnlySpan<byte> data)
    {
        if (data.Length < HeaderFields * 4)
        {
            throw new InvalidDataException($"XWD data too short: {data.Length} bytes");
        }

        // The header is always most-significant byte first, whatever the pixels use.
        var header = new uint[HeaderFields];
        for (var i = 0; i < HeaderFields; i++)
        {
            header[i] = BinaryPrimitives.ReadUInt32BigEndian(data[(i * 4)..]);
        }

        uint Field(int i) => header[i];

        // The header gives its own size because the window's name follows the fixed fields, so the
        // pixels can't be located from HeaderFields alone.
        var headerSize = (int)Field(0);
        var version = Field(1);
        var format = Field(2);
        var width = (int)Field(4);
        var height = (int)Field(5);
        var byteOrder = Field(7); // 0 = LSBFirst
        var bitsPerPixel = (int)Field(11);
        var bytesPerLine = (int)Field(12);
        var visualClass = Field(13);
        var redMask = Field(14);
        var greenMask = Field(15);
        var blueMask = Field(16);
        var colorCount = (int)Field(19);

        if (version != 7 || format != ZPixmap)
        {
            throw new InvalidDataException($"Unsupported XWD: version {version}, format {format}");
        }

        if (visualClass is not (TrueColor or DirectColor) || bitsPerPixel is not (24 or 32))
        {
            throw new InvalidDataException($"Unsupported XWD visual: class {visualClass}, {bitsPerPixel} bits a pixel");
        }

        // The colour table sits between header and pixels, 12 bytes an entry: a 107-byte header
        // and 256 entries put the first pixel at 3179.
        var pixelStart = headerSize + colorCount * 12;
        if (data.Length < pixelStart + (long)bytesPerLine * height)
        {
            throw new InvalidDataException($"XWD truncated: {data.Length} bytes for {width}x{height}");
        }

        var bytesPerPixel = bitsPerPixel / 8;
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            // Steps by bytesPerLine, not by width times bytesPerPixel, since rows may end in
            // padding.
            var line = data.Slice(pixelStart + y * bytesPerLine, bytesPerLine);
            for (var x = 0; x < width; x++)
            {
                var p = line.Slice(x * bytesPerPixel, bytesPerPixel);
                uint pixel = 0;
                for (var k = 0; k < bytesPerPixel; k++)
                {
                    // For the bytes 11 22 33 (hex), least significant first gives 0x332211 and the
                    // other order 0x112233.
                    var shift = byteOrder == 0 ? 8 * k : 8 * (bytesPerPixel - 1 - k);
                    pixel |= (uint)p[k] << shift;
                }

                var o = (y * width + x) * 4;
                rgba[o] = Channel(pixel, redMask);
                rgba[o + 1] = Channel(pixel, greenMask);
                rgba[o + 2] = Channel(pixel, blueMask);
                rgba[o + 3] = 255;
            }
        }

        return new RgbaImage(width, height, rgba);
    }

    /// <summary>
    /// Moves the masked bits down to zero and scales them to 0-255. Mask 0xF800 gives shift 11 and
    /// max 31, so 31 becomes 255 and 16 becomes 131. An empty mask returns early because max would
    /// be 0 and the division would throw.
    /// </summary>
    private static byte Channel(uint pixel, uint mask)
    {
        if (mask == 0)
        {
            return 0;
        }

        var shift = BitOperations.TrailingZeroCount(mask);
        var max = mask >> shift;
        var value = (pixel & mask) >> shift;
        return (byte)(value * 255 / max);
    }
}
