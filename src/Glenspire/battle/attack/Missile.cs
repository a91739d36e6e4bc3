using System.Numerics;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Engine.Animation;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Particles;
using Glenspire.Engine.Rendering;
using Glenspire.Engine.Transforms;
using Glenspire.Entity;
using Glenspire.Framework.Resources;
using Glenspire.Framework.Session;

namespace Glenspire.Battle.Attack;

/// <summary>
/// The flight of a projectile ("shot"): a unit of tag "Missile" made from a hit context, whose entity carries a
/// clone of that context under "Context", its flight kind "ShootType" and its "ShootTime" or "ShootSpeed". At launch
/// it aims (at its target's handle "TargetHandle", fourteen above the target and a tenth past it, or at the
/// context's "TargetPosition"), books its damage on the target ("FutureHit") and takes its speed: "ShootTime"
/// seconds for the leg, else "ShootSpeed" units a second over the distance at launch. Progress "MissileRate" runs
/// from 0 to 1 on the "Game" clock (a paused clock freezes the flight). "Instant" and "Delay" shots stand at the aim
/// point, a "Line" shot is a beam from its start halfway to the aim point, a "Straight" shot moves on the line and
/// every other kind also plays the flight clip "ShootType/" + kind on its model. On arrival the shot hits (see
/// <c>Missile.Hits.cs</c>), shows its end effect, launches its follow-ups, goes invisible and lingers while its trails
/// fade, until its progress passes 3 or its context's "EndShootRemainTime" runs out. Wind shields deflect it.
/// A shot with no time to fly (no distance, a "ShootTime" of 0 or less, no speed) arrives on its first frame of
/// game time; an arrived "Instant" shot goes on the next one.
/// </summary>
public sealed partial class Missile : UnitUpdator
{
    /// <summary>Name of the base controller whose state "Run" plays the clip slot "Base".</summary>
    public const string BaseController = AnimatorController.BaseName;

    /// <summary>Prefix of the controllers that hold the flight clip of a kind.</summary>
    public const string ShootTypePrefix = "ShootType/";

    private const string ContextKey = "Context";
    private const string MissileRate = "MissileRate";
    private const string EndShoot = "EndShoot";
    private const string ShootTypeKey = "ShootType";
    private const string CantTargetMissile = "CantTargetMissile";

    private Vector3 initPos;
    private Animator? animator;
    private double speedBase;
    private Transform? missileChild;
    private TrailRenderer[] trails = [];
    private MeshRenderer[] renderers = [];
    private ParticleSystem[] particles = [];
    private VoxelEffect[] voxels = [];
    private Vector3 oldPos;
    private AnimatorOverrideController? overrideController;
    private string _kind = "";
    private bool _collected;

    /// <summary>The shot's copy of its hit context.</summary>
    private KVEntity Context => entity[ContextKey];

    /// <summary>The flight progress per second (1: the whole leg); infinite for a shot that arrives at once.</summary>
    public double SpeedBase => speedBase;

    /// <summary>Whether the shot has arrived (it lingers, invisible, until it is removed).</summary>
    public bool Arrived => EntityRead.Has(entity, EndShoot);

    /// <summary>The start point of the current flight leg.</summary>
    public Vector3 Start => initPos;

    /// <summary>Launch: aim, booking, placement by kind, speed and visuals.</summary>
    protected override void OnStart()
    {
        var self = unit!;
        var e = self.entity;
        InitComponents();
        e[UnitKeys.Move3D] = true;
        e[MissileRate] = 0;
        e[EndShoot] = false;
        missileChild = self.Transform.GameObject.Children.FirstOrDefault()?.Transform;
        if (missileChild is not null)
            missileChild.LocalPosition = Vector3.Zero;
        _kind = e[ShootTypeKey].ToString();
        speedBase = 0;
        overrideController = null;

        var c = Context;
        if (Has(c, "PenetrateRangeValue"))
            AimPenetrating(self, e, c);
        else
            AimAtTarget(self, e, c);

        switch (_kind)
        {
            case "Instant":
                self.position = self.dest;
                // It never flies: infinite speed only makes its progress pass 3 on the next frame of game time.
                speedBase = double.PositiveInfinity;
                ShootEnd();
                return;
            case "Delay":
                self.position = self.dest;
                SetSpeed(self, e);
                break;
            case "Line":
                SetSpeed(self, e);
                initPos = self.position;
                UpdatePosition();
                PlaceBeam(self);
                break;
            default:
                PrepareAnimation();
                SetSpeed(self, e);
                if (missileChild is not null)
                    oldPos = missileChild.Position;
                initPos = self.position;
                break;
        }
        ShootStart();
    }

