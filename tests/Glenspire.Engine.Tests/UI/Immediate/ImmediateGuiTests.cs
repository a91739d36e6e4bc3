/*
 * Runs small GUI callbacks through whole frames of a GameRuntime and checks what the controls
 * return and the draw list the frame leaves. A test adds a Probe with a drawing delegate, queues
 * pointer, key or wheel input, and then steps, which is when the input takes effect. Values such
 * as a count or a text live in locals captured by the delegate, so a control's result is handed
 * back to it in the next frame. Points given straight to the input count from the lower left,
 * while GUI rectangles count from the upper left.
 */
using System.Numerics;
using Glenspire.Engine;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Input;
using Glenspire.Engine.Platform;
using Glenspire.Engine.Transforms;
using Glenspire.Engine.UI.Immediate;

namespace Glenspire.Tests.Engine.UI.Immediate;

public class ImmediateGuiTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no GUI or input state carries
    /// over. The flipped points and the centring numbers below rest on the size of 800 by 600.
    /// </summary>
    private readonly GameRuntime _runtime = new() { App = new FixedAppInfo { ScreenWidth = 800, ScreenHeight = 600 } };

    private InputState Input => InputState.Of(_runtime);

    private ImmediateGui Gui => ImmediateGui.Of(_runtime);

    private Probe Add(Action<ImmediateGui, Probe> draw)
    {
        var probe = _runtime.CreateObject("Gui").AddComponent<Probe>();
        probe.Draw = draw;
        return probe;
    }

    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            _runtime.Step(1f / 60f);
    }

    /// <summary>Where a drawn text is, by its text.</summary>
    private Rect2 TextAt(string text) => Gui.DrawList.Single(d => d.Kind == GuiDrawKind.Text && d.Text == text).Rect;

    /// <summary>A click at a GUI point (upper left origin), given to the input as the window gives it (lower left origin).</summary>
    private void Click(Vector2 at)
    {
        // GUI point (50, 15) becomes input point (50, 585). Press and release both arrive before
        // the one step, so a single frame has to recognise the whole click.
        var p = new Vector2(at.X, 600f - at.Y);
        Input.PressPrimary(p);
        Input.ReleasePrimary(p);
        Step();
    }

    [Fact]
    public void Controls_stack_down_a_column_and_flexible_space_centres_a_row_in_an_area()
    {
        Add((gui, _) =>
        {
            gui.Label("top");
            gui.Label("next", GuiOption.FixedHeight(50f));
            gui.Label("last");
            gui.BeginArea(new Rect2(400f, 0f, 400f, 600f));
            gui.FlexibleSpace();
            gui.BeginHorizontal();
            gui.FlexibleSpace();
            gui.Label("mid", GuiOption.Size(100f, 20f));
            gui.FlexibleSpace();
            gui.EndHorizontal();
            gui.FlexibleSpace();
            gui.EndArea();
        });
        Step();

        var top = TextAt("top");
        var next = TextAt("next");
        Assert.True(next.Y > top.Y);
        // The fixed height of 50 plus one gap of 4 puts the third label 54 below the second.
        Assert.Equal(50f + GuiLayoutSpacing, TextAt("last").Y - next.Y, 3);
        var mid = TextAt("mid");
        // The area starts at 400 and is 400 wide, so the 100 wide label begins at 400 + (400 -
        // 100) / 2 = 550. Downwards it is (600 - 20) / 2 = 290. The ranges allow 5 either way.
        Assert.InRange(mid.X, 545f, 555f);
        Assert.InRange(mid.Y, 285f, 295f);
    }

    private const float GuiLayoutSpacing = 4f;

    [Fact]
    public void A_click_on_a_button_is_told_once_and_the_change_shows_in_the_same_frame()
    {
        var count = 0;
        Add((gui, _) =>
        {
            if (gui.Button("Add", GuiOption.Size(100f, 30f)))
                count++;
            // Drawn after the button in the same callback, so it already shows the raised count.
            gui.Label($"count {count}");
        });
        Step();

        Click(new Vector2(50f, 15f));

        Assert.Equal(1, count);
        Assert.Contains(Gui.DrawList, d => d.Text == "count 1");
        // Frames without new input must not report the click again, and the click at x 300 below
        // is outside the 100 wide button.
        Step(3);
        Assert.Equal(1, count);
        Click(new Vector2(300f, 15f));
        Assert.Equal(1, count);
    }

    [Fact]
    public void A_press_that_leaves_the_button_before_its_release_is_no_click()
    {
        var count = 0;
        Add((gui, _) => count += gui.Button("Add", GuiOption.Size(100f, 30f)) ? 1 : 0);
        Step();

        // 585 from the bottom is 15 from the top, inside the button. The release comes a frame
        // later at x 300, outside it.
        Input.PressPrimary(new Vector2(50f, 585f));
        Step();
        Input.ReleasePrimary(new Vector2(300f, 585f));
        Step();

        Assert.Equal(0, count);
    }

    [Fact]
    public void A_text_field_takes_typed_text_up_to_its_length_and_lets_go_on_return()
    {
        var text = "ab";
        Add((gui, _) => text = gui.TextField(text, 5, GuiOption.Size(200f, 30f)));
        Step();

        // The field has no focus yet, so this text must be dropped.
        Input.Type("cdefg");
        Step();
        Assert.Equal("ab", text);

        Click(new Vector2(20f, 15f));
        Input.Type("cdefg");
        Step();
        // The limit of 5 leaves room for three of the five typed characters after ab.
        Assert.Equal("abcde", text);
        Assert.True(Gui.HasFocus);

        // Both keys fall in one frame: Backspace takes off the e, Enter ends the focus, and the z
        // of the next frame goes nowhere.
        Input.Press(Key.Backspace);
        Input.Press(Key.Enter);
        Step();
        Input.Type("z");
        Step();
        Assert.Equal("abcd", text);
        Assert.False(Gui.HasFocus);
    }

    [Fact]
    public void A_scroll_view_clamps_its_position_to_its_content_and_scrolls_by_the_wheel()
    {
        // A position far past the end asks for the bottom. The view returns the clamped value,
        // which the delegate stores for the next frame.
        var position = new Vector2(0f, float.MaxValue);
        Add((gui, _) =>
        {
            position = gui.BeginScrollView(position, alwaysShowVertical: true, GuiOption.Size(300f, 100f));
            for (var i = 0; i < 20; i++)
                gui.Label($"row {i}", GuiOption.FixedHeight(20f));
            gui.EndScrollView();
        });
        Step();

        // 20 rows of 20 with 19 gaps of 4 in a view of 100.
        Assert.Equal(476f - 100f, position.Y, 2);
        Assert.Contains(Gui.DrawList, d => d.Text == "row 19");
        // Row 0 lies wholly above the view at this position, so it must be left out of the list.
        Assert.DoesNotContain(Gui.DrawList, d => d.Text == "row 0");

        // 550 from the bottom is 50 from the top, which puts the pointer inside the 100 high view.
        // A scroll of +1 moves back towards the first row.
        Input.PointerPosition = new Vector2(100f, 550f);
        Input.Scroll(new Vector2(0f, 1f));
        Step();
        Assert.Equal(376f - ImmediateGui.WheelStep, position.Y, 2);

        position = new Vector2(0f, -50f);
        Step();
        Assert.Equal(0f, position.Y);
        Assert.Contains(Gui.DrawList, d => d.Text == "row 0");
    }

    [Fact]
    public void A_toggle_flips_on_a_click_and_the_tint_colours_what_follows()
    {
        var on = false;
        Add((gui, _) =>
        {
            on = gui.Toggle(on);
            gui.Color = new Color(1f, 0f, 0f);
            gui.Label("red");
        });
        Step();

        Click(new Vector2(5f, 5f));

        Assert.True(on);
        Assert.Equal(new Color(1f, 0f, 0f), Gui.DrawList.Single(d => d.Text == "red").Color);
    }

    [Fact]
    public void The_draw_list_is_empty_in_a_frame_without_gui()
    {
        var probe = Add((gui, _) => gui.Label("here"));
        Step();
        // Shows that the list was filled, so the empty one below comes from disabling the probe.
        Assert.NotEmpty(Gui.DrawList);

        probe.Enabled = false;
        Step();
        Assert.Empty(Gui.DrawList);
    }

    public sealed class Probe : GuiBehaviour
    {
        /// <summary>
        /// Null until Add sets it, since the component exists before its delegate; OnGUI draws
        /// nothing in that case.
        /// </summary>
        public Action<ImmediateGui, Probe>? Draw { get; set; }

        public override void OnGUI(ImmediateGui gui) => Draw?.Invoke(gui, this);
    }
}
