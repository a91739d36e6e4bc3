/*
 * Covers choosing rune types in the wishlist window, applying them, and their effect on the chance
 * popup. StoreRuneWishlistOn builds the window in the static session, the select, recommend and
 * clear commands change its rows, and RequestRuneWishlistApply sends it. The selection and
 * recommendation tests stay on the client, while the other two sign in first because they send
 * requests. The constructor hires two heroes but deploys just the Archer, which the recommendation
 * test relies on.
 */
using System.Text.Json.Nodes;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Progression.Boosts;
using Glenspire.Progression.Heroes;
using Glenspire.Server;
using Glenspire.Tests.DevServer;

namespace Glenspire.Tests.Server;

/// <summary>
/// The rune wishlist window and the rune chance popup against the local server in process: two wished types of four
/// (Fire, Wind, Eye, Reach), whose weight in a rune box is tripled; the recommendation counts the deployed heroes' sets.
/// </summary>
public sealed class RuneWishlistRequestTests : ShippedServerTest, IClassFixture<ServerFixture>
{
    public RuneWishlistRequestTests(ServerFixture fixture)
        : base(fixture, new GlobalBuffManager(), new HeroManager())
    {
        HeroManager.HireHero("Knight");
        HeroManager.HireHero("Archer");
        // Set before the update below, so the Archer is computed with its second set.
        Player["Heroes"]["Archer"]["RuneSet"] = "Archer2";
        HeroManager.UpdateHeroes(true);
        Player["Modes"]["NormalGame"]["SubMode"] = "Preset1";
        // The Knight is hired but holds no place here, so its Fire and Wind needs must not count.
        Player["Modes"]["NormalGame"]["Preset1"]["Holdings"] = JsonLoader.Parse("""{ "Holding1": "Archer" }""")!;
    }

    private static KVEntity Session => KVGame.session;

    /// <summary>
    /// Looked up again at each use, so it follows the window when StoreRuneWishlistOn opens it
    /// anew.
    /// </summary>
    private static KVEntity Rows => KVGame.session["RuneWishlist"]["Runes"];

    /// <summary>
    /// Names come out in the order of the rows, not in the order they were clicked.
    /// </summary>
    private static string Selected() => string.Join(" ", Rows.Where(r => r["Selected"]).Select(r => r.ID));

    private Task SignInAsync() => SignInAsync(new JsonObject { ["Name"] = "NewPlayer", ["MaxClearStage"] = 0 }, _ => { });

    [Fact]
    public void TheSelectionStopsAtTheLimitAndIsApplicableWithExactlyTheLimitOrNone()
    {
        KVGame.Command("StoreRuneWishlistOn", KVEntity.Empty);
        // Nothing is selected yet, and an empty wishlist may be applied.
        Assert.True(Session["RuneWishlist"]["Applicable"]);
        Assert.Equal(2, Session["RuneWishlist"]["MaxSelectedCount"].GetInt());

        KVGame.Command("StoreRuneWishlistTypeSelect", Rows["Fire"]);
        Assert.False(Session["RuneWishlist"]["Applicable"]);
        KVGame.Command("StoreRuneWishlistTypeSelect", Rows["Wind"]);
        // Two types are already selected, so this third one is ignored and the selection stays
        // Fire and Wind.
        KVGame.Command("StoreRuneWishlistTypeSelect", Rows["Eye"]);
        Assert.Equal("Fire Wind", Selected());
        Assert.True(Session["RuneWishlist"]["Applicable"]);

        // Selecting a chosen type again drops it, which frees a place for Eye; with one type left
        // the list cannot be applied.
        KVGame.Command("StoreRuneWishlistTypeSelect", Rows["Wind"]);
        Assert.False(Session["RuneWishlist"]["Applicable"]);
        KVGame.Command("StoreRuneWishlistTypeSelect", Rows["Eye"]);
        Assert.Equal("Fire Eye", Selected());

        KVGame.Command("StoreRuneWishlistTypeSelect", Rows["Eye"]);
        KVGame.Command("StoreRuneWishlistTypeSelect", Rows["Fire"]);
        Assert.Equal(0, Session["RuneWishlist"]["SelectedCount"].GetInt());
        Assert.True(Session["RuneWishlist"]["Applicable"]);
    }

