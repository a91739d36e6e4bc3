namespace Glenspire.DevServer.Rules;

/// <summary>
/// What a player's text may not hold when others' screens show it: markup the game's screen texts read (a "&lt;" with a
/// "&gt;" after it, as in "&lt;b&gt;" or "&lt;color=red&gt;"), and the controls that turn the direction of the text
/// around it (U+202A–U+202E, U+2066–U+2069, U+200E, U+200F, U+061C), with which a name or line can pass for another.
/// </summary>
public static class ShownText
{
    /// <summary>Whether <paramref name="text"/> holds markup or a direction control.</summary>
    public static bool IsUnsafe(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return false;
        int open = text.IndexOf('<');
        if (open >= 0 && text.IndexOf('>', open + 1) > open)
            return true;
        foreach (char c in text)
        {
            if (c is >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069' or '\u200E' or '\u200F' or '\u061C')
                return true;
        }
        return false;
    }
}
