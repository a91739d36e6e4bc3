/*
 * Drives the UI event system with simulated pointer, wheel and key input and checks which elements
 * react and in what order. Most tests lay out panels through UIFixture, change the input state,
 * and step the runtime so that the frame turns input into events. GestureLog components write to
 * one shared list, which makes the order across several objects comparable. Hit testing is also
 * checked directly through UIRaycaster, and the last tests cover presses and releases queued
 * between two frames.
 */
using System.Numerics;
using Glenspire.Engine;
using Glenspire.Engine.Input;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Platform;
using Glenspire.Engine.UI;
using Glenspire.Engine.UI.Events;
using Glenspire.Testing;
using Glenspire.Tests.Engine.UI;

namespace Glenspire.Tests.Engine.Input;

public class EventSystemTests
{
    private readonly UIFixture _ui = new();
    private readonly List<string> _log = [];

    /// <summary>
    /// Adds a recorder whose entries read as object name, dot, event, such as "Button.Click". All
    /// recorders share the list, so it keeps the order between objects.
    /// </summary>
    private GestureLog Log(GameObject o)
    {
        var g = o.AddComponent<GestureLog>();
        g.Log = _log;
        return g;
    }

    [Fact]
    public void Hits_come_topmost_first_by_sorting_order_then_draw_order_and_skip_what_does_not_take_the_pointer()
    {
        var back = _ui.Panel("Back", 0f, 0f, 400f, 400f);
        var front = _ui.Panel("Front", 100f, 100f, 100f, 100f);
        _ui.Panel("Inner", 10f, 10f, 20f, 20f, back);
        var ghost = _ui.Panel("Ghost", 0f, 0f, 400f, 400f);
        // Ghost is drawn over the whole of Back, so it would come first in the hits below if this
        // flag were ignored.
        ghost.GetComponent<Image>()!.RaycastTarget = false;
        var hidden = _ui.Panel("Hidden", 0f, 0f, 400f, 400f);
        hidden.SetActive(false);
        var overlay = _ui.Runtime.CreateObject("Overlay").AddComponent<Canvas>();
        overlay.SortingOrder = 5;
        _ui.Panel("Popup", 150f, 150f, 10f, 10f, overlay.GameObject);

        // The point (150, 120) is inside Front but below Popup, which starts at 150; (155, 155) is
        // inside both.
        Assert.Equal(["Front", "Back"], Names(150f, 120f));
        Assert.Equal(["Popup", "Front", "Back"], Names(155f, 155f));
        Assert.Equal(["Inner", "Back"], Names(15f, 15f));
        Assert.Empty(Names(500f, 500f));

        // Sorting order outranks draw order both ways: at -1 the overlay's Popup drops behind
        // panels that it covered at 5.
        overlay.SortingOrder = -1;
        Assert.Equal(["Front", "Back", "Popup"], Names(155f, 155f));
    }

    [Fact]
    public void An_event_system_made_before_any_canvas_hits_nothing_until_one_is_enabled_and_then_its_graphics()
    {
        // Built without the fixture, because this test needs a runtime that has no canvas when the
        // event system is created.
        var runtime = new GameRuntime { App = new FixedAppInfo { ScreenWidth = 1280, ScreenHeight = 720 } };
        var events = EventSystem.Ensure(runtime);
        var input = InputState.Of(runtime);
        input.PointerPosition = new Vector2(100f, 100f);
        runtime.Step(1f / 60f);
        Assert.False(events.IsPointerOverUI);

        var canvas = runtime.CreateObject("Canvas").AddComponent<Canvas>();
        var panel = runtime.CreateObject("Panel", canvas.GameObject);
        var rect = panel.Transform.EnsureRect();
        // Stretches the panel over the whole canvas, so the pointer left at (100, 100) is on it
        // without being moved.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        panel.AddComponent<Image>();
        Log(panel);
        // Here the press and release come only from the held flag differing between two frames;
        // nothing is queued.
        input.PrimaryHeld = true;
        runtime.Step(1f / 60f);
        input.PrimaryHeld = false;
        runtime.Step(1f / 60f);

        Assert.Same(events, EventSystem.Find(runtime));
        Assert.Equal(["Panel.Enter", "Panel.Press", "Panel.PotentialDrag", "Panel.Release", "Panel.Click"], _log);
    }

    [Fact]
    public void A_mask_keeps_the_pointer_off_the_parts_of_its_children_it_clips()
    {
        var view = _ui.Element("View", 0f, 0f, 100f, 100f);
        view.AddComponent<RectMask>();
        // Row covers 80 to 140 vertically and the mask ends at 100, so 90 hits the row while 120
        // is inside the row but clipped.
        _ui.Panel("Row", 0f, 80f, 100f, 60f, view);

        Assert.Equal(["Row"], Names(50f, 90f));
        Assert.Empty(Names(50f, 120f));
    }

