using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Battle.World.Factory;

/// <summary>
/// The behaviour of a hero's holding: it makes the holding's hero, stands it on the holding and hides its own
/// model while the hero stands there.
/// </summary>
public sealed class HeroHolding : UnitUpdator
{
    private const string RootObject = "RootObject";

    /// <summary>The hero standing on this holding, or null.</summary>
    public Unit? Hero { get; private set; }

    /// <summary>
    /// Makes the holding's hero ("HeroID", or another player's hero at the session path in
    /// "MakeOtherUserHeroUnit"), validates it, links it to the holding by "ParentHandle", adds it to the holding's
    /// world and stores its "HeroHandle". Nothing while the holding is not in a world or already has its hero.
    /// </summary>
    public Unit? CreateUnit()
    {
        if (unit is null || world is null || Hero is { IsDestroyed: false } && Hero.world is not null)
            return Hero;
        var e = entity;
        var position = unit.position;
        var otherPath = e["MakeOtherUserHeroUnit"];
        Unit hero;
        if (!Utility.IsNullOrFalse(otherPath))
        {
            hero = UnitFactory.MakeOtherUserHeroUnit(otherPath.ToString(), position);
            UnitUtil.InitHero(hero.entity, otherPath.ToString());
        }
        else
        {
            hero = UnitFactory.MakeHeroUnit(e[UnitKeys.HeroID].ToString(), position, false);
        }
        UnitUtil.ValidateHeroEntity(hero.entity);
        hero.entity[UnitKeys.ParentHandle] = e[UnitKeys.Handle];
        e[SummonKeys.HeroHandle] = world.AddUnit(hero);
        Hero = hero;
        ShowModel(false);
        return hero;
    }

    protected override void OnStart()
    {
        Hero = null;
        ShowModel(true);
    }

    protected override void OnUpdateBehavior()
    {
    }

    /// <summary>The holding leaves the world; its model shows again for its next use.</summary>
    protected override void OnEnd()
    {
        Hero = null;
        ShowModel(true);
    }

    private void ShowModel(bool show) => GameObject.FindChild(RootObject)?.SetActive(show);
}
