/*
 * Decides in a frame whether the hero's active ability or relic skill may start, and fills the
 * charges that pace them. OnUpdateBehavior calls EvaluateGates once the attack delay is counted
 * down, then ranks the returned SkillGates against walking and attacking; no action is started
 * here. EvaluateGates settles the ability's charge first, then AbilityTypeGate, SpecialCharges and
 * RelicGate write into the same SkillGates in that order, so a later one can replace an earlier
 * answer. The charges live in the unit's entity, where Attack also counts them up and
 * ActiveAbility and ActiveRelic reset them. Frames in which the caller returns early add no
 * charge.
 */
using Glenspire.Battle.Stats;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;

namespace Glenspire.Battle.Attack;

public abstract partial class Attacker
{
    /// <summary>The charge a skill starts with when it has none: 1000, filled by its bonus per second of the "Game" clock.</summary>
    private const int DefaultMaxCharge = 1000;

    /// <summary>
    /// Ability types that charge by time alone while the hero has an ability action. "Corruption",
    /// "Reload" and "Summon" fill under their own conditions elsewhere, so listing them here would
    /// fill them twice a frame; "Hit" counts attacks instead. A new timed type also needs a case in
    /// AbilityTypeGate to open a gate.
    /// </summary>
    private static readonly IReadOnlySet<string> TimedAbilityTypes = new HashSet<string>(StringComparer.Ordinal)
    {
        "Normal", "Buff", "Air", "Target", "Flag", "InfinityRange", "Expedient", "MinRangeIn", "Link", "ActiveARange",
        "Restrict", "RangeOver", "Vortex", "DancingSword", "CallingBeast",
    };

    /// <summary>
    /// The relic counterpart, matched case-sensitively. "NormalGameOnly" is left out because
    /// RelicGate charges it under a condition on the play mode.
    /// </summary>
    private static readonly IReadOnlySet<string> TimedRelicTypes = new HashSet<string>(StringComparer.Ordinal)
    {
        "Normal", "Buff", "Restrict", "SnowBall", "InfinityRangeNoSnowBall", "Summon", "Target", "TargetHero", "InRange",
        "Brand", "Storm", "Weaken", "ActiveARange", "SurpriseBox", "ThunderSpear", "DarkCanal",
    };

    /// <summary>When the skills may start, as the frame's decision rules read it.</summary>
    internal struct SkillGates
    {
        /// <summary>
        /// Tested by the caller before AbilityFirst: when both hold, the relic starts and the
        /// ability keeps its charge for a later frame.
        /// </summary>
        public bool RelicFirst;
        public bool AbilityFirst;
        /// <summary>
        /// Read after the walk test, so a hero still on its way to its destination does not start
        /// the skill yet.
        /// </summary>
        public bool RelicInPlace;
        public bool AbilityInPlace;
        /// <summary>
        /// The weakest result: the caller plays the pose when no skill, walk or attack applies,
        /// just before falling back to idle.
        /// </summary>
        public bool RelicPose;
    }