    [Fact]
    public void A_click_is_press_release_and_click_on_the_nearest_handlers_above_the_element_hit()
    {
        var button = _ui.Panel("Button", 100f, 100f, 200f, 50f);
        Log(button);
        // Label is what the pointer hits, and it has no handler, so the events have to climb to
        // Button.
        _ui.Panel("Label", 10f, 10f, 50f, 20f, button);

        _ui.MoveTo(120f, 120f);
        _ui.Click(120f, 120f);
        _ui.MoveTo(500f, 500f);

        Assert.Equal(["Button.Enter", "Button.Press", "Button.PotentialDrag", "Button.Release", "Button.Click", "Button.Exit"], _log);
    }

    [Fact]
    public void Releasing_away_from_the_press_target_releases_it_without_a_click()
    {
        var a = _ui.Panel("A", 0f, 0f, 100f, 100f);
        var b = _ui.Panel("B", 200f, 0f, 100f, 100f);
        a.AddComponent<Button>().OnClick.AddListener(() => _log.Add("A.Clicked"));
        b.AddComponent<Button>().OnClick.AddListener(() => _log.Add("B.Clicked"));

        // The press belongs to A and the release happens over B, so neither gets a click.
        _ui.Press(50f, 50f);
        _ui.Release(250f, 50f);

        Assert.Empty(_log);
    }

