using System.Text.Json.Nodes;

namespace Glenspire.Tests.DevServer;

/// <summary>
/// Real-money purchases against the local server over HTTP: it issues signed receipts bound to the calling account and
/// grants a receipt once, only to that account, only with its own signature; first-buy bonuses are its own decision.
/// </summary>
public sealed class BillingApisTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private const string Issue = "Player/StandInPurchase";
    private const string Billing = "Player/StoreBilling";

    /// <summary>
    /// Loads the record from the server's store at each call, so the assertions see what was saved
    /// and not only what a reply claimed.
    /// </summary>
    private JsonObject Record(long account) => fixture.Server.Accounts.LoadPlayer(account)!;

    /// <summary>A receipt record as the game builds it from an issued receipt.</summary>
    private static JsonObject RecordOf(JsonNode issued, string productID = "gem1")
    {
        // The receipt is JSON packed in strings: Receipt parses to an object whose Payload is
        // again a string, which holds json and signature. The inner json is passed on as text, not
        // parsed and written again, so the signed characters stay as they were issued.
        var receipt = JsonNode.Parse(issued["Receipt"]!.GetValue<string>())!;
        var payload = JsonNode.Parse(receipt["Payload"]!.GetValue<string>())!;
        return new JsonObject
        {
            ["ProductID"] = productID,
            ["TransactionID"] = issued["TransactionID"]!.GetValue<string>(),
            ["Purchase"] = payload["json"]!.GetValue<string>(),
            ["Signature"] = payload["signature"]!.GetValue<string>(),
            // The client's claim is not what decides the bonus.
            ["FirstBuy"] = "True",
        };
    }

    /// <summary>
    /// Product must match the productID later given to RecordOf, or billing refuses the record as
    /// invalid. When pending is false, the Pending property is sent as a JSON null.
    /// </summary>
    private static async Task<JsonNode> IssueAsync(WireTestClient client, string token, string product = "gem1", bool pending = false)
    {
        var (status, reply) = await client.PostJsonAsync(Issue, new JsonObject { ["ProductID"] = product, ["Pending"] = pending ? "True" : null }.ToJsonString(), token);
        Assert.Equal(200, status);
        return reply["Contents"]!;
    }

    [Fact]
    public async Task A_receipt_grants_its_gems_with_the_first_buy_bonus_once_and_a_second_use_is_already_purchased()
    {
        // Starting from 10 rather than 0 shows that gems are added, not set: 10 + 200 = 210 with
        // the bonus, then 210 + 100 = 310 for the second purchase without it.
        var (client, token, account) = await fixture.NewAccountAsync(r => r["Gem"] = 10);
        using var _ = client;
        var first = RecordOf(await IssueAsync(client, token));

        var (status, reply) = await client.PostJsonAsync(Billing, first.ToJsonString(), token);
        Assert.Equal(200, status);
        var contents = reply["Contents"]!;
        Assert.Equal("True", contents["Complete"]!.GetValue<string>());
        Assert.Equal("True", contents["FirstBuy"]!.GetValue<string>());
        Assert.Equal(200, contents["Rewards"]!["0"]!["Value"]!.GetValue<double>());
        Assert.Equal(210, Record(account)["Gem"]!.GetValue<double>());

        (status, reply) = await client.PostJsonAsync(Billing, first.ToJsonString(), token);
        Assert.Equal(500, status);
        Assert.Equal("STR_Error_AlreadyPurchaseProduct", reply["Error"]!.GetValue<string>());
        // The refusal still names the transaction, so the caller can tell which purchase was
        // already granted.
        Assert.Equal(first["TransactionID"]!.GetValue<string>(), reply["Contents"]!["TransactionID"]!.GetValue<string>());

        // The second purchase of the product: no bonus, whatever the client says.
        (status, reply) = await client.PostJsonAsync(Billing, RecordOf(await IssueAsync(client, token)).ToJsonString(), token);
        Assert.Equal(200, status);
        Assert.Null(reply["Contents"]!["FirstBuy"]);
        Assert.Equal(310, Record(account)["Gem"]!.GetValue<double>());
    }

    /// <summary>
    /// Each entry takes a valid record, changes it in place and returns it. The first changes the
    /// purchase data and ProductID together, so the two still agree and only the signature can give
    /// it away; the last two leave data and signature intact and change only the fields beside
    /// them.
    /// </summary>
    public static TheoryData<string, Func<JsonObject, JsonObject>> Forgeries => new()
    {
        { "a changed amount of the purchase data", r => { r["Purchase"] = r["Purchase"]!.GetValue<string>().Replace("gem1", "gem2", StringComparison.Ordinal); r["ProductID"] = "gem2"; return r; } },
        { "a signature of our own", r => { r["Signature"] = Convert.ToBase64String(new byte[32]); return r; } },
        { "no signature", r => { r.Remove("Signature"); return r; } },
        { "another product than the data names", r => { r["ProductID"] = "gem2"; return r; } },
        { "another transaction than the data names", r => { r["TransactionID"] = "GSP0"; return r; } },
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public async Task A_forged_receipt_is_invalid_and_grants_nothing(string forgery, Func<JsonObject, JsonObject> forge)
    {
        var (client, token, account) = await fixture.NewAccountAsync(r => r["Gem"] = 10);
        using var _ = client;
        var record = forge(RecordOf(await IssueAsync(client, token)));

        var (status, reply) = await client.PostJsonAsync(Billing, record.ToJsonString(), token);

        // The forgery's description serves as the failure message, which a plain Assert.Equal on
        // the status would not show.
        Assert.True(status == 500, forgery);
        Assert.Equal("STR_Error_InvalidReceipt", reply["Error"]!.GetValue<string>());
        Assert.Equal(10, Record(account)["Gem"]!.GetValue<double>());
    }

    [Fact]
    public async Task The_stand_in_store_issues_no_receipt_for_a_product_it_does_not_sell()
    {
        var (client, token, account) = await fixture.NewAccountAsync(_ => { });
        using var _ = client;

        var (status, reply) = await client.PostJsonAsync(Issue, """{"ProductID": "gem.unknown.9999"}""", token);

        Assert.Equal((500, "STR_ProductUnavailable"), (status, reply["Error"]!.GetValue<string>()));
        // A refused issue must leave no trace: a null here means that not even an empty
        // transaction list was added to the record.
        Assert.Null(Record(account)[Glenspire.DevServer.Apis.Stores.BillingApis.Transactions]);
    }

    [Fact]
    public async Task With_its_setting_off_the_stand_in_store_issues_no_receipt()
    {
        // The setting belongs to a server's start options, so the test runs a server of its own
        // and leaves the shared one selling. It asks for gem1, a product the shared server does
        // sell, so the refusal comes from the setting and not from the product.
        await using var own = await ServerFixture.StartOwnAsync(o => o.StandInPurchases = false);
        var (client, token, account) = await own.NewAccountAsync(_ => { });
        using var _ = client;
        var (status, reply) = await client.PostJsonAsync(Issue, """{"ProductID": "gem1"}""", token);

        Assert.Equal((500, "STR_ProductUnavailable"), (status, reply["Error"]!.GetValue<string>()));
        // Read from the own server's accounts; the Record helper would look in the shared server's
        // store.
        Assert.Null(own.Server.Accounts.LoadPlayer(account)![Glenspire.DevServer.Apis.Stores.BillingApis.Transactions]);
    }

    [Fact]
    public async Task Another_accounts_receipt_grants_nothing_to_either_and_stays_good_for_its_owner()
    {
        var (owner, ownerToken, ownerAccount) = await fixture.NewAccountAsync(r => r["Gem"] = 0);
        var (other, otherToken, otherAccount) = await fixture.NewAccountAsync(r => r["Gem"] = 0);
        using var a = owner;
        using var b = other;
        // The order matters: the wrong account tries first, then the owner. The owner's full 200
        // gems afterwards show that the failed try used up neither the transaction nor the
        // first-buy bonus.
        var record = RecordOf(await IssueAsync(owner, ownerToken));

        var (status, reply) = await other.PostJsonAsync(Billing, record.ToJsonString(), otherToken);
        Assert.Equal(500, status);
        Assert.Equal("STR_Error_InvalidReceipt", reply["Error"]!.GetValue<string>());
        Assert.Equal(0, Record(otherAccount)["Gem"]!.GetValue<double>());

        (status, reply) = await owner.PostJsonAsync(Billing, record.ToJsonString(), ownerToken);
        Assert.Equal(200, status);
        Assert.Equal(200, Record(ownerAccount)["Gem"]!.GetValue<double>());
    }

    [Fact]
    public async Task A_pending_payment_is_not_granted_until_the_same_transaction_is_completed()
    {
        var (client, token, account) = await fixture.NewAccountAsync(r => r["Gem"] = 0);
        using var _ = client;
        var pending = await IssueAsync(client, token, pending: true);
        // The transaction ID is the link between the two halves of the payment. Sending it with
        // the second issue request completes this transaction instead of opening a new one.
        string transaction = pending["TransactionID"]!.GetValue<string>();

        var (status, reply) = await client.PostJsonAsync(Billing, RecordOf(pending).ToJsonString(), token);
        Assert.Equal("STR_Error_InvalidReceipt", reply["Error"]!.GetValue<string>());

        (status, reply) = await client.PostJsonAsync(Issue, new JsonObject { ["ProductID"] = "gem1", ["TransactionID"] = transaction }.ToJsonString(), token);
        Assert.Equal(200, status);
        Assert.Equal(transaction, reply["Contents"]!["TransactionID"]!.GetValue<string>());
        (status, reply) = await client.PostJsonAsync(Billing, RecordOf(reply["Contents"]!).ToJsonString(), token);
        Assert.Equal(200, status);
        // 200 and not 100: the refused attempt with the pending receipt did not count as the first
        // buy.
        Assert.Equal(200, Record(account)["Gem"]!.GetValue<double>());

        // A paid transaction is not completed again.
        (status, reply) = await client.PostJsonAsync(Issue, new JsonObject { ["ProductID"] = "gem1", ["TransactionID"] = transaction }.ToJsonString(), token);
        Assert.Equal("STR_Error_InvalidReceipt", reply["Error"]!.GetValue<string>());
    }

    [Fact]
    public async Task A_period_package_keeps_its_bought_times_and_the_load_sends_them_with_the_first_buys()
    {
        var (client, token, account) = await fixture.NewAccountAsync(r => r["Gem"] = 0);
        using var _ = client;

        // The product is named twice, once for the issued receipt and once for the record built
        // from it, because RecordOf would otherwise put gem1 in the record.
        var (status, reply) = await client.PostJsonAsync(Billing, RecordOf(await IssueAsync(client, token, "dailygem30"), "dailygem30").ToJsonString(), token);

        Assert.Equal(200, status);
        var contents = reply["Contents"]!;
        double end = contents["EndTime"]!.GetValue<double>(), bought = contents["BuyTime"]!.GetValue<double>();
        // Dates are numbers counted in days, so the package lasts 30 days; the comparison is to
        // three decimals because these are doubles.
        Assert.Equal(30, end - bought, 3);
        Assert.Equal(300, Record(account)["Gem"]!.GetValue<double>());
        (status, reply) = await client.PostJsonAsync("Player/PlayGame", "{}", token);
        // The load must repeat the end time that the purchase reply gave. It files it under
        // DailyGem30, while the product is bought as dailygem30.
        Assert.Equal(end, reply["Contents"]!["InAppStore"]!["DailyGem30"]!["EndTime"]!.GetValue<double>(), 6);
        Assert.Null(reply["Contents"]!["Transactions"]);
    }
}
