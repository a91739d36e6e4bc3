/*
 * Keeps a hero's attack type matched to its targets and derives its buffs from that type. State
 * lives in keys on the hero's entity: one call leaves a value there and a later call picks it up,
 * and writing false clears it. The update path refreshes the two passives. Expedient hands the
 * type change and the buffs tied to it to Switch, then arms a flag that AfterAttack consumes.
 * AfterAttack also tallies the paired types it hit, which BeforeAttack turns into rates for the
 * following attack and then clears.
 */
using Glenspire.Battle.Attack;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Play.Field;

namespace Glenspire.Heroes.Puppet;

/// <summary>
/// The behaviour of the Puppet hero family, which changes its attack type to suit its target. Its ability "Expedient"
/// switches its "ATKType" to the type paired with the target's defence type ("Melee"/"Medium", "Ranged"/"Light",
/// "Magic"/"Heavy"), makes the other heroes of its former type follow for "ExpedientDurationValue" seconds
/// (<see cref="ExpedientBuff"/>), raises its new type's compatibility boost, may stun the monsters around it and, with
/// "ChangeATKType", turns its attacks into "Joker" ones. Its passives: attack for every monster on the map of its
/// paired defence type, a stronger next attack after one that hit several paired types, and a confusion aura whose
/// debuffed monsters rally the heroes near it. Its relic drops a <see cref="SurpriseBox"/> on the path. Its type goes
/// back to "BaseATKType" when the unit ends.
/// </summary>
public class Puppet : UnitUpdator
{
    /// <summary>
    /// Entity key holding the rate last applied, which SameType compares with the new one to see
    /// whether the buff must change.
    /// </summary>
    private const string SameTypeRate = "SameTypeMonsterATKRate";
    private const string SameTypeBuff = "SameTypeMonsterATKUp";
    /// <summary>
    /// Armed by Expedient and cleared by the AfterAttack that counts its targets, or by OnEnd.
    /// </summary>
    private const string FirstAttackReady = "ExpedientFirstAttackReady";
    /// <summary>
    /// Serves both as the buff's type name and as the start of its id; Switch appends the Puppet's
    /// handle, so two Puppets keep separate entries on one hero.
    /// </summary>
    private const string ForView = "ExpedientCompatibilityATKRateForView";
    private const string ExpedientName = "STR_Awaken_Puppet_BuffCompatibilityATKRate";
    private const string ExpedientIcon = "Sprites/Icons/Ability/Awaken_Puppet_BuffCompatibilityATKRate";

    protected override void OnStart()
    {
    }

    /// <summary>
    /// Both passives are gated by their value key, so a hero without the matching value skips the
    /// area searches.
    /// </summary>
    protected override void OnUpdateBehavior()
    {
        if (unit is not { HasEntity: true } self)
            return;
        var e = self.entity;
        if (EntityRead.Has(e, "SameTypeMonsterATKRateValue"))
            SameType(self, e);
        if (EntityRead.Has(e, "ConfusionATKRate"))
            ConfusionAura(self, e);
    }

    /// <summary>
    /// Undoes what Switch wrote to the type and disarms a pending first-attack count; without an
    /// entity there is nothing left to write to.
    /// </summary>
    protected override void OnEnd()
    {
        if (unit is not { HasEntity: true })
            return;
        var e = entity;
        e["SelfBuffTime"] = false;
        e[PuppetKeys.ATKType] = e[PuppetKeys.BaseATKType];
        e[FirstAttackReady] = false;
    }

