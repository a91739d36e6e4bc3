using System.Numerics;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Engine.Transforms;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;

namespace Glenspire.Battle.Attack;

/// <summary>
/// The component of every monster that takes hits. Its "Hit" handler is the one place where a hit context turns
/// into damage (<see cref="Hit"/>); it books the damage of shots on their way ("FutureHit", and
/// "CantTarget"."FutureHit" while the books cover the monster's "HP"), keeps the HP of monsters shown as several
/// bars, reports every hit to the screen through the session events "DamageNormal", "DamageSpecial" and
/// "DamageStatus", and runs the kill sequence and the monster's death (<see cref="Dead"/>), which ends in the
/// monster's removal from its world. Hits swell and tip the model while the hit glow lasts.
/// </summary>
public sealed partial class Hitable : UnitUpdator
{
    /// <summary>The swell of a fresh hit: the single-precision difference 1.1 - 1.</summary>
    private const float SwellFactor = 0.10000002384185791f;

    private const float TiltDegrees = -20f;

    /// <summary>The model's rest turn (no tilt), worked out once rather than from angles every frame.</summary>
    private static readonly Quaternion RestTurn = Rotations.FromEuler(Vector3.Zero);

    /// <summary>The rest turn as a transform keeps it once written (normalised).</summary>
    private static readonly Quaternion RestRotation = Quaternion.Normalize(RestTurn);

    /// <summary>The model's rest scale, taken at every start (a pooled monster may come back with another model).</summary>
    private Vector3 origin = Vector3.One;

    /// <summary>"DamageOffset" of the entity at the start: where damage numbers show relative to the unit.</summary>
    private Vector3 damageOffset;

    // The model (the unit's first child) as found at the unit's subtree version below, read every frame.
    private Transform? _model;
    private int _modelVersion;
    private bool _modelFound;
    // The runtime's structure when the model was last found or checked: while it stays, nothing below any object changed.
    private long _modelStructure;

    internal override int PrefetchBytes => 128;

    /// <summary>
    /// The transform of the unit's first child, the model; looked up again only once something below the unit changed,
    /// which is asked of the unit's object only once something below any object changed (the runtime's structure).
    /// </summary>
    private Transform? Model
    {
        get
        {
            if (unit is not { } self)
                return null;
            // The structure asked of the unit's own note of its runtime: the unit's object is reached only to look again.
            long structure = self.StepRuntime.StructureVersion;
            if (_modelFound && structure == _modelStructure)
                return _model;
            var root = self.GameObject;
            if (!_modelFound || root.SubtreeVersion != _modelVersion)
            {
                _model = root.Children.Count > 0 ? root.Children[0].Transform : null;
                _modelVersion = root.SubtreeVersion;
                _modelFound = true;
            }
            _modelStructure = structure;
            return _model;
        }
    }

    protected override void OnStart()
    {
        origin = Model?.LocalScale ?? Vector3.One;
        var e = entity;
        damageOffset = KVVectorMath.ExtractEntityXYZ(e["DamageOffset"]);
        e[HitKeys.LifeTime] = 0;
        if (EntityRead.Has(e, MonsterKeys.MultiHPBarHP))
        {
            var boss = KVGame.session["ClanRaidView"]["BossInfo"];
            e[MonsterKeys.RealMaxHP] = boss["MaxHP"].GetDouble();
            e[MonsterKeys.RealHP] = boss["BossHP"].GetDouble();
            e[MonsterKeys.MaxHP] = KVSystem.GetGV(MonsterKeys.NormalToHugeNumber).GetDouble() * e[MonsterKeys.MultiHPBarHP].GetDouble();
            UpdateHPBar();
        }
    }

    /// <summary>Counts "LifeTime" on the clock "Game" and swells the model while the hit glow lasts.</summary>
    protected override void OnUpdateBehavior()
    {
        if (unit is not { } self)
            return;
        var e = self.entity;
        var keys = self.Keys;
        keys.SetNumber(e, Unit.K.LifeTime, keys.Number(e, Unit.K.LifeTime) + self.gameTime.DeltaTime);
        if (Model is not { } model)
            return;
        double glow = keys.Number(e, Unit.K.HitGlow);
        if (glow > 0)
        {
            float t = (float)Math.Min(glow * 10, 1);
            model.LocalScale = origin * (1 + SwellFactor * t);
            model.LocalEulerAngles = new Vector3(TiltDegrees * t, 0, 0);
        }
        else if (!KVVectorMath.SameBits(model.LocalScale, origin) || !KVVectorMath.SameBits(model.LocalRotation, RestRotation))
        {
            // At rest already (the frames of a monster not hit lately): written again, the transform would hold the same.
            model.LocalScale = origin;
            model.LocalRotation = RestTurn;
        }
    }

