using Glenspire.Entity;

namespace Glenspire.Battle.Attack;

/// <summary>
/// Where battle rewards become coins: the coin manager implements it, and the damage rules find it among the
/// managers (<see cref="Framework.Managers.KVManager.Find{T}"/>).
/// </summary>
public interface ICoinMaker
{
    /// <summary>
    /// Queues a coin burst of the context ("RewardType", "TotalCoin", "TotalCoinCount", "BonusRate", "PowerMode",
    /// "Position", "Virtual", "Priority") with <paramref name="delay"/> seconds between coins, and returns its
    /// "TotalCoin"; returns 0 and queues nothing when the count or the amount is 0 or less or the type is empty.
    /// The context is not changed.
    /// </summary>
    double RegisterCoinMaker(KVEntity context, float delay);
}
