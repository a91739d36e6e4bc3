using Glenspire.Progression.Boosts;
using Glenspire.Progression.Heroes;
using System.Globalization;
using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Controls;
using Glenspire.Desktop.Demo;
using Glenspire.Engine;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Transforms;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using Glenspire.Live;
using Glenspire.Play.Stages;
using Glenspire.Progression;
using Glenspire.Shell;
using Glenspire.UI.Battle;

namespace Glenspire.Desktop.Scenes;

/// <summary>
/// Hero families of our data fight a stage: <c>--scene families Archer,Bard,...</c> names them (the Archer, the Bard,
/// the Berserker, the Cannoneer and the Crossbowman when nothing is named). Each is hired with every ability of its
/// data learned and stands in a holding beside a lane, where the waves of the scene's own stage (see <see cref="StageRow"/>)
/// walk past, spawned by the stage engine; a cleared stage starts again. Their skills show as they cast them. When the
/// program ends the scene logs, per family, "&lt;HeroID&gt; family result: skills=N active=A relic=R damage=D": the skill actions it started (active and
/// relic) and the damage its hits dealt. A Dancer dances the demo's beat (see <see cref="DanceTally"/>); its dances count as
/// its skills and its line goes on with " dances=N kinds=K monsters=M heroes=H". A Knight's line goes on with " moved=D" and
/// a Lancer's with " weaken=N weakened=M" (see <see cref="ChargeTally"/>), a Tamer's with " beasts=N out=M kinds=K" (see
/// <see cref="BeastTally"/>), a Pyromancer's with " meteors=N", a Frost Mage's with " frozen=N" and a Hawk Rider's with
/// " lifted=N" (see <see cref="ElementTally"/>); a Legion's, an Elf's, an Enchanter's and a Fortune Teller's with their
/// gauges (see <see cref="GaugeTally"/>); a Tinker's with " turrets=N shots=S boosted=B toggles=T slots=..." (see
/// <see cref="TurretTally"/>), whose turret panel shows as in the game; a Monk's with " branded=N", a Queen's with
/// " vassals=N" and a Paladin's with " aura=N" (see <see cref="HolyTally"/>); a Valkyrie's, a Scout's, a Sniper's and a Raider's
/// with " wing=W champion=ID", " linked=L stacks=N", " loaded=N" and " marks=N" (see <see cref="ChampionTally"/>); a
/// Samurai's with " slashes=N karma=A..B devil=D" and a Witch's with " orbs=N picked=P essence=E explosions=X" (see
/// <see cref="SlashBrewTally"/>); a Plague Doctor's, a Ninja's, a Necromancer's and a Librarian's with their poisons, bleeds
/// and smoke, skeletons and lent levels (see <see cref="AfflictionTally"/>); a SwordMan's, a Striker's and a Tracer's with
/// their whirlwinds and leaps, chain and combo counter, and Trace stacks, canals and unstable space (see <see cref="BladeTally"/>),
/// the Striker's chain showing on the combo counter as in the game; a Shaman's with " totems=N fields=F", a Vampire's
/// with " bags=N line=L", a Warlock's with " souls=N" and a Scientist's with " table=T potions=P" (see
/// <see cref="DarkArtsTally"/>); an Onmyoji's with " sealed=N restricted=R linked=L" and a Pirate's with " flags=F aura=A"
/// (see <see cref="SealFlagTally"/>); with a Pirate the hired heroes' holdings are the scene's map holdings (session
/// "Map"."Holdings"), where it plants its flags.
/// </summary>
public sealed class FamiliesScene : IDemoScene
{
    /// <summary>The stage level the scene plays (its monsters' strength and the stage's theme).</summary>
    public const int Level = 20;

