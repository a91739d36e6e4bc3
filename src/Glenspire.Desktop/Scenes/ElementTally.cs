using System.Globalization;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Desktop.Scenes;

/// <summary>
/// What the families demo reports of the element casters: a Pyromancer's counted meteors (" meteors=N"), a Frost
/// Mage's most monsters frozen at once in the session's "Freeze" (" frozen=N") and a Hawk Rider's lifts, the most
/// monsters in the air by a lift at once (" lifted=N").
/// </summary>
internal sealed class ElementTally(string heroID, Unit hero)
{
    private int _most;

    public static ElementTally? For(string heroID, Unit hero) =>
        heroID is "Pyromancer" or "FrostMage" or "HawkRider" ? new ElementTally(heroID, hero) : null;

    public void Watch()
    {
        int now = heroID switch
        {
            "Pyromancer" => hero.IsDestroyed || !hero.entity.IsExist() ? 0 : hero.entity["StageMeteorCount"].GetInt(),
            "FrostMage" => Count(KVGame.session["Freeze"]),
            _ => hero.world is { } world ? WorldUtil.UnitQuerys(WorldUtil.GetMonsters(world), m => m.entity["ToAir"].IsExist()).Count : 0,
        };
        _most = Math.Max(_most, now);
    }

    private static int Count(KVEntity registry) => registry.IsExist() && !registry.IsValue ? registry.Count() : 0;

    public string Describe()
    {
        string key = heroID switch { "Pyromancer" => "meteors", "FrostMage" => "frozen", _ => "lifted" };
        return string.Create(CultureInfo.InvariantCulture, $" {key}={_most}");
    }
}
