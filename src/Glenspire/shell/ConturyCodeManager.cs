using Glenspire.Engine;

namespace Glenspire.Shell;

/// <summary>
/// The country code and the EU decision: the latest code is the preference "Country"; whether the player counts as
/// living in the EU ("IsEU", 1 or 0) is decided once per install, by the first code that arrives.
/// </summary>
public static class ConturyCodeManager
{
    /// <summary>The codes that count as EU: the European Union, the rest of the European Economic Area, and the United Kingdom.</summary>
    public static readonly IReadOnlyList<string> EUCodes =
    [
        "AT", "BE", "BG", "CY", "CZ", "DE", "DK", "EE", "ES", "FI", "FR", "GB", "GR", "HR", "HU", "IE", "IS", "IT", "LI",
        "LT", "LU", "LV", "MT", "NL", "NO", "PL", "PT", "RO", "SE", "SI", "SK",
    ];

    /// <summary>Stores the code (upper-cased by the caller; empty when unknown) and decides the EU flag: an empty or EU code counts as EU.</summary>
    public static void SetContury(string contury)
    {
        GameRuntime.Current.Preferences.SetString("Country", contury);
        SetEUContury(contury.Length == 0 || EUCodes.Contains(contury, StringComparer.Ordinal));
    }

    /// <summary>Stores "IsEU" (1 or 0) when it is absent; a stored decision stays.</summary>
    public static void SetEUContury(bool isEU)
    {
        var preferences = GameRuntime.Current.Preferences;
        if (!preferences.HasKey("IsEU"))
            preferences.SetInt("IsEU", isEU ? 1 : 0);
        preferences.Save();
    }
}
