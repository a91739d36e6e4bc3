namespace Glenspire.Heroes.Witch;

/// <summary>Keys and names of the Witch family that more than one file reads.</summary>
public static class WitchKeys
{
    public const string HeroID = "Witch";
    public const string WitchEssence = "WitchEssence";
    public const string Cauldron = "Cauldron";
    public const string List = "List";
    public const string NextDrop = "NextDrop";
    public const string NextHijack = "NextHijack";
    public const string Droppable = "Droppable";
    public const string Compatibility = "Compatibility";
    public const string Value = "Value";
    public const string Boss = "Boss";
    public const string MonsterID = "MonsterID";
    public const string NoDrop = "NoDrop";
    public const string AddEssence = "AddEssence";
    public const string Essence = "Essence";
    public const string CauldronMaxStackValue = "CauldronMaxStackValue";
    public const string CauldronStackValue = "CauldronStackValue";
    public const string StageEssenceCheck = "StageEssenceCheck";
    public const string SoupBuff = "SoupBuff";
    public const string WitchHalloween = "WitchHalloween";
    public const string Melee = "Melee";
    public const string Ranged = "Ranged";
    public const string Magic = "Magic";

    /// <summary>The three essence kinds, in the order the cauldron fills and refills them.</summary>
    public static readonly string[] Kinds = [Melee, Ranged, Magic];
}
