using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Raid.Buffs;

/// <summary>Raises the bearer's "NoneSplashATKRate" by the percent "BuffNoneSplashATKRate".</summary>
public sealed class NoneSplashATKRateUp() : RaidRateBuff("NoneSplashATKRate", "BuffNoneSplashATKRate");
