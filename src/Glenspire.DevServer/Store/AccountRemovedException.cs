namespace Glenspire.DevServer.Store;

/// <summary>
/// The account a call acts on was removed after its token was checked (a removal earlier in the same batch, or one
/// that ran at the same time): the call is answered as one with a token that no longer works, and stores nothing.
/// </summary>
public sealed class AccountRemovedException(long accountId) : Exception($"account {accountId} was removed");
