using Glenspire.Engine.Assets;
using Glenspire.Engine.Net;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Resources;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Store;
using Glenspire.Testing;

namespace Glenspire.Tests.Store;

/// <summary>
/// A game in the scene "Game" with the game object and the store manager over the store rows of <see cref="Rows"/>
/// (plus any given), the clock at <see cref="Start"/>. The normal game is marked running and session "Now" follows the
/// clock at each <see cref="Tick"/>, as the sync manager keeps it. Its server client answers nothing: requests wait in it.
/// </summary>
internal sealed class StoreBed : IDisposable
{
    public static readonly DateTime Start = new(2026, 3, 4, 10, 0, 0);

    public const string Rows = """
        "GlobalVariable": {
          "SaveTimeInterval": 100000, "TutorialStage": 10, "BeginnerPackageStage": 30,
          "HeroStoreRefreshCost": 50, "RankingHeroStoreRefreshCost": 40, "RelicBoxRefreshCost": 50, "RelicBoxMaxRefreshCost": 200,
          "ExceedStoreMaxPrice": 1000, "DailyRewardTPCostStage": 100, "DailyRewardTPCostStageRate": 0.1,
          "GearBoxMinTier": 1, "GearBoxTierPerStage": 10
        },
        "Heroes": { "H1": { "Name": "STR_H1", "BasePromote": 3 }, "H2": { "Name": "STR_H2", "BasePromote": 4 } },
        "BoxStore": {
          "HeroBox1": { "Type": "HeroBox", "Price": 300, "FreeCount": 3 },
          "HeroBox2": { "Type": "HeroBox", "Price": 2700 },
          "RuneBox1": { "Type": "RuneBox", "Price": 150, "StageLimit": 10 },
          "GearBox1": { "Type": "GearBox", "RewardDetail": "GB", "Price": 500 },
          "StoneBox": { "Type": "GearBox", "RewardDetail": "Stones", "Price": 100 }
        },
        "GearBoxes": {
          "GB": { "Name": "STR_GB", "BaseCount": 2, "CountRate": 50, "BaseGearStone": 100 },
          "Stones": { "Name": "STR_Stones", "BaseCount": 0, "CountRate": 50, "BaseGearStone": 80 }
        },
        "UpgradeStore": {
          "Gold": { "Stat": "GoldRate", "BaseValue": 10, "BonusValue": 5, "MaxLevel": 10, "RequireStage": 5, "Description": "STR_Gold", "BasePrice": 100, "BonusPrice": 50, "MaxPrice": 300 },
          "Odd": { "Stat": "NotABoost", "BaseValue": 1, "BonusValue": 1, "RequireStage": 0, "BasePrice": 10, "BonusPrice": 1 }
        },
        "ExceedStore": {
          "Mul": { "Stat": "MeleeMaxLevelAddValue", "BaseValue": 2, "BonusValue": 3, "BasePrice": 100, "MulPrice": 1.5 },
          "Shrink": { "Stat": "GoldRate", "BasePrice": 100, "MulPrice": 0.5 },
          "Add": { "Stat": "GoldRate", "BasePrice": 100, "AddPrice": 2.5 },
          "AddCapped": { "Stat": "GoldRate", "BasePrice": 100, "AddPrice": 30, "MaxPrice": 150 },
          "Steep": { "Stat": "GoldRate", "BasePrice": 100, "MulPrice": 2 },
          "Free": { "Stat": "GoldRate", "BasePrice": 100 }
        },
        "InAppStore": {
          "Gem1": { "Type": "Gem", "ProductID": "p.gem1", "Value": 100, "BonusValue": 0 },
          "Gem2": { "Type": "Gem", "ProductID": "p.gem2", "Value": 500, "BonusValue": 50 },
          "Once": { "Type": "Package", "ProductID": "p.once", "VisibleLimit": "Once", "RewardType1": "Coin", "Reward1": "Gem", "Value1": 5 },
          "HaveNot": { "Type": "Package", "ProductID": "p.havenot", "VisibleLimit": "HaveNot", "RewardType1": "Coin", "Reward1": "Gem", "Value1": 5, "RewardType2": "HireHero", "Reward2": "H2", "Value2": 1 },
          "Staged": { "Type": "Package", "ProductID": "p.staged", "VisibleLimit": "Once", "StageLimit": 50 },
          "Daily": { "Type": "Package", "ProductID": "p.daily", "BuyableLimit": "Period", "BuyableValue": 2592000, "RewardType1": "Coin", "Reward1": "Gem", "Value1": 300, "RewardType2": "DailyCoin", "Reward2": "Gem", "Value2": 100 }
        },
        "ItemStore": {
          "GoldBonus2X": { "Type": "DurationItem", "RewardDetail": "GoldBonus2X", "Value": 1800, "Price": 100, "BuyableLimit": "Period" },
          "GameSpeed2X": { "Type": "DurationItem", "RewardDetail": "GameSpeed2X", "Value": 900, "Price": "AD", "SoldOutCondition": "GameSpeed2X" }
        }
        """;

    public StoreBed(string rows = "", bool normalGame = true, params KVManager[] more)
        : this(rows, normalGame, screens: false, more)
    {
    }

    /// <summary>A bed that can also build the shipped screens (<paramref name="screens"/>) over its own rows.</summary>
    public StoreBed(string rows, bool normalGame, bool screens, params KVManager[] more)
    {
        Game = new HeadlessGame(assets: screens ? new FolderTextAssetSource(ShippedData.Folders) : null);
        Game.Boot(new GameBootOptions
        {
            Screens = screens,
            TemplateComponents = screens,
            ResourceMode = screens ? KVLoadResourceFrom.ResourceFirst : null,
            Data = new InlineData("{" + Rows + (rows.Length > 0 ? ", " + rows : "") + "}"),
            Game = new PZGame(),
            Managers = [new StoreManager(), .. more],
            Server = new GameServerSettings(),
            ServerTransport = Transport,
            Network = new FixedNetworkStatus(true),
        });
        Game.Runtime.Scenes.Register("Game", _ => { });
        Game.Runtime.Scenes.Load("Game");
        KVSystem.Now = Start;
        if (normalGame)
            Session["PlayMode"]["NormalGame"] = true;
        // The managers' first tick comes one second after the boot.
        Game.Step(65);
    }

    public HeadlessGame Game { get; }

    /// <summary>The transport of the game's server client: nothing is answered, so requests wait in the client.</summary>
    public FakeTransport Transport { get; } = new();

    /// <summary>The requests the game asked for and the client holds (behind the unanswered sign-in), as API and body.</summary>
    public static List<(string Api, KVEntity Body)> Asked() =>
        KVGameServer.Client.Waiting.Select(r => (r.url.Split('/')[^1], r.requestContext)).ToList();

    public static KVEntity Session => KVGame.session;

    public static KVEntity Player => KVGame.session["Player"];

    public static KVEntity View => KVGame.session["StoresView"];

    public static double KVNow => KVDateTimeUtil.ToKVDate(KVSystem.Now);

    public static double KVAt(DateTime time) => KVDateTimeUtil.ToKVDate(time);

    public static KVEntity Json(string json) => JsonLoader.Parse(json)!;

    /// <summary>Lets the store manager tick once more (a little over half a second), with session "Now" kept current.</summary>
    public void Tick()
    {
        for (int i = 0; i < 32; i++)
        {
            Session["Now"] = KVNow;
            Game.Step();
        }
    }

    public void Dispose() => Game.Dispose();
}
