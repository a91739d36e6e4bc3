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
        double r = hero[HeroStatKeys.ATKSpeedRate].GetDouble();
        if (!(r > 0))
            r = 1;
        double b = Math.Max(0, hero["ATKSpeedBonus"].GetDouble());
        if (IsTapHero(hero))
        {
            r *= Rate(Prod("ClickATKSpeedRate"));
            b += Sum("ClickATKSpeedBonus").GetDouble();
        }
        else
        {
            b += Sum("ATKSpeedBonus").GetDouble() + Sum(atkType + "ATKSpeedBonus").GetDouble();
            if (Session["MajorATKType"].IsExistChild(atkType))
                b += Sum("MajorATKTypeATKSpeedBonus").GetDouble();
            if (Session["MinorATKType"].IsExistChild(atkType))
                b += Sum("MinorATKTypeATKSpeedBonus").GetDouble();
            r = r * Rate(Prod(HeroStatKeys.ATKSpeedRate)) * Rate(Prod(atkType + HeroStatKeys.ATKSpeedRate));
        }
        int idolized = Count(Session["Idolized"]);
        if (Has(hero, "Idolize") && idolized > 0 && Has(hero, "IdolizeATKSpeedBonus"))
            b += idolized * hero["IdolizeATKSpeedBonus"].GetDouble();
        if (hero[UnitKeys.Tag].ToString() == HeroStatKeys.Summon)
            r *= Rate(hero["SummonATKSpeedRate"]);

        hero["FinalStatATKSpeed"] = hero[HeroStatKeys.ATKSpeedBase];
        if (Has(hero, HeroStatKeys.Awaken))
        {
            var mul = GV("AwakenATKSpeedMul");
            r *= mul.GetDouble();
            hero["FinalStatATKSpeed"] = hero["FinalStatATKSpeed"] * mul;
        }
        double speed = Math.Min(Factor(hero[HeroStatKeys.ATKSpeedBase]) * r * Bonus(b), GV("MaxATKSpeed").GetDouble());
        hero[HeroStatKeys.ATKSpeed] = speed;
        Delete(hero, "NoLimitedATKSpeed");
        if (Has(hero, "ATKSpeedLimit"))
        {
            hero["NoLimitedATKSpeed"] = speed;
            hero[HeroStatKeys.ATKSpeed] = Math.Min(speed, hero["ATKSpeedLimit"].GetDouble());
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
        hero["Range"] = hero["RangeValue"];
        hero["TowerRange"] = hero["TowerRangeValue"];
        hero["MinRange"] = hero["MinRangeValue"];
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
        hero[k] = (hero[k] + Sum("RangeValue"))!;
        hero[k] = (hero[k] + Sum(Text(hero, HeroStatKeys.ATKType) + "RangeValue"))!;
        if (ModeId == HeroStatKeys.ClanRaid)
            hero[k] = 9999;
        hero["ViewRange"] = hero[k];
    }

    private static readonly string[] RangeKeys = ["Range", "TowerRange", "MinRange"];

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
        double p = Math.Min(hero[HeroStatKeys.CriticalRatio].GetDouble() / 100, 1);
        double q = hero[HeroStatKeys.CriticalATK].GetDouble() / 100;
        double atk = Factor(hero[HeroStatKeys.ATK]);
        double perSpeed = GV("AttackPerATKSpeed").GetDouble();
        if (perSpeed == 0 || !double.IsFinite(perSpeed))
        {
            StatEngineState.Current.WarnOnce("AttackPerATKSpeed",
                "Global value [AttackPerATKSpeed] is {0}: damage per second counts as 0", GV("AttackPerATKSpeed").ToString());
            hero[HeroStatKeys.DPS] = 0.0;
        }
        else
        {
            hero[HeroStatKeys.DPS] = (atk * (1 - p) + atk * q * p) * HeroUtil.CalcAtkSpeedActural(hero) / perSpeed;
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
        foreach (var unit in WorldUtil.GetHeroes(world))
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
        if (!Has(Session[HeroStatKeys.GlobalBuffActive], HeroStatKeys.UseSpeedBoost))
        {
            clock.SetSpeed(GameSpeedLayer, 1f, false);
            return;
        }
        double deployed = 0;
        foreach (var view in Containers(Session[HeroStatKeys.HeroesView]))
        {
            if (Has(view, UnitKeys.Handle))
                deployed += view[HeroStatKeys.GameSpeedBonus].GetDouble();
        }
        double total = deployed + Sum(HeroStatKeys.GameSpeedBonus).GetDouble();
        Session[HeroStatKeys.GlobalBoost][HeroStatKeys.GameSpeedBonus] = total;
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