    /// <summary>
    /// Recounts the monsters on each update but touches the buff only when the resulting rate
    /// differs from the stored one.
    /// </summary>
    private void SameType(Unit self, KVEntity e)
    {
        string paired = PuppetKeys.PairedDefense(e[PuppetKeys.ATKType].ToString());
        int n = 0;
        // No filter is passed here, so monsters marked as untargetable count too, unlike in the
        // stun search of Switch.
        foreach (var monster in WorldUtil.GetUnitsArea(world, 9999, "Monster", self.position, null))
        {
            if (monster.entity[PuppetKeys.DefenseType].ToString() == paired)
                n++;
        }
        // Clearing the stored rate along with the buff matters: otherwise the same count returning
        // later would look unchanged and the buff would stay off.
        if (n == 0)
        {
            self.RemoveBuff(SameTypeBuff);
            e[SameTypeRate] = false;
            return;
        }
        // The rate is a percentage with 100 as the base: three matching monsters at a value of 5
        // give 100 + 3 × 5 = 115.
        double r = 100 + n * e["SameTypeMonsterATKRateValue"].GetDouble();
        if (e.IsExistChild(SameTypeRate) && e[SameTypeRate].GetDouble() == r)
            return;
        // This lookup must come before the rate is stored. If the rate were stored first, an
        // ability unlocked later at the same count would be taken as already applied.
        if (AwakenLookup.FirstUnlocked(e, "Puppet_SameTypeMonsterATKRateValue") is not { } id)
            return;
        e[SameTypeRate] = r;
        var buff = KVEntity.Empty;
        buff["BuffATKRate"] = r;
        buff[UnitKeys.ResetBuff] = true;
        buff["AbilityOwnerHandle"] = e[UnitKeys.Handle];
        buff["AbilityID"] = id;
        buff["Name"] = "STR_Awaken_Puppet_SameTypeMonsterATKRateValue";
        buff[UnitKeys.Icon] = "Sprites/Icons/Ability/Awaken_Puppet_SameTypeMonsterATKRateValue";
        buff[UnitKeys.HeroID] = e[UnitKeys.HeroID];
        self.AddBuff(SameTypeBuff, "ATKRateUp", buff);
    }

    /// <summary>
    /// Renews the confusion buff on the monsters in view range, with this hero named as range
    /// owner, ability owner and required unit.
    /// </summary>
    private void ConfusionAura(Unit self, KVEntity e)
    {
        // Rewritten on each pass so the published range follows changes of the view range.
        e["RangeOwnerRange"] = e[AttackKeys.ViewRange];
        if (AwakenLookup.FirstUnlocked(e, "Puppet_ConfusionATKRate") is not { } id)
            return;
        KVEntity? buff = null;
        foreach (var monster in WorldUtil.GetRangeBuffTarget(world, "Monster", e[AttackKeys.ViewRange].GetDouble(), "Monster", UnitUtil.GetHoldingPosition(self), false))
        {
            // The context is built at the first monster found and then reused, so a pass with no
            // monster in range builds none.
            if (buff is null)
            {
                buff = KVEntity.Empty;
                buff["AbilityOwnerHandle"] = e[UnitKeys.Handle];
                buff["AbilityID"] = id;
                buff["RangeOwnerHandle"] = e[UnitKeys.Handle];
                buff["RangeOwnerCheckHoldingPosition"] = true;
                buff["RequireUnitHandle"] = e[UnitKeys.Handle];
            }
            monster.AddBuff(nameof(ConfusionBuff), nameof(ConfusionBuff), buff);
        }
    }

    /// <summary>A debuffed confused monster rallies the heroes and summons near the Puppet ("ConfusionATKRate" for "ConfusionDurationValue" s).</summary>
    public void Confusion(KVEntity context)
    {
        if (unit is not { HasEntity: true } self)
            return;
        var e = self.entity;
        var buff = KVEntity.Empty;
        buff[UnitKeys.Duration] = e["ConfusionDurationValue"];
        buff["BuffATKRate"] = e["ConfusionATKRate"];
        buff["BuffEffect"] = "Effects/ConfusionBuffEffect";
        buff["MovableBuff"] = true;
        buff["Name"] = "STR_Awaken_Puppet_ConfusionATKRate";
        buff[UnitKeys.Icon] = "Sprites/Icons/Ability/Awaken_Puppet_ConfusionATKRate";
        buff[UnitKeys.HeroID] = e[UnitKeys.HeroID];
        float range = (float)e["ConfusionDistanceValue"].GetDouble();
        foreach (var tag in (ReadOnlySpan<string>)["Hero", "Summon"])
        {
            foreach (var near in WorldUtil.GetUnitsArea(world, range, tag, self.position, null))
                near.AddBuff("ConfusionATKRate", "ATKRateUp", buff);
        }
    }

    /// <summary>The attack after one that hit several paired defence types: each counted type's compatibility rate × "MultiCompHitCompatibilityATKRate".</summary>
    public void BeforeAttack(KVEntity context)
    {
        var e = entity;
        // A cleared tally is the plain value false, not a node with children, so the IsValue test
        // turns it away as well as a missing one.
        if (EntityRead.Child(e, PuppetKeys.NextCompatibilityATKRate) is not { IsValue: false } next || !next.IsExist())
            return;
        foreach (var type in next)
        {
            // The child's ID is an attack type, so "Melee" gives "MeleeCompatibilityATKRate". The
            // stored hit counts play no part in the rate.
            string key = type.ID + "CompatibilityATKRate";
            // The first operand becomes a factor and the second stays a percentage, so 120 and 150
            // give 1.2 × 150 = 180.
            context[key] = KVMath.ToKVRate(context[key]) * e["MultiCompHitCompatibilityATKRate"].GetDouble();
        }
        e[PuppetKeys.NextCompatibilityATKRate] = false;
    }