    /// <summary>Flight, in-flight hits and arrival; after arrival, the linger until removal.</summary>
    protected override void OnUpdateBehavior()
    {
        var self = unit!;
        var e = self.entity;
        if (self.target is { } aimed && Has(aimed.entity, CantTargetMissile))
            CancelFutureHit();
        UpdatePosition();
        float dt = self.gameTime.DeltaTime;
        double r = Advance(EntityRead.Number(e, MissileRate), dt, Has(e, EndShoot));
        e[MissileRate] = r;

        var c = Context;
        if (Has(e, EndShoot))
        {
            if (Has(c, "EndShootRemainTime"))
            {
                double left = c["EndShootRemainTime"].GetDouble() - dt;
                c["EndShootRemainTime"] = left;
                if (left < 0)
                    self.world?.RemoveUnit(self);
            }
            else if (r > 3)
            {
                self.world?.RemoveUnit(self);
            }
            return;
        }

        var p0 = self.position;
        var aim = self.dest;
        switch (_kind)
        {
            case "Delay":
                break;
            case "Line":
                PlaceBeam(self);
                break;
            default:
                if (_kind != "Straight" && animator is not null)
                {
                    double step = dt * speedBase;
                    if (double.IsFinite(step))
                        animator.Update((float)step);
                }
                self.position = initPos + (aim - initPos) * (float)Math.Clamp(r, 0, 1);
                self.dest = aim;
                break;
        }

        if (!Has(c, "Missed"))
            InFlightHits(p0, self.position, r);
        if (r > 1 && !Has(e, EndShoot) && self.HasEntity)
            ShootEnd();
    }

    /// <summary>The model faces the way it moved since the last look; not after arrival, nor for a beam.</summary>
    protected override void OnLateFrame()
    {
        if (unit is { } self && self.HasEntity && self.world is not null)
            Face();
    }

    /// <summary>Removal: the owner message, when the shot has not sent it yet.</summary>
    protected override void OnEnd()
    {
        var c = Context;
        if (Has(c, "EndOwnerMessage") && !Has(c, "EndOwnerMessageSended"))
            SendOwnerMessage(c);
    }

    /// <summary>Handler of the unit event "Windshield": the shot flies 50 higher, misses and books nothing more.</summary>
    public void Windshield(KVEntity context)
    {
        var self = unit;
        if (self is null)
            return;
        self.dest += new Vector3(0, 50, 0);
        Deflect();
    }

    /// <summary>
    /// Handler of the unit event "BigWindshield" (context "Position", the shield's centre): a new leg of 0.25 seconds
    /// from where the shot is, 75 away from the centre on the ground and 30 higher; the shot misses.
    /// </summary>
    public void BigWindshield(KVEntity context)
    {
        var self = unit;
        if (self is null)
            return;
        var centre = Framework.Numbers.KVVectorMath.ExtractEntityXYZ(context[HitKeys.Position]);
        var here = self.position;
        var away = new Vector3(here.X - centre.X, 0, here.Z - centre.Z);
        away = away.Length() > 0.00001f ? Vector3.Normalize(away) : Vector3.Zero;
        var aim = here + 75 * away;
        aim.Y = here.Y + 30;
        self.dest = aim;
        initPos = here;
        Deflect();
        entity[MissileRate] = 0;
        speedBase = 4;
    }

    private void Deflect()
    {
        var c = Context;
        c["Splash"] = false;
        c["ShootEndEffect"] = false;
        c["Missed"] = true;
        CancelFutureHit();
    }

    /// <summary>
    /// Collects the trails, renderers, particle systems and flip-book effects under the shot, inactive ones
    /// included; once per shot object.
    /// </summary>
    private void InitComponents()
    {
        if (_collected)
            return;
        _collected = true;
        trails = GameObject.GetComponentsInChildren<TrailRenderer>(true).ToArray();
        renderers = GameObject.GetComponentsInChildren<MeshRenderer>(true).ToArray();
        particles = GameObject.GetComponentsInChildren<ParticleSystem>(true).ToArray();
        voxels = GameObject.GetComponentsInChildren<VoxelEffect>(true).ToArray();
    }

