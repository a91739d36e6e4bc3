using Glenspire.Entity;
using Glenspire.Framework.Boot;

namespace Glenspire.Dungeons.Rules;

/// <summary>The season-event dungeon's stage: one boss stage built from the chosen dungeon's row.</summary>
public static class EventDungeonUtil
{
    /// <summary>
    /// A copy of the chosen dungeon (session "EventDungeon") with "DungeonID", "Stage" = its "Name", "Level" 1, "Icon" =
    /// its boss view's icon and "MonsterList".&lt;boss&gt; = the boss's "Name" and "Icon", "Boss" true and "Order" = the
    /// copy's "HP". A missing boss row leaves those fields empty.
    /// </summary>
    public static KVEntity MakeEventDungeonInfo(KVEntity dungeon)
    {
        var info = dungeon.Clone();
        info["DungeonID"] = dungeon["DungeonID"];
        info["Stage"] = dungeon["Name"];
        info["Level"] = 1;
        info["Icon"] = dungeon["MonsterBoss"]["Icon"];
        string boss = dungeon["BossMonster"].ToString();
        if (boss.Length > 0)
        {
            var row = KVSystem.GetEntity("Monsters", boss);
            var entry = info["MonsterList"][boss];
            entry["Name"] = row["Name"];
            info["MonsterList"][boss]["Icon"] = row["Icon"];
            info["MonsterList"][boss]["Boss"] = true;
            info["MonsterList"][boss]["Order"] = info["HP"];
        }
        return info;
    }
}
