using Glenspire.Battle.World;
using Glenspire.Engine;
using Glenspire.Engine.Geometry;
using Glenspire.UI.Battle;

namespace Glenspire.Desktop.Scenes;

/// <summary>
/// What the window adds to the game's scene: the camera over the battle map, the screen of the normal mode
/// (<see cref="HudCanvas"/>: stage, wave, gold and best stage; its stage-result and boss banners move the game on when
/// they have shown), the tapping controls (<see cref="TapControls"/>: the fever gauge and the skill buttons), HP
/// bars over the monsters, damage numbers and the game's report lines (<see cref="GameReport"/>, <see cref="TapReport"/>).
/// </summary>
public static class GameView
{
    /// <summary>The screen of the normal mode.</summary>
    public const string HudCanvas = "Canvases/NormalGame_Hud";

    /// <summary>The screen of the fever gauge and the skill buttons.</summary>
    public const string TapControls = "Canvases/TapControls";

    public static void Build(GameRuntime runtime)
    {
        DemoStage.SceneCamera(runtime, pitch: 52f, yaw: 180f, lift: 0f, size: 150f, background: new Color(0.12f, 0.14f, 0.2f), distance: 700f)
            .CullingMask = Layers.GetMask(Layers.Default, Layers.Ground, Layers.Hero, Layers.Path);
        runtime.Templates.Instantiate(HudCanvas);
        runtime.Templates.Instantiate(TapControls);
        runtime.CreateObject("HPBars").AddComponent<MonsterHPBars>().World = PZWorld.inst;
        runtime.CreateObject("DamageNumbers").AddComponent<DamageNumbers>();
        GameReport.Add(runtime);
        runtime.CreateObject("TapReport").AddComponent<TapReport>();
    }
}
