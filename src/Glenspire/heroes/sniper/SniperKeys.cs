/*
 * Holds the literal names under which entity entries, buffs and session state are stored, so a
 * changed value also breaks code that spells the key out, as Chase does with "NoCheckRange".
 */
namespace Glenspire.Heroes.Sniper;

/// <summary>Keys and names of the Sniper family that more than one file reads.</summary>
public static class SniperKeys
{
    public const string HeroID = "Sniper";
    public const string ReloadCountValue = "ReloadCountValue";
    public const string ReloadedCount = "ReloadedCount";
    /// <summary>
    /// Capacity minus loaded bullets, recomputed when the synergy changes capacity: 8 with 5 loaded
    /// gives 3.
    /// </summary>
    public const string RemainReloadedCount = "RemainReloadedCount";
    /// <summary>
    /// Below 1 it counts as the last shot; capacity minus this gives the bullets used.
    /// </summary>
    public const string ShootReloadedCount = "ShootReloadedCount";
    public const string SniperSynergy = "SniperSynergy";
    public const string SynergyHeroBuff = "SynergyHeroBuff";
    public const string LastResort = "LastResort";
    /// <summary>
    /// Session entry whose absence makes each marker remove itself on its next update.
    /// </summary>
    public const string SniperTrap = "SniperTrap";
    public const string LastResortMaxCount = "LastResortMaxCount";
    public const string LastResortCurrentCount = "LastResortCurrentCount";
    public const string ActionOverride = "ActionOverride";
    public const string FixedTargetHandle = "FixedTargetHandle";
    public const string NoCheckRange = "NoCheckRange";
    public const string BeforeEndPath = "BeforeEndPath";
    public const string DamageRate = "DamageRate";
}
