using System.Text.Json;
using Glenspire.Engine.Logging;

namespace Glenspire.Engine.Preferences;

/// <summary>
/// A preference store kept in "preferences.json" in a folder (a setting: the user's data folder in the program,
/// a temporary folder in tests). Saving writes a temporary file beside it, flushes it to disk and renames it over
/// the old one, so a crash mid-write leaves the old file whole; the file it replaces is kept as the last good copy
/// ("preferences.json.last"). An unreadable file is logged and set aside as "preferences.json.bad" (".bad-2", ... never
/// over an earlier one) so nothing is lost, and the last good copy is read instead (the guest id and the account save
/// with it). A file counts as unreadable when it is no JSON, or JSON of another shape than this store writes (an object
/// whose "strings" and "ints" are objects of texts and whole numbers). When the last good copy cannot be read either,
/// every whole value still readable in the damaged files is taken (the newer file first), so a device whose files were
/// both cut keeps its sign-in id; only with nothing readable does the store start empty. The files are the owner's
/// alone (on Unix): the store keeps the device's sign-in id.
/// </summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore
{
    public const string FileName = "preferences.json";

    public FilePreferenceStore(string folder)
    {
        Folder = Path.GetFullPath(folder);
        Load();
    }

    public string Folder { get; }

    public string FilePath => Path.Combine(Folder, FileName);

    /// <summary>The copy of the file before the last save ("preferences.json.last"), read back when the file is damaged.</summary>
    public string LastGoodPath => FilePath + ".last";

    private bool _fileIsGood;

    /// <summary>The default folder: Glenspire under the user's local application data.</summary>
    public static string DefaultFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Glenspire");

    /// <summary>
    /// Writes the values when something changed; false (logged) when the file could not be written. Saves from
    /// several threads take turns, since they share the temporary file.
    /// </summary>
    public override bool Save()
    {
        lock (Gate)
        {
            return SaveHeld();
        }
    }

    private bool SaveHeld()
    {
        if (!Dirty)
        {
            return true;
        }
        var temp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            // A temporary file left by an earlier crash would keep its old rights: the new one is made afresh.
            File.Delete(temp);
            using (var stream = new FileStream(temp, OwnerOnly(FileMode.Create)))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    Write(writer);
                }
                stream.Flush(flushToDisk: true);
            }
            // The file being replaced was read whole (or written by this store): it becomes the last good copy, which a
            // later start reads back should the file be damaged.
            if (_fileIsGood && File.Exists(FilePath))
            {
                File.Replace(temp, FilePath, LastGoodPath, ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(temp, FilePath, overwrite: true);
            }
            _fileIsGood = true;
            Dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Preferences could not be saved to {FilePath}: {e.Message}");
            TryDelete(temp);
            return false;
        }
    }

    /// <summary>The folder where texts kept aside go: "kept" beside the file.</summary>
    public string KeptFolder => Path.Combine(Folder, "kept");

    /// <summary>
    /// Writes the key's text to a new file "kept/&lt;key&gt;-&lt;n&gt;.txt" (the first free n; characters other than
    /// letters, digits, '-' and '_' of the key become '_'), through a temporary file renamed into place, and gives its
    /// path; never overwrites an earlier one.
    /// </summary>
    public override string? KeepAside(string key)
    {
        lock (Gate)
        {
            if (!Values.TryGetValue(key, out var value) || value is not string text)
            {
                return null;
            }
            var name = new string(key.Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_').ToArray());
            try
            {
                Directory.CreateDirectory(KeptFolder);
                for (var n = 1; ; n++)
                {
                    var path = Path.Combine(KeptFolder, $"{name}-{n}.txt");
                    if (File.Exists(path))
                    {
                        continue;
                    }
                    var temp = path + ".tmp";
                    using (var stream = new FileStream(temp, OwnerOnly(FileMode.Create)))
                    {
                        stream.Write(System.Text.Encoding.UTF8.GetBytes(text));
                        stream.Flush(flushToDisk: true);
                    }
                    File.Move(temp, path, overwrite: false);
                    return path;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Error($"Could not keep the value of {key} aside in {KeptFolder}: {e.Message}");
                return null;
            }
        }
    }

    private void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteStartObject("strings");
        foreach (var (key, value) in Values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (value is string s)
            {
                writer.WriteString(key, s);
            }
        }
        writer.WriteEndObject();
        writer.WriteStartObject("ints");
        foreach (var (key, value) in Values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (value is int i)
            {
                writer.WriteNumber(key, i);
            }
        }
        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }
        try
        {
            Read(FilePath);
            _fileIsGood = true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Values.Clear();
            var aside = KeepDamaged();
            try
            {
                Read(LastGoodPath);
                EngineLog.Error($"Preferences in {FilePath} could not be read ({e.Message}); the file is kept as {aside ?? "nothing"} and the last good copy {LastGoodPath} is read instead.");
                Dirty = true;
            }
            catch (Exception last) when (last is JsonException or IOException or UnauthorizedAccessException)
            {
                Values.Clear();
                var salvaged = Salvage(FilePath) + Salvage(LastGoodPath);
                if (salvaged == 0)
                {
                    EngineLog.Error($"Preferences in {FilePath} could not be read ({e.Message}) nor their last good copy ({last.Message}); the file is kept as {aside ?? "nothing"} and the store starts empty.");
                    return;
                }
                // The key names only: the values hold the sign-in id.
                EngineLog.Error($"Preferences in {FilePath} could not be read ({e.Message}) nor their last good copy ({last.Message}); the file is kept as {aside ?? "nothing"} and the {salvaged} whole values still readable in them are taken: {string.Join(", ", Values.Keys.Order(StringComparer.Ordinal))}.");
                Dirty = true;
            }
        }
    }

    /// <summary>Copies the damaged file to the first free name "preferences.json.bad", ".bad-2", ... (never over an earlier one).</summary>
    private string? KeepDamaged()
    {
        try
        {
            for (var n = 1; ; n++)
            {
                var aside = n == 1 ? FilePath + ".bad" : $"{FilePath}.bad-{n}";
                if (File.Exists(aside))
                {
                    continue;
                }
                File.Copy(FilePath, aside, overwrite: false);
                return aside;
            }
        }
        catch (Exception copy) when (copy is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Could not keep the unreadable preferences: {copy.Message}");
            return null;
        }
    }

    /// <summary>
    /// Reads a file of the shape this store writes; any other shape throws, so that it is handled as damage rather than
    /// read as an empty store.
    /// </summary>
    private void Read(string path)
    {
        using var document = JsonDocument.Parse(File.ReadAllBytes(path));
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("the top value is not an object");
        }
        if (!root.TryGetProperty("strings", out var strings) || strings.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty("ints", out var ints) || ints.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("the file holds no \"strings\" and \"ints\" objects");
        }
        foreach (var p in strings.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.String)
            {
                throw new JsonException($"the text {p.Name} is a {p.Value.ValueKind}");
            }
            Values[p.Name] = p.Value.GetString()!;
        }
        foreach (var p in ints.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var i))
            {
                throw new JsonException($"the number {p.Name} is no whole number");
            }
            Values[p.Name] = i;
        }
    }

    /// <summary>
    /// Takes every whole text under "strings" and whole number under "ints" that a damaged file still holds before its
    /// damage, leaving keys already held as they are; gives how many it took (0 for a file that cannot be read at all).
    /// </summary>
    private int Salvage(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
        var found = 0;
        string? section = null;
        string? name = null;
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
        try
        {
            while (reader.Read())
            {
                // The file's sections are the top object's members (depth 1); their entries are at depth 2.
                if (reader.TokenType == JsonTokenType.PropertyName)
                {
                    if (reader.CurrentDepth == 1)
                    {
                        section = reader.GetString();
                    }
                    else if (reader.CurrentDepth == 2)
                    {
                        name = reader.GetString();
                    }
                    continue;
                }
                if (reader.CurrentDepth != 2 || name is null)
                {
                    continue;
                }
                if (section == "strings" && reader.TokenType == JsonTokenType.String && Values.TryAdd(name, reader.GetString()!))
                {
                    found++;
                }
                else if (section == "ints" && reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var i) && Values.TryAdd(name, i))
                {
                    found++;
                }
                name = null;
            }
        }
        catch (JsonException)
        {
            // The damage itself: what came before it is taken.
        }
        return found;
    }

    /// <summary>
    /// Writing a file only its owner may read and write (on Unix; Windows keeps the folder's rights): the store holds the
    /// device's sign-in id, which works like a password.
    /// </summary>
    private static FileStreamOptions OwnerOnly(FileMode mode)
    {
        var options = new FileStreamOptions { Mode = mode, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        return options;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warn($"Could not remove {path}: {e.Message}");
        }
    }
}
