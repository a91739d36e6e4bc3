using Glenspire.Entity;
using Glenspire.Framework.Sound;

namespace Glenspire.Battle.World.Units;

/// <summary>
/// The first component of every unit: it carries out the generic unit events that action frames, hits and
/// behaviours raise. "Effect" shows a pooled effect at the unit (<see cref="IEffectMaker.MakeEffect"/>:
/// the template of "Resource", raised by "X", "Y", "Z", scaled by "Scale", living for "Duration" seconds or while
/// its contents play); "Sound" plays a clip on the tag "Effect"; "KnockBack" pushes the unit back and
/// "KnockBackEnd" lets it walk back to its path (see <see cref="KnockBack"/>). The handlers write only into the
/// event's own copy of the context, never into the action data or the sender's entity.
/// </summary>
public sealed partial class ActionBase : UnitUpdator
{
    /// <summary>
    /// Shows the effect of the context's "Resource" at the unit, unless the unit's "IgnoreTag" equals the context's
    /// "Tag", the unit has the key named by "StatOff", lacks the key named by "StatOn", or lacks the ability named by
    /// "AbilityCheck". "Bind" or "BindTransform" make the effect follow the unit; the effect runs on the unit's clock
    /// and layer; "ScaleKey" sizes it from a unit stat ("Scale" × "ScaleBase" × the stat, plus the stat named by
    /// "ScaleAddKey").
    /// </summary>
    public void Effect(KVEntity context)
    {
        var e = entity;
        if (EntityRead.Has(context, ActionKeys.Tag) && e[ActionKeys.IgnoreTag] == context[ActionKeys.Tag])
            return;
        if (EntityRead.Has(context, ActionKeys.StatOff) && e[context[ActionKeys.StatOff].ToString()])
            return;
        if (EntityRead.Has(context, ActionKeys.StatOn) && !e[context[ActionKeys.StatOn].ToString()])
            return;
        if (!PassesAbilityCheck(context))
            return;
        if (EntityRead.Has(context, UnitKeys.Bind) || EntityRead.Has(context, ActionKeys.BindTransform))
            context[UnitKeys.Bind] = e[UnitKeys.Handle];
        // Every effect frame of an action: written in place, the mostly absent keys read without placeholders.
        EntityWrite.Copy(context, UnitKeys.Time, e);
        EntityWrite.Text(context, ActionKeys.Layer, GameObject.Layer);
        if (EntityRead.Child(context, ActionKeys.ScaleKey) is { } scaleKey && scaleKey && e[scaleKey.ToString()])
        {
            if (!EntityRead.Has(context, ActionKeys.Scale))
                context[ActionKeys.Scale] = 1;
            var v = e[scaleKey.ToString()];
            var addKey = context[ActionKeys.ScaleAddKey];
            if (addKey && e[addKey.ToString()])
                v = v + e[addKey.ToString()];
            context[ActionKeys.Scale] = context[ActionKeys.Scale] * (context[ActionKeys.ScaleBase] * v);
        }
        if (unit is { } self)
            EffectMaker.Current.MakeEffect(context[ActionKeys.Resource].ToString(), context, self);
    }

    /// <summary>Plays the clip of the context's "Resource" on the tag "Effect", when the "AbilityCheck" passes.</summary>
    public void Sound(KVEntity context)
    {
        if (!PassesAbilityCheck(context))
            return;
        KVSound.PlaySound(context[ActionKeys.Resource].ToString(), "Effect", loop: false, unique: false, reset: true, volume: 1f);
    }

    /// <summary>
    /// An "AbilityCheck" passes when the unit has that ability at a level above 0 ("Abilities".A."Level") or has
    /// it among its awaken abilities; a context without one always passes.
    /// </summary>
    private bool PassesAbilityCheck(KVEntity context)
    {
        if (EntityRead.Child(context, ActionKeys.AbilityCheck) is not { } ability || !ability)
            return true;
        string id = ability.ToString();
        var e = entity;
        return e[ActionKeys.Abilities][id][UnitKeys.Level].GetInt() != 0 || e[ActionKeys.AwakenAbilities][id];
    }

    protected override void OnStart()
    {
    }

    internal override int IdleWithout => Unit.K.KnockBack;

    /// <summary>Counts a running push down on the clock "Game" and ends it when its time is up.</summary>
    protected override void OnUpdateBehavior()
    {
        if (unit is not { } self || !self.Keys.Has(self.entity, Unit.K.KnockBack))
            return;
        var e = self.entity;
        double left = e[ActionKeys.KnockBack].GetDouble() - self.gameTime.DeltaTime;
        e[ActionKeys.KnockBack] = left;
        if (left <= 0)
            KnockBackEnd(KVEntity.Empty);
    }

    protected override void OnEnd()
    {
    }
}
