using Glenspire.Progression.Heroes;
using System.Globalization;
using System.Numerics;
using Glenspire.DevServer.Hosting;
using Glenspire.Engine.Input;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Objects;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Play.Field;
using Glenspire.Play.Stages;
using Glenspire.Progression;

namespace Glenspire.Desktop.Scenes;

/// <summary>
/// The script of the clear demo: it sets the demo player up once the normal mode runs, presses the buttons of the
/// screens with a scripted pointer, watches for what the chosen show proves, writes the result line and quits. The game
/// clock runs <see cref="GameSpeed"/> times faster so stages pass quickly.
/// </summary>
public sealed class ClearDemo : Component
{
    /// <summary>What the demo plays out.</summary>
    public enum Show
    {
        Clear,
        List,
        Prestige,
        Mining,
    }

    public const float GameSpeed = 2f;

    /// <summary>The speed layer of the demo on the clock "Game".</summary>
    public const string SpeedLayer = "Demo";

    /// <summary>The hero level of the demo player's heroes.</summary>
    public const int HeroLevel = 60;

    /// <summary>The demo player's account-wide boosts: range, so its heroes reach the whole first map, and attack speed.</summary>
    public static readonly IReadOnlyList<(string Type, int Bonus)> Boosts = [("RangeValue", 60), ("ATKSpeedBonus", 400)];

    /// <summary>Frames the final state stays on screen before the program quits.</summary>
    public const int HoldFrames = 45;

    private readonly List<GameObject> _screens = [];
    private Show _show;
    private LocalGameServer? _server;
    private bool _setUp;
    private int _startStage;
    private int _clearsSeen;
    private int _clearEvents;
    private string? _result;
    private int _hold = -1;
    private int _step;
    private double _estimate;
    private readonly Dictionary<string, double> _before = new(StringComparer.Ordinal);

    public ScriptedPointer Pointer { get; } = new();

    public static Show Parse(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "list" => Show.List,
        "prestige" => Show.Prestige,
        "mining" => Show.Mining,
        _ => Show.Clear,
    };

    /// <summary>The result line, once the show has played out.</summary>
    public string? Result => _result;

    public void Setup(Show show, LocalGameServer server, IEnumerable<GameObject> screens)
    {
        _show = show;
        _server = server;
        _screens.AddRange(screens);
        KVTime.Get(KVTime.Game).SetSpeed(SpeedLayer, GameSpeed, false);
    }

    private static KVEntity Session => KVGame.session;

    private static KVEntity Player => KVGame.session["Player"];

    protected override void OnFrame()
    {
        if (_result is not null)
        {
            if (--_hold <= 0)
                (Runtime as GameRuntime)?.RequestQuit();
            return;
        }
        CountClears();
        if (!_setUp)
        {
            if (Session["PlayMode"]["Mode"].ToString() == "NormalGame" && Session["Stage"])
                SetUp();
            return;
        }
        switch (_show)
        {
            case Show.Clear:
                WatchClears();
                break;
            case Show.List:
                PlayList();
                break;
            case Show.Prestige:
                PlayPrestige();
                break;
            case Show.Mining:
                WatchMining();
                break;
        }
    }

    protected override void OnAppQuit()
    {
        if (_result is null)
            EngineLog.Warn($"Clear demo ended before its result ({_show}): stage {Session["Stage"]["Level"]}, clear stage {Player["ClearStage"]}");
    }

