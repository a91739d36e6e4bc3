using Glenspire.DevServer.Store;

namespace Glenspire.Tests.DevServer;

/// <summary>What a token and a guest's secret id are checked against: their account's row and that row's digest of their secret.</summary>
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
        "dot-first",       // no id before the dot
    };

    [Theory]
    [MemberData(nameof(Forged))]
    public void A_token_made_of_parts_of_real_ones_finds_no_account_and_leaves_the_real_ones_working(string form)
    {
        var now = DateTimeOffset.UtcNow;
        var first = _store.SignInGuest(null, now);
        var second = _store.SignInGuest(null, now);
        // Found once first, so a forgery is also checked against the tokens known in memory.
        Assert.Equal(first.Account, _store.FindByToken(first.Token, now));
        string forged = Forge(form, first.Token, second.Token);

        Assert.Null(_store.FindByToken(forged, now));
        Assert.Equal(first.Account, _store.FindByToken(first.Token, now));
        Assert.Equal(second.Account, _store.FindByToken(second.Token, now));
    }

    [Theory]
    [MemberData(nameof(Forged))]
    public void A_secret_id_made_of_parts_of_real_ones_signs_in_to_a_new_account_and_leaves_the_real_ones_theirs(string form)
    {
        var now = DateTimeOffset.UtcNow;
        var first = _store.SignInGuest(null, now);
        var second = _store.SignInGuest(null, now);
        string forged = Forge(form, first.AuthId, second.AuthId);
        if (form == "secret-alone")
        {
            // An id of an earlier version is its secret alone, found by its digest: the secret is all an id proves.
            Assert.Equal(first.Account, _store.SignInGuest(forged, now).Account);
            return;
        }

        Assert.Null(_store.FindByAuthId(forged));
        var signIn = _store.SignInGuest(forged, now);

        Assert.True(signIn.IsNew);
        Assert.NotEqual(first.Account.Id, signIn.Account.Id);
        Assert.NotEqual(second.Account.Id, signIn.Account.Id);
        Assert.Equal(first.Account, _store.SignInGuest(first.AuthId, now).Account);
        Assert.Equal(second.Account, _store.FindByAuthId(second.AuthId));
    }

    /// <summary>A text made of parts of two real "id.secret" texts, as the row of <see cref="Forged"/> names.</summary>
    private static string Forge(string form, string first, string second)
    {
        var (id, secret) = (first[..first.IndexOf('.')], first[(first.IndexOf('.') + 1)..]);
        string secondId = second[..second.IndexOf('.')];
        return form switch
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
    }

    [Fact]
    public void A_token_and_a_secret_id_name_their_account_and_a_secret_of_256_random_bits()
    {
        var now = DateTimeOffset.UtcNow;
        var signIns = Enumerable.Range(0, 3).Select(_ => _store.SignInGuest(null, now)).ToList();
        var texts = signIns.SelectMany(s => new[] { (s.Account, s.Token), (s.Account, s.AuthId) }).ToList();

        Assert.All(texts, text =>
        {
            var parts = text.Item2.Split('.');
            Assert.Equal(text.Account.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), parts[0]);
            Assert.Matches("^[0-9a-f]{64}$", parts[1]);
        });
        Assert.Equal(6, texts.Select(t => t.Item2.Split('.')[1]).Distinct().Count());
    }

    [Fact]
    public void A_secret_id_handed_out_by_an_earlier_version_still_signs_in_to_its_account()
    {
        const string earlierId = "0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef";
        var now = DateTimeOffset.UtcNow;
        var account = _store.SignInGuest(null, now).Account;
        using (var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={_store.DatabasePath};Pooling=False"))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = "UPDATE accounts SET auth_digest = $d WHERE id = $id";
            cmd.Parameters.AddWithValue("$d", Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(earlierId))));
            cmd.Parameters.AddWithValue("$id", account.Id);
            cmd.ExecuteNonQuery();
        }

        var again = _store.SignInGuest(earlierId, now);

        Assert.False(again.IsNew);
        Assert.Equal(account, again.Account);
        Assert.Equal(earlierId, again.AuthId);
        Assert.Equal(account, _store.FindByAuthId(earlierId));
        Assert.Equal(account, _store.FindByToken(again.Token, now));
    }
}
