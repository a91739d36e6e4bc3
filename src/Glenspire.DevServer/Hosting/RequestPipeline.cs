using System.Buffers;
using System.Text.Json;
using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis;
using Glenspire.DevServer.Apis.Accounts;
using Glenspire.DevServer.Apis.Live;
using Glenspire.DevServer.Rules;
using Glenspire.DevServer.Store;
using Glenspire.Engine.Logging;

namespace Glenspire.DevServer.Hosting;

/// <summary>
/// Answers every call in the wire form: reads the packed body (size limit first), applies the test
/// switches, checks "Version" and "Token", then runs the handler or the batch. Replies are plain
/// JSON objects with "Error", "Contents" and "ServerTime" (KV date). Nothing is stored for a refused call.
/// </summary>
public sealed class RequestPipeline(
    ApiTable table, AccountStore store, TestSwitches switches, DevServerOptions options, ILogger logger)
{
    private readonly DataPatchSource _dataPatch = new(options.EffectiveDataPatchPath, logger);
    private readonly CouponSource _coupons = new(options.EffectiveCouponsPath, logger);
    private readonly SignInLimiter _signIns = new(options.SignInsPerMinute, options.Clock);
    private readonly MinuteLimiter<long> _reports = new(options.Progress.ReportsPerMinute, options.Clock);
    private readonly object _sweepGate = new();
    /// <summary>The server clock's time (UTC ticks) of the next look for such accounts; read without the gate first.</summary>
    private long _nextSweepTicks = long.MinValue;

    /// <summary>How often (by the server's clock) the accounts whose removal grace ended are looked for.</summary>
    public static readonly TimeSpan RemovalSweepInterval = TimeSpan.FromMinutes(1);

    /// <summary>Content type every request must carry.</summary>
    public const string ContentType = "application/kventity";

    /// <summary>This server's address; set once it listens.</summary>
    public string BaseAddress { get; set; } = "";

    /// <summary>Handles one HTTP exchange.</summary>
    public async Task HandleAsync(HttpContext http)
    {
        var path = (http.Request.Path.Value ?? "").Trim('/');
        // The notice pages are plain web pages the game reads as text.
        if (HttpMethods.IsGet(http.Request.Method) && Apis.Live.LiveApis.NoticePage(path) is { } page)
        {
            http.Response.ContentType = "text/html; charset=utf-8";
            await http.Response.WriteAsync(page, http.RequestAborted);
            return;
        }
        ApiResult? result;
        try
        {
            result = await AnswerAsync(http, path);
        }
        catch (BadHttpRequestException e)
        {
            // A body sent too slowly or cut mid-way is the client's fault: one line, no stack trace, a wire-form answer.
            result = e.StatusCode == StatusCodes.Status408RequestTimeout
                ? ApiResult.Fail(408, "STR_Error_Timeout", JsonValue.Create("the body came too slowly"))
                : ApiResult.Fail(400, "STR_Error_BadRequest", JsonValue.Create("the body could not be read: " + e.Message));
        }
        catch (Exception e) when (e is IOException or OperationCanceledException && http.RequestAborted.IsCancellationRequested)
        {
            // The client went away mid-request (its connection reset, or the read was cancelled as it went): nobody is
            // left to answer, one line says so.
            logger.LogInformation("{Path} ended by the client: {Reason}", LogEscape.Escape(path), LogEscape.Escape(e.Message));
            return;
        }
        catch (Exception e) when (AccountStore.IsStorageFull(e))
        {
            LogNoRoom(path, e);
            result = ApiResult.NoRoom(options.Now(), options.StorageFullRetrySeconds);
        }
        catch (Exception e) when (e is not OperationCanceledException || !http.RequestAborted.IsCancellationRequested)
        {
            // Whatever fails outside a handler (the database, say) still answers in the wire form.
            logger.LogError("{Path} failed: {Fault}", LogEscape.Escape(path), LogEscape.Escape(e.ToString()));
            result = ApiResult.Fail(500, "STR_Error_Server");
        }
        if (result is null || http.RequestAborted.IsCancellationRequested)
        {
            if (result is not null)
                LogRefusal(path, result);
            return;
        }
        if (result.Error == ApiResult.StorageFull)
            http.Response.Headers.RetryAfter = options.StorageFullRetrySeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        else if (result.Status != 200)
            LogRefusal(path, result);
        http.Response.StatusCode = result.Status;
        http.Response.ContentType = "application/json; charset=utf-8";
        await WriteReplyAsync(http.Response, result.Reply, http.RequestAborted);
    }

    /// <summary>
    /// Writes the reply as JSON text (UTF-8) into the response, with its length: "ServerTime" (KV date) comes after its
    /// own keys when it holds none, so a call whose "Contents" is empty is not read as an empty reply. The text is the
    /// reply's own with that key added, made in the thread's writer without the key added to the node or a string
    /// between; with its length announced the body goes out whole, not in chunks.
    /// </summary>
    private async Task WriteReplyAsync(HttpResponse response, JsonObject reply, CancellationToken cancel)
    {
        WriteReply(response, reply);
        await response.BodyWriter.FlushAsync(cancel);
    }

    /// <summary>The reply's text, with its length, into the response's writer (see <see cref="WriteReplyAsync"/>).</summary>
    private void WriteReply(HttpResponse response, JsonObject reply)
    {
        var writer = RecordWriter.Start();
        var json = writer.Json;
        json.WriteStartObject();
        foreach (var (key, value) in reply)
        {
            json.WritePropertyName(key);
            if (value is null)
                json.WriteNullValue();
            else
                value.WriteTo(json);
        }
        if (!reply.ContainsKey("ServerTime"))
            json.WriteNumber("ServerTime", KVDate.From(options.Now()));
        json.WriteEndObject();
        var text = writer.Written;
        response.ContentLength = text.Length;
        response.BodyWriter.Write(text);
        writer.Clear();
    }

    private async Task<ApiResult?> AnswerAsync(HttpContext http, string path)
    {
        var request = http.Request;
        if (!HttpMethods.IsPost(request.Method))
            return ApiResult.Fail(405, "STR_Error_BadRequest", JsonValue.Create("only POST is served"));
        if (request.ContentLength > options.MaxBodyBytes)
            return TooLarge();

        JsonNode? data;
        var (body, length) = await ReadCappedAsync(request.Body, options.MaxBodyBytes + 1, request.ContentLength, http.RequestAborted);
        try
        {
            if (length > options.MaxBodyBytes)
                return TooLarge();

            var contentType = request.ContentType?.Split(';')[0].Trim();
            if (!string.Equals(contentType, ContentType, StringComparison.OrdinalIgnoreCase))
                return ApiResult.Fail(415, "STR_Error_BadRequest", JsonValue.Create($"content type must be {ContentType}"));

            if (!WireBody.TryDecode(body.AsSpan(0, length), options.MaxJsonBytes, out data, out var decodeError))
                return ApiResult.Fail(400, "STR_Error_BadRequest", JsonValue.Create(decodeError));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(body);
        }

        if (switches.TryTake(path, out var forced))
        {
            if (forced is not null)
                return forced;
            await HangAsync(http.RequestAborted);
            return null;
        }

        if (request.Headers["Version"].ToString() != options.ServerVersion)
            return ApiResult.Fail(505, "STR_Error_InvalidVersion",
                new JsonObject { ["Version"] = options.ServerVersion });

        var now = options.Now();
        RemoveExpiredAccounts(now);
        var entry = table.Find(path);
        Account? account = null;
        if (entry is null || entry.NeedsToken)
        {
            account = store.FindByToken(request.Headers["Token"].ToString(), now);
            if (account is null)
                return ApiResult.Fail(401, "STR_Error_InvalidToken");
        }

        if (path == AuthApis.AuthSignin && !_signIns.TryTake(http.Connection.RemoteIpAddress, out var retryAfter))
        {
            http.Response.Headers.RetryAfter = retryAfter.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return ApiResult.Refuse("STR_Error_TooManyRequests", new JsonObject { ["RetryAfter"] = retryAfter });
        }

        var call = new ApiCall(path, data, account, store, now, new ServerContext(BaseAddress, options, _dataPatch, _coupons, _reports));
        if (path == BatchDispatcher.NaglePath)
            return BatchDispatcher.Run(call, table, switches, OnHandlerFault);
        return await ApiTable.AnswerAsync(entry, call, OnHandlerFault);
    }

    /// <summary>
    /// Removes the accounts whose removal grace has ended, at most once per <see cref="RemovalSweepInterval"/> and
    /// before the call is answered, so no call acts on such an account.
    /// </summary>
    public void RemoveExpiredAccounts(DateTimeOffset now)
    {
        // Most calls come before the next look is due and take no lock.
        if (now.UtcTicks < Volatile.Read(ref _nextSweepTicks))
            return;
        lock (_sweepGate)
        {
            if (now.UtcTicks < _nextSweepTicks)
                return;
            Volatile.Write(ref _nextSweepTicks, (now + RemovalSweepInterval).UtcTicks);
        }
        if (store.RemoveExpired(now) is var removed and > 0)
            logger.LogInformation("Removed {Count} account(s) whose removal grace ended", removed);
    }

    private ApiResult TooLarge() =>
        ApiResult.Fail(413, "STR_Error_BadRequest", JsonValue.Create($"body is larger than {options.MaxBodyBytes} bytes"));

    /// <summary>One line naming the path, the status, the error id and the reason given in the reply, all escaped.</summary>
    private void LogRefusal(string path, ApiResult result)
    {
        var error = result.Reply["Error"] is JsonValue e && e.TryGetValue(out string? id) ? id : "";
        if (result.Reply["Contents"] is JsonValue c && c.TryGetValue(out string? reason))
            logger.LogInformation("{Path} answered {Status} {Error}: {Reason}", LogEscape.Escape(path), result.Status, LogEscape.Escape(error), LogEscape.Escape(reason));
        else
            logger.LogInformation("{Path} answered {Status} {Error}", LogEscape.Escape(path), result.Status, LogEscape.Escape(error));
    }

    /// <summary>A handler's fault on one escaped line (a handler's message may carry request text).</summary>
    private void OnHandlerFault(string path, Exception e)
    {
        if (AccountStore.IsStorageFull(e))
            LogNoRoom(path, e);
        else
            logger.LogError("Handler of {Path} failed: {Fault}", LogEscape.Escape(path), LogEscape.Escape(e.ToString()));
    }

    /// <summary>A call that found no room to store its change: one line, no stack trace (nothing is wrong with the call).</summary>
    private void LogNoRoom(string path, Exception e) =>
        logger.LogWarning("{Path} stored nothing, the storage is full (answered 503, try again later): {Reason}",
            LogEscape.Escape(path), LogEscape.Escape(e.Message));

    private static async Task HangAsync(CancellationToken aborted)
    {
        try
        {
            await Task.Delay(Timeout.Infinite, aborted);
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>
    /// Reads the body, at most <paramref name="cap"/> bytes of it, into a buffer of the shared pool (the caller gives it
    /// back) sized by the length the request announces; the buffer grows as a body without one comes in.
    /// </summary>
    private static async Task<(byte[] Buffer, int Length)> ReadCappedAsync(Stream body, int cap, long? announced, CancellationToken cancel)
    {
        var buffer = ArrayPool<byte>.Shared.Rent((int)Math.Min(Math.Max(announced + 1 ?? 4096, 256), cap));
        int length = 0;
        try
        {
            while (length < cap)
            {
                if (length == buffer.Length)
                {
                    var larger = ArrayPool<byte>.Shared.Rent((int)Math.Min(cap, 2L * buffer.Length));
                    buffer.AsSpan(0, length).CopyTo(larger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = larger;
                }
                int read = await body.ReadAsync(buffer.AsMemory(length, Math.Min(buffer.Length, cap) - length), cancel);
                if (read == 0)
                    break;
                length += read;
            }
            return (buffer, length);
        }
        catch
        {
            ArrayPool<byte>.Shared.Return(buffer);
            throw;
        }
    }
}
