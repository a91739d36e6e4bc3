using System.Globalization;
using System.Numerics;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using Glenspire.Play.Modes;

namespace Glenspire.Heroes.Dancer;

/// <summary>
/// The Dancer's dance cycle. The dances it knows are its abilities with a "DanceAction" (learned abilities above
/// level 0, then awaken abilities). Two rhythms start them: the perfect beat, a bar of "PerfectBeatValue" slots
/// running at "PerfectBeatChargeBonus" per second over "PerfectBeatMaxCharge" (1000) whose slots each start the
/// dance kind the player chose for them (kept in the sub-mode's "Dancer" entry); or, with "DanceActionChargeBonus"
/// and no "PerfectBeatChargeBonus", a charge that starts the first dance each time it fills. While a dance runs
/// the attack cycle plays the custom action instead of attacking, an aura shows the dance range and the dance
/// buffs reach the units inside it. A lock (a slot swap, a bar rebuild, a stun-like state, a move to another
/// holding) stops the bar, sets it back to slot 1 and ends a running dance without its finish effects, for
/// "PerfectBeatLockMaxTime" seconds (none when the stat is missing). Everything runs on the game clock.
/// </summary>
public sealed partial class Dancer : UnitUpdator
{
    private const string Abilities = "Abilities";
    private const string AwakenAbilities = "AwakenAbilities";
    private const double DefaultBarLength = 1000;
    private const float Heading = -120f * MathF.PI / 180f;

    private KVEffect? _aura;

    /// <summary>The aura effect shown while dancing; null when none.</summary>
    public KVEffect? aura => _aura;

    protected override void OnStart()
    {
        DanceSetting();
        var e = entity;
        e[DancerKeys.PerfectBeatWaitMaxTime] = false;
        e[DancerKeys.PerfectBeatWaitTime] = false;
    }

    protected override void OnEnd()
    {
        if (Has(entity, DancerKeys.CurrentDanceMaxDuration))
            EndDanceAction(false);
        KVGame.session[DancerKeys.SubModeEntry] = false;
        entity[DancerKeys.PerfectBeatTime] = false;
        entity[DancerKeys.SynergyAuraRangeAddValue] = false;
    }

    /// <summary>
    /// Answers "SwapDance" (the battle toggle): the slot whose entry is the context (its key is the slot number)
    /// takes the next kind the Dancer can dance, in the order Dance1, Dance2, Dance3, Dance4, and the bar locks.
    /// A "Dance1" slot with no other kind to go to stays and nothing locks; a slot holding no kind keeps it and
    /// the bar still locks.
    /// </summary>
    public void SwapDance(KVEntity context)
    {
        string slot = context.ID ?? "";
        int slots = entity[DancerKeys.PerfectBeatValue].GetInt();
        if (!int.TryParse(slot, NumberStyles.None, CultureInfo.InvariantCulture, out int b) || b < 1 || b > slots)
        {
            KVShared.Log.Warn("SwapDance: no beat slot [{0}] of {1}", slot, slots);
            return;
        }
        var s = SubMode();
        string kind = s[slot].ToString();
        int at = DancerKeys.IndexOfKind(kind);
        if (at >= 0)
        {
            string next = NextKind(at);
            if (kind == DancerKeys.Kind(0) && next == kind)
                return;
            s[slot] = next;
            entity[DancerKeys.PerfectBeat][slot][DancerKeys.Dance] = next;
        }
        CountKinds(s, slots);
        PerfectBeatLock();
    }

    /// <summary>Rebuilds the dance list from the abilities, and the bar when the Dancer runs the perfect beat.</summary>
    public void DanceSetting()
    {
        var e = entity;
        e[DancerKeys.Dance] = false;
        foreach (var ability in EntityRead.Children(e, Abilities))
        {
            if (Has(ability, DancerKeys.DanceAction) && ability[UnitKeys.Level].GetDouble() > 0)
                e[DancerKeys.Dance][ability.ID!] = ability.Link() ?? ability;
        }
        foreach (var ability in EntityRead.Children(e, AwakenAbilities))
        {
            if (Has(ability, DancerKeys.DanceAction))
                e[DancerKeys.Dance][ability.ID!] = ability.Link() ?? ability;
        }
        e[DancerKeys.DanceParity] = e[DancerKeys.DanceParityValue];
        if (Has(e, DancerKeys.PerfectBeatChargeBonus))
            PerfectBeatSetting();
    }

