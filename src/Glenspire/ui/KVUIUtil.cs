using Glenspire.Engine;
using Glenspire.Engine.UI;
using Glenspire.Framework.Session;

namespace Glenspire.UI;

/// <summary>
/// Fonts by the player's language: the Japanese font for "JA", the general font otherwise. The loaded fonts belong to
/// the current runtime.
/// </summary>
public static class KVUIUtil
{
    public const string JapaneseFontName = "Fonts/NotoSansCJKjp-Black";
    public const string GeneralFontName = "Fonts/NotoSansCJKkr-Black";

    /// <summary>The Japanese font, once loaded.</summary>
    public static UIFont? jpFont => S.Japanese;

    /// <summary>The general font, once loaded.</summary>
    public static UIFont? etcFont => S.General;

    private static Fonts S => GameRuntime.Current.State<Fonts>();

    /// <summary>Whether the session option "Options"."Language" is "JA".</summary>
    public static bool IsJapanese => KVGame.SessionGet("Options.Language").ToString() == "JA";

    /// <summary>Loads both fonts once the resources are ready; false before.</summary>
    public static bool InitFont()
    {
        if (!UIServices.ResourcesReady)
        {
            return false;
        }
        var fonts = S;
        fonts.Japanese ??= UIFont.Get(JapaneseFontName);
        fonts.General ??= UIFont.Get(GeneralFontName);
        return true;
    }

    /// <summary>
    /// Puts the font that fits the player's language on a text that uses one of the two fonts; a text in any other
    /// font is left alone.
    /// </summary>
    public static void UpdateFont(Text? text)
    {
        if (text is null || !InitFont())
        {
            return;
        }
        var font = text.Font;
        if (font != jpFont && font != etcFont)
        {
            return;
        }
        if (IsJapanese)
        {
            text.Font = jpFont;
        }
        else if (font == jpFont)
        {
            text.Font = etcFont;
        }
    }

    private sealed class Fonts
    {
        public UIFont? Japanese { get; set; }

        public UIFont? General { get; set; }
    }
}
