using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;

namespace Glenspire.Live;

/// <summary>
/// The notification badges (session "RedDots"): once a second on the clock "Frame" (so they keep time while the game
/// is paused) the features' badge inputs under "RedDots" and their session state are combined into the flags the
/// menu buttons show, in a fixed order: clicker, gear, store, mail, achievements, daily reward, dungeons, expeditions,
/// clan, clan raid, ranking, packages, event quests, season event, global chat, inventory, relics, emblem, beginner
/// package, menu panel. A flag is on while its key exists; a rule that does not hold deletes it. A row reads the
/// flags of earlier rows of the same tick and those of later rows as the last tick left them (the clan button shows
/// the raid's badge a second late). Comparisons read a missing number as 0.
/// </summary>
[KVOrder(12)]
public class RedDotManager : PZManager
{
    /// <summary>The session's badge tree.</summary>
    public static KVEntity RedDots => KVGame.session["RedDots"];

    private static KVEntity Session => KVGame.session;

    private static KVEntity Player => KVGame.session["Player"];

    private static double Stage => Player["MaxClearStage"].GetDouble();

    private static double Now => KVDateTimeUtil.ToKVDate(KVSystem.Now);

    /// <summary>The twenty badge rules, in the order they run.</summary>
    public static IReadOnlyList<(string Name, Action Rule)> Rules { get; } =
    [
        ("Clicker", UpdateClicker), ("Gear", UpdateGear), ("Store", UpdateStore), ("MailBox", UpdateMailBox),
        ("Achievement", UpdateAchievement), ("DailyReward", UpdateDailyReward), ("Dungeon", UpdateDungeon),
        ("Fellowships", UpdateFellowships), ("Clan", UpdateClan), ("ClanRaid", UpdtateClanRaid), ("Ranking", UpdateRanking),
        ("TotalPackage", UpdateTotalPackage), ("EventQuest", UpdateEventQuest), ("SeasonEvent", UpdateSeasonEvent),
        ("GlobalChat", UpdateGlobalChat), ("Inventory", UpdateInventory), ("Relic", UpdateRelic), ("Emblem", UpdateEmblem),
        ("Beginner", UpdateBeginnerPackage), ("MenuPanel", UpdateMenuPanel),
    ];

    /// <summary>Sets the flag at <paramref name="path"/> (keys below "RedDots") to the condition: true, or deleted.</summary>
    private static void Set(bool on, params ReadOnlySpan<string> path)
    {
        if (on)
            KVInPlace.SetFlag(Node(path), path[^1], true);
        else if (Above(path) is { } node)
            KVInPlace.Clear(node, path[^1]);
    }

    private static bool Has(params ReadOnlySpan<string> path) => Above(path) is { } node && KVInPlace.Has(node, path[^1]);

    /// <summary>The node that holds the flag at <paramref name="path"/> for a write: placeholders stand for the keys not there yet.</summary>
    private static KVEntity Node(ReadOnlySpan<string> path)
    {
        var node = KVInPlace.Into(KVGame.session, "RedDots");
        for (int i = 0; i < path.Length - 1; i++)
            node = KVInPlace.Into(node, path[i]);
        return node;
    }

    /// <summary>The node that holds the flag at <paramref name="path"/> when every key down to it is there, else null.</summary>
    private static KVEntity? Above(ReadOnlySpan<string> path)
    {
        var node = KVInPlace.Child(KVGame.session, "RedDots");
        for (int i = 0; node is not null && i < path.Length - 1; i++)
            node = KVInPlace.Child(node, path[i]);
        return node;
    }

    /// <summary>The node at the path below the root when every key down to it is there, else null; makes no placeholder.</summary>
    private static KVEntity? At(KVEntity root, params ReadOnlySpan<string> path)
    {
        KVEntity? node = root;
        for (int i = 0; node is not null && i < path.Length; i++)
            node = KVInPlace.Child(node, path[i]);
        return node;
    }