    /// <summary>
    /// Rebuilds the bar from the sub-mode's slots after a lock; a slot whose kind the Dancer cannot dance (or that
    /// holds none) becomes "Dance1". Session "Dancer" then links to the Dancer.
    /// </summary>
    public void PerfectBeatSetting()
    {
        PerfectBeatLock();
        var e = entity;
        e[DancerKeys.PerfectBeatDance] = false;
        e[DancerKeys.PerfectBeat] = false;
        var s = SubMode();
        int slots = e[DancerKeys.PerfectBeatValue].GetInt();
        for (int b = 1; b <= slots; b++)
        {
            string slot = Slot(b);
            if (!CanDance(s[slot].ToString()))
                s[slot] = DancerKeys.Kind(0);
            e[DancerKeys.PerfectBeat][slot][DancerKeys.Dance] = s[slot].ToString();
        }
        KVGame.session[DancerKeys.SubModeEntry] = unit!.entityLink;
        CountKinds(s, slots);
    }

    /// <summary>Stops the bar (back to slot 1 once a slot was begun) and ends a running dance without its finish effects.</summary>
    public void PerfectBeatLock()
    {
        var e = entity;
        if (Has(e, DancerKeys.PerfectBeatDance))
        {
            e[DancerKeys.PerfectBeatTime] = 0;
            e[DancerKeys.PerfectBeatDance] = false;
            e[DancerKeys.PerfectBeatWaitMaxTime] = false;
            e[DancerKeys.PerfectBeatWaitTime] = false;
        }
        e[DancerKeys.PerfectBeatLockFlag] = true;
        e[DancerKeys.PerfectBeatLockTime] = false;
        e[DancerKeys.PerfectBeatAlreadyDance] = false;
        if (Has(e, DancerKeys.CurrentDanceMaxDuration))
            EndDanceAction(false);
    }

    protected override void OnUpdateBehavior()
    {
        var session = KVGame.session;
        if (!Has(session["Stage"], "Start"))
            return;
        var e = entity;
        e["DeployMode"] = session["DeployMode"]["On"];
        if (Has(e, "CantMove") || Has(e, "Silenced") || e["Holding"] != e["OldHolding"])
        {
            PerfectBeatLock();
            return;
        }
        if (e[DancerKeys.DanceParity] != e[DancerKeys.DanceParityValue])
            DanceSetting();
        UpdateRange(e);
        float step = unit!.gameTime.DeltaTime;
        if (Has(e, DancerKeys.DanceActionChargeBonus) && !Has(e, DancerKeys.PerfectBeatChargeBonus))
            ChargeRhythm(e, step);
        else
            BeatRhythm(e, step);
        if (Has(e, DancerKeys.CurrentDanceMaxDuration))
            Dancing(e, step);
    }

    private void UpdateRange(KVEntity e)
    {
        double r = e["DanceRangeValue"].GetDouble() + e["AuraRangeAddValue"].GetDouble()
            + GlobalBuff.Current.GetSumBonus("AuraRangeAddValue").GetDouble();
        e[DancerKeys.DanceSynergyOn] = false;
        e[DancerKeys.SynergyAuraRangeAddValue] = false;
        if (Has(e, "SynergyDanceRangeValue") && OnField(e["SynergyHero1"]) && OnField(e["SynergyHero2"]))
        {
            r += e["SynergyDanceRangeValue"].GetDouble();
            e[DancerKeys.DanceSynergyOn] = true;
            e[DancerKeys.SynergyAuraRangeAddValue] = e["SynergyDanceRangeValue"].GetDouble();
        }
        e[DancerKeys.DanceOverallRangeValue] = r;
    }

