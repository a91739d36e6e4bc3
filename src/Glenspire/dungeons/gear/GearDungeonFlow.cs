using Glenspire.Dungeons.Modes;
using Glenspire.Dungeons.Rules;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Items.Gear;
using Glenspire.Live;
using Glenspire.Shell;

namespace Glenspire.Dungeons.Gear;

/// <summary>
/// The gear dungeon's flow (see <see cref="LadderDungeonFlow"/>): keys "GearKey", the record's "GearClearStage" (not
/// capped), the variant "Type" ("Common" from the first select screen on; the result's steps and the mode's clear act
/// only for it), the new-tier notice, the beginner quest carried by clears, and the clear reply's gear stones and gears.
/// </summary>
public sealed class GearDungeonFlow(GameRuntime? runtime) : LadderDungeonFlow(runtime)
{
    /// <summary>The one variant every select screen sets.</summary>
    public const string Common = "Common";

    /// <inheritdoc/>
    public override string Key => GearDungeon.ModeName;

    /// <inheritdoc/>
    protected override string ClearStageKey => "GearClearStage";

    /// <inheritdoc/>
    public override string KeyID => "GearKey";

    /// <inheritdoc/>
    protected override string KeyPopup => "RequireGearKey";

    /// <inheritdoc/>
    protected override string CostKey => "GearStageCost";

    /// <inheritdoc/>
    protected override string ChargeLimitKey => "GearKeyChargeLimit";

    /// <inheritdoc/>
    protected override string ClearCommand => "SetClearGearDungeon";

    /// <inheritdoc/>
    protected override string ResultToSelectCommand => "ResultGearToSelect";

    /// <inheritdoc/>
    protected override string BuyKeyCommand => "BuyGearKeyCommand";

    /// <inheritdoc/>
    protected override string StageClearEvent => "GearStageClear";

    /// <inheritdoc/>
    protected override string LogName => "Gear dungeon";

    /// <inheritdoc/>
    protected override string DropCountKey => "DropGearBoxCount";

    /// <inheritdoc/>
    public override KVEntity MakeInfo(int stage, int level) => GearDungeonUtil.MakeGearDungeonInfo(PZGame.player, stage, level);

    /// <inheritdoc/>
    public override double KeyPrice() => GearDungeonUtil.GearKeyBuyCost(PZGame.player);

    /// <inheritdoc/>
    protected override void ChangeSubMode(string subMode) => GearDungeon.ChangeSubMode(subMode);

    /// <summary>The gear mode's end of a stage: heroes undeployed and the stage cleared; session "Damages" stays.</summary>
    protected override void ClearStage() => StageDungeon.ClearStage(KVEntity.Empty);

    /// <inheritdoc/>
    protected override void StartStage(KVEntity info) => GearDungeon.StartStage(info);

    /// <summary>"Type" becomes "Common"; a visit that had another variant (or none: the first) starts from the first uncleared stage.</summary>
    protected override bool BeforeSelect()
    {
        bool wasCommon = State["Type"].ToString() == Common;
        KVGame.session[Key]["Type"] = Common;
        return !wasCommon;
    }

    /// <summary>A pending new tier opens its notice on every select screen until it is closed.</summary>
    protected override void OnSelectOpening()
    {
        if (State["NewTier"])
            GearTierViews.GearTierOn();
    }

    /// <inheritdoc/>
    protected override bool ResultFollows => State["Type"].ToString() == Common;

    /// <summary>The current beginner quest's id when its target is "GearDungeonClear".</summary>
    protected override void AddClearFields(KVEntity request)
    {
        var quest = KVGame.session["BeginnerQuest"]["CurrentQuest"];
        if (quest["Target"].ToString() == "GearDungeonClear")
            request["BeginnerQuestID"] = quest["QuestID"];
    }

    /// <summary>The start is also an analytics event.</summary>
    protected override void OnStarted() => PZAnalytics.SendLog("GearDungeonStart", KVEntity.Empty);

    /// <summary>"Detail4" = "GearKeyLock" once the day's purchases reach the limit (the server still decides).</summary>
    protected override void AddBuyDetails(KVEntity buy) => buy["Detail4"] = GearDungeonUtil.CanGearKeyBuy(PZGame.player) ? "" : "GearKeyLock";

    /// <summary>Instant clear of a cleared stage: short of global "GearStageCost" keys the key popup; otherwise the request (deploy mode untouched).</summary>
    public void InstantStart(KVEntity entry)
    {
        if (!HasKeysFor(StageCost))
        {
            RequireKey();
            return;
        }
        SendInstantClear(entry, OnReceiveClear);
    }

