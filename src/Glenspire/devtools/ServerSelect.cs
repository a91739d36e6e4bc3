using Glenspire.Engine;
using Glenspire.Engine.UI.Immediate;
using Glenspire.Entity;
using Glenspire.Server;
using Glenspire.Server.Session;
using Glenspire.Shell;

namespace Glenspire.DevTools;

/// <summary>
/// The start screen of a developer run, before the loading scene "Splash": it picks the game server (one of the
/// build's eight entries, or a typed address), the tag options the run starts with, the sign-in kind and id the login
/// presents, and can delete the saved account of slot 1. "OK" (or a preset) hands the address on, stores the tag
/// options in the preference "TagOptions" and loads "Splash". An address is taken only when the client would accept
/// it (<see cref="ServerAddress"/>: https, or http to this device); the empty address keeps the program's own server.
/// </summary>
public sealed class ServerSelect : GuiBehaviour
{
    /// <summary>The tag options always offered, in order.</summary>
    public static IReadOnlyList<string> OfferedOptions => ["SaveSlot", "Cheat", "CheatKV", "Logger", "SendLog"];

    /// <summary>The tag options switched on when no "TagOptions" is stored.</summary>
    public static IReadOnlyList<string> DefaultOptions => ["SaveSlot", "Cheat", "CheatKV", "Logger"];

    /// <summary>What the "debugging" preset stores.</summary>
    public const string DebugPreset = "SaveSlot/Cheat/CheatEx/Logger";

    /// <summary>What the "play test" preset stores.</summary>
    public const string PlayTestPreset = "Logger/SendLog";

    /// <summary>The longest text a field takes.</summary>
    public const int FieldLength = 100;

    /// <summary>The preference of the tag options.</summary>
    public const string TagOptionsPref = "TagOptions";

    /// <summary>The preference of slot 1's saved account.</summary>
    public const string SavePref = "Player1";

    /// <summary>The address field: what a start button hands on.</summary>
    public string addr { get; set; } = "";

    /// <summary>The build's server entries, one button each.</summary>
    public string[] addrs { get; } = ServerList.Entries();

    /// <summary>The tag-option toggles: one child per option, with "Name" (for the offered ones) and "On".</summary>
    public KVEntity options { get; } = KVEntity.Empty;

    public string authType { get; set; } = "Guest";

    public string authID { get; set; } = "";

    /// <summary>Why the last start was refused (shown under the address field); null when none was.</summary>
    public string? Problem { get; private set; }

    /// <summary>Whether a start button has loaded "Splash".</summary>
    public bool Started { get; private set; }

    private GameRuntime Game => (GameRuntime)Runtime;

    protected override void OnCreated() => addr = addrs[ServerList.InitialEntry - 1];

    protected override void OnFirstFrame()
    {
        var preferences = Game.Preferences;
        foreach (var name in OfferedOptions)
            options[name]["Name"] = name;
        authID = preferences.GetString(LoginCommands.AuthIdPref);
        authType = preferences.HasKey(LoginCommands.AuthPref) ? preferences.GetString(LoginCommands.AuthPref) : "Guest";
        if (!preferences.HasKey(TagOptionsPref))
        {
            foreach (var name in DefaultOptions)
                options[name]["On"] = true;
        }
        else
        {
            foreach (var name in PZGame.TagOptionNames(preferences.GetString(TagOptionsPref)))
                options[name]["On"] = true;
        }
        KVShared.Log.Info("Server select: {0} of {1} server entries set, tag options [{2}]", addrs.Count(a => a.Length > 0), addrs.Length, SelectedOptions());
    }

    public override void OnGUI(ImmediateGui gui)
    {
        float w = gui.ScreenWidth, h = gui.ScreenHeight;
        gui.BeginArea(new Engine.Transforms.Rect2(0f, 0f, w, h));
        gui.FlexibleSpace();
        gui.BeginHorizontal();
        gui.FlexibleSpace();
        LeftColumn(gui, w, h);
        RightColumn(gui, w, h);
        gui.FlexibleSpace();
        gui.EndHorizontal();
        gui.FlexibleSpace();
        gui.EndArea();
    }