    /// <summary>
    /// The scene's own stage row, played at <see cref="Level"/> in place of our shipped row of that level: the families'
    /// tallies need monsters that walk, fly, shield and rush (the Ogre and Banshee, the Idol and its Cultists, the Bat,
    /// the Golem boss), and the shipped rows change with the game's pacing, so the demo keeps a line-up of its own. Its
    /// "HPRate" keeps the monsters tough enough that they walk the whole lane past the level-10 heroes, so the last
    /// family down the lane meets them too.
    /// </summary>
    public static KVEntity StageRow()
    {
        var row = KVEntity.Empty;
        row["FirstWaveCost"] = 72;
        row["HPRate"] = 180;
        string[] monsters = ["Skeleton", "Beetle", "Mushroom", "Bat", "Ogre", "Banshee", "Idol", "Cultist"];
        for (int i = 0; i < monsters.Length; i++)
            row["Monster" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)] = monsters[i];
        row["FirstWaveCount"] = 3;
        row["Boss"] = true;
        row["BossMonster"] = "Golem";
        row["BossOnlyPath"] = true;
        return row;
    }

    /// <summary>The level the heroes are hired at.</summary>
    public const int HeroLevel = 10;

    /// <summary>The families shown when the command line names none.</summary>
    public static readonly string[] DefaultFamilies = ["Archer", "Bard", "Berserker", "Cannoneer", "CrossbowMan"];

    private static readonly Vector3[] Lane =
    [
        new(-240f, 0f, 40f), new(-190f, 0f, 36f), new(-140f, 0f, 42f), new(-90f, 0f, 30f), new(-40f, 0f, 20f), new(10f, 0f, 18f),
        new(60f, 0f, 26f), new(110f, 0f, 34f), new(160f, 0f, 28f), new(210f, 0f, 20f), new(250f, 0f, 18f),
    ];

    public string Name => "families";

    public string Description => "hero families of our data fight a stage with their skills (--scene families Archer,Bard,...)";

    /// <summary>The families of the scene's argument (a comma list of hero ids), or the default five.</summary>
    public static IReadOnlyList<string> Families(string? argument)
    {
        var named = (argument ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return named.Length > 0 ? named.Distinct(StringComparer.Ordinal).ToList() : DefaultFamilies;
    }

    public void Build(GameRuntime runtime)
    {
        var coins = new CoinManager();
        List<Framework.Managers.KVManager> managers = [new StageManager(), coins, new ClickerManager(), new SeasonEventManager(), new GlobalBuffManager()];
        // The Tinker's turrets take their ranges from the stat engine's pump, which the hero manager runs.
        if (Families(SceneArguments.Of(runtime)).Contains("Tinker"))
            managers.Add(new HeroManager());
        DemoStage.StartBattle(runtime, DemoStage.Battle with { Game = new PZGame(), Managers = managers });
        // Every model our units name (heroes, their summons and shots, the stage's monsters).
        DemoStage.LoadModels(runtime, DemoStage.BoundModels());
        var families = Families(SceneArguments.Of(runtime)).Where(Known).ToList();

        DemoStage.SceneCamera(runtime, pitch: 40f, yaw: 180f, lift: 4f, size: 125f, background: new Color(0.14f, 0.17f, 0.24f), distance: 450f);
        DemoStage.Slab(runtime, "Ground", "Cube", new Vector3(0f, -0.5f, 0f), new Vector3(540f, 1f, 240f), new Color(0.33f, 0.48f, 0.3f));
        DemoStage.LaneRoad(runtime, Lane, 22f, 14f, new Color(0.6f, 0.5f, 0.35f));

        var world = DemoStage.LaneWorld(runtime, Lane, "Path", "Path1", "Path2", "PathBoss");

        var session = KVGame.session;
        session["PlayMode"] = KVSystem.GetEntity("PlayMode", "NormalGame").Clone();
        session["PlayMode"]["UseDamageRecord"] = true;
        session["Performance"]["Coin"] = 3;
        // Only the scene's own row: the stage it plays starts again and again, and no shipped row stands in.
        var stages = KVEntity.Empty;
        stages[StageManager.StageRowID(Level)] = StageRow();
        session["Stages"] = stages;
        var stage = runtime.CreateObject("Stage").AddComponent<StageLoop>();
        stage.Start(Level);

        var report = runtime.CreateObject("FamilyReport").AddComponent<FamilyReport>();
        if (families.Contains("Dancer"))
            DanceTally.Prepare();
        ChampionTally.Prepare(families);
        // The Tinker's turret panel, where a turret is chosen and switched.
        if (families.Contains("Tinker"))
            runtime.Templates.Instantiate(GameView.Template("TurretPanel"));
        // Side by side along the lane's inner side, alternating a little nearer and farther, so that all of them
        // reach the same stretch of the lane.
        float step = families.Count > 1 ? Math.Min(45f, 200f / (families.Count - 1)) : 0;
        float first = -50f - step * (families.Count - 1) / 2;
        for (int i = 0; i < families.Count; i++)
        {
            var at = new Vector3(first + step * i, 0f, i % 2 == 0 ? -2f : -20f);
            // The Pirate plants its flags on the map's holdings: with it the heroes' holdings are the map's.
            if (families.Contains("Pirate"))
                KVVectorMath.MakeXYZToEntity(session["Map"]["Holdings"]["Family" + families[i]], at);
            if (Hire(families[i], at) is { } hero)
                report.Add(families[i], hero);
        }

        runtime.CreateObject("HPBars").AddComponent<MonsterHPBars>().World = world;
        runtime.CreateObject("DamageNumbers").AddComponent<DamageNumbers>();
        runtime.CreateObject("ComboCounter").AddComponent<ComboCounter>();
        runtime.CreateObject("Coins").AddComponent<CoinShower>().Coins = coins;
        DemoStage.Title(runtime, "Glenspire - hero families: " + string.Join(", ", families));
        report.Line = DemoStage.Line(runtime, "FamilyLine", new Vector2(20f, 70f), 15);
    }

    /// <summary>The result lines the scene logs at the end, as they stand now (one per family, in the scene's order).</summary>
    public static IReadOnlyList<string> Results(GameRuntime runtime) =>
        runtime.FindComponents<FamilyReport>().FirstOrDefault()?.Results() ?? [];

    private static bool Known(string heroID)
    {
        if (KVSystem.GetEntity("Heroes", heroID).IsExist())
            return true;
        EngineLog.Warn($"Families demo: no hero [{heroID}] in our data; skipped");
        return false;
    }

    /// <summary>Hires the hero at <see cref="HeroLevel"/> with every ability of its data learned, in a holding of its own at the point.</summary>
    private static Unit? Hire(string heroID, Vector3 at)
    {
        var record = HeroManager.HireHero(heroID);
        record["Level"] = HeroLevel;
        foreach (var ability in KVSystem.GetEntity("Abilities", heroID))
        {
            if (!ability.IsValue)
                record[ability.ID!] = 1;
        }
        HeroManager.CreateHeroView(heroID);
        var holdingEntity = KVEntity.Empty;
        holdingEntity["HoldingID"] = "Family" + heroID;
        // As the game's placement does, the hero knows the holding it stands in (families with a holding rule read it).
        KVGame.session["HeroesView"][heroID]["Holding"] = holdingEntity["HoldingID"];
        var holding = UnitFactory.MakeHolding(KVGame.session["HeroesView"][heroID], holdingEntity, at);
        return holding.GetComponent<HeroHolding>()?.CreateUnit();
    }

    /// <summary>Spawns the stage's waves every frame and starts the stage again once it is cleared or failed.</summary>
    private sealed class StageLoop : Component
    {
        private int _level;

        public void Start(int level)
        {
            _level = level;
            StageManager.ClearMonster();
            StageManager.SetNormalStage(level);
            KVGame.session["Stage"]["Start"] = true;
        }

        protected override void OnFrame()
        {
            if (StageManager.isSuccess || StageManager.isFail)
                Start(_level);
            else
                StageManager.UpdateWave(Framework.Time.KVTime.Get(Framework.Time.KVTime.Game).DeltaTime);
        }
    }

    /// <summary>Counts each family's skill actions as they start and shows the tally with its damage; logs the result lines when the program ends.</summary>
    private sealed class FamilyReport : Component
    {
        private readonly List<Tally> _tallies = [];

        public Caption? Line { get; set; }

        public void Add(string heroID, Unit hero) => _tallies.Add(new Tally(heroID, hero));

        protected override void OnFrame()
        {
            foreach (var tally in _tallies)
                tally.Watch();
            if (Line is not null)
                Line.Text = $"stage {KVGame.session["Stage"]["Level"]}  wave {KVGame.session["Stage"]["Wave"]}/{KVGame.session["Stage"]["WaveCount"]}   "
                    + string.Join("   ", _tallies.Select(t => $"{t.HeroID} {t.Skills} skills {Damage(t.HeroID):0} dmg"));
        }

        private static double Damage(string heroID) => KVGame.session["Damages"][heroID]["CurrentDamage"].GetDouble();

        public List<string> Results() =>
        [
            .. _tallies.Select(t => string.Create(CultureInfo.InvariantCulture,
                $"{t.HeroID} family result: skills={t.Skills} active={t.Active} relic={t.Relic} damage={Damage(t.HeroID):0}{t.Dance?.Describe()}{t.Charge?.Describe()}{t.Beasts?.Describe()}{t.Element?.Describe()}{t.Gauges?.Describe()}{t.Turrets?.Describe()}{t.Holy?.Describe()}{t.Champion?.Describe()}{t.SlashBrew?.Describe()}{t.Afflictions?.Describe()}{t.Blade?.Describe()}{t.DarkArts?.Describe()}{t.SealFlag?.Describe()}")),
        ];

        protected override void OnAppQuit()
        {
            foreach (var line in Results())
                EngineLog.Info(line);
        }
    }

    /// <summary>One family's hero and the skill actions it started: a new action whose tag is its active or relic skill's.</summary>
    private sealed class Tally(string heroID, Unit hero)
    {
        private string _tag = "";

        public string HeroID { get; } = heroID;

        /// <summary>The Dancer's dances, which are its skills; null for the other families.</summary>
        public DanceTally? Dance { get; } = heroID == "Dancer" ? new DanceTally(hero) : null;

        /// <summary>The Knight's run and the Lancer's Weaken; null for the other families.</summary>
        public ChargeTally? Charge { get; } = ChargeTally.For(heroID, hero);

        /// <summary>The Tamer's beasts; null for the other families.</summary>
        public BeastTally? Beasts { get; } = BeastTally.For(heroID, hero);

        /// <summary>The Pyromancer's meteors, the Frost Mage's freezes and the Hawk Rider's lifts; null for the other families.</summary>
        public ElementTally? Element { get; } = ElementTally.For(heroID, hero);

        /// <summary>The Legion's soldiers, the Elf's gauge and beads, the Enchanter's flight and the Fortune Teller's tarot; null for the others.</summary>
        public GaugeTally? Gauges { get; } = GaugeTally.For(heroID, hero);

        /// <summary>The Plague Doctor's poisons, the Ninja's bleeds and smoke, the Necromancer's skeletons, the Librarian's levels; null for the others.</summary>
        public AfflictionTally? Afflictions { get; } = AfflictionTally.For(heroID, hero);

        /// <summary>The Tinker's turrets; null for the other families.</summary>
        public TurretTally? Turrets { get; } = TurretTally.For(heroID, hero);

        /// <summary>The Monk's brands, the Queen's gathered vassals and the Paladin's aura; null for the other families.</summary>
        public HolyTally? Holy { get; } = HolyTally.For(heroID, hero);

        /// <summary>The Valkyrie's champion, the Scout's link, the Sniper's magazine and the Raider's marks; null for the others.</summary>
        public ChampionTally? Champion { get; } = ChampionTally.For(heroID, hero);

        /// <summary>The Samurai's slashes, karma and devil and the Witch's orbs and cauldron; null for the other families.</summary>
        public SlashBrewTally? SlashBrew { get; } = SlashBrewTally.For(heroID, hero);

        /// <summary>The SwordMan's whirlwinds and leaps, the Striker's chain and counter, the Tracer's stacks, canals and space; null for the others.</summary>
        public BladeTally? Blade { get; } = BladeTally.For(heroID, hero);
        /// <summary>The Shaman's totems and curse fields, the Vampire's bags and line, the Warlock's souls, the Scientist's table; null for the other families.</summary>
        public DarkArtsTally? DarkArts { get; } = DarkArtsTally.For(heroID, hero);

        /// <summary>The Onmyoji's seals and the Pirate's flags; null for the other families.</summary>
        public SealFlagTally? SealFlag { get; } = SealFlagTally.For(heroID, hero);

        public int Skills => Active + Relic + (Dance?.Dances ?? 0);

        public int Active { get; private set; }

        public int Relic { get; private set; }

        public void Watch()
        {
            Dance?.Watch();
            Charge?.Watch();
            Beasts?.Watch();
            Element?.Watch();
            Gauges?.Watch();
            Turrets?.Watch();
            Holy?.Watch();
            Champion?.Watch();
            SlashBrew?.Watch();
            Afflictions?.Watch();
            Blade?.Watch();
            DarkArts?.Watch();
            SealFlag?.Watch();
            if (hero.IsDestroyed || !hero.entity.IsExist())
                return;
            var e = hero.entity;
            string tag = hero.currAction[UnitKeys.Tag].ToString();
            var id = hero.currAction[UnitKeys.ActionID].ToString();
            string now = tag + "/" + id;
            if (now == _tag)
                return;
            _tag = now;
            string active = e["ActiveAAction"].ToString().ToUpperInvariant();
            string relic = e["ActiveRelic"]["ActiveRelicAction"].ToString().ToUpperInvariant();
            if (active.Length > 0 && tag == active)
                Active++;
            else if (relic.Length > 0 && tag == relic)
                Relic++;
        }
    }
}
