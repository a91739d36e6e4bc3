using System.Globalization;
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Framework.Session;
using Glenspire.Heroes.Shaman;
using Glenspire.Heroes.Vampire;

namespace Glenspire.Desktop.Scenes;

/// <summary>
/// What the families demo reports of a Shaman: the most totems seen standing at once (" totems=N", counted in session
/// "Totems" and as totem units in the world, the smaller of the two) and the curse fields it dropped (" fields=F",
/// counted as new curse field units). A Vampire: the most allies it bagged at once (" bags=N") and whether a blood-bag
/// line was seen joining it to a bagged ally (" line=1": a live line whose middle lies halfway between the two, raised
/// by 10, and whose length is their distance).
/// </summary>
internal sealed class DarkArtsTally(string heroID, Unit hero)
{
    private readonly HashSet<int> _fields = [];
    private int _totems;
    private int _bags;
    private bool _joined;

    public static DarkArtsTally? For(string heroID, Unit hero) =>
        heroID is ShamanKeys.HeroID or VampireKeys.HeroID ? new DarkArtsTally(heroID, hero) : null;

    public void Watch()
    {
        if (hero.IsDestroyed || !hero.entity.IsExist())
            return;
        if (heroID == ShamanKeys.HeroID)
            WatchShaman();
        else
            WatchVampire();
    }

    private void WatchVampire()
    {
        var heroes = hero.entity[VampireKeys.BloodBag][VampireKeys.Heroes];
        if (!heroes.IsExist() || heroes.IsValue)
            return;
        _bags = Math.Max(_bags, heroes.Count());
        if (_joined || hero.GameObject.GetComponent<Vampire>() is not { } vampire)
            return;
        foreach (var bag in heroes)
        {
            if (hero.world?.GetUnit(bag[UnitKeys.Handle].GetInt()) is not { IsDestroyed: false } ally
                || vampire.LineTo(ally.entity[UnitKeys.HeroID].ToString())?.Effect?.Transform is not { } line)
                continue;
            var middle = (hero.position + hero.offset + ally.position + ally.offset) * 0.5f + new Vector3(0, 10, 0);
            float length = Vector3.Distance(hero.position, ally.position);
            _joined |= length > 1 && Vector3.Distance(middle, line.Position) < 0.5f && Math.Abs(line.LocalScale.Z - length) < 0.5f;
        }
    }

    private void WatchShaman()
    {
        int standing = 0;
        foreach (var obstacle in hero.world?.ByTag("Obstacle") ?? [])
        {
            string type = obstacle.entity["Type"].ToString();
            if (type == nameof(Totem))
                standing++;
            else if (type == nameof(CurseField))
                _fields.Add(obstacle.entity[UnitKeys.Handle].GetInt());
        }
        _totems = Math.Max(_totems, Math.Min(standing, Totem.Standing()));
    }

    public string Describe() => heroID == ShamanKeys.HeroID
        ? string.Create(CultureInfo.InvariantCulture, $" totems={_totems} fields={_fields.Count}")
        : string.Create(CultureInfo.InvariantCulture, $" bags={_bags} line={(_joined ? 1 : 0)}");
}
