using System.Numerics;
using Glenspire.Engine;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Input;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Rendering;
using Glenspire.Engine.Transforms;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Framework.Sound;
using Glenspire.UI;

namespace Glenspire.Desktop.Scenes;

/// <summary>
/// The screen periphery demo: the screen "Canvases/Periphery" shows a witch from the unit factory inside a clipped
/// hero panel (her level glides and her bar fills on every level-up, which also bursts the level-up effect on her
/// and posts a timed line to the event list), a sorted gear list in a scroll view, and a welcome window that slides
/// in and that the back key (Escape) closes through the window list. With GLENSPIRE_PERIPHERY_AUTOPLAY=1 a script
/// levels her up twice and presses Escape at frame 160.
/// </summary>
public sealed class PeripheryScene : IDemoScene
{
    private const string Hero = "Periphery.Hero";

    public string Name => "periphery";

    public string Description => "Screen periphery: a hero in a clipped panel with level-up effects, a scroll list, event lines, a window Escape closes";

    public void Build(GameRuntime runtime)
    {
        KVUIWindowsList.ResetShared();
        DemoStage.StartBattle(runtime, DemoStage.Battle with { Screens = true, Game = new PeripheryGame(), Managers = [new KVSound()] }, "Witch");
        MakeCameras(runtime);
        var screen = runtime.Templates.Instantiate("Canvases/Periphery");
        if (screen?.FindChild("Hero")?.FindChild("Panel")?.FindChild("Figure") is { } figure)
        {
            figure.Transform.LocalRotation = Rotations.FromEuler(8f, -30f, 0f);
        }
        var driver = runtime.CreateObject("Managers").AddComponent<Driver>();
        driver.Autoplay = DemoStage.AutoplayOn("GLENSPIRE_PERIPHERY_AUTOPLAY");
    }

    private static void MakeCameras(GameRuntime runtime)
    {
        var scene = runtime.CreateObject(ToCam.MainCameraName).AddComponent<Camera>();
        scene.BackgroundColor = new Color(0.08f, 0.1f, 0.15f);
        scene.CullingMask = Layers.Nothing;

        // Draws the screen units over the panels: one world unit per pixel, the origin at the window's middle.
        var o = runtime.CreateObject("UICam");
        o.Transform.Position = new Vector3(0f, 0f, -500f);
        var ui = o.AddComponent<Camera>();
        ui.Orthographic = true;
        ui.OrthographicSize = runtime.App.ScreenHeight / 2f;
        o.AddComponent<PixelSize>();
        ui.NearClip = 1f;
        ui.FarClip = 2000f;
        ui.Depth = 10f;
        ui.Clear = CameraClear.DepthOnly;
        ui.DrawOverScreens = true;
        ui.CullingMask = Layers.GetMask(Layers.UI);
    }

    /// <summary>Keeps its orthographic camera at one world unit per pixel as the window changes size.</summary>
    private sealed class PixelSize : Component
    {
        protected override void OnFrame()
        {
            if (GetComponent<Camera>() is { } camera)
            {
                camera.OrthographicSize = Runtime.App.ScreenHeight / 2f;
            }
        }
    }

    /// <summary>The demo's game object: the session the screen shows and the screen's commands.</summary>
    private sealed class PeripheryGame : KVGame
    {
        private int _feed;

        [KVCommand]
        public void PeriLevelUp(KVEntity hero)
        {
            var level = hero["Level"].GetInt() + 1;
            hero["Level"] = level;
            hero["OldXP"] = hero["XP"].GetInt();
            hero["XP"] = (level * 37) % 100;
            hero["XPMax"] = 100;
            hero["Event"] = "LevelUp";
            session["Periphery"]["Feed"]["Line" + (++_feed)]["Text"] = $"{hero["Name"]} reached level {level}";
            KVShared.Log.Info("Level up: {0}", level);
        }

        [KVCommand]
        public void PeriCloseWindow(KVEntity window)
        {
            window["Open"] = false;
            KVShared.Log.Info("Window closed");
        }

        protected override void Init()
        {
            InitSession();
            var periphery = JsonLoader.Parse("""
                {
                  "Hero": { "UnitBind": "Witch", "HeroID": "Witch", "Name": "Morwen the Witch", "Level": 14, "OldXP": 0, "XP": 40, "XPMax": 100 },
                  "Shop": {
                    "Items": {
                      "a": { "Name": "Oak staff", "Grade": 1 }, "b": { "Name": "Moonlit robe", "Grade": 4 },
                      "c": { "Name": "Ember charm", "Grade": 3 }, "d": { "Name": "Raven feather", "Grade": 2 },
                      "e": { "Name": "Crown of thorns", "Grade": 5 }, "f": { "Name": "Mossy boots", "Grade": 1 },
                      "g": { "Name": "Star compass", "Grade": 3 }, "h": { "Name": "Bone ring", "Grade": 2 },
                      "i": { "Name": "Frost lantern", "Grade": 4 }, "j": { "Name": "Old map", "Grade": 1 },
                      "k": { "Name": "Spider silk gloves", "Grade": 2 }
                    }
                  },
                  "Window": { "Open": "True", "Text": "Welcome back! Your witch gained levels while you were away. Press Escape to close this window." }
                }
                """)!;
            SessionSet("Periphery", periphery);
        }
    }

    /// <summary>Answers the back key, and with autoplay runs the scripted session.</summary>
    private sealed class Driver : Component
    {
        private int _frame;

        public bool Autoplay { get; set; }

        protected override void OnFrame()
        {
            if (InputState.Of(Runtime).BackPressed && !KVUIWindowsList.OnEscape())
            {
                KVShared.Log.Info("Back key: no window open");
            }
            if (!Autoplay)
            {
                return;
            }
            _frame++;
            if (_frame is 45 or 105)
            {
                KVGame.Command("PeriLevelUp", KVGame.SessionGet(Hero));
            }
            if (_frame == 160)
            {
                InputState.Of(Runtime).Press(Key.Escape);
            }
        }
    }
}
