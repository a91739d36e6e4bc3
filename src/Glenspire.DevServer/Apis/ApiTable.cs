using Glenspire.DevServer.Store;

namespace Glenspire.DevServer.Apis;

/// <summary>
/// The table from API path ("Player/AuthSignin", "Clan/Info", ...) to handler. A path that nothing
/// answers gets 404. Built before the server starts; read-only while it runs.
/// </summary>
public sealed class ApiTable
{
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    /// <summary>One registered handler.</summary>
    /// <param name="Handler">The handler.</param>
    /// <param name="NeedsToken">False only for the server check and the sign-in.</param>
    public sealed record Entry(ApiHandler Handler, bool NeedsToken)
    {
        /// <summary>The handler's form that awaits its write, when it has one (see <see cref="AsyncApiHandler"/>).</summary>
        public AsyncApiHandler? AsyncHandler { get; init; }
    }

    /// <summary>The paths registered so far.</summary>
    public IEnumerable<string> Paths => _entries.Keys;

    /// <summary>Registers (or replaces) the handler of <paramref name="path"/>.</summary>
    public ApiTable Add(string path, ApiHandler handler, bool needsToken = true)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        _entries[path.Trim('/')] = new Entry(handler, needsToken);
        return this;
    }

    /// <summary>Registers (or replaces) the handler of <paramref name="path"/>, with its form that awaits its write.</summary>
    public ApiTable Add(string path, ApiHandler handler, AsyncApiHandler asyncHandler, bool needsToken = true)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        _entries[path.Trim('/')] = new Entry(handler, needsToken) { AsyncHandler = asyncHandler };
        return this;
    }

    /// <summary>The entry of <paramref name="path"/>, or null when nothing answers it.</summary>
    public Entry? Find(string path) => _entries.GetValueOrDefault(path);

    /// <summary>
    /// Runs <paramref name="entry"/>'s handler on <paramref name="call"/>: 404 when nothing answers the path, 401 when
    /// the call's account was removed after its token was checked, 503 when there was no room to store its change
    /// (<see cref="ApiResult.NoRoom"/>), and 500 when the handler throws otherwise, after
    /// <paramref name="onHandlerFault"/> is told of the path and the fault.
    /// </summary>
    public static ApiResult Answer(Entry? entry, ApiCall call, Action<string, Exception> onHandlerFault)
    {
        if (entry is null)
            return ApiResult.Fail(404, "STR_Error_PageNotFound");
        try
        {
            return entry.Handler(call);
        }
        catch (AccountRemovedException)
        {
            return ApiResult.Fail(401, "STR_Error_InvalidToken");
        }
        catch (Exception e)
        {
            return Faulted(call, e, onHandlerFault);
        }
    }

    /// <summary>
    /// <see cref="Answer"/> through the entry's <see cref="Entry.AsyncHandler"/> when it has one, so the call holds no
    /// thread while its write waits; the same answers for the same faults.
    /// </summary>
    public static async Task<ApiResult> AnswerAsync(Entry? entry, ApiCall call, Action<string, Exception> onHandlerFault)
    {
        if (entry?.AsyncHandler is not { } handler)
            return Answer(entry, call, onHandlerFault);
        try
        {
            return await handler(call);
        }
        catch (AccountRemovedException)
        {
            return ApiResult.Fail(401, "STR_Error_InvalidToken");
        }
        catch (Exception e)
        {
            return Faulted(call, e, onHandlerFault);
        }
    }

    /// <summary>The answer to a handler's fault, once <paramref name="onHandlerFault"/> was told: "no room" while the storage is full, else a server error.</summary>
    private static ApiResult Faulted(ApiCall call, Exception e, Action<string, Exception> onHandlerFault)
    {
        onHandlerFault(call.Path, e);
        return AccountStore.IsStorageFull(e)
            ? ApiResult.NoRoom(call.Now, call.Server.Options.StorageFullRetrySeconds)
            : ApiResult.Fail(500, "STR_Error_Server");
    }

    /// <summary>A table filled by every <see cref="IApiModule"/> of this assembly, in type-name order.</summary>
    public static ApiTable WithModules()
    {
        var table = new ApiTable();
        var modules = typeof(ApiTable).Assembly.GetTypes()
            .Where(t => t is { IsClass: true, IsAbstract: false } && typeof(IApiModule).IsAssignableFrom(t)
                && t.GetConstructor(Type.EmptyTypes) is not null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal);
        foreach (var type in modules)
            ((IApiModule)Activator.CreateInstance(type)!).Register(table);
        return table;
    }
}
