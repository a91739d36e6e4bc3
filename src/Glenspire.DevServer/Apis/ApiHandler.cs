namespace Glenspire.DevServer.Apis;

/// <summary>Answers one API call.</summary>
public delegate ApiResult ApiHandler(ApiCall call);

/// <summary>
/// Answers one API call without holding a thread while its write waits for its turn; a handler that has one is run
/// through it, but inside a batch of calls, which runs its handlers in order on one thread.
/// </summary>
public delegate Task<ApiResult> AsyncApiHandler(ApiCall call);
