/*
 * Follows a purchase through its stages and checks the store, the client and the server at each
 * one. A bought product waits in PurchaseState.Pending; HandOverNext moves one to InFlight, writes
 * its record under the player's "Billing" and sends "StoreBilling". A settling answer confirms it
 * at the store, removes the record and frees InFlight, while any other answer only frees InFlight.
 * Tests call StartAsync first, then BuyAsync, and use HandOverAsync for one full tick; they call
 * HandOverNext alone to look at the state while a request is under way.
 */
using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Progression.Boosts;
using Glenspire.Progression.Heroes;
using Glenspire.Store;
using Glenspire.Store.Billing;
using Glenspire.Store.Rewards;
using Glenspire.Tests.DevServer;

namespace Glenspire.Tests.Server;

/// <summary>
/// Real-money purchases end to end against the local server in process: the stand-in store has the server issue a
/// signed receipt, the in-app store hands one record at a time to "StoreBilling", and only the server's verdict
/// confirms the purchase; whatever the server does not settle stays with the store for another try.
/// </summary>
public sealed class BillingRequestTests : ShippedServerTest, IClassFixture<ServerFixture>
{
    /// <summary>
    /// xUnit builds the class anew for each test, so no unconfirmed purchase is carried over from
    /// another one.
    /// </summary>
    private readonly StandInPurchaseService _store = new();

    public BillingRequestTests(ServerFixture fixture)
        : base(fixture, new GlobalBuffManager(), new HeroManager(), new RewardManager(), new PZIAPManager())
    {
        Player["MaxClearStage"] = 12;
        // The service has to be in place before InitializePurchasing in StartAsync, which starts
        // whichever store is set here.
        PurchasePlatform.Of(Headless.Runtime).Service = _store;
    }

    private static KVEntity Session => KVGame.session;

    private PurchaseState State => Headless.Runtime.State<PurchaseState>();

    /// <summary>
    /// The slash is part of the match, so an API whose longer name merely ends in the same letters
    /// is not counted.
    /// </summary>
    private int Sent(string api) => H.SentUrls.Count(u => u.EndsWith("/" + api, StringComparison.Ordinal));

    /// <summary>
    /// The same balance is given to the server's record and to the client, so equal sums at the end
    /// show that both sides received the same grant.
    /// </summary>
    private async Task StartAsync(double gems)
    {
        await SignInAsync(new JsonObject { ["Name"] = "NewPlayer", ["Gem"] = gems, ["MaxClearStage"] = 12 }, _ => { });
        Player["Gem"] = gems;
        PZIAPManager.InitializePurchasing();
        StoreManager.UpdateStores();
    }

    private Task BuyAsync(string product = "gem1")
    {
        var pack = KVEntity.Empty;
        pack["ProductID"] = product;
        return RunAsync("StoreBuyGem", pack);
    }

    /// <summary>One tick of the in-app store, its request answered and the reveals played.</summary>
    private async Task HandOverAsync()
    {
        PZIAPManager.HandOverNext();
        await H.SettleAsync();
        RewardManager.UpdateReward(0);
    }

    [Fact]
    public async Task A_gem_purchase_waits_goes_to_the_server_is_confirmed_after_the_grant_and_shows_its_result()
    {
        await StartAsync(10);
        Assert.Equal("US$0.99", Session["IAPProducts"]["gem1"].ToString());

        await BuyAsync();
        string transaction = Assert.Single(_store.Unconfirmed);
        Assert.Single(State.Pending);
        // Buying alone sends nothing: the purchase is held by the store as unconfirmed and by the
        // client as pending until the next tick.
        Assert.Equal(0, Sent("StoreBilling"));

        await HandOverAsync();

        Assert.False(Errors);
        Assert.Empty(_store.Unconfirmed);
        Assert.False(Player["Billing"]);
        Assert.Null(State.InFlight);
        // 100 gems and the first purchase's 100 more, on both sides.
        Assert.Equal(210, Player["Gem"].GetDouble());
        Assert.Equal(210, ServerRecord()["Gem"]!.GetValue<double>());
        Assert.True(Player["FirstBuy"]["gem1"]);
        Assert.True(Session["Purchase"]["On"]);
        Assert.Equal("STR_PurchaseSuccess", Session["Purchase"]["Title"].ToString());
        // The event list also holds plain values, so only the entry that is an entity is taken;
        // Single fails if the purchase was reported twice.
        var purchase = Session["Events"]["Purchase"].Single(e => !e.IsValue);
        Assert.Equal(transaction, purchase["OrderID"].ToString());
        Assert.Equal(1, purchase["Amount"].GetInt());
        Assert.Single(PurchasePlatform.Of(Headless.Runtime).RevenueEvents);
    }

