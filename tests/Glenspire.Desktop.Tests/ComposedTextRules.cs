using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Glenspire.Dungeons;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Heroes.Fortuneteller;
using Glenspire.Heroes.Frostmage;
using Glenspire.Heroes.Tinker;
using Glenspire.Store;
using Glenspire.Store.Billing;

namespace Glenspire.Tests.Desktop;

/// <summary>
/// The rules by which the game puts text ids together at run time, one per composing site of <see cref="TextLint"/>,
/// each giving the ids it makes over the data now open (<see cref="KVSystem"/>): the rule reads the same rows, keys
/// and constants the composing code reads. A format tag's site composes ids only where a screen or a data text uses
/// the tag; those tags are listed with the values they are given.
/// </summary>
internal static partial class ComposedTextRules
{
    /// <summary>A composing site's rule: the file and piece it is found by, and the ids it makes.</summary>
    public sealed record Rule(string File, string Prefix, Func<TextLint, IEnumerable<string>> Ids);

    /// <summary>A format tag that composes a text id, with the values the screens and texts that use it give it.</summary>
    public sealed record TagValues(string Tag, Func<IEnumerable<string>> Values);

    /// <summary>The folder of the format tags: a site there is checked through the tag's uses, by <see cref="Tags"/>.</summary>
    public const string TagFolder = "src/Glenspire/framework/text/tags/";

