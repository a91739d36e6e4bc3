using System.Numerics;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Time;

namespace Glenspire.Battle.World;

/// <summary>
/// Adapts a battle unit to a screen: the unit runs on the clock "Frame" (it animates while the game is paused),
/// takes its screen model offset "UIUnitOffset", swaps parts ("UIAttach" on, "NoUIAttach" off) and scales its
/// direct children by "UIScale" until it ends. It answers the screen events "TweenTransform" (a slide and scale
/// over "Length" seconds), "SetUnitAction" (a random one-shot action while idle), "SetUnitActionByTag", "Hire",
/// "LevelUp" and "SetEffect" (an effect parented to the unit, optionally replacing the last one).
/// </summary>
public sealed class UIUnit : UnitUpdator
{
    /// <summary>The world z given to a tweened unit.</summary>
    public const float fixedOverlayZ = 500f;

    private static readonly IReadOnlySet<string> NotRandomActions = new HashSet<string>(StringComparer.Ordinal) { "Idle", "Move", "Skill", "Skip", "Stun" };

    /// <summary>The effect last made by "SetEffect", or null.</summary>
    public KVEffect? effect { get; private set; }

    protected override void OnStart()
    {
        var e = entity;
        e[UnitKeys.Time] = KVTime.Frame;
        if (!Utility.IsNullOrFalse(e["UIUnitOffset"]))
            unit!.offset = Unit.ReadVector(e["UIUnitOffset"]);
        foreach (var part in Children(e["UIAttach"]))
        {
            part["DefaultParts"] = true;
            unit!.AttachObject(part.ID!, part);
        }
        foreach (var part in Children(e[UnitKeys.NoUIAttach]))
            unit!.DetachObject(part.ID!);
        ScaleChildren(e["UIScale"], divide: false);
    }

    protected override void OnUpdateBehavior()
    {
    }

    protected override void OnEnd()
    {
        entity[UnitKeys.Time] = false;
        ScaleChildren(entity["UIScale"], divide: true);
    }

    /// <summary>One step of a slide from "FromPosition" to "ToPosition" (x, y) and "FromScale" to "ToScale".</summary>
    public void TweenTransform(KVEntity e)
    {
        e[UnitKeys.Duration] = e[UnitKeys.Duration].GetDouble() + KVTime.Get(KVTime.Frame).DeltaTime;
        double length = e[UnitKeys.Length].GetDouble();
        double duration = e[UnitKeys.Duration].GetDouble();
        // A tween without a length is at its end at once.
        float t = length > 0 ? (float)Math.Min(duration / length, 1.0) : 1f;
        var from = Unit.ReadVector(e["FromPosition"]);
        var to = Unit.ReadVector(e["ToPosition"]);
        var at = ((1 - t) * from) + (t * to);
        unit!.position = new Vector3(at.X, at.Y, fixedOverlayZ);
        unit.Transform.LocalScale = ((1 - t) * Unit.ReadVector(e["FromScale"])) + (t * Unit.ReadVector(e["ToScale"]));
        if (duration < length)
            unit.Event(nameof(TweenTransform), e, 0.02);
    }

    /// <summary>While idle, plays one of the unit's one-shot actions at random; nothing when it has none.</summary>
    public void SetUnitAction(KVEntity e)
    {
        if (unit!.currAction[UnitKeys.Tag].ToString() != "IDLE")
            return;
        var candidates = new List<string>();
        foreach (var action in Children(entity["Actions"]))
        {
            if (NotRandomActions.Contains(action.ID!))
                continue;
            if (Utility.IsNullOrFalse(KVSystem.GetEntity("Actions", action.ToString())[UnitKeys.ActionLoop]))
                candidates.Add(action.ID!);
        }
        if (candidates.Count == 0)
        {
            KVShared.Log.Info("No one-shot action to play on the screen unit [{0}]", entity[UnitKeys.UnitBind]);
            return;
        }
        var chosen = candidates[BattleRandom.Range(0, candidates.Count)];
        if (unit.GetActionEntityByTag(chosen.ToUpperInvariant()) is { } next)
            unit.ChangeAction(next);
    }

    public void SetUnitActionByTag(KVEntity e)
    {
        if (unit!.GetActionEntityByTag(e["ActionTag"].ToString()) is { } next)
            unit.ChangeAction(next);
    }

    /// <summary>A newly hired hero flashes the attack-up effect (unless it is still locked) and goes idle.</summary>
    public void Hire(KVEntity h)
    {
        if (Utility.IsNullOrFalse(h["NewLock"]))
        {
            var context = KVEntity.Empty;
            context["Layer"] = GameObject.Layer;
            context["EffectName"] = "Effects/Atk_Up";
            context["Clear"] = true;
            unit!.Event(nameof(SetEffect), context);
        }
        ChangeTo("IDLE");
    }

    /// <summary>The level-up burst, then the attack action.</summary>
    public void LevelUp(KVEntity e)
    {
        var context = KVEntity.Empty;
        context["Layer"] = GameObject.Layer;
        context["EffectName"] = "Effects/LevelUp";
        unit!.Event(nameof(SetEffect), context);
        ChangeTo("ATTACK");
    }

    /// <summary>
    /// Makes the effect "EffectName" on the unit's clock and parents it to the unit; with "Clear" the effect made
    /// last is ended first, when it still belongs to this unit (one that ended by itself may serve another by now).
    /// </summary>
    public void SetEffect(KVEntity c)
    {
        if (effect is not null && !Utility.IsNullOrFalse(c["Clear"]) && effect.IsLive && effect.GameObject.Parent == GameObject)
            effect.EndEffect();
        c[UnitKeys.Time] = entity[UnitKeys.Time];
        effect = KVEffect.MakeEffect(c["EffectName"].ToString(), c, unit!);
        effect?.GameObject.SetParent(GameObject, true);
    }

    private void ChangeTo(string tag)
    {
        if (unit!.GetActionEntityByTag(tag) is { } next)
            unit.ChangeAction(next);
    }

    private void ScaleChildren(KVEntity scale, bool divide)
    {
        if (Utility.IsNullOrFalse(scale))
            return;
        float factor = (float)scale.GetDouble();
        // A zero factor could not be undone.
        if (factor == 0f)
            return;
        foreach (var child in GameObject.Children)
            child.Transform.LocalScale = divide ? child.Transform.LocalScale / factor : child.Transform.LocalScale * factor;
    }

    private static IEnumerable<KVEntity> Children(KVEntity e) =>
        Utility.IsNullOrFalse(e) || e.IsValue ? [] : e.ToList();
}
