using Glenspire.DevServer.Store;

namespace Glenspire.Tests.DevServer;

/// <summary>What a token is checked against: its account's row and that row's digest of its secret.</summary>
public sealed class AccountTokenTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "glenspire-tokens-" + Guid.NewGuid().ToString("N"));
    private readonly AccountStore _store;

    public AccountTokenTests() => _store = new AccountStore(_folder, TimeSpan.FromDays(1));

    public void Dispose()
    {
        _store.Close();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    // Each row makes a token from the two accounts' tokens (their "id.secret" texts); none of them is anyone's.
    public static TheoryData<string> Forged => new()
    {
        "other-id",        // the first account's secret under the second's id
        "secret-alone",    // the secret without its id
        "changed-secret",  // the id with its secret's last character changed
        "no-secret",       // the id and its dot alone
        "signed-id",       // the id written with a sign
        "huge-id",         // an id past the largest number
        "dot-first",
    };

    [Theory]
    [MemberData(nameof(Forged))]
    public void A_token_made_of_parts_of_real_ones_finds_no_account_and_leaves_the_real_ones_working(string form)
    {
        var now = DateTimeOffset.UtcNow;
        var first = _store.SignInGuest(null, now);
        var second = _store.SignInGuest(null, now);
        var (id, secret) = (first.Token[..first.Token.IndexOf('.')], first.Token[(first.Token.IndexOf('.') + 1)..]);
        string secondId = second.Token[..second.Token.IndexOf('.')];
        // Found once first, so a forgery is also checked against the tokens known in memory.
        Assert.Equal(first.Account, _store.FindByToken(first.Token, now));
        string forged = form switch
        {
            "other-id" => secondId + "." + secret,
            "secret-alone" => secret,
            "changed-secret" => id + "." + secret[..^1] + (secret[^1] == '0' ? '1' : '0'),
            "no-secret" => id + ".",
            "signed-id" => "+" + id + "." + secret,
            "huge-id" => "99999999999999999999." + secret,
            "dot-first" => "." + secret,
            _ => throw new ArgumentException(form),
        };

        Assert.Null(_store.FindByToken(forged, now));
        Assert.Equal(first.Account, _store.FindByToken(first.Token, now));
        Assert.Equal(second.Account, _store.FindByToken(second.Token, now));
    }

    [Fact]
    public void A_token_names_its_account_and_a_secret_of_256_random_bits()
    {
        var now = DateTimeOffset.UtcNow;
        var tokens = Enumerable.Range(0, 3).Select(_ => _store.SignInGuest(null, now)).ToList();

        Assert.All(tokens, signIn =>
        {
            var parts = signIn.Token.Split('.');
            Assert.Equal(signIn.Account.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), parts[0]);
            Assert.Matches("^[0-9a-f]{64}$", parts[1]);
        });
        Assert.Equal(3, tokens.Select(t => t.Token.Split('.')[1]).Distinct().Count());
    }
}
