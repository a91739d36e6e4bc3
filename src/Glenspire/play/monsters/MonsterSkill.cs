using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Play.Monsters;

/// <summary>
/// The steps every monster skill shares: a skill never fires while the monster's "LockSkill" holds; it may say
/// its chat line ("SkillChat"), asks the mover whether it may fire ("CheckCustomSkill", where a Paladin may lock
/// it), reads "LockSkill" again, fires, and tells the unit it fired ("CustomSkill"). Each skill uses the steps its
/// rules name. Nothing here keeps state.
/// </summary>
public static class MonsterSkill
{
    /// <summary>The unit event a skill raises just before it fires.</summary>
    public const string CheckCustomSkill = "CheckCustomSkill";

    /// <summary>The unit event a skill raises once it fired.</summary>
    public const string CustomSkill = "CustomSkill";

    /// <summary>The unit event of a chat line with an icon.</summary>
    public const string SkillChat = "SkillChat";

    /// <summary>Whether the monster's skills are locked ("LockSkill" has a reason set).</summary>
    public static bool Locked(KVEntity monster) => EntityRead.Has(monster, MonsterKeys.LockSkill);

    /// <summary>Raises "CheckCustomSkill" on the monster and tells whether its skills are still free afterwards.</summary>
    public static bool Check(Unit monster)
    {
        monster.Event(CheckCustomSkill);
        return !Locked(monster.entity);
    }

    /// <summary>Raises "CustomSkill" on the monster: its skill has fired.</summary>
    public static void Fired(Unit monster) => monster.Event(CustomSkill);

    /// <summary>The monster says the text id as a skill line, with its own "Icon" when <paramref name="withIcon"/>.</summary>
    public static void Chat(Unit monster, string name, bool withIcon = true)
    {
        var chat = KVEntity.Empty;
        chat["Name"] = name;
        if (withIcon)
            chat[UnitKeys.Icon] = monster.entity[UnitKeys.Icon];
        monster.Event(SkillChat, chat);
    }

    /// <summary>"HP" / "MaxHP" of the monster; NaN when it has no "MaxHP", so no threshold test passes.</summary>
    public static double HPRate(KVEntity monster)
    {
        double max = EntityRead.Number(monster, MonsterKeys.MaxHP);
        return max == 0 ? double.NaN : EntityRead.Number(monster, MonsterKeys.HP) / max;
    }

    /// <summary>A real number from <paramref name="min"/> up to <paramref name="max"/>, from the battle's seeded source.</summary>
    public static double Real(double min, double max) => min + (max - min) * BattleRandom.Source.NextDouble();
}
