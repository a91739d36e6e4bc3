using System.Text.Json.Nodes;

namespace Glenspire.DevServer.Apis;

/// <summary>
/// What a handler answers: the HTTP status and the reply object ("Error", "Contents" and, for a few
/// statuses, more top-level keys such as the maintenance "EndTime").
/// </summary>
public sealed class ApiResult
{
    private ApiResult(int status, JsonObject reply)
    {
        Status = status;
        Reply = reply;
    }

    /// <summary>
    /// The client's truth value "set" (it reads the text "True", or absence for not set; a JSON false would read as a
    /// text that is set): a reply says a flag is not set by leaving its key out.
    /// </summary>
    public const string True = "True";

    /// <summary>HTTP status of the reply.</summary>
    public int Status { get; }

    /// <summary>The reply object written to the wire as plain JSON.</summary>
    public JsonObject Reply { get; }

    /// <summary>The reply's "Error", when it has one.</summary>
    public string? Error => Reply["Error"]?.GetValue<string>();

    /// <summary>A 200 reply whose "Contents" is <paramref name="contents"/> (an empty object when null).</summary>
    public static ApiResult Ok(JsonNode? contents = null) =>
        new(200, new JsonObject { ["Contents"] = contents ?? new JsonObject() });

    /// <summary>A failure reply with the text id <paramref name="error"/> and optional "Contents".</summary>
    public static ApiResult Fail(int status, string error, JsonNode? contents = null)
    {
        var reply = new JsonObject { ["Error"] = error };
        if (contents is not null)
            reply["Contents"] = contents;
        return new ApiResult(status, reply);
    }

    /// <summary>The status of a refusal by a game rule.</summary>
    public const int RefusalStatus = 500;

    /// <summary>
    /// A refusal by a game rule (not enough gems, a stage too low...): status 500 with the text id
    /// <paramref name="error"/> and optional "Contents", which the client reads as a failed call and hands to the
    /// call's error handler. A 409 would read as a lost sign-in: the client would drop its token and its waiting
    /// requests and sign in again.
    /// </summary>
    public static ApiResult Refuse(string error, JsonNode? contents = null) => Fail(RefusalStatus, error, contents);

    /// <summary>Any status with a reply object given whole.</summary>
    public static ApiResult Raw(int status, JsonObject reply) => new(status, reply);

    /// <summary>A ban reply (403): "Contents" holds "BanExpiredTime" and "ServerTime" as KV dates.</summary>
    public static ApiResult Ban(DateTimeOffset until, DateTimeOffset now) =>
        Fail(403, "STR_Error_Ban", new JsonObject
        {
            ["BanExpiredTime"] = KVDate.From(until),
            ["ServerTime"] = KVDate.From(now),
        });

    /// <summary>A maintenance reply (503): "EndTime" and "ServerTime" at the top level.</summary>
    public static ApiResult Maintenance(DateTimeOffset end, DateTimeOffset now) =>
        new(503, new JsonObject
        {
            ["Error"] = "STR_Error_Maintainance",
            ["EndTime"] = KVDate.From(end),
            ["ServerTime"] = KVDate.From(now),
        });

    /// <summary>The error of a call that found no room to store what it changed.</summary>
    public const string StorageFull = "STR_Error_StorageFull";

    /// <summary>
    /// A call refused for want of room to store it (503, "STR_Error_StorageFull"): like a maintenance it carries
    /// "EndTime" (when to try again) and "ServerTime" at the top level, and "Contents" "RetryAfter" the seconds to wait.
    /// </summary>
    public static ApiResult NoRoom(DateTimeOffset now, int retryAfter) =>
        new(503, new JsonObject
        {
            ["Error"] = StorageFull,
            ["Contents"] = new JsonObject { ["RetryAfter"] = retryAfter },
            ["EndTime"] = KVDate.From(now.AddSeconds(retryAfter)),
            ["ServerTime"] = KVDate.From(now),
        });

    /// <summary>A deep copy, so one stored reply can be sent many times.</summary>
    public ApiResult Clone() => new(Status, (JsonObject)Reply.DeepClone());
}