    /// <summary>
    /// A piercing shot flies straight for "PenetrateRangeValue" toward "TargetPosition" (level unless "AttackHold"),
    /// keeps no target and books nothing. In a clan raid its range reaches 50 past its target (999 without one)
    /// unless its context fixes the range.
    /// </summary>
    private void AimPenetrating(Unit self, KVEntity e, KVEntity c)
    {
        if (KVGame.session["PlayMode"]["Mode"].ToString() == "ClanRaid"
            && !Has(c, "PenetrateAttackCountValue") && !Has(c, "PenetrateRangeFix"))
        {
            var aimed = LiveUnit(e["TargetHandle"]);
            c["PenetrateRangeValue"] = aimed is null ? 999 : Vector3.Distance(self.position, aimed.position) + 50;
        }
        var targetPosition = Framework.Numbers.KVVectorMath.ExtractEntityXYZ(c["TargetPosition"]);
        bool hold = Has(c, "AttackHold");
        var d = targetPosition - self.position;
        if (!hold)
            d.Y = 0;
        d = d.Length() > 0.00001f ? Vector3.Normalize(d) : Vector3.Zero;
        var aim = self.position + d * (float)c["PenetrateRangeValue"].GetDouble();
        if (!hold)
            aim.Y = targetPosition.Y;
        self.target = null;
        self.dest = aim;
    }

    /// <summary>Aims at the target of "TargetHandle" and books the shot's "ATK" on it, or at "TargetPosition".</summary>
    private void AimAtTarget(Unit self, KVEntity e, KVEntity c)
    {
        if (Has(e, "TargetHandle"))
        {
            self.target = LiveUnit(e["TargetHandle"]);
            UpdatePosition();
        }
        if (self.target is not { } aimed || Has(aimed.entity, CantTargetMissile))
        {
            self.target = null;
            self.dest = Framework.Numbers.KVVectorMath.ExtractEntityXYZ(c["TargetPosition"]);
            return;
        }
        aimed.Event("Target", KVEntity.Empty);
        c[HitKeys.FutureDamage] = c[HitKeys.ATK];
        aimed.Event("FutureHit", c);
    }

    /// <summary>
    /// "ShootTime" seconds for the leg, else "ShootSpeed" over the distance to the aim point at launch. A leg with
    /// no time to take (a "ShootTime" of 0 or less, no distance, or no speed at all) is flown in one frame.
    /// </summary>
    private void SetSpeed(Unit self, KVEntity e)
    {
        var shootTime = e["ShootTime"];
        if (Has(e, "ShootTime"))
        {
            double t = shootTime.GetDouble();
            speedBase = t > 0 ? 1 / t : double.PositiveInfinity;
            return;
        }
        double distance = Vector3.Distance(self.position, self.dest);
        double speed = e["ShootSpeed"].GetDouble();
        speedBase = distance > 0 && speed > 0 ? speed / distance : double.PositiveInfinity;
        if (!(speed > 0))
            MissileLog.NoSpeed(GameObject.Name);
    }

    /// <summary>
    /// The progress after a frame of game time; a leg of infinite speed passes its arrival on its first frame and its
    /// linger on the next (a finite value is kept, so the entity never holds an infinity).
    /// </summary>
    private double Advance(double rate, float dt, bool arrived)
    {
        if (!(dt > 0))
            return rate;
        double step = dt * speedBase;
        if (double.IsFinite(step))
            return rate + step;
        return rate < 1 && !arrived ? 1.5 : 4;
    }

    /// <summary>
    /// The model child's animation player, stepped by the flight only: any kind but "Straight" plays the first clip
    /// of "ShootType/" + kind in place of the base controller's "Base", over one second of flight.
    /// </summary>
    private void PrepareAnimation()
    {
        if (missileChild is null)
            return;
        var child = missileChild.GameObject;
        animator = child.GetComponent<Animator>() ?? child.AddComponent<Animator>();
        animator.Enabled = false;
        // A shot of no kind has no flight clip to play: it flies like a straight one.
        if (_kind is "Straight" or "")
        {
            if (animator.Controller is null)
                InstallOverride();
            return;
        }
        var flight = ResourceManager.GetAnimControler(ShootTypePrefix + _kind);
        var clip = flight?.FirstClip;
        if (clip is null)
        {
            MissileLog.NoFlightClip(_kind);
            return;
        }
        // Our voxel models bring a controller of their own clips; the flight needs the base controller's slot.
        if (animator.Controller is not AnimatorOverrideController)
            InstallOverride();
        overrideController ??= animator.Controller as AnimatorOverrideController;
        if (overrideController is null)
            return;
        overrideController[AnimatorController.BaseSlot] = clip;
        animator.Play(AnimatorController.BaseState);
        oldPos = missileChild.Position;
        animator.Update(0.01f);
        Face();
    }

