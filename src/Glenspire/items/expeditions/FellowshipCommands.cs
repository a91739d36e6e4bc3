using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Live;
using Glenspire.Progression.Heroes;
using Glenspire.Shell;
using Glenspire.Store.Rewards;

namespace Glenspire.Items.Expeditions;

/// <summary>
/// The hero expedition window (session "FellowshipView"): the areas with their live state read from the server's block
/// (session "Fellowships": idle, away until "EndTime", clear once it has passed by <see cref="KVSystem.Now"/>), the party
/// icons, an area's reward-box rows and a box's contents. The block changes only with a server reply; every expedition
/// reply ends in <see cref="OnReceiveFellowship"/>.
/// </summary>
public sealed class FellowshipCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static FellowshipCommands Of(GameRuntime runtime) => runtime.State<FellowshipCommands>();

    /// <summary>Session key of the expedition window.</summary>
    public const string View = "FellowshipView";

    private static KVEntity Session => KVGame.session;

    private static KVEntity Player => KVGame.session["Player"];

    /// <summary>
    /// Opens the window with one row per "FellowshipArea" and refreshes them; below the global "FellowshipEnterLimit"
    /// clear stage only the teaser "Fellowship" shows.
    /// </summary>
    [KVCommand]
    public void FellowshipOn(KVEntity context)
    {
        if (Player["MaxClearStage"].GetDouble() < KVSystem.GetGV("FellowshipEnterLimit").GetDouble())
        {
            TutorialManager.StartTeaser("Fellowship");
            return;
        }
        Session[View]["On"] = true;
        Session[View]["List"] = KVSystem.GetEntities("FellowshipArea").Clone();
        UpdateFellowshipInfo(KVEntity.Empty);
        KVShared.Log.Info("Expedition window opened: {0} areas", Session[View]["List"].Count(r => !r.IsValue));
    }

    /// <summary>Closes the window.</summary>
    [KVCommand]
    public void FellowshipOff(KVEntity context) => Session[View] = false;

    /// <summary>
    /// Refreshes every area row from the block: "EndTime", "Sended" and "Clear" (the end time at or before now) for each
    /// area with a party out, and its party icons ("Heroes" below a party size of 5; else the first two under
    /// "HeroesUpper" and the rest under "HeroesLower"). Rows of idle areas keep their last icons.
    /// </summary>
    [KVCommand]
    public void UpdateFellowshipInfo(KVEntity context)
    {
        var list = Session[View]["List"];
        foreach (var row in list)
        {
            if (row.IsValue)
                continue;
            row["EndTime"] = false;
            row["Price"] = false;
            row["Sended"] = false;
            row["Clear"] = false;
        }
        double now = KVDateTimeUtil.ToKVDate(KVSystem.Now);
        foreach (var area in Session["Fellowships"]["Area"])
        {
            if (area.IsValue || area.ID is not { Length: > 0 } key || !list[key] || !area["EndTime"])
                continue;
            var row = list[key];
            row["EndTime"] = area["EndTime"];
            row["Sended"] = true;
            row["Heroes"] = false;
            row["HeroesUpper"] = false;
            row["HeroesLower"] = false;
            bool split = row["MaxHeroCount"].GetInt() >= 5;
            int i = 0;
            foreach (var member in area["Fellowships"])
            {
                string heroID = member.ToString();
                string group = !split ? "Heroes" : i < 2 ? "HeroesUpper" : "HeroesLower";
                if (heroID.Length > 0)
                    row[group][heroID]["Icon"] = HeroManager.GetHero(heroID)["Icon"];
                i++;
            }
            if (area["EndTime"].GetDouble() <= now)
                row["Clear"] = true;
        }
    }

    /// <summary>The reward-box list of an area (the context is its row): <see cref="FellowshipRewardRows.For"/>.</summary>
    [KVCommand]
    public void FellowshipRewardListOn(KVEntity area) => Session[View]["Rewards"]["List"] = FellowshipRewardRows.For(area);

    /// <summary>Closes the reward-box list.</summary>
    [KVCommand]
    public void FellowshipRewardListOff(KVEntity context) => Session[View]["Rewards"] = false;

    /// <summary>
    /// A box's information (the context is a reward-box row): the dates of its current rotation step and the contents
    /// of the data space its "RewardDetail" names, each with its display fields.
    /// </summary>
    [KVCommand]
    public void FellowshipBoxInformationOn(KVEntity row)
    {
        var (start, end) = FellowshipRewardRows.Step(row);
        var info = Session[View]["BoxInformation"];
        info["StartDate"] = start;
        info["EndDate"] = end;
        var contents = KVSystem.GetEntities(row["RewardDetail"].ToString()).Clone();
        foreach (var entry in contents)
        {
            if (!entry.IsValue)
                RewardRows.MakePackageDetail(entry, KVEntity.Empty);
        }
        info["List"] = contents;
    }

    /// <summary>Closes the box information.</summary>
    [KVCommand]
    public void FellowshipBoxInformationOff(KVEntity context) => Session[View]["BoxInformation"] = false;

    /// <summary>
    /// The common tail of every expedition reply: the block and "FellowshipQuickClearCount" are copied, the area rows
    /// refreshed and every hero's view flags rebuilt (in the hero views' order).
    /// </summary>
    public static void OnReceiveFellowship(KVEntity contents)
    {
        PZGame.Current.OnReceiveFellowshipInfo(contents);
        KVGame.Command("UpdateFellowshipInfo", KVEntity.Empty);
        foreach (var hero in Session["HeroesView"].ToList())
        {
            if (!hero.IsValue && hero.ID is { Length: > 0 } id)
                HeroManager.UpdateHero(id);
        }
    }
}
