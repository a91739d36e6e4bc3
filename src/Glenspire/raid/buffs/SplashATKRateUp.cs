using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Raid.Buffs;

/// <summary>Raises the bearer's "SplashATKRate" by the percent "BuffSplashATKRate".</summary>
public sealed class SplashATKRateUp() : RaidRateBuff("SplashATKRate", "BuffSplashATKRate");
