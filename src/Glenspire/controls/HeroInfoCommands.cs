using Glenspire.Progression.Heroes;
using Glenspire.Controls;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Items.Gear;
using Glenspire.Items.Relics;
using Glenspire.Items.Runes;
using Glenspire.Progression;
using Glenspire.Shell;
using static Glenspire.Framework.Session.KVGame;
using static Glenspire.Shell.PZGame;

namespace Glenspire.Controls;

/// <summary>The hero info window's commands (session "HeroInfo").</summary>
public sealed class HeroInfoCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static HeroInfoCommands Of(GameRuntime runtime) => runtime.State<HeroInfoCommands>();

    /// <summary>
    /// Opens the hero window on the context's hero ("HeroID"): session "HeroInfo" = a link to its view; for the tapping
    /// hero its "ClickerPointResetCost" is worked out first, for any other its gear, relic and rune views and the owned runes' counts. Nothing for a hero without a view, below level 1, or while
    /// the deploy mode is open. This form builds what the clicker jobs need; the window's tabs come with the hero screens.
    /// </summary>
    [KVCommand]
    public void ViewHero(KVEntity context)
    {
        var hero = HeroManager.GetHero(context["HeroID"].ToString());
        if (!hero || hero["Level"].GetDouble() < 1 || session["DeployMode"]["On"])
            return;
        if (hero["Type"].ToString() == "Click")
            hero["ClickerPointResetCost"] = ClickerPointUtil.CalcClickerPointResetCost(player);
        else
        {
            GearManager.UpdateCustomGearView(hero);
            RelicManager.UpdateRelicView(hero);
            RuneManager.UpdateRuneView(hero);
            // The rune panel's equip popup counts from the owned runes' view.
            RuneInventory.HeroUIOn();
            KVShared.Log.Info("Hero window opened: {0}, rune set {1} with tiers {2}, gear level {3}, relic level {4}, attack {5}",
                hero["HeroID"].ToString(), hero["RuneSet"].ToString(), hero["Runes"]["Equipped"]["LevelSum"].GetInt(),
                hero["CustomGearLevel"].GetInt(), hero["RelicLevel"].GetInt(), hero["ATK"].GetDouble());
        }
        session["HeroInfo"] = hero.Link() ?? KVEntity.Empty;
    }

    /// <summary>Closes the hero window.</summary>
    [KVCommand]
    public void EndViewHero(KVEntity context) => session["HeroInfo"] = false;
}
