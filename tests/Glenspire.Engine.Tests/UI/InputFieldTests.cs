/*
 * Drives an InputField through whole frames and checks its text, caret, focus and events. The
 * constructor builds a box with a label and the field, and collects both events in lists, so a
 * test can check how often they fire and with what text. Type queues text and keys and then steps
 * one frame. A click on the box or a call to Focus starts an edit; Enter, Escape, a press
 * elsewhere or switching the field off ends it.
 */
using Glenspire.Engine.Input;
using Glenspire.Engine.UI;
using Glenspire.Testing;

namespace Glenspire.Tests.Engine.UI;

public class InputFieldTests
{
    private readonly UIFixture _ui = new();
    private readonly InputField _field;
    private readonly List<string> _changes = [];
    private readonly List<string> _ends = [];

    /// <summary>
    /// The box covers x 100 to 400 and y 100 to 140, so clicks at (150, 120) fall on it and (900,
    /// 600) misses it. The label takes no pointer, which leaves the box as the target.
    /// </summary>
    public InputFieldTests()
    {
        var box = _ui.Panel("Field", 100f, 100f, 300f, 40f);
        var label = _ui.Runtime.CreateObject("Text", box).AddComponent<Text>();
        label.RaycastTarget = false;
        _field = box.AddComponent<InputField>();
        _field.OnValueChanged.AddListener(_changes.Add);
        _field.OnEndEdit.AddListener(_ends.Add);
    }

    /// <summary>
    /// Text and keys reach the same frame, and the tests count on the text going in first: x typed
    /// with Enter must end the edit as x.
    /// </summary>
    private void Type(string text, params Key[] keys)
    {
        _ui.Input.Type(text);
        foreach (var k in keys)
        {
            _ui.Input.Press(k);
        }
        _ui.Step();
    }

    [Fact]
    public void A_press_focuses_the_field_typed_text_goes_in_at_the_caret_and_each_change_is_told()
    {
        _ui.Click(150f, 120f);
        Assert.True(_field.IsFocused);

        Type("ac");
        // The caret goes between a and c, so b gives abc; End then lets Backspace take the c.
        // Moving the caret is no change, hence three entries in the list.
        Type("", Key.Left);
        Type("b");
        Type("", Key.End, Key.Backspace);

        Assert.Equal("ab", _field.Text);
        Assert.Equal("ab", _field.TextComponent!.Content);
        Assert.Equal(["ac", "abc", "ab"], _changes);
        Assert.Empty(_ends);
    }

    [Fact]
    public void Enter_or_a_press_elsewhere_ends_the_edit_once()
    {
        _ui.Click(150f, 120f);
        Type("x", Key.Enter);
        Assert.False(_field.IsFocused);
        Assert.Equal(["x"], _ends);

        _ui.Click(150f, 120f);
        // The y goes in after the x kept from the first edit. The press elsewhere ends this edit,
        // so the z is lost.
        Type("y");
        _ui.Click(900f, 600f);
        Type("z");

        Assert.Equal(["x", "xy"], _ends);
        Assert.Equal("xy", _field.Text);
    }

    [Fact]
    public void Escape_ends_the_edit_without_being_the_screens_back_key_whichever_runs_first()
    {
        // The counter is created after _field and before the late field, so the loop covers a
        // field on either side of it in creation order.
        var back = _ui.Runtime.CreateObject("Back").AddComponent<BackCounter>();
        var late = _ui.Panel("Late", 100f, 300f, 300f, 40f).AddComponent<InputField>();

        foreach (var field in new[] { _field, late })
        {
            field.Focus();
            Type("a", Key.Escape);
            Assert.False(field.IsFocused);
            Assert.False(_ui.Input.BackPressed);
        }
        Assert.Equal(0, back.Count);
        // The late field has no listener, so its end does not show in the list.
        Assert.Equal(["a"], _ends);

        // No field is focused now, so Escape must reach the counter.
        Type("", Key.Escape);
        Assert.Equal(1, back.Count);
        Assert.True(_ui.Input.BackPressed);
    }

