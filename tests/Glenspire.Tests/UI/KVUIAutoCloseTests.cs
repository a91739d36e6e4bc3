/*
 * Checks that a window's auto-close sends its command once after two seconds on show, and only if
 * the window's flag asks for it. The window is shown through Popup.On and the flag is
 * Popup.AutoClose, both set in the session. Time advances in quarter-second frames, so eight
 * frames make up the two seconds.
 */
using Glenspire.UI;

namespace Glenspire.Tests.UI;

public sealed class KVUIAutoCloseTests : IDisposable
{
    private const float Dt = 0.25f;

    private readonly UITestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private void Window() => _bed.Build("""
        {
          "components": [{ "type": "Canvas" }],
          "children": [{
            "name": "Window",
            "components": [{ "type": "KVUIEntity", "bind": "Popup", "useOnOff": true, "comparison": { "useCheckValue": true, "checkValue": "On" } }],
            "children": [{ "name": "AutoClose", "components": [{ "type": "KVUIAutoClose", "seconds": 2, "command": "PeriClose", "when": "Popup.AutoClose" }] }]
          }]
        }
        """);

    private int Closes => _bed.Game.Names.Count(n => n.StartsWith("PeriClose", StringComparison.Ordinal));

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_shown_window_closes_once_after_its_seconds_when_its_flag_asks_for_it(bool flag, int closes)
    {
        Window();
        // Frames spent before the window is shown must not count towards its seconds.
        _bed.Frame(2, Dt);
        Assert.Equal(0, Closes);
        UITestBed.Set("Popup.AutoClose", flag);
        UITestBed.Set("Popup.On", true);
        // Six frames are 1.5 seconds, still too early; four more reach 2.5. The last twelve add
        // three seconds, enough for a second close if the count restarted.
        _bed.Frame(6, Dt);
        Assert.Equal(0, Closes);

        _bed.Frame(4, Dt);
        Assert.Equal(closes, Closes);
        _bed.Frame(12, Dt);
        Assert.Equal(closes, Closes);
    }

    [Fact]
    public void Shown_again_the_window_counts_its_seconds_afresh()
    {
        Window();
        UITestBed.Set("Popup.AutoClose", true);
        UITestBed.Set("Popup.On", true);
        _bed.Frame(10, Dt);
        Assert.Equal(1, Closes);
        UITestBed.Set("Popup.On", false);
        _bed.Frame(2, Dt);
        UITestBed.Set("Popup.On", true);
        // Only 1.25 seconds into the second showing, so a total carried over from the first would
        // already have closed it. Six more frames make 2.75.
        _bed.Frame(5, Dt);
        Assert.Equal(1, Closes);
        _bed.Frame(6, Dt);
        Assert.Equal(2, Closes);
    }
}
