/*
 * Holds the strings by which the Vampire's behaviour and its buffs meet on the same entity nodes,
 * with lookups for the Vampire and its bags. UpdateBloodBag files each holder by handle under
 * BloodBag, then Heroes; Bags looks there, and BloodBagBuff ends itself once its handle is gone.
 */
using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Vampire;

/// <summary>The entity keys and buff ids that more than one file of the Vampire family reads.</summary>
public static class VampireKeys
{
    public const string HeroID = "Vampire";
    /// <summary>
    /// Names both the node on the Vampire's entity and the buff added to a holder.
    /// </summary>
    public const string BloodBag = "BloodBag";
    public const string Heroes = "Heroes";
    public const string LightBuff = "LightBuff";
    /// <summary>
    /// The bag's copy of BloodBagATKRateValue when last given; a difference between them makes
    /// UpdateBloodBag give a bag again.
    /// </summary>
    public const string ATKRateValue = "ATKRateValue";
    public const string ATKSpeedRateValue = "ATKSpeedRateValue";
    public const string BloodBagATKRateValue = "BloodBagATKRateValue";
    public const string BloodBagATKSpeedRateValue = "BloodBagATKSpeedRateValue";
    public const string BloodBagWithATKRate = "BloodBagWithATKRate";
    public const string BloodBagATKRate = "BloodBagATKRate";
    public const string BloodBagActiveAChargeBonus = "BloodBagActiveAChargeBonus";
    /// <summary>
    /// Written from BloodBagCountValue when the relic starts and set to false at its end.
    /// </summary>
    public const string BloodBagCount = "BloodBagCount";
    public const string BloodBagCountValue = "BloodBagCountValue";
    public const string StealedBuffs = "StealedBuffs";
    public const string StealBuff = "StealBuff";
    public const string AdvanceBuff = "AdvanceBuff";
    public const string ExpandBloodBag = "ExpandBloodBag";
    public const string AdvanceBuffMaxDuration = "AdvanceBuffMaxDuration";
    public const string AdvanceBuffCurrentDuration = "AdvanceBuffCurrentDuration";
    public const string BuffATKRate = "BuffATKRate";
    public const string ATKRate = "ATKRate";
    /// <summary>
    /// Holds the Vampire's handle in a holder's bag context, but the holder's handle in
    /// BloodBagBuff's.
    /// </summary>
    public const string RequireUnitHandle = "RequireUnitHandle";

    /// <summary>The Vampire in the world, or null.</summary>
    public static Unit? Find(IWorld? world) =>
        WorldUtil.GetWorldHeroUnit(world, HeroID) is { HasEntity: true } vampire ? vampire : null;

    /// <summary>Whether the Vampire keeps a bag on the holder of that handle now.</summary>
    public static bool Bags(Unit vampire, string holderHandle) =>
        EntityRead.Child(vampire.entity, BloodBag) is { } bag && EntityRead.Child(bag, Heroes) is { } heroes
        && heroes.IsExistChild(holderHandle);
}