    /// <summary>The text at the path below the root; empty when a key on the way is absent.</summary>
    private static string TextAt(KVEntity root, params ReadOnlySpan<string> path) => At(root, path)?.ToString() ?? "";

    /// <summary>Whether something exists at the path below the root.</summary>
    private static bool ExistsAt(KVEntity root, params ReadOnlySpan<string> path) => At(root, path) is { } node && node.IsExist();

    /// <summary>Whether a child of the node (none when it is absent) meets the test; walked in place.</summary>
    private static bool AnyChild(KVEntity? node, Func<KVEntity, bool> test)
    {
        foreach (var child in new KVLiveChildren(node))
        {
            if (test(child))
                return true;
        }
        return false;
    }

    /// <summary>Whether an entry (not a value) names a quest the list no longer holds.</summary>
    private static bool AnyUnlisted(KVEntity entries, KVEntity quests)
    {
        foreach (var entry in new KVLiveChildren(entries))
        {
            if (!entry.IsValue && !(KVInPlace.Child(quests, entry.ID!) is { } quest && quest.IsExist()))
                return true;
        }
        return false;
    }

    /// <summary>Copies a session flag (or deletes the badge when the flag is absent).</summary>
    private static void Copy(KVEntity? source, params ReadOnlySpan<string> path)
    {
        if (source is not null && source.IsExist())
            Node(path)[path[^1]] = source.Clone();
        else
            Set(false, path);
    }

    /// <summary>Runs every badge rule once, in table order.</summary>
    public static void UpdateAll()
    {
        // By index: the rules are read through their list interface, whose enumerator would be boxed every tick.
        var rules = Rules;
        for (int i = 0; i < rules.Count; i++)
            rules[i].Rule();
    }

    /// <summary>The trait views' points to spend, and an event clicker job not yet seen and not the present one.</summary>
    public static void UpdateClicker()
    {
        Set(Has("Clicker", "Traits"), "Clicker", "On", "Trait");
        var job = At(Session, "RedDots", "Clicker", "EventClicker");
        var modes = At(Player, "Modes", "NormalGame");
        string subMode = modes is null ? "" : KVInPlace.Text(modes, "SubMode");
        string current = subMode.Length > 0 ? TextAt(modes!, subMode, "ClickerJob") : "";
        Set(job is not null && job.IsExist() && !KVInPlace.Has(job, "Check") && KVInPlace.Text(job, "JobID") != current, "Clicker", "On", "EventClicker");
    }

    /// <summary>Gear stones enough for the cheapest gear step.</summary>
    public static void UpdateGear() =>
        Set((KVInPlace.Child(RedDots, "Gear") is { } gear ? KVInPlace.Number(gear, "MinGearStoneCost") : 0) <= KVInPlace.Number(Player, "GearStone"), "Gear", "On");

    /// <summary>A package row reached by the stage (sticky), or the store's free and hero inputs.</summary>
    public static void UpdateStore()
    {
        bool package = false;
        var rows = KVInPlace.Child(Session, "StoresView") is { } views ? KVInPlace.Child(views, "InAppStore") : null;
        foreach (var row in new KVLiveChildren(rows))
        {
            if (row.IsValue)
                continue;
            if (KVInPlace.Has(row, "StageLimit") && KVInPlace.Has(row, "Invisible") && Stage >= KVInPlace.Number(row, "StageLimit"))
                KVInPlace.SetFlag(row, "RedDot", true);
            package |= KVInPlace.Has(row, "RedDot");
        }
        Set(package, "Store", "Package");
        Set(Has("Store", "Free") || Has("Store", "Heroes") || Has("Store", "Package"), "Store", "On");
    }

    /// <summary>Mail or the daily gems waiting.</summary>
    public static void UpdateMailBox() => Set(Has("MailBox", "MailBox") || Has("MailBox", "DailyGem"), "MailBox", "On");

    private static readonly string[] AchievementGroups = ["DailyQuests", "Achievements", "HeroAchievements"];