    /// <summary>After an attack: the first attack after "Expedient" counts its targets; one that hit several paired types is remembered for the next.</summary>
    public void AfterAttack(KVEntity context)
    {
        if (unit is not { HasEntity: true } self)
            return;
        var e = self.entity;
        var targets = EntityRead.Child(context, "Targets");
        // A missing or plain-value "Targets" counts as 0, so passing the check for two targets
        // below also proves that the list is there.
        int count = targets is { IsValue: false } t && t.IsExist() ? t.Count() : 0;
        if (EntityRead.Has(e, "NextExpedientATKPerHitRateValue") && EntityRead.Has(e, FirstAttackReady))
        {
            // Disarmed even when the attack hit nothing; a count of 0 is then stored. With a
            // maximum of 5, seven targets store 5.
            e[FirstAttackReady] = false;
            e["NextExpedientReady"] = Math.Min(count, e["MaxExpedientHitValue"].GetDouble());
        }
        if (!EntityRead.Has(e, "MultiCompHitCompatibilityATKRate") || count < 2)
            return;
        foreach (var entry in targets!)
        {
            // A target may have left the world since it was hit; it still counted above but adds
            // no type here.
            if (world?.GetUnit(entry[UnitKeys.Handle].GetInt()) is not { HasEntity: true } hit)
                continue;
            string type = PuppetKeys.PairedAttack(hit.entity[PuppetKeys.DefenseType].ToString());
            if (type.Length > 0)
                e[PuppetKeys.NextCompatibilityATKRate][type] = e[PuppetKeys.NextCompatibilityATKRate][type].GetInt() + 1;
        }
        // Counts distinct types, not hits: three "Medium" monsters leave one child, "Melee", and
        // the tally is dropped, while one "Medium" and one "Light" leave two and it is kept.
        if (EntityRead.Children(e, PuppetKeys.NextCompatibilityATKRate).Count() < 2)
            e[PuppetKeys.NextCompatibilityATKRate] = false;
    }

    /// <summary>The ability (see the class); without a target nothing, from another action only the first-attack count is armed.</summary>
    public void Expedient(KVEntity context)
    {
        if (unit is not { HasEntity: true } self || target is not { HasEntity: true } aimed)
            return;
        var e = self.entity;
        if (self.currAction[UnitKeys.Tag].ToString() == PuppetKeys.ExpedientTag)
            Switch(self, e, aimed);
        e[FirstAttackReady] = true;
    }

