/*
 * Judges a font from its bytes alone and reports the first failure as a readable reason. IsUsable
 * works inward: header, table directory, each table's bounds and checksum, then the presence of
 * the required tables. The order matters, because each read or slice stays in range only through
 * the length tests before it.
 */
using System.Buffers.Binary;

namespace Coil.Desktop.Rendering;

/// <summary>
/// Structural check of a TrueType file before the rasteriser sees it. The
/// rasteriser reads tables through raw pointers, so a truncated or damaged
/// file would crash the process instead of throwing.
/// </summary>
internal static class TrueTypeCheck
{
    private static readonly string[] RequiredTables = ["cmap", "head", "hhea", "hmtx", "loca", "glyf", "maxp"];

    public static bool IsUsable(ReadOnlySpan<byte> font, out string reason)
    {
        if (font.Length < 12)
        {
            reason = $"{font.Length} bytes is too short for a font";
            return false;
        }

        var version = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (version is not (0x00010000u or 0x74727565u)) // 1.0 or 'true'
        {
            reason = $"not a TrueType font (version 0x{version:X8})";
            return false;
        }

        int tableCount = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        // The header takes 12 bytes and each directory entry 16, so 10 tables need 172 bytes.
        if (12 + tableCount * 16 > font.Length)
        {
            reason = $"table directory of {tableCount} entries runs past the end of the file";
            return false;
        }

        var found = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < tableCount; i++)
        {
            var record = font.Slice(12 + i * 16, 16);
            var tag = string.Create(4, record[..4].ToArray(), (span, bytes) =>
            {
                for (var k = 0; k < 4; k++)
                {
                    span[k] = (char)bytes[k];
                }
            });
            var checksum = BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            // Added as ulong because a 32-bit sum could wrap: 0xFFFFFFF0 + 0x20 would give 0x10
            // and pass. Passing also means both values fit the int casts below.
            if ((ulong)offset + length > (ulong)font.Length)
            {
                reason = $"table '{tag}' runs past the end of the file (file cut short?)";
                return false;
            }

            var table = font.Slice((int)offset, (int)length);
            // 'head' holds the whole-file adjustment, which its own sum leaves out.
            if (Checksum(table, skipAdjustment: tag == "head") != checksum)
            {
                reason = $"table '{tag}' is damaged (checksum mismatch)";
                return false;
            }

            found.Add(tag);
        }

        // Only tables that passed both tests were added. A damaged table outside this list has
        // already failed the font.
        var missing = RequiredTables.Where(t => !found.Contains(t)).ToList();
        if (missing.Count > 0)
        {
            reason = $"missing table(s) {string.Join(", ", missing)}";
            return false;
        }

        reason = "";
        return true;
    }

    private static uint Checksum(ReadOnlySpan<byte> table, bool skipAdjustment)
    {
        uint sum = 0;
        for (var i = 0; i < table.Length; i += 4)
        {
            // Bytes 8 to 11, the third word.
            if (skipAdjustment && i == 8)
            {
                continue;
            }

            uint word = 0;
            for (var k = 0; k < 4; k++)
            {
                // Big-endian, with zeros past the end: a last word holding only 0xAB counts as
                // 0xAB000000.
                word = word << 8 | (i + k < table.Length ? table[i + k] : 0u);
            }

            sum += word;
        }

        return sum;
    }
}
