using System.Globalization;
using Glenspire.Battle.World;
using Glenspire.Engine;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Objects;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Sound;
using Glenspire.Framework.Time;
using Glenspire.Battle.Stats;
using Glenspire.Progression.Boosts;
using Glenspire.Progression.Heroes;
using Glenspire.Shell;
using Glenspire.Store.Rewards;
using Glenspire.UI;

namespace Glenspire.Desktop.Scenes;

/// <summary>
/// The reward demo: a hero box of 25 draws over the heroes of our data (three owned already; a hero owned or drawn
/// again comes as scrolls) is
/// granted as a box reply grants it, on the screen "RewardPopups" (<see cref="GameView.Screens"/>). The box holds its heroes back and
/// releases 11 at a time: each hero's reveal plays on the frame clock while the game clock stands, its next button is
/// pressed once the reveal is over, and after each batch the result popup lists it; the first two popups are closed,
/// which releases the next batch, and the third stays on screen. Then the scene logs "Rewards result: ..." and quits.
/// </summary>
public sealed class RewardsScene : IDemoScene
{
    /// <summary>The heroes the box grants.</summary>
    public const int BoxHeroes = 25;

    /// <summary>The heroes the demo player owns before the box.</summary>
    public const int Owned = 3;

    public string Name => "rewards";

    public string Description => "A hero box of 25 heroes: the reveals, 11 at a time, each batch's result popup, and the owned heroes growing";

    public void Build(GameRuntime runtime)
    {
        GameBoot.Install(runtime, DemoStage.Battle with
        {
            Screens = true,
            Game = new RewardsGame(),
            Managers = [new GlobalBuffManager(), new HeroManager(), new RewardManager(), new KVSound()],
        });
        runtime.Scenes.Register(GameScene.Name, BuildGame);
        runtime.CreateObject("RewardsLoader").AddComponent<SceneLoader>().Scene = GameScene.Name;
    }

    private static void BuildGame(GameRuntime runtime)
    {
        var camera = runtime.CreateObject(ToCam.MainCameraName).AddComponent<Glenspire.Engine.Rendering.Camera>();
        camera.BackgroundColor = new Glenspire.Engine.Geometry.Color(0.08f, 0.1f, 0.15f);
        camera.CullingMask = Glenspire.Engine.Geometry.Layers.Nothing;
        runtime.CreateObject("World").AddComponent<PZWorld>();
        runtime.Templates.Instantiate(GameView.Template("RewardPopups"));
        runtime.CreateObject("RewardsDriver").AddComponent<Driver>();
    }

    /// <summary>The demo's game object: the session and the language, without the sign-in.</summary>
    private sealed class RewardsGame : PZGame
    {
        protected override void Init()
        {
            InitSession();
            session["Options"]["LanguageCode"] = "EN";
        }
    }

    /// <summary>Grants the box, presses the reveals' next buttons and closes the first two result popups, then reports.</summary>
    private sealed class Driver : Component
    {
        /// <summary>Frames a finished reveal or a result popup stays before its button is pressed.</summary>
        private const int Hold = 6;

        private readonly List<int> _shown = [];
        private int _frame;
        private int _wait;
        private int _reveals;
        private int _ownedBefore;
        private bool _granted;
        private bool _pausedThroughout = true;
        private bool _reported;

        private static KVEntity Session => KVGame.session;

        protected override void OnFrame()
        {
            if (_reported)
            {
                // The last result stays on screen a moment for the screenshot, then the program quits.
                if (++_wait >= 45)
                    (Runtime as GameRuntime)?.RequestQuit();
                return;
            }
            _frame++;
            if (!_granted)
            {
                if (_frame >= 10)
                    Grant();
                return;
            }
            if (Session[RewardKeys.HeroReward])
            {
                _pausedThroughout &= KVTime.Get(KVTime.Game).IsPause(RewardKeys.HeroReward);
                if (Session[RewardKeys.HeroReward]["AfterEffect"] && ++_wait >= Hold)
                {
                    _wait = 0;
                    _reveals++;
                    KVGame.Command("EndHeroReward", Session[RewardKeys.HeroReward]);
                }
                return;
            }
            if (!Session[RewardKeys.Purchase]["On"] || ++_wait < Hold)
                return;
            _wait = 0;
            _shown.Add(Session[RewardKeys.Purchase][RewardKeys.RewardCount].GetInt());
            if (Session[RewardKeys.HeroRewards][RewardKeys.DelayList])
                KVGame.Command("StorePurchaseOff", Session[RewardKeys.Purchase]);
            else
                Report();
        }

        private void Grant()
        {
            _granted = true;
            var heroes = KVSystem.GetEntities("Heroes").Where(r => !r.IsValue && r.ID != HeroManager.ClickerID).ToList();
            foreach (var row in heroes.Take(Owned))
                HeroManager.HireHero(row.ID!, 0);
            _ownedBefore = OwnedHeroes();
            var box = KVEntity.Empty;
            box["Type"] = "HeroBox";
            // More draws than our data has heroes: a hero drawn again comes as scrolls.
            for (int i = 0; i < BoxHeroes; i++)
            {
                var key = i.ToString(CultureInfo.InvariantCulture);
                box["Heroes"][key]["HeroID"] = heroes[i % heroes.Count].ID!;
                box["Heroes"][key]["Value"] = 2;
            }
            // A box reply's grant: the server chose these heroes; the client applies them and shows them.
            RewardGrantCommands.GetReward(box, "StorePurchaseOn");
        }

        private static int OwnedHeroes() => KVGame.session["Player"]["Heroes"]
            .Count(h => !h.IsValue && h.ID != HeroManager.ClickerID && h[HeroStatKeys.Level].GetInt() > 0);

        private void Report()
        {
            _reported = true;
            _wait = 0;
            EngineLog.Info(string.Create(CultureInfo.InvariantCulture,
                $"Rewards result: reveals={_reveals} results=1->{_shown.Count} shown={string.Join(",", _shown)} owned={_ownedBefore}->{OwnedHeroes()} "
                + $"paused={(_pausedThroughout ? "yes" : "no")} popup={(Session[RewardKeys.Purchase]["On"] ? "open" : "closed")}"));
        }
    }
}
