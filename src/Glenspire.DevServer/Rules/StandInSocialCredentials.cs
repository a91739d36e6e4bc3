using System.Security.Cryptography;
using System.Text;

namespace Glenspire.DevServer.Rules;

/// <summary>
/// The check of a social login's credential on this server, standing in for the social providers' own token check:
/// a credential is the HMAC-SHA256 of the login kind and user id under this server's key (setting
/// "DevServer:SocialCredentialKey"; without one, a random key for the run, so that no credential passes). A user id
/// without a credential that passes is never proof of the login.
/// </summary>
public sealed class StandInSocialCredentials
{
    private readonly byte[] _key;

    /// <summary>A check under <paramref name="key"/> (UTF-8); an empty key picks a random one.</summary>
    public StandInSocialCredentials(string key) =>
        _key = key.Length > 0 ? Encoding.UTF8.GetBytes(key) : RandomNumberGenerator.GetBytes(32);

    /// <summary>The credential of <paramref name="userId"/> for <paramref name="authType"/> under <paramref name="key"/> (tests and stand-in providers use it).</summary>
    public static string Issue(string key, string authType, string userId) =>
        Convert.ToHexString(HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), Message(authType, userId))).ToLowerInvariant();

    /// <summary>Whether <paramref name="credential"/> proves <paramref name="userId"/> for <paramref name="authType"/>.</summary>
    public bool IsValid(string authType, string userId, string? credential)
    {
        if (string.IsNullOrEmpty(credential) || userId.Length == 0)
            return false;
        var expected = HMACSHA256.HashData(_key, Message(authType, userId));
        byte[] given;
        try
        {
            given = Convert.FromHexString(credential);
        }
        catch (FormatException)
        {
            return false;
        }
        return CryptographicOperations.FixedTimeEquals(expected, given);
    }

    private static byte[] Message(string authType, string userId) => Encoding.UTF8.GetBytes(authType + "\n" + userId);
}
