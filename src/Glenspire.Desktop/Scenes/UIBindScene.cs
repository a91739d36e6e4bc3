using Glenspire.Engine;
using Glenspire.Engine.Input;
using Glenspire.Engine.Objects;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Shell;
using Glenspire.Framework.Session;
using Glenspire.Framework.Sound;
using Glenspire.Framework.Time;

namespace Glenspire.Desktop.Scenes;

/// <summary>
/// The screen binding demo: the screen "Canvases/UIBindDemo" bound to the session entity "Demo" (gold with a bar,
/// a chest timer, stars, a name field, a notice that fades in and a list of heroes sorted by level). Its button sends
/// the command "UIBindAddGold" with the block's entity; the demo's game object adds 10 gold, and the screen shows the
/// new value at the next session refresh; at the cap the button greys out. With GLENSPIRE_UIBIND_AUTOPLAY=1 a
/// scripted pointer presses the button three times, so a run without a person shows the change.
/// </summary>
public sealed class UIBindScene : IDemoScene
{
    public string Name => "uibind";

    public string Description => "Screen binding: a session-bound screen whose button adds gold that the screen then shows";

    public void Build(GameRuntime runtime)
    {
        GameBoot.Install(runtime, new GameBootOptions
        {
            DataSpace = EntitySpace.WindowsLoader,
            Screens = true,
            Game = new DemoGame(),
            Managers = [new KVSound()],
        });
        var screen = runtime.Templates.Instantiate("Canvases/UIBindDemo");
        if (screen is not null && DemoStage.AutoplayOn("GLENSPIRE_UIBIND_AUTOPLAY"))
        {
            InputState.Of(runtime).Device = new Autoplay(screen);
        }
    }

    /// <summary>The demo's game object: the session it starts with and the screen's commands.</summary>
    private sealed class DemoGame : KVGame
    {
        [KVCommand]
        public void UIBindAddGold(KVEntity demo)
        {
            var gold = Math.Min(demo["Gold"].GetInt() + 10, demo["GoldMax"].GetInt());
            demo["Gold"] = gold;
            demo["Stars"] = 1 + (gold / 50);
            KVShared.Log.Info("Gold is now {0}", gold);
        }

        [KVCommand]
        public void UIBindNameChanged(KVEntity demo) => KVShared.Log.Info("Name is now {0}", demo["PlayerName"]);

        [KVCommand]
        public void UIBindNoticeShown(KVEntity notice) => KVShared.Log.Info("Notice shown: {0}", notice["Text"]);

        [KVCommand]
        public void UIBindNoticeHidden(KVEntity notice)
        {
        }

        protected override void Init()
        {
            InitSession();
            var demo = JsonLoader.Parse("""
                {
                  "Title": "Glenspire treasury", "Gold": 120, "GoldMax": 200, "Stars": 3, "PlayerName": "Ayla", "MaxRows": 6,
                  "Notice": {"Text": "Welcome back, commander!"},
                  "Heroes": {
                    "archer": {"Name": "Archer", "Level": 12}, "bard": {"Name": "Bard", "Level": 31},
                    "druid": {"Name": "Druid", "Level": 7}, "knight": {"Name": "Knight", "Level": 24},
                    "monk": {"Name": "Monk", "Level": 18}
                  }
                }
                """)!;
            demo["EndTime"] = KVDateTimeUtil.ToKVDate(KVSystem.Now.AddMinutes(85));
            SessionSet("Demo", demo);
        }
    }

    /// <summary>A scripted pointer: three presses on the button, one every half second.</summary>
    private sealed class Autoplay(GameObject screen) : IInputDevice
    {
        private int _frame;

        public void Read(InputState state)
        {
            _frame++;
            state.PointerPresent = true;
            state.PointerPosition = DemoStage.CenterOf(screen.FindChild("Panel")?.FindChild("AddGold"));
            state.PrimaryHeld = _frame is (>= 40 and < 43) or (>= 70 and < 73) or (>= 100 and < 103);
        }
    }
}
