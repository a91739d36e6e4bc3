using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Tracer;

/// <summary>
/// The behaviour of the Tracer hero family; the factory gives it to heroes of that id. Its melee reach is its
/// targeting range ("TowerRange"). A target farther than "TracerRealRange" makes its attack a shadow move: it jumps to
/// half that range behind the target along the target's facing and gains a stack of <see cref="Trace"/>; with a full
/// relic charge the spot it leaves becomes a dark canal (at most "DarkCanalMaxCountValue", each open
/// "RelicDurationValue" seconds). Its dancing sword (<c>Tracer.DancingSword.cs</c>) strikes around it and around every
/// canal. Some attacks become shadow strikes. With "ReverseMoveDurationValue" it keeps one unstable space on the path
/// of its holding outside the clan raid (<see cref="UnstableSpace"/>), made again the frame after it is lost.
/// </summary>
public partial class Tracer : UnitUpdator
{
    public const string HeroID = "Tracer";

    /// <summary>The id of the buff of Trace stacks.</summary>
    public const string TraceBuff = "Trace";

    private const string ShadowMovePosition = "ShadowMovePosition";
    private const string DarkCanals = "DarkCanals";
    private const string DarkCanalHandle = "DarkCanalHandle";
    private const string CurrentTraceAddTime = "CurrentTraceAddTime";

    // Below this length a facing has no direction.
    private const float MinFacing = 0.00001f;

    private readonly Dictionary<string, KVEffect> _darkHoleEffects = new(StringComparer.Ordinal);

    /// <summary>The canals' effects open now, by canal id.</summary>
    public IReadOnlyDictionary<string, KVEffect> DarkHoleEffects => _darkHoleEffects;

    protected override void OnStart()
    {
        CheckUnstableSpace();
        _darkHoleEffects.Clear();
        entity[DarkCanalHandle] = 1;
    }

    /// <summary>Every frame: the reach, the unstable space, the canals' countdown (unit clock) and the timed Trace gains ("Game" clock).</summary>
    protected override void OnUpdateBehavior()
    {
        var self = unit!;
        var e = self.entity;
        if (EntityRead.Number(e, "TowerRange") != EntityRead.Number(e, "Range"))
            e["Range"] = e["TowerRange"];
        CheckUnstableSpace();
        if (Has(e, "DarkCanalMaxCountValue"))
            CountDownCanals(e, self.time.DeltaTime);
        if (Has(e, "TraceAddTimeValue"))
        {
            if (!Has(e, CurrentTraceAddTime))
                e[CurrentTraceAddTime] = e["TraceAddTimeValue"];
            e[CurrentTraceAddTime] = EntityRead.Number(e, CurrentTraceAddTime) - self.gameTime.DeltaTime;
            if (e[CurrentTraceAddTime].GetDouble() < 0)
            {
                self.AddBuff(TraceBuff, TraceBuff, TraceContext(e, required: false));
                e[CurrentTraceAddTime] = e["TraceAddTimeValue"];
            }
        }
        else if (Has(e, CurrentTraceAddTime))
            e[CurrentTraceAddTime] = false;
    }

    private void CountDownCanals(KVEntity e, double dt)
    {
        var canals = e[DarkCanals];
        foreach (var canal in canals.ToList())
        {
            canal[UnitKeys.Duration] = EntityRead.Number(canal, UnitKeys.Duration) - dt;
            if (canal[UnitKeys.Duration].GetDouble() <= 0 && _darkHoleEffects.Remove(canal.ID!, out var effect))
                effect.EndEffect();
        }
        foreach (var canal in canals.ToList())
        {
            if (canal[UnitKeys.Duration].GetDouble() <= 0)
                canals[canal.ID!] = false;
        }
    }

    /// <summary>A unit taken from the pool starts with no landing point and no canals.</summary>
    protected override void OnEnd()
    {
        entity[ShadowMovePosition] = false;
        entity[DarkCanals] = false;
        foreach (var effect in _darkHoleEffects.Values)
            effect.EndEffect();
        _darkHoleEffects.Clear();
    }

    /// <summary>The Trace buff's context of a gain (by a shadow move it ends with the Tracer).</summary>
    private static KVEntity TraceContext(KVEntity e, bool required)
    {
        var c = KVEntity.Empty;
        c["Name"] = "STR_Up_Tracer02";
        c[UnitKeys.Icon] = "Sprites/Icons/Ability/icon_tracer02";
        c[UnitKeys.HeroID] = e[UnitKeys.HeroID];
        c[UnitKeys.Duration] = e["TraceDurationValue"];
        c["Movable"] = true;
        if (required)
            c["RequireUnitHandle"] = e[UnitKeys.Handle];
        return c;
    }

