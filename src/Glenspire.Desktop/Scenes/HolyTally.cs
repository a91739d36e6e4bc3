using System.Globalization;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Desktop.Scenes;

/// <summary>
/// What the families demo reports of the Monk, the Queen and the Paladin: the most monsters branded at once
/// (" branded=N"), the most vassals standing at the Queen's holding at once (" vassals=N", a vassal within 60 of it
/// with her call on it) and the most units carrying the Paladin's aura at once, the session's "PaladinBuff"
/// (" aura=N").
/// </summary>
internal sealed class HolyTally(string heroID, Unit hero)
{
    private const float AtHolding = 60f;

    private int _most;

    public static HolyTally? For(string heroID, Unit hero) =>
        heroID is "Monk" or "Queen" or "Paladin" ? new HolyTally(heroID, hero) : null;

    public void Watch()
    {
        if (hero.IsDestroyed || !hero.entity.IsExist() || hero.world is not { } world)
            return;
        int now = heroID switch
        {
            "Monk" => WorldUtil.UnitQuerys(WorldUtil.GetMonsters(world), m => m.entity["Buffs"].IsExistChild("Brand")).Count,
            "Queen" => Vassals(world),
            _ => Count(KVGame.session["PaladinBuff"]),
        };
        _most = Math.Max(_most, now);
    }

    private int Vassals(IWorld world)
    {
        if (world.GetUnit(hero.entity["QueenHoldingHandle"].GetInt()) is not { } holding)
            return 0;
        return WorldUtil.UnitQuerys(WorldUtil.GetHeroes(world), h => h.entity["Buffs"].IsExistChild("VassalCallATKRate")
            && System.Numerics.Vector3.Distance(h.position, holding.position) < AtHolding).Count;
    }

    private static int Count(KVEntity registry) => registry.IsExist() && !registry.IsValue ? registry.Count() : 0;

    public string Describe()
    {
        string key = heroID switch { "Monk" => "branded", "Queen" => "vassals", _ => "aura" };
        return string.Create(CultureInfo.InvariantCulture, $" {key}={_most}");
    }
}
