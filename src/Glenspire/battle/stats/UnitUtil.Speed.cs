using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;

namespace Glenspire.Battle.Stats;

public static partial class UnitUtil
{
    /// <summary>The speed layer of the "Game" clock that the game-speed boosts set.</summary>
    public const string GameSpeedLayer = "GB";

    /// <summary>
    /// Writes "ATKSpeed" (with "FinalStatATKSpeed" and, for a hero with "ATKSpeedLimit", the unlimited value in
    /// "NoLimitedATKSpeed"): "ATKSpeedBase" times the speed factor ("ATKSpeedRate", the account's rates, a summon's
    /// own rate, the awakening multiplier) and times 1 + the speed bonus percentage, capped at global "MaxATKSpeed".
    /// </summary>
    public static void RecalcATKSpeed(KVEntity hero)
    {
        if (!IsHero(hero))
            return;
        string atkType = Text(hero, HeroStatKeys.ATKType);
        double r = KVInPlace.Number(hero, HeroStatKeys.ATKSpeedRate);
        if (!(r > 0))
            r = 1;
        double b = Math.Max(0, KVInPlace.Number(hero, "ATKSpeedBonus"));
        if (IsTapHero(hero))
        {
            r *= Rate(Prod("ClickATKSpeedRate"));
            b += Sum("ClickATKSpeedBonus").GetDouble();
        }
        else
        {
            b += Sum("ATKSpeedBonus").GetDouble() + Sum(Key(atkType, "ATKSpeedBonus")).GetDouble();
            if (Child(Session, "MajorATKType") is { } major && major.IsExistChild(atkType))
                b += Sum("MajorATKTypeATKSpeedBonus").GetDouble();
            if (Child(Session, "MinorATKType") is { } minor && minor.IsExistChild(atkType))
                b += Sum("MinorATKTypeATKSpeedBonus").GetDouble();
            r = r * Rate(Prod(HeroStatKeys.ATKSpeedRate)) * Rate(Prod(Key(atkType, HeroStatKeys.ATKSpeedRate)));
        }
        int idolized = Count(Read(Session, "Idolized"));
        if (Has(hero, "Idolize") && idolized > 0 && Has(hero, "IdolizeATKSpeedBonus"))
            b += idolized * hero["IdolizeATKSpeedBonus"].GetDouble();
        if (KVInPlace.Text(hero, UnitKeys.Tag) == HeroStatKeys.Summon)
            r *= Rate(Read(hero, "SummonATKSpeedRate"));

        KVInPlace.Copy(hero, "FinalStatATKSpeed", hero, HeroStatKeys.ATKSpeedBase);
        if (Has(hero, HeroStatKeys.Awaken))
        {
            var mul = GV("AwakenATKSpeedMul");
            r *= mul.GetDouble();
            hero["FinalStatATKSpeed"] = hero["FinalStatATKSpeed"] * mul;
        }
        double speedBase = KVInPlace.TryNumber(hero, HeroStatKeys.ATKSpeedBase, out double given) ? given : 0;
        double speed = Math.Min(speedBase * r * Bonus(b), GV("MaxATKSpeed").GetDouble());
        // Written in place, in the order the rules give: a pass after a summon works out every hero's speed again,
        // mostly to what it was, and an equal number changes nothing.
        KVInPlace.SetNumber(hero, HeroStatKeys.ATKSpeed, speed);
        Delete(hero, "NoLimitedATKSpeed");
        if (Has(hero, "ATKSpeedLimit"))
        {
            KVInPlace.SetNumber(hero, "NoLimitedATKSpeed", speed);
            KVInPlace.SetNumber(hero, HeroStatKeys.ATKSpeed, Math.Min(speed, KVInPlace.Number(hero, "ATKSpeedLimit")));
        }
    }

    /// <summary>
    /// Writes "Range", "TowerRange", "MinRange" and "ViewRange" from the range values: turrets add their turret
    /// ranges to "TowerRange", "AllRange2X" doubles all three, and the account's range boosts go to "Range" for a
    /// tower hero and to "TowerRange" for any other; in the clan raid that range (and the view range) is 9999.
    /// </summary>
    public static void RecalcRange(KVEntity hero)
    {
        if (!IsHero(hero))
            return;
        // Copied in place: an absent value deletes its range, as the placeholder an ordinary read gives would.
        KVInPlace.Copy(hero, "Range", hero, "RangeValue");
        KVInPlace.Copy(hero, "TowerRange", hero, "TowerRangeValue");
        KVInPlace.Copy(hero, "MinRange", hero, "MinRangeValue");
        string ai = Text(hero, HeroStatKeys.BattleAI);
        if (ai.StartsWith("Turret", StringComparison.Ordinal))
        {
            hero["TowerRange"] = (hero["TowerRange"] + hero["TurretRangeValue"])!;
            if (ai is "TurretBuff" or "TurretSuperRobot" && Has(hero, "TurretBuffAddRangeValue"))
                hero["TowerRange"] = (hero["TowerRange"] + hero["TurretBuffAddRangeValue"])!;
            if (ai is "TurretSlow" or "TurretSuperRobot" && Has(hero, "TurretSlowAddRangeValue"))
                hero["TowerRange"] = (hero["TowerRange"] + hero["TurretSlowAddRangeValue"])!;
        }
        if (Has(hero, "AllRange2X"))
        {
            foreach (var key in RangeKeys)
                hero[key] = hero[key] * 2;
        }
        string k = Text(hero, HeroStatKeys.Type) == HeroStatKeys.Tower ? "Range" : "TowerRange";
        AddBoost(hero, k, Sum("RangeValue"));
        AddBoost(hero, k, Sum(Key(Text(hero, HeroStatKeys.ATKType), "RangeValue")));
        if (ModeId == HeroStatKeys.ClanRaid)
            hero[k] = 9999;
        KVInPlace.Copy(hero, "ViewRange", hero, k);
    }

