using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Glenspire.Entity;

/// <summary>
/// Packed text: the Base64 (standard alphabet, padded, no line breaks) of the gzip of the encoded
/// (UTF-8 by default) compact JSON of a branch. Text that is not Base64 throws
/// <see cref="FormatException"/>; bytes that are not gzip, or that unpack to more than
/// <see cref="MaxDecompressedBytes"/>, throw <see cref="InvalidDataException"/>.
/// </summary>
public sealed class GZipper
{
    /// <summary>The default bound of unpacked data: 64 MiB.</summary>
    public const long DefaultMaxDecompressedBytes = 64L * 1024 * 1024;

    public GZipper()
        : this(new UTF8Encoding(false))
    {
    }

    public GZipper(Encoding encoding) => _encoding = encoding;

    // A whole gzip member holding nothing: header (deflate, no flags, no time, unknown system), one final
    // empty fixed-code block, then the CRC-32 and the length of the empty data, both 0.
    private static ReadOnlySpan<byte> EmptyStream =>
        [0x1f, 0x8b, 0x08, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0xff, 0x03, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00];

    /// <summary>The text encoding of packing and unpacking.</summary>
    public Encoding _encoding { get; }

    /// <summary>Unpacking fails once the data grows past this many bytes.</summary>
    public long MaxDecompressedBytes { get; init; } = DefaultMaxDecompressedBytes;

    /// <summary>The gzip stream of the bytes; no bytes give the stream of nothing, which unpacks to no bytes.</summary>
    public byte[] Compress(byte[] bytes)
    {
        if (bytes.Length == 0)
        {
            // The platform's writer writes nothing at all for no input, which no gzip reader takes.
            return [.. EmptyStream];
        }
        using var output = new MemoryStream();
        using (var gzip = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true))
        {
            // Written from the array in the slices a copy through a stream buffer would hand over, without the buffer.
            for (int at = 0; at < bytes.Length; at += StreamExtensions.BufferSize)
                gzip.Write(bytes, at, Math.Min(StreamExtensions.BufferSize, bytes.Length - at));
        }
        return output.ToArray();
    }

    /// <summary>The gzip of the encoded text; null for a null or empty text.</summary>
    public byte[]? Compress(string? text) => string.IsNullOrEmpty(text) ? null : Compress(_encoding.GetBytes(text));

    public byte[] Decompress(byte[] gzipBytes)
    {
        byte[] data;
        using (var input = new MemoryStream(gzipBytes, writable: false))
        using (var gzip = new GZipStream(input, CompressionMode.Decompress))
        using (var output = new MemoryStream())
        {
            StreamExtensions.CopyTo(gzip, output, MaxDecompressedBytes);
            data = output.ToArray();
        }
        // The platform's reader hands back a cut-off stream's partial data without complaint; the
        // trailer's CRC-32 and length tell a whole stream from a damaged one.
        if (gzipBytes.Length < 18 || !TrailerMatches(gzipBytes, data))
        {
            throw new InvalidDataException("Packed data is not a whole gzip stream");
        }
        return data;
    }

    private static bool TrailerMatches(byte[] gzipBytes, byte[] data)
    {
        var trailer = gzipBytes.AsSpan(gzipBytes.Length - 8);
        uint crc = BinaryPrimitives.ReadUInt32LittleEndian(trailer);
        uint size = BinaryPrimitives.ReadUInt32LittleEndian(trailer[4..]);
        return size == (uint)data.Length && crc == Crc32.Compute(data);
    }

    /// <summary>The unpacked bytes as text; the default text when there are no bytes to unpack.</summary>
    public string Decompress(byte[]? gzipBytes, string defaultText) =>
        gzipBytes is null ? defaultText : _encoding.GetString(Decompress(gzipBytes));

    /// <summary>The Base64 of the gzip of the text; empty for an empty text.</summary>
    public string CompressToBase64(string text)
    {
        var packed = Compress(text);
        return packed is null ? string.Empty : Convert.ToBase64String(packed);
    }

    public string DecompressFromBase64(string base64, string defaultText) =>
        Decompress(Convert.FromBase64String(base64), defaultText);

    /// <summary>Replaces each named child by the packed text of its compact JSON (an absent key packs "{}").</summary>
    public void CompressEntity(KVEntity entity, IEnumerable<string> keys)
    {
        foreach (var key in keys)
        {
            var json = JsonLoader.SaveToJsonNoIndent(entity[key], false);
            entity[key] = CompressToBase64(json);
        }
    }

    /// <summary>
    /// Replaces each named packed text by the tree it holds; a tree that reads as missing deletes the key.
    /// Errors carry a bounded excerpt of the packed text.
    /// </summary>
    public void DecompressEntity(KVEntity entity, IEnumerable<string> keys)
    {
        foreach (var key in keys)
        {
            var packed = entity[key].ToString();
            string json;
            try
            {
                json = DecompressFromBase64(packed, "{}");
            }
            catch (FormatException e)
            {
                throw new FormatException($"Packed field {key} is not Base64: {JsonLoader.Excerpt(packed, 0)}", e);
            }
            catch (InvalidDataException e)
            {
                throw new InvalidDataException($"Packed field {key} does not unpack: {e.Message}", e);
            }
            entity[key] = JsonLoader.LoadJson(json);
        }
    }
}
