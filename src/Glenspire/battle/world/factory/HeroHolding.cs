using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Physics;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Battle.World.Factory;

/// <summary>
/// The behaviour of a hero's holding. When it starts in a world it lists itself in session "Holdings", takes its
/// own handle as "ParentHandle" and makes its hero, which stands in its place (the holding hides) and finds the
/// holding through "ParentHandle". On a high stage of the main game a hero placed after the stage began is held
/// back (the stage hero lock): the holding shows the hero's icon with the "WEAK_ON" highlight, waits in session
/// "ReadyHoldings" and makes its hero on "MakeUnit" when the next stage starts. Every step it stands on its map slot
/// (session "Map"."Holdings".&lt;HoldingID&gt;); "ChangeHolding" moves it to another slot. Its tap collider puts it
/// on the "Hero" layer, except for another player's hero (a supporter), which can be neither tapped nor dragged
/// and marks its hero view "SupporterDeployed" while the holding lives. When it ends its hero leaves the world with it.
/// </summary>
public sealed class HeroHolding : UnitUpdator
{
    /// <summary>The tap collider's centre and size in the holding's space.</summary>
    public static readonly Vector3 ColliderCenter = new(0, 40, 0);

    public static readonly Vector3 ColliderSize = new(40, 80, 40);

    private const string HoldingID = "HoldingID";
    private const string Holdings = "Holdings";
    private const string ReadyHoldings = "ReadyHoldings";
    private const string OtherUserHero = "MakeOtherUserHeroUnit";
    private const string HeroesView = "HeroesView";
    private const string SupporterDeployed = "SupporterDeployed";
    private const string NormalGame = "NormalGame";

    private BoxCollider? _col;

    /// <summary>The hero this holding made in its current life, or null.</summary>
    public Unit? Hero { get; private set; }

    /// <summary>Whether the stage hero lock holds the hero back (the holding waits in "ReadyHoldings").</summary>
    public bool IsLocked => unit is not null && EntityRead.Has(KVGame.session[ReadyHoldings], HandleText(entity));

    /// <summary>
    /// Makes the holding's hero ("HeroID", or another player's hero at the session path in "MakeOtherUserHeroUnit",
    /// which is then recalculated when its session data changes), rebuilds its stats, links it to the holding by
    /// "ParentHandle", adds it to the holding's world and stores its "HeroHandle"; the holding leaves
    /// "ReadyHoldings" and hides. Nothing while the holding is not in a world or its hero is already there.
    /// </summary>
    public Unit? CreateUnit()
    {
        var self = unit;
        if (self is null || world is null || Hero is { IsDestroyed: false } && Hero.world is not null)
            return Hero;
        var e = entity;
        KVGame.session[ReadyHoldings][HandleText(e)] = false;
        self.Show = false;
        var position = self.position;
        var otherPath = e[OtherUserHero];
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
        Hero = hero;
        e[SummonKeys.HeroHandle] = world.AddUnit(hero);
        return hero;
    }

