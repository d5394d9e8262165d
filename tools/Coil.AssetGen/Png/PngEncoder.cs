/*
 * Turns a buffer of straight-alpha RGBA bytes into a complete PNG in memory. Encode checks the
 * size, then passes the pixels through Filter, which makes each row easier to compress, and
 * Compress, which packs the result as one zlib stream. WriteChunk frames each part with its
 * length, type and checksum. The chunk order IHDR, IDAT, IEND is required by the PNG format.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Coil.AssetGen.Png;

/// <summary>Writes 8-bit RGBA PNGs: no ancillary chunks, so the bytes depend only on the pixels.</summary>
public static class PngEncoder
{
    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        // Filter slices rows by width and height alone, so a buffer of another length has to be
        // refused here. A 2×2 picture needs exactly 16 bytes.
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"pixel buffer is {rgba.Length} bytes, expected {width}×{height}×4");
        }

        using var file = new MemoryStream();
        file.Write(Signature);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bit depth
        header[9] = 6; // colour type: truecolour with alpha
        WriteChunk(file, "IHDR", header);
        WriteChunk(file, "IDAT", Compress(Filter(width, height, rgba)));
        // The end marker has no data, but still gets a length of zero and a checksum.
        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>Per row, the filter whose output has the smallest absolute sum (the usual heuristic).</summary>
    private static byte[] Filter(int width, int height, byte[] rgba)
    {
        const int Bpp = 4;
        var stride = width * Bpp;
        // Each row has one extra leading byte for its filter type, so a 2×2 picture takes (8 + 1)
        // * 2 = 18 bytes.
        var output = new byte[(stride + 1) * height];
        var candidate = new byte[stride];
        var best = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var row = rgba.AsSpan(y * stride, stride);
            // The first row has no row above it; PNG defines the missing one as all zeros.
            // Prediction reads the raw pixels, not filtered output, since a decoder will have
            // restored them by then.
            var prev = y > 0 ? rgba.AsSpan((y - 1) * stride, stride) : new byte[stride];
            var bestType = 0;
            var bestScore = long.MaxValue;
            for (var type = 0; type <= 4; type++)
            {
                long score = 0;
                for (var i = 0; i < stride; i++)
                {
                    int left = i >= Bpp ? row[i - Bpp] : 0;
                    int up = prev[i];
                    int upLeft = i >= Bpp ? prev[i - Bpp] : 0;
                    var predictor = type switch
                    {
                        0 => 0,
                        1 => left,
                        2 => up,
                        3 => (left + up) >> 1,
                        _ => Paeth(left, up, upLeft),
                    };
                    // The cast wraps modulo 256, which a decoder undoes by adding the predictor
                    // back modulo 256: 3 - 5 is stored as 254.
                    var v = (byte)(row[i] - predictor);
                    candidate[i] = v;
                    // The byte counts as a signed distance from zero, so 254 scores 2, the same as
                    // a stored 2.
                    score += v < 128 ? v : 256 - v;
                }

                // A strict comparison lets the lowest filter number win a tie. An all-zero row
                // scores 0 under type 0 and keeps it.
                if (score < bestScore)
                {
                    bestScore = score;
                    bestType = type;
                    candidate.CopyTo(best, 0);
                }
            }

            output[y * (stride + 1)] = (byte)bestType;
            best.CopyTo(output, (y * (stride + 1)) + 1);
        }

        return output;
    }

    /// <summary>
    /// Picks whichever of left, up or upper left is closest to left + up - upper left. Ties must
    /// resolve in that order, or decoders would predict other values. For 10, 20 and 15 the
    /// estimate is 15, the distances are 5, 5 and 0, and 15 is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static byte[] Compress(byte[] data)
    {
        using var ms = new MemoryStream();
        // Disposing the zlib stream writes its final block and checksum, so this block must end
        // before the bytes are taken from ms.
        using (var z = new ZLibStream(ms, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            z.Write(data);
        }

        return ms.ToArray();
    }

    /// <summary>
    /// The length counts the data only, while the checksum covers the type and the data. The CRC
    /// starts from all ones, runs on from the type into the data, and is inverted at the end, as
    /// PNG requires.
    /// </summary>
    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        var crc = Crc32.Update(0xFFFFFFFFu, typeBytes);
        crc = Crc32.Update(crc, data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }
}
