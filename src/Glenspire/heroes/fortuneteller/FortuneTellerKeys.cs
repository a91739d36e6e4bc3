/*
 * Names the entries FortuneTeller and Taro share; both write skipped stages under
 * "StageSkipAddValues", each to its own child, so neither overwrites the other.
 */
namespace Glenspire.Heroes.Fortuneteller;

/// <summary>Entity keys and names of the Fortune Teller family that more than one of its files reads.</summary>
public static class FortuneTellerKeys
{
    public const string FortuneTeller = "FortuneTeller";
    public const string TimeChallenge = "TimeChallenge";
    public const string StageStart = "StageStart";
    public const string StageSkipAddValues = "StageSkipAddValues";
    /// <summary>
    /// With 25 charge and a count of 10, "Rune" becomes 2 and 5 charge stays.
    /// </summary>
    public const string NearDeadCharge = "CurrentStageSkipNearDeadCharge";
    public const string NearDeadCount = "StageSkipNearDeadMonsterCountValue";
    /// <summary>
    /// Hero stat key, buff id and bonus type at once.
    /// </summary>
    public const string WaveReduce = "TimeTrialStageWaveReduceRate";
    public const string TaroCard = "TaroCard";
    public const string TaroCardDurationValue = "TaroCardDurationValue";
    public const string TaroCardAddDurationValue = "TaroCardAddDurationValue";
    /// <summary>
    /// Read from the mark, handed to the killer as "BuffATKRate".
    /// </summary>
    public const string TaroCardATKRate = "TaroCardATKRate";
    public const string TaroCardName = "STR_Up_FortuneTeller01";
}
