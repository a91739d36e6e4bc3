/*
 * Exercises the static list of close buttons behind the back key, and the sounds a window makes. A
 * session flag shows or hides a window, and its close button is in KVUIWindowsList.buttonList
 * while the window is open. OnEscape presses the last entry: the command is recorded at once, but
 * the window leaves the list only with the next frame. Clear presses the whole list and empties it
 * immediately. Sound goes to a recording backend, so the tests can count plays and look at single
 * voices.
 */
using Glenspire.Engine.Objects;
using Glenspire.Framework.Sound;
using Glenspire.Testing;
using Glenspire.UI;

namespace Glenspire.Tests.UI;

/// <summary>The back key closes the newest window; a reset closes them all; windows play their sounds.</summary>
public sealed class KVUIWindowsListTests : IDisposable
{
    private readonly UITestBed _bed = new();
    private readonly RecordingAudioBackend _audio = new("Sound/UI/SE_UI_click", "Sound/UI/SE_UI_message", "Sound/UI/SE_UI_drone");

    public KVUIWindowsListTests()
    {
        KVSound.UseBackend(_audio);
        KVSound.CreateSoundRoot();
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Both arguments are pasted behind other components, so they must be empty or begin with a
    /// comma. The default puts the list component beside the close button it has to press.
    /// </summary>
    private GameObject Windows(string closeComponents = """, { "type": "KVUIWindowsList" }""", string sound = "") => _bed.Build($$"""
        {
          "components": [{ "type": "Canvas" }],
          "children": [
            {{Window("A", closeComponents, sound)}},
            {{Window("B", closeComponents, sound)}},
            {{Window("C", closeComponents, sound)}}
          ]
        }
        """);

    /// <summary>
    /// The check on Open ties the window's visibility to a key such as Windows.A.Open, so a test
    /// opens or closes a window by writing that key.
    /// </summary>
    private static string Window(string id, string closeComponents, string sound) => $$"""
        {
          "name": "{{id}}",
          "components": [{ "type": "KVUIEntity", "bind": "Windows.{{id}}", "useOnOff": true,
                           "comparison": { "useCheckValue": true, "checkValue": "Open" } }],
          "children": [
            { "name": "Close", "components": [{ "type": "Image" }, { "type": "Button" },
              { "type": "KVUIButton", "command": "PeriClose" } {{closeComponents}}] },
            { "name": "Body", "components": [{ "type": "Text" } {{sound}}] }
          ]
        }
        """;

    /// <summary>
    /// A frame runs after each flag, so the windows enter the list in the order of the arguments;
    /// setting the flags together would leave that order open.
    /// </summary>
    private void Open(params string[] ids)
    {
        foreach (var id in ids)
        {
            UITestBed.Set($"Windows.{id}.Open", true);
            _bed.Frame();
        }
    }

    /// <summary>
    /// Summed over the voices, since one clip may have been played by more than one of them.
    /// </summary>
    private int Plays(string clip) => _audio.Of(clip).Sum(v => v.Plays);

    /// <summary>
    /// Oldest window first. The list holds the close buttons, so the window's name is read from the
    /// button's parent.
    /// </summary>
    private static List<string> Listed() => [.. KVUIWindowsList.buttonList.Select(b => b.GameObject.Parent!.Name)];

    [Fact]
    public void WithNoWindowOpenTheBackKeyPressesNothing()
    {
        Windows();
        _bed.Frame();
        Assert.False(KVUIWindowsList.OnEscape());
        Assert.Empty(_bed.Game.Commands);
    }

    [Fact]
    public void TheBackKeyClosesTheNewestWindowFirstAndPressesItAgainUntilItHasClosed()
    {
        Windows();
        // B opens before A, against their order in the screen, to show that the list goes by time
        // of opening.
        Open("B", "A");
        Assert.Equal(["B", "A"], Listed());

        Assert.True(KVUIWindowsList.OnEscape());
        // No frame has run since the first press, so A is still the last entry and is pressed
        // again; B must not be reached early.
        Assert.True(KVUIWindowsList.OnEscape());
        Assert.Equal(["PeriClose:A", "PeriClose:A"], _bed.Game.Names);
        _bed.Frame();
        Assert.Equal(["B"], Listed());

        Assert.True(KVUIWindowsList.OnEscape());
        _bed.Frame();
        Assert.Equal("PeriClose:B", _bed.Game.Names.Last());
        Assert.Empty(Listed());
        Assert.False(KVUIWindowsList.OnEscape());
    }

    [Fact]
    public void TheBackKeyIsNotHeldByTheClickDebounce()
    {
        var screen = Windows();
        Open("A");
        _bed.Frame();
        UITestBed.Click(UITestBed.Find(screen, "A/Close"));
        // Follows the click with no frame between, so a press held to the click's debounce would
        // leave just one command.
        Assert.True(KVUIWindowsList.OnEscape());
        Assert.Equal(2, _bed.Game.Commands.Count);
    }

    [Fact]
    public void ClearPressesEveryWindowNewestFirstAndEmptiesTheList()
    {
        Windows();
        Open("A", "B", "C");
        KVUIWindowsList.Clear();
        Assert.Equal(["PeriClose:C", "PeriClose:B", "PeriClose:A"], _bed.Game.Names);
        // Empty before a frame has run, and still empty after one, when the windows have really
        // closed.
        Assert.Empty(Listed());
        _bed.Frame();
        Assert.Empty(Listed());
        Assert.All(new[] { "A", "B", "C" }, id => Assert.False(UITestBed.Get($"Windows.{id}.Open")));
    }

    [Fact]
    public void AWindowWithoutACloseButtonBesideItsListIsNeverListed()
    {
        var screen = _bed.Build("""
            {
              "components": [{ "type": "Canvas" }],
              "children": [{ "name": "Lonely", "components": [{ "type": "KVUIWindowsList" }] }]
            }
            """);
        _bed.Frame();
        // The component is active, so its absence from the list comes from the missing button and
        // not from being disabled.
        Assert.True(UITestBed.Find(screen, "Lonely").GetComponent<KVUIWindowsList>()!.IsActiveAndEnabled);
        Assert.Empty(KVUIWindowsList.buttonList);
    }

    [Theory]
    [InlineData("Drone")]
    [InlineData("")]
    public void AWindowPlaysItsSoundsAndHoldsItsLoopUnderItsTagWhileOpen(string tag)
    {
        // The data names only the loop, yet the message clip is expected on both opening and
        // closing. The list component is left out, as sounds do not depend on it.
        _bed.Build($$"""
            { "components": [{ "type": "Canvas" }], "children": [{{Window("A", "", $$$""", { "type": "KVUISound", "loopSound": "UI/SE_UI_drone", "loopSoundTag": "{{{tag}}}" }""")}}] }
            """);
        _bed.Frame();
        // Counted after a frame with the window closed, so that the checks measure only what
        // opening and closing add.
        var before = Plays("UI/SE_UI_message");
        Open("A");
        Assert.Equal(before + 1, Plays("UI/SE_UI_message"));
        var loop = Assert.Single(_audio.Of("UI/SE_UI_drone"), v => v.IsPlaying);
        Assert.True(loop.Loop);

        // One clip starts at most once per sound tick.
        KVSound.Step(KVSound.SoundTick);
        UITestBed.Set("Windows.A.Open", false);
        _bed.Frame();
        Assert.Equal(before + 2, Plays("UI/SE_UI_message"));
        // A loop fades out over the sound ticks.
        for (var i = 0; i < 6; i++)
        {
            KVSound.Step(KVSound.SoundTick);
        }
        Assert.False(loop.IsPlaying);
    }
}