    /// <summary>
    /// Applies the type change first, then the buffs that depend on it; the former type has to be
    /// read before it is overwritten, because the search for followers compares against it.
    /// </summary>
    private void Switch(Unit self, KVEntity e, Unit aimed)
    {
        string former = e[PuppetKeys.ATKType].ToString();
        string type = PuppetKeys.PairedAttack(aimed.entity[PuppetKeys.DefenseType].ToString());
        // A defence type without a pair, such as "Normal", leaves the current type in place, and
        // the followers are then given that one.
        if (type.Length > 0)
            e[PuppetKeys.ATKType] = type;
        string now = e[PuppetKeys.ATKType].ToString();
        bool expedientRate = EntityRead.Has(e, "ExpedientCompatibilityATKRate");
        var heroes = WorldUtil.GetHeroes(world).Where(h => h.HasEntity).ToList();
        if (expedientRate && EntityRead.Has(e, "ExpedientDurationValue"))
        {
            foreach (var hero in heroes)
            {
                // Skips heroes of the same family, this one included, as well as heroes that did
                // not share the former type.
                if (hero.entity[UnitKeys.HeroID] == e[UnitKeys.HeroID] || hero.entity[PuppetKeys.ATKType].ToString() != former)
                    continue;
                var follow = KVEntity.Empty;
                follow[PuppetKeys.ATKType] = now;
                follow[UnitKeys.Duration] = e["ExpedientDurationValue"];
                follow[UnitKeys.ResetBuff] = true;
                follow["Name"] = ExpedientName;
                follow[UnitKeys.Icon] = ExpedientIcon;
                follow[UnitKeys.HeroID] = e[UnitKeys.HeroID];
                hero.AddBuff(ExpedientBuff.ID, nameof(ExpedientBuff), follow);
            }
        }
        string viewID = ForView + e[UnitKeys.Handle].ToString();
        foreach (var hero in heroes)
        {
            // Without the rate, the view left by an earlier cast is taken off.
            if (!expedientRate)
            {
                hero.RemoveBuff(viewID);
                continue;
            }
            var view = KVEntity.Empty;
            view["RequireUnitHandle"] = e[UnitKeys.Handle];
            view["Name"] = ExpedientName;
            view[UnitKeys.Icon] = ExpedientIcon;
            view[UnitKeys.HeroID] = e[UnitKeys.HeroID];
            // Goes to heroes of other types too, since the view buff compares types on its own
            // updates and hides or shows its icon accordingly.
            hero.AddBuff(viewID, ForView, view);
        }
        if (EntityRead.Has(e, "GearExpedientCompatibilityATKRate") || expedientRate)
        {
            var boost = KVEntity.Empty;
            boost[UnitKeys.ResetBuff] = true;
            // Both percentages are multiplied as factors and scaled back: 120 and 150 give 1.2 ×
            // 1.5 × 100 = 180.
            boost["Value"] = KVMath.ToKVRate(e["GearExpedientCompatibilityATKRate"]) * KVMath.ToKVRate(e["ExpedientCompatibilityATKRate"]) * 100;
            self.AddBuff(Battle.World.Buffs.Compatibility.BoostId, "Compatibility", boost);
        }
        else
        {
            // With neither rate present, a boost from an earlier cast must not stay behind.
            self.RemoveBuff(Battle.World.Buffs.Compatibility.BoostId);
        }
        if (EntityRead.Has(e, "ExpedientStunRatio") && HeroChance.Roll(e["ExpedientStunRatio"].GetDouble()))
        {
            var stun = KVEntity.Empty;
            stun[UnitKeys.Duration] = e["ExpedientStunDuration"];
            stun[UnitKeys.IsDebuff] = true;
            foreach (var monster in WorldUtil.GetUnitsArea(world, (float)e["ExpedientStunRange"].GetDouble(), "Monster", self.position,
                         m => !EntityRead.Has(m.entity, HitKeys.CantTarget)))
                monster.AddBuff("Stun", "Stun", stun);
        }
        HeroPlacement.UpdateHoldings();
        if (EntityRead.Has(e, "ChangeATKType"))
        {
            var joker = KVEntity.Empty;
            joker["AbilityOwnerHandle"] = e[UnitKeys.Handle];
            joker["AbilityID"] = "Awaken_Puppet_JokerType1";
            joker["Name"] = "STR_Awaken_Puppet_JokerType1";
            joker[UnitKeys.Icon] = "Sprites/Icons/Ability/Awaken_Puppet_JokerType";
            joker[UnitKeys.HeroID] = e[UnitKeys.HeroID];
            // Joker writes its type into the context of an attack, not onto the hero, so the
            // "ATKType" chosen above still steers the passives and the next switch.
            self.AddBuff(nameof(Joker), nameof(Joker), joker);
        }
    }

    /// <summary>The relic: a surprise box made at the path point nearest the Puppet with the Puppet's box values.</summary>
    public void SurpriseBox(KVEntity context)
    {
        if (unit is not { HasEntity: true } self)
            return;
        var e = self.entity;
        // The box reads these values from its own entity while it waits and opens; the Puppet's
        // attack type is not among them, because the box asks its owner for it on opening.
        var box = KVEntity.Empty;
        box["RangeValue"] = e["RelicRangeBuffRangeValue"];
        box[AttackKeys.ViewRange] = e["SupriseBoxViewRangeValue"];
        box["WaitTime"] = e["SurpriseBoxWaitTime"];
        box[SummonKeys.Type] = e["ObstacleName"];
        box["StunDurationValue"] = e["SurpriseBoxStunDurationValue"];
        box["FearDurationValue"] = e["SurpriseBoxFearDurationValue"];
        box["BuffIcon"] = context["BuffIcon"];
        // Only a PZWorld offers a path to snap to; in another world the box stands where the
        // Puppet is.
        var at = world is PZWorld field ? field.GetNearestPath(self.position) : self.position;
        UnitFactory.MakeObstacle(box, at);
    }
}
