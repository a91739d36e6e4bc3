using System.Globalization;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Heroes;

namespace Glenspire.Desktop.Scenes;

/// <summary>
/// What the families demo reports of the Valkyrie, the Scout, the Sniper and the Raider: whether the champion's wing
/// was seen on the top dealer and who was champion last (" wing=1 champion=ID"), the Scout's link (" linked=1") and
/// most hit stacks (" stacks=N"), the Sniper's fullest magazine (" loaded=N") and the Raider's most marks counted in
/// the player's record (" marks=N").
/// </summary>
internal sealed class ChampionTally(string heroID, Unit hero)
{
    private int _best;
    private bool _seen;
    private string _champion = "";

    public static ChampionTally? For(string heroID, Unit hero) =>
        heroID is "Valkyrie" or "Scout" or "Sniper" or "Raider" ? new ChampionTally(heroID, hero) : null;

    /// <summary>Links a Scout among the families to the holding of the first other family, as a player would pick it.</summary>
    public static void Prepare(IReadOnlyList<string> families)
    {
        if (!families.Contains("Scout"))
            return;
        if (families.FirstOrDefault(f => f != "Scout") is { } other)
            HoldingChange.Choose("Scout", "Family" + other);
    }

    public void Watch()
    {
        if (hero.IsDestroyed || !hero.entity.IsExist())
            return;
        var e = hero.entity;
        switch (heroID)
        {
            case "Valkyrie":
                _champion = e["TopDealer"].ToString();
                if (WorldUtil.GetWorldHeroUnit(hero.world, _champion) is { } top && top.IsAttached("ValkyrieWing"))
                    _seen = true;
                break;
            case "Scout":
                _seen |= e["Link"].IsExist();
                _best = Math.Max(_best, e["BuffStack"].GetInt());
                break;
            case "Sniper":
                _best = Math.Max(_best, e["ReloadedCount"].GetInt());
                break;
            default:
                _best = Math.Max(_best, KVGame.session["Player"]["Modes"]["NormalGame"]["Raider"].GetInt());
                break;
        }
    }

    public string Describe() => heroID switch
    {
        "Valkyrie" => string.Create(CultureInfo.InvariantCulture, $" wing={(_seen ? 1 : 0)} champion={_champion}"),
        "Scout" => string.Create(CultureInfo.InvariantCulture, $" linked={(_seen ? 1 : 0)} stacks={_best}"),
        "Sniper" => string.Create(CultureInfo.InvariantCulture, $" loaded={_best}"),
        _ => string.Create(CultureInfo.InvariantCulture, $" marks={_best}"),
    };
}
