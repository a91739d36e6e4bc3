using System.Numerics;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Particles;
using Glenspire.Engine.Rendering;
using Glenspire.Engine.UI;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Resources;
using Glenspire.Framework.Session;

namespace Glenspire.Controls;

/// <summary>
/// The tapping hero's own behaviour (the unit factory gives it to the tapping hero in place of the holding, target
/// and selection components of other heroes). It taps by itself at the rate of the boost "AutoClickBonus" plus its own
/// "AutoClickBonus" (taps per minute), or, with the preset's "NotAutoClick", walks back to the map's home point one
/// second after each order; it closes in on its target as its job's "ClickAttackType" says; for the event job
/// "SantaClicker" it levels up other heroes on a timer and chains lightning; it leaves a trail. Every countdown runs on
/// the unit's clock.
/// </summary>
public sealed class Clicker : UnitUpdator
{
    /// <summary>The tapping hero's hero id.</summary>
    public const string ClickerID = ClickerManager.ClickerID;

    /// <summary>The event job with the automatic level-up and the lightning shots.</summary>
    public const string SantaClicker = "SantaClicker";

    /// <summary>Seconds a manual-mode hero waits after an order before it walks home.</summary>
    public const double NoAutoClickWait = 1;

    private const string NoAutoClickDelay = "NoAutoClickDelay";
    private const string TPMDelay = "TPMDelay";
    private const string AutoClickBonus = "AutoClickBonus";
    private const string DefaultMoveSpeed = "DefaultMoveSpeed";
    private const string TrailName = "Trail";
    private const string SantaTrail = "SantaTrail";
    private const string AutoLevelUpCoolTime = "AutoLevelUpCoolTime";
    private const string AutoLevelUpCoolTimeBase = "AutoLevelUpCoolTimeBase";
    private const string ChainAttackCountValue = "ChainAttackCountValue";

    private static readonly Vector3 HomeFacing = new(-1, 0, 0);

    private TrailRenderer? _trail;

    /// <summary>The trail's tint unless the unit's template sets another.</summary>
    public Color normalColor = new(0.2f, 0.2f, 0.7f, 0.5f);

    /// <summary>The movement trail, made on the first start (none for "SantaClicker").</summary>
    public TrailRenderer? Trail => _trail;

    /// <summary>Session "ClickerView".</summary>
    public static KVEntity ClickerEntity => KVGame.session[TapKeys.ClickerView];

    private string JobID => entity["Job"]["JobID"].ToString();

    private static double Boost(string type) => GlobalBuff.GetGlobalBoost(type, null, null);

    /// <summary>Handler of the unit event "Move": the destination becomes the context's "Position"; a walk of at least 0.01 units turns the hero and, in manual mode, restarts the wait.</summary>
    public void Move(KVEntity context)
    {
        if (unit is not { } self)
            return;
        var to = KVVectorMath.ExtractEntityXYZ(context[TapKeys.Position]);
        self.dest = to;
        var way = to - self.position;
        if (way.LengthSquared() < 0.0001f)
            return;
        var flat = new Vector3(way.X, 0, way.Z);
        if (flat.LengthSquared() > 1e-10f)
            self.Transform.LookDirection(flat);
        if (entity[TapKeys.NotAutoClick])
            entity[NoAutoClickDelay] = NoAutoClickWait;
    }

    /// <summary>
    /// Handler of the unit event "LookTarget": places the destination by the job's attack style: "Melee" stops 20 units
    /// short of the target, "Cross" runs 35 units past it, "Range" moves the hero at once to "Range" − 5 units from it
    /// when it stands farther than "Range" from the point 20 units in front of the target.
    /// </summary>
    public void LookTarget(KVEntity context)
    {
        if (unit is not { } self || self.target is not { } aim)
            return;
        var at = aim.position;
        var flat = new Vector3(at.X - self.position.X, 0, at.Z - self.position.Z);
        float length = flat.Length();
        var d = length > 0.00001f ? flat / length : Vector3.Zero;
        switch (entity["ClickAttackType"].ToString())
        {
            case "Melee":
                self.dest = at - 20 * d;
                break;
            case "Cross":
                self.dest = at + 35 * d;
                break;
            case "Range":
                var front = at + 20 * aim.Transform.Forward;
                float range = (float)entity["Range"].GetDouble();
                if (KVVectorMath.Distance2D(self.position, front) > range)
                    self.position = at - (range - 5) * d;
                break;
        }
    }

    /// <summary>Handler of "BeforeAttack": the event job with "ElectronicSoul" shoots chained lightning.</summary>
    public void BeforeAttack(KVEntity context)
    {
        if (JobID != SantaClicker || Boost("ElectronicSoul") <= 0)
            return;
        context["HitEffect"] = "Effects/Hit_elec";
        context["Shoot"] = "Effects/Lightning";
        context["ShootTime"] = 0.2;
        context["ShootType"] = "Line";
        context[ChainAttackCountValue] = KVGame.session[TapKeys.ClickerJobsView]["Electromancer"]["Current"];
        context["ChainAttackRangeValue"] = 100;
    }

    /// <summary>Handler of "AfterAttack": the hero forgets its target; in manual mode the wait before walking home restarts.</summary>
    public void AfterAttack(KVEntity context)
    {
        target = null;
        if (entity[TapKeys.NotAutoClick])
            entity[NoAutoClickDelay] = NoAutoClickWait;
    }

