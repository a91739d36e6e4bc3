using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Battle.Stats;

public static partial class UnitUtil
{
    /// <summary>
    /// Writes the hero's "ATK" (and "HeroLevelAdd"): a forced attack ("ForceATK" × "NormalToHugeNumber") wins
    /// outright; otherwise the hero's attack rate, bonus and the play mode's boost make a base that the pirate flags,
    /// over-critical, game speed, summon count and clan raid factors adjust; the tap hero then grows by
    /// "ATKPerLevel" (×"ClickerATKPower" per level past 10) and takes a share of the global DPS, every other hero
    /// follows the level curve of tiers of 10 levels and the promotion, summon, same-type, holding-slot, major/minor
    /// type and sanctuary factors, and last the account-wide attack boosts and "AddATKRaw".
    /// </summary>
    public static void RecalcATK(KVEntity hero)
    {
        if (!IsHero(hero))
            return;
        var huge = GV(HeroStatKeys.NormalToHugeNumber);
        if (Has(hero, "ForceATK"))
        {
            hero[HeroStatKeys.ATK] = huge * hero["ForceATK"];
            return;
        }
        // The hero's numbers are read in place: the rebuild writes them inline, and a read of the node would make one.
        SetPlus(hero, "HeroLevelAdd", Boost("HeroLevelAddValue"), "HeroLevelAddBase");
        double a1 = Rate(Prod(HeroStatKeys.ATKRate));
        double a2 = Bonus(Sum("ATKRateValue"));
        string atkType = Text(hero, HeroStatKeys.ATKType);

        double g = Factor(huge) * FactorOf(hero, HeroStatKeys.ATKRate) * RateOf(hero, "NormalATKRate")
            * BonusPlus(hero, "ATKBonus", Sum("UndeployATKBonus"))
            * Rate(Boost(Key(ModeId, HeroStatKeys.ATKRate)));
        g *= FlagFactor(hero);
        g *= OverCriticalFactor(hero);
        g *= GameSpeedFactor(hero);
        g *= SummonCountFactor(hero);
        if (!Has(hero, HeroStatKeys.MakeOtherUserHeroUnit) && ModeId == HeroStatKeys.ClanRaid)
            g *= Rate(Prod("ClanRaidPlayerHoldingATKRate"));

        int lvl = (int)(KVInPlace.Number(hero, HeroStatKeys.Level) + KVInPlace.Number(hero, "HeroLevelAdd"));
        bool noUseLevel = PlayMode is { } mode && Has(mode, HeroStatKeys.NoUseLevel);
        if (IsTapHero(hero))
        {
            KVInPlace.SetNumber(hero, HeroStatKeys.ATK, TapHeroATK(hero, g, noUseLevel ? 1 : Math.Max(1, lvl), a1 * a2, atkType));
            return;
        }

        double o = g * FactorOf(hero, "ATKBase") * LevelCurve(noUseLevel ? 1 : lvl);
        o *= RateOf(hero, "MaxPromoteATKBonus");
        o = ApplyPlacement(hero, atkType, o);
        double total = a1 * a2 * Rate(Prod(Key(atkType, HeroStatKeys.ATKRate))) * o;
        SetPlus(hero, HeroStatKeys.ATK, total, "AddATKRaw");
    }

    /// <summary>
    /// <c>hero[key] = (KVEntity)number + hero[plusKey]</c>, the number written in place: a missing plus adds nothing, a
    /// number adds its value (read in place), and anything else goes through the entity addition (which joins texts).
    /// </summary>
    private static void SetPlus(KVEntity hero, string key, double number, string plusKey)
    {
        if (KVInPlace.TryNumber(hero, plusKey, out double added))
        {
            KVInPlace.SetNumber(hero, key, number + added);
            return;
        }
        var plus = Child(hero, plusKey);
        if (plus is null || !plus.IsExist())
            KVInPlace.SetNumber(hero, key, number);
        else if (plus.IsNumeric)
            KVInPlace.SetNumber(hero, key, number + plus.GetDouble());
        else
            hero[key] = ((KVEntity)number + plus)!;
    }