    /// <summary>
    /// Fills the ability and relic charges and turns their types and the battle around the hero into the five
    /// results of the frame: skills that start even while the hero would walk ("first"), skills that wait until it
    /// stands in place, and the relic pose. A type change shows on the next frame.
    /// </summary>
    internal SkillGates EvaluateGates(bool attackNow, bool onlyAbility)
    {
        var self = unit!;
        var e = self.entity;
        var k = _keys;
        var g = new SkillGates();
        string type = k.Text(e, F.ActiveAType);
        bool hasAction = k.Has(e, F.ActiveAAction);
        bool early = false;

        // Dropping the charge with the type makes an ability gained later start from 0 instead of
        // from what the former one had stored.
        if (type == "None" && k.Has(e, F.MaxActiveACharge))
            DeleteAbilityCharge(e);
        if (type == "Corruption")
        {
            InitCharge(e, F.MaxActiveACharge, F.CurrentActiveACharge);
            // The charge stands still while the buff runs, so the next rampage is earned after the
            // last one has ended.
            if (!Has(e[UnitKeys.Buffs], "Corruption"))
                Fill(e, F.CurrentActiveACharge, F.ActiveAChargeBonus);
            // Five monsters are the least that open the gate, and those that cannot be targeted
            // count too.
            early = AbilityFull(e) && MonstersNear(Number(e, "TowerRange"), targetable: false) > 4;
        }
        if (type == "ContinuousSlash")
        {
            // This type has no charge here: the "Ready" and "Stop" flags pace it. Four monsters in
            // view are needed, or one with "SingleContinuousSlash".
            var slash = e["ContinuousSlash"];
            if (Has(slash, "Ready") && !Has(slash, "Stop"))
            {
                int count = MonstersNear(Number(e, AttackKeys.ViewRange), targetable: false);
                early = count > 3 || (Has(e, "SingleContinuousSlash") && count > 0);
            }
        }
        if (hasAction && TimedAbilityTypes.Contains(type))
        {
            InitCharge(e, F.MaxActiveACharge, F.CurrentActiveACharge);
            Fill(e, F.CurrentActiveACharge, F.ActiveAChargeBonus);
        }
        // An ability that lost its action loses its charge as well, unless one of the two stage
        // charge values is set; then the stored charge survives until an action is back.
        if (!hasAction && k.Has(e, F.MaxActiveACharge) && e["StageSkipChargeValue"].GetInt() == 0 && !Has(e, "StageClearChargeBonus"))
            DeleteAbilityCharge(e);

        // Written before the type gate, which has no case for "Corruption" or "ContinuousSlash",
        // so their early answer stays.
        g.AbilityFirst = early;
        if (AbilityFull(e) && hasAction)
            AbilityTypeGate(self, e, type, attackNow, onlyAbility, ref g);

        // Handles types absent from TimedAbilityTypes, so no charge is filled twice. RelicGate
        // follows, and its direct assignments to RelicFirst replace what "Flag" or "Summon" has
        // put there.
        SpecialCharges(self, e, type, attackNow, ref g);
        RelicGate(self, e, attackNow, ref g);
        g.RelicPose = k.Text(e, F.ActiveRelicType) == "Concentrate" && (target is null || onlyAbility);
        return g;
    }

    /// <summary>
    /// Reached with a full charge and an ability action. A type without a case leaves the gates as
    /// they are: "RangeOver" charges but opens nothing here.
    /// </summary>
    private void AbilityTypeGate(Unit self, KVEntity e, string type, bool attackNow, bool onlyAbility, ref SkillGates g)
    {
        switch (type)
        {
            case "Buff":
            // The Tamer's call needs no target: its handler decides what a call brings.
            case "CallingBeast":
                g.AbilityFirst = true;
                break;
            case "Target":
                g.AbilityFirst = target is not null;
                break;
            case "Link":
                g.AbilityFirst = Has(e, "Link");
                break;
            case "Vortex":
                g.AbilityFirst = Has(e, "VortexTargetHandle");
                break;
            case "InfinityRange":
                g.AbilityFirst = AnyTargetableMonster(null);
                break;
            case "ActiveARange":
                g.AbilityFirst = attackNow && MonstersNear(Number(e, "ActiveARangeValue") + Number(e, "ActiveARangeBonus"), targetable: true) > 0;
                break;
            case "Flag":
                // With a limit of 3, two flags let the ability place another; at three the relic
                // action is asked for instead, if there is one, without a look at the relic's own
                // charge.
                if (ChildCount(KVGame.session["Flags"]) < Number(e, "FlagMaxCountValue"))
                    g.AbilityFirst = true;
                else
                    g.RelicFirst = Has(e, AttackKeys.ActiveRelicAction);
                break;
            case "Expedient":
                // The target must have a special defense type against which the hero's attack type
                // has exactly 100 in the "Compatibility" table.
                g.AbilityFirst = target is { } aim && Text(aim.entity, "DefenseType") != "Normal"
                    && KVSystem.GetEntity("Compatibility", Text(e, AttackKeys.ATKType))[Text(aim.entity, "DefenseType")].GetInt() == 100;
                // The caller compares position and destination after the gates, so this new
                // destination already counts for the walk in the same frame.
                if (onlyAbility)
                    self.dest = UnitUtil.GetHoldingPosition(self);
                break;
            case "Air":
                if (target is { } flyer && Has(flyer.entity, "Air"))
                    g.AbilityInPlace = attackNow;
                else if (onlyAbility)
                    self.dest = UnitUtil.GetHoldingPosition(self);
                break;
            case "Normal":
                g.AbilityInPlace = attackNow;
                break;
            case "MinRangeIn":
                g.AbilityInPlace = attackNow && MonstersNear(Number(e, AttackKeys.MinRange), targetable: true) > 0;
                break;
            case "DancingSword":
                // The "Trace" stacks must cover the ability's cost; an equal count is enough.
                g.AbilityInPlace = attackNow && e[UnitKeys.Buffs]["Trace"]["StackCount"].GetDouble() >= Number(e, "ActiveATraceCostValue");
                break;
            case "Restrict":
                g.AbilityInPlace = AnyMonsterWithBuff("Talisman");
                break;
        }
    }