    private bool OnField(KVEntity heroID)
    {
        string id = heroID.ToString();
        return id.Length > 0 && WorldUtil.GetWorldHeroUnit(world, id) is not null;
    }

    private void ChargeRhythm(KVEntity e, float step)
    {
        if (!Has(e, "ActiveAAction"))
            e["ActiveAAction"] = DancerKeys.Kind(0);
        if (!Has(e, "MaxActiveACharge"))
        {
            e["MaxActiveACharge"] = 1000;
            e["CurrentActiveACharge"] = 0;
        }
        double charge = e["CurrentActiveACharge"].GetDouble() + e[DancerKeys.DanceActionChargeBonus].GetDouble() * step;
        e["CurrentActiveACharge"] = charge;
        if (!Has(e, DancerKeys.CurrentDanceMaxDuration) && Free() && charge >= e["MaxActiveACharge"].GetDouble())
        {
            e["CurrentActiveACharge"] = 0;
            if (FirstDance(e) is { } dance)
                StartDanceAction(dance);
        }
    }

    private void BeatRhythm(KVEntity e, float step)
    {
        if (!Has(e, DancerKeys.PerfectBeatMaxCharge))
            e[DancerKeys.PerfectBeatMaxCharge] = DefaultBarLength;
        int slots = e[DancerKeys.PerfectBeatValue].GetInt();
        if (!Has(e, DancerKeys.PerfectBeat) || e[DancerKeys.PerfectBeat].Count() != slots)
            PerfectBeatSetting();
        if (Has(e, DancerKeys.PerfectBeatLockFlag))
        {
            HoldLock(e, step);
            return;
        }
        double max = e[DancerKeys.PerfectBeatMaxCharge].GetDouble();
        double advance = e[DancerKeys.PerfectBeatChargeBonus].GetDouble() * step;
        double time = e[DancerKeys.PerfectBeatTime].GetDouble() + advance;
        if (Has(e, DancerKeys.PerfectBeatWaitMaxTime))
            e[DancerKeys.PerfectBeatWaitTime] = e[DancerKeys.PerfectBeatWaitTime].GetDouble() - advance;
        if (time >= max)
        {
            time -= max;
            e[DancerKeys.PerfectBeatAlreadyDance] = false;
        }
        e[DancerKeys.PerfectBeatTime] = time;

        double length = max / slots;
        int s = (int)Math.Floor(time / length) + 1;
        bool free = Free();
        bool begun = Has(e, DancerKeys.PerfectBeatDance);
        int current = e[DancerKeys.PerfectBeatDance].GetInt();
        if (free && (!begun || current != s))
        {
            e[DancerKeys.PerfectBeatDance] = s;
            if (DanceOfKind(e, e[DancerKeys.PerfectBeat][Slot(s)][DancerKeys.Dance].ToString()) is { } dance)
            {
                StartDanceAction(dance);
                e[DancerKeys.PerfectBeatWaitMaxTime] = false;
                e[DancerKeys.PerfectBeatWaitTime] = false;
            }
            else if (!begun)
            {
                e[DancerKeys.PerfectBeatWaitMaxTime] = false;
                e[DancerKeys.PerfectBeatWaitTime] = false;
            }
        }
        else if (begun && current == s && !Has(e, DancerKeys.CurrentDanceMaxDuration) && !Has(e, DancerKeys.PerfectBeatWaitMaxTime))
        {
            double left = length * current - time;
            e[DancerKeys.PerfectBeatWaitMaxTime] = left;
            e[DancerKeys.PerfectBeatWaitTime] = left;
        }
    }

