/*
 * Checks when DisplayCheck.Problem reports that a window cannot open. The environment and the
 * attempt to reach the X display are passed in as functions, so no real display is needed.
 */
using Glenspire.Engine.Raylib;
using Glenspire.Testing;

namespace Glenspire.Tests.Desktop;

public class DisplayCheckTests
{
    /// <summary>
    /// Empty variables count as unset: the second row reports a problem although its X display
    /// would answer.
    /// </summary>
    [Theory]
    [InlineData(true, null, null, false, "neither DISPLAY nor WAYLAND_DISPLAY is set")]
    [InlineData(true, "", "", true, "neither DISPLAY nor WAYLAND_DISPLAY is set")]
    [InlineData(true, ":77", null, false, "cannot connect to the X display ':77'")]
    [InlineData(true, ":0", null, true, null)]
    [InlineData(true, null, "wayland-0", false, null)]
    [InlineData(false, null, null, false, null)]
    public void A_window_needs_a_wayland_display_or_an_x_display_that_answers(
        bool linux, string? display, string? wayland, bool xAnswers, string? problem)
    {
        var asked = false;
        var found = DisplayCheck.Problem(
            linux,
            name => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null },
            () =>
            {
                asked = true;
                return xAnswers;
            });

        if (problem is null)
        {
            Assert.Null(found);
        }
        else
        {
            Assert.NotNull(found);
            Assert.Contains(problem, found);
            Assert.Contains("Xvfb :99 & export DISPLAY=:99", found);
            // The advice has to fit on one line together with the problem.
            Assert.DoesNotContain('\n', found);
        }
        // The X display is tried only on Linux, with no Wayland display named and an X display
        // given: ":77" is tried, while "wayland-0" settles the matter without asking.
        Assert.Equal(linux && string.IsNullOrEmpty(wayland) && !string.IsNullOrEmpty(display), asked);
    }
}
