using System.Globalization;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Play.Field;
using Glenspire.Progression.Heroes;
using Glenspire.Server;
using Glenspire.Shell;

namespace Glenspire.Items.Expeditions;

/// <summary>
/// An area's stage view (session "FellowshipView"."Stage") and its party ("FellowshipView"."Fellowships"): the area's
/// party-bonus rules from the block's rule set, its reward boxes, the player's heroes sorted so that heroes the rules
/// name come first and busy heroes last, the met rules' jackpot rate, and the send. Heroes standing in a line-up are
/// never moved silently: the send first asks, and the confirmed send takes them out of every mode.
/// </summary>
public sealed class FellowshipStageCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static FellowshipStageCommands Of(GameRuntime runtime) => runtime.State<FellowshipStageCommands>();

    private static KVEntity Session => KVGame.session;

    private static KVEntity Player => KVGame.session["Player"];

    private static KVEntity View => Session[FellowshipCommands.View];

    private static KVEntity Stage => View["Stage"];

    /// <summary>
    /// Builds the stage view of an area row: the rules of the block's rule set for the area ("ShortRequireCount" in the
    /// area "Short"), the reward boxes, and the hero rows without the tapping hero, flagged "Deployed", "Sended",
    /// "Supporter" and "RelicFellowship", ordered and given their expedition "Exp" and "MaxExp".
    /// </summary>
    [KVCommand]
    public void FellowshipStageOn(KVEntity area)
    {
        string target = area["Target"].ToString();
        View["Stage"] = area;
        var stage = Stage;
        stage["Rerollable"] = Session["Fellowships"]["Rerollable"][target];
        stage["Heroes"] = Session[HeroManager.HeroesView].Clone();
        stage["HeroCount"] = View["Fellowships"].Count(f => !f.IsValue);
        stage["JackpotRate"] = 0;
        var set = KVSystem.GetEntity("FellowshipLimitSet", Session["Fellowships"]["Limits"][target].ToString());
        int count = set["Count"].GetInt();
        for (int i = 1; i <= count; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            string id = set["Limit" + n].ToString();
            if (id.Length == 0)
                continue;
            stage["Limits"][id] = KVSystem.GetEntity("FellowshipLimit", id).Clone();
            var rule = stage["Limits"][id];
            rule["BaseRate"] = set["BaseRate" + n];
            rule["RequireCount"] = target == "Short" ? set["ShortRequireCount" + n] : set["RequireCount" + n];
            rule["CurrentCount"] = 0;
            rule["Index"] = i;
        }
        stage["Rewards"] = FellowshipRewardRows.For(area);
        var heroes = stage["Heroes"];
        foreach (var hero in heroes.ToList())
        {
            if (!hero.IsValue && hero["Type"].ToString() == "Click")
                heroes[hero.ID!] = false;
        }
        foreach (var heroID in DeployedHeroes())
        {
            if (heroes[heroID])
                heroes[heroID]["Deployed"] = true;
        }
        MarkParties(heroes, Session["Fellowships"]["Area"], "Fellowships", "Sended");
        var supporter = Session["ClanRaid"]["Supporter"];
        foreach (var hero in heroes)
        {
            if (!hero.IsValue && supporter && supporter["HeroID"] == hero["HeroID"])
                hero["Supporter"] = true;
        }
        MarkParties(heroes, Session["RelicFellowships"]["Area"], "RelicFellowships", "RelicFellowship");
        Order(stage);
    }

    /// <summary>The hero ids that stand in a holding of any sub-mode ("PlayMode".&lt;mode&gt;."SubModes") of the player's line-ups.</summary>
    internal static List<string> DeployedHeroes()
    {
        var deployed = new List<string>();
        foreach (var mode in Player["Modes"])
        {
            if (mode.IsValue)
                continue;
            foreach (var sub in KVSystem.GetEntity("PlayMode", mode.ID!)["SubModes"])
            {
                foreach (var holding in mode[sub.ToString()]["Holdings"])
                {
                    if (holding.ToString() is { Length: > 0 } id)
                        deployed.Add(id);
                }
            }
        }
        return deployed;
    }

    /// <summary>Sets <paramref name="flag"/> on every hero row named (by key) in a party of the block's areas.</summary>
    internal static void MarkParties(KVEntity heroes, KVEntity areas, string party, string flag)
    {
        foreach (var area in areas)
        {
            if (area.IsValue)
                continue;
            foreach (var member in area[party])
            {
                if (member.ID is { Length: > 0 } id && heroes[id])
                    heroes[id][flag] = true;
            }
        }
    }

    /// <summary>
    /// Orders the hero rows: by ascending grade (stable), each free hero takes the next counter value, lowered by 1000 for
    /// every rule that names it (by 100 when it is deployed) and marked "RecommendHero"; busy heroes get 999.
    /// </summary>
    private static void Order(KVEntity stage)
    {
        double expBase = KVSystem.GetGV("FellowshipRequireScrollExpBase").GetDouble() * KVSystem.GetGV("FellowshipRequireScrollExpRate").GetDouble();
        int c = 0;
        var heroes = stage["Heroes"].Where(h => !h.IsValue).OrderBy(h => h["BasePromote"].GetDouble()).ToList();
        foreach (var hero in heroes)
        {
            if (hero["Sended"] || hero["Supporter"] || hero["RelicFellowship"])
            {
                hero["Order"] = 999;
            }
            else
            {
                int order = c;
                int step = hero["Deployed"] ? -100 : -1000;
                foreach (var rule in stage["Limits"])
                {
                    if (!rule.IsValue && rule["RequireHeroes"][hero.ID!])
                    {
                        order += step;
                        hero["RecommendHero"] = true;
                    }
                }
                hero["Order"] = order;
                c++;
            }
            hero["MaxExp"] = expBase * (hero["BasePromote"].GetDouble() - 1);
            var exp = Session["Fellowships"]["Heroes"][hero.ID!];
            hero["Exp"] = exp ? exp.GetInt() : 0;
        }
    }

    /// <summary>Closes the stage view and drops the party.</summary>
    [KVCommand]
    public void FellowshipStageOff(KVEntity context)
    {
        View["Stage"] = false;
        View["Fellowships"] = false;
    }

    /// <summary>
    /// Toggles a hero row in the party (a full party takes no one more) and recounts the rules: "CurrentCount" and the
    /// icons of the party heroes each names, "Achieved" at "RequireCount", and the met rules' "JackpotRate".
    /// </summary>
    [KVCommand]
    public void SelectFellowshipHero(KVEntity hero)
    {
        if (TogglePartyHero(View["Fellowships"], Stage, hero))
            Recount();
    }

    /// <summary>
    /// Takes the hero row out of the party, or into it unless the party already holds the stage's "MaxHeroCount", and
    /// marks the stage's hero row "Selected" to match; false when nothing changed (no hero id, a full party).
    /// </summary>
    internal static bool TogglePartyHero(KVEntity party, KVEntity stage, KVEntity hero)
    {
        string id = hero["HeroID"].ToString();
        if (id.Length == 0)
            return false;
        if (party[id])
        {
            party[id] = false;
            stage["Heroes"][id]["Selected"] = false;
            return true;
        }
        if (party.Count(f => !f.IsValue) == stage["MaxHeroCount"].GetInt())
            return false;
        party[id] = hero;
        stage["Heroes"][id]["Selected"] = true;
        return true;
    }

    private static void Recount()
    {
        var stage = Stage;
        var party = View["Fellowships"];
        int rate = 0;
        foreach (var rule in stage["Limits"])
        {
            if (rule.IsValue)
                continue;
            int counting = 0;
            rule["Heroes"] = false;
            foreach (var member in party)
            {
                if (member.IsValue || !rule["RequireHeroes"][member["HeroID"].ToString()])
                    continue;
                counting++;
                rule["Heroes"][member["HeroID"].ToString()]["Icon"] = member["Icon"];
            }
            rule["CurrentCount"] = counting;
            rule["Achieved"] = counting >= rule["RequireCount"].GetInt();
            if (rule["Achieved"])
                rate += rule["BaseRate"].GetInt();
        }
        stage["JackpotRate"] = rate;
        stage["HeroCount"] = party.Count(f => !f.IsValue);
    }

    /// <summary>
    /// A rule's party-bonus popup (the context's "Target" names the rule): every hero the rule counts, owned ones (their
    /// view, "Have", "Order" 1) before the others (their data row, "Order" 999), with "Name", "Icon" and "Grade".
    /// </summary>
    [KVCommand]
    public void FellowshipPartyBonusOn(KVEntity context)
    {
        Stage["PartyBonus"] = context;
        var bonus = Stage["PartyBonus"];
        var list = KVSystem.GetEntity("FellowshipLimit", context["Target"].ToString())["RequireHeroes"];
        foreach (var entry in list)
        {
            if (entry.ID is not { Length: > 0 } id)
                continue;
            var owned = HeroManager.GetHero(id);
            bool have = owned["Level"].GetDouble() > 0;
            var source = have ? owned : KVSystem.GetEntity("Heroes", id);
            var row = bonus["Heroes"][id];
            row["Have"] = have;
            row["Order"] = have ? 1 : 999;
            row["Name"] = source["Name"];
            row["Icon"] = source["FullIcon"];
            row["Grade"] = source["BasePromote"];
        }
        bonus["HeroCount"] = list.Count(e => e.ID is { Length: > 0 });
    }

    /// <summary>Closes the party-bonus popup.</summary>
    [KVCommand]
    public void FellowshipPartyBonusOff(KVEntity context) => Stage["PartyBonus"] = false;

    /// <summary>
    /// Sends the party: nothing while the area's last expedition has ended uncollected; "STR_Fellowship_NeedMoreMember"
    /// in session "Error" unless the party is full; the confirmation first when any of its heroes stands in a line-up.
    /// </summary>
    [KVCommand]
    public void SendFellowship(KVEntity context)
    {
        string target = Stage["Target"].ToString();
        var area = Session["Fellowships"]["Area"][target];
        if (area && KVDateTimeUtil.ToKVDate(KVSystem.Now) > area["EndTime"].GetDouble())
            return;
        var party = View["Fellowships"];
        if (Stage["MaxHeroCount"].GetInt() != party.Count(f => !f.IsValue))
        {
            Session["Error"] = "STR_Fellowship_NeedMoreMember";
            return;
        }
        var deployed = KVEntity.Empty;
        foreach (var member in party)
        {
            string id = member["HeroID"].ToString();
            if (!member.IsValue && HeroPlacement.IsDeployedHero(id))
                deployed[id] = id;
        }
        if (deployed)
        {
            FellowshipDeployedOn(deployed);
            return;
        }
        Send(target, Party(party), null);
    }

    /// <summary>Key and value the "HeroID" of every party member.</summary>
    internal static KVEntity Party(KVEntity members)
    {
        var party = KVEntity.Empty;
        foreach (var member in members)
        {
            if (!member.IsValue && member["HeroID"].ToString() is { Length: > 0 } id)
                party[id] = id;
        }
        return party;
    }

    private static void Send(string target, KVEntity party, KVEntity? modes)
    {
        var request = KVEntity.Empty;
        request["Target"] = target;
        request["Fellowships"] = party;
        if (modes is not null)
            request["Modes"] = modes;
        KVShared.Log.Info("Expedition send: {0} with {1}", target, string.Join(", ", party.Select(p => p.ID)));
        KVGameServer.Request("SendFellowship", request, OnReceiveSendFellowship, ConnectionCommands.OnReceiveError);
    }

    /// <summary>
    /// The confirmation of heroes standing in line-ups (the context maps hero id to hero id): their name keys joined by
    /// ", " in "Stage"."Deployed"."Heroes"; an empty map gives an empty text.
    /// </summary>
    [KVCommand]
    public void FellowshipDeployedOn(KVEntity deployed)
    {
        // A hero's name key is its view's "Name"; "STR_" and the id only for a hero without one.
        Stage["Deployed"]["Heroes"] = NameList(deployed, h => HeroManager.GetHero(h.ToString())["Name"] is { } name && name.IsExist() ? name.ToString() : "STR_" + h.ToString());
        Stage["Deployed"]["HeroesEntity"] = deployed;
    }

    /// <summary>"&lt;STR:key&gt;" for every child, joined by ", " (nothing for no child).</summary>
    internal static string NameList(KVEntity map, Func<KVEntity, string> key) =>
        string.Join(", ", map.Where(c => c.IsValue).Select(c => "<STR:" + key(c) + ">"));

    /// <summary>Closes the confirmation.</summary>
    [KVCommand]
    public void FellowshipDeployedOff(KVEntity context) => Stage["Deployed"] = false;

    /// <summary>The confirmed send: the listed heroes leave every line-up, and the party goes with the new line-ups.</summary>
    [KVCommand]
    public void SendDeployedFellowship(KVEntity context)
    {
        var party = Party(View["Fellowships"]);
        foreach (var hero in Stage["Deployed"]["HeroesEntity"].ToList())
            HeroPlacement.UndeployHeroInAllModes(hero.ToString());
        Send(Stage["Target"].ToString(), party, Player["Modes"]);
    }

    /// <summary>The send's reply: the stage view and party close, "FellowshipSend" is raised and the block applied.</summary>
    public static void OnReceiveSendFellowship(KVEntity contents)
    {
        View["Fellowships"] = false;
        View["Stage"] = false;
        KVGame.SessionEvent("FellowshipSend", KVEntity.Empty);
        FellowshipCommands.OnReceiveFellowship(contents);
        KVShared.Log.Info("Expedition sent: {0} areas away", Session["Fellowships"]["Area"].Count(a => !a.IsValue));
    }
}