    private static readonly string[] MenuPanelBadges = ["Gear", "DailyReward", "Ranking", "MailBox", "Inventory", "Relic", "Fellowships"];

    /// <summary>Each achievement group lit while it holds inputs of its own; the button while any group is.</summary>
    public static void UpdateAchievement()
    {
        bool any = false;
        foreach (var group in AchievementGroups)
        {
            Set(false, "Achievement", group, "On");
            bool on = Has("Achievement", group);
            Set(on, "Achievement", group, "On");
            any |= on;
        }
        Set(any, "Achievement", "On");
    }

    /// <summary>A daily reward list with a reward not yet taken.</summary>
    public static void UpdateDailyReward() =>
        Set(AnyChild(At(Session, "DailyReward", "List"), e => !e.IsValue && e["RewardIndex"].ToString() != e["LastAquireIndex"].ToString()), "DailyReward", "On");

    /// <summary>A dungeon with keys to spend, once its tutorial is done or its stage reached.</summary>
    public static void UpdateDungeon()
    {
        var player = Player;
        double scrolls = KVInPlace.Number(player, "MimicScroll");
        Set(ExistsAt(player, "Tutorials", "GoldDungeonRightPanel") && scrolls > 0
            && (At(Session, "AddOn", "Dungeons") is { } dungeons ? KVInPlace.Number(dungeons, "MimicScroll") : 0) != scrolls, "Dungeon", "GoldDungeon");
        Set(ExistsAt(player, "Tutorials", "GearDungeonRightPanel") && KVInPlace.Number(player, "GearKey") > 0, "Dungeon", "GearDungeon");
        Set(Stage >= KVSystem.GetGV("AwakenDungeonEnterLimit").GetDouble() && KVInPlace.Number(player, "AwakenTicket") > 0, "Dungeon", "AwakenDungeon");
        Set(Stage >= KVSystem.GetGV("ExceedDungeonStart").GetDouble() && KVInPlace.Number(player, "ExceedKey") > 0, "Dungeon", "ExceedDungeon");
        Set(Has("Dungeon", "GoldDungeon") || Has("Dungeon", "GearDungeon") || Has("Dungeon", "AwakenDungeon") || Has("Dungeon", "ExceedDungeon"),
            "Dungeon", "On");
    }

    /// <summary>An expedition that has come back (an area without an end counts as back).</summary>
    public static void UpdateFellowships()
    {
        KVInPlace.Clear(RedDots, "Fellowships");
        Set(AnyBack(At(Session, "Fellowships", "Area")), "Fellowships", "On");
    }

    /// <summary>Whether an area of the list has come back (an area without an end counts as back).</summary>
    private static bool AnyBack(KVEntity? areas)
    {
        if (areas is null || areas.IsValue)
            return false;
        double now = Now;
        foreach (var area in new KVLiveChildren(areas))
        {
            if (!area.IsValue && KVInPlace.Number(area, "EndTime") <= now)
                return true;
        }
        return false;
    }

    /// <summary>Clan chat, the clan box to open, and the raid's badge as the last tick left it.</summary>
    public static void UpdateClan()
    {
        Copy(At(Session, "Clan", "Notify"), "Clan", "ClanChat", "On");
        bool box = TextAt(Session, "ClanView", "Box", "State") == "Rewardable";
        Set(box, "ClanInfo", "Box", "On");
        Set(box, "ClanInfo", "On");
        Set(Has("Clan", "ClanChat", "On") || Has("ClanInfo", "On") || Has("ClanRaid", "On"), "Clan", "On");
    }

    /// <summary>A lent hero back from the raid, or a raid season reward to take.</summary>
    public static void UpdtateClanRaid()
    {
        Copy(At(Session, "ClanRaidView", "Supporter", "End"), "ClanRaid", "Supporter", "On");
        Set(TextAt(Session, "ClanRaidView", "RaidSeason", "State") == "Rewardable", "ClanRaid", "RaidSeason", "On");
        Set(Has("ClanRaid", "RaidSeason", "On") || Has("ClanRaid", "Supporter", "On"), "ClanRaid", "On");
    }

