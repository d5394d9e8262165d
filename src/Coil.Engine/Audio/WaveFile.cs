using System.Buffers.Binary;
using System.Text;

namespace Coil.Engine.Audio;

/// <summary>Reads and writes RIFF WAVE files of 16-bit PCM, mono or stereo: the one format the
/// game's clips ship in.</summary>
public static class WaveFile
{
    /// <summary>Longest clip read, so a damaged size field cannot ask for gigabytes.</summary>
    public const int MaxDataBytes = 64 * 1024 * 1024;

    /// <summary>Reads a clip. Throws <see cref="InvalidDataException"/> naming what is wrong when the
    /// bytes are not a WAVE file of 16-bit PCM with one or two channels.</summary>
    public static AudioClip Read(string name, ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12 || !Tag(bytes, 0, "RIFF") || !Tag(bytes, 8, "WAVE"))
            throw new InvalidDataException("not a RIFF WAVE file");
        int channels = 0, rate = 0, bits = 0;
        bool haveFormat = false;
        int at = 12;
        while (at + 8 <= bytes.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(at + 4)..]);
            int body = at + 8;
            if (Tag(bytes, at, "fmt "))
            {
                if (size < 16 || body + 16 > bytes.Length)
                    throw new InvalidDataException("format chunk too short");
                int format = BinaryPrimitives.ReadUInt16LittleEndian(bytes[body..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(bytes[(body + 4)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(bytes[(body + 14)..]);
                // 0xFFFE (extensible) carries plain PCM in the files common tools write.
                if (format is not (1 or 0xFFFE))
                    throw new InvalidDataException($"sample format {format} is not PCM");
                haveFormat = true;
            }
            else if (Tag(bytes, at, "data"))
            {
                if (!haveFormat)
                    throw new InvalidDataException("data before the format chunk");
                if (bits != 16)
                    throw new InvalidDataException($"{bits}-bit samples (16-bit expected)");
                if (channels is not (1 or 2))
                    throw new InvalidDataException($"{channels} channels (mono or stereo expected)");
                if (rate is < 8000 or > 192000)
                    throw new InvalidDataException($"sample rate {rate}");
                // A writer that stopped early leaves the size too large: take what is there.
                long available = Math.Min(size, (uint)(bytes.Length - body));
                if (available > MaxDataBytes)
                    throw new InvalidDataException($"{available} bytes of samples (at most {MaxDataBytes})");
                int frameBytes = 2 * channels;
                int count = (int)(available / frameBytes) * channels;
                var data = new short[count];
                for (int i = 0; i < count; i++)
                    data[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes[(body + 2 * i)..]);
                return new AudioClip(name, data, rate, channels);
            }
            // Chunks are padded to an even length.
            long next = (long)body + size + (size & 1);
            if (next > bytes.Length)
                break;
            at = (int)next;
        }
        throw new InvalidDataException(haveFormat ? "no data chunk" : "no format chunk");
    }

    /// <summary>Writes 16-bit PCM samples (channels interleaved) as a canonical 44-byte-header WAVE file.</summary>
    public static byte[] Write(ReadOnlySpan<short> data, int frequency, int channels = 1)
    {
        int dataBytes = data.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF", span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVEfmt ", span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], frequency);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], frequency * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        Encoding.ASCII.GetBytes("data", span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < data.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + 2 * i)..], data[i]);
        return bytes;
    }

    private static bool Tag(ReadOnlySpan<byte> bytes, int at, string tag) =>
        at + 4 <= bytes.Length && bytes[at] == tag[0] && bytes[at + 1] == tag[1] && bytes[at + 2] == tag[2] && bytes[at + 3] == tag[3];
}