    [Fact]
    public void A_drag_starts_only_past_the_threshold_and_then_a_release_sends_no_click()
    {
        var target = _ui.Panel("Target", 0f, 0f, 400f, 400f);
        Log(target);

        _ui.Press(100f, 100f);
        // This is about 7.1 from the press and must not start a drag; the next move, 12 away,
        // must.
        _ui.MoveTo(105f, 105f);
        Assert.DoesNotContain("Target.DragBegin", _log);

        _ui.MoveTo(112f, 100f);
        _ui.MoveTo(130f, 100f);
        _ui.Release(130f, 100f);

        // The release is sent before the drag ends, and no click follows. Enter events are
        // filtered out as they depend only on hovering.
        Assert.Equal(["Target.Press", "Target.PotentialDrag", "Target.DragBegin", "Target.Drag", "Target.Drag", "Target.Release", "Target.DragEnd"],
            _log.Where(e => !e.EndsWith("Enter", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_drag_on_a_button_inside_a_scroll_view_moves_the_view_and_releases_the_button_without_a_click()
    {
        var scroll = _ui.Panel("Scroll", 0f, 0f, 200f, 200f);
        var view = scroll.AddComponent<ScrollRect>();
        var content = _ui.Element("Content", 0f, -400f, 200f, 600f, scroll);
        view.Content = content;
        // With the content at -400, the button sits at 100 to 150 in the view, so the drag from
        // 120 starts on it.
        var button = _ui.Panel("Button", 0f, 500f, 200f, 50f, content);
        var clicks = 0;
        button.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        _ui.Step();

        _ui.Drag(new Vector2(100f, 120f), new Vector2(100f, 220f));

        Assert.Equal(0, clicks);
        Assert.False(button.GetComponent<Button>()!.IsPressed);
        // The content follows the full 100 of the drag, from -400 to -300. That carries the button
        // to 200 to 250, where the click at 225 finds it; Scroll has no mask to clip it.
        Assert.Equal(-300f, content.Transform.Rect!.AnchoredPosition.Y, 3);

        _ui.Click(100f, 225f);
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scroll_view_disabled_or_removed_during_a_press_leaves_the_button_its_click(bool remove)
    {
        var scroll = _ui.Panel("Scroll", 0f, 0f, 200f, 200f);
        var view = scroll.AddComponent<ScrollRect>();
        var content = _ui.Element("Content", 0f, 0f, 200f, 200f, scroll);
        view.Content = content;
        var clicks = 0;
        _ui.Panel("Button", 0f, 0f, 200f, 50f, content).AddComponent<Button>().OnClick.AddListener(() => clicks++);

        _ui.Press(50f, 20f);
        if (remove)
        {
            view.DestroyComponent();
        }
        else
        {
            view.Enabled = false;
        }
        // Lets a frame pass without the view before the pointer moves.
        _ui.Step();
        // A move of about 30 would be a drag if something above the button took drags; with the
        // view gone, the press stays a click.
        _ui.MoveTo(80f, 25f);
        _ui.Release(80f, 25f);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void An_element_can_hand_a_gesture_it_does_not_take_to_the_nearest_handler_above_its_parent()
    {
        var outer = _ui.Panel("Outer", 0f, 0f, 400f, 400f);
        Log(outer);
        var middle = _ui.Element("Middle", 0f, 0f, 400f, 400f, outer);
        var item = _ui.Panel("Item", 0f, 0f, 100f, 100f, middle);
        item.AddComponent<VerticalOnly>();

        // The movement is (40, 5), mostly sideways, so VerticalOnly forwards it. Middle has no
        // handler and is passed over on the way to Outer.
        _ui.Drag(new Vector2(50f, 50f), new Vector2(90f, 55f));
        Assert.Equal(["Outer.DragBegin", "Outer.Drag", "Outer.Drag", "Outer.Drag", "Outer.Drag", "Outer.DragEnd"],
            _log.Where(e => e.Contains("Drag", StringComparison.Ordinal) && !e.Contains("Potential", StringComparison.Ordinal)));

        _log.Clear();
        _ui.Drag(new Vector2(50f, 20f), new Vector2(52f, 80f));
        Assert.DoesNotContain(_log, e => e.Contains("Drag", StringComparison.Ordinal) && !e.Contains("Potential", StringComparison.Ordinal));
        // The second gesture, (2, 60), is kept by the item. A count of 4 also shows that the
        // forwarded drags of the first gesture were not counted.
        Assert.Equal(4, item.GetComponent<VerticalOnly>()!.Drags);
    }

    [Fact]
    public void The_wheel_goes_to_the_nearest_scroll_handler_with_its_delta()
    {
        var outer = _ui.Panel("Outer", 0f, 0f, 400f, 400f);
        Log(outer);
        _ui.Panel("Leaf", 0f, 0f, 100f, 100f, outer);

        _ui.Input.PointerPosition = new Vector2(50f, 50f);
        _ui.Input.Scroll(new Vector2(0f, -2f));
        _ui.Step();
        // The second frame has no new wheel input, so a delta that was not cleared would log
        // Scroll twice.
        _ui.Step();

        Assert.Single(_log, "Outer.Scroll");
        Assert.Equal(Vector2.Zero, _ui.Input.ScrollDelta);
    }

    [Fact]
    public void Moving_between_a_child_and_its_parent_sends_exit_only_for_what_the_pointer_left()
    {
        var parent = _ui.Panel("Parent", 0f, 0f, 400f, 400f);
        Log(parent);
        var child = _ui.Panel("Child", 0f, 0f, 100f, 100f, parent);
        Log(child);

        _ui.MoveTo(50f, 50f);
        _ui.MoveTo(300f, 300f);
        _ui.MoveTo(600f, 600f);

        // Parent stays entered while the pointer is on its child, so going from Child to Parent
        // sends no second Parent.Enter.
        Assert.Equal(["Parent.Enter", "Child.Enter", "Child.Exit", "Parent.Exit"], _log);
    }

    [Fact]
    public void The_back_key_and_typed_text_last_one_frame()
    {
        _ui.Input.Press(Key.Escape);
        _ui.Input.Type("ab");
        _ui.Step();
        Assert.True(_ui.Input.BackPressed);
        Assert.Equal("ab", _ui.Input.TypedText);

        _ui.Step();
        Assert.False(_ui.Input.BackPressed);
        Assert.Equal("", _ui.Input.TypedText);
    }

    [Fact]
    public void A_press_and_release_between_two_frames_is_a_click_each_time()
    {
        var button = _ui.Panel("Button", 100f, 100f, 200f, 50f);
        Log(button);
        var clicks = 0;
        button.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        var at = new Vector2(120f, 120f);
        _ui.MoveTo(at.X, at.Y);
        // Drops the Enter event, leaving only what the queued tap produces.
        _log.Clear();

        // Both changes happen before the step, so the button is up at both frame ends and
        // comparing held flags alone would miss the tap.
        _ui.Input.PressPrimary(at);
        _ui.Input.ReleasePrimary(at);
        _ui.Step();
        Assert.Equal(["Button.Press", "Button.PotentialDrag", "Button.Release", "Button.Click"], _log);
        Assert.False(_ui.Events.Mouse.IsPressed);

        for (var i = 0; i < 5; i++)
        {
            _ui.Input.PressPrimary(at);
            _ui.Input.ReleasePrimary(at);
            _ui.Step();
        }
        Assert.Equal(6, clicks);

        // Two taps in one frame are two clicks; a tap that went up away from its press is none.
        _ui.Input.PressPrimary(at);
        _ui.Input.ReleasePrimary(at);
        _ui.Input.PressPrimary(at);
        _ui.Input.ReleasePrimary(at);
        _ui.Input.PressPrimary(at);
        _ui.Input.ReleasePrimary(new Vector2(600f, 600f));
        _ui.Step();
        // Six clicks so far plus two full taps make 8; the third tap is released off the button
        // and adds none.
        Assert.Equal(8, clicks);
        // The release at (600, 600) keeps its own position and does not move the pointer.
        Assert.Equal(new Vector2(120f, 120f), _ui.Events.Mouse.Position);
    }

    [Fact]
    public void A_release_and_press_again_between_two_frames_ends_the_held_press_with_its_click_and_starts_another()
    {
        var a = _ui.Panel("A", 0f, 0f, 100f, 100f);
        var b = _ui.Panel("B", 200f, 0f, 100f, 100f);
        Log(a);
        Log(b);
        _ui.Press(50f, 50f);
        _log.Clear();

        // The button is held at both frame ends, so only the queue tells that A's press ended and
        // B's began. A must get its click before the pointer leaves it, and B is entered before it
        // is pressed.
        _ui.Input.ReleasePrimary(new Vector2(50f, 50f));
        _ui.Input.PressPrimary(new Vector2(250f, 50f));
        _ui.Input.PointerPosition = new Vector2(250f, 50f);
        _ui.Step();

        Assert.Equal(["A.Release", "A.Click", "A.Exit", "B.Enter", "B.Press", "B.PotentialDrag"], _log);
        Assert.True(_ui.Events.Mouse.IsPressed);
        Assert.Same(b, _ui.Events.Mouse.PressTarget);
    }

    [Fact]
    public void Queued_button_changes_alternate_from_the_last_frame_and_end_at_the_held_flag()
    {
        var p = new Vector2(5f, 5f);
        // The button starts up, so this release changes nothing and is dropped. The first press
        // counts; the second, at (9, 9), is dropped because the button is already down.
        _ui.Input.ReleasePrimary(p);
        _ui.Input.PressPrimary(p);
        _ui.Input.PressPrimary(new Vector2(9f, 9f));
        _ui.Step();
        Assert.Equal([new PrimaryChange(true, p)], _ui.Input.PrimaryChanges);
        Assert.True(_ui.Input.PrimaryPressed);
        Assert.False(_ui.Input.PrimaryReleased);

        _ui.Input.ReleasePrimary(p);
        _ui.Input.PressPrimary(p);
        _ui.Input.PointerPosition = new Vector2(7f, 7f);
        // The queue ends with the button down but the flag says up, so a closing release is added
        // at the current pointer position, (7, 7).
        _ui.Input.PrimaryHeld = false;
        _ui.Step();
        Assert.Equal([new PrimaryChange(false, p), new PrimaryChange(true, p), new PrimaryChange(false, new Vector2(7f, 7f))], _ui.Input.PrimaryChanges);
        Assert.True(_ui.Input.PrimaryPressed && _ui.Input.PrimaryReleased);

        _ui.Step();
        Assert.Empty(_ui.Input.PrimaryChanges);
        Assert.False(_ui.Input.PrimaryPressed || _ui.Input.PrimaryReleased);
    }

    private List<string> Names(float x, float y) =>
        [.. UIRaycaster.RaycastAll(_ui.Runtime, new Vector2(x, y)).Select(g => g.Name)];

    /// <summary>Takes vertical drags itself and hands mostly horizontal ones to the handlers above its parent.</summary>
    public sealed class VerticalOnly : Component, IDragBeginHandler, IDragHandler, IDragEndHandler
    {
        /// <summary>
        /// Receiver chosen when a drag begins and kept for its later events, so one gesture never
        /// changes hands midway. Null means the drag stays here.
        /// </summary>
        private GameObject? _forward;

        public int Drags { get; private set; }

        public void OnDragBegin(PointerEventData data)
        {
            var d = data.PressDelta;
            // Equal distances count as vertical because the comparison is strict. A sideways drag
            // with no handler above also leaves null, and is then counted here.
            _forward = MathF.Abs(d.X) > MathF.Abs(d.Y) ? UIEvents.FindHandlerAbove<IDragBeginHandler>(GameObject) : null;
            UIEvents.Execute<IDragBeginHandler>(_forward, h => h.OnDragBegin(data));
        }

        public void OnDrag(PointerEventData data)
        {
            if (_forward is null)
            {
                Drags++;
            }
            UIEvents.Execute<IDragHandler>(_forward, h => h.OnDrag(data));
        }

        public void OnDragEnd(PointerEventData data) => UIEvents.Execute<IDragEndHandler>(_forward, h => h.OnDragEnd(data));
    }
}