    private static readonly string[] RangeKeys = ["Range", "TowerRange", "MinRange"];

    /// <summary><c>hero[key] = hero[key] + boost</c>: a missing boost leaves the key as it is, as that write would.</summary>
    private static void AddBoost(KVEntity hero, string key, KVEntity boost)
    {
        if (boost.IsExist())
            hero[key] = (hero[key] + boost)!;
    }

    /// <summary>
    /// Writes "DPS": the attack averaged over critical hits ("CriticalRatio" capped at 100 %, "CriticalATK" as the
    /// critical percentage) times the effective attack speed, per global "AttackPerATKSpeed"; then the hero's place
    /// in the hero list is refreshed. Without a usable "AttackPerATKSpeed" (absent or 0) the damage per second is 0,
    /// with one warning per game, so no infinite figure reaches the global DPS.
    /// </summary>
    public static void RecalcDPS(KVEntity hero)
    {
        if (!IsHero(hero))
            return;
        double p = Math.Min(KVInPlace.Number(hero, HeroStatKeys.CriticalRatio) / 100, 1);
        double q = KVInPlace.Number(hero, HeroStatKeys.CriticalATK) / 100;
        double atk = KVInPlace.TryNumber(hero, HeroStatKeys.ATK, out double attack) ? attack : 0;
        double perSpeed = GV("AttackPerATKSpeed").GetDouble();
        if (perSpeed == 0 || !double.IsFinite(perSpeed))
        {
            StatEngineState.Current.WarnOnce("AttackPerATKSpeed",
                "Global value [AttackPerATKSpeed] is {0}: damage per second counts as 0", GV("AttackPerATKSpeed").ToString());
            KVInPlace.SetNumber(hero, HeroStatKeys.DPS, 0.0);
        }
        else
        {
            KVInPlace.SetNumber(hero, HeroStatKeys.DPS, (atk * (1 - p) + atk * q * p) * HeroUtil.CalcAtkSpeedActural(hero) / perSpeed);
        }
        IHeroProgression.Current.UpdateHoldingOrder(hero);
    }

    /// <summary>
    /// Writes session "GlobalDPS": the "DPS" of every hero unit of the current battle world except the tap hero,
    /// and raises the session event "DPS" {"GlobalDPS", "StatType": "Max", "Value"}. Without a battle world the
    /// last value stays and no event is raised.
    /// </summary>
    public static void RecalcGlobalDPS()
    {
        var world = PZWorld.inst;
        if (world is null)
            return;
        double sum = 0;
        foreach (var unit in WorldUtil.Tagged(world, "Hero"))
        {
            if (unit is null || unit.IsDestroyed)
                continue;
            var e = unit.entity;
            if (!IsHero(e) || IsTapHero(e))
                continue;
            sum += Factor(e[HeroStatKeys.DPS]);
        }
        KVInPlace.SetNumber(Session, HeroStatKeys.GlobalDPS, sum);
        // The total, the statistic's kind and value, the session event's name and date, in the event ring's own container.
        var context = KVGame.NextEventContext(HeroStatKeys.DPS, 5);
        KVInPlace.SetNumber(context, HeroStatKeys.GlobalDPS, sum);
        KVInPlace.SetText(context, "StatType", "Max");
        KVInPlace.Copy(context, HeroStatKeys.Value, Session, HeroStatKeys.GlobalDPS);
        KVGame.SessionEvent(HeroStatKeys.DPS, context);
    }

    /// <summary>
    /// Sets the "GB" speed layer of the "Game" clock from the game-speed boosts while the speed boost is switched on
    /// (session "GlobalBuffActive"."UseSpeedBoost"): 1 + (the deployed heroes' and the account's "GameSpeedBonus",
    /// +200 with a 5X boost, +150 with a 3X or else +70 with a 2X boost unless the player switched that one off) × 0.01,
    /// and publishes the bonus in session "GlobalBoost"."GameSpeedBonus". Switched off, the layer is removed.
    /// </summary>
    public static void RecalcGameSpeedBonus()
    {
        var clock = KVTime.Get(KVTime.Game);
        if (!Has(Read(Session, HeroStatKeys.GlobalBuffActive), HeroStatKeys.UseSpeedBoost))
        {
            clock.SetSpeed(GameSpeedLayer, 1f, false);
            return;
        }
        double deployed = 0;
        foreach (var view in Containers(Child(Session, HeroStatKeys.HeroesView)))
        {
            if (Has(view, UnitKeys.Handle))
                deployed += KVInPlace.Number(view, HeroStatKeys.GameSpeedBonus);
        }
        double total = deployed + Sum(HeroStatKeys.GameSpeedBonus).GetDouble();
        KVInPlace.SetNumber(KVInPlace.Into(Session, HeroStatKeys.GlobalBoost), HeroStatKeys.GameSpeedBonus, total);
        double c = total;
        if (Sum(GameSpeed5X).GetDouble() > 0)
            c += 200;
        if (Sum(GameSpeed3X).GetDouble() > 0)
        {
            if (!SpeedNoticeOff(GameSpeed3X))
                c += 150;
        }
        else if (Sum(GameSpeed2X).GetDouble() > 0 && !SpeedNoticeOff(GameSpeed2X))
        {
            c += 70;
        }
        clock.SetSpeed(GameSpeedLayer, (float)Bonus(c), false);
    }
}
