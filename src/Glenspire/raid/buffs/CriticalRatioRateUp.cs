using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Raid.Buffs;

/// <summary>Raises the bearer's "CriticalRatioRate" by the percent "BuffCriticalRatioRate".</summary>
public sealed class CriticalRatioRateUp() : RaidRateBuff("CriticalRatioRate", "BuffCriticalRatioRate");
