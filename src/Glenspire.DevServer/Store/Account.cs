namespace Glenspire.DevServer.Store;

/// <summary>One stored account.</summary>
/// <param name="Id">Row id, never shown to clients.</param>
/// <param name="AuthType">Login type, "Guest" for guest accounts.</param>
/// <param name="PlayerCode">The account's public player code.</param>
public sealed record Account(long Id, string AuthType, string PlayerCode);
