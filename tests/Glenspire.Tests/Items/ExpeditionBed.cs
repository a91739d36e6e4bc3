/*
 * Boots a headless game on a small inline data set, so that expedition and relic rules can be
 * tested against numbers that are easy to work out by hand. The constructor loads the data, enters
 * the "Game" scene, fixes the clock, hires the heroes and sets the cleared stage, in that order.
 * Tests then send commands through Run and read the outcome from Session and Player. These helpers
 * are static and go through the one KVGame.session, so they are of use only while a bed is alive,
 * and each test class has to dispose its own.
 */
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Progression.Heroes;
using Glenspire.Shell;
using Glenspire.Testing;

namespace Glenspire.Tests.Items;

/// <summary>
/// A game of inline data for the expedition and relic window rules: heroes "H1" to "H3" of grades 1 to 3 and the tapping
/// hero, areas of four ("A4"), five ("A5") and two heroes ("Short"), reward rows (row "1" rotating from day 100 every 7
/// days in a pool of 4 at step 2, row "3" outside every area's range), rule sets, two relics ("R1" bound to "H1", "R2"
/// to the never-hired "H9") and the relic and expedition globals. The clock stands at <see cref="Day"/>.
/// </summary>
internal sealed class ExpeditionBed : IDisposable
{
    /// <summary>
    /// Holds the members of a JSON object without its outer braces, which the constructor adds, so
    /// a new space needs a comma before it and none after the last. The values are chosen to tell
    /// cases apart: in the "Pair" set the required counts are 2 and 1 but the short ones 1 and 3,
    /// so a test sees which were used. The rates 5 and 7 likewise show in a sum which rules were
    /// met. Changing a number here shifts the results expected in the tests.
    /// </summary>
    private const string Spaces = """
        "GlobalVariable": { "SaveTimeInterval": 100000, "FellowshipEnterLimit": 10, "FellowshipRequireScrollExpBase": 10,
                            "FellowshipRequireScrollExpRate": 2, "RelicLimitMaxClearStage": 10, "RelicBoxRefreshCost": 50,
                            "RelicBoxMaxRefreshCost": 120, "DailyRelicStone": 100, "RelicStone2XCost": 50, "TutorialStage": 0 },
        "Heroes": { "H1": { "Name": "STR_Hero_H1", "BasePromote": 1, "Icon": "Sprites/H1", "FullIcon": "Sprites/H1_Full" },
                    "H2": { "Name": "STR_Hero_H2", "BasePromote": 2, "Icon": "Sprites/H2", "FullIcon": "Sprites/H2_Full" },
                    "H3": { "Name": "STR_Hero_H3", "BasePromote": 3, "Icon": "Sprites/H3", "FullIcon": "Sprites/H3_Full" },
                    "H4": { "Name": "STR_Hero_H4", "BasePromote": 4, "Icon": "Sprites/H4", "FullIcon": "Sprites/H4_Full" },
                    "H5": { "Name": "STR_Hero_H5", "BasePromote": 5, "Icon": "Sprites/H5", "FullIcon": "Sprites/H5_Full" },
                    "Tap": { "Name": "STR_Hero_Tap", "BasePromote": 1, "Type": "Click" },
                    "H9": { "Name": "STR_Hero_H9", "BasePromote": 2, "FullIcon": "Sprites/H9_Full" } },
        "Costumes": { "H9": { "Basic": { "Icon": "Sprites/H9_Basic" } } },
        "FellowshipArea": { "A4": { "Target": "A4", "MaxHeroCount": 4, "StartReward": 1, "EndReward": 2, "Name": "STR_A4", "RewardBoxName": "STR_Box4", "RewardImage": "Sprites/Box4" },
                            "A5": { "Target": "A5", "MaxHeroCount": 5, "StartReward": 1, "EndReward": 2 },
                            "Short": { "Target": "Short", "MaxHeroCount": 2, "StartReward": 1, "EndReward": 2 } },
        "FellowshipReward1": { "1": { "Type": "FellowshipBox", "RewardDetail": "BoxOne", "RotationCheck": "True", "RotationStartTime": 100,
                                      "RotationPeriod": 7, "RotationPoolSize": 4, "RotationIndex": 2 },
                               "2": { "Type": "FellowshipBox", "RewardDetail": "BoxOne" },
                               "3": { "Type": "FellowshipBox", "RewardDetail": "BoxOne" } },
        "BoxOne": { "1": { "Type": "Coin", "RewardDetail": "Gem", "Value": 5 }, "2": { "Type": "Coin", "RewardDetail": "Gem", "Value": 10 } },
        "FellowshipLimitSet": { "Pair": { "Count": 2, "Limit1": "Duo", "BaseRate1": 5, "RequireCount1": 2, "ShortRequireCount1": 1,
                                          "Limit2": "Solo", "BaseRate2": 7, "RequireCount2": 1, "ShortRequireCount2": 3 },
                                "One": { "Count": 1, "Limit1": "Third", "BaseRate1": 5, "RequireCount1": 1 },
                                "Two": { "Count": 2, "Limit1": "Third", "BaseRate1": 5, "RequireCount1": 1, "Limit2": "Solo", "BaseRate2": 5, "RequireCount2": 1 } },
        "FellowshipLimit": { "Duo": { "RequireHeroes": { "H1": "True", "H3": "True" } }, "Solo": { "RequireHeroes": { "H3": "True" } },
                             "Third": { "RequireHeroes": { "H3": "True" } } },
        "PlayMode": { "NormalGame": { "SubModes": { "1": "Preset1" } } },
        "Relics": { "R1": { "Name": "STR_R1", "HeroBind": "H1", "MaxLevel": 5,
                            "Stats": { "P": { "MainStat": "ATKBonus", "BaseRate": 10, "BonusRate": 5, "CalcType": "Add" } },
                            "Traits": { "T": { "MainStat": "RangeValue", "BaseRate": 3, "RequireRelicLevel": 2 } } },
                    "R2": { "Name": "STR_R2", "HeroBind": "H9", "MaxLevel": 5,
                            "Stats": { "P": { "MainStat": "ATKBonus", "BaseRate": 10, "BonusRate": 5, "CalcType": "Add" } } } },
        "RelicRequire": { "0": { "Require": 1, "Cost": 10 }, "1": { "Require": 2, "Cost": 20 }, "2": { "Require": 2, "Cost": 20 },
                          "3": { "Require": 2, "Cost": 20 }, "4": { "Require": 2, "Cost": 20 } },
        "RelicStore": { "Identify": { "Price": 100, "Name": "STR_Identify", "Value": 3 } },
        "RelicFellowship": { "Ruins": { "Target": "Ruins", "MaxHeroCount": 5 } },
        "CustomItems": { "ResetRelicGacha": { "Name": "STR_Reset" } }
        """;