    /// <summary>
    /// A focused field that is switched off must not go on keeping Escape from the screen.
    /// </summary>
    [Fact]
    public void A_field_gone_while_focused_leaves_the_back_key_to_the_screen()
    {
        _field.Focus();
        _field.GameObject.SetActive(false);
        Type("", Key.Escape);
        Assert.True(_ui.Input.BackPressed);
    }

    [Fact]
    public void The_validation_callback_and_missing_glyphs_refuse_characters_one_by_one()
    {
        ((FixedTextMetrics)UIContext.Of(_ui.Runtime).TextMetrics).Missing.Add('#');
        // Returning 0 refuses the character. The cast cuts U+1F600 down to F600, which is no lower
        // case letter, so the emoji passes unchanged.
        _field.OnValidateInput = (text, position, cp) => cp == 0x2764 ? 0 : char.IsLower((char)cp) ? char.ToUpperInvariant((char)cp) : cp;
        _field.Focus();

        Type("a\u2764b#c\U0001F600");

        Assert.Equal("ABC\U0001F600", _field.Text);
        // Four characters are taken in one frame, yet a single change is told.
        Assert.Single(_changes);
    }

    [Fact]
    public void Backspace_removes_a_whole_surrogate_pair_and_the_limit_counts_code_points()
    {
        // The limit of 3 takes a, the emoji and b, which are four UTF-16 units, and drops c and d.
        _field.CharacterLimit = 3;
        _field.Focus();
        Type("a\U0001F600bcd");
        Assert.Equal("a\U0001F600b", _field.Text);

        Type("", Key.Left, Key.Backspace);
        Assert.Equal("ab", _field.Text);
        Assert.Equal(1, _field.CaretPosition);
    }

    /// <summary>
    /// The caret counts UTF-16 units. In the second row it stands at 2 after one Left; in the
    /// replaced text that is the middle of the emoji, so it falls back to 1 and x goes in before
    /// the emoji. In the fourth row 2 is the end of the new text and stays.
    /// </summary>
    [Theory]
    [InlineData("a\U0001F600b", 2, "\U0001F600b", "x\U0001F600b")]
    [InlineData("abc", 1, "a\U0001F600", "ax\U0001F600")]
    [InlineData("abcd", 1, "a\U0001F600b", "a\U0001F600xb")]
    [InlineData("ab", 0, "\U0001F600", "\U0001F600x")]
    public void Text_set_from_code_while_editing_leaves_the_caret_between_whole_characters(string typed, int lefts, string replaced, string expected)
    {
        _field.Focus();
        Type(typed, [.. Enumerable.Repeat(Key.Left, lefts)]);

        _field.Text = replaced;
        Type("x");

        Assert.Equal(expected, _field.Text);
    }

    [Fact]
    public void An_unusable_field_takes_no_focus_and_setting_the_text_from_code_is_a_change()
    {
        _field.Interactable = false;
        _ui.Click(150f, 120f);
        Assert.False(_field.IsFocused);
        Type("abc");
        Assert.Equal("", _field.Text);

        _field.Text = "<color=#FF0000>red</color>";
        _field.SetTextWithoutNotify("quiet");
        Assert.Equal(["<color=#FF0000>red</color>"], _changes);

        _field.Interactable = true;
        _field.Focus();
        Assert.True(_field.IsFocused);
        // Switching off a focused field takes effect by the next step: the focus is gone and the q
        // is refused.
        _field.Interactable = false;
        Type("q");
        Assert.False(_field.IsFocused);
        Assert.Equal("quiet", _field.Text);
    }

    private sealed class BackCounter : Glenspire.Engine.Objects.Component
    {
        /// <summary>
        /// Counts the frames in which the back key was still to be seen when this component ran.
        /// </summary>
        public int Count { get; private set; }

        protected override void OnFrame()
        {
            if (InputState.Of(Runtime).BackPressed)
            {
                Count++;
            }
        }
    }
}
