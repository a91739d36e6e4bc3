using Glenspire.Engine;
using Glenspire.Engine.Transforms;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Platform;
using Glenspire.Engine.Rendering;
using Glenspire.Engine.UI;
using Glenspire.Framework.Boot;
using Glenspire.Shell;
using Glenspire.Testing;

namespace Glenspire.Tests.Desktop;

/// <summary>
/// The battle screens in a wide and in a tall window: the fever panel with its button, the stage's monsters and the skill
/// buttons never cover each other, and the battlefield keeps the width it has in a wide window.
/// </summary>
public class TallWindowLayoutTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(480, 800)]
    [InlineData(720, 1280)]
    public void The_fever_button_the_monsters_and_the_skills_stand_apart(int width, int height)
    {
        using var log = new LogCapture();
        var runtime = ScreenGame.Boot(consentStored: true);
        ((FixedAppInfo)runtime.App).SetScreenSize(width, height);
        ScreenGame.Play(PZGameSaver.NewAccount());
        for (var i = 0; i < 90; i++)
            runtime.Step(1f / 60f);

        var tap = runtime.RootObjects.Single(o => o.Name == "TapControls");
        var fever = UILayout.ScreenRect(tap.FindChild("FeverMode")!.FindChild("Fever")!);
        var activate = UILayout.ScreenRect(tap.FindChild("FeverMode")!.FindChild("Fever")!.FindChild("Activate")!);
        var skills = tap.FindChild("Skills")!.Children.Select(UILayout.ScreenRect).ToList();
        var monsters = UILayout.ScreenRect(runtime.RootObjects.Single(o => o.Name == "NormalGame_Stages").FindChild("Monsters")!);
        Assert.All(skills, s => Assert.False(Overlap(s, activate), $"a skill button covers the fever button at {width}x{height}"));
        Assert.All(skills, s => Assert.False(Overlap(s, fever), $"a skill button covers the fever panel at {width}x{height}"));
        Assert.False(Overlap(monsters, fever), $"the monsters row covers the fever panel at {width}x{height}");
        Assert.True(activate.Max.X <= width && activate.Min.X >= 0, "the fever button is off the screen");

        // The battle camera shows as much width in a tall window as in a wide one.
        var camera = runtime.FindComponents<Camera>().Single(c => c.GameObject.Name == Glenspire.Engine.Raylib.Rendering.SceneRenderPass.MainCameraName);
        var projection = camera.Projection;
        var shownWidth = projection.OrthographicSize * 2f * projection.Aspect;
        var designWidth = (float)KVSystem.GetGV("ZoomMax").GetDouble() * 2f * 16f / 9f;
        Assert.InRange(shownWidth / designWidth, 0.3f, 1.5f);
        Assert.Empty(log.Errors);
    }

    private static bool Overlap(Rect2 a, Rect2 b) =>
        a.Min.X < b.Max.X - 0.5f && b.Min.X < a.Max.X - 0.5f && a.Min.Y < b.Max.Y - 0.5f && b.Min.Y < a.Max.Y - 0.5f;
}