    /// <summary>
    /// The demo player: five heroes at level <see cref="HeroLevel"/> in the holdings with account-wide range and attack
    /// speed boosts (<see cref="Boosts"/>), a start a few stages in (told to
    /// the server in a progress report, which it takes as it takes any report), and the frontier stage started.
    /// </summary>
    private void SetUp()
    {
        _setUp = true;
        _startStage = _show == Show.Prestige ? 24 : 3;
        var heroes = _show == Show.Mining ? ClearScene.MiningHeroes : ClearScene.Heroes;
        foreach (var hero in heroes)
        {
            HeroManager.HireHero(hero);
            Player["Heroes"][hero]["Level"] = HeroLevel;
        }
        if (_show == Show.Mining)
        {
            // The Miner with all its skills: its attacks charge its mining.
            foreach (var ability in KVSystem.GetEntity("Abilities", ClearScene.MiningHero))
            {
                if (!ability.IsValue)
                    Player["Heroes"][ClearScene.MiningHero][ability.ID!] = 1;
            }
            HireMinerOnServer();
        }
        foreach (var (type, bonus) in Boosts)
        {
            var boost = KVEntity.Empty;
            boost["Type"] = type;
            boost["Bonus"] = bonus;
            Battle.Stats.GlobalBuff.Current.AddBuff("Demo" + type, "Item", boost);
        }
        HeroManager.UpdateHeroes(true);
        HeroPlacement.DeployHeroes(true);
        if (_show == Show.Mining)
            DeployMiner();
        Player["ClearStage"] = _startStage;
        Player["MaxClearStage"] = _startStage;
        var report = KVEntity.Empty;
        report["ForceRequest"] = true;
        KVGame.Command("RequestUpdateClearStage", report);
        KVGame.Command("ToLastStage", KVEntity.Empty);
        EngineLog.Info($"Clear demo: {_show} from clear stage {_startStage}");
    }

    private void CountClears()
    {
        int now = Session["EventCounts"]["StageClear"].GetInt();
        _clearEvents += (now - _clearsSeen + 100) % 100;
        _clearsSeen = now;
    }

    /// <summary>Two clears through the bonus window; the second reaches stage 5, whose first-clear bonus the server pays.</summary>
    private void WatchClears()
    {
        bool granted = Player["StageFirstClearBonus"]["5"];
        if (Player["ClearStage"].GetInt() < _startStage + 2 || !granted || !Session["Purchase"]["On"] || !BannerShown())
            return;
        var record = ServerRecord();
        int next = Session["PlayMode"]["Ready"]["Stage"].GetInt() is var asked and > 0 ? asked : Session["Stage"]["Level"].GetInt();
        Finish(string.Create(CultureInfo.InvariantCulture,
            $"Clear demo result: clears={_clearEvents} from={_startStage} clear={Player["ClearStage"]} best={Player["MaxClearStage"]} "
            + $"next={next} "
            + $"gold={Player["Gold"].GetDouble():0} gems={Player["Gem"].GetDouble():0} firstClear=5 "
            + $"serverClear={Number(record?["ClearStage"])} serverGems={Number(record?["Gem"])}"));
    }

    /// <summary>Chooses stage 2 on the stage list once it shows the stages around the frontier stage.</summary>
    private void PlayList()
    {
        var list = Session[StageSelectCommands.StagesView];
        if (_step == 0)
        {
            if (Session["Stage"]["Level"].GetInt() != _startStage + 1 || !list["2"] || Find("StageHud", "StageList") is not { } strip)
                return;
            // The screen follows the session at the game's next tick: wait until the row is there and usable.
            if (strip.Children.FirstOrDefault(row => row.ActiveSelf && row.FindChild("Number") is { } n && TextOf(n) == "2") is not { } button
                || button.GetComponent<Engine.UI.Button>() is not { IsUsable: true })
                return;
            _before["from"] = Session["Stage"]["Level"].GetInt();
            Pointer.Press(button);
            _step = 1;
            return;
        }
        if (Session["Stage"]["Level"].GetInt() != 2 || !Session["QuickStage"]["LastStage"])
            return;
        string Ids(Func<KVEntity, bool> which) => string.Join(",", list.Where(r => !r.IsValue && which(r)).Select(r => r.ID));
        Finish($"Stage list demo result: listed={Ids(_ => true)} startable={Ids(r => r["Startable"])} boss={Ids(r => r["Boss"])} "
            + $"firstClear={Ids(r => r["FirstClear"])} from={_before["from"]} chose=2 playing={Session["Stage"]["Level"]} "
            + $"grind={(bool)Session["Stage"]["Grind"]} quick={Session["QuickStage"]["LastStage"]}");
    }

