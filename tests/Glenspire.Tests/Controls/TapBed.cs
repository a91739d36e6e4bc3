using Glenspire.Progression.Boosts;
using Glenspire.Progression.Heroes;
using System.Globalization;
using System.Numerics;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Controls;
using Glenspire.Engine;
using Glenspire.Engine.Assets;
using Glenspire.Engine.Rendering;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Sound;
using Glenspire.Framework.Resources;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Play.Modes;
using Glenspire.Play.Rules;
using Glenspire.Play.Stages;
using Glenspire.Progression;
using Glenspire.Live;
using Glenspire.Store;
using Glenspire.Shell;
using Glenspire.Testing;
using Glenspire.Tests.Battle.World;

namespace Glenspire.Tests.Controls;

/// <summary>
/// A normal-mode battle of our data on the headless host: the game booted with the battle's managers (no server
/// traffic) in the scene "Game", a
/// battle world, a new player as the account repair leaves it (the tapping hero and two heroes hired, on a line-up,
/// the first job at level 1, the skills locked),
/// the high performance setting and a fixed wall clock; then the normal mode starts on stage 1 (a seeded battle),
/// whose row sends no waves, so the monsters are the ones a test places.
/// <see cref="Boosts"/> answers the account-wide boosts the rules read.
/// </summary>
public sealed class TapBed : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public TapBed(Action<KVEntity>? player = null, float frameTime = FrameTime, bool start = true)
    {
        var content = ShippedData.Folders;
        Game = new HeadlessGame(frameTime: frameTime, assets: new FolderTextAssetSource(content));
        Runtime.Scenes.Register("Game", _ => { });
        Runtime.Scenes.Load("Game");
        VisualResources.For(Runtime).LoadModels(Path.Combine(content.Resources, "Models"));
        Clock = new WallClock { Time = new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc) };
        Game.Boot(ShippedData.Boot with
        {
            Screens = true,
            TemplateComponents = true,
            ResourceMode = KVLoadResourceFrom.ResourceFirst,
            Game = new PZGame(),
            Managers = Managers(),
        });
        // The game object's start-up installs the client clock; the bed's wall clock replaces it.
        KVDateTimeUtil.KVDateTime.Init(Clock);
        GlobalBuff.Init(Boosts);
        World = BattleWorlds.Make(Runtime);
        BattleRandom.Source = new Random(11);
        NewPlayer();
        player?.Invoke(Player);
        ClickerJobManager.UpdateJobs();
        HeroManager.UpdateHeroes(true);
        SkillManager.UpdateSkills();
        if (start)
            Start();
    }

    public HeadlessGame Game { get; }

    public GameRuntime Runtime => Game.Runtime;

    public PZWorld World { get; }

    public WallClock Clock { get; }

    public FixedBoosts Boosts { get; } = new();

    public static KVEntity Session => KVGame.session;

    public static KVEntity Player => KVGame.session["Player"];

    public static KVEntity Preset => TapPresets.Current;

    public static Unit? Hero => ClickerManager.unit;

    public List<Unit> Monsters => World.ByTag("Monster").ToList();

    /// <summary>Starts the normal mode at the player's frontier, at once, and steps until its stage has started and the managers tick.</summary>
    public void Start()
    {
        // The first stage of this battle sends no waves: the tests bring the monsters they need.
        Session["Stages"][StageManager.StageRowID(1)] = Json("""{ "FirstWaveCost": 10 }""");
        var context = KVEntity.Empty;
        context["Immediate"] = true;
        PlayMode.ChangeMode("NormalGame", context);
        Game.RunUntil(() => Session[StageKeys.Stage]["Start"] && Hero is not null, 600);
        // A manager's first tick comes a second after it starts: the managers are running once this returns.
        Seconds(1.2);
    }

    public void Step(int frames = 1) => Game.Step(frames);

    /// <summary>Steps whole seconds of frames.</summary>
    public void Seconds(double seconds) => Game.Step((int)Math.Round(seconds / Game.FrameTime));

    /// <summary>Steps until the condition holds; fails past the frames.</summary>
    public int Until(Func<bool> condition, int maxFrames = 1200) => Game.RunUntil(condition, maxFrames);

    /// <summary>A monster of our data ("Slime" unless named) held still at the point, targetable, with the stage's rewards.</summary>
    public Unit Monster(Vector3 at, string id = "Slime")
    {
        var row = KVSystem.GetEntity("Monsters", id).Clone();
        row["MonsterID"] = id;
        row["MoveContext"]["Path"] = "Path";
        row["MoveContext"]["PathIndex"] = 5;
        row["Started"] = true;
        row["CantMove"]["Test"] = true;
        var monster = UnitFactory.MakeMonster(row, at);
        monster.position = at;
        return monster;
    }

    /// <summary>Takes every monster off the field.</summary>
    public void ClearMonsters() => World.ClearByTag("Monster");

    public static KVEntity Json(string json) => JsonLoader.Parse(json)!;

    public static string N(double v) => v.ToString(CultureInfo.InvariantCulture);

    public void Dispose() => Game.Dispose();

    /// <summary>The managers of a battle, in their tick order; the ones that talk to the server are left out.</summary>
    private static List<KVManager> Managers() =>
    [
        new ClickerFeverManager(), new CoinManager(), new GlobalBuffManager(), new HeroManager(), new SkillManager(),
        new StoreManager(), new TouchBoostManager(), new TutorialManager(), new UpgradeTokenManager(), new StageManager(),
        new PlayMode(), new Ready(), new KVSound(), new ClickerManager(), new SeasonEventManager(),
    ];

    private static void NewPlayer()
    {
        var player = Player;
        NormalGameUtil.InitPlayer(player);
        // As every account load does: the starting heroes hired, the first job at level 1, the skills locked.
        PZGame.CheckIntegrity(player);
        var preset = TapPresets.Current;
        preset["Holdings"]["1"] = "Knight";
        preset["Holdings"]["2"] = "Archer";
        player["Tutorials"]["JoinNewHeroFighter"] = true;
        KVGame.session["Performance"]["Coin"] = 10;
        KVGame.session["Performance"]["CoinBonus"] = 3;
    }

    /// <summary>A wall clock the test moves by hand.</summary>
    public sealed class WallClock : KVDateTimeUtil.KVDateTime
    {
        public DateTime Time { get; set; }

        public override DateTime GetNow() => Time;

        public override void SetNow(DateTime now) => Time = now;

        public void Advance(double seconds) => Time = Time.AddSeconds(seconds);
    }
}