    [Fact]
    public void TheRecommendationCountsOnlyDeployedHeroesAndKeepsDataOrderOnTies()
    {
        KVGame.Command("StoreRuneWishlistOn", KVEntity.Empty);
        // Only the deployed Archer counts, with its second set: Eye, Eye, Reach (one hero for each).
        Assert.Equal(["Archer"], Rows["Eye"]["EquippableHero"].Select(h => h.ID!));
        Assert.False(Rows["Fire"]["EquippableHero"]);

        KVGame.Command("StoreRuneWishlistRecommend", KVEntity.Empty);
        // Eye and Reach have one hero each, Fire and Wind none.
        Assert.Equal("Eye Reach", Selected());

        // With nobody deployed each type counts zero heroes, so the tie is settled by data order
        // and the first two, Fire and Wind, are taken.
        Player["Modes"]["NormalGame"]["Preset1"]["Holdings"] = false;
        KVGame.Command("StoreRuneWishlistOn", KVEntity.Empty);
        KVGame.Command("StoreRuneWishlistRecommend", KVEntity.Empty);
        Assert.Equal("Fire Wind", Selected());
    }

    [Fact]
    public async Task AnAppliedWishlistRaisesItsTypesInTheChancePopupAndAnEmptyOneRemovesTheFlags()
    {
        await SignInAsync();
        KVGame.Command("StoreRuneProbabilityOn", KVEntity.Empty);
        Assert.Equal(30, Session["RuneProbability"]["Probabilities"]["Fire"]["Ratio"].GetDouble(), 6);
        KVGame.Command("StoreRuneWishlistOn", KVEntity.Empty);
        KVGame.Command("StoreRuneWishlistTypeSelect", Rows["Fire"]);
        KVGame.Command("StoreRuneWishlistTypeSelect", Rows["Eye"]);

        await RunAsync("RequestRuneWishlistApply", Session["RuneWishlist"]);

        Assert.False(Errors);
        Assert.False(Session["RuneWishlist"]);
        // Sorted before comparing, so the test does not depend on the order in which the types are
        // stored.
        Assert.Equal("Eye Fire", string.Join(" ", Player["RuneWishlist"].Select(t => t.ID).Order(StringComparer.Ordinal)));
        Assert.Equal(2, ServerRecord()["RuneWishlist"]!.AsObject().Count);
        var chances = Session["RuneProbability"]["Probabilities"];
        // Weights 90, 30, 60 and 20 of 200; a wished type shows its weight tripled.
        Assert.Equal(100.0 * 30 / 200 * 3, chances["Fire"]["Ratio"].GetDouble(), 6);
        Assert.Equal(100.0 * 30 / 200, chances["Wind"]["Ratio"].GetDouble(), 6);
        Assert.True(chances["Fire"]["Wishlist"]);
        Assert.True(Session["RuneProbability"]["Wishlist"]["Eye"]);

        KVGame.Command("StoreRuneProbabilityTierExpand", chances["Fire"]);
        // The tier's figure is its share within the type: it stays 40 and is not multiplied by
        // Fire's 45.
        Assert.Equal(40, chances["Fire1"]["Ratio"].GetDouble(), 6);
        // The same command on an expanded type folds it again and removes its tier rows.
        KVGame.Command("StoreRuneProbabilityTierExpand", chances["Fire"]);
        Assert.False(chances["Fire1"]);

        KVGame.Command("StoreRuneWishlistOn", KVEntity.Empty);
        KVGame.Command("StoreRuneWishlistTypeUnSelectAll", KVEntity.Empty);
        // Sends an empty selection, which clears the stored wishlist on success.
        await RunAsync("RequestRuneWishlistApply", Session["RuneWishlist"]);

        Assert.False(Player["RuneWishlist"]);
        Assert.False(Session["RuneProbability"]["Wishlist"]);
        Assert.False(Session["RuneProbability"]["Probabilities"]["Fire"]["Wishlist"]);
        // Without wishes the weights are 30, 30, 20 and 20 again, so Fire is back at 30 of 100.
        Assert.Equal(30, Session["RuneProbability"]["Probabilities"]["Fire"]["Ratio"].GetDouble(), 6);
    }

    [Fact]
    public async Task TheServerRefusesAWishlistOfAnotherSizeOrOfUnknownTypes()
    {
        await SignInAsync();
        KVGame.Command("StoreRuneWishlistOn", KVEntity.Empty);
        KVGame.Command("StoreRuneWishlistTypeSelect", Rows["Fire"]);

        // The window holds one type and is not applicable, yet the command still sends it, so the
        // refusal for the wrong size comes from the server.
        await RunAsync("RequestRuneWishlistApply", Session["RuneWishlist"]);
        // Two names pass the size check, so the unknown type Lava is what gets refused.
        KVGameServer.Request("RuneWishlistApply", JsonLoader.Parse("""{ "Wishlist": { "Fire": "True", "Lava": "True" } }""")!, _ => { }, ConnectionCommands.OnReceiveError);
        await H.SettleAsync();

        Assert.Equal("STR_Error_WishlistCount STR_Error_NoRuneType", $"{Errors["0"]["Error"]} {Errors["1"]["Error"]}");
        // After the refusals the window stays open and the client has stored no wishlist.
        Assert.True(Session["RuneWishlist"]);
        Assert.False(Player["RuneWishlist"]);
    }
}
