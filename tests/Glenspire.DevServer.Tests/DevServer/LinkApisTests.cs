using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis;
using Glenspire.DevServer.Rules;
using Glenspire.DevServer.Store;
using Glenspire.DevServer;

namespace Glenspire.Tests.DevServer;

/// <summary>Social sign-in, linking and the removal cancel on the local server, over HTTP.</summary>
public sealed class LinkApisTests : IAsyncLifetime
{
    private const string Key = "link tests key";

    private ServerFixture _server = null!;
    private WireTestClient _client = null!;

    public async Task InitializeAsync()
    {
        _server = await ServerFixture.StartOwnAsync(o => o.SocialCredentialKey = Key);
        _client = new WireTestClient(_server.Server.BaseAddress);
    }

    public async Task DisposeAsync()
    {
        _client.Dispose();
        await _server.DisposeAsync();
    }

    private AccountStore Accounts => _server.Server.Accounts;

    private static string Credential(string kind, string user) => StandInSocialCredentials.Issue(Key, kind, user);

    private async Task<(int Status, JsonObject Reply)> SignInSocialAsync(string kind, string user, string? credential)
    {
        var body = new JsonObject { ["AuthType"] = kind, ["AuthID"] = user };
        if (credential is not null)
            body["Credential"] = credential;
        return await _client.PostJsonAsync("Player/AuthSignin", body.ToJsonString());
    }

    private async Task<JsonObject> PostAsync(string path, string token, JsonObject body, int status = 200)
    {
        var (got, reply) = await _client.PostJsonAsync(path, body.ToJsonString(), token);
        Assert.Equal(status, got);
        return reply;
    }

    private static JsonObject Login(string kind, string user, string? credential) =>
        new() { ["AuthType"] = kind, ["UserID"] = user, ["Credential"] = credential };

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not hex")]
    [InlineData("00")]
    public async Task A_social_user_id_without_a_credential_that_proves_it_signs_in_to_nothing(string? credential)
    {
        var (status, reply) = await SignInSocialAsync("Facebook", "fb-9", credential);
        Assert.Equal(400, status);
        Assert.Equal("STR_Error_InvalidCredential", reply["Error"]!.GetValue<string>());
        Assert.Equal(0, Accounts.CountAccounts());
    }

    [Fact]
    public async Task A_credential_of_one_kind_proves_nothing_for_another()
    {
        var (status, _) = await SignInSocialAsync("SocialAPI", "u1", Credential("Facebook", "u1"));
        Assert.Equal(400, status);
    }

    [Fact]
    public async Task A_proven_social_login_makes_one_account_and_finds_it_again_and_its_secret_id_signs_in_without_the_provider()
    {
        var (_, first) = await SignInSocialAsync("SocialAPI", "gs-1", Credential("SocialAPI", "gs-1"));
        var (_, again) = await SignInSocialAsync("SocialAPI", "gs-1", Credential("SocialAPI", "gs-1"));
        Assert.Equal("True", first["Contents"]!["NewUser"]!.GetValue<string>());
        Assert.Null(again["Contents"]!["NewUser"]);
        Assert.Equal(first["Contents"]!["PlayerCode"]!.ToString(), again["Contents"]!["PlayerCode"]!.ToString());
        Assert.Equal("SocialAPI", again["Contents"]!["AuthType"]!.ToString());

        // The provider did not answer at start: the device's stored secret id still signs in to the account.
        var secret = again["Contents"]!["AuthID"]!.ToString();
        var (status, bySecret) = await SignInSocialAsync("SocialAPI", secret, null);
        Assert.Equal(200, status);
        Assert.Equal(first["Contents"]!["PlayerCode"]!.ToString(), bySecret["Contents"]!["PlayerCode"]!.ToString());
        Assert.Equal(1, Accounts.CountAccounts());
    }