    /// <summary>Handler of "HideToggle": flips session "ClickerView"."HideCheat"; the model draws exactly when it is off.</summary>
    public void HideToggle(KVEntity context)
    {
        var view = ClickerEntity;
        bool hide = !view["HideCheat"];
        view["HideCheat"] = hide;
        if (unit is { } self)
            self.Show = !hide;
    }

    protected override void OnStart()
    {
        var self = unit!;
        KVGame.session[TapKeys.ClickerView] = self.entityLink;
        var e = entity;
        e[DefaultMoveSpeed] = e[TapKeys.MoveSpeed];
        e[TapKeys.MoveSpeed] = ClickerManager.AttackSpeed;
        if (JobID == SantaClicker)
        {
            var trail = KVEntity.Empty;
            trail["BuffEffect"] = "Effects/SantaSnowTrail";
            trail["BuffEffectContext"]["Priority"] = "High";
            self.AddBuff(SantaTrail, "FakeBuff", trail);
        }
        else
        {
            _trail ??= MakeTrail();
        }
    }

    protected override void OnUpdateBehavior()
    {
        var self = unit!;
        var e = entity;
        if (JobID == SantaClicker && Boost("ElectronicSoul") > 0)
            e[ChainAttackCountValue] = KVGame.session[TapKeys.ClickerJobsView]["Electromancer"]["Current"];
        UpdateAutoLevelUp(self, e);
        var action = self.currAction;
        if (action.IsExist())
            KVInPlace.SetFlag(action, TapKeys.Move, true);
        UpdateAutoClick();
    }

    protected override void OnEnd()
    {
        KVGame.session[TapKeys.ClickerView] = KVEntity.Empty;
        var e = entity;
        e[TapKeys.MoveSpeed] = e[DefaultMoveSpeed];
        if (JobID == SantaClicker)
            unit?.RemoveBuff(SantaTrail);
    }

    /// <summary>
    /// The last step of every frame: the manual switch is copied from the preset; in manual mode the hero waits, then
    /// heads for its home point and faces −X there; in automatic mode it taps at its own position every 60 / rate
    /// seconds (no taps at a rate of 0 or less).
    /// </summary>
    public void UpdateAutoClick()
    {
        if (unit is not { } self)
            return;
        var e = entity;
        float dt = self.time.DeltaTime;
        // The frame's keys are read and written in place: most are absent, and a read would make a placeholder.
        KVInPlace.Copy(e, TapKeys.NotAutoClick, TapPresets.Current);
        if (KVInPlace.Has(e, TapKeys.NotAutoClick))
        {
            if (KVInPlace.Has(e, NoAutoClickDelay))
            {
                double left = KVInPlace.Number(e, NoAutoClickDelay) - dt;
                e[NoAutoClickDelay] = left <= 0 ? KVEntity.Empty : left;
                return;
            }
            var home = KVVectorMath.ExtractEntityXYZ(KVGame.session[TapKeys.Map]["Clicker"]["1"]);
            self.dest = home;
            if (Vector3.DistanceSquared(self.position, home) < 0.0001f)
                self.Transform.LookDirection(HomeFacing);
            return;
        }
        double rate = Boost(AutoClickBonus) + KVInPlace.Number(e, AutoClickBonus);
        if (rate <= 0)
            return;
        double delay = KVInPlace.Number(e, TPMDelay) - dt;
        if (delay > 0)
        {
            KVInPlace.SetNumber(e, TPMDelay, delay);
            return;
        }
        KVInPlace.SetNumber(e, TPMDelay, 60 / rate);
        ClickerManager.OnClick(self.position);
    }

    private void UpdateAutoLevelUp(Unit self, KVEntity e)
    {
        if (!KVGame.session[TapKeys.PlayMode]["NormalGame"] || JobID != SantaClicker || Boost("AutoLevelUpValue") <= 0)
            return;
        double period = 60 - Boost("AutoLevelUpCoolDownValue");
        if (e[AutoLevelUpCoolTimeBase].GetDouble() != period)
        {
            e[AutoLevelUpCoolTimeBase] = period;
            e[AutoLevelUpCoolTime] = Math.Min(e[AutoLevelUpCoolTime].GetDouble(), period);
        }
        double left = e[AutoLevelUpCoolTime].GetDouble() - self.time.DeltaTime;
        if (left > 0)
        {
            e[AutoLevelUpCoolTime] = left;
            return;
        }
        AutoLevelUp();
        e[AutoLevelUpCoolTime] = period;
    }

    /// <summary>
    /// Levels at most one hero of the world (the tapping hero too), chosen in random order among those below their
    /// cap whose next level the player's gold pays: as many levels as the gold buys up to the boost
    /// "AutoLevelUpValue", more on a win of the draw "AutoLevelUpDoubleRatioValue" at the same cost.
    /// </summary>
    public void AutoLevelUp() => AutoLevelUps.LevelOne(world);

    private TrailRenderer MakeTrail()
    {
        var parent = GameObject.FindChild("RootObject") ?? GameObject;
        var holder = Runtime.CreateObject(TrailName, parent);
        holder.Layer = parent.Layer;
        holder.Transform.LocalPosition = new Vector3(0f, 15f, 0f);
        var trail = holder.AddComponent<TrailRenderer>();
        trail.Lifetime = 0.5f;
        trail.StartWidth = 8f;
        trail.EndWidth = 0.2f;
        trail.MinVertexDistance = 0.0001f;
        var material = new Material(TrailName, Material.AdditiveShader);
        material.SetColor(MaterialLook.TintColor, normalColor);
        material.SetTexture("_MainTex", ResourceManager.Get<Sprite>("trailRender")?.Texture);
        trail.SharedMaterial = material;
        return trail;
    }
}
