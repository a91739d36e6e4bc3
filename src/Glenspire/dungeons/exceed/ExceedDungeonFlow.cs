using Glenspire.Dungeons.Modes;
using Glenspire.Dungeons.Rules;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Shell;

namespace Glenspire.Dungeons.Exceed;

/// <summary>
/// The exceed dungeon's flow (see <see cref="LadderDungeonFlow"/>): keys "ExceedKey", the record's "ExceedClearStage"
/// (capped at global "ExceedDungeonMaxStage" on each select screen), the tier notice and the clear reply's exceed
/// stones and season-event extras.
/// </summary>
public sealed class ExceedDungeonFlow(GameRuntime? runtime) : LadderDungeonFlow(runtime)
{
    /// <summary>The icon of the exceed stone row.</summary>
    public const string StoneIcon = "Sprites/Icons/Common/exceedstone_large";

    /// <inheritdoc/>
    public override string Key => ExceedDungeon.ModeName;

    /// <inheritdoc/>
    protected override string ClearStageKey => "ExceedClearStage";

    /// <inheritdoc/>
    public override string KeyID => "ExceedKey";

    /// <inheritdoc/>
    protected override string KeyPopup => "RequireExceedKey";

    /// <inheritdoc/>
    protected override string CostKey => "ExceedStageCost";

    /// <inheritdoc/>
    protected override string ChargeLimitKey => "ExceedKeyChargeLimit";

    /// <inheritdoc/>
    protected override string ClearCommand => "SetClearExceedDungeon";

    /// <inheritdoc/>
    protected override string ResultToSelectCommand => "ResultExceedToSelect";

    /// <inheritdoc/>
    protected override string BuyKeyCommand => "BuyExceedKeyCommand";

    /// <inheritdoc/>
    protected override string StageClearEvent => "ExceedStageClear";

    /// <inheritdoc/>
    protected override string LogName => "Exceed dungeon";

    /// <inheritdoc/>
    protected override string DropCountKey => "DropBoxCount";

    /// <inheritdoc/>
    public override KVEntity MakeInfo(int stage, int level) => ExceedDungeonUtil.MakeExceedDungeonInfo(PZGame.player, stage, level);

    /// <inheritdoc/>
    public override double KeyPrice() => ExceedDungeonUtil.ExceedKeyBuyCost(PZGame.player);

    /// <inheritdoc/>
    protected override void ChangeSubMode(string subMode) => ExceedDungeon.ChangeSubMode(subMode);

    /// <inheritdoc/>
    protected override void ClearStage() => ExceedDungeon.ClearStage(KVEntity.Empty);

    /// <inheritdoc/>
    protected override void StartStage(KVEntity info) => ExceedDungeon.StartStage(info);

    /// <summary>A cleared stage above global "ExceedDungeonMaxStage" (the limit lowered in data) is lowered to it in the record.</summary>
    protected override int CappedClearStage()
    {
        int max = KVSystem.GetGV("ExceedDungeonMaxStage").GetInt();
        if (ClearStageOf() > max)
        {
            KVShared.Log.Info("Exceed dungeon: cleared stage {0} above the highest stage {1}, lowered", ClearStageOf(), max);
            PZGame.player[Key]["ExceedClearStage"] = max;
        }
        return ClearStageOf();
    }

    /// <summary>Instant clear of a cleared stage: without a key at all the key popup (the server decides on the cost); otherwise the request, and deploy mode's flag off.</summary>
    public void InstantStart(KVEntity entry)
    {
        if (PZGame.player[KeyID].GetDouble() <= 0)
        {
            RequireKey();
            return;
        }
        SendInstantClear(entry, OnReceiveClear);
        KVGame.session["DeployMode"]["On"] = false;
    }

    /// <summary>
    /// A clear reply, played or instant: the result pause (played), the clan's state, the tier notice when the clear moves
    /// the tier (floor(stage / "ExceedDungeonTierValue") + 1), the server's keys, cleared stage and charge time, the stones
    /// added, the reward context (an "ExceedStone" row only when the reply pays stones; the season event's rows), the
    /// stage-clear event or the instant-clear popup, then "ExceedDungeonClear" and the statistic "ExceedClearStage".
    /// </summary>
    public void OnReceiveClear(KVEntity reply)
    {
        if (!BeginClearReply(reply))
            return;
        SyncClan(reply);
        int oldTier = ExceedDungeonUtil.GetDungeonTier(ClearStageOf());
        int newTier = ExceedDungeonUtil.GetDungeonTier(reply["ExceedClearStage"].GetInt());
        if (oldTier != newTier)
            KVGame.session[Key]["NewTier"]["Tier"] = newTier;
        PZGame.player[KeyID] = reply[KeyID];
        PZGame.player[Key]["ExceedClearStage"] = reply["ExceedClearStage"];
        PZGame.player[Key]["LastChargeTime"] = reply["LastChargeTime"];
        PZGame.player["ExceedStone"] = PZGame.player["ExceedStone"].GetDouble() + reply["ExceedStone"].GetDouble();
        var context = KVEntity.Empty;
        context["PlayMode"] = Key;
        if (reply["ExceedStone"])
        {
            var row = context["Rewards"]["ExceedStone"];
            row["Name"] = "STR_ExceedStone";
            context["Rewards"]["ExceedStone"]["Icon"] = StoneIcon;
            context["Rewards"]["ExceedStone"]["Value"] = reply["ExceedStone"];
            DungeonRewards.AddBonusIcons(context["Rewards"]["ExceedStone"], reply["ExceedStoneBonus"],
                source => DungeonRewards.BonusIcon(source, "Sprites/Icons/Common/ExceedStoneBonus2X_small", "Sprites/Icons/Common/ClanExceedStoneUp_small"));
        }
        DungeonRewards.AddSeasonEventRows(context, reply);
        ShowClear(reply, context);
        var clear = KVEntity.Empty;
        clear["Name"] = reply["Stage"];
        KVGame.SessionEvent("ExceedDungeonClear", clear);
        var stat = KVEntity.Empty;
        stat["StatType"] = "Max";
        stat["Value"] = reply["ExceedClearStage"];
        KVGame.SessionEvent("ExceedClearStage", stat);
        KVShared.Log.Info("Exceed dungeon clear: stage {0}{1}, stones +{2} -> {3}, keys {4}, cleared {5}", reply["Stage"].ToString(), reply["Instant"] ? " (instant)" : "",
            reply["ExceedStone"].GetDouble(), PZGame.player["ExceedStone"].GetDouble(), PZGame.player[KeyID].ToString(), ClearStageOf());
    }

    /// <summary>The success result of a shown "ExceedStageClear" event (no "ClearStage" is written).</summary>
    public static void ShowSuccess(KVEntity clearEvent)
    {
        DungeonRewards.ShowSuccess(clearEvent);
        KVShared.Log.Info("Exceed dungeon result: stage {0} cleared, +{1} stones", KVGame.session[ExceedDungeon.ModeName]["DungeonID"].ToString(),
            clearEvent["Rewards"]["ExceedStone"]["Value"].GetDouble());
    }
}
