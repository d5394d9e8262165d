/*
 * Makes damaged variants of valid inputs by applying one to four random edits to a copy: bit
 * flips, inserted bytes or tokens, deletions and repeated pieces. Corpus loads the starting
 * inputs, and a caller passes them to Mutate one at a time. The random generator carries its state
 * from call to call, so a given result can be had again only with the same seed and the same
 * earlier calls.
 */
namespace Coil.Fuzz;

/// <summary>A seeded byte mutator for the loop that runs without AFL++ (in the ordinary tests and by hand).</summary>
public sealed class Mutator(int seed)
{
    /// <summary>
    /// Upper bound on a result, in bytes. Single insertions may pass it for a moment; the trim at
    /// the end of Mutate enforces it.
    /// </summary>
    public const int MaxLength = 64 * 1024;

    // Pieces that matter to the formats: quotes, escapes, separators, option names.
    private static readonly byte[][] Tokens = [.. new[]
    {
        "\"", ",", ",\"", "{", "}", "[", "]", ":", "\\", "\\u", "\\ud800", "\\udc00", "\n", "\r", "\0",
        "{\"i\":1}", "{\"f\":\"NaN\"}", "{\"s\":\"\"}", "\"Items\"", "{\"color\":{\"r\":1,\"g\":0,\"b\":0,\"a\":1}}",
        "1e39", "-0", "2147483648", "coil-prefs 1 ", "--", "--data-dir", "--seed", "=", "-h", "--help", "--screenshot",
    }.Select(System.Text.Encoding.UTF8.GetBytes), [0xff], [0xc3], [0xed, 0xa0, 0x80]];

    private readonly Random _random = new(seed);

    public byte[] Mutate(byte[] input)
    {
        // Works on a copy, so the caller can use the same corpus entry again.
        var data = new List<byte>(input);
        int steps = 1 + _random.Next(4);
        for (int s = 0; s < steps; s++)
        {
            // May equal Count, which means appending, so insertions also work on empty input.
            int at = _random.Next(data.Count + 1);
            switch (_random.Next(6))
            {
                // The guards on Count keep empty data out of the cases that need an existing byte;
                // it falls to the default case, which then does nothing.
                case 0 when data.Count > 0:
                    int flip = _random.Next(data.Count);
                    data[flip] ^= (byte)(1 << _random.Next(8));
                    break;
                case 1:
                    data.Insert(at, (byte)_random.Next(256));
                    break;
                case 2 when data.Count > 0:
                    int from = _random.Next(data.Count);
                    data.RemoveRange(from, Math.Min(data.Count - from, 1 + _random.Next(16)));
                    break;
                case 3 when data.Count > 0:
                    // Repeats grow inputs towards the sizes where a quadratic reader shows.
                    int start = _random.Next(data.Count);
                    int length = Math.Min(data.Count - start, 1 + _random.Next(64));
                    var piece = data.GetRange(start, length);
                    // Adds at most 63 copies of up to 64 bytes, 4032 in all, and stops before a
                    // copy would pass MaxLength.
                    for (int r = _random.Next(1, 64); r > 0 && data.Count + length <= MaxLength; r--)
                        data.InsertRange(at, piece);
                    break;
                case 4:
                    data.InsertRange(at, Tokens[_random.Next(Tokens.Length)]);
                    break;
                default:
                    // Drops zero to seven bytes from the front and always leaves at least one,
                    // since the upper bound of Next is exclusive.
                    if (data.Count > 0)
                        data.RemoveRange(0, _random.Next(Math.Min(data.Count, 8)));
                    break;
            }
        }
        if (data.Count > MaxLength)
            data.RemoveRange(MaxLength, data.Count - MaxLength);
        return data.ToArray();
    }

    /// <summary>The committed seed inputs of <paramref name="target"/>.</summary>
    public static byte[][] Corpus(string target)
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "corpus", target);
        // Directory order depends on the file system; sorting by ordinal keeps a seeded run
        // repeatable across machines.
        return Directory.GetFiles(folder).Order(StringComparer.Ordinal).Select(File.ReadAllBytes).ToArray();
    }
}