    /// <summary>Handler of the unit event "MakeUnit" (the stage manager raises it at a stage start): makes the hero when the holding has none.</summary>
    public void MakeUnit(KVEntity context)
    {
        if (!EntityRead.Has(entity, SummonKeys.HeroHandle))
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

    /// <summary>Gives the holding its tap collider (enabled again when it has one) on the "Hero" layer; nothing for another player's hero.</summary>
    public void MakeCollider()
    {
        if (EntityRead.Has(entity, OtherUserHero))
            return;
        GameObject.Layer = Layers.Hero;
        if (_col is not null)
        {
            _col.Enabled = true;
            return;
        }
        _col = GameObject.AddComponent<BoxCollider>();
        _col.Center = ColliderCenter;
        _col.Size = ColliderSize;
    }

    /// <summary>Switches the tap collider off, when there is one.</summary>
    public void DisableCollider()
    {
        if (_col is not null)
            _col.Enabled = false;
    }

    protected override void OnStart()
    {
        var self = unit!;
        var e = entity;
        Hero = null;
        List(e);
        e[UnitKeys.ParentHandle] = e[UnitKeys.Handle];
        var view = KVGame.session[HeroesView][e[UnitKeys.HeroID].ToString()];
        if (IsHeldBack(e))
        {
            KVManager.Find<ITeaserHints>()?.StartTeaser("StageHeroLock");
            self.Show = true;
            self.Transform.LookDirection(new Vector3(-1, 0, 0));
            if (self.entityLink is { } link && link.IsExist())
                KVGame.session[ReadyHoldings][HandleText(e)] = link;
            e["HeroIcon"] = view[UnitKeys.Icon];
            self.EnableShaderKeyword("WEAK_ON");
            view[UnitKeys.ParentHandle] = e[UnitKeys.ParentHandle];
        }
        else
        {
            CreateUnit();
        }
        MakeCollider();
        if (EntityRead.Has(e, OtherUserHero) && view.IsExist())
            view[SupporterDeployed] = true;
    }

    protected override void OnUpdateBehavior()
    {
        if (unit is { } self)
            StandOnSlot(self, entity);
    }

    /// <summary>
    /// The holding leaves the world: its hero (or, for a locked holding of the main game, its hero view) forgets the
    /// holding, the listings and the supporter mark go, another player's hero stops being recalculated, the hero
    /// leaves the world and the collider is switched off.
    /// </summary>
    protected override void OnEnd()
    {
        var e = entity;
        var hero = Hero is { IsDestroyed: false } h && h.HasEntity ? h : null;
        var view = KVGame.session[HeroesView][e[UnitKeys.HeroID].ToString()];
        if (hero is not null)
        {
            hero.entity[UnitKeys.ParentHandle] = false;
            hero.entity[SummonKeys.HeroHandle] = false;
        }
        else if (KVGame.session["PlayMode"]["Mode"].ToString() == NormalGame && view.IsExist())
        {
            view[UnitKeys.ParentHandle] = false;
            view[SummonKeys.HeroHandle] = false;
        }
        e[SummonKeys.HeroHandle] = false;
        Unlist(e);
        KVGame.session[ReadyHoldings][HandleText(e)] = false;
        if (EntityRead.Has(e, OtherUserHero) && view.IsExist())
            view[SupporterDeployed] = false;
        if (hero is not null && EntityRead.Has(hero.entity, OtherUserHero))
            BattleStats.Current.FinalHero(hero.entity, e[OtherUserHero].ToString());
        if (hero is not null)
            world?.RemoveUnit(hero);
        DisableCollider();
        unit?.DisableShaderKeyword("WEAK_ON");
        Hero = null;
    }

    /// <summary>
    /// The stage hero lock: in the main game, not replaying cleared stages, on a stage at least "HeroLockStageRate"
    /// of the best stage and from best stage "HeroLockStage" on, a hero that the stage's line-up did not hold when
    /// the stage began is held back. Without the global value "HeroLockStage" there is no lock (a missing value
    /// would otherwise lock every hero from the first stage on).
    /// </summary>
    private static bool IsHeldBack(KVEntity e)
    {
        var session = KVGame.session;
        if (session["PlayMode"]["Mode"].ToString() != NormalGame || EntityRead.Has(session["Stage"], "Grind"))
            return false;
        var lockStage = KVSystem.GetGV("HeroLockStage");
        if (!lockStage.IsExist())
            return false;
        var player = session["Player"];
        double clear = player["ClearStage"].GetDouble();
        double best = player["MaxClearStage"].GetDouble();
        if (clear < best * KVSystem.GetGV("HeroLockStageRate").GetDouble() || best < lockStage.GetDouble())
            return false;
        var heroId = e[UnitKeys.HeroID];
        foreach (var placed in EntityRead.Children(session["Stage"], Holdings))
        {
            if (placed == heroId)
                return false;
        }
        return true;
    }

    /// <summary>Stands the unit on its map slot; a unit whose slot the map lacks stays where it is.</summary>
    internal static void StandOnSlot(Unit unit, KVEntity e)
    {
        var id = e[HoldingID].ToString();
        if (id.Length == 0)
            return;
        if (EntityRead.Child(KVGame.session["Map"][Holdings], id) is { } slot && slot.IsExist())
            unit.position = KVVectorMath.ExtractEntityXYZ(slot);
    }

    /// <summary>Session "Holdings".&lt;HoldingID&gt; = a link to the holding's session entry (none outside a battle world).</summary>
    private void List(KVEntity e)
    {
        var id = e[HoldingID].ToString();
        if (unit is null || id.Length == 0)
            return;
        var link = unit.entityLink;
        if (link.IsExist())
            KVGame.session[Holdings][id] = link;
    }

    /// <summary>Deletes session "Holdings".&lt;HoldingID&gt; when it still lists this holding (another may have taken the slot over).</summary>
    private static void Unlist(KVEntity e)
    {
        var id = e[HoldingID].ToString();
        if (id.Length == 0)
            return;
        var listed = KVGame.session[Holdings][id];
        if (listed.IsExist() && listed[UnitKeys.Handle] == e[UnitKeys.Handle])
            KVGame.session[Holdings][id] = false;
    }

    private static string HandleText(KVEntity e) => e[UnitKeys.Handle].ToString();
}
