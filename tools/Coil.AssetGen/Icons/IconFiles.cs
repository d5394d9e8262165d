/*
 * Packs canvases into the byte layouts of three icon formats, writing each header field by hand.
 * The BMP holds raw pixels, while the ICO and ICNS wrap whole PNG files made by the shared Encode
 * helper. BMP and ICO numbers are little-endian and ICNS numbers are big-endian, so the writers
 * can't be swapped. Each method returns the complete file in memory and leaves saving to its
 * caller.
 */
using System.Buffers.Binary;
using System.Text;
using Coil.AssetGen.Png;
using Coil.AssetGen.Raster;

namespace Coil.AssetGen.Icons;

/// <summary>The container formats the platforms take an icon in; each holds pictures of <see cref="AppIcon"/>.</summary>
internal static class IconFiles
{
    /// <summary>
    /// A 32-bit BMP with an alpha mask (BITMAPV4HEADER, BI_BITFIELDS): the window icon the game
    /// embeds. Plain 32-bit BMPs would lose the transparent corners.
    /// </summary>
    public static byte[] Bmp(Canvas picture)
    {
        const int FileHeader = 14;
        const int InfoHeader = 108;
        var w = picture.Width;
        var h = picture.Height;
        var rgba = picture.ToRgba8();
        // Four bytes per pixel keep each row a multiple of four, so no row padding is needed. A 2
        // by 2 picture takes 14 + 108 + 16 = 138 bytes. The new array is zeroed, so header fields
        // not written below stay 0.
        var bytes = new byte[FileHeader + InfoHeader + (w * h * 4)];
        var span = bytes.AsSpan();
        span[0] = (byte)'B';
        span[1] = (byte)'M';
        BinaryPrimitives.WriteInt32LittleEndian(span[2..], bytes.Length);
        // Where the pixels start, counted from the beginning of the file: 122.
        BinaryPrimitives.WriteInt32LittleEndian(span[10..], FileHeader + InfoHeader);
        var info = span[FileHeader..];
        BinaryPrimitives.WriteInt32LittleEndian(info, InfoHeader);
        BinaryPrimitives.WriteInt32LittleEndian(info[4..], w);
        BinaryPrimitives.WriteInt32LittleEndian(info[8..], h); // positive: rows bottom to top
        BinaryPrimitives.WriteInt16LittleEndian(info[12..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(info[14..], 32);
        BinaryPrimitives.WriteInt32LittleEndian(info[16..], 3); // BI_BITFIELDS
        BinaryPrimitives.WriteInt32LittleEndian(info[20..], w * h * 4);
        BinaryPrimitives.WriteInt32LittleEndian(info[24..], 2835); // 72 dpi
        BinaryPrimitives.WriteInt32LittleEndian(info[28..], 2835);
        // The masks describe a pixel read as one little-endian number, so blue comes first in
        // memory and alpha last. They must agree with the byte order written in the loop below.
        BinaryPrimitives.WriteUInt32LittleEndian(info[40..], 0x00FF0000); // red
        BinaryPrimitives.WriteUInt32LittleEndian(info[44..], 0x0000FF00); // green
        BinaryPrimitives.WriteUInt32LittleEndian(info[48..], 0x000000FF); // blue
        BinaryPrimitives.WriteUInt32LittleEndian(info[52..], 0xFF000000); // alpha
        BinaryPrimitives.WriteUInt32LittleEndian(info[56..], 0x73524742); // 'sRGB'
        var pixels = span[(FileHeader + InfoHeader)..];
        for (var y = 0; y < h; y++)
        {
            // Flips the rows, since the canvas runs top to bottom. With h = 2 and w = 2, output
            // row 0 reads from byte 8, the last source row.
            var src = (h - 1 - y) * w * 4;
            var dst = y * w * 4;
            for (var x = 0; x < w * 4; x += 4)
            {
                // Swaps red and blue on the way from RGBA to BGRA.
                pixels[dst + x] = rgba[src + x + 2];
                pixels[dst + x + 1] = rgba[src + x + 1];
                pixels[dst + x + 2] = rgba[src + x];
                pixels[dst + x + 3] = rgba[src + x + 3];
            }
        }

        return bytes;
    }

    /// <summary>A Windows .ico whose entries are PNGs (read by every Windows since Vista).</summary>
    public static byte[] Ico(IReadOnlyList<Canvas> pictures)
    {
        // Only the width is kept and it serves as the height too, so the pictures should be
        // square. All are encoded first because the directory needs their lengths.
        var images = pictures.Select(p => (p.Width, Png: Encode(p))).ToList();
        using var file = new MemoryStream();
        Span<byte> head = stackalloc byte[6];
        BinaryPrimitives.WriteInt16LittleEndian(head[2..], 1); // icon
        BinaryPrimitives.WriteInt16LittleEndian(head[4..], (short)images.Count);
        file.Write(head);
        // The first image follows the 6-byte head and one 16-byte entry per picture, so with 3
        // pictures it starts at 54. Each later offset adds the lengths before it.
        var offset = 6 + (16 * images.Count);
        Span<byte> entry = stackalloc byte[16];
        foreach (var (size, png) in images)
        {
            entry.Clear();
            entry[0] = (byte)(size >= 256 ? 0 : size); // 0 means 256
            entry[1] = (byte)(size >= 256 ? 0 : size);
            BinaryPrimitives.WriteInt16LittleEndian(entry[4..], 1); // planes
            BinaryPrimitives.WriteInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], png.Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            file.Write(entry);
            offset += png.Length;
        }

        // The images must go out in the same order as the entries, with nothing between them, or
        // the stored offsets point to the wrong bytes.
        foreach (var (_, png) in images)
        {
            file.Write(png);
        }

        return file.ToArray();
    }

    /// <summary>A macOS .icns of PNG entries, keyed by the type codes Finder and the Dock look for.</summary>
    public static byte[] Icns(Canvas master)
    {
        (string Type, int Size)[] kinds = [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)];
        // A master as wide as the entry is encoded as it stands, and the other sizes are shrunk
        // from it.
        var entries = kinds.Select(k => (k.Type, Png: Encode(k.Size == master.Width ? master : AppIcon.At(master, k.Size)))).ToList();
        using var file = new MemoryStream();
        Span<byte> word = stackalloc byte[4];
        file.Write("icns"u8);
        // Lengths in this format count their own 8-byte header of type and length. PNGs of 100 and
        // 200 bytes give 8 + 108 + 208 = 324.
        BinaryPrimitives.WriteInt32BigEndian(word, 8 + entries.Sum(e => 8 + e.Png.Length));
        file.Write(word);
        foreach (var (type, png) in entries)
        {
            // The type must be exactly four ASCII characters, or the 8 counted for the header
            // would be wrong.
            file.Write(Encoding.ASCII.GetBytes(type));
            BinaryPrimitives.WriteInt32BigEndian(word, 8 + png.Length);
            file.Write(word);
            file.Write(png);
        }

        return file.ToArray();
    }

    private static byte[] Encode(Canvas p) => PngEncoder.Encode(p.Width, p.Height, p.ToRgba8());
}