    /// <summary>
    /// The first HandOverNext takes one of the two pending purchases. The second finds InFlight
    /// occupied and does nothing, so one stays pending and one request is counted.
    /// </summary>
    [Fact]
    public async Task Two_purchases_go_to_the_server_one_at_a_time()
    {
        await StartAsync(0);
        await BuyAsync();
        await BuyAsync("gem2");
        Assert.Equal(2, State.Pending.Count);

        PZIAPManager.HandOverNext();
        PZIAPManager.HandOverNext();
        Assert.Single(State.Pending);
        await H.SettleAsync();
        Assert.Equal(1, Sent("StoreBilling"));

        await HandOverAsync();
        Assert.Equal(2, Sent("StoreBilling"));
        Assert.Empty(_store.Unconfirmed);
        // 100 + 100 first; 500 + 50 + 500 first.
        Assert.Equal(1250, ServerRecord()["Gem"]!.GetValue<double>());
        Assert.Equal(1250, Player["Gem"].GetDouble());
    }

    /// <summary>
    /// An empty success and a status 500 are treated alike: nothing is granted or confirmed, and
    /// InFlight is freed. If it stayed set, no later purchase could be sent.
    /// </summary>
    [Fact]
    public async Task A_billing_answer_that_settles_nothing_releases_the_purchase_which_is_sent_again_as_a_restore()
    {
        await StartAsync(0);
        await BuyAsync();
        Fixture.Server.Switches.Force("Player/StoreBilling", ApiResult.Ok(new JsonObject()));

        await HandOverAsync();
        Assert.Null(State.InFlight);
        Assert.Single(_store.Unconfirmed);
        Assert.Equal(0, Player["Gem"].GetDouble());

        // A second purchase is not held back by the first.
        await BuyAsync("gem2");
        Fixture.Server.Switches.ForceStatus("Player/StoreBilling", 500, "STR_Error_Server");
        await HandOverAsync();
        Assert.Null(State.InFlight);
        Assert.Equal(2, _store.Unconfirmed.Count);

        // The next player update tries both again; their stored records make them restores.
        PZIAPManager.InitializePurchasing();
        PZIAPManager.HandOverNext();
        Assert.True(Player["Billing"][State.InFlight!.TransactionId]["Restore"]);
        await H.SettleAsync();
        await HandOverAsync();
        Assert.Empty(_store.Unconfirmed);
        Assert.False(Player["Billing"]);
        // 200 for gem1 and 1050 for gem2: each grant arrives once in spite of the failed tries.
        Assert.Equal(1250, ServerRecord()["Gem"]!.GetValue<double>());
        Assert.Equal(1250, Player["Gem"].GetDouble());
    }

    /// <summary>
    /// An invalid receipt is a final verdict, unlike a failed request: the purchase is confirmed
    /// and its record removed, so it is not sent again, but no gems, purchase event or revenue
    /// follow.
    /// </summary>
    [Fact]
    public async Task A_forged_receipt_is_settled_without_a_grant_and_reports_no_revenue()
    {
        await StartAsync(0);
        // Replaces how the store issues receipts: the callback gets the transaction id and a
        // receipt whose signature does not fit its data.
        _store.Issue = (product, _, _, done) => done(("GSP0", Receipt("""{"orderId":"x","productId":"gem1","purchaseState":0,"purchaseToken":"GSP0"}""", "AAAA")));
        await BuyAsync();

        await HandOverAsync();

        Assert.Equal("STR_Error_InvalidReceipt", Errors["0"]["Error"].ToString());
        Assert.Empty(_store.Unconfirmed);
        Assert.False(Player["Billing"]);
        Assert.Equal(0, Player["Gem"].GetDouble());
        Assert.False(Session["EventCounts"]["Purchase"]);
        Assert.Empty(PurchasePlatform.Of(Headless.Runtime).RevenueEvents);
    }

    [Fact]
    public async Task A_receipt_without_a_signature_is_never_sent_and_the_next_purchase_goes()
    {
        await StartAsync(0);
        var manager = State.Manager!;
        // Handed straight to the manager, so this purchase is first in the queue, ahead of the one
        // bought next.
        manager.ProcessPurchase(new StoreProduct { ProductId = "gem1", TransactionId = "T1", Receipt = Receipt("""{"purchaseState":0}""", null) });
        await BuyAsync();

        // A single tick is enough: the receipt without a signature is dropped from the queue and
        // the same call goes on to the valid purchase. The 200 gems are gem1 with its
        // first-purchase bonus.
        await HandOverAsync();

        Assert.Equal(1, Sent("StoreBilling"));
        Assert.Empty(State.Pending);
        Assert.False(Player["Billing"]["T1"]);
        Assert.Equal(200, Player["Gem"].GetDouble());
    }

