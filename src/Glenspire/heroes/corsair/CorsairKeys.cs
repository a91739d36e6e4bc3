namespace Glenspire.Heroes.Corsair;

/// <summary>The entity keys and buff ids the Corsair's behaviour and its buffs share.</summary>
public static class CorsairKeys
{
    /// <summary>The mark: buff id and class, and the monster's stack count.</summary>
    public const string CorsairMark = "CorsairMark";

    public const string Duel = "Duel";
    public const string DuelTarget = "DuelTarget";
    public const string Witness = "Witness";

    /// <summary>Session list of the witness monsters (key = value = handle), shared by every duel.</summary>
    public const string Witnesses = "Witnesses";

    /// <summary>The after-dash attack-speed buff; while it runs "NoBalestraAfterBalestra" holds the next dash back.</summary>
    public const string AfterBalestra = "AfterBalestra";

    public const string MissileATKAfterBalestra = "MissileATKAfterBalestra";
    public const string PhysicalATKAfterBalestra = "PhysicalATKAfterBalestra";

    /// <summary>Marks an attack context as a dash's sweep.</summary>
    public const string Balestra = "Balestra";

    public const string BalestraTargetHandle = "BalestraTargetHandle";
    public const string BalestraTarget = "BalestraTarget";
    public const string BalestraStartPos = "BalestraStartPos";
    public const string FixedTargetHandle = "FixedTargetHandle";
    public const string NoCheckRange = "NoCheckRange";

    public const string MarkContext = "MarkContext";
    public const string MarkAdd = "MarkAdd";
    public const string MarkDamageRate = "MarkDamageRate";
    public const string MarkBalestraATKRate = "MarkBalestraATKRate";
    public const string SpeedRate = "SpeedRate";
    public const string CorsairMarkCreateTime = "CorsairMarkCreateTime";
    public const string WitnessMarkPerSecValue = "WitnessMarkPerSecValue";
    public const string RelicRangeBuffRangeValue = "RelicRangeBuffRangeValue";
    public const string DuelATKRateValue = "DuelATKRateValue";
    public const string BuffATKRate = "BuffATKRate";
    public const string StackCount = "StackCount";
    public const string TargetHandle = "TargetHandle";

    /// <summary>Movement reasons the duel writes under "CantMove", "CantMovable" and "SpeedModify".</summary>
    public const string CantMovable = "CantMovable";
    public const string CantMoveImmune = "CantMoveImmune";

    /// <summary>The Frost Mage's rolling snowball on a monster: such a monster is never dueled.</summary>
    public const string SnowBallBuff = "SnowBallBuff";

    /// <summary>A buff some content gives a witness; it goes when the witness is released.</summary>
    public const string DuelLost = "DuelLost";
}