    /// <summary>
    /// Writes "CriticalATK", the percentage of the attack that a critical hit deals: "CriticalDamageBase" plus the
    /// hero's and the account's critical bonuses, times the critical rates, and for a summoner per summon.
    /// </summary>
    public static void RecalcCriticalATK(KVEntity hero)
    {
        if (!IsHero(hero))
            return;
        string atkType = Text(hero, HeroStatKeys.ATKType);
        // The hero's bonus and rate are read in place: a summon's are written inline at each of its lives.
        var sum = new FactorSum();
        sum.Add(GV("CriticalDamageBase"));
        sum.AddChild(hero, "CriticalATKBonus");
        sum.Add(Sum("CriticalATKBonus"));
        sum.Add(Sum(Key(atkType, "CriticalATKBonus")));
        double e = sum.Value * RateOf(hero, "CriticalATKRate") * Rate(Prod("CriticalATKRate")) * Rate(Prod(Key(atkType, "CriticalATKRate")));
        if (Has(hero, HeroStatKeys.Summons) && Has(hero, "CriticalATKPerSummonCountRateValue"))
            e *= RateValue(hero["CriticalATKPerSummonCountRateValue"]) * Count(hero[HeroStatKeys.Summons]) + 1;
        KVInPlace.SetNumber(hero, HeroStatKeys.CriticalATK, e);
    }

    /// <summary>
    /// Writes "CriticalRatio", the critical chance in percent: the hero's and the account's critical ratio bonuses
    /// times "CriticalRatioRate", never below 0 (it may pass 100; damage per second caps it there).
    /// </summary>
    public static void RecalcCriticalRatio(KVEntity hero)
    {
        if (!IsHero(hero))
            return;
        string atkType = Text(hero, HeroStatKeys.ATKType);
        var sum = new FactorSum();
        sum.AddChild(hero, "CriticalRatioBonus");
        sum.Add(Sum("CriticalRatioBonus"));
        sum.Add(Sum(Key(atkType, "CriticalRatioBonus")));
        KVInPlace.SetNumber(hero, HeroStatKeys.CriticalRatio, Math.Max(0, sum.Value * RateOf(hero, "CriticalRatioRate")));
    }

    private static double TapHeroATK(KVEntity hero, double g, int m, double a, string atkType)
    {
        double perLevel = KVInPlace.Number(hero, "ATKPerLevel");
        double p = m <= 9 ? perLevel * m : perLevel * 10 * Math.Pow(GV("ClickerATKPower").GetDouble(), m - 10);
        double k = a * Rate(Prod("ClickATKRate"));
        if (atkType != HeroStatKeys.Click)
            k *= Rate(Prod(Key(atkType, HeroStatKeys.ATKRate)));
        double d = ((Read(hero, "DPSToClickRateValue") + Sum("DPSToClickRateValue"))!).GetDouble();
        double share = KVInPlace.Number(Session, HeroStatKeys.GlobalDPS) * (d * 0.01);
        return g * p * Rate(Read(hero, "ClickerATKRate")) * k + share;
    }

    /// <summary>The level curve: "TierATKBase" × "TierATKBonus"^tier, interpolated toward the next tier by the weight of the level's last digit.</summary>
    private static double LevelCurve(int level)
    {
        int t = Math.Max(0, (level - 1) / 10);
        double tierBase = GV("TierATKBase").GetDouble();
        double tierBonus = GV("TierATKBonus").GetDouble();
        double c = tierBase * Math.Pow(tierBonus, t);
        double n = tierBase * Math.Pow(tierBonus, t + 1);
        int digit = level % 10;
        double w = digit >= 0 ? GV(LevelWeightIds[digit]).GetDouble() : 0;
        return (n - c) * w + c;
    }

    private static readonly string[] LevelWeightIds =
        ["ATKRate0", "ATKRate1", "ATKRate2", "ATKRate3", "ATKRate4", "ATKRate5", "ATKRate6", "ATKRate7", "ATKRate8", "ATKRate9"];

    private static double FlagFactor(KVEntity hero)
    {
        if (!Has(hero, "FlagATKRateValue"))
            return 1;
        int flags = Count(Session["Flags"]);
        int flagBuffs = Count(Session["FlagBuffs"]);
        return (RateValue(hero["FlagATKRateValue"]) * flags * Rate(hero["FlagATKRate"]) + 1)
            * (RateValue(hero["JollyRogerATKPerHero"]) * flagBuffs + 1);
    }

