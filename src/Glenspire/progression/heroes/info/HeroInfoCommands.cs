using Glenspire.Controls;
using Glenspire.Controls.View;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Items.Gear;
using Glenspire.Items.Relics;
using Glenspire.Items.Runes;
using Glenspire.Progression.Badges;
using Glenspire.Progression.Exceed;
using Glenspire.Shell;

namespace Glenspire.Progression.Heroes.Info;

/// <summary>
/// The hero info window (session "HeroInfo", a live link to the shown hero's view, with the open tab under
/// "Tabs"."HeroInfo"): opening it from the hero list or a shortcut, switching heroes while it stays open (the tab is
/// kept, except that a fresh opening and the tapping hero always start on "Detail"), the tabs' own preparation and
/// the close. Before the first prestige (player "Session" below 2) the window holds the game clock with the reason
/// <see cref="FullScreenHero"/>. The awakening tab's commands belong to the awakening: a game without them keeps the
/// tab a plain switch.
/// </summary>
public sealed class HeroInfoCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The session key of the window.</summary>
    public const string HeroInfo = "HeroInfo";

    /// <summary>The game clock's pause reason while the window is open before the first prestige.</summary>
    public const string FullScreenHero = "FullScreenHero";

    /// <summary>How many rows of the hero list a 16:9 screen shows at once.</summary>
    private const int VisibleRows = 7;

    /// <summary>The runtime's instance of these handlers.</summary>
    public static HeroInfoCommands Of(GameRuntime runtime) => runtime.State<HeroInfoCommands>();

    private static KVEntity Tabs => KVGame.session["Tabs"];

    private static KVTime GameClock => KVTime.Get(KVTime.Game);

    /// <summary>
    /// Opens the window on the context's hero ("HeroID"; "Order" is the row it was opened from): nothing for a hero
    /// without a view, below level 1, or while the deploy mode is open. The tapping hero gets its job reset price,
    /// any other hero its gear, relic, rune and badge views. A window already open on another hero keeps its tab
    /// (the tapping hero's "Trait" tab becomes "Detail"); otherwise the "Detail" tab opens. Also writes where the hero
    /// list behind should scroll to ("HeroInfoVerticalScrollRatio") and closes the global chat.
    /// </summary>
    [KVCommand]
    public void ViewHero(KVEntity context)
    {
        var hero = HeroManager.GetHero(context["HeroID"].ToString());
        if (!hero || hero["Level"].GetDouble() < 1 || KVGame.session["DeployMode"]["On"])
            return;
        if (PZGame.player["Session"].GetDouble() < 2 && !GameClock.IsPause(FullScreenHero))
            GameClock.Pause(FullScreenHero);
        HeroManager.UpdateHeroDetail(hero, false);
        bool tapHero = hero["Type"].ToString() == "Click";
        if (tapHero)
        {
            hero["ClickerPointResetCost"] = ClickerPointUtil.CalcClickerPointResetCost(PZGame.player);
            if (KVGame.session["RedDots"]["Clicker"]["EventClicker"])
                KVGame.session["RedDots"]["Clicker"]["EventClicker"]["Check"] = true;
        }
        else
        {
            hero["CanAwaken"] = true;
            GearManager.UpdateCustomGearView(hero);
            RelicManager.UpdateRelicView(hero);
            RuneManager.UpdateRuneView(hero);
            // The rune panel's equip popup counts from the owned runes' view.
            RuneInventory.HeroUIOn();
            BadgeManager.UpdateBadgeView(hero);
            KVShared.Log.Info("Hero window opened: {0}, rune set {1} with tiers {2}, gear level {3}, relic level {4}, attack {5}",
                hero["HeroID"].ToString(), hero["RuneSet"].ToString(), hero["Runes"]["Equipped"]["LevelSum"].GetInt(),
                hero["CustomGearLevel"].GetInt(), hero["RelicLevel"].GetInt(), hero["ATK"].GetDouble());
        }
        bool wasOpen = KVGame.session[HeroInfo];
        KVGame.session[HeroInfo] = hero.Link() ?? KVEntity.Empty;
        var tab = Tabs[HeroInfo].ToString();
        if (wasOpen && !tapHero && tab != "Detail")
            ReopenTab(tab);
        else
            TabHeroInfo_Detail(KVEntity.Empty);
        if (PZGame.player["MaxClearStage"].GetDouble() >= KVSystem.GetGV("AwakenDungeonEnterLimit").GetDouble())
            Tabs["CanAwaken"] = true;
        if (KVGame.session["GlobalChatView"]["On"])
            KVGame.session["GlobalChatView"] = false;
        KVGame.session["HeroInfoVerticalScrollRatio"] = ScrollRatio(KVGame.session[HeroManager.HeroesView], context["Order"].GetDouble(), CameraController.aspect);
    }

    /// <summary>The last tab again, for the hero just shown; a tab without preparation ("Badge", already rebuilt) stays as it is.</summary>
    private void ReopenTab(string tab)
    {
        switch (tab)
        {
            case "Promote":
                TabHeroInfo_Promote(KVEntity.Empty);
                break;
            case "Item":
                TabHeroInfo_Item(KVEntity.Empty);
                break;
            case "Runes":
                TabHeroInfo_Runes(KVEntity.Empty);
                break;
            case "Awaken":
                RunIfAnswered("TabHeroInfo_Awaken");
                break;
            case "Trait":
                TabHeroInfo_Detail(KVEntity.Empty);
                break;
            case "ExceedTrait":
                TabHeroInfo_ExceedTrait(KVEntity.Empty);
                break;
        }
    }

    /// <summary>
    /// Where the hero list behind the window should scroll: 0 when all its rows fit (rows = (1 + heroes) / 2 below the
    /// visible count: 7, or on a screen narrower than 16:9 the whole part of 12.444439 / aspect, plus 1), else the
    /// half of the heroes ordered before <paramref name="order"/> over rows, a single-precision quotient.
    /// </summary>
    public static KVEntity ScrollRatio(KVEntity heroes, double order, float aspect)
    {
        int count = 0, below = 0;
        foreach (var view in heroes)
        {
            count++;
            if (!view.IsValue && view["Order"].GetDouble() < order)
                below++;
        }
        int rows = (count + 1) / 2;
        int half = below / 2;
        int visible = aspect < 1.777777f ? (int)(12.444439f / aspect) + 1 : VisibleRows;
        if (rows < visible)
            return 0;
        return (double)((float)half / rows);
    }

    /// <summary>
    /// Closes the window: session "HeroInfo" goes, and the game clock's <see cref="FullScreenHero"/> hold is released
    /// when this window holds it (before the first prestige). The last tab is kept for a window reopened on another hero.
    /// </summary>
    [KVCommand]
    public void EndViewHero(KVEntity context)
    {
        if (PZGame.player["Session"].GetDouble() < 2 && GameClock.IsPause(FullScreenHero))
            GameClock.Resume(FullScreenHero);
        KVGame.session[HeroInfo] = false;
    }

    /// <summary>
    /// The abilities tab: for a hero other than the tapping hero the ability lists scroll back, and the first time its
    /// view is shown its abilities are split into links under "ATKAbilities" (main stat "ATKRate") and "HeroAbilities".
    /// </summary>
    [KVCommand]
    public void TabHeroInfo_Detail(KVEntity context)
    {
        var hero = KVGame.session[HeroInfo];
        if (hero["Type"].ToString() != "Click")
        {
            Tabs["AbilityScrollRefresh"] = true;
            Tabs["JobsScrollRefresh"] = true;
            if (!hero["ATKAbilities"])
            {
                foreach (var ability in hero["Abilities"])
                {
                    if (ability.IsValue)
                        continue;
                    var group = ability["MainStat"].ToString() == "ATKRate" ? "ATKAbilities" : "HeroAbilities";
                    hero[group][ability.ID!] = ability.Link() ?? KVEntity.Empty;
                }
            }
        }
        OrderAbilities(hero);
        Tabs[HeroInfo] = "Detail";
    }

    /// <summary>The switch that lists a hero's attack abilities before its other abilities; the shown hero's list is reordered at once.</summary>
    [KVCommand]
    public void ToggleFirstATKAbility(KVEntity context)
    {
        PZGameSaver.ToggleOption("FirstATKAbility");
        OrderAbilities(KVGame.session[HeroInfo]);
    }

    /// <summary>
    /// Numbers the hero's abilities under "ShowOrder", the order of the abilities tab's list: their own order, or
    /// while option "FirstATKAbility" is on the attack abilities (main stat "ATKRate") first and then the others,
    /// each group in its own order.
    /// </summary>
    public static void OrderAbilities(KVEntity hero)
    {
        if (!hero)
            return;
        bool attackFirst = KVGame.session["Options"]["FirstATKAbility"];
        var abilities = hero["Abilities"].Where(a => !a.IsValue).ToList();
        var order = attackFirst
            ? abilities.Where(IsAttackAbility).Concat(abilities.Where(a => !IsAttackAbility(a)))
            : abilities;
        var i = 0;
        foreach (var ability in order)
            ability["ShowOrder"] = i++;
    }

    private static bool IsAttackAbility(KVEntity ability) => ability["MainStat"].ToString() == "ATKRate";

    /// <summary>The promotion tab.</summary>
    [KVCommand]
    public void TabHeroInfo_Promote(KVEntity context) => Tabs[HeroInfo] = "Promote";

    /// <summary>The relic tab: its list scrolls back and the relic views are rebuilt.</summary>
    [KVCommand]
    public void TabHeroInfo_Item(KVEntity context)
    {
        Tabs[HeroInfo] = "Item";
        Tabs["ItemScrollRefresh"] = true;
        RelicManager.UpdateRelics();
    }

    /// <summary>The runes tab: its list scrolls back and the owned runes are listed.</summary>
    [KVCommand]
    public void TabHeroInfo_Runes(KVEntity context)
    {
        Tabs[HeroInfo] = "Runes";
        Tabs["ItemScrollRefresh"] = true;
        RuneInventory.HeroUIOn();
    }

    /// <summary>
    /// The tapping hero's traits tab: the first trait's detail opens where the game has it, the list scrolls back,
    /// and each trait that can be raised is marked seen ("Check" = "Upgradable"); the traits' notification goes.
    /// </summary>
    [KVCommand]
    public void TabHeroInfo_Trait(KVEntity context)
    {
        if (KVGame.CommandNames.Contains("TraitDetailOn"))
            KVGame.Command("TraitDetailOn", KVGame.session["ClickerJobsView"]["Fighter"]["Traits"]["Trait_Fighter1"]);
        Tabs["TraitsScrollRefresh"] = true;
        Tabs[HeroInfo] = "Trait";
        foreach (var job in KVGame.session["ClickerJobsView"])
        {
            foreach (var trait in job["Traits"])
            {
                if (!trait.IsValue && trait["Upgradable"] && trait["Check"].ToString() != trait["Upgradable"].ToString())
                    trait["Check"] = trait["Upgradable"];
            }
            KVGame.session["RedDots"]["Clicker"]["Traits"] = false;
        }
    }

    /// <summary>
    /// The exceed traits tab, once the best stage reaches the global "ExceedDungeonStart"; before that the error popup
    /// names the stage needed and the tab stays.
    /// </summary>
    [KVCommand]
    public void TabHeroInfo_ExceedTrait(KVEntity context)
    {
        var start = KVSystem.GetGV("ExceedDungeonStart");
        if (PZGame.player["MaxClearStage"].GetDouble() < start.GetDouble())
        {
            var error = KVEntity.Empty;
            error["Title"] = "STR_Exceed";
            error["Message"] = "STR_RequireStage";
            error["Stage"] = start;
            KVGame.session["ErrorView"]["Error"] = error;
            return;
        }
        Tabs[HeroInfo] = "ExceedTrait";
        ExceedTraitCommands.UpdateExceedTraitsView();
    }

    /// <summary>The badge tab, its view rebuilt.</summary>
    [KVCommand]
    public void TabHeroInfo_Badge(KVEntity context)
    {
        Tabs[HeroInfo] = "Badge";
        var hero = KVGame.session[HeroInfo];
        BadgeManager.UpdateBadgeView(hero);
        if (hero)
            KVShared.Log.Info("Badge tab opened: {0} badges {1}, promote exp {2}", hero["HeroID"].ToString(), BadgeManager.BadgeText(hero), hero["PromoteExp"].ToString());
    }

    private static void RunIfAnswered(string command)
    {
        if (KVGame.CommandNames.Contains(command))
            KVGame.Command(command, KVEntity.Empty);
    }
}
