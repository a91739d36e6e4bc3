/*
 * Tests the two-way link between an input field and a session key. Typed text goes through an
 * emoji filter into Profile.Name, and a value written to that key comes back to the field through
 * the same filter, with the cleaned text stored again. Field builds the screen and runs one frame,
 * so tests that need a starting text must set the key before calling it; Type then acts as the
 * keyboard.
 */
using Glenspire.Engine.Input;
using Glenspire.Engine.UI;
using Glenspire.Testing;

namespace Glenspire.Tests.UI;

public sealed class KVUIInputFieldTests : IDisposable
{
    private readonly UITestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The block above binds Profile and the field adds Name, which gives Profile.Name. RichText
    /// starts as true so that a test can see it being switched off.
    /// </summary>
    private InputField Field(string settings = "")
    {
        var screen = _bed.Build($$"""
            {
              "components": [{ "type": "Canvas" }, { "type": "KVUIEntity", "bind": "Profile" }],
              "children": [{
                "name": "Field",
                "components": [{ "type": "Image" }, { "type": "InputField", "TextComponent": "Text" },
                               { "type": "KVUIInputField", "bindingValue": "Name" {{settings}} }],
                "children": [{ "name": "Text", "components": [{ "type": "Text", "RichText": true }] }]
              }]
            }
            """);
        _bed.Frame();
        return UITestBed.Find(screen, "Field").GetComponent<InputField>()!;
    }

    /// <summary>
    /// Focus comes first, because a field that refuses it takes no text.
    /// </summary>
    private static void Type(InputField field, string text, params Key[] keys)
    {
        field.Focus();
        field.ApplyKeyboard(text, keys);
    }

    [Fact]
    public void TypedTextIsWrittenBackAndMarkupStaysAsTyped()
    {
        var field = Field();
        Type(field, "<color=red>Ayla</color>");
        Assert.Equal("<color=red>Ayla</color>", UITestBed.Get("Profile.Name").ToString());
        Assert.False(field.TextComponent!.RichText);
    }

    [Fact]
    public void ATypedEmojiIsRefusedAtOnce()
    {
        var field = Field();
        // The second emoji takes two UTF-16 units, and both must go or half a character would
        // remain.
        Type(field, "I\u2764U\U0001F600!");
        Assert.Equal("IU!", field.Text);
        Assert.Equal("IU!", UITestBed.Get("Profile.Name").ToString());
    }

    /// <summary>
    /// In the first row U+2660 is dropped and its neighbour U+2661 kept, so the filter cannot go by
    /// whole ranges.
    /// </summary>
    [Theory]
    [InlineData("\u2605\u2606\u2713 \u2610\u2660\u2661", "\u2605\u2606\u2713 \u2610\u2661")]
    [InlineData("\u2600\u2614\u2648\u26BD\u2705\u2714\u2728\u274C\u2764\u27BF", "")]
    [InlineData("\u266A\u2640\u2642\u263A\u263B", "\u266A\u263B")]
    public void OnlyTheEmojiOfTheSymbolBlocksAreRefused(string typed, string kept)
    {
        var field = Field();
        Type(field, typed);
        Assert.Equal(kept, field.Text);

        UITestBed.Set("Profile.Name", "Grade \u2605\u2605\u2606 \u2713");
        _bed.Frame();
        Assert.Equal("Grade \u2605\u2605\u2606 \u2713", UITestBed.Get("Profile.Name").ToString());
    }

    [Fact]
    public void ASessionTextIsShownCleanedAndTheCleanedTextIsWrittenBack()
    {
        UITestBed.Set("Profile.Name", "Al");
        var field = Field();
        UITestBed.Set("Profile.Name", "Ay\U0001F44D\U0001F3FDla\u00A9");
        _bed.Frame();
        Assert.Equal("Ayla", field.Text);
        Assert.Equal("Ayla", UITestBed.Get("Profile.Name").ToString());

        // The digit belongs to the keycap sequence and goes with it, while the space before it
        // stays.
        UITestBed.Set("Profile.Name", "Bo 1\uFE0F\u20E3");
        _bed.Frame();
        Assert.Equal("Bo ", field.Text);
    }

    [Fact]
    public void TheChangeCommandIsSentForEveryChangeIncludingTheRefill()
    {
        UITestBed.Set("Profile.Name", "Ay");
        var field = Field(""", "changeCommand": "UIBindNameChanged" """);
        Assert.Equal("Ay", field.Text);
        // The text lands behind the existing Ay, giving Ayla.
        Type(field, "la");
        _bed.Frame();
        UITestBed.Set("Profile.Name", "Bo");
        _bed.Frame();
        Assert.Equal("Bo", field.Text);
        // The fill of the first enable comes before the listeners and is no change.
        Assert.Equal(["UIBindNameChanged:Ayla", "UIBindNameChanged:Bo"], _bed.Game.Names);
        Assert.All(_bed.Game.Commands, c => Assert.Same(UITestBed.Get("Profile"), c.Entity));
    }

    [Fact]
    public void EmptyingTheFieldDeletesTheKey()
    {
        UITestBed.Set("Profile.Name", "Al");
        var field = Field();
        // End puts the caret behind the text, and two Backspaces remove both letters of Al.
        Type(field, "", Key.End, Key.Backspace, Key.Backspace, Key.Enter);
        Assert.False(UITestBed.Get("Profile").IsExistChild("Name"));
    }

    [Fact]
    public void AFieldWhoseConditionFailsCannotBeEdited()
    {
        var field = Field(""", "comparison": { "useCheckValue": true, "checkValue": "CanRename" }""");
        // CanRename is looked up below Profile and is not set yet, so the field refuses the focus.
        Type(field, "Zed");
        Assert.False(field.IsFocused);
        Assert.Equal("", field.Text);

        UITestBed.Set("Profile.CanRename", true);
        _bed.Frame();
        Type(field, "Zed");
        Assert.Equal("Zed", UITestBed.Get("Profile.Name").ToString());
    }
}