    private void InstallOverride()
    {
        var baseController = ResourceManager.GetAnimControler(BaseController) ?? AnimatorController.CreateBase();
        overrideController = new AnimatorOverrideController(baseController);
        animator!.Controller = overrideController;
    }

    /// <summary>Aim refresh while the shot has a target: fourteen above it and a tenth of the remaining way past it.</summary>
    private void UpdatePosition()
    {
        if (unit is not { } self || self.target is not { } aimed)
            return;
        var t = aimed.position;
        var s = self.position;
        self.dest = t + 0.1f * (t - s) + new Vector3(0, 14, 0);
    }

    /// <summary>
    /// A beam: placed halfway between its start and its aim point, pointed along that line and stretched to reach
    /// the aim point (its model spans 50 units of its own length); its aim point is then its own position.
    /// </summary>
    private void PlaceBeam(Unit self)
    {
        var m = initPos + (self.dest - initPos) * 0.5f;
        self.position = m;
        var along = m - initPos;
        if (along.LengthSquared() > 1e-10f)
            self.Transform.LookDirection(along);
        self.Transform.LocalScale = new Vector3(1, 1, 0.04f * along.Length());
    }

    private void Face()
    {
        if (Has(entity, EndShoot) || _kind == "Line" || missileChild is null)
            return;
        var now = missileChild.Position;
        var moved = now - oldPos;
        if (moved.LengthSquared() >= 0.0000000001f)
        {
            missileChild.LookDirection(moved);
            oldPos = now;
        }
    }

    /// <summary>Visuals on: trails cleared, renderers on, particles playing, flip-books started on the shot's clock.</summary>
    private void ShootStart()
    {
        entity[EndShoot] = false;
        foreach (var trail in trails)
            trail.Clear();
        foreach (var renderer in renderers)
            renderer.Enabled = true;
        foreach (var ps in particles)
            ps.Play();
        foreach (var voxel in voxels)
        {
            voxel.SetEffect(entity);
            voxel.Enabled = true;
        }
    }

    /// <summary>Arrival: the arrival hit, the end effect, the follow-ups, then the shot goes invisible (trails fade).</summary>
    private void ShootEnd()
    {
        var self = unit;
        if (self is null || !self.HasEntity)
            return;
        ArrivalHit(self);
        if (!self.HasEntity)
            return;
        ShowEndEffect(self);
        ArrivalFollowUps(self);
        if (!self.HasEntity)
            return;
        entity[EndShoot] = true;
        foreach (var renderer in renderers)
            renderer.Enabled = false;
        foreach (var ps in particles)
            ps.Stop();
        foreach (var voxel in voxels)
            voxel.Enabled = false;
    }

    /// <summary>
    /// The end effect "ShootEndEffect", at the shot plus "ShootEndEffectOffset", turned by the shot's yaw, at its
    /// scale. Its settings are written into the shot's own context, so the shots launched from it afterwards take
    /// its "Scale" (and "Priority", "Duration", "Time").
    /// </summary>
    private void ShowEndEffect(Unit self)
    {
        var c = Context;
        if (!Has(c, "ShootEndEffect"))
            return;
        c["Loop"] = false;
        c[UnitKeys.Time] = entity[UnitKeys.Time];
        c["Priority"] = c["ShootEndEffectPriority"];
        c["Scale"] = Has(c, "ShootEndEffectScale") ? c["ShootEndEffectScale"] : 1;
        c[UnitKeys.Duration] = c["ShootEndEffectDuration"];
        var at = self.position;
        if (Has(c, "ShootEndEffectOffset"))
            at += Framework.Numbers.KVVectorMath.ExtractEntityXYZ(c["ShootEndEffectOffset"]);
        float yaw = self.Transform.EulerAngles.Y * MathF.PI / 180f;
        KVEffect.MakeEffect(c["ShootEndEffect"].ToString(), c, self.world, at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw), self.Transform.LossyScale);
    }

    /// <summary>Drops the booking: "CancelFutureHit" on the living target, which the shot then forgets.</summary>
    private void CancelFutureHit()
    {
        if (unit is not { } self || self.target is not { } aimed)
            return;
        if (aimed.HasEntity)
            aimed.Event("CancelFutureHit", Context);
        self.target = null;
    }

    /// <summary>The living unit of the handle in the shot's world, or null.</summary>
    private Unit? LiveUnit(KVEntity handle)
    {
        if (world is not { } w || !handle.IsExist())
            return null;
        return w.GetUnit(handle.GetInt()) is { IsDestroyed: false } u && u.HasEntity ? u : null;
    }

    private static bool Has(KVEntity e, string key) => EntityRead.Has(e, key);
}