    private void SpecialCharges(Unit self, KVEntity e, string type, bool attackNow, ref SkillGates g)
    {
        switch (type)
        {
            case "Reload":
                InitCharge(e, F.MaxActiveACharge, F.CurrentActiveACharge);
                // The charge grows while the magazine is empty. A shot given back by Execution
                // halts it at its present value rather than resetting it.
                if (Number(e, "ReloadedCount") <= 0)
                {
                    Fill(e, F.CurrentActiveACharge, F.ActiveAChargeBonus);
                    if (AbilityFull(e))
                        g.AbilityFirst = true;
                }
                break;
            case "Summon" when Has(e, "CanSummon"):
                InitCharge(e, F.MaxActiveACharge, F.CurrentActiveACharge);
                Fill(e, F.CurrentActiveACharge, F.ActiveAChargeBonus);
                if (!AbilityFull(e))
                    break;
                if (Has(e, "BannerLegionnareMaxCountValue"))
                {
                    // Below this cap the full ability charge pays for the relic action; at the cap
                    // the ability itself starts.
                    double cap = Number(e, "BannerLegionnareMaxCountValue") + Number(e, "BannerLegionnareAddCountValue");
                    if (KVGame.session["BannerLegionnareCount"].GetDouble() < cap)
                    {
                        g.RelicFirst = true;
                        // ActiveRelic resets the relic's charge alone, so the ability's is spent
                        // here. During a "PlayToEnd" action the caller refuses the relic, and
                        // resetting then would waste the charge.
                        if (!Has(self.PlayingNow, UnitKeys.PlayToEnd))
                            e[AttackKeys.CurrentActiveACharge] = 0;
                    }
                    else
                    {
                        g.AbilityFirst = true;
                    }
                }
                else
                {
                    g.AbilityFirst = true;
                }
                break;
            case "Hit":
                // Here the charge is a number of normal attacks, which Attack raises by 1. With
                // "ActiveCountValue" 5, five attacks fill it and the next due attack becomes the
                // ability. The maximum is copied once, so a later change of the value waits until
                // the charge is cleared.
                if (!Has(e, AttackKeys.MaxActiveACharge))
                {
                    e[AttackKeys.MaxActiveACharge] = e["ActiveCountValue"].GetDouble();
                    e[AttackKeys.CurrentActiveACharge] = 0;
                }
                if (AbilityFull(e) && attackNow)
                    g.AbilityFirst = true;
                break;
        }
    }

