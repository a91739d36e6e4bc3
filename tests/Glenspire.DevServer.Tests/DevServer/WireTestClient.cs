/*
 * Talks to the server over real HTTP: JSON becomes UTF-8 bytes, then gzip, then Base64 text, and
 * is posted with Token and Version headers; the reply is read as plain JSON. PostJsonAsync packs
 * and hands over to PostRawAsync, which sends the bytes as given, so a test can also post a body
 * that was never packed. SignInAsync returns the Contents object, whose Token later calls pass on.
 */
using System.IO.Compression;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;

namespace Glenspire.Tests.DevServer;

/// <summary>Packs requests the way the game does, independently of the game's own code, and reads replies.</summary>
internal sealed class WireTestClient(string baseAddress) : IDisposable
{
    private readonly HttpClient _http = new() { BaseAddress = new Uri(baseAddress) };

    public string Version { get; set; } = "1";

    public static string Pack(string json) => Pack(Encoding.UTF8.GetBytes(json));

    /// <summary>Packs JSON given as bytes, so a test can send text that is not valid UTF-8.</summary>
    public static string Pack(byte[] json)
    {
        using var packed = new MemoryStream();
        // The gzip stream has to be closed before packed is read, because closing it writes the
        // last block and the trailer.
        using (var gzip = new GZipStream(packed, CompressionLevel.Optimal, leaveOpen: true))
            gzip.Write(json);
        return Convert.ToBase64String(packed.ToArray());
    }

    public Task<(int Status, JsonObject Reply)> PostJsonAsync(string path, string json, string token = "") =>
        PostRawAsync(path, Encoding.UTF8.GetBytes(Pack(json)), token);

    public async Task<(int Status, JsonObject Reply)> PostRawAsync(
        string path, byte[] body, string token = "", string contentType = "application/kventity")
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new ByteArrayContent(body) };
        request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        request.Headers.Add("Token", token);
        request.Headers.Add("Version", Version);
        using var response = await _http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        // An error status is returned, not thrown, so tests can examine a 401 reply.
        return ((int)response.StatusCode, JsonNode.Parse(text)!.AsObject());
    }

    public async Task<JsonObject> SignInAsync(string? authId = null)
    {
        // A null authId leaves the property out altogether instead of sending it as null.
        var body = authId is null ? """{"AuthType":"Guest"}""" : $$"""{"AuthType":"Guest","AuthID":"{{authId}}"}""";
        var (status, reply) = await PostJsonAsync("Player/AuthSignin", body);
        Assert.Equal(200, status);
        return reply["Contents"]!.AsObject();
    }

    public void Dispose() => _http.Dispose();
}
