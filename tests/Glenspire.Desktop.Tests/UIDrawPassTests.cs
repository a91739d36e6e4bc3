/*
 * Checks UIDrawPass.ShowsNothing against a window of 1280 by 720: it may answer true only for a
 * quad that is fully transparent or lies wholly outside. Quads supplies the edge cases with the
 * expected answer, and the theory runs each one with its description as the failure message.
 */
using Glenspire.Engine.Raylib.UI;
using Raylib_cs;

namespace Glenspire.Tests.Desktop;

public class UIDrawPassTests
{
    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>
    /// The edges are exact: x -46 with width 46 ends at 0 and covers no pixel, while x -45 ends at
    /// 1 and covers one column. A negative size runs back from the position, so y -2 with height -7
    /// spans -9 to -2.
    /// </summary>
    public static TheoryData<string, Rectangle, byte, bool> Quads => new()
    {
        { "inside, opaque", new Rectangle(100, 100, 46, 7), 255, false },
        { "inside, faint (alpha 1 of 255 still blends)", new Rectangle(100, 100, 46, 7), 1, false },
        { "inside, fully transparent", new Rectangle(100, 100, 46, 7), 0, true },
        { "a corner reaching in from the top left", new Rectangle(-45, -6, 46, 7), 255, false },
        { "touching the left edge from outside", new Rectangle(-46, 100, 46, 7), 255, true },
        { "touching the bottom edge from below", new Rectangle(100, Height, 46, 7), 255, true },
        { "last pixel column on the right", new Rectangle(Width - 1, 100, 46, 7), 255, false },
        { "past the right edge", new Rectangle(Width + 10, 100, 46, 7), 255, true },
        { "mirrored (negative width) reaching in", new Rectangle(20, 100, -46, 7), 255, false },
        { "mirrored (negative height) wholly above", new Rectangle(100, -2, 46, -7), 255, true },
        { "larger than the window", new Rectangle(-100, -100, Width + 200, Height + 200), 128, false },
    };

    [Theory]
    [MemberData(nameof(Quads))]
    public void Only_quads_that_leave_every_pixel_unchanged_are_left_out(string why, Rectangle dest, byte alpha, bool nothing)
    {
        Assert.True(nothing == UIDrawPass.ShowsNothing(dest, new Color((byte)200, (byte)40, (byte)40, alpha), Width, Height), why);
    }
}