    private void RelicGate(Unit self, KVEntity e, bool attackNow, ref SkillGates g)
    {
        var k = _keys;
        string type = k.Text(e, F.ActiveRelicType);
        bool noRelic = k.Has(e, F.NoRelic);
        bool hasAction = k.Has(e, F.ActiveRelicAction);
        if (noRelic || !hasAction)
        {
            if (k.Has(e, F.MaxActiveRelicCharge))
            {
                // A stored false reads as unset in Has, so InitCharge starts again from 0 once the
                // hero has a usable relic.
                e[AttackKeys.MaxActiveRelicCharge] = false;
                e[AttackKeys.CurrentActiveRelicCharge] = false;
            }
        }
        else if (TimedRelicTypes.Contains(type) || (type == "NormalGameOnly" && NormalGame()))
        {
            InitCharge(e, F.MaxActiveRelicCharge, F.CurrentActiveRelicCharge);
            Fill(e, F.CurrentActiveRelicCharge, F.ActiveRelicChargeBonus);
        }

        g.RelicInPlace = false;
        // Types that are not charged pass this comparison too, since two missing keys read as the
        // same number. "Summon", "Storm" and "DarkCanal" charge above but match no case below.
        if (noRelic || !hasAction || k.Number(e, F.CurrentActiveRelicCharge) < k.Number(e, F.MaxActiveRelicCharge))
            return;
        switch (type)
        {
            case "Normal":
                g.RelicInPlace = attackNow;
                break;
            case "Buff":
                g.RelicFirst = true;
                break;
            case "Target":
                g.RelicFirst = target is not null;
                break;
            case "ThunderSpear":
                g.RelicFirst = Has(e, "RelicTargetHandle");
                break;
            case "SurpriseBox":
                g.RelicFirst = ChildCount(KVGame.session["SurpriseBox"]) < Number(e, "SurpriseBoxMaxCountValue");
                break;
            case "TargetHero":
                // Two heroes other than the click type are the least that will do.
                g.RelicFirst = WorldUtil.GetHeroes(world).Count(h => Text(h.entity, AttackKeys.Type) != AttackKeys.TypeClick) > 1;
                break;
            case "InRange":
                g.RelicFirst = MonstersNear(Number(e, AttackKeys.ViewRange), targetable: true) > 0;
                break;
            case "ActiveARange":
                g.RelicFirst = MonstersNear(Number(e, "ActiveARangeValue"), targetable: true) > 0;
                break;
            case "InfinityRangeNoSnowBall":
                g.RelicFirst = AnyTargetableMonster(m => !m.entity[UnitKeys.Buffs].IsExistChild("SnowBallBuff"));
                break;
            case "SnowBall":
                g.RelicFirst = SnowBallReady(e);
                break;
            case "Weaken":
                if (StrongestWeaken(e) is { } marked)
                {
                    // Rewritten in each frame the gate is evaluated with a full charge, so the
                    // handle follows the strongest stack until the relic starts.
                    e["ExplosionSpearTargetHandle"] = marked.entity[UnitKeys.Handle];
                    g.RelicFirst = true;
                }
                break;
            case "Restrict":
                g.RelicInPlace = AnyMonsterWithBuff("Talisman");
                break;
            case "Brand":
                g.RelicInPlace = AnyMonsterWithBuff("Brand");
                break;
            case "NormalGameOnly":
                // Outside a normal game this type is not charged, and missing charges pass the
                // test above, so the mode is checked again.
                if (NormalGame())
                    g.RelicFirst = true;
                break;
        }
    }

    /// <summary>
    /// A new snowball is thrown when there is a monster to hit and either no snowball of the hero is out or every
    /// live one still has the hero's "DoubleSnowballPathTerm" points of the map path ahead of it.
    /// </summary>
    private bool SnowBallReady(KVEntity e)
    {
        if (!AnyTargetableMonster(null))
            return false;
        if (!Has(e, "SnowBall"))
            return true;
        var path = KVGame.session["Map"]["Path"];
        int term = e["DoubleSnowballPathTerm"].GetInt();
        foreach (var handle in EntityRead.Children(e, "SnowBall").ToList())
        {
            // Handles of snowballs that are gone do not block a new throw.
            if (world?.GetUnit(handle.GetInt()) is not { IsDestroyed: false } ball || !ball.HasEntity)
                continue;
            // If the path's last key were 49 and the term 10, a ball at 39 would still allow a
            // throw, while one at 40 would look for 50 and refuse it.
            int ahead = ball.entity["MoveContext"]["PathIndex"].GetInt() + term;
            if (!path.IsExistChild(ahead.ToString(System.Globalization.CultureInfo.InvariantCulture)))
                return false;
        }
        return true;
    }

    /// <summary>The targetable monster within "ViewRange" of the holding whose "Weaken" buff has the highest stack count (the first of equals), or null.</summary>
    private Unit? StrongestWeaken(KVEntity e)
    {
        Unit? best = null;
        // Starting at 0 with a strict comparison rules out buffs without stacks. Several "Weaken"
        // buffs on one monster are not added up; its highest single count decides.
        double bestCount = 0;
        foreach (var monster in WorldUtil.GetUnitsArea(world, (float)Number(e, AttackKeys.ViewRange), "Monster", HoldingPosition, Targetable))
        {
            foreach (var buff in EntityRead.Children(monster.entity, UnitKeys.Buffs))
            {
                if (buff.IsValue || buff[UnitKeys.Buff].ToString() != "Weaken")
                    continue;
                double count = buff["StackCount"].GetDouble();
                if (count > bestCount)
                {
                    bestCount = count;
                    best = monster;
                }
            }
        }
        return best;
    }