    /// <summary>The prestige button, the window's confirmation, the fade and the result's button, then stage 1.</summary>
    private void PlayPrestige()
    {
        var record = ServerRecord();
        switch (_step)
        {
            case 0 when Number(record?["ClearStage"]) >= _startStage && Session["Stage"]["Level"].GetInt() == _startStage + 1
                && Find("StageHud", "Actions/Prestige") is { } open:
                _before["stage"] = Session["Stage"]["Level"].GetInt();
                _before["clear"] = Player["ClearStage"].GetInt();
                _before["run"] = Player["Session"].GetInt();
                _before["medal"] = Player["Medal"].GetDouble();
                Pointer.Press(open);
                _step = 1;
                break;
            case 1 when Session["AddOn"]["Prestige"]["Medal"] && Find("Prestige", "Window/Confirm") is { } confirm && confirm.ActiveSelf:
                _estimate = Session["AddOn"]["Prestige"]["Medal"].GetDouble();
                Pointer.Press(confirm);
                _step = 2;
                break;
            case 2 when Session["AddOn"]["PrestigeResult"] && Find("Prestige", "Result/Ok") is { } collect && collect.ActiveSelf:
                _before["granted"] = Session["AddOn"]["PrestigeResult"]["Medal"].GetDouble();
                Pointer.Press(collect);
                _step = 3;
                break;
            case 3 when !Session["AddOn"]["PrestigeResult"] && Session["Stage"]["Level"].GetInt() == 1
                && Player["Medal"].GetDouble() >= _before["medal"] + _before["granted"]:
                Finish(string.Create(CultureInfo.InvariantCulture,
                    $"Prestige demo result: stage before={_before["stage"]} after={Session["Stage"]["Level"]} "
                    + $"clear before={_before["clear"]} after={Player["ClearStage"]} run before={_before["run"]} after={Player["Session"]} "
                    + $"medals estimate={_estimate:0.##} granted={_before["granted"]} credited={Player["Medal"].GetDouble() - _before["medal"]} "
                    + $"server={Number(record?["Medal"])}"));
                break;
        }
    }

    /// <summary>
    /// The server's record gets the Miner the demo player hired (the record's hero block otherwise comes with a later
    /// report), and the Miner starts with its charge full, as a player's saved charge would be.
    /// </summary>
    private void HireMinerOnServer()
    {
        var authId = Runtime.Preferences.GetString("AuthID");
        if (_server is null || authId.Length == 0 || _server.Accounts.FindByAuthId(authId) is not { } account)
            return;
        var record = _server.Accounts.LoadPlayer(account.Id) ?? new System.Text.Json.Nodes.JsonObject();
        if (record["Heroes"] is not System.Text.Json.Nodes.JsonObject heroes)
            record["Heroes"] = heroes = new System.Text.Json.Nodes.JsonObject();
        heroes[ClearScene.MiningHero] = new System.Text.Json.Nodes.JsonObject { ["Level"] = HeroLevel };
        _server.Accounts.SavePlayer(account.Id, record, DateTimeOffset.UtcNow);
        Player["Modes"]["NormalGame"][ClearScene.MiningHero] = 100;
    }

    /// <summary>The Miner takes a free holding, else the first one (an account's saved line-up may have filled them).</summary>
    private static void DeployMiner()
    {
        var miner = HeroManager.GetHero(ClearScene.MiningHero);
        if (!HeroPlacement.IsDeployedHero(ClearScene.MiningHero))
            HeroPlacement.EntryDownEmpty(miner);
        if (!HeroPlacement.IsDeployedHero(ClearScene.MiningHero) && HeroPlacement.MapHoldings.FirstOrDefault(h => !h.IsValue) is { } first)
            HeroPlacement.EntryDown(first, miner);
    }