    // A Dancer without "PerfectBeatLockMaxTime" holds the lock for no time at all rather than for good.
    private static void HoldLock(KVEntity e, float step)
    {
        if (!Has(e, DancerKeys.PerfectBeatLockTime))
        {
            e[DancerKeys.PerfectBeatLockTime] = e[DancerKeys.PerfectBeatLockMaxTime].GetDouble();
            return;
        }
        double left = e[DancerKeys.PerfectBeatLockTime].GetDouble() - step;
        if (left <= 0)
        {
            e[DancerKeys.PerfectBeatLockTime] = false;
            e[DancerKeys.PerfectBeatLockFlag] = false;
        }
        else
        {
            e[DancerKeys.PerfectBeatLockTime] = left;
        }
    }

    private void Dancing(KVEntity e, float step)
    {
        double elapsed = e[DancerKeys.CurrentDanceDuration].GetDouble() + step;
        e[DancerKeys.CurrentDanceDuration] = elapsed;
        if (elapsed >= e[DancerKeys.CurrentDanceMaxDuration].GetDouble())
        {
            EndDanceAction(true);
            return;
        }
        var dance = FirstRunning(e);
        if (Has(e, DancerKeys.EffectDanceRange) && e[DancerKeys.EffectDanceRange] != e[DancerKeys.DanceOverallRangeValue])
        {
            e[DancerKeys.EffectDanceRange] = e[DancerKeys.DanceOverallRangeValue].GetDouble();
            EffectUtil.ChangeRange(_aura, dance?["RangeBuffAuraScaleBase"].GetDouble() ?? 0, e[DancerKeys.DanceOverallRangeValue].GetInt());
        }
        ApplyDanceBuff(true);
        if (dance is not null)
            SetAura(dance);
        var self = unit!;
        if (KVVectorMath.Distance2DSq(self.position, UnitUtil.GetHoldingPosition(self)) > 0.1f)
            self.position = self.dest;
    }

