namespace Glenspire.UI;

/// <summary>
/// A regular expression (over UTF-16 code units) of emoji, for input fields to remove: pictographs of the planes
/// U+1F000 to U+1FAFF with their skin-tone modifiers, zero-width joiners and variation selector 16 (so joined
/// sequences go piece by piece), keycaps of "#", "*" and the digits, regional-indicator flags, subdivision tag
/// sequences, and the single-code-unit emoji symbols (copyright and registered signs, punctuation marks, the
/// trade mark, arrows, clocks, geometric shapes, weather, zodiac and card symbols, dingbats, and the CJK marks).
/// </summary>
public static class EmojiPattern
{
    public const string Default =
        @"[#*0-9]\uFE0F?\u20E3"
        + @"|\uD83C[\uDC00-\uDFFF]|\uD83D[\uDC00-\uDFFF]|\uD83E[\uDC00-\uDEFF]"
        + @"|\uDB40[\uDC20-\uDC7F]"
        + @"|[\u200D\uFE0F\u20E3]"
        + @"|[\u00A9\u00AE\u203C\u2049\u2122\u2139\u2194-\u2199\u21A9\u21AA\u231A\u231B\u2328\u23CF\u23E9-\u23F3\u23F8-\u23FA"
        + @"\u24C2\u25AA\u25AB\u25B6\u25C0\u25FB-\u25FE\u2600-\u27BF\u2934\u2935\u2B05-\u2B07\u2B1B\u2B1C\u2B50\u2B55"
        + @"\u3030\u303D\u3297\u3299]";
}
