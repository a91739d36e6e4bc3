/*
 * Checks how a canvas derives its scale from the window size and how that scale reaches element
 * rects and the pointer. Each test creates a UIFixture of a given size, adds a CanvasScaler where
 * one is needed, and reads the results without stepping a frame. UILayout.ScreenRect is in window
 * pixels while UILayout.Size is in unscaled design units, so the two differ whenever the scale is
 * not 1.
 */
using System.Numerics;
using Glenspire.Engine.Transforms;
using Glenspire.Engine.UI;
using Glenspire.Testing;

namespace Glenspire.Tests.Engine.UI;

public class CanvasScalerTests
{
    /// <summary>
    /// For 800×600 the ratios are 800/1280 = 0.625 and 600/720 = 0.833, and the smaller wins. A
    /// window of zero width gives 1 instead of a scale of 0.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(640, 720, 0.5f)]
    [InlineData(1280, 1440, 1f)]
    [InlineData(2560, 720, 1f)]
    [InlineData(800, 600, 0.625f)]
    [InlineData(0, 720, 1f)]
    public void Scale_is_the_smaller_ratio_of_window_to_reference(int width, int height, float expected)
    {
        var ui = new UIFixture(width, height);
        ui.Canvas.GameObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1280f, 720f);

        Assert.Equal(expected, ui.Canvas.ScaleFactor, 4);
    }

    /// <summary>
    /// When the window is taller than wide, the reference is read as 720×1280. For 640×720 that
    /// gives the smaller of 640/720 = 0.889 and 720/1280 = 0.5625.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(2560, 720, 1f)]
    [InlineData(800, 600, 0.625f)]
    [InlineData(400, 800, 0.5556f)]
    [InlineData(640, 720, 0.5625f)]
    [InlineData(720, 1280, 1f)]
    [InlineData(0, 720, 1f)]
    public void Matching_the_shorter_side_stands_the_reference_upright_in_a_portrait_window(int width, int height, float expected)
    {
        var ui = new UIFixture(width, height);
        var scaler = ui.Canvas.GameObject.AddComponent<CanvasScaler>();
        scaler.Mode = CanvasScaleMode.MatchShorterSide;
        scaler.ReferenceResolution = new Vector2(1280f, 720f);

        Assert.Equal(expected, ui.Canvas.ScaleFactor, 4);
    }

    [Theory]
    [InlineData(1280, 720, 540f, 260f, 200f, 200f)]
    [InlineData(1920, 1080, 810f, 390f, 300f, 300f)]
    [InlineData(1280, 1440, 540f, 620f, 200f, 200f)]
    [InlineData(2560, 720, 1180f, 260f, 200f, 200f)]
    public void A_centred_element_keeps_its_design_size_times_the_scale_and_stays_centred(int width, int height, float x, float y, float w, float h)
    {
        var ui = new UIFixture(width, height);
        // ReferenceResolution stays at its default, and the expected numbers need that to scale
        // like 1280×720. At 1920×1080 the scale is 1.5, so the box is 300 wide and starts at (1920
        // - 300) / 2 = 810.
        ui.Canvas.GameObject.AddComponent<CanvasScaler>();
        var box = ui.Runtime.CreateObject("Box", ui.Canvas.GameObject);
        box.Transform.EnsureRect().SizeDelta = new Vector2(200f, 200f);

        Assert.Equal(new Rect2(x, y, w, h), UILayout.ScreenRect(box));
    }

    /// <summary>
    /// Both margins together take 40 from each axis, and each axis stops at zero on its own: 50×41
    /// leaves 10×1, while 30×30 would be -10 and becomes 0.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1240f, 680f)]
    [InlineData(50, 41, 10f, 1f)]
    [InlineData(30, 30, 0f, 0f)]
    [InlineData(1, 1, 0f, 0f)]
    [InlineData(0, 720, 0f, 680f)]
    public void Margins_wider_than_a_small_window_leave_the_panel_empty_and_out_of_the_pointer_s_way(int width, int height, float w, float h)
    {
        var ui = new UIFixture(width, height);
        var panel = ui.Panel("Panel", 0f, 0f, 0f, 0f);
        var rect = panel.Transform.EnsureRect();
        rect.Stretch();
        rect.OffsetMin = new Vector2(20f, 20f);
        rect.OffsetMax = new Vector2(-20f, -20f);

        var screen = UILayout.ScreenRect(panel);

        Assert.Equal(new Vector2(w, h), screen.Size);
        // The window's centre must hit the panel only when both sides are positive; one empty axis
        // is enough to miss.
        Assert.Equal(w > 0f && h > 0f, UIRaycaster.Raycast(ui.Runtime, new Vector2(width / 2f, height / 2f)) is not null);
    }

    [Fact]
    public void The_scale_follows_a_window_resize_at_once_and_a_stretched_element_fills_the_window()
    {
        var ui = new UIFixture();
        ui.Canvas.GameObject.AddComponent<CanvasScaler>();
        var fill = ui.Runtime.CreateObject("Fill", ui.Canvas.GameObject);
        fill.Transform.EnsureRect().Stretch();

        // No step follows the resize, so the scale has to be current on the next read: 1600/1280 =
        // 1.25.
        ui.App.SetScreenSize(1600, 900);

        Assert.Equal(1.25f, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(new Rect2(0f, 0f, 1600f, 900f), UILayout.ScreenRect(fill));
        // In design units the window is 1600/1.25 by 900/1.25.
        Assert.Equal(new Vector2(1280f, 720f), UILayout.Size(fill));
    }

    [Fact]
    public void Without_a_scaler_the_set_scale_factor_holds_and_constant_mode_uses_its_scale()
    {
        var ui = new UIFixture(1920, 1080);
        // An enabled scaler overrides this value but does not erase it: once the scaler is
        // disabled below, 2 is back.
        ui.Canvas.ScaleFactor = 2f;
        Assert.Equal(2f, ui.Canvas.ScaleFactor);
        Assert.Throws<ArgumentOutOfRangeException>(() => ui.Canvas.ScaleFactor = 0f);

        var scaler = ui.Canvas.GameObject.AddComponent<CanvasScaler>();
        scaler.Mode = CanvasScaleMode.ConstantPixelSize;
        scaler.ConstantScale = 0.75f;
        Assert.Equal(0.75f, ui.Canvas.ScaleFactor);

        scaler.Enabled = false;
        Assert.Equal(2f, ui.Canvas.ScaleFactor);
    }
}
