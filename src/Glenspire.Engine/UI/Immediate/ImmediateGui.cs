using System.Numerics;
using System.Runtime.CompilerServices;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Input;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Transforms;

namespace Glenspire.Engine.UI.Immediate;

/// <summary>
/// The immediate-mode GUI of a runtime: components (<see cref="GuiBehaviour"/>) call its controls in code every pass
/// instead of building screens. Each frame a component runs a layout pass, then (when the frame brought pointer,
/// wheel or key input) an input pass and a second layout pass, then a repaint pass; the passes after a layout use
/// its rectangles, so several passes give one layout. Controls outside an area stack from the screen's upper left;
/// <see cref="BeginArea"/> gives a fixed rectangle. Coordinates are screen pixels, origin upper left, Y down. What
/// the repaint passes draw is <see cref="DrawList"/>, drawn by the window's back end and cleared each frame.
/// </summary>
public sealed class ImmediateGui : IInputPoller
{
    /// <summary>The font size of every control's text, in pixels.</summary>
    public const float FontSize = 16f;

    /// <summary>The room between a control's edge and its text.</summary>
    public const float Padding = 4f;

    /// <summary>How far a wheel notch scrolls a scroll view.</summary>
    public const float WheelStep = 40f;

    private static readonly ConditionalWeakTable<ObjectRuntime, ImmediateGui> Guis = new();
    private static readonly Color ButtonColor = new(0.22f, 0.24f, 0.28f, 0.92f);
    private static readonly Color ButtonHover = new(0.32f, 0.35f, 0.42f, 0.95f);
    private static readonly Color FieldColor = new(0.08f, 0.08f, 0.1f, 0.92f);
    private static readonly Color BarColor = new(0.1f, 0.1f, 0.12f, 0.7f);
    private static readonly Color ThumbColor = new(0.55f, 0.57f, 0.62f, 0.9f);

    private readonly ObjectRuntime _runtime;
    private readonly List<GuiDrawCommand> _draws = [];
    private readonly Stack<Cursor> _cursors = new();
    private readonly Stack<Vector2> _offsets = new();
    private readonly Stack<Rect2?> _clips = new();
    private readonly List<bool> _claimed = [];
    private readonly FocusTaker _focusTaker = new();
    private GuiBehaviour? _current;
    private GuiRecord _record = new();
    private int _controlId;
    private int _areaIndex;
    private (int Owner, int Control)? _active;
    private (int Owner, int Control)? _focused;
    private string _focusedText = "";

    private ImmediateGui(ObjectRuntime runtime)
    {
        _runtime = runtime;
        InputState.Of(runtime);
        runtime.Driver.AddInputPoller(this);
    }

    /// <summary>The GUI of a runtime, created (and added to its input step, after the input state) on first use.</summary>
    public static ImmediateGui Of(ObjectRuntime runtime) => Guis.GetValue(runtime, r => new ImmediateGui(r));

    /// <summary>The pass running now.</summary>
    public GuiPass Pass { get; private set; }

    /// <summary>What the repaint passes of this frame drew, in order.</summary>
    public IReadOnlyList<GuiDrawCommand> DrawList => _draws;

    /// <summary>The tint of what is drawn from now on (texts and boxes are multiplied by it); white at the start of every pass.</summary>
    public Color Color { get; set; } = Color.White;

    public int ScreenWidth => Math.Max(1, _runtime.App.ScreenWidth);

    public int ScreenHeight => Math.Max(1, _runtime.App.ScreenHeight);

    /// <summary>Whether the Return key went down in this frame; true in the input pass only, so an action on it runs once.</summary>
    public bool ReturnPressed => Pass == GuiPass.Input && _input.WasPressed(Input.Key.Enter);

    /// <summary>Whether a text field of a component holds the keyboard.</summary>
    public bool HasFocus => _focused is not null;

    private InputState _input => InputState.Of(_runtime);