    /// <summary>Starts a dance: the custom action instead of attacks, a fixed heading, its chat line and aura, its timer, and appreciation with resonance.</summary>
    public void StartDanceAction(KVEntity dance)
    {
        var e = entity;
        var self = unit!;
        double speed = HeroUtil.CalcAtkSpeedActural(e);
        // Without an attack speed there is no attack delay to reset.
        if (speed > 0)
        {
            double delay = KVSystem.GetGV("AttackPerATKSpeed").GetDouble() / speed;
            e["ATKDelay"] = delay;
            e["ATKDelayFrame"] = delay * 60;
        }
        self.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Heading);
        e["ActionOverride"]["NeedCustomAction"] = true;
        e[DancerKeys.CurrentDance][dance.ID!] = dance.Link() ?? dance;
        self.Event("SkillChat", dance);
        SetAura(dance);
        // A dance row without a length ends at the next frame instead of running for good.
        e[DancerKeys.CurrentDanceMaxDuration] = dance[DancerKeys.DanceDuration].GetDouble();
        e[DancerKeys.CurrentDanceDuration] = 0;
        if (Has(e, DancerKeys.AfterDancePowerRate))
            Resonance(true);
    }

    /// <summary>
    /// Ends the running dance(s): the attack cycle takes over again and the dance buffs go; a finish (not a lock
    /// or the Dancer's end) also gives the after-dance buffs, marks the kind as danced in this bar and turns
    /// appreciation into resonance.
    /// </summary>
    public void EndDanceAction(bool isFinish)
    {
        var e = entity;
        e["ActionOverride"]["NeedCustomAction"] = false;
        RemoveBuffs();
        if (isFinish && Has(e, DancerKeys.AfterDanceDurationValue))
            ApplyDanceBuff(false);
        RemoveAura();
        if (isFinish && Has(e, DancerKeys.OtherDancePowerRate) && FirstRunning(e) is { } first && first[DancerKeys.DanceAction].ToString() is { Length: > 0 } kind)
            e[DancerKeys.PerfectBeatAlreadyDance][kind] = true;
        e[DancerKeys.CurrentDanceMaxDuration] = false;
        e[DancerKeys.CurrentDanceDuration] = false;
        e[DancerKeys.CurrentDance] = false;
        e[DancerKeys.MajorATKType] = false;
        if (isFinish && Has(e, DancerKeys.AfterDancePowerRate))
            Resonance(false);
    }

    /// <summary>Shows the dance's aura around the Dancer unless it is shown already (see <see cref="EffectUtil.CheckResetAura"/>).</summary>
    public void SetAura(KVEntity dance)
    {
        if (!EffectUtil.CheckResetAura(_aura) || unit is not { } self)
            return;
        string name = dance["RangeBuffAura"].ToString();
        if (name.Length == 0)
            return;
        var e = entity;
        var context = KVEntity.Empty;
        context[UnitKeys.Bind] = e[UnitKeys.Handle];
        context["NoBindRotate"] = true;
        // The aura loops until the dance ends it, on the game clock like the dance (an aura with nothing playing
        // would be returned at once, and one timed to the first dance would lapse under a later one).
        context[UnitKeys.Time] = "Game";
        context["Loop"] = true;
        context["Priority"] = "High";
        context["Aura"] = true;
        if (Has(dance, "RangeBuffAuraScaleBase") && Has(e, DancerKeys.DanceOverallRangeValue))
        {
            context["Scale"] = dance["RangeBuffAuraScaleBase"].GetDouble() * e[DancerKeys.DanceOverallRangeValue].GetDouble();
            e[DancerKeys.EffectDanceRange] = e[DancerKeys.DanceOverallRangeValue].GetDouble();
        }
        _aura = KVEffect.MakeEffect(name, context, world, self.position, self.Transform.Rotation, Vector3.One);
    }

    /// <summary>Ends the aura while a dance runs.</summary>
    public void RemoveAura()
    {
        if (!Has(entity, DancerKeys.CurrentDanceMaxDuration))
            return;
        _aura?.EndEffect();
        _aura = null;
        entity[DancerKeys.EffectDanceRange] = false;
    }

    private bool Free() => !Has(unit!.currAction, UnitKeys.PlayToEnd);

    private bool CanDance(string kind) => kind switch
    {
        "Dance1" => true,
        "Dance2" => Has(entity, DancerKeys.DanceATKRate),
        "Dance3" => Has(entity, DancerKeys.DanceDefenseType),
        "Dance4" => Has(entity, DancerKeys.DanceATKSpeedBonus),
        _ => false,
    };

    private string NextKind(int at)
    {
        for (int i = 1; i <= DancerKeys.KindCount; i++)
        {
            string next = DancerKeys.Kind((at + i) % DancerKeys.KindCount);
            if (CanDance(next))
                return next;
        }
        return DancerKeys.Kind(0);
    }

    private void CountKinds(KVEntity s, int slots)
    {
        var e = entity;
        e[DancerKeys.DanceType] = false;
        for (int b = 1; b <= slots; b++)
        {
            string kind = s[Slot(b)].ToString();
            if (kind.Length > 0)
                e[DancerKeys.DanceType][kind] = true;
        }
        e[DancerKeys.DanceTypeCountValue] = e[DancerKeys.DanceType].Count();
    }

    private static KVEntity SubMode() => PlayMode.GetCurrentPlayerSubMode()[DancerKeys.SubModeEntry];

    private static KVEntity? FirstDance(KVEntity e)
    {
        foreach (var dance in EntityRead.Children(e, DancerKeys.Dance))
            return dance;
        return null;
    }

    private static KVEntity? DanceOfKind(KVEntity e, string kind)
    {
        if (kind.Length == 0)
            return null;
        foreach (var dance in EntityRead.Children(e, DancerKeys.Dance))
        {
            if (dance[DancerKeys.DanceAction].ToString() == kind)
                return dance;
        }
        return null;
    }

    /// <summary>The first running dance, which decides buffs and aura; null when none runs.</summary>
    private static KVEntity? FirstRunning(KVEntity e)
    {
        foreach (var dance in EntityRead.Children(e, DancerKeys.CurrentDance))
            return dance;
        return null;
    }

    private static string Slot(int b) => b.ToString(CultureInfo.InvariantCulture);

    private static bool Has(KVEntity entity, string key) => EntityRead.Has(entity, key);
}
