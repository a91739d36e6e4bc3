/*
 * Holds compile-time strings, each spelled exactly like its constant's name, so a mistyped key
 * name fails to compile instead of silently asking for another key; being constants, they are
 * copied into the code that uses them, and a dependent assembly needs a rebuild when one changes.
 */
namespace Glenspire.Battle.Stats;

/// <summary>Keys of monster entities, their reward entries and the values their stats read.</summary>
public static class MonsterKeys
{
    /// <summary>
    /// Renaming the constant is harmless, but its text is the key itself: changing that alone makes
    /// a lookup miss values stored under the old text.
    /// </summary>
    public const string Level = "Level";
    public const string HPLevel = "HPLevel";
    public const string GoldLevel = "GoldLevel";
    public const string FixMaxHP = "FixMaxHP";
    public const string HPBase = "HPBase";
    public const string Boss = "Boss";
    public const string MoveSpeedBase = "MoveSpeedBase";
    public const string MaxHP = "MaxHP";
    public const string HP = "HP";
    public const string RealHP = "RealHP";
    public const string RealMaxHP = "RealMaxHP";
    public const string MultiHPBarHP = "MultiHPBarHP";
    public const string HPBar = "HPBar";
    public const string LockSkill = "LockSkill";
    public const string RageBoss = "RageBoss";
    public const string MonsterID = "MonsterID";
    public const string DefenseType = "DefenseType";

    public const string GoldMonster = "GoldMonster";
    public const string GoldBase = "GoldBase";
    public const string MimicScrollFragmentMonster = "MimicScrollFragmentMonster";
    public const string NewGearMonster = "NewGearMonster";
    public const string GearStoneMonster = "GearStoneMonster";

    public const string Rewards = "Rewards";
    public const string RewardType = "RewardType";
    public const string TotalCoin = "TotalCoin";
    public const string TotalCoinCount = "TotalCoinCount";
    public const string PowerMode = "PowerMode";
    public const string Virtual = "Virtual";
    /// <summary>
    /// This key and the next three match the keys above that end in "Monster", as "NewGear" does
    /// "NewGearMonster"; all are plain strings, so swapping a pair still compiles.
    /// </summary>
    public const string Gold = "Gold";
    public const string MimicScrollFragment = "MimicScrollFragment";
    public const string NewGear = "NewGear";
    public const string GearStone = "GearStone";

    public const string GlobalBoost = "GlobalBoost";
    public const string MonsterSpeedReduceRate = "MonsterSpeedReduceRate";
    public const string NormalToHugeNumber = "NormalToHugeNumber";
}
