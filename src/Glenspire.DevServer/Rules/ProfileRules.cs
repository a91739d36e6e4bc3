using System.Buffers;
using System.Globalization;
using System.Text;

namespace Glenspire.DevServer.Rules;

/// <summary>
/// The server's own rules for the profile: the nickname's length cap, the gems of every change after the first and
/// the banned words. The game's data holds the same values for its screens (a test keeps the two in step).
/// Configuration can change them under "DevServer:Profile".
/// </summary>
public sealed class ProfileRules
{
    /// <summary>The longest nickname, in characters.</summary>
    public int NicknameMaxLength { get; set; } = 12;

    /// <summary>The gems of a nickname change once the first (free) one is made.</summary>
    public int NicknameChangeCost { get; set; } = 100;

    /// <summary>Words no nickname may hold (compared word by word, letter case aside).</summary>
    public List<string> BannedWords { get; set; } = ["ADMIN", "GM", "MODERATOR", "GLENSPIRE"];

    /// <summary>
    /// The nickname as it is stored and shown: compatibility-composed (a full-width "Ａ" is an "A"), blanks at either end
    /// taken off and every run of blanks inside made one space. Null stays null.
    /// </summary>
    public static string? Normalize(string? name)
    {
        if (name is null)
            return null;
        string composed;
        try
        {
            composed = name.Normalize(NormalizationForm.FormKC);
        }
        catch (ArgumentException)
        {
            // A lone surrogate cannot be composed; the refusal below names it.
            composed = name;
        }
        var text = new StringBuilder(composed.Length);
        foreach (var c in composed.Trim())
        {
            if (char.IsWhiteSpace(c) && c is not '\t' and not '\n' and not '\r')
            {
                if (text.Length == 0 || text[^1] != ' ')
                    text.Append(' ');
            }
            else
            {
                text.Append(c);
            }
        }
        return text.ToString();
    }

    /// <summary>
    /// Why <paramref name="name"/> (normalised as <see cref="Normalize"/> does) may not replace <paramref name="current"/>,
    /// as the text id the client shows; null when it may: it must be another name, longer than one character, at most
    /// <see cref="NicknameMaxLength"/> long, hold no control, format (right-to-left overrides, zero-width characters),
    /// unassigned, private or lone-surrogate character, no markup (<see cref="ShownText"/>), and no banned word (words are split at blanks; a word is
    /// compared by its look: accents dropped and Cyrillic or Greek letters and digits that look like Latin letters read
    /// as those, so "Аdmin" with a Cyrillic "А" is "ADMIN").
    /// </summary>
    public string? NicknameRefusal(string? name, string? current)
    {
        name = Normalize(name);
        int used;
        if (name is null || name.Length == 0)
            return "STR_Error_InvalidNickname";
        if (name == current)
            return "STR_Error_SameNickname";
        if (name.Length <= 1 || name.Length > NicknameMaxLength)
            return "STR_Error_InvalidNickname";
        for (int i = 0; i < name.Length; i += used)
        {
            if (Rune.DecodeFromUtf16(name.AsSpan(i), out var rune, out used) != OperationStatus.Done
                || Rune.GetUnicodeCategory(rune) is UnicodeCategory.Control or UnicodeCategory.Format
                    or UnicodeCategory.OtherNotAssigned or UnicodeCategory.PrivateUse or UnicodeCategory.LineSeparator
                    or UnicodeCategory.ParagraphSeparator)
                return "STR_Error_InvalidNickname";
        }
        if (ShownText.IsUnsafe(name))
            return "STR_Error_InvalidNickname";
        var banned = new HashSet<string>(BannedWords.Select(w => Skeleton(w)), StringComparer.Ordinal);
        foreach (var word in name.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (banned.Contains(Skeleton(word)))
                return "STR_Error_BannedWord";
        }
        return null;
    }

    /// <summary>Letters that look like Latin ones, read as those (after upper-casing).</summary>
    private static readonly Dictionary<char, char> LookAlikes = new()
    {
        // Cyrillic
        ['А'] = 'A', ['В'] = 'B', ['Е'] = 'E', ['Ё'] = 'E', ['К'] = 'K', ['М'] = 'M', ['Н'] = 'H', ['О'] = 'O', ['Р'] = 'P',
        ['С'] = 'C', ['Т'] = 'T', ['У'] = 'Y', ['Х'] = 'X', ['І'] = 'I', ['Ї'] = 'I', ['Ј'] = 'J', ['Ѕ'] = 'S', ['Ү'] = 'Y',
        ['Ԁ'] = 'D', ['Ԛ'] = 'Q', ['Ԝ'] = 'W', ['Һ'] = 'H', ['Ӏ'] = 'I', ['Ԍ'] = 'G',
        // Greek
        ['Α'] = 'A', ['Β'] = 'B', ['Ε'] = 'E', ['Ζ'] = 'Z', ['Η'] = 'H', ['Ι'] = 'I', ['Κ'] = 'K', ['Μ'] = 'M', ['Ν'] = 'N',
        ['Ο'] = 'O', ['Ρ'] = 'P', ['Τ'] = 'T', ['Υ'] = 'Y', ['Χ'] = 'X',
        // Digits
        ['0'] = 'O', ['1'] = 'I',
    };

    /// <summary>A word as it looks: upper-cased, accents and other marks dropped, look-alike letters read as Latin.</summary>
    private static string Skeleton(string word)
    {
        var decomposed = word.ToUpperInvariant();
        try
        {
            decomposed = decomposed.Normalize(NormalizationForm.FormD);
        }
        catch (ArgumentException)
        {
        }
        var text = new StringBuilder(decomposed.Length);
        foreach (var c in decomposed)
        {
            if (CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark)
                continue;
            text.Append(LookAlikes.GetValueOrDefault(c, c));
        }
        return text.ToString();
    }
}