    private ITextMetrics Metrics => UIContext.Of(_runtime).TextMetrics;

    void IInputPoller.Poll(GameRuntime runtime)
    {
        _draws.Clear();
        _claimed.Clear();
        for (var i = 0; i < _input.PrimaryChanges.Count; i++)
            _claimed.Add(false);
        if (_active is not null && _input.PrimaryChanges.Count == 0 && !_input.PrimaryHeld)
            _active = null;
        _input.KeyboardTaker = _focused is not null ? _focusTaker : _input.KeyboardTaker == _focusTaker ? null : _input.KeyboardTaker;
    }

    /// <summary>Runs the passes of one frame for <paramref name="behaviour"/>.</summary>
    public void Run(GuiBehaviour behaviour)
    {
        var input = _input;
        var hasInput = input.PrimaryChanges.Count > 0 || input.TypedText.Length > 0 || input.PressedKeys.Count > 0 || input.ScrollDelta != Vector2.Zero;
        if (hasInput)
        {
            RunPass(behaviour, GuiPass.Layout);
            RunPass(behaviour, GuiPass.Input);
        }
        RunPass(behaviour, GuiPass.Layout);
        RunPass(behaviour, GuiPass.Repaint);
    }

    private void RunPass(GuiBehaviour behaviour, GuiPass pass)
    {
        _current = behaviour;
        Pass = pass;
        Color = Color.White;
        _controlId = 0;
        _areaIndex = 0;
        _cursors.Clear();
        _offsets.Clear();
        _clips.Clear();
        if (pass == GuiPass.Layout)
            _record = new GuiRecord();
        else
            _record = behaviour.LastLayout ?? new GuiRecord();
        try
        {
            behaviour.OnGUI(this);
        }
        catch (Exception e)
        {
            EngineLog.Error($"The GUI of {behaviour} failed: {e}");
        }
        if (pass == GuiPass.Layout)
        {
            _record.Screen?.Measure();
            _record.Screen?.Arrange(new Rect2(0f, 0f, ScreenWidth, ScreenHeight));
            foreach (var (area, rect) in _record.Areas)
            {
                area.Measure();
                area.Arrange(rect);
            }
            behaviour.LastLayout = _record;
        }
        _current = null;
    }

    /// <summary>A filled rectangle at a fixed place, outside the layout (drawn in the repaint pass, under what follows).</summary>
    public void Box(Rect2 rect, Color color)
    {
        if (Pass == GuiPass.Repaint)
            DrawBox(rect, color);
    }

    /// <summary>Starts a fixed area; what follows until <see cref="EndArea"/> stacks from its upper left.</summary>
    public void BeginArea(Rect2 rect)
    {
        if (Pass == GuiPass.Layout)
        {
            var area = new GuiLayoutEntry { Kind = GuiEntryKind.Vertical, Option = GuiOption.Size(rect.Width, rect.Height) };
            _record.Areas.Add((area, rect));
            _cursors.Push(new Cursor(area));
            return;
        }
        var entry = _areaIndex < _record.Areas.Count ? _record.Areas[_areaIndex].Area : Missing();
        _areaIndex++;
        _cursors.Push(new Cursor(entry));
    }

    public void EndArea() => Pop();

    public void BeginVertical(params ReadOnlySpan<GuiOption> options) => BeginGroup(GuiEntryKind.Vertical, options);

    public void EndVertical() => Pop();

    public void BeginHorizontal(params ReadOnlySpan<GuiOption> options) => BeginGroup(GuiEntryKind.Horizontal, options);

    public void EndHorizontal() => Pop();

    /// <summary>Room that takes what is left along the group's axis (shared among the flexible spaces).</summary>
    public void FlexibleSpace() => Next(GuiEntryKind.Flexible, 0f, 0f, default);

