using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Battle.World.Factory;

/// <summary>
/// The behaviour of a hero's holding: when it starts in a world it lists itself in session "Holdings", takes its own
/// handle as "ParentHandle" and makes its hero, which stands in its place; every step it stands on its map slot
/// (session "Map"."Holdings".&lt;HoldingID&gt;, when the map has that slot); "ChangeHolding" moves it to another
/// slot; when it ends its hero leaves the world with it. The stage hero lock and the tap collider come with the
/// holding rules.
/// </summary>
public sealed class HeroHolding : UnitUpdator
{
    private const string RootObject = "RootObject";
    private const string HoldingID = "HoldingID";
    private const string Holdings = "Holdings";
    private const string ReadyHoldings = "ReadyHoldings";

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
        KVGame.session[ReadyHoldings][HandleText(e)] = false;
        var position = unit.position;
        var otherPath = e["MakeOtherUserHeroUnit"];
        Unit hero;
        if (!Utility.IsNullOrFalse(otherPath))
        {
            hero = UnitFactory.MakeOtherUserHeroUnit(otherPath.ToString(), position);
            BattleStats.Current.InitHero(hero.entity, otherPath.ToString());
        }
        else
        {
            hero = UnitFactory.MakeHeroUnit(e[UnitKeys.HeroID].ToString(), position, false);
        }
        BattleStats.Current.ValidateHeroEntity(hero.entity);
        hero.entity[UnitKeys.ParentHandle] = e[UnitKeys.ParentHandle];
        e[SummonKeys.HeroHandle] = world.AddUnit(hero);
        Hero = hero;
        ShowModel(false);
        return hero;
    }

    /// <summary>Handler of the unit event "MakeUnit": makes the hero when the holding has none yet.</summary>
    public void MakeUnit(KVEntity context)
    {
        if (!entity[SummonKeys.HeroHandle])
            CreateUnit();
    }

    /// <summary>
    /// Handler of the unit event "ChangeHolding" (context: the map slot entry): the holding takes the slot's id and
    /// lists itself under it; its old listing goes unless another holding has taken it over.
    /// </summary>
    public void ChangeHolding(KVEntity context)
    {
        if (context is null || string.IsNullOrEmpty(context.ID))
            return;
        var e = entity;
        Unlist(e);
        e[HoldingID] = context.ID;
        List(e);
    }

    protected override void OnStart()
    {
        Hero = null;
        ShowModel(true);
        var e = entity;
        List(e);
        e[UnitKeys.ParentHandle] = e[UnitKeys.Handle];
        CreateUnit();
    }

    protected override void OnUpdateBehavior()
    {
        var id = entity[HoldingID].ToString();
        if (unit is null || id.Length == 0)
            return;
        var slot = KVGame.session["Map"][Holdings][id];
        if (slot)
            unit.position = KVVectorMath.ExtractEntityXYZ(slot);
    }

    /// <summary>The holding leaves the world: its hero goes with it and its listings are cleared; its model shows again for its next use.</summary>
    protected override void OnEnd()
    {
        var e = entity;
        var hero = Hero;
        if (hero is { IsDestroyed: false })
        {
            hero.entity[UnitKeys.ParentHandle] = false;
            hero.entity[SummonKeys.HeroHandle] = false;
        }
        e[SummonKeys.HeroHandle] = false;
        Unlist(e);
        KVGame.session[ReadyHoldings][HandleText(e)] = false;
        if (hero is { IsDestroyed: false } && world is not null)
            world.RemoveUnit(hero);
        Hero = null;
        ShowModel(true);
    }

    /// <summary>Session "Holdings".&lt;HoldingID&gt; = a link to the holding's session entry (none outside a battle world).</summary>
    private void List(KVEntity e)
    {
        var id = e[HoldingID].ToString();
        if (unit is null || id.Length == 0)
            return;
        var link = unit.entityLink;
        if (link)
            KVGame.session[Holdings][id] = link;
    }

    /// <summary>Deletes session "Holdings".&lt;HoldingID&gt; when it still lists this holding (another may have taken the slot over).</summary>
    private static void Unlist(KVEntity e)
    {
        var id = e[HoldingID].ToString();
        if (id.Length == 0)
            return;
        var listed = KVGame.session[Holdings][id];
        if (listed && listed[UnitKeys.Handle] == e[UnitKeys.Handle])
            KVGame.session[Holdings][id] = false;
    }

    private static string HandleText(KVEntity e) => e[UnitKeys.Handle].ToString();

    private void ShowModel(bool show) => GameObject.FindChild(RootObject)?.SetActive(show);
}
