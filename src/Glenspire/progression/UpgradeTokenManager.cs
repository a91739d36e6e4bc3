using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.Progression.Boosts;

namespace Glenspire.Progression;

/// <summary>
/// The player's upgrade tokens: the level of each upgrade (player "UpgradeToken".&lt;RewardDetail&gt;."Level") turned
/// into the value the token inventory shows ("Value" = "BaseValue" + "BonusValue" × (level − 1) from level 1, 0 at
/// level 0; "MaxUpgrade" from "MaxLevel") and, for the hero-level upgrade that prestige resets ("HeroLevelAddValue"
/// with "ResetOnPrestige"), into the account-wide boost "UpgradeToken_" + RewardDetail. Refreshed every tick of the
/// clock "Frame" in the game scenes; the boost is added only while absent, so a tick recalculates nothing.
/// </summary>
[KVOrder(19)]
public class UpgradeTokenManager : PZManager
{
    /// <summary>The boost id prefix of an upgrade.</summary>
    public const string BoostPrefix = "UpgradeToken_";

    /// <summary>The only upgrade stat that gets a boost here.</summary>
    public const string HeroLevelAddValue = "HeroLevelAddValue";

    /// <summary>Session "Inventory", the token inventory window.</summary>
    public static KVEntity Inventory => KVGame.session["Inventory"];

    /// <summary>Refreshes every upgrade the player holds a level of.</summary>
    public static void UpdateUpgradeTokens()
    {
        if (KVInPlace.Child(KVGame.session, "Player") is not { } player || KVInPlace.Child(player, "UpgradeToken") is not { } tokens)
            return;
        foreach (var entry in tokens.ToList())
        {
            if (!entry.IsValue && !string.IsNullOrEmpty(entry.ID))
                UpdateUpgradeToken(entry.ID, entry["Level"].GetInt());
        }
    }

    /// <summary>
    /// Stores the upgrade's level and refreshes its inventory entry (or, without one, a passing copy of its first
    /// "Tokens" row) and its boost. An upgrade that neither the inventory nor the data knows only stores the level.
    /// An empty id does nothing.
    /// </summary>
    public static void UpdateUpgradeToken(string rewardDetail, int level)
    {
        if (string.IsNullOrEmpty(rewardDetail))
            return;
        KVGame.session["Player"]["UpgradeToken"][rewardDetail]["Level"] = level;
        var item = Inventory["Tokens"].FirstOrDefault(t => !t.IsValue && t["RewardDetail"].ToString() == rewardDetail);
        if (item is null)
        {
            var row = KVSystem.GetEntities("Tokens").FirstOrDefault(t => !t.IsValue && t["RewardDetail"].ToString() == rewardDetail);
            // Neither held nor in the data (an upgrade of an older data version): nothing to show or boost.
            if (row is null)
                return;
            item = row.Clone();
        }
        item["MaxUpgrade"] = item["MaxLevel"] && level >= item["MaxLevel"].GetDouble();
        item["Value"] = level >= 1 ? item["BaseValue"].GetDouble() + item["BonusValue"].GetDouble() * (level - 1) : 0.0;
        item["Level"] = level;
        UpdateUpgradeTokenEffect(item);
    }

    /// <summary>
    /// The upgrade's boost: ended at level 0; added, with the item's current value, when its stat is
    /// <see cref="HeroLevelAddValue"/>, it resets on prestige and the boost is absent. An existing boost keeps the
    /// value it was added with while the level rises.
    /// </summary>
    public static void UpdateUpgradeTokenEffect(KVEntity item)
    {
        var id = BoostPrefix + item["RewardDetail"].ToString();
        if (item["Level"].GetInt() == 0)
        {
            GlobalBuffManager.RemoveBuff(id);
            return;
        }
        var stat = item["Stat"].ToString();
        if (stat != HeroLevelAddValue || !item["ResetOnPrestige"] || KVGame.session["GlobalBuffs"][stat][id])
            return;
        var boost = KVEntity.Empty;
        boost["Type"] = stat;
        boost["Bonus"] = item["Value"];
        boost["Icon"] = item["Icon"];
        boost["ShortDesc"] = item["ShortDesc"];
        GlobalBuffManager.AddBuff(id, boost, "Token");
    }

    protected override void OnInit(KVManagerParam param)
    {
    }

    protected override void UpdateManager() => UpdateUpgradeTokens();
}
