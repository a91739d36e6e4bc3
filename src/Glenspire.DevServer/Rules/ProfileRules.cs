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
    /// Why <paramref name="name"/> may not replace <paramref name="current"/>, as the text id the client shows; null
    /// when it may: it must be another name, longer than one character, at most <see cref="NicknameMaxLength"/> long,
    /// and hold no banned word (words are split at blanks and tabs).
    /// </summary>
    public string? NicknameRefusal(string? name, string? current)
    {
        if (name is null)
            return "STR_Error_InvalidNickname";
        if (name == current)
            return "STR_Error_SameNickname";
        if (name.Length <= 1 || name.Length > NicknameMaxLength)
            return "STR_Error_InvalidNickname";
        var banned = new HashSet<string>(BannedWords.Select(w => w.ToUpperInvariant()), StringComparer.Ordinal);
        foreach (var word in name.ToUpperInvariant().Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (banned.Contains(word))
                return "STR_Error_BannedWord";
        }
        return null;
    }
}
