/*
 * Checksums a span byte by byte through a 256-entry table, built once at type initialization and
 * only read afterwards.
 */
namespace Glenspire.Entity;

/// <summary>The CRC-32 of gzip trailers (reflected polynomial 0xEDB88320).</summary>
internal static class Crc32
{
    private static readonly uint[] Table = MakeTable();

    public static uint Compute(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            // One lookup replaces eight single-bit steps of MakeTable's inner loop.
            crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }
        // Empty input gives 0, the complement of the starting value.
        return ~crc;
    }

    private static uint[] MakeTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                // Bits leave from the low end, matching the reflected polynomial.
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            }
            table[n] = c;
        }
        return table;
    }
}
