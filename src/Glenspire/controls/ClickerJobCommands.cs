using Glenspire.Progression.Heroes;
using Glenspire.Battle.Attack;
using Glenspire.Battle.Stats;
using Glenspire.Controls;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.Items;
using Glenspire.Live;
using Glenspire.Play.Field;
using Glenspire.Progression;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Store;

namespace Glenspire.Controls;

/// <summary>
/// The clicker-job commands and their server replies. The requests are blocking; the server checks the points, the
/// levels and the gems, and a failed request changes nothing here (its error goes to the error list).
/// </summary>
public sealed class ClickerJobCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The event jobs' views come and go with the season event's boosts.</summary>
    public void OnAttach(GameRuntime runtime) => SeasonEventCommands.Of(runtime).EventFollowers.Add(ClickerJobManager.UpdateJobs);

    /// <summary>The runtime's instance of these handlers.</summary>
    public static ClickerJobCommands Of(GameRuntime runtime) => runtime.State<ClickerJobCommands>();

    private bool _eventClickerResetPending;

    /// <summary>
    /// The reset price on the tapping hero's view, which the hero window shows through its link while it is open on
    /// that hero. Written to the view, not to session "HeroInfo": a write there would make the window's entity and open
    /// it empty while no hero is shown.
    /// </summary>
    private static void ShowResetCost(int price)
    {
        var hero = HeroManager.GetHero(ClickerManager.ClickerID);
        if (hero)
            hero["ClickerPointResetCost"] = price;
    }

    /// <summary>Buys the next level of the job in the context ("JobID"); nothing for a job at its top level.</summary>
    [KVCommand]
    public void BuyClickerJob(KVEntity context)
    {
        string jobID = context["JobID"].ToString();
        if (PZGame.player["ClickerJobs"][jobID]["JobLevel"].GetInt() >= KVSystem.GetEntity("ClickerJobs", jobID)["MaxLevel"].GetInt())
            return;
        var request = KVEntity.Empty;
        request["JobID"] = jobID;
        request["ClearStage"] = PZGame.player["ClearStage"];
        KVGameServer.Request("BuyClickerJob", request, reply => OnReceiveBuyClickerJob(reply), ConnectionCommands.OnReceiveError);
    }

    private void OnReceiveBuyClickerJob(KVEntity reply)
    {
        string jobID = reply["JobID"].ToString();
        PZGame.player["ClickerJobs"][jobID]["JobLevel"] = reply["JobLevel"];
        PZGame.player["ClickerPoint"] = reply["ClickerPoint"];
        ClickerJobManager.UpdateJobs();
        int learned = 0;
        foreach (var job in PZGame.player["ClickerJobs"])
        {
            if (!job.IsValue && job["JobLevel"].GetInt() != 0)
                learned++;
        }
        var stat = KVEntity.Empty;
        stat["StatType"] = "Max";
        stat["HeroID"] = ClickerManager.ClickerID;
        stat["Value"] = learned - 1;
        KVGame.SessionEvent("ClickerJob", stat);
        TraitManager.UpdateTraits();
        HeroManager.UpdateHero(ClickerManager.ClickerID);
        var hero = HeroManager.GetHero(ClickerManager.ClickerID);
        if (hero["Job"]["GlobalBonus"])
        {
            var bonus = KVEntity.Empty;
            bonus["Type"] = hero["ClickerBonus"];
            bonus["Bonus"] = hero["ClickerBonusCurrent"];
            GlobalBuff.Current.AddBuff(HeroPlacement.ClickerBuffID, "Clicker", bonus);
        }
        ShowResetCost(ClickerPointUtil.CalcClickerPointResetCost(PZGame.player));
        QuestCommands.UpdateBeginnerQuest();
        KVGame.session[TapKeys.ClickerJobsView][jobID]["Event"] = "LevelUp";
    }

    /// <summary>Asks to select the job in the context ("JobID"), with the season event's coin cap while one runs with coin drops.</summary>
    [KVCommand]
    public void ChangeClickerJob(KVEntity context)
    {
        var request = KVEntity.Empty;
        request["ClickerJob"] = context["JobID"];
        var season = KVManager.Find<ISeasonEvents>()?.GetCurrentSeasonEvent() ?? KVEntity.Empty;
        if (season && GlobalBuff.GetGlobalBoost("EventCoinDropValue", null, null) > 0)
            request["SeasonEventCoinMax"] = PZGame.player["SeasonEvent"][season.ToString()]["SeasonEventCoinMax"];
        KVGameServer.Request("ChangeClickerJob", request, reply =>
        {
            ClickerJobManager.ChangeClickerJob(reply["ClickerJob"].ToString());
            QuestCommands.UpdateBeginnerQuest();
            var current = KVManager.Find<ISeasonEvents>()?.GetCurrentSeasonEvent() ?? KVEntity.Empty;
            if (reply["SeasonEventCoinMax"] && current)
                PZGame.player["SeasonEvent"][current.ToString()]["SeasonEventCoinMax"] = reply["SeasonEventCoinMax"];
            context["Event"] = "LevelUp";
        }, ConnectionCommands.OnReceiveError);
    }

    /// <summary>
    /// The refund button: too few gems for the refund price gets the not-enough-gems reaction; otherwise the trait
    /// points earned are noted ("TraitPointMax") and the purchase confirmation opens, whose confirmation runs
    /// "ClickerPointResetCommand".
    /// </summary>
    [KVCommand]
    public void ClickerPointReset(KVEntity context)
    {
        int price = ClickerPointUtil.CalcClickerPointResetCost(PZGame.player);
        ShowResetCost(price);
        if (price > PZGame.player["Gem"].GetDouble())
        {
            GemCommands.RequireGem();
            return;
        }
        PZGame.player["TraitPointMax"] = TraitUtil.CalcUsedTraitPoint(PZGame.player) + PZGame.player["TraitPoint"].GetDouble();
        var item = KVSystem.GetEntity("CustomItems", "ResetClicker").Clone();
        item["Price"] = price;
        StoreBuyCommands.StoreBuyOn("ClickerPointResetCommand", "ResetClicker", item);
    }

    /// <summary>The refund, confirmed: the server takes the gems and gives back the points and the trait points.</summary>
    [KVCommand]
    public void ClickerPointResetCommand(KVEntity context)
    {
        var request = KVEntity.Empty;
        request["ClearStage"] = PZGame.player["ClearStage"];
        KVGameServer.Request("ResetClickerJobs", request, reply =>
        {
            GemCommands.MakeUseGemEvent("ResetClickerJobs", reply);
            PZGame.player["Gem"] = reply["Gem"];
            PZGame.player["TraitPoint"] = reply["TraitPoint"];
            ClickerJobManager.ChangeClickerJob(reply["ClickerJob"].ToString());
            PZGame.player["ClickerPoint"] = reply["ClickerPoint"];
            PZGame.player["ClickerJobs"] = reply["ClickerJobs"].Clone();
            ClickerJobManager.UpdateJobs();
            TraitManager.ResetTraits();
            HeroManager.UpdateHero(ClickerManager.ClickerID);
            ShowResetCost(ClickerPointUtil.CalcClickerPointResetCost(PZGame.player));
        }, ConnectionCommands.OnReceiveError);
    }

    /// <summary>
    /// The selected event job has ended: the server names the job to fall back to and the trait levels. One request
    /// at a time: while one is on its way, a rebuild of the job views asks nothing more.
    /// </summary>
    [KVCommand]
    public void ResetEventClicker(KVEntity context)
    {
        if (_eventClickerResetPending)
            return;
        _eventClickerResetPending = true;
        KVGameServer.Request("ResetEventClicker", KVEntity.Empty, reply =>
        {
            _eventClickerResetPending = false;
            PZGame.Current.OnReceiveTraitInfo(reply["Traits"]);
            string job = reply["ClickerJob"].ToString();
            TapPresets.Current["ClickerJob"] = job;
            // The tapping hero's view holds the ended job whatever the fallback is called.
            ClickerJobManager.RemakeClicker(job, ClickerManager.ClickerID);
            context["Event"] = "LevelUp";
        }, error =>
        {
            _eventClickerResetPending = false;
            ConnectionCommands.OnReceiveError(error);
        });
    }

    /// <summary>The guide window on how clicker and trait points are earned.</summary>
    [KVCommand]
    public void CPTPGuideOn(KVEntity context)
    {
        var guide = KVGame.session["CPTPGuide"];
        guide["On"] = true;
        guide["TPPerStage"] = KVSystem.GetGV("TPPerStage");
        guide["CPPerStage"] = KVSystem.GetGV("CPPerStage");
    }

    [KVCommand]
    public void CPTPGuideOff(KVEntity context) => KVGame.session["CPTPGuide"] = false;
}