    /// <summary>The KV day the clock stands at (midday of it).</summary>
    public const double Day = 110;

    /// <summary>
    /// Heroes are hired only after the data and scene are loaded, because HireHero works on the
    /// running game's session.
    /// </summary>
    public ExpeditionBed()
    {
        Game = new HeadlessGame(new GameBootOptions
        {
            Data = new InlineData("{" + Spaces + "}"),
            Game = new PZGame(),
            Managers = [new HeroManager()],
        });
        // The scene name has to be registered before it can be loaded; an empty builder is enough,
        // as the rules need no objects in it.
        Game.Runtime.Scenes.Register("Game", _ => { });
        Game.Runtime.Scenes.Load("Game");
        // Set after the boot and before the hiring, so everything the tests do sees the same
        // moment. Midday leaves half a day on either side: a test can go back 0.1 and still be on
        // day 110.
        KVSystem.Now = KVDateTimeUtil.FromKVDate(Day + 0.5);
        // "H9" is left out on purpose of the rules: it is in the data and has a relic bound to it,
        // but the player does not own it.
        foreach (var hero in new[] { "H1", "H2", "H3", "H4", "H5", "Tap" })
            HeroManager.HireHero(hero, 0);
        // Equals both FellowshipEnterLimit and RelicLimitMaxClearStage, so both windows are just
        // open by default, and a test that wants them shut lowers it to 9.
        Player["MaxClearStage"] = 10;
    }

    public HeadlessGame Game { get; }

    /// <summary>
    /// Looked up on each use and not stored, so it follows the session of the game now running.
    /// </summary>
    public static KVEntity Session => KVGame.session;

    public static KVEntity Player => KVGame.session["Player"];

    /// <summary>
    /// The null check is waived, so a text that parses to nothing shows up as a null error where
    /// the result is used.
    /// </summary>
    public static KVEntity Json(string json) => JsonLoader.Parse(json)!;

    /// <summary>
    /// Commands called without a context get the empty entity, so a handler is not given null.
    /// </summary>
    public static void Run(string command, KVEntity? context = null) => KVGame.Command(command, context ?? KVEntity.Empty);

    /// <summary>The ids of a container's entries, in its order.</summary>
    public static string Keys(KVEntity container) => string.Join(" ", container.Where(e => !e.IsValue).Select(e => e.ID));

    public void Dispose() => Game.Dispose();
}