    /// <summary>One rule per composing site of the code, the screens and the data (a file may hold several pieces).</summary>
    public static readonly Rule[] Rules =
    [
        new("src/Glenspire.DevServer/Apis/Dungeons/LadderDungeonApis.cs", "STR_Error_NotEnough", _ => LadderKeys().Select(k => "STR_Error_NotEnough" + k)),
        new("src/Glenspire/dungeons/LadderDungeonFlow.cs", "STR_", _ => LadderKeys().Select(k => "STR_" + k)),
        new("src/Glenspire/dungeons/awaken/AwakenDungeonClearCommands.cs", "STR_", _ => Values("AwakenDungeons", "RewardType").Select(t => "STR_" + t)),
        new("src/Glenspire/progression/awakening/AwakenStoneCommands.cs", "STR_", _ => Values("Heroes", "ATKType").Select(t => "STR_" + t + "AwakenStone")),
        new("src/Glenspire/progression/heroes/HeroManager.Clicker.cs", "STR_", _ => Values("ClickerJobs", "ATKType").Select(t => "STR_" + t)),
        new("src/Glenspire/clan/artifacts/ClanArtifactCommands.cs", "STR_Clan_", _ => Spaces("ClanQuest").SelectMany(s => Values(s, "RewardType")).Select(t => "STR_Clan_" + t)),
        new("src/Glenspire/raid/RaidCommands.Ranking.cs", "STR_ClanRanking_Ranking", _ => Ids("ClanRankingRewards").Select(id => "STR_ClanRanking_Ranking" + id)),
        new("src/Glenspire/raid/RaidCommands.Ranking.cs", "STR_ClanBuff_", _ => Values("ClanRankingRewards", "RewardDetail").Select(d => "STR_ClanBuff_" + d)),
        new("src/Glenspire/play/stages/StageSelectCommands.cs", "STR_Type_", _ => Values("Monsters", "DefenseType").Select(t => "STR_Type_" + t)),
        new("src/Glenspire/items/expeditions/FellowshipStageCommands.cs", "STR_",
            // A hero's own "Name" is shown; the composed id stands in only for a hero without one.
            _ => Rows("Heroes").Where(h => !h.Row["Name"]).Select(h => "STR_" + h.Id)),
        new("src/Glenspire/items/gear/GearManager.cs", "STR_Gear_", _ => GearBonuses()),
        new("src/Glenspire/items/gear/window/GearWindowCommands.cs", "STR_Gear_", _ => GearBonuses()),
        new("src/Glenspire/progression/codex/CodexLists.cs", "STR_Gear_", _ => GearBonuses()),
        new("src/Glenspire/raid/RaidSupporterInfo.cs", "STR_Gear_", _ => GearBonuses()),
        new("src/Glenspire/live/TutorialManager.cs", "STR_", lint => Teasers(lint).Select(t => "STR_" + t + "Teaser")),
        new("src/Glenspire/progression/awakening/AwakenDrawCommands.cs", "STR_AwakenPack_", _ => Ids("AwakenSets").Select(p => "STR_AwakenPack_" + p)),
        new("src/Glenspire/progression/heroes/HeroManager.Entries.cs", "STR_Up_", _ => ExceedTraitValues("RequireAbility").Select(a => "STR_Up_" + a)),
        new("src/Glenspire/progression/heroes/HeroManager.Entries.cs", "STR_", _ => ExceedTraitValues("RequireCustomGear").Select(g => "STR_" + g)),
        new("src/Glenspire/progression/heroes/HeroManager.Entries.cs", "STR_ExceedTrait_RequireAnyAbility",
            // The lock lists the awaken stats of the trait's list that some awaken row has, numbered from 1.
            _ => Enumerable.Range(1, ExceedTraitValues("RequireAnyAwakenAbilityStat").Select(l => l.Split(',').Count(AwakenStatExists)).DefaultIfEmpty(0).Max())
                .Select(n => "STR_ExceedTrait_RequireAnyAbility" + n.ToString(CultureInfo.InvariantCulture))),
        new("src/Glenspire/shell/PZGame.MyPage.cs", "STR_", _ => KVSystem.GetEntities("GlobalInfo").Where(g => !g.IsValue).SelectMany(g => g).Select(r => "STR_" + r.ID)),
        new("src/Glenspire/shell/PZGame.Profile.cs", "STR_", lint => Notions(lint).Select(n => "STR_" + n + "Notion")),
        new("src/Glenspire/store/StoreManager.ItemBuffs.cs", "STR_DailyReward_", _ => ItemBuffNames()),
        new("src/Glenspire/store/StoreManager.ItemBuffs.cs", "STR_Short", _ => ItemBuffNames()),
        new("src/Glenspire/store/billing/PZIAPManager.cs", "STR_", _ => Enum.GetNames<PurchaseFailureReason>().Select(r => "STR_" + r)),
        new("src/Glenspire/heroes/bard/Bard.cs", "STR_Chat_Symphony", _ => SymphonyChats()),
        new("src/Glenspire/heroes/fortuneteller/FortuneTeller.Tarot.cs", "STR_FortuneTeller_Tarot_", _ => Constants(typeof(RelicTarot)).Select(c => "STR_FortuneTeller_Tarot_" + c)),
        new("src/Glenspire/heroes/frostmage/FrostMage.cs", "STR_", _ => ["STR_" + FrostMage.AbilityID]),
        new("src/Glenspire/heroes/tinker/TurretRules.cs", "STR_Turret_",
            _ => typeof(TinkerKeys).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.Name.StartsWith("Mode", StringComparison.Ordinal))
                .Select(f => "STR_Turret_" + f.GetRawConstantValue())),
        // The reward rows' names are checked through the rows themselves, by the reward lint.
        new("src/Glenspire/store/rewards/RewardRows.cs", "STR_", _ => []),
        new("src/Glenspire/store/rewards/RewardRows.cs", "STR_Clan_", _ => []),
        new("src/Glenspire/store/rewards/RewardRows.cs", "STR_ItemStore_", _ => []),
        new("src/Glenspire/store/rewards/RewardCommands.cs", "STR_Token_", _ => []),
        new("resources/Canvases/Quests.json", "STR_",
            // The beginner quest's bar names its reward's detail (its "Reward"."RewardDetail"), the quest lists their reward's kind.
            _ => Values("BeginnerQuests", "RewardDetail").Concat(new[] { "DailyQuests", "Achievements", "HeroAchievements", "ClickerAchievements" }
                .SelectMany(s => Values(s, "RewardType"))).Distinct(StringComparer.Ordinal).Select(t => "STR_" + t)),
        new("data/Store.json", "STR_", lint => PriceTypes(lint).Select(t => "STR_" + t)),
        // The options window names the performance level the option steps through.
        new("resources/Canvases/Options.json", "STR_Option_Performance_", _ => new[] { "High", "Mid", "Low" }.Select(l => "STR_Option_Performance_" + l)),
        new("resources/Canvases/SeasonEvent.json", "STR_SeasonEvent_Coin_",
            _ => Rows("SeasonEvent").SelectMany(s => s.Row["SeasonEventExchangeReward"]).Select(r => "STR_SeasonEvent_Coin_" + r["PriceType"].ToString())),
    ];

    /// <summary>The format tags our screens and texts use that name a text, with the values those give them.</summary>
    public static readonly TagValues[] Tags =
    [
        new("CR", () => Ids("ClanRoles")),
        new("LG", () => Ids("NormalGameLeagues")),
        new("ATKType", () => Values("Heroes", "ATKType")),
    ];

    /// <summary>The rows of a data space with their ids (plain values left out).</summary>
    public static IEnumerable<(string Id, KVEntity Row)> Rows(string space) =>
        KVSystem.GetEntities(space).Where(r => !r.IsValue && r.ID is not null).Select(r => (r.ID!, r));

    private static IEnumerable<string> Ids(string space) => Rows(space).Select(r => r.Id);

    /// <summary>The distinct texts one key holds across a space's rows.</summary>
    private static IEnumerable<string> Values(string space, string key) =>
        Rows(space).Select(r => r.Row[key].ToString()).Where(v => v.Length > 0).Distinct(StringComparer.Ordinal);

    private static IEnumerable<string> Spaces(string prefix) =>
        KVSystem.GetFileRoot().Where(s => s.ID is { } id && id.StartsWith(prefix, StringComparison.Ordinal)).Select(s => s.ID!);

    /// <summary>The keys of the ladder dungeons (exceed, gear): each flow's "KeyID".</summary>
    private static IEnumerable<string> LadderKeys() =>
        typeof(LadderDungeonFlow).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(LadderDungeonFlow)) && !t.IsAbstract)
            // The key is a constant of the class: a flow read without being built answers it.
            .Select(t => ((LadderDungeonFlow)RuntimeHelpers.GetUninitializedObject(t)).KeyID);

    /// <summary>"STR_Gear_" + every boost a gear's slot feeds ("Bonus1", "Bonus2", … of the "Gears" rows) + "_Desc".</summary>
    private static IEnumerable<string> GearBonuses() =>
        Rows("Gears").SelectMany(g => g.Row.Where(k => k.ID is { } id && BonusSlot().IsMatch(id)).Select(k => k.ToString()))
            .Where(b => b.Length > 0).Distinct(StringComparer.Ordinal).Select(b => "STR_Gear_" + b + "_Desc");

    /// <summary>The hints the code starts by name, and each player skill's (a locked skill's button starts its skill id).</summary>
    private static IEnumerable<string> Teasers(TextLint lint) =>
        lint.SourceFiles().SelectMany(f => NamedTeaser().Matches(f.Code).Select(m => m.Groups[1].Value))
            .Concat(Ids("Skills")).Distinct(StringComparer.Ordinal);

    /// <summary>What a buy popup's price is paid in: every row's "PriceType" (a space's rows and their children) and those the code sets.</summary>
    private static IEnumerable<string> PriceTypes(TextLint lint) =>
        KVSystem.GetFileRoot().Where(s => !s.IsValue).SelectMany(s => s).Where(r => !r.IsValue)
            .SelectMany(r => r.Where(c => !c.IsValue).Prepend(r)).Select(r => r["PriceType"].ToString())
            .Concat(lint.SourceFiles().SelectMany(f => PriceType().Matches(f.Code).Select(m => m.Groups[1].Value)))
            .Where(t => t.Length > 0).Distinct(StringComparer.Ordinal);

    /// <summary>The notices the code asks the profile window to show ({"Notion": "Nickname"}).</summary>
    private static IEnumerable<string> Notions(TextLint lint) =>
        lint.SourceFiles().SelectMany(f => Notion().Matches(f.Code).Select(m => m.Groups[1].Value)).Distinct(StringComparer.Ordinal);

    private static IEnumerable<string> ExceedTraitValues(string key) =>
        Rows("ExceedTraits").SelectMany(h => h.Row).Where(t => !t.IsValue).Select(t => t[key].ToString()).Where(v => v.Length > 0).Distinct(StringComparer.Ordinal);

    private static bool AwakenStatExists(string stat) => Rows("AwakenAbils").Any(r => r.Row["StatType"].ToString() == stat);

    /// <summary>The names of the item boosts the data can grant: every "DurationItem" reward's boost, as the store manager builds it.</summary>
    private static IEnumerable<string> ItemBuffNames()
    {
        var entry = typeof(StoreManager).GetMethod("ItemBuffEntry", BindingFlags.NonPublic | BindingFlags.Static)
            ?? throw new InvalidOperationException("the store manager builds no item boost");
        return RewardLint.DataRows().Where(r => r.Entry["Type"].ToString() == "DurationItem")
            .Select(r => r.Entry["RewardDetail"].ToString()).Distinct(StringComparer.Ordinal)
            .Select(type => entry.Invoke(null, [type]) as KVEntity)
            .Where(buff => buff is not null && buff["Name"].ToString().Length > 0)
            .Select(buff => buff!["Name"].ToString());
    }

    /// <summary>
    /// The Bard's chants while it channels past its step: one more each ten steps of charge below the overcharge cap
    /// ("OverchargeMaxActiveRelicCharge" of its rows, in steps of 1000), so the highest cap in our data bounds them.
    /// </summary>
    private static IEnumerable<string> SymphonyChats()
    {
        double cap = KVSystem.GetEntities("Abilities").Concat(KVSystem.GetEntities("Heroes"))
            .Where(r => !r.IsValue).Select(r => r["OverchargeMaxActiveRelicCharge"].GetDouble()).DefaultIfEmpty(0).Max();
        int chats = (int)Math.Ceiling(cap / 1000 / 10);
        return Enumerable.Range(1, chats).Select(n => "STR_Chat_Symphony" + n.ToString(CultureInfo.InvariantCulture));
    }

    private static IEnumerable<string> Constants(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral && f.FieldType == typeof(string)).Select(f => (string)f.GetRawConstantValue()!);

    [GeneratedRegex("^Bonus[0-9]+$")]
    private static partial Regex BonusSlot();

    [GeneratedRegex("""StartTeaser\("([A-Za-z0-9_]+)"\)""")]
    private static partial Regex NamedTeaser();

    [GeneratedRegex(""""\["PriceType"\]\s*=\s*"([A-Za-z0-9_]+)"""")]
    private static partial Regex PriceType();

    [GeneratedRegex(""""\["Notion"\]\s*=\s*"([A-Za-z0-9_]+)"""")]
    private static partial Regex Notion();
}
