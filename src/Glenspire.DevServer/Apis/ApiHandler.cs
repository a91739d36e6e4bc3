namespace Glenspire.DevServer.Apis;

/// <summary>Answers one API call.</summary>
public delegate ApiResult ApiHandler(ApiCall call);
