using Glenspire.Engine.Objects;
using Glenspire.Engine.UI;

namespace Glenspire.DevTools;

/// <summary>
/// The developer tools' Hangul captions: shown as they are when the window's fonts can draw Hangul (a Korean face
/// found through fontconfig), else their English glosses.
/// </summary>
public static class DevCaptions
{
    /// <summary><paramref name="hangul"/> when every character of it has a glyph, else <paramref name="english"/>.</summary>
    public static string Pick(ObjectRuntime runtime, string hangul, string english)
    {
        var metrics = UIContext.Of(runtime).TextMetrics;
        foreach (var rune in hangul.EnumerateRunes())
        {
            if (!metrics.HasGlyph(UIFont.Default, rune.Value))
                return english;
        }
        return hangul;
    }
}
