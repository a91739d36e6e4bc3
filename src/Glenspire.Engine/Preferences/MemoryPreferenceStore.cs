namespace Glenspire.Engine.Preferences;

/// <summary>
/// A preference store that lives only as long as the process; <see cref="Save"/> keeps nothing. Every call may
/// come from any thread: a quit handler may save while the game thread still sets values.
/// </summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    /// <summary>Held by every read and change of <see cref="Values"/> and <see cref="Dirty"/>, and by a whole save.</summary>
    protected object Gate { get; } = new();

    /// <summary>The values by key: a string or a boxed int.</summary>
    protected Dictionary<string, object> Values { get; } = new(StringComparer.Ordinal);

    /// <summary>True when something changed since the last successful save.</summary>
    protected bool Dirty { get; set; }

    public bool HasKey(string key)
    {
        lock (Gate)
        {
            return Values.ContainsKey(key);
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (Gate)
        {
            return Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
        }
    }

    public void SetString(string key, string value) => Put(key, value ?? "");

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (Gate)
        {
            return Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
        }
    }

    public void SetInt(string key, int value) => Put(key, value);

    public void DeleteKey(string key)
    {
        lock (Gate)
        {
            Dirty |= Values.Remove(key);
        }
    }

    public void DeleteAll()
    {
        lock (Gate)
        {
            Dirty |= Values.Count > 0;
            Values.Clear();
        }
    }

    /// <summary>The texts kept aside, oldest first, with the key they came from.</summary>
    public IReadOnlyList<(string Key, string Text)> KeptAside
    {
        get
        {
            lock (Gate)
            {
                return [.. _keptAside];
            }
        }
    }

    private readonly List<(string Key, string Text)> _keptAside = [];

    /// <summary>Keeps the text in memory (see <see cref="KeptAside"/>); its place is "memory:" and the key.</summary>
    public virtual string? KeepAside(string key)
    {
        lock (Gate)
        {
            if (!Values.TryGetValue(key, out var value) || value is not string text)
                return null;
            _keptAside.Add((key, text));
            return "memory:" + key;
        }
    }

    public virtual bool Save()
    {
        lock (Gate)
        {
            Dirty = false;
            return true;
        }
    }

    private void Put(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            // Writing back the value a key holds changes nothing, so the next save has nothing to write for it.
            if (Values.TryGetValue(key, out var old) && old.Equals(value))
                return;
            Values[key] = value;
            Dirty = true;
        }
    }
}
