using System.Globalization;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Live;
using Glenspire.Progression.Costumes;
using Glenspire.Progression.Heroes;
using Glenspire.Server;
using Glenspire.Shell;

namespace Glenspire.Items.Gear.Window;

/// <summary>
/// The gear window (session "GearInfo"): the gears filtered ("All", grouped by whether the gear dungeon has reached
/// their tier, or "Upgradable"), the selected gear's detail, its upgrade through the server ("GearUpgrade") and the
/// overview of every gear effect. The server decides the upgrade from its own record; the reply's level, pieces and
/// stones replace the client's, then the gear views and the heroes are rebuilt, in that order. Before the first
/// prestige the window holds the game's clock while it is open.
/// </summary>
public sealed class GearWindowCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The pause reason of the open window before the first prestige.</summary>
    public const string PauseReason = "FullScreenGearInfo";

    /// <summary>The runtime's instance of these handlers.</summary>
    public static GearWindowCommands Of(GameRuntime runtime) => runtime.State<GearWindowCommands>();

    private static KVEntity Session => KVGame.session;

    private static KVEntity Player => KVGame.session["Player"];

    private static KVEntity Info => KVGame.session["GearInfo"];

    private static KVTime Game => KVTime.Get(KVTime.Game);

    /// <summary>Opens the window on all gears with the context's gear (else the first owned one) selected; with no gear only the teaser "Gear".</summary>
    [KVCommand]
    public void GearInfoOn(KVEntity context)
    {
        if (Session["GearCount"].GetInt() <= 0)
        {
            TutorialManager.StartTeaser("Gear");
            return;
        }
        if (Player["Session"].GetInt() < 2 && !Game.IsPause(PauseReason))
            Game.Pause(PauseReason);
        Info["Tab"] = "Common";
        Info["Filter"] = "All";
        UpdateGearFiltered();
        var gearID = context["GearID"].ToString();
        if (gearID.Length == 0)
            gearID = GearManager.GetFirstGear();
        if (gearID.Length > 0)
            SetCurrentGear(gearID);
    }

    /// <summary>Closes the window (and releases the clock held before the first prestige).</summary>
    [KVCommand]
    public void GearInfoOff(KVEntity context)
    {
        if (Player["Session"].GetInt() < 2 && Game.IsPause(PauseReason))
            Game.Resume(PauseReason);
        Session["GearInfo"] = false;
    }

    /// <summary>The window's one tab.</summary>
    [KVCommand]
    public void Gear_Common(KVEntity context) => Info["Tab"] = "Common";

    /// <summary>Selects a listed gear (a gear view).</summary>
    [KVCommand]
    public void SelectGear(KVEntity gear) => SetCurrentGear(gear["GearID"].ToString());

    /// <summary>Switches between all gears and the upgradable ones.</summary>
    [KVCommand]
    public void GearFilter(KVEntity context)
    {
        Info["Filter"] = Info["Filter"].ToString() == "Upgradable" ? "All" : "Upgradable";
        UpdateGearFiltered();
    }

    /// <summary>Selects a gear: its new mark goes from the player and its view, and "GearInfo"."Detail" becomes a copy of its view.</summary>
    public static void SetCurrentGear(string gearID)
    {
        if (gearID.Length == 0)
            return;
        Player["NewGears"][gearID] = false;
        Session[GearManager.GearsView][gearID]["New"] = false;
        Info["Detail"] = false;
        Info["Detail"] = Session[GearManager.GearsView][gearID].Clone();
    }

    /// <summary>
    /// Rebuilds the filtered list: "Upgradable" links each gear with enough pieces that is below its top level (the
    /// stones take no part); "All" links each gear whose tier the gear dungeon has reached, and groups the others by
    /// tier under "GearCantAvailable" ("01" to "09", then "10"...). An empty list drops the detail; otherwise the first
    /// owned gear of the list by "Order" is selected.
    /// </summary>
    public static void UpdateGearFiltered()
    {
        Info["GearFiltered"] = false;
        Info["GearCantAvailable"] = false;
        bool upgradable = Info["Filter"].ToString() == "Upgradable";
        double reached = GearManager.DungeonTier(Player["GearDungeon"]["GearClearStage"].GetDouble());
        foreach (var view in Session[GearManager.GearsView])
        {
            if (view.IsValue || view.ID is not { Length: > 0 } id)
                continue;
            var link = view.Link() ?? view;
            if (upgradable)
            {
                if (view["Exp"].GetDouble() >= view["MaxExp"].GetDouble() && !view["Complete"])
                    Info["GearFiltered"][id] = link;
            }
            else if (view["Tier"].GetDouble() <= reached)
            {
                Info["GearFiltered"][id] = link;
            }
            else
            {
                int tier = view["Tier"].GetInt();
                var key = tier < 10 ? "0" + tier.ToString(CultureInfo.InvariantCulture) : tier.ToString(CultureInfo.InvariantCulture);
                Info["GearCantAvailable"][key][id] = link;
            }
        }
        var first = Info["GearFiltered"].Where(v => !v.IsValue && v["Level"].GetInt() != 0).OrderBy(v => v["Order"].GetDouble()).FirstOrDefault();
        if (!Info["GearFiltered"].Any())
            Info["Detail"] = false;
        else if (first is not null)
            SetCurrentGear(first["GearID"].ToString());
    }

    /// <summary>Opens the upgrade popup.</summary>
    [KVCommand]
    public void GearUpgradeOn(KVEntity context) => Session["AddOn"]["GearUpgrade"]["On"] = true;

    /// <summary>Closes the upgrade popup.</summary>
    [KVCommand]
    public void GearUpgradeOff(KVEntity context) => Session["AddOn"]["GearUpgrade"]["On"] = false;

    /// <summary>The upgrade button (the selected gear's view): asks the server unless the pieces, the stones or the top level say no.</summary>
    [KVCommand]
    public void GearUpgrade(KVEntity gear)
    {
        if (gear["Exp"].GetDouble() < gear["MaxExp"].GetDouble() || gear["UpgradeCost"].GetDouble() > Player["GearStone"].GetDouble()
            || gear["Level"].GetInt() >= gear["MaxLevel"].GetInt())
            return;
        var request = KVEntity.Empty;
        request["GearID"] = gear["GearID"];
        var quest = Session["BeginnerQuest"]["CurrentQuest"];
        if (quest["Target"].ToString() == "GearLevelUp")
            request["BeginnerQuestID"] = quest["QuestID"];
        KVGameServer.Request("GearUpgrade", request, OnReceiveGearUpgrade, ConnectionCommands.OnReceiveError);
    }

    /// <summary>
    /// The server's upgrade: level, pieces and stones into the player; the gear views rebuilt and the gear selected
    /// anew with its level-up mark; the popup closes at the top level; the heroes take the new boosts; the beginner
    /// quest follows.
    /// </summary>
    public static void OnReceiveGearUpgrade(KVEntity reply)
    {
        var gearID = reply["GearID"].ToString();
        var record = Player["Gears"][gearID];
        record["Level"] = reply["GearLevel"];
        record["Exp"] = reply["GearExp"];
        Player["GearStone"] = reply["GearStone"];
        GearManager.UpdateGears();
        SetCurrentGear(gearID);
        Info["Detail"]["UIEffect"][reply["GearLevel"].GetInt().ToString(CultureInfo.InvariantCulture)] = true;
        if (Info["Detail"]["Complete"])
            Session["AddOn"]["GearUpgrade"]["On"] = false;
        HeroManager.UpdateHeroes(true);
        if (reply["BeginnerQuestID"])
        {
            Player["BeginnerQuest"][reply["BeginnerQuestID"].ToString()] = reply["BeginnerQuest"];
            QuestCommands.UpdateBeginnerQuest();
        }
        KVShared.Log.Info("Gear upgraded: {0} level {1}, gear stones {2}", gearID, reply["GearLevel"].GetInt(), reply["GearStone"].GetDouble());
    }

    /// <summary>
    /// The effect overview: one row per boost type the gears feed, in the boost catalogue's order then the rest, each
    /// with its total, text and order (hero effects, orders 90000 to 99999, with the hero's icon and promotion), shaded
    /// like a chessboard in two columns by the rank of its order.
    /// </summary>
    [KVCommand]
    public void GearEffectInfoOn(KVEntity context)
    {
        var overview = Info["GearEffectInfo"];
        overview["On"] = true;
        overview["ListView"] = false;
        var totals = Session[GearManager.GearEffectInfo]["List"];
        var rows = overview["ListView"];
        foreach (var type in KVSystem.GetEntities("GlobalInfo")["GlobalBoost"])
        {
            if (type.ID is { Length: > 0 } id && totals.IsExistChild(id))
                Row(rows, id, totals[id]);
        }
        foreach (var total in totals)
        {
            if (total.ID is { Length: > 0 } id && !rows.IsExistChild(id))
                Row(rows, id, total);
        }
        var orders = new List<int>();
        foreach (var row in rows)
        {
            var effect = KVSystem.GetEntity("GearEffects", row.ID!);
            int order = effect["Order"].GetInt();
            row["Order"] = order;
            orders.Add(order);
            if (order is >= 90000 and <= 99999)
            {
                var hero = effect["HeroName"].ToString();
                row["Icon"] = CostumeManager.GetPublicHeroIcon(hero);
                row["BasePromote"] = KVSystem.GetEntity("Heroes", hero)["BasePromote"];
            }
        }
        orders.Sort();
        foreach (var row in rows)
        {
            int i = orders.IndexOf(row["Order"].GetInt());
            row["BGColor"] = i % 4 is 0 or 3 ? 2 : 1;
        }
    }

    private static void Row(KVEntity rows, string type, KVEntity total)
    {
        rows[type]["Value"] = total.Clone();
        rows[type]["Desc"] = "STR_Gear_" + type + "_Desc";
    }

    /// <summary>Closes the effect overview.</summary>
    [KVCommand]
    public void GearEffectInfoOff(KVEntity context) => Info["GearEffectInfo"]["On"] = false;

    /// <summary>Opens the gear guide.</summary>
    [KVCommand]
    public void GearGuideOn(KVEntity context) => Session["GearGuide"]["On"] = true;

    /// <summary>Closes the gear guide.</summary>
    [KVCommand]
    public void GearGuideOff(KVEntity context) => Session["GearGuide"] = false;
}
