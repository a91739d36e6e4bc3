using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Controls.Input;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Controls;

/// <summary>
/// The player's taps on the battlefield, carried out by the tapping hero (hero id <see cref="ClickerID"/>). A tap
/// orders the hero to strike the monster nearest the tapped point (or, with none to strike, to walk there), charges
/// the fever gauge and hands the touch to the running player skills. It keeps no state of its own: the hero is found
/// through the session and the battle world of the current game. It is a manager only so that the battle rules below
/// it can ask for the tapping hero (<see cref="ITapHero"/>).
/// </summary>
[KVOrder(26)]
public class ClickerManager : PZManager, ITapHero
{
    /// <summary>The tapping hero's hero id.</summary>
    public const string ClickerID = UnitFactory.ClickerID;

    /// <summary>Move speed of an attack run, in world units per second.</summary>
    public const double AttackSpeed = 3500;

    /// <summary>Move speed of a walk order, in world units per second.</summary>
    public const double WalkSpeed = 300;

    /// <summary>
    /// The tapping hero's view, session "HeroesView"."Fighter", while the current mode has "UseClicker"; a missing
    /// entity otherwise (also before the view exists).
    /// </summary>
    public static KVEntity unitEntity =>
        KVGame.session[TapKeys.PlayMode][TapKeys.UseClicker] ? KVGame.session["HeroesView"][ClickerID] : KVEntity.Empty;

    /// <summary>The tapping hero's live unit in the battle world (by the view's "Handle"), or null.</summary>
    public static Unit? unit
    {
        get
        {
            // Read without the placeholders of absent keys: the battle asks for this every frame.
            var session = KVGame.session;
            if (KVInPlace.Child(session, TapKeys.PlayMode) is not { } mode || !KVInPlace.Has(mode, TapKeys.UseClicker)
                || KVInPlace.Child(session, "HeroesView") is not { } views || KVInPlace.Child(views, ClickerID) is not { } view
                || KVInPlace.Child(view, UnitKeys.Handle) is not { } handle || !handle.IsExist())
                return null;
            return PZWorld.inst?.GetUnit(handle.GetInt()) is { HasEntity: true } found ? found : null;
        }
    }

    string ITapHero.ClickerID => ClickerID;

    KVEntity ITapHero.unitEntity => unitEntity;

    /// <summary>
    /// One tap at a world point: without a tapping hero nothing happens. Otherwise the hero is ordered to strike the
    /// targetable monster nearest the point on the ground (any distance; the first found of equals), or to walk to the
    /// point when there is none; then the fever gauge is charged and the running skills get the touch.
    /// </summary>
    public static void OnClick(Vector3 position)
    {
        if (unit is not { } hero)
            return;
        var target = WorldUtil.GetNearestTarget(hero.world, TapKeys.Monster, position, m => !m.entity[TapKeys.CantTarget]);
        if (target is not null)
            ClickerAttack(target);
        else
            ClickerMove(position);
        ClickerFeverManager.AddFever(position);
        SkillManager.OnTouch(position);
    }

    /// <summary>One tap where the tapping hero stands; nothing without it.</summary>
    public static void OnClick()
    {
        if (unit is { } hero)
            OnClick(hero.position);
    }

    /// <summary>
    /// The attack order: taken only while the hero's action is "IDLE" or "MOVE" (a strike in progress drops it). A walk
    /// in progress stops where the hero is; the hero runs at <see cref="AttackSpeed"/> and the monster hears "Target".
    /// </summary>
    public static void ClickerAttack(Unit target)
    {
        if (unit is not { } hero || target is null)
            return;
        string tag = hero.currAction[UnitKeys.Tag].ToString();
        if (tag is not ("IDLE" or "MOVE"))
            return;
        var e = hero.entity;
        if (e[TapKeys.Move])
            hero.dest = hero.position;
        e[TapKeys.Move] = false;
        e[TapKeys.MoveSpeed] = AttackSpeed;
        hero.target = target;
        target.Event("Target");
    }

    /// <summary>The walk order: the hero walks to the point at <see cref="WalkSpeed"/> (its "Move" event).</summary>
    public static void ClickerMove(Vector3 position)
    {
        if (unit is not { } hero)
            return;
        var e = hero.entity;
        e[TapKeys.Move] = true;
        e[TapKeys.MoveSpeed] = WalkSpeed;
        var context = KVEntity.Empty;
        KVVectorMath.MakeXYZToEntity(context[TapKeys.Position], position);
        hero.Event(TapKeys.Move, context);
    }

    /// <summary>The battle's taps come from the pointer through <see cref="PZInput"/>, made here once per game.</summary>
    protected override void OnInit(KVManagerParam param) => PZInput.Ensure(GameRuntime.Current);

    protected override void UpdateManager()
    {
    }
}
