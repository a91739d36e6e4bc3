using System.Text.Json.Nodes;
using Glenspire.DevServer.Hosting;
using Glenspire.DevServer.Store;

namespace Glenspire.DevServer.Apis;

/// <summary>One call handed to an API handler.</summary>
/// <param name="Path">The API path below the server root, e.g. "Player/AuthSignin".</param>
/// <param name="Data">The unpacked request entity; null when the call carried none.</param>
/// <param name="Account">The signed-in account, or null on the paths that need no token.</param>
/// <param name="Store">The account database.</param>
/// <param name="Now">The server's current time.</param>
/// <param name="Server">Addresses and settings of the running server.</param>
public sealed record ApiCall(
    string Path,
    JsonNode? Data,
    Account? Account,
    AccountStore Store,
    DateTimeOffset Now,
    ServerContext Server)
{
    /// <summary>The text of the key <paramref name="key"/> of the request object, or null.</summary>
    public string? Text(string key) =>
        Field(key) is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    /// <summary>The value of the key <paramref name="key"/> of the request object, or null.</summary>
    public JsonNode? Field(string key) => Data is JsonObject o ? o[key] : null;
}