    /// <summary>
    /// A shadow move's start: a target farther than "TracerRealRange" on the ground gives the landing point half that
    /// range behind it along its facing, the "ShadeInEffect", and with room and a full relic charge a dark canal where
    /// the Tracer stands (the charge is spent).
    /// </summary>
    public void ShadowMoveStart(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        if (self.target is not { HasEntity: true } aim)
            return;
        double real = EntityRead.Number(e, "TracerRealRange");
        if (!(KVVectorMath.Distance2D(self.position, aim.position) > real))
            return;
        var facing = aim.Transform.Forward;
        facing = facing.Length() > MinFacing ? Vector3.Normalize(facing) : Vector3.Zero;
        KVVectorMath.MakeXYZToEntity(e[ShadowMovePosition], aim.position - facing * (float)(real * 0.5));
        if (Has(context, "ShadeInEffect"))
            KVEffect.MakeEffect(context["ShadeInEffect"].ToString(), KVEntity.Empty, self);
        if (Has(e, "DarkCanalMaxCountValue") && e[DarkCanals].Count() < EntityRead.Number(e, "DarkCanalMaxCountValue")
            && EntityRead.Number(e, AttackKeys.CurrentActiveRelicCharge) >= EntityRead.Number(e, AttackKeys.MaxActiveRelicCharge))
            OpenCanal(self, e);
    }

    private void OpenCanal(Unit self, KVEntity e)
    {
        var look = KVEntity.Empty;
        look["Priority"] = "High";
        var effect = KVEffect.MakeEffect("Effects/Tracer_DarkHole", look, self);
        string id = e[DarkCanalHandle].GetInt().ToString(System.Globalization.CultureInfo.InvariantCulture);
        var canal = e[DarkCanals][id];
        canal[UnitKeys.Duration] = EntityRead.Number(e, "RelicDurationValue");
        KVVectorMath.MakeXYZToEntity(canal["Position"], self.position);
        if (effect is not null)
            _darkHoleEffects[id] = effect;
        e[DarkCanalHandle] = e[DarkCanalHandle].GetInt() + 1;
        e[AttackKeys.CurrentActiveRelicCharge] = 0;
    }

    /// <summary>A shadow move's end: the jump to the landing point facing the target, a Trace stack, the "ShadeOutEffect".</summary>
    public void ShadowMoveEnd(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        if (!Has(e, ShadowMovePosition) || self.target is not { HasEntity: true } aim)
            return;
        var at = KVVectorMath.ExtractEntityXYZ(e[ShadowMovePosition]);
        self.position = at;
        self.dest = at;
        var look = aim.position - at;
        look.Y = 0;
        if (look.Length() > MinFacing)
            self.Transform.LookDirection(look);
        e[ShadowMovePosition] = false;
        if (Has(e, "TraceStackATKRateValue"))
            self.AddBuff(TraceBuff, TraceBuff, TraceContext(e, required: true));
        if (Has(context, "ShadeOutEffect"))
            KVEffect.MakeEffect(context["ShadeOutEffect"].ToString(), KVEntity.Empty, self);
    }

    /// <summary>Each attack may become a shadow strike: its own hit effect, and during the active skill its own rate.</summary>
    public void BeforeAttack(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        if (!HeroChance.Roll(EntityRead.Number(e, "ShadowATKRatioValue")))
            return;
        context["Shadow"] = true;
        context[HitKeys.HitEffect] = e["ShadowHitEffect"];
        if (Has(e, "ShadowActiveAATKRate") && Has(self.currAction, "ActiveAbility"))
            context[HitKeys.DamageRate] = (Has(context, HitKeys.DamageRate) ? context[HitKeys.DamageRate].GetDouble() : 1) * KVMath.ToKVRate(e["ShadowActiveAATKRate"]);
    }

    /// <summary>Makes the unstable space at the Tracer: {"Type" "UnstableSpace", "OwnerHandle"}.</summary>
    public void MakeUnstableSpace()
    {
        var space = KVEntity.Empty;
        space["Type"] = UnstableSpace.SessionKey;
        space["OwnerHandle"] = entity[UnitKeys.Handle];
        UnitFactory.MakeObstacle(space, unit!.position);
    }

    private void CheckUnstableSpace()
    {
        if (Has(entity, "ReverseMoveDurationValue") && !Has(KVGame.session, UnstableSpace.SessionKey)
            && KVGame.session["PlayMode"]["Mode"].ToString() != "ClanRaid")
            MakeUnstableSpace();
    }

    private static bool Has(KVEntity e, string key) => EntityRead.Has(e, key);
}
