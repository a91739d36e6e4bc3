using Glenspire.Progression.Heroes;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Clan;
using Glenspire.Controls;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Items;
using Glenspire.Live;
using Glenspire.Play.Modes;
using Glenspire.Play.Rules;
using Glenspire.Play.Stages;
using Glenspire.Progression;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Store;

namespace Glenspire.Play.Rules;

/// <summary>The prestige: its button, its confirmation (plain or doubled), the fade, the server's reply and the result window.</summary>
public sealed class PrestigeCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static PrestigeCommands Of(GameRuntime runtime) => runtime.State<PrestigeCommands>();

    /// <summary>The blocking request of a prestige.</summary>
    public const string PrestigeApi = "Prestige";

    /// <summary>Session keys of the prestige: the fade that runs, and the fade's end or the reply held until it ends.</summary>
    public const string PrestigeFade = "PrestigeFade";

    /// <inheritdoc cref="PrestigeFade"/>
    public const string ReadyPrestige = "ReadyPrestige";

    /// <summary>The pause reason of the clock "Game" while the prestige result is shown.</summary>
    public const string PrestigeResultPause = "PrestigeResult";

    /// <summary>The coins of the medal burst that ends a prestige.</summary>
    public const int MedalBurstCoins = 10;

    private static KVEntity AddOn => KVGame.session["AddOn"];

    /// <summary>
    /// The prestige button: below the global "PrestigeStage" (best stage) the teaser "Prestige"; otherwise the window
    /// opens (session "AddOn"."Prestige"): clan flags, the league offer when one is open to the player, the Raider's
    /// medal boost, the medal estimate with its breakdown, the doubled medals and their gem cost (0 while the doubling
    /// package runs), the clear stage and the clan points.
    /// </summary>
    [KVCommand]
    public void OnPrestigeButton(KVEntity context)
    {
        if (PZGame.player["MaxClearStage"].GetDouble() < KVSystem.GetGV("PrestigeStage").GetDouble())
        {
            TutorialManager.StartTeaser("Prestige");
            return;
        }
        bool inClan = KVGame.session["Clan"];
        AddOn["Prestige"]["CanClan"] = !inClan;
        AddOn["Prestige"]["CantClanPoint"] = false;
        if (ClanUtil.CanDropClanCoin() || !inClan)
        {
            if (PZGame.player["ClearStage"].GetDouble() < KVSystem.GetGV("ClanPointMinStage").GetDouble())
                AddOn["Prestige"]["CantClanPoint"] = "Stage";
        }
        else
        {
            AddOn["Prestige"]["CantClanPoint"] = "Day";
        }
        AddOn["Prestige"]["CanShowClanPoint"] = PZGame.player["Session"].GetDouble() > 2;
        OfferLeague();
        if (PZGame.player["Modes"][PZGame.NormalGameMode]["Raider"])
        {
            var raider = KVEntity.Empty;
            raider["Type"] = "RaiderMarkMedalRateValue";
            raider["Bonus"] = KVGame.session[HeroManager.HeroesView]["Raider"]["RaiderMarkMedalRateValue"];
            GlobalBuff.Current.AddBuff("RaiderMarkMedalRateValue", "Hero", raider);
        }
        var window = AddOn["Prestige"];
        window["MedalOrigin"] = NormalGameUtil.GetMedalPrestigeOrigin(PZGame.player);
        window["MedalDetail"] = PrestigeMedals.PrestigeMedalDetail(PZGame.player);
        window = AddOn["Prestige"];
        window["Medal"] = window["MedalDetail"]["Medal"];
        window["Medal2X"] = window["Medal"].GetDouble() * 2;
        window["Medal2XCost"] = NormalGameUtil.GetMedalPrestige2XCost(PZGame.player);
        window["ClearStage"] = PZGame.player["ClearStage"];
        bool free = FreePrestige2X();
        window["FreePrestige2X"] = free;
        if (free)
            window["Medal2XCost"] = 0;
        window["ClanPoint"] = ClanUtil.GetClanPointByStage(PZGame.player["ClearStage"].GetInt());
    }

    /// <summary>The doubling package runs: player "InAppStore"."PrestigeDoublePackage"."EndTime" lies after now.</summary>
    private static bool FreePrestige2X() => Glenspire.Engine.Rules.PrestigeMedalRule.FreeDoubling(
        PZGame.player["InAppStore"]["PrestigeDoublePackage"]["EndTime"].GetDouble(), KVDateTimeUtil.ToKVDate(KVSystem.Now));

    /// <summary>
    /// The league offer (session "AddOn"."Ranking") when the player's league time is over, the player has a name,
    /// the league is not open and the day is not in its last quarter-hour: an overlay of the first "NormalGameLeagues"
    /// row whose level range holds the best stage, with "League" its id and "JoinRanking" preset; with no such row the
    /// offer carries no league data.
    /// </summary>
    private static void OfferLeague()
    {
        var now = KVSystem.Now;
        if (!(PZGame.player["RankingEndTime"].GetDouble() < KVDateTimeUtil.ToKVDate(now)) || !(PZGame.player["NicknameChangeCount"].GetDouble() > 0)
            || KVGame.session["NormalGameRanking"]["On"] || !KVDateTimeUtil.CanRankingJoin(now))
            return;
        double best = PZGame.player["MaxClearStage"].GetDouble();
        var league = KVSystem.GetEntities("NormalGameLeagues")
            .FirstOrDefault(row => !row.IsValue && row["MinLevel"].GetDouble() <= best && best <= row["MaxLevel"].GetDouble());
        var offer = league?.Override() ?? KVEntity.Empty;
        offer["League"] = league?.ID ?? "";
        offer["JoinRanking"] = true;
        AddOn["Ranking"] = offer;
    }

    /// <summary>Shows the medal breakdown.</summary>
    [KVCommand]
    public void MedalDetailOn(KVEntity context) => AddOn["Prestige"]["MedalDetail"]["On"] = true;

    /// <summary>Hides the medal breakdown.</summary>
    [KVCommand]
    public void MedalDetailOff(KVEntity context) => AddOn["Prestige"]["MedalDetail"]["On"] = false;

    /// <summary>Flips the choice of joining the league that the offer makes.</summary>
    [KVCommand]
    public void PrestigeJoinRanking(KVEntity context) => AddOn["Ranking"]["JoinRanking"] = !AddOn["Ranking"]["JoinRanking"];

    /// <summary>Closes the prestige window and the league offer.</summary>
    [KVCommand]
    public void CancelPrestige(KVEntity context)
    {
        AddOn["Prestige"] = false;
        AddOn["Ranking"] = false;
    }

    /// <summary>
    /// A plain prestige: the blocking request "Prestige" (the hired heroes, the line-ups, the clear stage, the clan coin
    /// traits, the Raider's stacks and the Elf's skipped stages), then the fade starts and the window closes. The server
    /// decides the medals and the new start stage; nothing of the player changes before its reply.
    /// </summary>
    [KVCommand]
    public void PrestigeGame(KVEntity context)
    {
        var request = KVEntity.Empty;
        request["Heroes"] = HeroManager.GetHiredHeroes();
        request["Modes"] = PZGame.player["Modes"];
        request["ClearStage"] = PZGame.player["ClearStage"];
        request["ClanCoinTraits"] = PZGame.player["ClanCoinTraits"];
        request["RaiderStackCount"] = PZGame.player["Modes"][PZGame.NormalGameMode]["Raider"];
        request["ElfSkipStage"] = PZGame.player["Modes"][PZGame.NormalGameMode]["ElfSkipStage"];
        SendPrestige(request);
    }

    /// <summary>
    /// A doubled prestige: with too few gems for "AddOn"."Prestige"."Medal2XCost" (outside the doubling package) the gem
    /// shortage shows and the window stays; otherwise the doubled request goes as <see cref="PrestigeGame"/> does (the
    /// server charges the gems).
    /// </summary>
    [KVCommand]
    public void PrestigeGame2X(KVEntity context)
    {
        bool free = FreePrestige2X();
        if (!free && PZGame.player["Gem"].GetDouble() < AddOn["Prestige"]["Medal2XCost"].GetDouble())
        {
            GemCommands.RequireGem();
            return;
        }
        var request = KVEntity.Empty;
        request["Prestige2X"] = true;
        request["FreePrestige2X"] = free;
        request["Heroes"] = HeroManager.GetHiredHeroes();
        request["Modes"] = PZGame.player["Modes"];
        request["ClearStage"] = PZGame.player["ClearStage"];
        request["RaiderStackCount"] = PZGame.player["Modes"][PZGame.NormalGameMode]["Raider"];
        SendPrestige(request);
    }

    private void SendPrestige(KVEntity request)
    {
        if (!KVGameServer.HasClient)
        {
            KVShared.Log.Warn("No server client: the prestige is not sent");
            return;
        }
        KVGameServer.Request(PrestigeApi, request, OnPrestige, OnReceivePrestigeError);
        KVGame.session[PrestigeFade] = true;
        KVGame.session[ReadyPrestige] = false;
        AddOn["Prestige"] = false;
        KVManager.Find<PrestigeFadeGuard>()?.Start();
    }

    /// <summary>
    /// The end of the prestige fade (sent by the fade's screen, or by the fallback when the screen never sends it): the
    /// coins on the field go; a reply already held is applied now, otherwise the reply is applied as it arrives. Nothing
    /// happens when no fade runs, so a second end does not apply a reply twice.
    /// </summary>
    [KVCommand]
    public void OnEndPrestigeFade(KVEntity context)
    {
        KVManager.Find<PrestigeFadeGuard>()?.Stop();
        if (!KVGame.session[PrestigeFade])
            return;
        PZWorld.inst?.ClearByTag("Coin");
        var held = KVGame.session[ReadyPrestige];
        if (held && !held.IsValue)
        {
            var reply = held.Clone();
            KVGame.session[PrestigeFade] = false;
            OnPrestige(reply);
            KVGame.session[ReadyPrestige] = false;
            return;
        }
        KVGame.session[ReadyPrestige] = true;
    }

    /// <summary>A failed prestige: the fade state goes and the error shows; nothing of the player was changed.</summary>
    public void OnReceivePrestigeError(KVEntity error)
    {
        KVManager.Find<PrestigeFadeGuard>()?.Stop();
        KVGame.session[PrestigeFade] = false;
        KVGame.session[ReadyPrestige] = false;
        ConnectionCommands.OnReceiveError(error);
    }

    /// <summary>
    /// The prestige reply ("Gem", "Medal", "StartStage", "ClanPoint", "ClanSync", optional "ElfMarble" and
    /// "TimePackages"). While the fade still runs it is held until the fade ends; then it is applied once: the run
    /// resets (heroes back to level 1, coins and gold bursts gone, the local reset, the clear stage the server's start
    /// stage), the session event "Prestige" (the prestiges done), the result window with the game paused, and the
    /// normal mode starts again.
    /// </summary>
    public void OnPrestige(KVEntity reply)
    {
        if (!KVGame.session[ReadyPrestige])
        {
            KVGame.session[ReadyPrestige] = reply.Clone();
            return;
        }
        KVManager.Find<PrestigeFadeGuard>()?.Stop();
        if (KVGame.session["PrestigeGuide"]["RedDot"])
            KVGame.session["PrestigeGuide"] = false;
        if (KVGame.session["StageSkip"])
            KVGame.session["StageSkip"] = false;
        if (KVGame.session[Play.Stages.StageSkips.TimeChallenge])
            WorldUtil.GetWorldHeroUnit(PZWorld.inst, Play.Stages.StageSkips.FortuneTeller)?.Event("TimeChallengeEnd", KVEntity.Empty);
        if (AddOn["Ranking"]["JoinRanking"] || KVGame.session["NormalGameRanking"]["On"])
            Live.League.LeagueCommands.RequestNormalGameRanking();
        PZGame.Current.OnReceiveClanInfo(reply["ClanSync"]);
        GemCommands.MakeUseGemEvent(PrestigeApi, reply);
        PZGame.player["Gem"] = reply["Gem"];
        if (reply["ElfMarble"])
        {
            KVGame.session[HeroManager.HeroesView]["Elf"]["CurrentSkippedStages"] = 0;
            PZGame.player["ElfMarble"] = reply["ElfMarble"];
            PZGame.player["Modes"][PZGame.NormalGameMode]["ElfSkipStage"] = 0;
        }
        foreach (var hero in PZGame.player["Heroes"])
        {
            if (!hero.IsValue && hero["Level"].GetDouble() != 0)
                hero["Level"] = 1;
        }
        HeroManager.UpdateHeroes(true);
        PZWorld.inst?.ClearByTag("Coin");
        CoinManager.ClearCoinList("Gold");
        int run = PZGame.player["Session"].GetInt();
        if (run is 1 or 2)
            PZAnalytics.SendLog("Prestige_" + run.ToString(System.Globalization.CultureInfo.InvariantCulture), null);
        NormalGameUtil.OnPrestige(PZGame.player);
        foreach (var entry in PZGame.player["UpgradeStore"])
            StoreManager.UpdateUpgrade(entry.ID!, entry["Level"].GetInt());
        foreach (var entry in PZGame.player["ExceedStore"])
            StoreManager.UpdateExceedUpgrade(entry.ID!, entry["Level"].GetInt());
        PZGame.player["ClearStage"] = reply["StartStage"].GetInt();
        PZGame.player["CurrentStage"] = 1 + reply["StartStage"].GetInt();
        PZGame.player["TraitPointStage"] = TraitUtil.GetTraitPointByStage(PZGame.player["ClearStage"].GetInt());
        var done = KVEntity.Empty;
        done["Value"] = PZGame.player["Session"].GetInt() - 1;
        KVGame.SessionEvent("Prestige", done);
        var game = KVTime.Get(KVTime.Game);
        if (!game.IsPause(PrestigeResultPause))
            game.Pause(PrestigeResultPause);
        AddOn["PrestigeResult"]["Medal"] = reply["Medal"];
        AddOn["PrestigeResult"]["ClanPoint"] = reply["ClanPoint"];
        if (!KVGame.session["BeginnerQuest"]["End"])
        {
            KVGame.session["LevelUpCount"] = 0;
            QuestCommands.UpdateBeginnerQuest();
        }
        PlayMode.ChangeMode(PZGame.NormalGameMode, KVEntity.Empty);
        // A gem spend hands its time packages on as well; they are applied once.
        if (reply["TimePackages"])
            PZGame.Current.OnReceiveTimePackages(reply["TimePackages"]);
        KVGame.session[PrestigeFade] = false;
        KVGame.session[ReadyPrestige] = false;
        KVGame.session[ProgressUpdateCommands.UpdateThrottle] = false;
        PZGame.player["Modes"][PZGame.NormalGameMode]["Raider"] = false;
        KVShared.Log.Info("Prestige applied: run {0}, start stage {1}, medals {2}", PZGame.player["Session"].GetInt(), PZGame.player["ClearStage"].GetInt(), reply["Medal"].GetDouble());
    }

    /// <summary>
    /// The result window's button: the game runs again, the league opens when it is on, the medal burst credits the
    /// granted medals as its coins are collected, the result and the offer close and the stage start is done.
    /// </summary>
    [KVCommand]
    public void EndPrestigeResult(KVEntity context)
    {
        var game = KVTime.Get(KVTime.Game);
        if (game.IsPause(PrestigeResultPause))
            game.Resume(PrestigeResultPause);
        if (KVGame.session["NormalGameRanking"]["On"])
            KVGame.Command(nameof(Live.League.LeagueCommands.NormalGameRankingOn), KVEntity.Empty);
        var burst = KVEntity.Empty;
        burst["RewardType"] = "Medal";
        burst["TotalCoin"] = AddOn["PrestigeResult"]["Medal"];
        burst["TotalCoinCount"] = MedalBurstCoins;
        burst["PowerMode"] = true;
        KVManager.Find<Battle.Attack.ICoinMaker>()?.RegisterCoinMaker(burst, 0);
        AddOn["PrestigeResult"] = false;
        AddOn["Ranking"] = false;
        if (KVGame.session[Play.Stages.StageKeys.Stage])
            NormalGame.OnStageStart();
    }
}
