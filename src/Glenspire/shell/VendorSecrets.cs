namespace Glenspire.Shell;

/// <summary>
/// The install-attribution service's credentials: its app token, app secret and push token. They are never part of
/// the code: a build that has the service reads them from the environment (<see cref="AppTokenVariable"/>,
/// <see cref="AppSecretVariable"/>, <see cref="PushTokenVariable"/>), and their text form never shows them, so a log
/// line cannot leak them. The desktop has no attribution service and needs none.
/// </summary>
public sealed class VendorSecrets
{
    public const string AppTokenVariable = "GLENSPIRE_ATTRIBUTION_APP_TOKEN";

    public const string AppSecretVariable = "GLENSPIRE_ATTRIBUTION_APP_SECRET";

    public const string PushTokenVariable = "GLENSPIRE_ATTRIBUTION_PUSH_TOKEN";

    private VendorSecrets(string appToken, string appSecret, string pushToken)
    {
        AppToken = appToken;
        AppSecret = appSecret;
        PushToken = pushToken;
    }

    public string AppToken { get; }

    public string AppSecret { get; }

    public string PushToken { get; }

    /// <summary>The credentials from <paramref name="read"/> (the process environment when null); null unless all three are set.</summary>
    public static VendorSecrets? FromEnvironment(Func<string, string?>? read = null)
    {
        read ??= Environment.GetEnvironmentVariable;
        var token = read(AppTokenVariable);
        var secret = read(AppSecretVariable);
        var push = read(PushTokenVariable);
        return string.IsNullOrEmpty(token) || string.IsNullOrEmpty(secret) || string.IsNullOrEmpty(push)
            ? null
            : new VendorSecrets(token, secret, push);
    }

    /// <summary>Says only that the credentials are set.</summary>
    public override string ToString() => "vendor credentials (set)";
}