    /// <summary>A fixed gap along the group's axis.</summary>
    public void Space(float pixels)
    {
        var vertical = Top().Entry.Kind is not GuiEntryKind.Horizontal;
        Next(GuiEntryKind.Space, vertical ? 0f : pixels, vertical ? pixels : 0f, default);
    }

    /// <summary>A text; its natural size is the text's, one line per line feed.</summary>
    public void Label(string text, params ReadOnlySpan<GuiOption> options)
    {
        var (w, h) = TextSize(text);
        var rect = Next(GuiEntryKind.Element, w + Padding, h, GuiOption.Merge(options));
        if (Pass == GuiPass.Repaint && text.Length > 0)
            DrawText(rect, text, 0f);
    }

    /// <summary>A button; true in the input pass of the frame in which a press that began on it ends on it.</summary>
    public bool Button(string text, params ReadOnlySpan<GuiOption> options)
    {
        var (w, h) = TextSize(text);
        var rect = Next(GuiEntryKind.Element, w + (2 * Padding), h + (2 * Padding), GuiOption.Merge(options));
        var id = NextControl();
        switch (Pass)
        {
            case GuiPass.Input:
                return Clicked(rect, id);
            case GuiPass.Repaint:
                DrawBox(rect, Hovered(rect) ? ButtonHover : ButtonColor);
                DrawTextCentred(rect, text);
                break;
        }
        return false;
    }

    /// <summary>
    /// A one-box text field holding <paramref name="text"/> (cut to <paramref name="maxLength"/> characters): a press
    /// on it takes the keyboard, typed text is appended, Backspace takes the last character off, Return, Escape or a
    /// press elsewhere lets go. While it holds the keyboard it shows and returns its own edited text (so a caller
    /// that reads only some texts, such as numbers, does not fight the typing); a read-only field takes no edits.
    /// </summary>
    public string TextField(string text, int maxLength, params ReadOnlySpan<GuiOption> options) => TextField(text, maxLength, false, options);

    /// <summary>A text field (see the other overload); <paramref name="readOnly"/> shows the text and takes no edits.</summary>
    public string TextField(string text, int maxLength, bool readOnly, params ReadOnlySpan<GuiOption> options)
    {
        if (text.Length > maxLength)
            text = text[..maxLength];
        var (w, h) = TextSize(text.Length == 0 ? " " : text);
        var rect = Next(GuiEntryKind.Element, w + (2 * Padding), h + (2 * Padding), GuiOption.Merge(options));
        var key = ControlKey(NextControl());
        if (readOnly)
        {
            if (Pass == GuiPass.Repaint)
            {
                DrawBox(rect, FieldColor);
                DrawText(rect, text, Padding);
            }
            return text;
        }
        if (_focused == key)
            text = _focusedText;
        switch (Pass)
        {
            case GuiPass.Input:
                return Edit(rect, key, text, maxLength);
            case GuiPass.Repaint:
                DrawBox(rect, FieldColor);
                DrawText(rect, text, Padding);
                if (_focused == key)
                {
                    var lines = text.Split('\n');
                    var caretX = rect.X + Padding + Metrics.Measure(UIFont.Default, lines[^1], FontSize);
                    var caretY = rect.Y + Padding + ((lines.Length - 1) * LineHeight);
                    DrawBox(new Rect2(caretX, caretY, 2f, LineHeight), Color.White);
                }
                break;
        }
        return text;
    }

    /// <summary>A toggle without caption: a box that a click flips; returns the new state.</summary>
    public bool Toggle(bool on, params ReadOnlySpan<GuiOption> options)
    {
        var size = LineHeight + Padding;
        var rect = Next(GuiEntryKind.Element, size, size, GuiOption.Merge(options));
        var id = NextControl();
        switch (Pass)
        {
            case GuiPass.Input:
                return Clicked(rect, id) ? !on : on;
            case GuiPass.Repaint:
                var box = new Rect2(rect.X, rect.Y, MathF.Min(size, rect.Width), MathF.Min(size, rect.Height));
                DrawBox(box, FieldColor);
                if (on)
                    DrawBox(new Rect2(box.X + 4f, box.Y + 4f, box.Width - 8f, box.Height - 8f), ThumbColor);
                break;
        }
        return on;
    }

