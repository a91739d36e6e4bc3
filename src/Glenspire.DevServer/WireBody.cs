using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Glenspire.DevServer;

/// <summary>
/// Unpacks a request body: UTF-8 Base64 text of one gzip stream of JSON text. Failures are
/// reported as a text for the reply, never thrown.
/// </summary>
public static class WireBody
{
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

        try
        {
            data = JsonNode.Parse(json);
            return true;
        }
        catch (JsonException e)
        {
            error = $"body is not JSON: {e.Message}";
            return false;
        }
    }
}