    private static double OverCriticalFactor(KVEntity hero)
    {
        double ratio = KVInPlace.Number(hero, HeroStatKeys.CriticalRatio);
        if (!Has(hero, "OverCriticalMaxATKRateValue") || !(ratio > 100))
            return 1;
        return RateValue(hero["OverCriticalMaxATKRateValue"]) * Rate(hero["OverCriticalMaxATKRate"]) * (ratio - 100) + 1;
    }

    private static double GameSpeedFactor(KVEntity hero)
    {
        if (!Has(hero, "ATKPerGameSpeedRate") || !Has(Session[HeroStatKeys.GlobalBuffActive], HeroStatKeys.UseSpeedBoost))
            return 1;
        double s = 100;
        if (Sum(GameSpeed3X).GetDouble() > 0)
            s = SpeedNoticeOff(GameSpeed3X) ? 100 : 300;
        else if (Sum(GameSpeed2X).GetDouble() > 0)
            s = SpeedNoticeOff(GameSpeed2X) ? 100 : 200;
        if (Sum(GameSpeed5X).GetDouble() > 0)
            s += 300;
        double v = (((KVEntity)s + hero[HeroStatKeys.GameSpeedBonus])!).GetDouble();
        return Rate(hero["ATKPerGameSpeedRate"]) * Rate(v);
    }

    private static double SummonCountFactor(KVEntity hero)
    {
        if (Has(hero, HeroStatKeys.Summons))
        {
            return Has(hero, "ATKPerSummonCountRateValue")
                ? RateValue(hero["ATKPerSummonCountRateValue"]) * Count(hero[HeroStatKeys.Summons]) + 1
                : 1;
        }
        return Has(hero, "NoneSummonATKRate") ? Rate(hero["NoneSummonATKRate"]) : 1;
    }

    /// <summary>The attack times the factors of where and beside whom the hero fights: summons, same type, slot, major/minor type, sanctuary.</summary>
    private static double ApplyPlacement(KVEntity hero, string atkType, double o)
    {
        if (KVInPlace.Text(hero, UnitKeys.Tag) == HeroStatKeys.Summon)
        {
            o *= Rate(Read(hero, "SummonATKRate")) * Rate(Prod("SummonATKRate"));
            if (Has(hero, "SummonATKPerSummonCountRateValue"))
                o *= hero["SummonsCount"].GetDouble() * RateValue(hero["SummonATKPerSummonCountRateValue"]) + 1;
        }
        if (Has(hero, "ATKPerSameATKTypeRateValue") && Has(hero, UnitKeys.Handle))
        {
            double same = KVInPlace.Number(Session, Key(atkType, "HoldingCount"));
            o *= 1 + (same - 1) * Rate(hero["ATKPerSameATKTypeRateValue"]) * Rate(hero["ATKPerSameATKTypeRate"]);
        }
        switch (Text(hero, HeroStatKeys.Holding))
        {
            case "1" or "2":
                o *= Rate(Prod("Holding1And2ATKRate"));
                break;
            case "7" or "8":
                o *= Rate(Prod("Holding7And8ATKRate"));
                break;
        }
        if (Child(Session, "MajorATKType") is { } major && major.IsExistChild(atkType))
            o *= Rate(Prod("MajorATKTypeATKRate"));
        if (Child(Session, "MinorATKType") is { } minor && minor.IsExistChild(atkType))
            o *= Rate(Prod("MinorATKTypeATKRate"));
        int idolized = Count(Read(Session, "Idolized"));
        if (Has(hero, "Idolize") && idolized > 0)
            o *= (Rate(hero["SanctuaryATKRate"]) - 1) * idolized + 1;
        return o;
    }

    private const string GameSpeed2X = "GameSpeed2X";
    private const string GameSpeed3X = "GameSpeed3X";
    private const string GameSpeed5X = "GameSpeed5X";

    private static bool SpeedNoticeOff(string speed) => Has(Session[HeroStatKeys.SpeedNotices][speed], "Off");

    /// <summary>The number of children of an entity (0 for a missing one or a plain value).</summary>
    private static int Count(KVEntity e)
    {
        if (e.IsValue || !e.IsExist())
            return 0;
        int n = 0;
        foreach (var _ in KVContainerUtil.UnsafeLoop(e))
            n++;
        return n;
    }
}
