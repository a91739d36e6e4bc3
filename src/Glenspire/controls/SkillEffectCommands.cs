using Glenspire.Battle.Stats;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Buffs;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Controls;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Sound;
using Glenspire.Play.Rules;
using Glenspire.Progression;
using Glenspire.Shell;
using System.Numerics;

namespace Glenspire.Controls;

/// <summary>
/// The five player-skill effects, each a start, tick, tap and end command taking the skill's view. Every handler does
/// nothing without the tapping hero's unit. "Bonus" is the view's trait bonus.
/// </summary>
public sealed class SkillEffectCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static SkillEffectCommands Of(GameRuntime runtime) => runtime.State<SkillEffectCommands>();

    /// <summary>The buff id of the click boost on the heroes.</summary>
    public const string ClickBoostingBuffId = "SkillClickBoosting";

    /// <summary>The running boost skill's buff context (an empty entity when none ran yet).</summary>
    public KVEntity effectBuff { get; private set; } = KVEntity.Empty;

    /// <summary>The meteors the running meteor skill has made so far.</summary>
    public int makedCount { get; private set; }

    private static double Boost(string type) => GlobalBuff.GetGlobalBoost(type, null, null);

    private static double Bonus(KVEntity view) => view["Bonus"].GetDouble();

    // Automatic taps.

    /// <summary>The run lasts Bonus × (1 + "SkillDurationBonus" %) seconds; the tapping hero shows the skill.</summary>
    [KVCommand]
    public void OnStartSkill_ClickAuto(KVEntity view)
    {
        if (ClickerManager.unit is not { } hero)
            return;
        view["Duration"] = Bonus(view) * (1 + Boost("SkillDurationBonus") * 0.01);
        hero.AddBuff("SkillClickAuto", nameof(FakeBuff), SkillCommands.SkillBuff(view, "Effects/ATKRateUp"));
    }

    /// <summary>While monsters are in the world and the tapping hero has no target, one tap where it is heading.</summary>
    [KVCommand]
    public void OnUpdateSkill_ClickAuto(KVEntity view)
    {
        if (ClickerManager.unit is not { } hero)
            return;
        if (hero.target is null && WorldUtil.GetMonsters(hero.world).Any())
            ClickerManager.OnClick(hero.dest);
    }

    [KVCommand]
    public void OnTouchSkill_ClickAuto(KVEntity view)
    {
    }

    [KVCommand]
    public void OnEndSkill_ClickAuto(KVEntity view)
    {
        if (ClickerManager.unit is not { } hero)
            return;
        hero.RemoveBuff("SkillClickAuto");
        GlobalBuff.Current.RemoveBuff("SkillClickAuto");
    }

    // The falling strike.

    /// <summary>The tapping hero is lifted 2000 units up.</summary>
    [KVCommand]
    public void OnStartSkill_ClickKenShin(KVEntity view)
    {
        if (ClickerManager.unit is not { } hero)
            return;
        hero.position = new Vector3(0, 2000, 0);
        SkillCommands.PlayEffectSound("SkillShockwave");
    }

    /// <summary>The tapping hero comes down over the first second of the run.</summary>
    [KVCommand]
    public void OnUpdateSkill_ClickKenShin(KVEntity view)
    {
        if (ClickerManager.unit is not { } hero)
            return;
        hero.dest = new Vector3(0, (float)(2000 * (1 - view["RunTime"].GetDouble())), 0);
    }

    [KVCommand]
    public void OnTouchSkill_ClickKenShin(KVEntity view)
    {
    }

    /// <summary>
    /// The landing: the tapping hero stands at the origin with a shockwave and strikes every monster in the world at
    /// this moment 2 times (2 + floor("Skill2ATKCountValue") with that boost), 0.3 s apart, each strike a skill hit of
    /// its attack × Bonus / 100. Monsters that come during the strikes are not hit.
    /// </summary>
    [KVCommand]
    public void OnEndSkill_ClickKenShin(KVEntity view)
    {
        if (ClickerManager.unit is not { } hero)
            return;
        hero.position = Vector3.Zero;
        var shock = KVEntity.Empty;
        shock["Scale"] = 3.5;
        KVEffect.MakeEffect("Effects/ShockWave_002", shock, hero);
        double extra = Boost("Skill2ATKCountValue");
        int strikes = extra != 0 ? 2 + (int)Math.Floor(extra) : 2;
        var strike = KVEntity.Empty;
        strike["ShootEvent"] = "Hit";
        strike["DamageRate"] = Bonus(view) / 100;
        strike["DamageType"] = "Skill";
        int i = 0;
        foreach (var monster in WorldUtil.UnitQuerys(WorldUtil.GetMonsters(hero.world)))
            strike["Targets"][(i++).ToString(System.Globalization.CultureInfo.InvariantCulture)][UnitKeys.Handle] = monster.entity[UnitKeys.Handle];
        for (int k = 0; k < strikes; k++)
            hero.Event("Attack", strike, 0.3 * k + 0.01);
    }

    // Gold on taps.

    [KVCommand]
    public void OnStartSkill_ClickGold(KVEntity view)
    {
        if (ClickerManager.unit is not { } hero)
            return;
        hero.AddBuff("SkillClickGold", nameof(FakeBuff), SkillCommands.SkillBuff(view, "Effects/ATKSpeed_Up"));
    }

    [KVCommand]
    public void OnUpdateSkill_ClickGold(KVEntity view)
    {
    }

    /// <summary>Every tap throws gold worth Bonus seconds of stage progress (twice as much in two coins with "Skill3GoldBonus").</summary>
    [KVCommand]
    public void OnTouchSkill_ClickGold(KVEntity view)
    {
        if (ClickerManager.unit is null)
            return;
        int coins = Boost("Skill3GoldBonus") != 0 ? 2 : 1;
        var burst = KVEntity.Empty;
        burst["RewardType"] = "Gold";
        burst["TotalCoinCount"] = coins;
        burst["TotalCoin"] = NormalGameUtil.GetForwardStageByTime(Bonus(view), 0, 1) * NormalGameUtil.GetWaveGold(KVGame.session["Player"])
            * GlobalBuffUtil.GoldBonus() * coins;
        burst["Position"] = view["TouchPosition"];
        burst["PowerMode"] = true;
        burst["BonusRate"] = GlobalBuffUtil.GoldBonus100();
        CoinManager.RegisterCoinMaker(burst, 0);
    }

    [KVCommand]
    public void OnEndSkill_ClickGold(KVEntity view)
    {
        if (ClickerManager.unit is not { } hero)
            return;
        hero.RemoveBuff("SkillClickGold");
    }

    // The boost of every hero.

    /// <summary>The boost: attack × Bonus / 100 and attack speed × the rate of "Skill4ATKSpeedRate", with its looping sound.</summary>
    [KVCommand]
    public void OnStartSkill_ClickBoosting(KVEntity view)
    {
        if (ClickerManager.unit is null)
            return;
        var buff = SkillCommands.SkillBuff(view, "Effects/Bard_vivace");
        buff["BuffScale"] = 1.3;
        buff["ATKRate"] = Bonus(view) / 100;
        buff["ATKSpeedRate"] = KVMath.ToKVRate(Boost("Skill4ATKSpeedRate"));
        effectBuff = buff;
        KVSound.PlaySound(KVSystem.GetEntity("Sounds", "SkillBoosting")["Resource"].ToString(), "Boosting", loop: true, unique: true, reset: true, volume: 1f);
    }

    /// <summary>Every hero holds the boost (a hero placed during the run joins in).</summary>
    [KVCommand]
    public void OnUpdateSkill_ClickBoosting(KVEntity view)
    {
        if (ClickerManager.unit is not { } hero)
            return;
        GiveBoost(hero.world, effectBuff);
    }

    [KVCommand]
    public void OnTouchSkill_ClickBoosting(KVEntity view)
    {
    }

    [KVCommand]
    public void OnEndSkill_ClickBoosting(KVEntity view)
    {
        if (ClickerManager.unit is not { } hero)
            return;
        foreach (var unit in WorldUtil.UnitQuerys(WorldUtil.GetHeroes(hero.world)))
            unit.RemoveBuff(ClickBoostingBuffId);
        KVSound.StopSound("Boosting");
    }

    /// <summary>
    /// One step of the click-boost skill: while the tap hero is in the world, every hero gets the buff
    /// <see cref="ClickBoosting"/> under <see cref="ClickBoostingBuffId"/> with the skill's effect context, whose
    /// "ATKRate" and "ATKSpeedRate" are factors (2 doubles the stat). A hero that has it already is refreshed.
    /// </summary>
    public static void OnUpdateSkill_ClickBoosting(IWorld? world, KVEntity skillEffect)
    {
        if (WorldUtil.GetWorldHeroUnit(world, ClickerManager.ClickerID) is null)
            return;
        GiveBoost(world, skillEffect);
    }

    private static void GiveBoost(IWorld? world, KVEntity skillEffect)
    {
        foreach (var hero in WorldUtil.UnitQuerys(WorldUtil.GetHeroes(world)))
            hero.AddBuff(ClickBoostingBuffId, nameof(ClickBoosting), skillEffect);
    }

    // The meteor rain.

    /// <summary>The rain starts, counting the meteors of the run so far as made (a resumed run repeats none).</summary>
    [KVCommand]
    public void OnStartSkill_ClickMeteor(KVEntity view)
    {
        if (ClickerManager.unit is not { } hero)
            return;
        hero.AddBuff("SkillClickMeteor", nameof(FakeBuff), SkillCommands.SkillBuff(view, "Effects/Aura_001"));
        makedCount = MeteorsBy(view);
        SkillCommands.PlayEffectSound("SkillMeteor");
    }

    /// <summary>The meteors due by the run time (Bonus a second) that are not made yet.</summary>
    [KVCommand]
    public void OnUpdateSkill_ClickMeteor(KVEntity view)
    {
        if (ClickerManager.unit is null)
            return;
        int due = MeteorsBy(view);
        for (int i = makedCount; i < due; i++)
            MakeMeteor();
        makedCount = due;
    }

    [KVCommand]
    public void OnTouchSkill_ClickMeteor(KVEntity view)
    {
    }

    [KVCommand]
    public void OnEndSkill_ClickMeteor(KVEntity view)
    {
        if (ClickerManager.unit is not { } hero)
            return;
        hero.RemoveBuff("SkillClickMeteor");
    }

    private static int MeteorsBy(KVEntity view)
    {
        double due = Math.Floor(view["RunTime"].GetDouble() * Bonus(view));
        return double.IsFinite(due) ? (int)Math.Clamp(due, 0, int.MaxValue) : 0;
    }

    /// <summary>One meteor on a random point within 400 units of the origin, falling from up and right of it.</summary>
    private void MakeMeteor()
    {
        int b = BattleRandom.Range(-400, 400);
        int c = BattleRandom.Range(-400, 400);
        var at = new Vector3(b, 0, c);
        var meteor = KVEntity.Empty;
        meteor["Meteor"] = true;
        meteor["Shoot"] = "Effects/Fire";
        meteor["ShootEvent"] = "Meteor";
        meteor["Splash"] = 75;
        double scale = 1.5;
        if (b < 0)
            scale *= 1.3;
        if (c < 0)
            scale *= 1.3;
        meteor["Scale"] = scale;
        meteor["ShootEndEffect"] = "Effects/Hit_FireExplosion";
        KVVectorMath.MakeXYZToEntity(meteor["TargetPosition"], at);
        double extra = Boost("Skill5HPRatioBonus");
        meteor["Bonus"] = extra != 0 ? 40 + extra : 40;
        meteor["DamageType"] = "Skill";
        if (KVGame.session[TapKeys.PlayMode]["Mode"].ToString() == "IntroPlay")
        {
            meteor["Priority"] = "High";
            meteor["ShootEndEffect"] = "Effects/Hit_FireExplosionIntro";
            meteor["ShootEvent"] = "Hit";
            meteor["ATK"] = KVSystem.GetGV("NormalToHugeNumber").GetDouble() * 9.99e48;
            meteor["Splash"] = 150;
            meteor["DamageRate"] = 1;
        }
        UnitFactory.MakeShootUnit("Straight", KVEntity.Empty, 600, SkillCommands.CalcMeteorStartPosition(at), meteor, null);
    }
}
