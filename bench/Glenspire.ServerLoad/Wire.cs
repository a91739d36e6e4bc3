using System.IO.Compression;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;

namespace Glenspire.ServerLoad;

/// <summary>The game's wire form: POST of Base64 text of gzip of JSON, reply JSON with "Error" and "Contents".</summary>
internal static class Wire
{
    public static HttpClient NewClient(string baseAddress) => new(new SocketsHttpHandler { MaxConnectionsPerServer = 4 })
    {
        BaseAddress = new Uri(baseAddress),
        Timeout = TimeSpan.FromSeconds(30),
    };

    public static byte[] Pack(string json)
    {
        using var packed = new MemoryStream();
        using (var gzip = new GZipStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            gzip.Write(Encoding.UTF8.GetBytes(json));
        return Encoding.ASCII.GetBytes(Convert.ToBase64String(packed.ToArray()));
    }

    public static async Task<(int Status, JsonObject? Reply)> PostAsync(HttpClient http, string path, byte[] body, string token, CancellationToken cancel)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new ByteArrayContent(body) };
        request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse("application/kventity");
        request.Headers.Add("Token", token);
        request.Headers.Add("Version", "1");
        using var response = await http.SendAsync(request, cancel);
        var text = await response.Content.ReadAsStringAsync(cancel);
        JsonObject? reply = null;
        try
        {
            reply = JsonNode.Parse(text) as JsonObject;
        }
        catch (System.Text.Json.JsonException)
        {
        }
        return ((int)response.StatusCode, reply);
    }
}