    private static readonly Func<Unit, bool> Targetable = u => !u.CantTarget;

    /// <summary>
    /// Ranges are measured from the hero's holding rather than its current position, so stepping
    /// toward a target does not change the counts.
    /// </summary>
    private System.Numerics.Vector3 HoldingPosition => UnitUtil.GetHoldingPosition(unit!);

    private int MonstersNear(double range, bool targetable) =>
        WorldUtil.GetUnitsArea(world, (float)range, "Monster", HoldingPosition, targetable ? Targetable : null).Count;

    private bool AnyTargetableMonster(Func<Unit, bool>? also)
    {
        foreach (var monster in WorldUtil.GetMonsters(world))
        {
            // Destroyed units and those without an entity are ruled out first, because the extra
            // condition may read the monster's entity.
            if (!monster.IsDestroyed && monster.HasEntity && Targetable(monster) && (also is null || also(monster)))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Looks at monsters at whatever distance, including those that cannot be targeted; the buff is
    /// matched by its "Buff" text, not by the key it is stored under.
    /// </summary>
    private bool AnyMonsterWithBuff(string buffName)
    {
        foreach (var monster in WorldUtil.GetMonsters(world))
        {
            if (monster.IsDestroyed || !monster.HasEntity)
                continue;
            foreach (var buff in EntityRead.Children(monster.entity, UnitKeys.Buffs))
            {
                if (!buff.IsValue && buff[UnitKeys.Buff].ToString() == buffName)
                    return true;
            }
        }
        return false;
    }

    private static bool NormalGame() => KVGame.session["PlayMode"]["Mode"].ToString() == "NormalGame";

    /// <summary>
    /// A missing container counts as 0, so the first flag or surprise box passes its limit test.
    /// </summary>
    private static int ChildCount(KVEntity container) =>
        container.IsExist() && !container.IsValue ? container.Count() : 0;

    private bool AbilityFull(KVEntity e) =>
        _keys.Number(e, F.CurrentActiveACharge) >= _keys.Number(e, F.MaxActiveACharge);

    /// <summary>Gives a skill without charges its default ones (the keys of <see cref="F"/>).</summary>
    private void InitCharge(KVEntity e, int max, int current)
    {
        // An existing maximum is kept together with its current charge, so calling this in every
        // frame does not restart the skill.
        if (_keys.Has(e, max))
            return;
        // Kept inline: a summon starts each life without charges, and the write makes no value node for either.
        EntityWrite.Int(e, F.Names[max], DefaultMaxCharge);
        EntityWrite.Int(e, F.Names[current], 0);
    }

    /// <summary>The charge grows by its bonus per second of the "Game" clock (nothing while that clock is paused).</summary>
    private void Fill(KVEntity e, int current, int bonus)
    {
        // With a bonus of 50 and a frame of 0.02 seconds this adds 1, so the default 1000 takes 20
        // seconds. There is no cap: a skill waiting for its gate goes on charging, and the surplus
        // is lost when its start resets the charge to 0.
        double add = _keys.Number(e, bonus) * unit!.gameTime.DeltaTime;
        if (add != 0)
            _keys.SetNumber(e, current, _keys.Number(e, current) + add);
    }

    /// <summary>
    /// Both keys go together, since InitCharge looks at the maximum alone and would leave a lone
    /// current value unnoticed until it overwrites it.
    /// </summary>
    private static void DeleteAbilityCharge(KVEntity e)
    {
        EntityWrite.Clear(e, AttackKeys.MaxActiveACharge);
        EntityWrite.Clear(e, AttackKeys.CurrentActiveACharge);
    }

    /// <summary>The text under the key ("" when absent), read in place: a skill type kept inline gets no value node.</summary>
    private static string Text(KVEntity e, string key) => EntityRead.Text(e, key);
}
