/*
 * Checks the booted game's data against the image files on disk, so that no coin reward is shown
 * without its picture. One test builds a reward row for the currencies the server pays and the
 * other walks the coin binds; both gather the failures first, so one run names them all.
 */
using Glenspire.DevServer.Rules;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Store.Rewards;
using Glenspire.Testing;

namespace Glenspire.Tests.DevServer;

/// <summary>Every currency the local server pays out shows in the reward popups with an icon of our own art.</summary>
public sealed class CoinIconDataTests : IDisposable
{
    private readonly HeadlessGame _game = new(ShippedData.Boot);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Icon paths are relative to the resources folder and carry no extension. An empty path counts
    /// as missing.
    /// </summary>
    private static bool SpriteExists(string path) =>
        path.Length > 0 && File.Exists(Path.Combine(ShippedData.Folders.Resources, path + ".png"));

    [Fact]
    public void A_coin_reward_of_every_paid_currency_gets_a_name_and_an_icon_that_exists()
    {
        var missing = new List<string>();
        foreach (var currency in StoreRules.Currencies.Append("Gold").Order(StringComparer.Ordinal))
        {
            var row = KVEntity.Empty;
            row["Type"] = "Coin";
            row["RewardDetail"] = currency;
            RewardRows.MakePackageDetail(row, KVEntity.Empty);
            // The row is filled in by MakePackageDetail, the game's own code, so the lookup of
            // name and icon is tested together with the data.
            if (!SpriteExists(row["Icon"].ToString()) || row["Name"].ToString() != "STR_" + currency)
                missing.Add($"{currency} (icon \"{row["Icon"]}\")");
        }
        Assert.True(missing.Count == 0, "coin rewards without a drawn icon: " + string.Join(", ", missing));
    }

    [Fact]
    public void Every_coin_bind_that_names_an_icon_names_one_that_exists()
    {
        // Binds without a FullIcon are left out here; the test above covers the currencies that
        // must have an icon.
        var broken = KVSystem.GetEntities("UnitBinds")
            .Where(b => !b.IsValue && b.ID!.StartsWith("Coin_", StringComparison.Ordinal) && b["FullIcon"])
            .Where(b => !SpriteExists(b["FullIcon"].ToString()))
            .Select(b => b.ID!)
            .ToList();
        Assert.Empty(broken);
    }
}
