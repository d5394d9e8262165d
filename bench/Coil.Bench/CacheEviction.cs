namespace Coil.Bench;

/// <summary>
/// Empties the processor's caches, and with them the address translation caches, by writing one word
/// in every line of a buffer several times the size of the last-level cache. What runs next starts
/// from memory, whatever its size.
/// </summary>
/// <remarks>
/// Four times the reported cache is not enough: on a shared machine with a 32 MB cache, the first
/// stage of a 2 MB scene took a third less time after a 128 MB pass than after 256 MB or more, while
/// a 20 MB scene took the same after either. Part of a small scene that is reused every frame
/// survives one pass of four times, so small scenes looked cheaper than they are. Beyond eight times,
/// more made no difference that stood out of the noise.
/// </remarks>
internal sealed class CacheEviction
{
    private const int LineBytes = 64;
    private const int MinMegabytes = 256;
    private const int TimesLastLevel = 8;
    private const string LastLevelCacheSize = "/sys/devices/system/cpu/cpu0/cache/index3/size";

    private readonly long[] _buffer;
    private long _sink;

    public CacheEviction(int megabytes)
    {
        Megabytes = megabytes;
        _buffer = new long[(long)megabytes * 1024 * 1024 / sizeof(long)];
    }

    public int Megabytes { get; }

    /// <summary>Eight times the last-level cache this machine reports, and at least 256 MB.</summary>
    public static int DefaultMegabytes()
    {
        int lastLevel = ReadCacheMegabytes(LastLevelCacheSize) ?? 32;
        return Math.Max(MinMegabytes, TimesLastLevel * lastLevel);
    }

    public void Evict()
    {
        var buffer = _buffer;
        long sum = _sink;
        // A dirty line has to be written back before its place is reused, so nothing the frame
        // left behind survives, in any cache level.
        for (int i = 0; i < buffer.Length; i += LineBytes / sizeof(long))
        {
            sum += buffer[i];
            buffer[i] = sum;
        }

        _sink = sum;
    }

    private static int? ReadCacheMegabytes(string path)
    {
        try
        {
            // The kernel writes sizes such as "32768K".
            string text = File.ReadAllText(path).Trim();
            if (text.EndsWith('K') && int.TryParse(text[..^1], out int kilobytes) && kilobytes > 0)
            {
                return (kilobytes + 1023) / 1024;
            }

            if (text.EndsWith('M') && int.TryParse(text[..^1], out int megabytes) && megabytes > 0)
            {
                return megabytes;
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }

        return null;
    }
}
