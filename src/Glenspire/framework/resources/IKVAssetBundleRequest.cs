namespace Glenspire.Framework.Resources;

/// <summary>An asynchronous load of one bundle file, polled once per frame.</summary>
public interface IKVAssetBundleRequest : IDisposable
{
    /// <summary>The address the request loads from.</summary>
    string Address { get; }

    bool IsDone { get; }

    /// <summary>The error text of a failed request, else null.</summary>
    string? Error { get; }

    /// <summary>Download progress from 0 to 1.</summary>
    float Progress { get; }

    /// <summary>The loaded bundle once done; null when the content is not a bundle.</summary>
    IKVAssetBundle? AssetBundle { get; }
}
