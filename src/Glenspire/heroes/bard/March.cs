using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Bard;

/// <summary>
/// The Bard's March: while it lasts the game runs faster (the account boost "March" of type "GameSpeed5X"), gold
/// grows by "MarchGoldRate" percent when that is above 100 ("MarchGold"), and every frame the whole side gets the
/// march look and the Bard's attack and attack-speed bonuses, replaced once when the Bard's value changes.
/// </summary>
public sealed class March : UnitBuff
{
    public const string SpeedBoost = "March";
    public const string GoldBoost = "MarchGold";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        var speed = KVEntity.Empty;
        speed["Type"] = "GameSpeed5X";
        speed["Bonus"] = 1;
        GlobalBuff.Current.AddBuff(SpeedBoost, "Hero", speed);
        if (e["MarchGoldRate"].GetDouble() > 100)
        {
            var gold = KVEntity.Empty;
            gold["Type"] = "GoldRate";
            gold["Bonus"] = e["MarchGoldRate"];
            GlobalBuff.Current.AddBuff(GoldBoost, "Hero", gold);
        }
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        var look = KVEntity.Empty;
        look["BuffEffect"] = "Effects/Bard_vivace";
        var atk = Bonus(e, "BuffATKRate", "MarchGlobalATKRate", "OldMarchGlobalATKRate", "STR_Awaken_Bard_MarchATK", "Sprites/Icons/Ability/Awaken_Bard_MarchATK");
        var speed = Bonus(e, "BuffATKSpeedBonus", "MarchATKSpeedBonus", "OldMarchATKSpeedBonus", "STR_Awaken_Bard_MarchATKSpeed", "Sprites/Icons/Ability/Awaken_Bard_MarchATKSpeed");
        bool giveAtk = EntityRead.Has(e, "MarchGlobalATKRate");
        bool giveSpeed = EntityRead.Has(e, "MarchATKSpeedBonus");
        foreach (var member in AuraGiver.Side(unit.world))
        {
            member.AddBuff("MarchEffect", "FakeBuff", look);
            if (giveAtk)
                member.AddBuff("MarchATK", "ATKRateUp", atk);
            if (giveSpeed)
                member.AddBuff("MarchATKSpeed", "ATKSpeedBonusUp", speed);
        }
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        GlobalBuff.Current.RemoveBuff(SpeedBoost);
        GlobalBuff.Current.RemoveBuff(GoldBoost);
        foreach (var member in AuraGiver.Side(unit.world))
        {
            member.RemoveBuff("MarchEffect");
            member.RemoveBuff("MarchATK");
            member.RemoveBuff("MarchATKSpeed");
        }
    }

    /// <summary>A bonus context of the Bard's value, marked to replace the running one when the value changed since last frame.</summary>
    private static KVEntity Bonus(KVEntity bard, string amountKey, string valueKey, string oldKey, string name, string icon)
    {
        var c = KVEntity.Empty;
        c[amountKey] = bard[valueKey];
        c["Name"] = name;
        c[UnitKeys.Icon] = icon;
        c[UnitKeys.HeroID] = bard[UnitKeys.HeroID];
        if (bard[oldKey] != bard[valueKey])
        {
            c[UnitKeys.ResetBuff] = true;
            bard[oldKey] = bard[valueKey];
        }
        return c;
    }
}
