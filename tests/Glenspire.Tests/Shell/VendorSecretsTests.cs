/*
 * Checks that VendorSecrets.FromEnvironment, given a lookup function in place of the real
 * environment, yields all three credentials or null.
 */
using Glenspire.Shell;

namespace Glenspire.Tests.Shell;

public sealed class VendorSecretsTests
{
    private static readonly Dictionary<string, string> All = new()
    {
        [VendorSecrets.AppTokenVariable] = "tok3n",
        [VendorSecrets.AppSecretVariable] = "s3cret",
        [VendorSecrets.PushTokenVariable] = "pu5h",
    };

    [Fact]
    public void The_credentials_come_from_the_environment_and_their_text_never_shows_them()
    {
        // GetValueOrDefault answers null for a name that is not in the table, like an unset
        // variable.
        var secrets = VendorSecrets.FromEnvironment(All.GetValueOrDefault)!;

        Assert.Equal(("tok3n", "s3cret", "pu5h"), (secrets.AppToken, secrets.AppSecret, secrets.PushToken));
        foreach (var value in All.Values)
            Assert.DoesNotContain(value, secrets.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each case hides one variable and leaves the other two set, so a partial set must give null.
    /// </summary>
    [Theory]
    [InlineData(VendorSecrets.AppTokenVariable)]
    [InlineData(VendorSecrets.AppSecretVariable)]
    [InlineData(VendorSecrets.PushTokenVariable)]
    public void Without_every_credential_there_are_none(string missing) =>
        Assert.Null(VendorSecrets.FromEnvironment(name => name == missing ? null : All[name]));
}
