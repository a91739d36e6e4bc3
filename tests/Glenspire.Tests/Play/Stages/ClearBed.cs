using System.Numerics;
using Glenspire.Progression.Boosts;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Factory;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Play.Modes;
using Glenspire.Play.Stages;
using Glenspire.Progression;
using Glenspire.Shell;
using Glenspire.Testing;
using Glenspire.Tests.Battle.World;
using Glenspire.Tests.Framework;

namespace Glenspire.Tests.Play.Stages;

/// <summary>
/// A game in the scene "Game" with the game object, the stage manager, the boost manager and a play-mode manager whose
/// one mode, "NormalGame", only records what it is asked to play; the clock is fixed at <see cref="TextData.Now"/>,
/// the battle's random source seeded, and coin bursts kept as bursts (a performance coin bonus of 1). The player stands at "ClearStage" <see cref="Clear"/> in run 1.
/// </summary>
internal sealed class ClearBed : IDisposable
{
    public const string Values = """
        "HardModeStartStage": 1000, "MaxStage": 100000, "StageMultiply_0": 1, "NormalToHugeNumber": 1, "WaveBaseCost": 3,
        "TenThousandSquare": 1000, "GoldPower": 1.5, "StageClearBonus": 4, "CPMax": 30, "CPPerStage": 5, "TPPerStage": 10,
        "HardModeStageStep": 50, "HugeToNormalNumber": 1
        """;

    public ClearBed(string values = Values, string rows = "")
    {
        Game = new HeadlessGame(new GameBootOptions
        {
            Data = new InlineData("{ \"GlobalVariable\": {" + values + "}, " + """
                "PlayMode": { "NormalGame": { "Mode": "NormalGame", "NormalGame": "True" } },
                "Stages": { "Stage0001": { "FirstWaveCost": 10 } },
                "StageDifficults": { "Difficult01": { "Difficult": 100 } }
                """ + (rows.Length > 0 ? ", " + rows : "") + " }"),
            Clock = new TextData.FixedClock { Time = TextData.Now },
            Game = new PZGame(),
            Managers = [new Glenspire.Controls.CoinManager(), Stage = new StageManager(), new GlobalBuffManager(), Modes = new PlayMode([Mode = new NormalGame()]), new Ready(), new Glenspire.Play.Rules.PrestigeFadeGuard()],
        }, 0.05f);
        Game.Runtime.Scenes.Register("Game", _ => { });
        Game.Runtime.Scenes.Load("Game");
        World = BattleWorlds.Make(Game.Runtime);
        BattleRandom.Source = new Random(5);
        var start = KVEntity.Empty;
        start["Immediate"] = true;
        PlayMode.ChangeMode("NormalGame", start);
        Mode.Asked.Clear();
        Player["Session"] = 1;
        Session["Performance"]["CoinBonus"] = 1;
    }

    public HeadlessGame Game { get; }

    public StageManager Stage { get; }

    public PlayMode Modes { get; }

    public NormalGame Mode { get; }

    public PZWorld World { get; }

    public static KVEntity Session => KVGame.session;

    public static KVEntity Player => KVGame.session["Player"];

    public static KVEntity SkipStage => KVGame.session["SkipStage"];

    public static KVEntity Json(string json) => JsonLoader.Parse(json)!;

    /// <summary>A stage entity of the level as the stage manager leaves it in session "Stage".</summary>
    public static KVEntity Playing(int level, bool boss = false)
    {
        var stage = KVEntity.Empty;
        stage["Name"] = level;
        stage["Level"] = level;
        stage["Boss"] = boss;
        Session["Stage"] = stage;
        return Session["Stage"];
    }

    /// <summary>A skipping hero's unit entity in session "StageSkipUnits" (as its stage-skip charge keeps it).</summary>
    public static KVEntity SkipHero(string heroID, string json)
    {
        Session["StageSkipUnits"][heroID] = Json(json);
        return Session["StageSkipUnits"][heroID];
    }

    /// <summary>Runs the stage clear of the stage being played.</summary>
    public static void Clear() => KVGame.Command("StageClear", Session["Stage"]);

    /// <summary>The events "StageClear" raised this tick.</summary>
    public static List<KVEntity> ClearEvents() => Session["Events"]["StageClear"].Where(e => !e.IsValue).ToList();

    public void Dispose() => Game.Dispose();

    /// <summary>The normal mode stand-in: it records the stages it is asked for.</summary>
    public sealed class NormalGame : PlayModeInstance
    {
        public List<string> Asked { get; } = [];

        public override void OnStart(KVEntity context) => Asked.Add("start " + context["Stage"]);

        public override void OnContinue(KVEntity context) => Asked.Add("continue " + context["Stage"]);

        public override void OnResume(KVEntity context)
        {
        }

        public override void OnClick(Vector3 position)
        {
        }

        public override void OnEscape()
        {
        }

        public override void OnUpdate(float deltaTime)
        {
        }

        public override void OnPause()
        {
        }

        public override void OnEnd()
        {
        }
    }
}
