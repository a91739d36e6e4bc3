using System.Globalization;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Sound;
using Glenspire.Framework.Time;
using Glenspire.Live;
using Glenspire.Play.Field;
using Glenspire.Progression.Costumes;
using Glenspire.Server;
using Glenspire.Shell;

namespace Glenspire.Progression.Heroes;

/// <summary>
/// The hero list's commands that raise a hero: gold level-ups (repeated while the button is held), rank-ups and
/// ability level-ups paid in medals, promotions paid in promotion experience, and the ability break list. Medal and
/// promotion steps are checked here and decided by the server: the reply's numbers replace the local ones, and a
/// failed request changes nothing (its error goes to the error list).
/// </summary>
public sealed class HeroCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static HeroCommands Of(GameRuntime runtime) => runtime.State<HeroCommands>();

    private static KVEntity Session => KVGame.session;

    private static KVEntity Player => KVGame.session["Player"];

    /// <summary>
    /// The level-up button (the context is the hero's view): floor("LongPressDuration" × 0.8) + 1 tries of one step
    /// each, bought together (<see cref="HeroManager.LevelUp(string, int)"/>). When any step was bought
    /// the level-up sound plays, the view marks "UIEffect" and "LVUpEffect" at its new level, and a placed hero gets the
    /// unit and session events "LevelUp". Before the beginner quests end, "LevelUpCount" counts the levels bought.
    /// </summary>
    [KVCommand]
    public void LevelUp(KVEntity hero)
    {
        if (hero[HeroStatKeys.Level].GetDouble() <= 0 || HeroOf(hero) is null)
            return;
        var heroID = hero[UnitKeys.HeroID].ToString();
        int tries = (int)(Math.Floor(hero["LongPressDuration"].GetDouble() * 0.8) + 1);
        // The tries are priced and bought at once: the same levels and gold as one try after another, one refresh.
        double levels = HeroManager.LevelUp(heroID, tries) * Session["Tabs"]["LevelUpInterval"]["Interval"].GetDouble();
        var view = HeroManager.GetHero(heroID);
        if (levels != 0)
        {
            KVSound.PlaySound(HeroAssets.Safe(KVSystem.GetEntity("Sounds", "LevelUp")["Resource"], HeroAssets.PlaceholderSound).ToString(), "Effect");
            var level = view[HeroStatKeys.Level].ToString();
            view["UIEffect"][level] = true;
            view["LVUpEffect"][level]["LVUpValue"] = levels;
            if (view[UnitKeys.Handle])
            {
                var context = KVEntity.Empty;
                context[UnitKeys.Handle] = view[UnitKeys.Handle];
                context[UnitKeys.HeroID] = view[UnitKeys.HeroID];
                PZWorld.inst?.GetUnit(view[UnitKeys.Handle].GetInt())?.Event("LevelUp", context);
                KVGame.SessionEvent("LevelUp", context);
            }
            KVShared.Log.Info("Hero level-up: {0} level {1} (+{2}), gold {3}", heroID, level, levels, Player["Gold"].GetDouble().ToString("F0", CultureInfo.InvariantCulture));
        }
        if (!Session["BeginnerQuest"]["End"])
        {
            Session["LevelUpCount"] = Session["LevelUpCount"].GetDouble() + levels;
            if (Session["BeginnerQuest"]["CurrentQuest"]["Target"].ToString() == "LevelUp")
                QuestCommands.UpdateBeginnerQuest();
        }
    }

    /// <summary>The rank-up button (the hero's view): asks the server for the next rank unless the hero is at the top rank or the medals do not cover "RankUpCost".</summary>
    [KVCommand]
    public void HeroRankUp(KVEntity context)
    {
        if (HeroOf(context) is not { } hero)
            return;
        if (hero["MaxRank"] || Player["Medal"].GetDouble() < hero["RankUpCost"].GetDouble())
            return;
        var request = KVEntity.Empty;
        request[UnitKeys.HeroID] = hero[UnitKeys.HeroID];
        request["Modes"] = Player["Modes"];
        AddBeginnerQuest(request, "RankUp");
        KVGameServer.Request("HeroRankUp", request, OnReceiveHeroRankUp, ConnectionCommands.OnReceiveError);
    }

    /// <summary>The server's rank-up: the new rank, its medal balance, the event quests of rank-ups and the beginner quest.</summary>
    public void OnReceiveHeroRankUp(KVEntity reply)
    {
        HeroManager.RankUp(reply[UnitKeys.HeroID].ToString(), reply[HeroStatKeys.Rank].GetInt());
        Player["Medal"] = reply["Medal"];
        foreach (var quest in Player["EventQuest"])
        {
            if (!quest.IsValue && quest["Target"].ToString() == "RankUp")
                quest["CurrentValue"] = quest["CurrentValue"].GetDouble() + 1;
        }
        StoreBeginnerQuest(reply);
        QuestCommands.UpdateBeginnerQuest();
        KVShared.Log.Info("Hero rank-up: {0} rank {1}, medals {2}", reply[UnitKeys.HeroID].ToString(), reply[HeroStatKeys.Rank].GetInt(), reply["Medal"].ToString());
    }

    /// <summary>An ability's level-up button (the ability's entry in the hero view): asks the server unless the ability is at its top level or the medals do not cover its "Cost".</summary>
    [KVCommand]
    public void HeroAbilityUp(KVEntity ability)
    {
        if (HeroOf(ability) is null || string.IsNullOrEmpty(ability.ID) || ability["Max"] || Player["Medal"].GetDouble() < ability[HeroStatKeys.Cost].GetDouble())
            return;
        var request = KVEntity.Empty;
        request[UnitKeys.HeroID] = ability[UnitKeys.HeroID];
        request["AbilityID"] = ability.ID ?? "";
        request["Modes"] = Player["Modes"];
        AddBeginnerQuest(request, "AbilityUp");
        KVGameServer.Request("HeroAbilityUp", request, OnReceiveHeroAbilityUp, ConnectionCommands.OnReceiveError);
    }

    /// <summary>The server's ability level-up: the new level and its medal balance, and the beginner quest when it named one.</summary>
    public void OnReceiveHeroAbilityUp(KVEntity reply)
    {
        HeroManager.AbilityUp(reply[UnitKeys.HeroID].ToString(), reply["AbilityID"].ToString(), reply["AbilityLevel"].GetInt());
        Player["Medal"] = reply["Medal"];
        if (reply["BeginnerQuestID"])
        {
            StoreBeginnerQuest(reply);
            QuestCommands.UpdateBeginnerQuest();
        }
        KVShared.Log.Info("Hero ability-up: {0} {1} level {2}, medals {3}", reply[UnitKeys.HeroID].ToString(), reply["AbilityID"].ToString(), reply["AbilityLevel"].GetInt(), reply["Medal"].ToString());
    }

    /// <summary>The promote button (an entity with "HeroID"): asks the server unless the hero is fully promoted or lacks the promotion experience.</summary>
    [KVCommand]
    public void BuyPromotion(KVEntity context)
    {
        if (HeroOf(context) is not { } hero || hero["MaxPromote"] || hero["PromoteMaxExp"].GetDouble() > hero["PromoteExp"].GetDouble())
            return;
        var request = KVEntity.Empty;
        request[UnitKeys.HeroID] = hero[UnitKeys.HeroID];
        KVGameServer.Request("UpdatePromote", request, OnReceivePromote, ConnectionCommands.OnReceiveError);
    }

    /// <summary>
    /// The server's promotion: the record takes "Promote" and "PromoteExp", the view is rebuilt, the leader re-applied,
    /// the hero window turns to its promotion tab and the session event "Promote" is raised.
    /// </summary>
    public void OnReceivePromote(KVEntity reply)
    {
        var heroID = reply[UnitKeys.HeroID].ToString();
        var record = Player["Heroes"][heroID];
        record["Promote"] = reply["Promote"];
        record["PromoteExp"] = reply["PromoteExp"];
        var hero = HeroManager.GetHero(heroID);
        HeroManager.UpdateMyHeroEntity(hero);
        HeroPlacement.UpdateLeader();
        KVGame.Command("TabHeroInfo_Promote", KVEntity.Empty);
        var context = KVEntity.Empty;
        context["StatType"] = "Max";
        context[UnitKeys.HeroID] = hero[UnitKeys.HeroID];
        context[HeroStatKeys.Value] = hero["Promote"];
        KVGame.SessionEvent("Promote", context);
        QuestCommands.UpdateBeginnerQuest();
    }

    /// <summary>
    /// The sync timer's download of the ability break list (every 30 minutes): the session keeps its device type's
    /// part, and the hero views are rebuilt when any play mode's list changed, in its entries or in their versions.
    /// </summary>
    [KVCommand]
    public void RequestAbilityBreak(KVEntity context)
    {
        Session["SyncAbilityBreakRefreshTime"] = KVDateTimeUtil.ToKVDate(KVSystem.Now.AddMinutes(30));
        KVGameServer.RequestAsync("AbilityBreak", KVEntity.Empty, OnReceiveAbilityBreak, null);
    }

    /// <summary>The ability break list's reply (see <see cref="RequestAbilityBreak"/>).</summary>
    public static void OnReceiveAbilityBreak(KVEntity reply)
    {
        var device = Session["System"]["DeviceType"].ToString();
        var received = reply["AbilityBreak"][device];
        bool changed = false;
        foreach (var mode in KVSystem.GetEntities("PlayMode"))
        {
            // Comparing the entries themselves, not only their counts: a list that swaps one ability for another
            // or changes a version at the same length must rebuild the views too.
            if (!SameEntries(Session["AbilityBreak"][mode.ID!], received[mode.ID!]))
                changed = true;
        }
        Session["AbilityBreak"] = false;
        Session["AbilityBreak"] = received;
        if (changed)
            HeroManager.UpdateHeroes(true);
    }

    private static bool SameEntries(KVEntity stored, KVEntity received)
    {
        int count = 0;
        foreach (var entry in received)
        {
            count++;
            if (!stored.IsExistChild(entry.ID!) || stored[entry.ID!].ToString() != entry.ToString())
                return false;
        }
        return count == stored.Count();
    }

    /// <summary>The view of the context's "HeroID", or null when it names no hero with a view (a button bound to nothing).</summary>
    private static KVEntity? HeroOf(KVEntity context)
    {
        var heroID = context[UnitKeys.HeroID].ToString();
        if (heroID.Length == 0)
            return null;
        var hero = HeroManager.GetHero(heroID);
        return hero ? hero : null;
    }

    private static void AddBeginnerQuest(KVEntity request, string target)
    {
        var quest = Session["BeginnerQuest"]["CurrentQuest"];
        if (quest["Target"].ToString() == target)
            request["BeginnerQuestID"] = quest["QuestID"];
    }

    private static void StoreBeginnerQuest(KVEntity reply)
    {
        if (reply["BeginnerQuestID"])
            Player["BeginnerQuest"][reply["BeginnerQuestID"].ToString()] = reply["BeginnerQuest"];
    }
}