    /// <summary>
    /// A clear reply, played or instant: the result pause (played), the clan's state, the tier notice (only for a tier
    /// that gears have: at most session "MaxGearTier"), the server's keys, cleared stage and charge time, the stones added,
    /// each gear granted (noting which were never owned) and the gear views rebuilt, the reward context (the "GearStone"
    /// row always, one row per gear), the stage-clear event or the instant-clear popup, the clear and statistics events
    /// and the beginner quest the reply carries.
    /// </summary>
    public void OnReceiveClear(KVEntity reply)
    {
        if (!BeginClearReply(reply))
            return;
        SyncClan(reply);
        int oldTier = GearDungeonUtil.GetDungeonTier(ClearStageOf());
        int newTier = GearDungeonUtil.GetDungeonTier(reply["GearClearStage"].GetInt());
        if (oldTier != newTier && newTier <= KVGame.session["MaxGearTier"].GetDouble())
            KVGame.session[Key]["NewTier"]["Tier"] = newTier;
        PZGame.player[KeyID] = reply[KeyID];
        PZGame.player[Key]["GearClearStage"] = reply["GearClearStage"];
        PZGame.player[Key]["LastChargeTime"] = reply["LastChargeTime"];
        PZGame.player["GearStone"] = PZGame.player["GearStone"].GetDouble() + reply["GearStone"].GetDouble();
        var firsts = new HashSet<string>(StringComparer.Ordinal);
        foreach (var gear in reply["Gears"])
        {
            string id = gear["GearID"].ToString();
            if (id.Length == 0)
                continue;
            if (PZGame.player["Gears"][id]["Level"].GetInt() == 0)
                firsts.Add(id);
            GearManager.AddGear(id, gear["Value"].GetInt());
        }
        GearManager.UpdateGears();
        var context = RewardContext(reply, firsts);
        ShowClear(reply, context);
        var clear = KVEntity.Empty;
        clear["Name"] = reply["Stage"];
        clear["Reward"] = reply["GearStone"];
        KVGame.SessionEvent("GearDungeonClear", clear);
        var stat = KVEntity.Empty;
        stat["StatType"] = "Max";
        stat["Value"] = reply["GearClearStage"];
        KVGame.SessionEvent("GearClearStage", stat);
        if (reply["BeginnerQuestID"])
        {
            PZGame.player["BeginnerQuest"][reply["BeginnerQuestID"].ToString()] = reply["BeginnerQuest"];
            QuestCommands.UpdateBeginnerQuest();
        }
        KVShared.Log.Info("Gear dungeon clear: stage {0}{1}, gear stones +{2} -> {3}, gears {4}, keys {5}, cleared {6}", reply["Stage"].ToString(),
            reply["Instant"] ? " (instant)" : "", reply["GearStone"].GetDouble(), PZGame.player["GearStone"].GetDouble(), reply["Gears"].Count(),
            PZGame.player[KeyID].ToString(), ClearStageOf());
    }

    private static KVEntity RewardContext(KVEntity reply, HashSet<string> firsts)
    {
        var context = KVEntity.Empty;
        context["PlayMode"] = GearDungeon.ModeName;
        context["Reward"] = reply["GearStone"].GetDouble();
        var stone = context["Rewards"]["GearStone"];
        stone["Name"] = "STR_GearStone";
        context["Rewards"]["GearStone"]["Icon"] = "Sprites/Icons/Common/GearStone";
        context["Rewards"]["GearStone"]["Value"] = reply["GearStone"].GetDouble();
        DungeonRewards.AddBonusIcons(context["Rewards"]["GearStone"], reply["GearStoneBonus"], source => BonusIcon(source, stoneRow: true));
        foreach (var gear in reply["Gears"])
        {
            string id = gear["GearID"].ToString();
            if (id.Length == 0)
                continue;
            var row = KVGame.session[GearManager.GearsView][id].Clone();
            row["Value"] = gear["Value"];
            row["First"] = firsts.Contains(id);
            row["Gear"] = true;
            context["Rewards"][id] = row;
            DungeonRewards.AddBonusIcons(context["Rewards"][id], gear["Bonus"], source => BonusIcon(source, stoneRow: false));
        }
        return context;
    }

    /// <summary>
    /// The gear dungeon's bonus icons: "Miner" (the stone row only) the miner's hero icon, "Item" the gear doubling icon
    /// (the gear rows' own), "Clan" the clan gear icon, "Ranking" the ranking store's bonus icon, else the common table.
    /// </summary>
    public static KVEntity BonusIcon(string source, bool stoneRow) => DungeonRewards.BonusIcon(source,
        stoneRow ? "Sprites/Icons/Common/icon_GearBonus2X" : "Sprites/Icons/DailyReward/icon_GearBonus2X", "Sprites/Icons/Common/ClanGearUp_small",
        s => s switch
        {
            "Miner" when stoneRow => DungeonRewards.HeroIcon("Miner").ToString(),
            "Ranking" => "Sprites/Icons/Common/RankingStoreGearBonus2X_small",
            _ => null,
        });

    /// <summary>The success result of a shown "GearStageClear" event, with "ClearStage" = the chosen stage.</summary>
    public static void ShowSuccess(KVEntity clearEvent)
    {
        DungeonRewards.ShowSuccess(clearEvent);
        KVGame.session["Result"]["ClearStage"] = KVGame.session[GearDungeon.ModeName]["DungeonID"];
        KVShared.Log.Info("Gear dungeon result: stage {0} cleared, +{1} gear stones, {2} gear rows", KVGame.session[GearDungeon.ModeName]["DungeonID"].ToString(),
            clearEvent["Reward"].GetDouble(), clearEvent["Rewards"].Count() - 1);
    }
}
