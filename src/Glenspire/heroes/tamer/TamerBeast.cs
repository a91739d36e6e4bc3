using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Tamer;

/// <summary>
/// What the Tamer's four beasts share: the Tamer is the unit of the beast's "OwnerHandle" (null once it left the world,
/// and then every step that reads or buffs it is skipped); at start a beast heads for the Tamer's holding, drops the
/// relic skill it inherited ("ActiveRelic": a beast never uses it) and takes its own <see cref="BeastCountBuff"/>.
/// A beast has arrived when its squared ground distance to its move destination is at most 1. Its action override
/// is placed in the one its unit's last beast left, where nothing else can hold that (<see cref="KeptOverride"/>).
/// </summary>
public abstract class TamerBeast : UnitUpdator
{
    // The count buff's context, empty: the buff keeps a copy of it, so one serves every start.
    private readonly KVContainer _noContext = new(0);

    /// <summary>The beast's action override, placed again at its unit's next beast where that is sound.</summary>
    protected KeptOverride Override { get; } = new();

    /// <summary>The Tamer, or null when it has left the world.</summary>
    protected Unit? Tamer => world?.GetUnit(EntityRead.Int(entity, TamerKeys.OwnerHandle)) is { HasEntity: true } t ? t : null;

    /// <summary>Heads for the Tamer's holding (its own place when the Tamer is gone).</summary>
    protected void HeadForHolding()
    {
        if (Tamer is { } tamer)
            unit!.dest = UnitUtil.GetHoldingPosition(tamer);
    }

    /// <summary>Deletes the display name of the inherited active skill unless the skill's key is set.</summary>
    protected void KeepSkillNameOnlyWith(string key)
    {
        if (!EntityRead.Has(entity, key) && EntityRead.Child(entity, "ActiveAbility") is { } ability && ability.IsExist() && !ability.IsValue)
            EntityWrite.Clear(ability, "Name");
    }

    /// <summary>The end of every start: no relic skill, and the beast's own count buff.</summary>
    protected void FinishStart()
    {
        EntityWrite.Clear(entity, "ActiveRelic");
        unit!.AddBuff(BeastCountBuff.ID, nameof(BeastCountBuff), _noContext);
    }

    /// <summary>Copies the Tamer's "ATKType" (nothing without a Tamer).</summary>
    protected void FollowATKType()
    {
        if (Tamer is { } tamer)
            EntityWrite.Copy(entity, TamerKeys.ATKType, tamer.entity);
    }

    /// <summary>Takes the Tamer's "BeastEffectRatioValue" as the beast's multi-shot chance when they differ.</summary>
    protected void TakeMultiShot()
    {
        // Both keys are mostly absent: read without their placeholders, compared as the entities would be.
        if (Tamer is { } tamer && !KVEntity.EntityEquals(EntityRead.Child(tamer.entity, TamerKeys.BeastEffectRatioValue), EntityRead.Child(entity, TamerKeys.MultiShotValue)))
            entity[TamerKeys.MultiShotValue] = tamer.entity[TamerKeys.BeastEffectRatioValue];
    }

    /// <summary>
    /// Installs the beast's awaken skill once (when "ActiveAAction" is not the skill's action yet): charge bonus, action,
    /// type and display name, and registers the beast in the session's "Beasts".
    /// </summary>
    protected void InstallSkill(string prefix, string name)
    {
        var e = entity;
        if (e["ActiveAAction"] == e[prefix + "ActiveAAction"])
            return;
        e["ActiveAChargeBonus"] = e[prefix + "ActiveAChargeBonus"];
        e["ActiveAAction"] = e[prefix + "ActiveAAction"];
        e["ActiveAType"] = e[prefix + "ActiveAType"];
        e["ActiveAbility"]["Name"] = name;
        UnitRegistry.Register(unit!, UnitRegistry.Beasts);
    }

    /// <summary>A buff context with the Tamer family's display keys.</summary>
    protected static KVEntity Shown(string name, string icon)
    {
        var buff = KVEntity.Empty;
        buff["Name"] = name;
        buff["Icon"] = icon;
        buff[UnitKeys.HeroID] = TamerKeys.HeroID;
        return buff;
    }

    /// <summary>Whether every one of the keys is set on the beast.</summary>
    protected bool HasAll(params ReadOnlySpan<string> keys)
    {
        var e = entity;
        foreach (var key in keys)
        {
            if (!EntityRead.Has(e, key))
                return false;
        }
        return true;
    }
}
