/*
 * Gives the freeze, ice stone and snowball code one spelling for the entity keys through which
 * they pass state, since a writer and a reader with different strings would no longer meet.
 */
namespace Glenspire.Heroes.Frostmage;

/// <summary>Keys and names of the Frost Mage family that more than one file reads.</summary>
public static class FrostKeys
{
    public const string HeroID = "FrostMage";
    public const string Freeze = "Freeze";
    public const string FreezeToIceStone = "FreezeToIceStone";
    public const string FreezeCount = "FreezeCount";
    public const string FreezeOn = "FREEZE_ON";
    public const string AllFrozenForwardMonsterHandle = "AllFrozenForwardMonsterHandle";
    public const string SnowBall = "SnowBall";
    public const string SnowBallBuff = "SnowBallBuff";
    public const string SnowBallTotalDamage = "SnowBallTotalDamage";
    public const string SnowBallTotalDamageRateValue = "SnowBallTotalDamageRateValue";
    /// <summary>
    /// Both the summon type and the stone's own slot under SpeedModify and CantMove, so its release
    /// leaves the FreezeToIceStone slot alone.
    /// </summary>
    public const string IceStone = "IceStone";
    public const string ActiveAChargeBonusRate = "ActiveAChargeBonusRate";
    public const string CantMove = "CantMove";
    public const string CantMoveImmune = "CantMoveImmune";
    public const string StageRage = "StageRage";
    public const string SpeedChangeImmune = "SpeedChangeImmune";
    public const string SpeedModify = "SpeedModify";
    public const string SpeedModifyAdd = "SpeedModifyAdd";
    public const string MoveContext = "MoveContext";
    public const string PathIndex = "PathIndex";
    /// <summary>
    /// The larger value is further forward: a ball at index 3, 20 from its point, gets 3 × 10000000
    /// + 400 = 30000400.
    /// </summary>
    public const string PathValue = "PathValue";
    public const string IceWedge = "Effects/Hit_IceWedge";
}
