using System.Globalization;
using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis.Accounts;
using Glenspire.DevServer.Hosting;

namespace Glenspire.DevServer.Apis;

/// <summary>
/// Runs a "Player/Nagle" batch: the body holds one child per call keyed "0", "1", ... with "API"
/// (the name below "Player/") and optional "Data". Each call goes to its handler; the reply's
/// "Contents" holds one child per call with "Contents", plus "Error" for a call that failed (a call without a name
/// among them: each call has its own outcome). When any call failed the batch answers 500 "STR_Error_Batch", the
/// status on which the client hands every entry to its own reply or error handler (on a 200 it would take every entry
/// as a success).
/// </summary>
public static class BatchDispatcher
{
    /// <summary>Path of the batch.</summary>
    public const string NaglePath = "Player/Nagle";

    /// <summary>Runs every call of the batch <paramref name="batch"/>.</summary>
    /// <param name="batch">The batch call (its data is the batch body).</param>
    /// <param name="table">The handler table.</param>
    /// <param name="switches">Test switches, applied to each call's own path.</param>
    /// <param name="onHandlerFault">Told of a handler that threw.</param>
    public static ApiResult Run(ApiCall batch, ApiTable table, TestSwitches switches, Action<string, Exception> onHandlerFault)
    {
        if (batch.Data is not JsonObject body)
            return ApiResult.Fail(400, "STR_Error_BadRequest", JsonValue.Create("batch body must be an object"));
        if (body.Count > batch.Server.Options.MaxBatchCalls)
            return ApiResult.Fail(400, "STR_Error_BadRequest",
                JsonValue.Create($"batch has {body.Count} calls, at most {batch.Server.Options.MaxBatchCalls} are served"));

        foreach (var (key, _) in body)
        {
            if (!int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out _))
                return ApiResult.Fail(400, "STR_Error_BadRequest", JsonValue.Create($"batch key '{key}' is not an index"));
        }

        var results = new JsonObject();
        var anyFailed = false;
        foreach (var (key, node) in body.ToList())
        {
            // A call without a name is refused on its own: the other calls of the batch still run.
            var result = node is JsonObject call && call["API"] is JsonValue apiValue
                && apiValue.TryGetValue(out string? api) && !string.IsNullOrWhiteSpace(api)
                ? RunOne(batch with { Path = "Player/" + api.Trim('/'), Data = call["Data"]?.DeepClone() }, table, switches, onHandlerFault)
                : ApiResult.Fail(400, "STR_Error_BadRequest", JsonValue.Create($"batch call '{key}' has no API name"));
            var entry = new JsonObject();
            if (result.Status != 200)
            {
                anyFailed = true;
                entry["Error"] = result.Error ?? "STR_Error_Server";
            }
            entry["Contents"] = result.Reply["Contents"]?.DeepClone();
            results[key] = entry;
        }
        return anyFailed ? ApiResult.Fail(500, "STR_Error_Batch", results) : ApiResult.Ok(results);
    }

    private static ApiResult RunOne(ApiCall call, ApiTable table, TestSwitches switches, Action<string, Exception> onHandlerFault)
    {
        if (call.Path == NaglePath)
            return ApiResult.Fail(400, "STR_Error_BadRequest", JsonValue.Create("a batch cannot hold a batch"));
        // A batch comes from a signed-in player; a sign-in in it would create an account per call.
        if (call.Path == AuthApis.AuthSignin)
            return ApiResult.Fail(400, "STR_Error_BadRequest", JsonValue.Create("a batch cannot hold a sign-in"));
        if (switches.TryTake(call.Path, out var forced))
            return forced ?? ApiResult.Fail(408, "STR_Error_Timeout");
        return ApiTable.Answer(table.Find(call.Path), call, onHandlerFault);
    }
}