    [Fact]
    public async Task A_purchase_delivered_again_while_at_the_server_is_not_sent_twice_and_one_not_paid_is_stored_again_each_tick()
    {
        await StartAsync(0);
        var manager = State.Manager!;
        // A purchaseState of 2 marks a purchase not yet paid; it keeps its place in the queue and
        // is passed over.
        var unpaid = new StoreProduct { ProductId = "gem2", TransactionId = "T2", Receipt = Receipt("""{"purchaseState":2}""", "s") };
        manager.ProcessPurchase(unpaid);
        await BuyAsync();
        // Index 1, because the unpaid purchase was queued first and stays at index 0.
        var paid = State.Pending[1];

        PZIAPManager.HandOverNext();
        Assert.Same(paid, State.InFlight);
        Assert.False(Player["Billing"]["T2"]["Restore"]);
        // The store may deliver a purchase again before its answer is there. It is recognised as
        // the one in flight and not queued, so Pending still holds only the unpaid one.
        manager.ProcessPurchase(paid);
        Assert.Single(State.Pending);
        await H.SettleAsync();
        // A mark made by hand: it disappears only if the next tick builds the record anew instead
        // of keeping the old one.
        Player["Billing"]["T2"]["Marked"] = true;

        // The purchase not paid waits, its record built again: now as a restore.
        PZIAPManager.HandOverNext();
        Assert.False(Player["Billing"]["T2"]["Marked"]);
        Assert.True(Player["Billing"]["T2"]["Restore"]);
        Assert.Equal(2, Player["Billing"]["T2"]["PurchaseState"].GetInt());
        Assert.Single(State.Pending);
        Assert.Equal(1, Sent("StoreBilling"));
    }

    /// <summary>
    /// The store's reason becomes a text key with the prefix "STR_", and a failed purchase leaves
    /// nothing to confirm.
    /// </summary>
    [Fact]
    public async Task A_failed_purchase_shows_its_reason_and_a_second_start_asks_the_store_once()
    {
        await StartAsync(0);
        _store.Outcome = "UserCancelled";
        await BuyAsync();
        Assert.Equal("STR_UserCancelled", Session["Purchase"]["Msg"].ToString());
        Assert.Empty(_store.Unconfirmed);

        var silent = new SilentStore();
        PurchasePlatform.Of(Headless.Runtime).Service = silent;
        // Without a controller the manager counts as not started. The silent store never answers,
        // so the second call has to notice that a start is already under way.
        State.Controller = null;
        PZIAPManager.InitializePurchasing();
        PZIAPManager.InitializePurchasing();
        Assert.Equal(1, silent.Starts);
    }

    /// <summary>
    /// Keys 1 and 2 are taken, so the row goes to 3 and the gem reward under 1 keeps its value of
    /// 5.
    /// </summary>
    [Fact]
    public void The_product_row_is_listed_under_the_first_free_key_and_no_reward_is_replaced()
    {
        var rewards = JsonLoader.Parse("""{ "1": { "Type": "Coin", "RewardDetail": "Gem", "Value": 5 }, "2": { "Type": "Coin" } }""")!;
        var row = JsonLoader.Parse("""{ "Type": "BattlePass", "Name": "STR_Pass" }""")!;

        BillingCommands.ListProduct(rewards, row);

        Assert.Equal(5, rewards["1"]["Value"].GetInt());
        Assert.Equal("STR_Pass", rewards["3"]["Name"].ToString());
    }

    /// <summary>
    /// Builds the nested form the billing code reads: the payload is JSON kept as a string inside
    /// the outer JSON, and the purchase data is again a string inside the payload. With a null
    /// signature the key is left out altogether, not written as null.
    /// </summary>
    private static string Receipt(string data, string? signature)
    {
        var payload = new JsonObject { ["json"] = data };
        if (signature is not null)
            payload["signature"] = signature;
        return new JsonObject { ["Store"] = "Test", ["Payload"] = payload.ToJsonString() }.ToJsonString();
    }

    /// <summary>A store that never answers its start.</summary>
    private sealed class SilentStore : IPurchasingService
    {
        public int Starts { get; private set; }

        public bool CanRestore => false;

        /// <summary>
        /// Only counts the call and leaves the listener unanswered, which keeps the manager in its
        /// starting state.
        /// </summary>
        public void Initialize(IStoreListener listener, IReadOnlyList<string> productIds) => Starts++;

        public void RestoreTransactions()
        {
        }
    }
}