    /// <summary>
    /// Starts a scroll view at <paramref name="position"/> (how far its content is scrolled; clamped to the content,
    /// so <see cref="float.MaxValue"/> shows the end); it takes the room left unless sized. The wheel over it and a
    /// press on its bar scroll it. Returns the position to store; end it with <see cref="EndScrollView"/>.
    /// </summary>
    public Vector2 BeginScrollView(Vector2 position, bool alwaysShowVertical, params ReadOnlySpan<GuiOption> options)
    {
        if (Pass == GuiPass.Layout)
        {
            var scroll = new GuiLayoutEntry { Kind = GuiEntryKind.Scroll, Option = GuiOption.Merge(options), AlwaysVerticalBar = alwaysShowVertical };
            AddToTop(scroll);
            _cursors.Push(new Cursor(scroll));
            return position;
        }
        var entry = Take(GuiEntryKind.Scroll);
        var view = Shifted(entry.Rect);
        var id = NextControl();
        var maxY = MathF.Max(0f, entry.ContentHeight - view.Height);
        var maxX = MathF.Max(0f, entry.ContentWidth - (view.Width - GuiLayoutEntry.ScrollBarWidth));
        position = Clamp(position, maxX, maxY);
        var bar = new Rect2(view.X + view.Width - GuiLayoutEntry.ScrollBarWidth, view.Y, GuiLayoutEntry.ScrollBarWidth, view.Height);
        if (Pass == GuiPass.Input)
        {
            var pointer = Pointer();
            if (_input.ScrollDelta.Y != 0f && Visible(view, pointer))
                position = Clamp(position with { Y = position.Y - (_input.ScrollDelta.Y * WheelStep) }, maxX, maxY);
            if (Clicked(bar, id, onPress: true) && bar.Height > 0f)
                position = Clamp(position with { Y = (pointer.Y - bar.Y) / bar.Height * (maxY + view.Height) - (view.Height / 2f) }, maxX, maxY);
        }
        else if (Pass == GuiPass.Repaint && (alwaysShowVertical || maxY > 0f))
        {
            DrawBox(bar, BarColor);
            var total = maxY + view.Height;
            var thumb = total > 0f ? view.Height * view.Height / total : view.Height;
            var at = total > 0f ? position.Y / total * view.Height : 0f;
            DrawBox(new Rect2(bar.X + 2f, bar.Y + at, bar.Width - 4f, MathF.Max(8f, thumb)), ThumbColor);
        }
        _clips.Push(Intersect(CurrentClip(), view with { Width = view.Width - GuiLayoutEntry.ScrollBarWidth }));
        _offsets.Push(CurrentOffset() - position);
        _cursors.Push(new Cursor(entry));
        return position;
    }

    public void EndScrollView()
    {
        if (Pass != GuiPass.Layout && _offsets.Count > 0)
        {
            _offsets.Pop();
            _clips.Pop();
        }
        Pop();
    }

    private float LineHeight => Metrics.LineHeight(UIFont.Default, FontSize);

