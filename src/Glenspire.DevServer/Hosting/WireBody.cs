using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Glenspire.DevServer.Hosting;

/// <summary>
/// Unpacks a request body: UTF-8 Base64 text of one gzip stream of JSON text. Failures are
/// reported as a text for the reply, never thrown.
/// </summary>
public static class WireBody
{
    /// <summary>Deepest nesting of arrays and objects accepted (the JSON reader's own default).</summary>
    public const int MaxDepth = 64;

    /// <summary>Decodes <paramref name="body"/>; on failure gives null and a reason.</summary>
    /// <param name="body">The raw body bytes.</param>
    /// <param name="maxJsonBytes">Largest JSON text accepted after unpacking.</param>
    /// <param name="data">The JSON value; null for an empty body or the JSON literal null.</param>
    /// <param name="error">Why the body was refused.</param>
    public static bool TryDecode(ReadOnlySpan<byte> body, int maxJsonBytes, out JsonNode? data, out string? error)
    {
        data = null;
        error = null;
        if (body.IsEmpty)
            return true;

        byte[] packed;
        try
        {
            packed = Convert.FromBase64String(Encoding.ASCII.GetString(body).Trim());
        }
        catch (FormatException)
        {
            error = "body is not Base64 text";
            return false;
        }

        byte[] json;
        try
        {
            using var gzip = new GZipStream(new MemoryStream(packed), CompressionMode.Decompress);
            using var output = new MemoryStream();
            var buffer = new byte[16 * 1024];
            int read;
            while ((read = gzip.Read(buffer)) > 0)
            {
                if (output.Length + read > maxJsonBytes)
                {
                    error = $"unpacked body is larger than {maxJsonBytes} bytes";
                    return false;
                }
                output.Write(buffer, 0, read);
            }
            json = output.ToArray();
        }
        catch (InvalidDataException)
        {
            error = "body is not a gzip stream";
            return false;
        }

        if (packed.Length > 0 && json.Length == 0)
        {
            error = "body is not a gzip stream";
            return false;
        }

        if (!HasTrailerOf(packed, json))
        {
            error = "body is a cut or damaged gzip stream (its trailer does not match the text)";
            return false;
        }

        if (FindMalformedText(json) is { } malformed)
        {
            error = $"body is not JSON: {malformed}";
            return false;
        }
        data = JsonNode.Parse(json);
        return true;
    }

    /// <summary>
    /// Whether the stream ends with the trailer of <paramref name="json"/>: the CRC-32 and the length (mod 2^32) of the
    /// unpacked text, little-endian, as the last eight bytes. The unpacker may stop at the end of the packed data
    /// without its trailer; this is what tells a cut stream from a whole one.
    /// </summary>
    private static bool HasTrailerOf(byte[] packed, byte[] json)
    {
        if (packed.Length < 18)
            return false;
        var trailer = packed.AsSpan(packed.Length - 8);
        return System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(trailer) == Crc32(json)
            && System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(trailer[4..]) == (uint)json.Length;
    }

    private static readonly uint[] CrcTable = BuildCrcTable();

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>The CRC-32 of the gzip trailer (reflected polynomial 0xEDB88320).</summary>
    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFFu;
        foreach (var b in data)
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc ^ 0xFFFFFFFFu;
    }

    /// <summary>
    /// Reads the whole text once, so nothing a handler reads later can throw: gives why the text is no
    /// JSON, holds a text that is not valid UTF-8 or UTF-16 (a lone surrogate escape), or repeats a key
    /// in one object (keys compared after unescaping); null when it is sound.
    /// </summary>
    private static string? FindMalformedText(byte[] json)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = MaxDepth });
        var keys = new Stack<HashSet<string>>();
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                        keys.Push(new HashSet<string>(StringComparer.Ordinal));
                        break;
                    case JsonTokenType.EndObject:
                        keys.Pop();
                        break;
                    case JsonTokenType.PropertyName:
                        if (!keys.Peek().Add(reader.GetString()!))
                            return $"the key at {reader.TokenStartIndex} repeats a key of its object";
                        break;
                    case JsonTokenType.String:
                        reader.GetString();
                        break;
                }
            }
            return null;
        }
        catch (JsonException e)
        {
            return e.Message;
        }
        catch (InvalidOperationException)
        {
            return $"the text at {reader.TokenStartIndex} is not valid UTF-8 or holds a lone surrogate";
        }
    }
}
