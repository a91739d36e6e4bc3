/*
 * Checks that the deploy panels, the fever gauge and the skill bar stay inside the window and
 * clear of each other at three window sizes. The window size is set first, then both screens are
 * fetched and fully switched on, and a frame is run before the screen rectangles are read. The
 * comparisons allow half a unit of slack, so rounding in the layout does not fail the test.
 */
using Glenspire.Engine.Objects;
using Glenspire.Engine.Platform;
using Glenspire.Engine.Transforms;
using Glenspire.Engine.UI;

namespace Glenspire.Tests.UI;

/// <summary>
/// The deploy-mode panels on the game's own screens, in a wide window and in one turned upright: shown together they
/// cover neither each other nor the fever gauge and the skill bar.
/// </summary>
public sealed class DeployControlsLayoutTests : IDisposable
{
    private readonly ShippedScreenBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(1080, 1920)]
    public void The_deploy_panels_cover_no_other_panel(int width, int height)
    {
        ((FixedAppInfo)_bed.Headless.Runtime.App).SetScreenSize(width, height);
        var deploy = _bed.Screen("DeployControls");
        var tap = _bed.Screen("TapControls");
        // Panels that are normally hidden are switched on as well, so the test covers the most
        // crowded case.
        foreach (var o in new[] { deploy, tap })
            ShowAll(o);
        _bed.Frame();

        var panels = new (string Name, Rect2 Rect)[]
        {
            ("Presets", At(deploy, "DeployControls/Presets")),
            ("HawkRider", At(deploy, "DeployControls/HawkRider")),
            ("CrossbowAim", At(deploy, "DeployControls/CrossbowAim")),
            ("HeroPanel", At(deploy, "HeroPanel")),
            ("Fever", At(tap, "FeverMode/Fever")),
            ("Skills", At(tap, "Skills")),
        };
        var screen = new Rect2(0, 0, width, height);
        foreach (var (name, rect) in panels)
            Assert.True(Inside(rect, screen), $"{name} {rect} leaves the {width} x {height} window");
        // Starting j after i compares each pair once and no panel with itself: six panels give 15
        // pairs.
        for (int i = 0; i < panels.Length; i++)
            for (int j = i + 1; j < panels.Length; j++)
                Assert.False(Overlap(panels[i].Rect, panels[j].Rect), $"{panels[i].Name} {panels[i].Rect} covers {panels[j].Name} {panels[j].Rect} at {width} x {height}");
    }

    private static Rect2 At(GameObject screen, string path) => UILayout.ScreenRect(UITestBed.Find(screen, path));

    /// <summary>
    /// An edge may stick out by up to half a unit: a left edge at -0.5 still passes against a
    /// window starting at 0, one at -0.6 does not.
    /// </summary>
    private static bool Inside(Rect2 a, Rect2 b) => a.X >= b.X - 0.5f && a.Y >= b.Y - 0.5f && a.Max.X <= b.Max.X + 0.5f && a.Max.Y <= b.Max.Y + 0.5f;

    // Touching edges are no overlap.
    private static bool Overlap(Rect2 a, Rect2 b) => a.X < b.Max.X - 0.5f && b.X < a.Max.X - 0.5f && a.Y < b.Max.Y - 0.5f && b.Y < a.Max.Y - 0.5f;

    /// <summary>
    /// Goes down the whole tree, because an active child stays invisible while one of its parents
    /// is inactive.
    /// </summary>
    private static void ShowAll(GameObject o)
    {
        o.SetActive(true);
        foreach (var child in o.Children)
            ShowAll(child);
    }
}