    /// <summary>
    /// The league: before the third session while the league quest is not going and the league was not looked at; from
    /// the third session on exactly while the league quest is going.
    /// </summary>
    public static void UpdateRanking()
    {
        bool ongoing = TextAt(Session, "DailyQuestView", "List", "JoinLeague", "State") == "OnGoing";
        Set(!ongoing && !ExistsAt(Session, "NormalGameRanking", "Check"), "Ranking", "On");
        if (KVInPlace.Number(Player, "Session") >= 3)
            Set(ongoing, "Ranking", "On");
    }

    /// <summary>
    /// A growth package with a reachable reward not taken (one not bought only with rewards above the stage of the
    /// package store's last closing), or the time and event packages' inputs.
    /// </summary>
    public static void UpdateTotalPackage()
    {
        // The badge nodes are made only for a badge that is on: one that is not there has nothing to clear.
        var growth = At(Session, "RedDots", "TotalPackage", "GrowthPackage");
        if (growth is not null)
            KVInPlace.Clear(growth, "On");
        double checkStage = growth is null ? 0 : KVInPlace.Int(growth, "CheckStage");
        double stage = Stage;
        foreach (var package in new KVLiveChildren(KVSystem.GetEntities("GrowthPackages")))
        {
            if (package.IsValue || package.ID is not { Length: > 0 } id)
                continue;
            bool bought = ExistsAt(Player, "GrowthPackages", id, "Purchased");
            bool on = false;
            foreach (var item in new KVLiveChildren(At(Session, "GrowthPackages", id, "Items")))
            {
                if (!item.IsValue && KVInPlace.Text(item, "State") != "Got" && KVInPlace.Number(item, "TargetValue") <= stage
                    && (bought || checkStage < KVInPlace.Number(item, "TargetValue")))
                {
                    on = true;
                    break;
                }
            }
            if (on)
            {
                var node = growth ?? KVInPlace.Into(KVInPlace.Into(RedDots, "TotalPackage"), "GrowthPackage");
                KVInPlace.SetFlag(KVInPlace.Into(node, id), "RedDot", true);
                KVInPlace.SetFlag(node, "On", true);
                growth = At(Session, "RedDots", "TotalPackage", "GrowthPackage");
            }
            else if (growth is not null && KVInPlace.Child(growth, id) is { } shown)
            {
                KVInPlace.Clear(shown, "RedDot");
            }
        }
        Set(Has("TotalPackage", "GrowthPackage", "On") || Has("TotalPackage", "TimePackage", "On") || Has("TotalPackage", "EventPackage", "On"),
            "TotalPackage", "On");
    }

    /// <summary>
    /// The event quests: the player's entries of quests no longer listed go; a quest with a reached mission not all
    /// taken, or never looked at, gets its own badge; the button shows a reached one, or a mark never seen.
    /// </summary>
    public static void UpdateEventQuest()
    {
        bool any = false;
        // Without entries (most ticks) nothing is walked, and nothing is made for the absent quest list.
        if (KVInPlace.Child(Player, "EventQuest") is { } entries)
        {
            var quests = Session["EventQuest"]["Quests"];
            if (AnyUnlisted(entries, quests))
            {
                foreach (var entry in entries.Where(e => !e.IsValue).ToList())
                {
                    if (!quests[entry.ID!].IsExist())
                        entries[entry.ID!] = false;
                }
            }
            foreach (var entry in new KVLiveChildren(entries))
            {
                if (entry.IsValue)
                    continue;
                bool ready = entry["CurrentValue"].GetDouble() >= entry["MissionValue"].GetDouble() && !entry["RewardedAll"];
                var quest = quests[entry.ID!];
                quest["Reddot"] = ready || !quest["Checked"];
                any |= ready;
            }
        }
        Set(any || ExistsAt(Session, "EventQuest", "NeverChecked"), "EventQuest", "On");
    }

