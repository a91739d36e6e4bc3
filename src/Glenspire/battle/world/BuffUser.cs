using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Sound;
using Glenspire.Framework.Time;

namespace Glenspire.Battle.World;

/// <summary>
/// The buff host of a unit. A buff shot that hits the unit (the unit event "Buff") becomes a buff through
/// <see cref="Unit.AddBuff"/>, its duration settled from the shot. While a buff runs the host shows it: a buff with
/// an "Icon" leaves a pop-up record under the unit's "BuffEvents".&lt;buff id&gt; for 3 seconds of the "Game" clock,
/// a "BuffScale" multiplies the unit's size (several multiply, and each divides out exactly its own factor when it
/// ends or is replaced), a "BuffEffect" loops a pooled effect bound to the unit, a "SkillChat" raises a speech
/// bubble, and every add and refresh plays the "BuffStartEffect" once. A unit that is not a monster is listed in
/// session "BuffUsers" under its handle while it is in the world.
/// </summary>
public sealed class BuffUser : UnitUpdator
{
    /// <summary>Seconds of game time a buff's pop-up record stays.</summary>
    public const double IconSeconds = 3;

    private const string BuffEvents = "BuffEvents";
    private const string BuffUsers = "BuffUsers";

    /// <summary>The first of these that a buff shot carries becomes its "Duration".</summary>
    private static readonly string[] DurationKeys = ["AADurationValue", "TargetBuffDurationValue", "RelicDurationValue"];

    private readonly Dictionary<string, KVEffect> _buffEffects = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _buffScales = new(StringComparer.Ordinal);

    /// <summary>Handler of the unit event "Buff": the buff shot's context becomes the buff.</summary>
    public void Buff(KVEntity context)
    {
        var c = context;
        if (Has(c, "HitSound"))
            KVSound.PlaySound(c["HitSound"].ToString(), "Effect", false, false, true, 1f);
        foreach (var key in DurationKeys)
        {
            if (Has(c, key))
            {
                c[UnitKeys.Duration] = c[key];
                break;
            }
        }
        if (Has(c, "MonsterDebuff") && entity[UnitKeys.Tag].ToString() == "Monster")
            c[UnitKeys.IsDebuff] = true;
        unit?.AddBuff(c["BuffID"].ToString(), c[UnitKeys.Buff].ToString(), c);
    }

    /// <summary>Handler of the unit event "AddBuff" (context: an overlay of the buff's entry, whose id is the buff id).</summary>
    public void AddBuff(KVEntity context)
    {
        var self = unit;
        if (self is null)
            return;
        var c = context;
        string buffId = c.ID ?? "";
        var e = entity;
        if (Has(c, UnitKeys.Icon))
        {
            var record = e[BuffEvents][buffId];
            record[UnitKeys.Icon] = c[UnitKeys.Icon];
            record[UnitKeys.Duration] = IconSeconds;
            record[UnitKeys.Handle] = e[UnitKeys.Handle];
        }
        if (Has(c, "BuffScale"))
        {
            UndoScale(buffId);
            float factor = (float)c["BuffScale"].GetDouble();
            // A factor of 0 could never be divided out again; such a buff leaves the size alone.
            if (factor != 0 && float.IsFinite(factor))
            {
                _buffScales[buffId] = factor;
                Transform.LocalScale *= factor;
            }
        }
        if (Has(c, "BuffEffect"))
        {
            EndEffect(buffId);
            var effectContext = c["BuffEffectContext"];
            effectContext["Loop"] = true;
            effectContext[UnitKeys.Time] = e[UnitKeys.Time];
            effectContext["Layer"] = Layer(e);
            effectContext[UnitKeys.Bind] = e[UnitKeys.Handle];
            effectContext["Priority"] = "High";
            if (KVEffect.MakeEffect(c["BuffEffect"].ToString(), effectContext, self) is { } effect)
                _buffEffects[buffId] = effect;
        }
        if (Has(c, "SkillChat"))
        {
            var chat = KVEntity.Empty;
            chat["Name"] = c["SkillChat"];
            chat[UnitKeys.Icon] = c[UnitKeys.Icon];
            self.Event("SkillChat", chat);
        }
        self.Event("RefreshBuff", c);
    }

    /// <summary>Handler of the unit event "RefreshBuff": plays the buff's "BuffStartEffect" once, bound to the unit.</summary>
    public void RefreshBuff(KVEntity context)
    {
        if (unit is null || !Has(context, "BuffStartEffect"))
            return;
        var e = entity;
        var effectContext = KVEntity.Empty;
        effectContext[UnitKeys.Time] = e[UnitKeys.Time];
        effectContext["Layer"] = Layer(e);
        effectContext[UnitKeys.Bind] = e[UnitKeys.Handle];
        KVEffect.MakeEffect(context["BuffStartEffect"].ToString(), effectContext, unit);
    }

    /// <summary>Handler of the unit event "RemoveBuff": the buff's size factor is divided out and its loop ends.</summary>
    public void RemoveBuff(KVEntity context)
    {
        string buffId = context.ID ?? "";
        UndoScale(buffId);
        EndEffect(buffId);
    }

    protected override void OnStart()
    {
        if (IsListed(entity) && unit is { } self && self.entityLink is { } link && link.IsExist())
            KVGame.session[BuffUsers][Id(entity)] = link;
    }

    internal override int IdleWithout => Unit.K.BuffEvents;

    /// <summary>Counts the pop-up records down on the "Game" clock and drops those that ran out.</summary>
    protected override void OnUpdateBehavior()
    {
        var e = entity;
        if (EntityRead.Child(e, BuffEvents) is not { IsValue: false } records || !records.IsExist())
            return;
        float dt = unit!.gameTime.DeltaTime;
        foreach (var record in records)
            record[UnitKeys.Duration] = record[UnitKeys.Duration].GetDouble() - dt;
        KVLinqUtil.RemoveIf(records, static r => r[UnitKeys.Duration].GetDouble() <= 0);
    }

    protected override void OnEnd()
    {
        if (IsListed(entity) && EntityRead.Child(KVGame.session, BuffUsers) is { } users)
            EntityWrite.Clear(users, Id(entity));
    }

    private void EndEffect(string buffId)
    {
        // The effect may have been returned and reused meanwhile: end it only while it still follows this unit.
        if (_buffEffects.Remove(buffId, out var effect) && effect.IsLive && effect.context[UnitKeys.Bind] == entity[UnitKeys.Handle])
            effect.EndEffect();
    }

    private void UndoScale(string buffId)
    {
        if (_buffScales.Remove(buffId, out var factor))
            Transform.LocalScale /= factor;
    }

    /// <summary>The unit's "Layer", else the layer its object is on.</summary>
    private KVEntity Layer(KVEntity e) => Has(e, "Layer") ? e["Layer"] : GameObject.Layer;

    /// <summary>
    /// Every unit but a monster is listed: one of "Type" "Monster", or (as our monster rows carry no "Type") of
    /// "Tag" "Monster", which the factory sets before the monster starts.
    /// </summary>
    private static bool IsListed(KVEntity e) => EntityRead.Text(e, "Type") != "Monster" && EntityRead.Text(e, UnitKeys.Tag) != "Monster";

    /// <summary>The unit entity's id: its handle as text once it is in the world.</summary>
    private static string Id(KVEntity e) => e.ID is { Length: > 0 } id ? id : e[UnitKeys.Handle].ToString();

    private static bool Has(KVEntity e, string key) => EntityRead.Has(e, key);
}