    [Fact]
    public async Task Linking_a_free_login_attaches_it_and_another_account_then_hears_AlreadyLink_and_a_switch()
    {
        var owner = await _client.SignInAsync();
        var ownerToken = owner["Token"]!.ToString();
        var check = await PostAsync("Player/AuthLinkCheck", ownerToken, Login("Facebook", "fb-1", Credential("Facebook", "fb-1")));
        Assert.Equal("NewLink", check["Contents"]!["Type"]!.ToString());
        var link = await PostAsync("Player/AuthLink", ownerToken, Login("Facebook", "fb-1", Credential("Facebook", "fb-1")));
        Assert.Equal("NewLink", link["Contents"]!["Type"]!.ToString());
        Assert.Equal("Facebook", link["Contents"]!["AuthType"]!.ToString());

        var other = (await _client.SignInAsync())["Token"]!.ToString();
        var seen = await PostAsync("Player/AuthLinkCheck", other, Login("Facebook", "fb-1", Credential("Facebook", "fb-1")));
        Assert.Equal("AlreadyLink", seen["Contents"]!["Type"]!.ToString());
        var switched = await PostAsync("Player/AuthLink", other, Login("Facebook", "fb-1", Credential("Facebook", "fb-1")));
        Assert.NotEqual("NewLink", switched["Contents"]!["Type"]!.ToString());

        // The switch signs in through the login to the owner's account.
        var (_, signIn) = await SignInSocialAsync("Facebook", "fb-1", Credential("Facebook", "fb-1"));
        Assert.Equal(owner["PlayerCode"]!.ToString(), signIn["Contents"]!["PlayerCode"]!.ToString());
        Assert.Equal(1, Accounts.CountLinks());
        Assert.Equal(2, Accounts.CountAccounts());
    }

    [Theory]
    [InlineData("Player/AuthLinkCheck")]
    [InlineData("Player/AuthLink")]
    public async Task A_link_without_a_proving_credential_or_of_no_social_kind_is_refused(string path)
    {
        var token = (await _client.SignInAsync())["Token"]!.ToString();
        await PostAsync(path, token, Login("Facebook", "fb-1", Credential("Facebook", "fb-2")), 400);
        await PostAsync(path, token, Login("Facebook", "fb-1", null), 400);
        await PostAsync(path, token, Login("Guest", "fb-1", Credential("Guest", "fb-1")), 400);
        Assert.Equal(0, Accounts.CountLinks());
    }

    [Fact]
    public async Task A_pending_removal_is_named_at_sign_in_until_it_is_cancelled()
    {
        var first = await _client.SignInAsync();
        var secret = first["AuthID"]!.ToString();
        var account = Accounts.FindByAuthId(secret)!;
        var start = DateTimeOffset.UtcNow;
        Accounts.StartRemoval(account.Id, start, start.AddDays(7));

        var pending = await _client.SignInAsync(secret);
        Assert.Equal(KVDate.From(start), pending["AccountRemovalStartTime"]!.GetValue<double>(), 6);
        Assert.Equal(KVDate.From(start.AddDays(7)), pending["AccountRemovalEndTime"]!.GetValue<double>(), 6);

        await PostAsync("Player/CancelAccountRemoval", pending["Token"]!.ToString(), []);
        var after = await _client.SignInAsync(secret);
        Assert.Null(after["AccountRemovalStartTime"]);
    }

    [Fact]
    public async Task A_link_after_a_GDPR_termination_in_one_batch_is_refused_and_the_login_still_signs_in()
    {
        var token = (await _client.SignInAsync())["Token"]!.GetValue<string>();
        var batch = new JsonObject
        {
            ["0"] = new JsonObject { ["API"] = "AuthTerminateGDPR" },
            ["1"] = new JsonObject { ["API"] = "AuthLink", ["Data"] = Login("Facebook", "fb-gone", Credential("Facebook", "fb-gone")) },
        };

        var reply = await PostAsync("Player/Nagle", token, batch, status: 500);

        Assert.Equal("STR_Error_InvalidToken", reply["Contents"]!["1"]!["Error"]!.GetValue<string>());
        Assert.Equal(0, Accounts.CountLinks());
        var (status, signIn) = await SignInSocialAsync("Facebook", "fb-gone", Credential("Facebook", "fb-gone"));
        Assert.Equal(200, status);
        Assert.Equal(ApiResult.True, signIn["Contents"]!["NewUser"]!.GetValue<string>());
    }
}