    /// <summary>A battle pass of the season event with a reward to take.</summary>
    public static void UpdateSeasonEvent()
    {
        Set(false, "SeasonEvent", "On");
        Set(AnyChild(At(Session, "SeasonEvent", "BattlePasses"), p => !p.IsValue && p["RedDot"]), "SeasonEvent", "On");
    }

    /// <summary>New messages in the global or the clan chat.</summary>
    public static void UpdateGlobalChat() =>
        Set(ExistsAt(Session, "GlobalChat", "Notify") || ExistsAt(Session, "Clan", "Notify"), "GlobalChat", "On");

    /// <summary>A token count that differs from the one the token list last showed.</summary>
    public static void UpdateInventory()
    {
        Set(false, "Inventory", "On");
        var player = Player;
        var shown = KVInPlace.Child(Session, "Inventory") is { } inventory ? KVInPlace.Child(inventory, "Tokens") : null;
        bool on = false;
        foreach (var token in new KVLiveChildren(KVSystem.GetEntities("Tokens")))
        {
            if (token.IsValue || token.ID is not { Length: > 0 } id)
                continue;
            double count = KVInPlace.Number(player, id);
            double last = shown is not null && KVInPlace.Child(shown, id) is { } entry ? KVInPlace.Number(entry, "RemainToken") : 0;
            if (count > 0 && count != last)
            {
                on = true;
                break;
            }
        }
        Set(on, "Inventory", "On");
    }

    /// <summary>From the relic stage on: the daily relic not taken, or a relic expedition back; below it the badge keeps its value.</summary>
    public static void UpdateRelic()
    {
        if (Stage < KVSystem.GetGV("RelicLimitMaxClearStage").GetDouble())
            return;
        Set(!ExistsAt(Player, "DailyRelic", "DailyRelicAcquireTime"), "Relic", "On");
        if (AnyBack(At(Session, "RelicFellowships", "Area")))
            Set(true, "Relic", "On");
    }

    /// <summary>A new emblem.</summary>
    public static void UpdateEmblem() => Copy(At(Session, "NewEmblem"), "Emblem", "On");

    /// <summary>Beginner packages not yet looked at.</summary>
    public static void UpdateBeginnerPackage() =>
        Set(!ExistsAt(Session, "StoreCheck") && AnyChild(At(Session, "BeginnerPackages"), p => p.IsExist()), "Beginner", "On");

    /// <summary>The menu button: any of the badges behind the menu panel, as this tick left them.</summary>
    public static void UpdateMenuPanel()
    {
        bool any = false;
        foreach (var badge in MenuPanelBadges)
            any |= Has(badge, "On");
        Set(any, "MenuPanel", "On");
    }

    /// <summary>
    /// For every hero view (session "HeroesView"): "AchievementComplete" when one of its achievement views
    /// ("HeroAchievementsView".&lt;hero&gt;) is "Complete", and "AchievementOrder" = its "Order" (+ 1000 without one),
    /// so heroes with a completed achievement come first, each group in "Order".
    /// </summary>
    public static void UpdateHeroAchievementComplete()
    {
        var views = KVGame.session["HeroAchievementsView"];
        foreach (var hero in KVGame.session["HeroesView"])
        {
            if (hero.IsValue)
                continue;
            bool complete = views[hero.ID!].Any(view => !view.IsValue && KVInPlace.Has(view, "Complete"));
            hero["AchievementComplete"] = complete;
            hero["AchievementOrder"] = hero["Order"].GetDouble() + (complete ? 0 : 1000);
        }
    }

    /// <summary>Once a second on the frame clock.</summary>
    protected override void OnInit(KVManagerParam param)
    {
        param.updateTick = 1f;
        param.timeID = KVTime.Frame;
    }

    /// <summary>The tick: every badge rule in table order.</summary>
    protected override void UpdateManager() => UpdateAll();
}
