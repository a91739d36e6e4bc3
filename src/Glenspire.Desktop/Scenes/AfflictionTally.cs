/*
 * Samples the battle world on each Watch call and keeps the highest figures seen for one hero's
 * family, which Describe turns into a report fragment. The hero ID picks both the figures sampled
 * and the labels printed, so the order of the values passed to Keep must match the order Describe
 * reads them in. The figures are peaks, and those in one report may come from different calls.
 */
using System.Globalization;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Desktop.Scenes;

/// <summary>
/// What the families demo reports of the afflicting families: a Plague Doctor's poisons (" poisoned=N hurt=H look=L":
/// the most monsters poisoned at once, the poisoned monsters whose HP fell while poisoned, the most poisoned monsters
/// showing "POISON_ON" at once), a Ninja's bleeds, smoke and shadows (" bled=N smoked=S shadows=K"), a Necromancer's
/// skeletons and kill buffs (" skeletons=N killbuff=K") and a Librarian's lent levels and known kinds (" lent=L known=K"),
/// each the most seen at once.
/// </summary>
internal sealed class AfflictionTally(string heroID, Unit hero)
{
    /// <summary>
    /// HP at the first sighting of each monster while poisoned, by unit handle; entries are not
    /// replaced or removed later.
    /// </summary>
    private readonly Dictionary<int, double> _firstHP = [];
    private readonly HashSet<int> _hurt = [];
    private readonly int[] _most = new int[3];

    /// <summary>
    /// Gives null for other families. Watch and Describe rely on this filter: their default
    /// branches handle the Librarian.
    /// </summary>
    public static AfflictionTally? For(string heroID, Unit hero) =>
        heroID is "PlagueDoctor" or "Ninja" or "Necromancer" or "Librarian" ? new AfflictionTally(heroID, hero) : null;

    public void Watch()
    {
        if (hero.world is not { } world)
            return;
        var monsters = WorldUtil.GetMonsters(world).Where(Live).ToList();
        switch (heroID)
        {
            case "PlagueDoctor":
                var poisoned = monsters.Where(m => Carries(m, "Poison")).ToList();
                foreach (var m in poisoned)
                {
                    int handle = m.entity[UnitKeys.Handle].GetInt();
                    double hp = m.entity["HP"].GetDouble();
                    // The first sighting only sets the baseline. A monster first read at 100 and
                    // later at 90 while still poisoned joins the set once, and stays counted after
                    // the poison ends.
                    if (!_firstHP.TryGetValue(handle, out double first))
                        _firstHP[handle] = hp;
                    else if (hp < first)
                        _hurt.Add(handle);
                }
                Keep(poisoned.Count, _hurt.Count, poisoned.Count(m => m.entity["LookKeywords"]["POISON_ON"].GetInt() > 0));
                break;
            case "Ninja":
                // Smoke counts monsters and heroes together, while bleeds count monsters alone.
                Keep(monsters.Count(m => Carries(m, "Bleed")),
                    monsters.Count(m => Carries(m, "SmokeBuff")) + WorldUtil.GetHeroes(world).Count(h => Live(h) && Carries(h, "SmokeBuff")),
                    Roster());
                break;
            case "Necromancer":
                Keep(Roster(), Live(hero) && hero.entity[UnitKeys.Buffs].IsExistChild("KillBuffATK") ? 1 : 0, 0);
                break;
            default:
                // The highest level lent to any live hero, its fraction cut off; the default 0
                // keeps Max from throwing when no hero is live.
                Keep(WorldUtil.GetHeroes(world).Where(Live).Select(h => (int)h.entity["HeroLevelAddBase"].GetDouble()).DefaultIfEmpty(0).Max(),
                    Live(hero) && hero.entity["MonsterEncyclopedia"].IsExist() && !hero.entity["MonsterEncyclopedia"].IsValue ? hero.entity["MonsterEncyclopedia"].Count() : 0, 0);
                break;
        }
    }

    /// <summary>
    /// Counts the entries under the hero's "Summons"; a missing node or a plain value counts as 0.
    /// </summary>
    private int Roster() =>
        Live(hero) && hero.entity["Summons"].IsExist() && !hero.entity["Summons"].IsValue ? hero.entity["Summons"].Count() : 0;

    private static bool Carries(Unit unit, string buffClass)
    {
        var buffs = unit.entity[UnitKeys.Buffs];
        if (!buffs.IsExist() || buffs.IsValue)
            return false;
        foreach (var buff in buffs)
        {
            // Matches on the class named inside the buff entry, not on the entry's key.
            if (!buff.IsValue && buff[UnitKeys.Buff].ToString() == buffClass)
                return true;
        }
        return false;
    }

    private static bool Live(Unit unit) => !unit.IsDestroyed && unit.entity.IsExist();

    /// <summary>
    /// Raises each slot on its own: 3, 1, 0 followed by 2, 4, 0 leaves 3, 4, 0.
    /// </summary>
    private void Keep(int a, int b, int c)
    {
        _most[0] = Math.Max(_most[0], a);
        _most[1] = Math.Max(_most[1], b);
        _most[2] = Math.Max(_most[2], c);
    }

    public string Describe() => heroID switch
    {
        "PlagueDoctor" => string.Create(CultureInfo.InvariantCulture, $" poisoned={_most[0]} hurt={_most[1]} look={_most[2]}"),
        "Ninja" => string.Create(CultureInfo.InvariantCulture, $" bled={_most[0]} smoked={_most[1]} shadows={_most[2]}"),
        "Necromancer" => string.Create(CultureInfo.InvariantCulture, $" skeletons={_most[0]} killbuff={_most[1]}"),
        _ => string.Create(CultureInfo.InvariantCulture, $" lent={_most[0]} known={_most[1]}"),
    };
}
