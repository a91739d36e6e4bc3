using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Shell;

public sealed partial class PZGameSaver
{
    /// <summary>The preference key of an option: "Option_" followed by the option key.</summary>
    public static string GetPref(string key) => "Option_" + key;

    /// <summary>
    /// Stores and applies one option: a value whose text is empty counts as false; session "Options".&lt;key&gt;
    /// takes the value (false removes it) and the preference takes its text ("True" for a set flag, the empty text
    /// for false), written at once.
    /// </summary>
    public static void SetOption(string key, KVEntity? value)
    {
        var text = value?.ToString() ?? "";
        if (text.Length == 0)
            value = false;
        KVGame.session["Options"][key] = value;
        Preferences.SetString(GetPref(key), text);
        Preferences.Save();
    }

    /// <summary>
    /// Loads one option: its stored text when the preference exists (a text entity, so "True" stays "True" and the
    /// empty text is false), else <paramref name="defaultValue"/>; then <see cref="SetOption"/>.
    /// </summary>
    public static void InitOption(string key, KVEntity? defaultValue)
    {
        var pref = GetPref(key);
        var value = Preferences.HasKey(pref) ? (KVEntity)Preferences.GetString(pref) : defaultValue;
        SetOption(key, value);
    }

    /// <summary>Flips one flag option: an absent or false one becomes true, a true one false.</summary>
    public static void ToggleOption(string key) => SetOption(key, !KVGame.session["Options"][key]);
}
