using System.Globalization;
using Glenspire.Battle.World.Units;
using Glenspire.Framework.Session;
using Glenspire.Heroes.Shaman;

namespace Glenspire.Desktop.Scenes;

/// <summary>
/// What the families demo reports of a Shaman: the most totems seen standing at once (" totems=N", counted in session
/// "Totems" and as totem units in the world, the smaller of the two) and the curse fields it dropped (" fields=F",
/// counted as new curse field units).
/// </summary>
internal sealed class DarkArtsTally(string heroID, Unit hero)
{
    private readonly HashSet<int> _fields = [];
    private int _totems;

    public static DarkArtsTally? For(string heroID, Unit hero) =>
        heroID is ShamanKeys.HeroID ? new DarkArtsTally(heroID, hero) : null;

    public void Watch()
    {
        if (hero.IsDestroyed || !hero.entity.IsExist())
            return;
        if (heroID == ShamanKeys.HeroID)
            WatchShaman();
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
        : "";
}
