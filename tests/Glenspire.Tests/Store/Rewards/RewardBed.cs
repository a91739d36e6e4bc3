using System.Globalization;
using Glenspire.Battle.Attack;
using Glenspire.Entity;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Progression.Heroes;
using Glenspire.Shell;
using Glenspire.Store.Rewards;
using Glenspire.Testing;

namespace Glenspire.Tests.Store.Rewards;

/// <summary>
/// A game in the scene "Game" with the game object, the hero manager, the reward manager and a coin maker that only
/// records its bursts; 25 heroes "H01" to "H25" (grades 1 to 5 in turn), a gear, two runes, a relic and the rows the
/// display keys read. The frame is 1/60 s, so the reward manager ticks every fifth frame once its first second passed.
/// </summary>
internal sealed class RewardBed : IDisposable
{
    private static string Heroes() => string.Join(", ", Enumerable.Range(1, 25).Select(i =>
        $"\"{HeroID(i)}\": {{ \"Name\": \"STR_Hero_{HeroID(i)}\", \"BasePromote\": {((i - 1) % 5) + 1}, \"UnitBind\": \"Models/{HeroID(i)}\", \"Icon\": \"Sprites/{HeroID(i)}\" }}"));

    public static string HeroID(int i) => "H" + i.ToString("00", CultureInfo.InvariantCulture);

    public RewardBed(string rows = "")
    {
        Game = new HeadlessGame(new GameBootOptions
        {
            Data = new InlineData("{" + $$"""
                "GlobalVariable": { "SaveTimeInterval": 100000 },
                "Heroes": { {{Heroes()}} },
                "Gears": { "G1": { "Name": "STR_Gear_G1", "Grade": "3", "Icon": "Sprites/G1", "UnitBind": "Models/G1" },
                           "G2": { "Name": "STR_Gear_G2", "Grade": "4", "Icon": "Sprites/G2", "UnitBind": "Models/G2" } },
                "GearRequire": { "3": { "1": { "Require": 5 } }, "4": { "1": { "Require": 8 } } },
                "Runes": { "R1": { "Name": "STR_Rune_R1", "Tier": 3 }, "R5": { "Name": "STR_Rune_R5", "Tier": 5 } },
                "Relics": { "Re1": { "Name": "STR_Relic_Re1", "Grade": 2, "HeroBind": "H01", "MaxLevel": 10, "UnitBind": "Models/Re1", "Icon": "Sprites/Re1" } },
                "RelicRequire": { "1": { "Require": 3 } },
                "Tokens": { "AwakenStone": { "Icon": "Sprites/Token" } },
                "Emblems": { "E1": { "Name": "STR_Emblem_E1", "Icon": "Sprites/E1" } },
                "SeasonEvent": { "Ev": { "Setting": { "EventCoinName": "STR_EvCoin", "EventCoinIcon": "Sprites/EvCoin", "EventDungeonKeyName": "STR_EvKey", "EventDungeonKeyIcon": "Sprites/EvKey" } } },
                "Costumes": { "H02": { "Basic": { "Icon": "Sprites/H02_Icon", "FullIcon": "Sprites/H02_Full", "UnitBind": "Models/H02" } } },
                "UnitBinds": { "Coin_GearStone": { "Icon": "Sprites/GearStone" } },
                "ClanStore": { "ClanATK": { "Name": "STR_ClanATK", "Icon": "Sprites/ClanATK" } }
                """ + (rows.Length > 0 ? ", " + rows : "") + "}"),
            Game = new PZGame(),
            Managers = [Coins, new HeroManager(), new RewardManager()],
        });
        Game.Runtime.Scenes.Register("Game", _ => { });
        Game.Runtime.Scenes.Load("Game");
        // The managers' first tick comes one second after the boot.
        Game.Step(65);
    }

    public HeadlessGame Game { get; }

    public RecordingCoins Coins { get; } = new();

    public static KVEntity Session => KVGame.session;

    public static KVEntity Player => KVGame.session["Player"];

    public static KVTime GameClock => KVTime.Get(KVTime.Game);

    public static KVEntity Json(string json) => JsonLoader.Parse(json)!;

    /// <summary>The entity at a dotted path below <paramref name="root"/>.</summary>
    public static KVEntity At(KVEntity root, string path) => path.Split('.').Aggregate(root, (e, key) => e[key]);

    /// <summary>The keys of a container's entries, in its order.</summary>
    public static List<string> Keys(KVEntity container) => container.Where(e => !e.IsValue).Select(e => e.ID!).ToList();

    /// <summary>Hires the heroes of those numbers (so a later grant of them gives scrolls).</summary>
    public static void Hire(params int[] heroes)
    {
        foreach (var i in heroes)
            HeroManager.HireHero(HeroID(i), 0);
    }

    /// <summary>A "HeroBox" entry of the heroes numbered <paramref name="from"/> to <paramref name="to"/>, one scroll each.</summary>
    public static KVEntity HeroBox(int from, int to)
    {
        var box = KVEntity.Empty;
        box["Type"] = "HeroBox";
        foreach (var i in Enumerable.Range(from, to - from + 1))
        {
            var key = (i - from).ToString(CultureInfo.InvariantCulture);
            box["Heroes"][key]["HeroID"] = HeroID(i);
            box["Heroes"][key]["Value"] = 1;
        }
        return box;
    }

    /// <summary>Steps until <paramref name="condition"/> holds, at most 10 seconds of frames.</summary>
    public void Until(Func<bool> condition) => Game.RunUntil(condition, 600);

    public void Dispose() => Game.Dispose();

    /// <summary>A coin maker that keeps the bursts it is given.</summary>
    public sealed class RecordingCoins : PZManager, ICoinMaker
    {
        public List<KVEntity> Bursts { get; } = [];

        public double RegisterCoinMaker(KVEntity context, float delay)
        {
            Bursts.Add(context.Clone());
            return context["TotalCoin"].GetDouble();
        }

        protected override void OnInit(KVManagerParam param)
        {
        }

        protected override void UpdateManager()
        {
        }
    }
}
