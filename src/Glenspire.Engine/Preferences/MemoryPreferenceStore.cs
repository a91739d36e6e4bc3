namespace Glenspire.Engine.Preferences;

/// <summary>A preference store that lives only as long as the process; <see cref="Save"/> keeps nothing.</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    /// <summary>The values by key: a string or a boxed int.</summary>
    protected Dictionary<string, object> Values { get; } = new(StringComparer.Ordinal);

    /// <summary>True when something changed since the last successful save.</summary>
    protected bool Dirty { get; set; }

    public bool HasKey(string key) => Values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetString(string key, string value) => Put(key, value ?? "");

    public int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public void SetInt(string key, int value) => Put(key, value);

    public void DeleteKey(string key) => Dirty |= Values.Remove(key);

    public void DeleteAll()
    {
        Dirty |= Values.Count > 0;
        Values.Clear();
    }

    public virtual bool Save()
    {
        Dirty = false;
        return true;
    }

    private void Put(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Values[key] = value;
        Dirty = true;
    }
}
