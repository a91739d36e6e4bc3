using System.Security.Cryptography;
using System.Text;

namespace Glenspire.DevServer.Rules;

/// <summary>
/// Signs and checks the purchase data of the stand-in store's receipts: the signature is the Base64 of the
/// HMAC-SHA256 of the purchase data text under this server's key (setting "DevServer:ReceiptKey", else a random key
/// kept in the data folder's "receipt.key", readable by its owner only). The key is never logged or sent.
/// </summary>
public sealed class ReceiptSigner
{
    /// <summary>The file of the kept key in the data folder.</summary>
    public const string KeyFile = "receipt.key";

    private readonly byte[] _key;

    /// <summary>A signer under <paramref name="key"/> (UTF-8).</summary>
    public ReceiptSigner(byte[] key) => _key = key;

    /// <summary>A signer under the configured key, or the one kept in <paramref name="dataFolder"/> (made when missing).</summary>
    public static ReceiptSigner Create(string configured, string dataFolder)
    {
        if (configured.Length > 0)
            return new ReceiptSigner(Encoding.UTF8.GetBytes(configured));
        string path = Path.Combine(dataFolder, KeyFile);
        try
        {
            if (File.Exists(path) && Convert.FromBase64String(File.ReadAllText(path).Trim()) is { Length: >= 16 } kept)
                return new ReceiptSigner(kept);
        }
        catch (FormatException)
        {
            // A damaged key file is replaced: receipts signed under it no longer pass.
        }
        var key = RandomNumberGenerator.GetBytes(32);
        Directory.CreateDirectory(dataFolder);
        File.WriteAllText(path, Convert.ToBase64String(key));
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        return new ReceiptSigner(key);
    }

    /// <summary>The signature of <paramref name="purchaseData"/>.</summary>
    public string Sign(string purchaseData) => Convert.ToBase64String(HMACSHA256.HashData(_key, Encoding.UTF8.GetBytes(purchaseData)));

    /// <summary>Whether <paramref name="signature"/> is this server's signature of <paramref name="purchaseData"/>.</summary>
    public bool IsValid(string purchaseData, string? signature)
    {
        if (string.IsNullOrEmpty(signature))
            return false;
        byte[] given;
        try
        {
            given = Convert.FromBase64String(signature);
        }
        catch (FormatException)
        {
            return false;
        }
        return CryptographicOperations.FixedTimeEquals(HMACSHA256.HashData(_key, Encoding.UTF8.GetBytes(purchaseData)), given);
    }
}
