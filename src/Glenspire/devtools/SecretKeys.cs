namespace Glenspire.DevTools;

/// <summary>
/// The entity keys whose values the developer tools never show or log: sign-in ids, tokens, cookies and request
/// headers. The session tree shows such a value as <see cref="Mask"/>, and every value below such a container too.
/// </summary>
public static class SecretKeys
{
    /// <summary>What a masked value shows instead of its text.</summary>
    public const string Mask = "********";

    /// <summary>Whether a value under this key (compared without case) is a secret.</summary>
    public static bool IsSecret(string? key) => key is not null && (
        key.Equals("AuthID", StringComparison.OrdinalIgnoreCase)
        || key.Equals("Token", StringComparison.OrdinalIgnoreCase)
        || key.Equals("Cookie", StringComparison.OrdinalIgnoreCase)
        || key.Equals("Cookies", StringComparison.OrdinalIgnoreCase)
        || key.Equals("Headers", StringComparison.OrdinalIgnoreCase));
}
