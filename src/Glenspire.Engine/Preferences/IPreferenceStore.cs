namespace Glenspire.Engine.Preferences;

/// <summary>
/// The key-value preference store: small texts and integers kept between runs. A key holds one kind at a time;
/// reading it as the other kind gives the default. Changes are kept in memory until <see cref="Save"/>.
/// </summary>
public interface IPreferenceStore
{
    bool HasKey(string key);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Writes the changes; false (with a logged error) when they could not be written.</summary>
    bool Save();

    /// <summary>
    /// Keeps a copy of the key's current text where no later save overwrites it (a damaged value the game is about to
    /// drop), and gives where it went; null when the key holds no text or the copy could not be made (logged).
    /// </summary>
    string? KeepAside(string key);
}