    private (float Width, float Height) TextSize(string text)
    {
        if (Pass != GuiPass.Layout)
            return (0f, 0f);
        var lines = 1;
        var widest = 0f;
        var start = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n')
                continue;
            widest = MathF.Max(widest, Metrics.Measure(UIFont.Default, text[start..i], FontSize));
            if (i < text.Length)
                lines++;
            start = i + 1;
        }
        return (widest, lines * LineHeight);
    }

    private void BeginGroup(GuiEntryKind kind, ReadOnlySpan<GuiOption> options)
    {
        if (Pass == GuiPass.Layout)
        {
            var group = new GuiLayoutEntry { Kind = kind, Option = GuiOption.Merge(options) };
            AddToTop(group);
            _cursors.Push(new Cursor(group));
            return;
        }
        _cursors.Push(new Cursor(Take(kind)));
    }

    private void Pop()
    {
        if (_cursors.Count > 0)
            _cursors.Pop();
    }

    /// <summary>The next element's rectangle (in the layout pass: records it and gives an empty one).</summary>
    private Rect2 Next(GuiEntryKind kind, float width, float height, GuiOption option)
    {
        if (Pass == GuiPass.Layout)
        {
            AddToTop(new GuiLayoutEntry { Kind = kind, NaturalWidth = width, NaturalHeight = height, Option = option });
            return default;
        }
        return Shifted(Take(kind).Rect);
    }

    private void AddToTop(GuiLayoutEntry entry) => Top().Entry.Children.Add(entry);

    private Cursor Top()
    {
        if (_cursors.Count == 0)
        {
            if (Pass == GuiPass.Layout)
                _record.Screen ??= new GuiLayoutEntry { Kind = GuiEntryKind.Vertical };
            _cursors.Push(new Cursor(_record.Screen ?? Missing()));
        }
        return _cursors.Peek();
    }

    /// <summary>The next laid-out entry of the current group; one that differs from the layout (the calls changed within the frame) is placed nowhere.</summary>
    private GuiLayoutEntry Take(GuiEntryKind kind)
    {
        var cursor = Top();
        if (cursor.Next < cursor.Entry.Children.Count && cursor.Entry.Children[cursor.Next] is { } entry && entry.Kind == kind)
        {
            cursor.Next++;
            return entry;
        }
        cursor.Next++;
        return Missing();
    }

    private static GuiLayoutEntry Missing() => new() { Kind = GuiEntryKind.Vertical, Rect = new Rect2(-100000f, -100000f, 0f, 0f) };

    private int NextControl() => ++_controlId;

    private (int Owner, int Control) ControlKey(int control) => (_current?.InstanceId ?? 0, control);

    private Vector2 CurrentOffset() => _offsets.Count > 0 ? _offsets.Peek() : Vector2.Zero;

    private Rect2? CurrentClip() => _clips.Count > 0 ? _clips.Peek() : null;

    private Rect2 Shifted(Rect2 r)
    {
        var o = CurrentOffset();
        return r with { X = r.X + o.X, Y = r.Y + o.Y };
    }

    private Vector2 Pointer() => ToGui(_input.PointerPosition);

    /// <summary>The input's position (origin lower left, Y up) in the GUI's pixels (origin upper left, Y down).</summary>
    private Vector2 ToGui(Vector2 p) => new(p.X, ScreenHeight - p.Y);

    private bool Visible(Rect2 rect, Vector2 point) => rect.Contains(point) && (CurrentClip() is not { } clip || clip.Contains(point));

    private bool Hovered(Rect2 rect) => _input.PointerPresent && Visible(rect, Pointer());

    /// <summary>Whether this frame's presses make a click of the control: a press on it, then its release on it (or the press alone when <paramref name="onPress"/>).</summary>
    private bool Clicked(Rect2 rect, int control, bool onPress = false)
    {
        var key = ControlKey(control);
        var clicked = false;
        var changes = _input.PrimaryChanges;
        for (var i = 0; i < changes.Count; i++)
        {
            var change = changes[i];
            var at = ToGui(change.Position);
            if (change.Down)
            {
                if (i < _claimed.Count && !_claimed[i] && Visible(rect, at))
                {
                    _claimed[i] = true;
                    _active = key;
                    clicked |= onPress;
                }
            }
            else if (_active == key)
            {
                _active = null;
                clicked |= !onPress && Visible(rect, at);
            }
        }
        return clicked;
    }

    private string Edit(Rect2 rect, (int, int) key, string text, int maxLength)
    {
        var changes = _input.PrimaryChanges;
        for (var i = 0; i < changes.Count; i++)
        {
            if (!changes[i].Down)
                continue;
            var hit = Visible(rect, ToGui(changes[i].Position));
            if (hit && i < _claimed.Count && !_claimed[i])
            {
                _claimed[i] = true;
                if (_focused != key)
                    _focusedText = text;
                _focused = key;
            }
            else if (!hit && _focused == key)
            {
                _focused = null;
            }
        }
        if (_focused != key)
            return text;
        foreach (var pressed in _input.PressedKeys)
        {
            switch (pressed)
            {
                case Input.Key.Backspace when text.Length > 0:
                    text = text[..^1];
                    break;
                case Input.Key.Enter:
                    _focused = null;
                    break;
                case Input.Key.Escape:
                    _focused = null;
                    _input.TakeBack();
                    break;
            }
        }
        if (_focused == key)
        {
            foreach (var c in _input.TypedText)
            {
                if (!char.IsControl(c) && text.Length < maxLength)
                    text += c;
            }
            _focusedText = text;
        }
        return text;
    }

    private static Vector2 Clamp(Vector2 p, float maxX, float maxY) =>
        new(float.IsNaN(p.X) ? 0f : Math.Clamp(p.X, 0f, maxX), float.IsNaN(p.Y) ? 0f : Math.Clamp(p.Y, 0f, maxY));

    private static Rect2? Intersect(Rect2? a, Rect2 b)
    {
        if (a is not { } r)
            return b;
        var x = MathF.Max(r.X, b.X);
        var y = MathF.Max(r.Y, b.Y);
        return new Rect2(x, y, MathF.Max(0f, MathF.Min(r.Max.X, b.Max.X) - x), MathF.Max(0f, MathF.Min(r.Max.Y, b.Max.Y) - y));
    }

    private bool Culled(Rect2 rect) =>
        rect.Width <= 0f && rect.Height <= 0f
        || CurrentClip() is { } c && (rect.Max.Y < c.Y || rect.Y > c.Max.Y || rect.Max.X < c.X || rect.X > c.Max.X);

    private void DrawBox(Rect2 rect, Color color)
    {
        if (!Culled(rect))
            _draws.Add(new GuiDrawCommand(GuiDrawKind.Box, rect, color * Color, "", 0f, CurrentClip()));
    }

    private void DrawText(Rect2 rect, string text, float inset)
    {
        var r = new Rect2(rect.X + inset + (inset == 0f ? Padding / 2f : 0f), rect.Y + inset, MathF.Max(0f, rect.Width - (2 * inset)), MathF.Max(0f, rect.Height - (2 * inset)));
        if (!Culled(rect))
            _draws.Add(new GuiDrawCommand(GuiDrawKind.Text, r, Color, text, FontSize, Intersect(CurrentClip(), rect)));
    }

    private void DrawTextCentred(Rect2 rect, string text)
    {
        var width = Metrics.Measure(UIFont.Default, text, FontSize);
        var height = LineHeight;
        var r = new Rect2(rect.X + ((rect.Width - width) / 2f), rect.Y + ((rect.Height - height) / 2f), width, height);
        if (!Culled(rect))
            _draws.Add(new GuiDrawCommand(GuiDrawKind.Text, r, Color, text, FontSize, Intersect(CurrentClip(), rect)));
    }

    private sealed class Cursor(GuiLayoutEntry entry)
    {
        public GuiLayoutEntry Entry { get; } = entry;

        public int Next { get; set; }
    }

    private sealed class FocusTaker : IKeyboardTaker
    {
        public bool TakesKeys => true;
    }
}

/// <summary>What a component's last layout pass recorded: the group of controls outside areas, and its areas in order.</summary>
internal sealed class GuiRecord
{
    public GuiLayoutEntry? Screen { get; set; }

    public List<(GuiLayoutEntry Area, Rect2 Rect)> Areas { get; } = [];
}
