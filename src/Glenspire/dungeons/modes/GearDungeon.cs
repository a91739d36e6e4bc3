using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Play.Field;

namespace Glenspire.Dungeons.Modes;

/// <summary>
/// The gear dungeon's play mode (see <see cref="StageDungeon"/>): it plays while session "GearDungeon"."Mode" is
/// "Play" against global "GearDungeonLimitTime"; a won stage is reported with "SetClearGearDungeon" only while
/// session "GearDungeon"."Type" is "Common" (otherwise the 2 s delay starts again); a lost stage raises
/// "GearDungeonFail" and keeps session "Damages".
/// </summary>
public sealed class GearDungeon : StageDungeon
{
    /// <summary>The mode's name, data row, map and session entity.</summary>
    public const string ModeName = "GearDungeon";

    private static readonly string[] KeptBoosts = ["RankingStoreGearBonus2X", "GearBonus2X", "GearStoneRate", "GearDropRate"];

    /// <inheritdoc/>
    protected override string EntityKey => ModeName;

    /// <inheritdoc/>
    protected override string FailEvent => "GearDungeonFail";

    /// <inheritdoc/>
    protected override string ClearCommand => "SetClearGearDungeon";

    /// <inheritdoc/>
    protected override string ResultName => "Gear dungeon";

    /// <inheritdoc/>
    protected override bool MayReportClear => State["Type"].ToString() == "Common";

    /// <summary>
    /// Entering: the hero list with the saved filter ("Deployed" dropped), the map "GearDungeon", the select screen
    /// ("ToSelectGearDungeon"), the item buffs, upgrade tokens and boost activity, and every boost notice without
    /// "CheckActive" switched off but the gear boosts.
    /// </summary>
    public override void OnStart(KVEntity context)
    {
        ApplySavedFilter(ModeName);
        MapGenerator.SetMap(ModeName);
        KVGame.Command("ToSelectGearDungeon", KVEntity.Empty);
        RefreshBoosts(itemsAndTokens: true);
        SuspendNotices(KeptBoosts.Contains);
    }

    /// <summary>Player "Modes"."GearDungeon"."SubMode" = <paramref name="subMode"/>.</summary>
    public static void ChangeSubMode(string subMode) => KVGame.session["Player"]["Modes"][ModeName]["SubMode"] = subMode;

    /// <summary>Starts a stage against global "GearDungeonLimitTime" (see <see cref="StageDungeon.StartTimedStage"/>).</summary>
    public static void StartStage(KVEntity stageEntity) => StartTimedStage(stageEntity, "GearDungeonLimitTime");
}
