using Glenspire.Battle.Attack;
using System.Numerics;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Fortuneteller;

/// <summary>
/// The behaviour of the Fortune Teller hero family, the hero of the time challenge. It stands in session
/// "StageSkipUnits"."FortuneTeller", where the stage clear charges its gauge ("CurrentActiveACharge" of 100, kept in the
/// account in the normal mode as "Player"."Modes"."NormalGame"."FortuneTeller") and arms a challenge. When the challenge
/// starts it locks the hero presets, publishes how far ahead the stage lies and shows the time filter; when it ends the
/// session's "TimeChallenge" goes with the locks and the filter. Kills near it fill a near-dead charge whose every
/// "StageSkipNearDeadMonsterCountValue" kills add a skipped stage ("Rune"); its "TimeTrialStageWaveReduceRate" is an
/// account-wide boost while it is deployed. Its relic deals tarot cards (<see cref="FateReversal"/>).
/// </summary>
public partial class FortuneTeller : UnitUpdator
{
    private KVEffect? _timeChallenge;

    private static KVEntity Session => KVGame.session;

    protected override void OnStart()
    {
        if (unit is not { HasEntity: true } self)
            return;
        var e = self.entity;
        var link = self.entityLink;
        Session["StageSkipUnits"][e[UnitKeys.HeroID].ToString()] = link ? link : e.Link() ?? KVEntity.Empty;
        e[AttackKeys.MaxActiveACharge] = 100;
        e[AttackKeys.CurrentActiveACharge] = 0;
        e[FortuneTellerKeys.NearDeadCharge] = 0;
        if (NormalModeMirror.InNormalMode())
            e[AttackKeys.CurrentActiveACharge] = NormalModeMirror.Number(FortuneTellerKeys.FortuneTeller);
    }

    protected override void OnUpdateBehavior()
    {
        if (unit is not { HasEntity: true } self)
            return;
        var e = self.entity;
        if (NormalModeMirror.InNormalMode())
        {
            NormalModeMirror.Keep(FortuneTellerKeys.FortuneTeller, e[AttackKeys.CurrentActiveACharge]);
            bool running = Session[FortuneTellerKeys.TimeChallenge][FortuneTellerKeys.StageStart];
            foreach (var view in Session["HeroesView"])
            {
                if (!view.IsValue && view.IsExistChild(FortuneTellerKeys.TimeChallenge) != running)
                    view[FortuneTellerKeys.TimeChallenge] = running;
            }
        }
        var stats = BattleStats.Current;
        if (e.IsExistChild(FortuneTellerKeys.WaveReduce))
        {
            var sum = stats.GetSumBonus(FortuneTellerKeys.WaveReduce);
            if (!sum.IsExist() || sum.GetDouble() != e[FortuneTellerKeys.WaveReduce].GetDouble())
            {
                var boost = KVEntity.Empty;
                boost["Type"] = FortuneTellerKeys.WaveReduce;
                boost["Bonus"] = e[FortuneTellerKeys.WaveReduce];
                stats.AddBuff(FortuneTellerKeys.WaveReduce, "Hero", boost);
            }
        }
        else if (stats.GetSumBonus(FortuneTellerKeys.WaveReduce).IsExist())
        {
            stats.RemoveBuff(FortuneTellerKeys.WaveReduce);
        }
        if (e.IsExistChild(FortuneTellerKeys.NearDeadCount))
            ShownCount.Follow(self, "StageSkipNearDead", "FakeBuff", e[FortuneTellerKeys.NearDeadCharge].GetDouble(), static _ =>
            {
                var shown = KVEntity.Empty;
                shown[UnitKeys.Icon] = "Sprites/Icons/Ability/icon_fortuneteller05";
                return shown;
            });
    }

    protected override void OnEnd()
    {
        TimeChallengeEnd(KVEntity.Empty);
        BattleStats.Current.RemoveBuff(FortuneTellerKeys.WaveReduce);
        var e = entity;
        if (!e.IsExist())
            return;
        e[FortuneTellerKeys.NearDeadCharge] = false;
        string heroID = e[UnitKeys.HeroID].ToString();
        if (heroID.Length > 0)
            Session["StageSkipUnits"][heroID] = false;
    }

    /// <summary>
    /// The time challenge starts (the stage preparation reads "TimeChallengeStageValue" right after): the prestige and
    /// ranking windows close, the deploy mode is left, every hero preset is locked and the time filter shows (one at a
    /// time: a filter still shown from an earlier start is ended first).
    /// </summary>
    public void TimeChallengeStart(KVEntity context)
    {
        var session = Session;
        session["AddOn"]["Prestige"] = false;
        session["AddOn"]["Ranking"] = false;
        if (session["DeployMode"]["On"])
            KVGame.Command("ToggleDeployMode", KVEntity.Empty);
        foreach (var preset in session["Player"]["Modes"]["NormalGame"])
        {
            if (preset.ID is { } id && id.StartsWith("Preset", StringComparison.Ordinal))
                session[FortuneTellerKeys.TimeChallenge]["PresetLock"][id] = true;
        }
        session[FortuneTellerKeys.TimeChallenge]["TimeChallengeStageValue"] = entity["TimeChallengeStageValue"];
        EndFilter();
        var look = KVEntity.Empty;
        look["Layer"] = "UI";
        look["Priority"] = "High";
        look["Loop"] = true;
        _timeChallenge = KVEffect.MakeEffect("Effects/FortunetellerTimeFilter", look, world, new Vector3(0, 0, FilterDepth()), Quaternion.Identity, Vector3.One);
    }

    /// <summary>The time filter's depth: 4900 on a screen of 16:9 or wider, narrower screens in proportion (4:3 gives 3675).</summary>
    public float FilterDepth()
    {
        var app = Runtime.App;
        float width = app.ScreenWidth;
        float height = Math.Max(1, app.ScreenHeight);
        return width / height >= 1.7777778f ? 4900f : width * 0.5625f / height * 4900f;
    }

    /// <summary>Whether the time filter shows now.</summary>
    public bool ShowsTimeFilter => _timeChallenge is { IsLive: true };

    /// <summary>The time challenge ends: session "TimeChallenge" goes entirely, every sub-mode's lock is lifted, the filter ends.</summary>
    public void TimeChallengeEnd(KVEntity context)
    {
        var session = Session;
        session[FortuneTellerKeys.TimeChallenge] = false;
        foreach (var sub in session["DeployMode"]["SubModes"])
        {
            if (!sub.IsValue)
                sub["Lock"] = false;
        }
        EndFilter();
    }

    private void EndFilter()
    {
        if (_timeChallenge is { IsLive: true } filter)
            filter.EndEffect();
        _timeChallenge = null;
    }

    /// <summary>
    /// The near-dead charge turns into skipped stages of the won challenge: every "StageSkipNearDeadMonsterCountValue"
    /// kills make one ("Rune", overwritten), the remainder carries over. A count of 0 or less makes none.
    /// </summary>
    public void CalcRuneTimeChallengeStageSkip(KVEntity context)
    {
        var e = entity;
        double count = e[FortuneTellerKeys.NearDeadCount].GetDouble();
        if (!(count > 0))
            return;
        double charge = e[FortuneTellerKeys.NearDeadCharge].GetDouble();
        double n = Math.Floor(charge / count);
        e[FortuneTellerKeys.NearDeadCharge] = charge - n * count;
        Session[FortuneTellerKeys.TimeChallenge][FortuneTellerKeys.StageSkipAddValues]["Rune"] = n;
    }
}
