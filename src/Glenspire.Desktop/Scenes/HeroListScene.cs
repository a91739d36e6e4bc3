using System.Globalization;
using Glenspire.Progression.Boosts;
using Glenspire.Battle.Stats;
using Glenspire.Engine;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Objects;
using Glenspire.Engine.UI;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Sound;
using Glenspire.Progression;
using Glenspire.Progression.Heroes;
using Glenspire.Shell;
using Glenspire.UI;

namespace Glenspire.Desktop.Scenes;

/// <summary>
/// The hero list demo: every hero of our data is hired at its own rank and promotion, and the screen
/// "Canvases/HeroList" lists them by "BottomOrder" with their level, rank, attack and detail lines. At frame 60 the
/// Knight's record gains 49 levels and its view is refreshed; at frame 120 the scene logs "Hero list result: ..." with
/// the order of the rows, whether it follows "BottomOrder", and the Knight's shown attack before and after.
/// </summary>
public sealed class HeroListScene : IDemoScene
{
    /// <summary>The hero whose record the demo levels.</summary>
    public const string Leveled = "Knight";

    public string Name => "herolist";

    public string Description => "The hero list: our heroes by their list order with their detail lines; one of them levels up";

    public void Build(GameRuntime runtime)
    {
        GameBoot.Install(runtime, DemoStage.Battle with
        {
            Screens = true,
            Game = new HeroListGame(),
            Managers = [new GlobalBuffManager(), new HeroManager(), new KVSound()],
        });
        var camera = runtime.CreateObject(ToCam.MainCameraName).AddComponent<Glenspire.Engine.Rendering.Camera>();
        camera.BackgroundColor = new Glenspire.Engine.Geometry.Color(0.08f, 0.1f, 0.15f);
        camera.CullingMask = Glenspire.Engine.Geometry.Layers.Nothing;
        KVGame.session["Tabs"]["LevelUpInterval"]["Interval"] = 1;
        HireAll();
        var screen = runtime.Templates.Instantiate(GameView.Template("HeroList"));
        KVGame.Command("HeroListOn", KVEntity.Empty);
        runtime.CreateObject("HeroListDriver").AddComponent<Driver>().Screen = screen;
    }

    /// <summary>Every hero of the data, hired with a rank and promotion of its own so that the order has something to sort.</summary>
    private static void HireAll()
    {
        int i = 0;
        foreach (var row in KVSystem.GetEntities("Heroes"))
        {
            if (row.IsValue)
                continue;
            var record = HeroManager.HireHero(row.ID!);
            record[HeroStatKeys.Rank] = 1 + (i * 7 % 12);
            record["Promote"] = 1 + (i % 3);
            i++;
        }
        foreach (var row in KVSystem.GetEntities("Heroes"))
        {
            if (!row.IsValue)
                HeroManager.CreateHeroView(row.ID!);
        }
        HeroManager.UpdateHeroes(false);
    }

    /// <summary>The demo's game object: the hero list's two commands.</summary>
    private sealed class HeroListGame : KVGame
    {
        protected override void Init()
        {
            InitSession();
            session["Options"]["LanguageCode"] = "EN";
        }

        [KVCommand]
        public void HeroListOn(KVEntity context)
        {
            HeroListCommands.RefreshList();
            session[HeroListCommands.HeroList]["On"] = true;
        }

        [KVCommand]
        public void HeroListOff(KVEntity context) => session[HeroListCommands.HeroList] = false;
    }

    /// <summary>Levels the Knight's record once its row shows (from frame 60) and reports what the list shows 60 frames later.</summary>
    private sealed class Driver : Component
    {
        private int _frame;
        private int _leveledAt;
        private string _before = "";
        private int _levelBefore;

        public GameObject? Screen { get; set; }

        protected override void OnFrame()
        {
            _frame++;
            // The list may still be laying out its rows at frame 60 on a busy machine: the level changes once the row shows.
            if (_leveledAt == 0 && _frame >= 60 && ShownATK() is { Length: > 0 } shown)
            {
                _leveledAt = _frame;
                _before = shown;
                var record = KVGame.session["Player"]["Heroes"][Leveled];
                _levelBefore = record[HeroStatKeys.Level].GetInt();
                record[HeroStatKeys.Level] = _levelBefore + 49;
                HeroManager.UpdateHero(Leveled);
                // The recalculation pump runs in the game's scenes only: the demo works out the hero's speed and damage itself.
                UnitUtil.RecalcATKSpeed(HeroManager.GetHero(Leveled));
                UnitUtil.RecalcDPS(HeroManager.GetHero(Leveled));
                HeroListCommands.RefreshList();
            }
            else if (_leveledAt > 0 && _frame == _leveledAt + 60)
            {
                Report();
            }
        }

        private KVUIList? List() => Screen?.GetComponentInChildren<KVUIList>(includeInactive: true);

        private string ShownATK()
        {
            var row = List()?.bindObjects.GetValueOrDefault(Leveled);
            return row?.GameObject.FindChild("Body")?.FindChild("ATK")?.GetComponent<Text>()?.Content ?? "";
        }

        private void Report()
        {
            var views = KVGame.session[HeroManager.HeroesView];
            var shown = views.Where(v => !v["Filtered"]).ToList();
            var sorted = shown.OrderBy(v => v["BottomOrder"].GetDouble()).Select(v => v.ID!).ToList();
            var rows = List()?.bindObjects.Keys.Where(k => !views[k]["Filtered"])
                .OrderBy(k => List()!.bindObjects[k].GameObject.SiblingIndex).ToList() ?? [];
            var line = string.Create(CultureInfo.InvariantCulture,
                $"Hero list result: rows={rows.Count} order={string.Join(",", rows)} sorted={(rows.SequenceEqual(sorted) ? "yes" : "no")} "
                + $"hero={Leveled} level={_levelBefore}->{views[Leveled][HeroStatKeys.Level].GetInt()} shown_before=\"{_before}\" shown_after=\"{ShownATK()}\" "
                + $"details={(views[Leveled]["DetailView1"] ? "yes" : "no")}");
            EngineLog.Info(line);
        }
    }
}
