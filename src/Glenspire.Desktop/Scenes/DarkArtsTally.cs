using System.Globalization;
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Framework.Session;
using Glenspire.Heroes.Scientist;
using Glenspire.Heroes.Shaman;
using Glenspire.Heroes.Vampire;
using Glenspire.Heroes.Warlock;

namespace Glenspire.Desktop.Scenes;

/// <summary>
/// What the families demo reports of a Shaman: the most totems seen standing at once (" totems=N", counted in session
/// "Totems" and as totem units in the world, the smaller of the two) and the curse fields it dropped (" fields=F",
/// counted as new curse field units). A Vampire: the most allies it bagged at once (" bags=N") and whether a blood-bag
/// line was seen joining it to a bagged ally (" line=1": a live line whose middle lies halfway between the two, raised
/// by 10, and whose length is their distance). A Warlock: the most souls it held at once (" souls=N"). A Scientist: the
/// most potion tables seen standing (" table=T") and the most relic potions its table held (" potions=P", read through
/// session "PotionTable").
/// </summary>
internal sealed class DarkArtsTally(string heroID, Unit hero)
{
    private readonly HashSet<int> _fields = [];
    private int _totems;
    private int _bags;
    private bool _joined;
    private int _souls;
    private int _tables;
    private int _potions;

    public static DarkArtsTally? For(string heroID, Unit hero) =>
        heroID is ShamanKeys.HeroID or VampireKeys.HeroID or WarlockKeys.HeroID or ScientistKeys.HeroID ? new DarkArtsTally(heroID, hero) : null;

    public void Watch()
    {
        if (hero.IsDestroyed || !hero.entity.IsExist())
            return;
        switch (heroID)
        {
            case ShamanKeys.HeroID:
                WatchShaman();
                break;
            case VampireKeys.HeroID:
                WatchVampire();
                break;
            case WarlockKeys.HeroID:
                _souls = Math.Max(_souls, hero.entity[WarlockKeys.CurrentSoulCount].GetInt());
                break;
            case ScientistKeys.HeroID:
                WatchScientist();
                break;
        }
    }

    private void WatchScientist()
    {
        int standing = (hero.world?.ByTag("Obstacle") ?? []).Count(o => o.entity["Type"].ToString() == ScientistKeys.PotionTable);
        _tables = Math.Max(_tables, standing);
        _potions = Math.Max(_potions, KVGame.session[ScientistKeys.PotionTable][ScientistKeys.PotionCount].GetInt());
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

    public string Describe() => heroID switch
    {
        ShamanKeys.HeroID => string.Create(CultureInfo.InvariantCulture, $" totems={_totems} fields={_fields.Count}"),
        VampireKeys.HeroID => string.Create(CultureInfo.InvariantCulture, $" bags={_bags} line={(_joined ? 1 : 0)}"),
        WarlockKeys.HeroID => string.Create(CultureInfo.InvariantCulture, $" souls={_souls}"),
        _ => string.Create(CultureInfo.InvariantCulture, $" table={_tables} potions={_potions}"),
    };
}
