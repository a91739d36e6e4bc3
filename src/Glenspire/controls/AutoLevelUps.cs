using Glenspire.Progression.Heroes;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Sound;
using Glenspire.Progression;

namespace Glenspire.Controls;

/// <summary>The event job's automatic level-up of one hero, paid with the player's gold.</summary>
public static class AutoLevelUps
{
    /// <summary>
    /// Levels at most one hero of the world (tag "Hero", the tapping hero too). The heroes are visited in random order
    /// (each draws a key from 0 to 99; ascending, the earlier of equals first); a hero at its cap, or whose next level
    /// costs more than session "Player"."Gold", is passed over. The first other gets as many levels as the gold pays
    /// (at least 1, at most the boost "AutoLevelUpValue", never past the cap) and, on a win of the draw
    /// "AutoLevelUpDoubleRatioValue", "AutoLevelUpValue" more at the same cost with a one-second effect. Then the sound
    /// "LevelUp", the level-up marks of its view and the events "LevelUp". Returns the hero levelled, or null.
    /// </summary>
    public static Unit? LevelOne(IWorld? world)
    {
        double most = GlobalBuff.GetGlobalBoost("AutoLevelUpValue", null, null);
        var order = new List<(int Key, int Index, Unit Hero)>();
        int index = 0;
        foreach (var hero in WorldUtil.UnitQuerys(WorldUtil.GetHeroes(world)))
            order.Add((BattleRandom.Range(0, 100), index++, hero));
        order.Sort((a, b) => a.Key != b.Key ? a.Key.CompareTo(b.Key) : a.Index.CompareTo(b.Index));
        foreach (var (_, _, hero) in order)
        {
            var e = hero.entity;
            int level = e["Level"].GetInt();
            double cap = HeroUtil.GetHeroMaxLevel(e, null);
            double one = UnitUtil.GetLevelUpCost(e, level, 1);
            if (level >= cap || one > KVGame.session["Player"]["Gold"].GetDouble())
                continue;
            var paid = UnitUtil.GetLevelUpCostAndLevel(hero, most, one);
            int levels = paid["Level"].GetInt();
            if (BattleRandom.Chance() < GlobalBuff.GetGlobalBoost("AutoLevelUpDoubleRatioValue", null, null))
            {
                levels = (int)Math.Min(cap - level, levels + most);
                var effect = KVEntity.Empty;
                effect["Duration"] = 1;
                effect["BuffEffect"] = "Effects/Event_AutoLevelUp";
                effect["BuffEffectContext"]["Priority"] = "High";
                hero.AddBuff("AutoLevelUpEffect", "FakeBuff", effect);
            }
            string heroID = e[UnitKeys.HeroID].ToString();
            HeroManager.LevelUp(heroID, paid["Cost"].GetDouble(), levels);
            KVSound.PlaySound(KVSystem.GetEntity("Sounds", "LevelUp")["Resource"].ToString(), "Effect");
            string newLevel = e["Level"].ToString();
            if (!KVGame.session["Tabs"]["BottomHide"])
                e["AutoLevelUpUIEffect"][newLevel] = true;
            e["LVUpEffect"][newLevel]["LVUpValue"] = levels;
            var context = KVEntity.Empty;
            context[UnitKeys.Handle] = e[UnitKeys.Handle];
            context[UnitKeys.HeroID] = heroID;
            hero.Event("LevelUp", context);
            KVGame.SessionEvent("LevelUp", context);
            return hero;
        }
        return null;
    }
}
