using Glenspire.Entity;

namespace Glenspire.Server;

/// <summary>One background call waiting for the next "Player/Nagle" batch.</summary>
/// <param name="api">API name below "Player/".</param>
/// <param name="request">The call's request entity.</param>
/// <param name="onEnd">Reply handler; may be absent.</param>
/// <param name="onError">Error handler; may be absent.</param>
public sealed record KVNagleElem(string api, KVEntity request, Action<KVEntity>? onEnd, Action<KVEntity>? onError);