    private void LeftColumn(ImmediateGui gui, float w, float h)
    {
        gui.BeginVertical();
        gui.BeginHorizontal();
        foreach (var option in options)
        {
            if (gui.Button(option.ID + (option["On"] ? "-On" : "-Off"), GuiOption.FixedHeight(0.06f * h)))
                option["On"] = !option["On"];
        }
        gui.EndHorizontal();
        gui.BeginHorizontal();
        var kind = gui.TextField(authType, FieldLength, GuiOption.Size(0.1f * w, 0.05f * h));
        if (kind != authType)
        {
            authType = kind;
            Game.Preferences.SetString(LoginCommands.AuthPref, authType);
            SavePreferences();
        }
        var id = gui.TextField(authID, FieldLength, GuiOption.Size(0.39f * w, 0.05f * h));
        // While the field is being typed in it shows the typed text, blanks and all; only a change is stored.
        if (id != authID && id.Replace(" ", "", StringComparison.Ordinal) != authID)
        {
            authID = id.Replace(" ", "", StringComparison.Ordinal);
            Game.Preferences.SetString(LoginCommands.AuthIdPref, authID);
            SavePreferences();
        }
        gui.EndHorizontal();
        addr = gui.TextField(addr, FieldLength, GuiOption.Size(0.5f * w, 0.05f * h));
        if (Problem is { } problem)
        {
            gui.Color = KVLogManager.ErrorColor;
            gui.Label(problem);
            gui.Color = Engine.Geometry.Color.White;
        }
        for (var i = 0; i < addrs.Length; i++)
        {
            if (gui.Button(addrs[i].Length > 0 ? addrs[i] : $"{i + 1}: (not set)", GuiOption.FixedHeight(0.06f * h)))
                addr = addrs[i];
        }
        if (gui.Button("OK", GuiOption.FixedHeight(0.06f * h)))
            Start(SelectedOptions());
        gui.EndVertical();
    }

    private void RightColumn(ImmediateGui gui, float w, float h)
    {
        var size = GuiOption.Size(0.2f * w, 0.05f * h);
        gui.BeginVertical();
        var hasSave = Game.Preferences.HasKey(SavePref);
        var caption = hasSave ? DevCaptions.Pick(Runtime, "세이브삭제", "Delete save") : DevCaptions.Pick(Runtime, "세이브없음", "No save");
        if (gui.Button(caption, size) && hasSave)
        {
            Game.Preferences.DeleteKey(SavePref);
            SavePreferences();
            KVShared.Log.Info("Server select: the saved account of slot 1 is deleted");
        }
        gui.FlexibleSpace();
        if (gui.Button(DevCaptions.Pick(Runtime, "디버깅", "Debugging"), size))
            Start(DebugPreset);
        gui.FlexibleSpace();
        if (gui.Button(DevCaptions.Pick(Runtime, "플레이테스트", "Play test"), size))
            Start(PlayTestPreset);
        gui.EndVertical();
    }

    /// <summary>The names of the switched-on options, each followed by "/", in option order ("" for none).</summary>
    public string SelectedOptions()
    {
        var text = "";
        foreach (var option in options)
        {
            if (option["On"])
                text += option.ID + "/";
        }
        return text;
    }

    /// <summary>
    /// Starts the run: the address (when the client accepts it) becomes the game's server bases, the tag options
    /// are stored, and "Splash" loads. A refused address starts nothing and says why.
    /// </summary>
    public void Start(string tagOptions)
    {
        if (Started)
            return;
        string? address = null;
        if (addr.Trim().Length > 0)
        {
            address = ServerAddress.Normalize(addr, out var problem);
            if (address is null)
            {
                Problem = $"Not started: {problem}";
                KVShared.Log.Warn("Server select: the address [{0}] is refused: {1}", Engine.Logging.LogEscape.Escape(addr), problem);
                return;
            }
        }
        Problem = null;
        ServerSelection.Of(Game).BaseAddress = address;
        if (address is not null && KVGameServer.HasClient)
        {
            KVGameServer.Client.baseURL = address;
            KVGameServer.Client.baseChatURL = address;
        }
        Game.Preferences.SetString(TagOptionsPref, tagOptions);
        if (!SavePreferences())
            return;
        Started = true;
        KVShared.Log.Info("Server select: starting against {0} with the tag options [{1}]", address ?? "the program's own server", tagOptions);
        Game.Scenes.Load(LoadingScene.Name);
    }

    private bool SavePreferences()
    {
        if (Game.Preferences.Save())
            return true;
        Problem = "The preferences could not be written";
        return false;
    }
}