    /// <summary>
    /// The Miner mines on the stage: its panel shows the day's counts, and the demo waits for two replies of the server
    /// that raised them (the record's counts are the server's), then reports the counts before and after.
    /// </summary>
    private void WatchMining()
    {
        var goods = Session["Miner"]["Goods"];
        if (!goods.IsExist() || goods.IsValue)
            return;
        double mined = goods.Where(g => !g.IsValue).Sum(g => g["Count"].GetDouble());
        if (_step == 0)
        {
            EngineLog.Info(string.Create(CultureInfo.InvariantCulture,
                $"Mining demo: the panel shows {goods.Count(g => !g.IsValue)} goods, the Miner's charge {Session["Miner"]["CurrentActiveACharge"].GetDouble():0}"));
            _before["mined"] = mined;
            _before["gold"] = Player["Gold"].GetDouble();
            _step = 1;
            return;
        }
        if (mined > _before.GetValueOrDefault("last", _before["mined"]))
        {
            _before["last"] = mined;
            _before["replies"] = _before.GetValueOrDefault("replies") + 1;
        }
        if (_before.GetValueOrDefault("replies") < 2 || Find("MiningPanel", "MiningPanel") is not { ActiveSelf: true })
            return;
        var day = ServerRecord()?["Mining"];
        string Counts(Func<KVEntity, double> of) => string.Join(",", goods.Where(g => !g.IsValue).Select(g => g.ID + ":" + of(g)));
        Finish(string.Create(CultureInfo.InvariantCulture,
            $"Mining demo result: mined={_before["mined"]:0}..{mined:0} replies={_before["replies"]:0} shown={goods.Count(g => !g.IsValue)} "
            + $"counts={Counts(g => g["Count"].GetDouble())} caps={Counts(g => g["Max"].GetDouble())} "
            + $"server={Number(day?["MiningGearStone"]) + Number(day?["MiningGem"]) + Number(day?["MiningAwakenStone"]) + Number(day?["MiningExceedStone"]) + Number(day?["MiningRelicStone"]) + Number(day?["MiningRune"]):0} "
            + $"gold={Player["Gold"].GetDouble() - _before["gold"]:0}"));
    }

    private void Finish(string line)
    {
        _result = line;
        _hold = HoldFrames;
        EngineLog.Info(line);
    }

    /// <summary>The stage-clear banner is on screen.</summary>
    private bool BannerShown() =>
        Find("StageResult", "BonusWindow") is { } list && list.Children.Any(row => row.ActiveSelf && row.FindChild("Shown") is { ActiveSelf: true });

    private GameObject? Find(string canvas, string path)
    {
        var screen = _screens.FirstOrDefault(s => s.Name == canvas || s.Name.EndsWith("/" + canvas, StringComparison.Ordinal));
        GameObject? at = screen;
        foreach (var part in path.Split('/'))
            at = at?.FindChild(part);
        return at;
    }

    private static string TextOf(GameObject o) => o.GetComponent<Engine.UI.Text>()?.Content ?? "";

    private System.Text.Json.Nodes.JsonObject? ServerRecord()
    {
        var authId = Runtime.Preferences.GetString("AuthID");
        if (_server is null || authId.Length == 0 || _server.Accounts.FindByAuthId(authId) is not { } account)
            return null;
        return _server.Accounts.LoadPlayer(account.Id);
    }

    private static double Number(System.Text.Json.Nodes.JsonNode? node) => node?.GetValue<double>() ?? 0;

    /// <summary>
    /// A pointer that moves onto a screen object, waits a few frames (the screen's layout settles) and presses its
    /// centre for a few frames; the centre is taken again every frame, so a row that moves is still the one pressed.
    /// </summary>
    public sealed class ScriptedPointer : IInputDevice
    {
        private GameObject? _target;
        private Vector2 _at;
        private int _held;
        private int _wait;

        public void Press(GameObject target)
        {
            _target = target;
            _wait = 20;
            _held = 3;
        }

        public void Read(InputState state)
        {
            if (_target is { IsDestroyed: false } target)
                _at = DemoStage.CenterOf(target);
            state.PointerPresent = true;
            state.PointerPosition = _at;
            if (_wait > 0)
            {
                _wait--;
                state.PrimaryHeld = false;
                return;
            }
            state.PrimaryHeld = _held > 0;
            if (_held > 0)
                _held--;
        }
    }
}
