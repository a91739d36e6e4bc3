using System.Globalization;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Desktop.Scenes;

/// <summary>
/// What the families demo reports of the Onmyoji and the Pirate, each the most seen at once: the Onmyoji's sealed,
/// restricted and linked monsters (" sealed=N restricted=R linked=L") and the Pirate's standing flags and the heroes
/// other than the Pirate carrying a flag's attack-speed buff while they stand inside that flag's aura
/// (" flags=F aura=A").
/// </summary>
internal sealed class SealFlagTally(string heroID, Unit hero)
{
    private readonly int[] _most = new int[3];

    public static SealFlagTally? For(string heroID, Unit hero) =>
        heroID is "Onmyoji" or "Pirate" ? new SealFlagTally(heroID, hero) : null;

    public void Watch()
    {
        if (hero.IsDestroyed || !hero.entity.IsExist() || hero.world is not { } world)
            return;
        if (heroID == "Onmyoji")
        {
            var monsters = WorldUtil.GetMonsters(world).Where(m => !m.IsDestroyed && m.entity.IsExist()).ToList();
            Most(0, monsters.Count(m => m.entity["Buffs"].Any(b => !b.IsValue && b["Buff"].ToString() == "Talisman")));
            Most(1, monsters.Count(m => m.entity["Buffs"].IsExistChild("Restrict")));
            Most(2, Count(KVGame.session["Solidarity"]));
            return;
        }
        Most(0, Count(KVGame.session["Flags"]));
        var flags = WorldUtil.UnitQuerys(world.ByTag("Obstacle"), u => !u.IsDestroyed && u.entity.IsExist() && u.GameObject.GetComponent<Glenspire.Heroes.Pirate.Flag>() is not null);
        Most(1, WorldUtil.UnitQuerys(WorldUtil.GetHeroes(world), h => h != hero && !h.IsDestroyed && h.entity.IsExist() && h.entity["Buffs"].IsExistChild("FlagATKSpeed")
            && flags.Any(f => System.Numerics.Vector3.Distance(f.position, h.position) < f.GetComponent<Glenspire.Heroes.Pirate.Flag>()!.BuffContext["Range"].GetDouble())).Count);
    }

    private void Most(int i, int now) => _most[i] = Math.Max(_most[i], now);

    private static int Count(KVEntity registry) => registry.IsExist() && !registry.IsValue ? registry.Count() : 0;

    public string Describe() => heroID == "Onmyoji"
        ? string.Create(CultureInfo.InvariantCulture, $" sealed={_most[0]} restricted={_most[1]} linked={_most[2]}")
        : string.Create(CultureInfo.InvariantCulture, $" flags={_most[0]} aura={_most[1]}");
}