    /// <summary>Puts the model back to rest; the last monster of a boss stage also ends the stage's slow motion.</summary>
    protected override void OnEnd()
    {
        if (Model is { } model)
            model.LocalScale = origin;
        var game = KVTime.Get(KVTime.Game);
        if (entity[HitKeys.BossStageLastMonster] && game.GetSpeed(HitKeys.BossStageClear) != 1)
            game.SetSpeed(HitKeys.BossStageClear, 1, false);
    }

    /// <summary>
    /// A multi-bar monster's current bar from its "RealHP": "HP" is what lies above the largest whole multiple of
    /// "MaxHP" below it (a remainder smaller than one display unit stays with the full bar above), and "HPBar" its
    /// stacked bar.
    /// </summary>
    private void UpdateHPBar()
    {
        var e = entity;
        double n = KVSystem.GetGV(MonsterKeys.NormalToHugeNumber).GetDouble();
        double real = e[MonsterKeys.RealHP].GetDouble();
        double bar = e[MonsterKeys.MaxHP].GetDouble();
        // The remainder of a division truncated toward zero, as the bar arithmetic is defined.
        e[MonsterKeys.HP] = ((real - n) % bar) + n;
        e[MonsterKeys.HPBar] = MultiHPBar.Make(real, bar);
    }

    /// <summary>After a shot locked on: books its "FutureDamage".</summary>
    public void AfterFutureHit(KVEntity context) => CheckFutureHit(context[HitKeys.FutureDamage].GetDouble());

    /// <summary>A shot lost its target: releases its "FutureDamage".</summary>
    public void CancelFutureHit(KVEntity context) => CheckFutureHit(-context[HitKeys.FutureDamage].GetDouble());

    /// <summary>Drops every booking, shielded or not (a shield going up raises it).</summary>
    public void ClearFutureHit(KVEntity context)
    {
        var e = entity;
        e[HitKeys.FutureDamage] = 0;
        e[HitKeys.CantTarget][HitKeys.FutureHit] = false;
    }

    /// <summary>
    /// Books a signed amount of expected damage; a shielded monster books and releases nothing. The books never
    /// fall below 0: a release of damage that was never booked (a shot that locked on while the shield was up)
    /// only empties them. "CantTarget"."FutureHit" is set while the books cover the monster's "HP".
    /// </summary>
    private void CheckFutureHit(double damage)
    {
        var e = entity;
        if (e[HitKeys.CurrentShield].GetDouble() > 0)
            return;
        double booked = Math.Max(0, e[HitKeys.FutureDamage].GetDouble() + damage);
        e[HitKeys.FutureDamage] = booked;
        e[HitKeys.CantTarget][HitKeys.FutureHit] = EntityRead.Number(e, MonsterKeys.HP) - booked <= 0;
    }

    /// <summary>A step of the boss-stage finale: the "Game" clock's layer "BossStageClear" = the context's "GameSpeed".</summary>
    public void BossStageClearGameSpeed(KVEntity context) =>
        KVTime.Get(KVTime.Game).SetSpeed(HitKeys.BossStageClear, (float)context[HitKeys.GameSpeed].GetDouble(), false);

    /// <summary>A chance (a whole-number percentage) against a fresh draw from 0 to 99; an absent chance never succeeds.</summary>
    private static bool Succeeds(KVEntity chance) => Succeeds(chance.GetDouble());

    private static bool Succeeds(double chance) => chance > World.Factory.BattleRandom.Chance();

    /// <summary>The number form of a boost as a factor: a boost of 0 counts as 1.</summary>
    private static double BoostRate(string type) => KVMath.ToKVRate(GlobalBuff.GetGlobalBoost(type, null, null));

    private static T? Manager<T>()
        where T : class => KVManager.Find<T>();
}
