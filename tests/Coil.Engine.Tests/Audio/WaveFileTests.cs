/*
 * Checks the WAV reader against bytes made by WaveFile.Write, first unchanged and then altered at
 * fixed offsets. Those offsets rely on the writer putting a 12-byte RIFF header and a 24-byte
 * format chunk before the data chunk at byte 36.
 */
using System.Buffers.Binary;
using Coil.Engine.Audio;

namespace Coil.Engine.Tests.Audio;

public class WaveFileTests
{
    [Fact]
    public void A_written_clip_reads_back_sample_for_sample_with_its_rate_and_length()
    {
        // Includes both ends of the 16-bit range. Eight values over two channels make 4 samples
        // per channel, hence the length of 4 / 22050 seconds.
        short[] samples = [0, 1, -1, short.MaxValue, short.MinValue, 1234, -4321, 0];
        var clip = WaveFile.Read("stereo", WaveFile.Write(samples, 22050, channels: 2));

        Assert.Equal(samples, clip.Data);
        Assert.Equal(22050, clip.frequency);
        Assert.Equal(2, clip.channels);
        Assert.Equal(4, clip.samples);
        Assert.Equal(4 / 22050f, clip.length);
    }

    [Fact]
    public void Extra_chunks_are_skipped_and_a_data_size_past_the_end_reads_what_is_there()
    {
        short[] samples = [10, 20, 30, 40];
        var plain = WaveFile.Write(samples, 8000);
        // A "LIST" chunk of odd length (padded) between the format and the data, as editors write.
        var list = new byte[] { (byte)'L', (byte)'I', (byte)'S', (byte)'T', 3, 0, 0, 0, 1, 2, 3, 0 };
        var bytes = plain[..36].Concat(list).Concat(plain[36..]).ToArray();
        // A recorder that stopped early leaves the size it meant to write.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(36 + list.Length + 4), 1_000_000);

        Assert.Equal(samples, WaveFile.Read("padded", bytes).Data);
    }

    public static TheoryData<string, byte[]> Broken()
    {
        var good = WaveFile.Write([1, 2, 3], 22050);
        // Works on a copy, because the other rows still need the good bytes.
        byte[] Patched(int at, short value)
        {
            var copy = (byte[])good.Clone();
            BinaryPrimitives.WriteInt16LittleEndian(copy.AsSpan(at), value);
            return copy;
        }
        return new TheoryData<string, byte[]>
        {
            { "not a RIFF", "hello, this is text"u8.ToArray() },
            { "PCM", Patched(20, 3) },
            { "16-bit", Patched(34, 8) },
            { "channels", Patched(22, 6) },
            { "no data", good[..36] },
            { "cut short: RIFF", good[..8] },
        };
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_file_that_is_not_16_bit_PCM_is_refused_naming_the_fault(string fault, byte[] bytes)
    {
        var ex = Assert.Throws<InvalidDataException>(() => WaveFile.Read("bad", bytes));
        // Only the last word of the label is looked for: "cut short: RIFF" checks for "RIFF", "no
        // data" for "data".
        Assert.Contains(fault.Split(' ')[^1], ex.Message, StringComparison.OrdinalIgnoreCase);
    }
}
