using System.Globalization;
using System.Numerics;
using Glenspire.Engine;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.UI.Immediate;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Shell;

namespace Glenspire.DevTools;

/// <summary>
/// The developer log console, drawn over whatever the game shows: at start it freezes the loading log and removes
/// itself unless the session's tag option "Logger" is set. While the option "Debug" is off it shows three small
/// buttons ("LoadingLog" opens the frozen loading log, "Logger" and "Cheat" switch those options on for this run);
/// while it is on, the console panel: the frame rate, "Clear", the list/session switch, the four level switches and
/// either the captured messages, tinted by type, or the session tree, whose containers open and close by dotted path.
/// Nothing is drawn while the session's "HideUI" is true. Values under secret keys (<see cref="SecretKeys"/>) show masked.
/// </summary>
public sealed class KVLogManager : GuiBehaviour
{
    /// <summary>The tint of warnings in the list.</summary>
    public static readonly Color WarnColor = new(1f, 0.92156863f, 0.015686275f, 1f);

    /// <summary>The tint of errors in the list.</summary>
    public static readonly Color ErrorColor = new(1f, 0f, 0f, 1f);

    private const float SmoothingFactor = 0.1f;

    private static readonly Color PanelShade = new(0f, 0f, 0f, 0.6f);

    private static IReadOnlyList<string> Levels => ["Debug", "Info", "Warn", "Error"];

    private bool _removed;
    private float _smoothFrameTime = 1f / 60f;
    private string? _treeChange;
    private int _treeRows;
    private int _lastTreeRows;

    public LoggerSetting debug { get; set; } = LoggerSetting.Off;

    public LoggerSetting info { get; set; } = LoggerSetting.Console;

    public LoggerSetting warn { get; set; } = LoggerSetting.MessageBox;

    public LoggerSetting error { get; set; } = LoggerSetting.MessageBox;

    /// <summary>The loading-log view is open.</summary>
    public bool viewLog { get; set; }

    /// <summary>Scroll position of the loading-log view.</summary>
    public Vector2 scroll { get; set; }

    /// <summary>Which session nodes are open, by dotted path; never pruned, so a path opens again when its node comes back.</summary>
    public Dictionary<string, bool> view { get; } = new(StringComparer.Ordinal);

    /// <summary>The rows the session tree drew in the last repaint.</summary>
    public int TreeRows => _lastTreeRows;

    /// <summary>
    /// The last node a press opened or closed, as "opened path" or "closed path" (null before any); it tells which row
    /// a click at a place really toggled, as the rows move when the session gains or loses a node between two frames.
    /// </summary>
    public string? LastTreeChange { get; private set; }

    /// <summary>Whether the component found no tag option "Logger" at start and removed itself.</summary>
    public bool Removed => _removed;

    private GameRuntime Game => (GameRuntime)Runtime;

    private LogConsole Console => LogConsole.Of(Game);

    private static KVEntity Options => KVGame.session["Options"];

    protected override void OnFirstFrame()
    {
        LoadingLogger.EndLog();
        if (!KVGame.session["TagOptions"]["Logger"])
        {
            _removed = true;
            DestroyComponent();
            return;
        }
        Console.Connect(Game);
    }

    protected override void OnFrame()
    {
        if (_removed)
            return;
        var dt = Time.UnscaledDeltaTime;
        if (dt > 0f)
            _smoothFrameTime += (dt - _smoothFrameTime) * SmoothingFactor;
        Console.TakePending();
    }

    protected override void OnDestroyed()
    {
        if (!_removed)
            Console.Disconnect();
    }

    public override void OnGUI(ImmediateGui gui)
    {
        if (_removed || KVGame.session["HideUI"])
            return;
        if (!Options["Debug"])
        {
            SmallButtons(gui);
            return;
        }
        Panel(gui);
    }

    private void SmallButtons(ImmediateGui gui)
    {
        if (gui.Button("LoadingLog"))
            viewLog = !viewLog;
        if (gui.Button("Logger"))
            Options["Debug"] = true;
        if (gui.Button("Cheat"))
            Options["Cheat"] = true;
        if (!viewLog)
            return;
        gui.BeginVertical();
        scroll = gui.BeginScrollView(scroll, alwaysShowVertical: false);
        // The field only shows the frozen text: it takes no edits.
        gui.TextField(LoadingLogger.log ?? "", int.MaxValue, readOnly: true);
        gui.EndScrollView();
        gui.EndVertical();
    }

    private void Panel(ImmediateGui gui)
    {
        var console = Console;
        var filter = console.Filter;
        var bar = gui.ScreenHeight / 10;
        // The panel dims the game under it, so its rows stay readable over any screen.
        gui.Box(new Engine.Transforms.Rect2(0f, 0f, gui.ScreenWidth, gui.ScreenHeight), PanelShade);
        gui.BeginVertical();
        if (gui.Button("Close", GuiOption.FixedHeight(bar), GuiOption.FillWidth))
            Options["Debug"] = false;
        gui.BeginHorizontal(GuiOption.Size(gui.ScreenWidth, bar));
        var cell = GuiOption.FixedWidth(100f);
        gui.Label(string.Format(CultureInfo.InvariantCulture, "{0}\n{1}", 1f / _smoothFrameTime, _smoothFrameTime), cell);
        if (gui.Button("Clear", cell))
            console.Logs.Clear();
        if (gui.Button(filter["Session"] ? "Session" : "Logger", cell))
            console.Flip("Session");
        foreach (var level in Levels)
        {
            if (gui.Button(level + "-" + (filter[level] ? "On" : "Off"), cell))
                console.Flip(level);
        }
        gui.EndHorizontal();
        console.LogScroll = gui.BeginScrollView(console.LogScroll, alwaysShowVertical: false);
        if (filter["Session"])
        {
            _treeRows = 0;
            ViewTree(gui, KVGame.session, "", 0);
            ReportTree(gui);
        }
        else
        {
            foreach (var (type, message) in console.Logs)
            {
                gui.Color = type switch
                {
                    "Warn" => WarnColor,
                    "Error" => ErrorColor,
                    _ => Color.White,
                };
                gui.Label(message);
            }
            gui.Color = Color.White;
        }
        gui.EndScrollView();
        gui.EndVertical();
    }

    /// <summary>
    /// The rows of the session tree under <paramref name="entity"/>: one per child, indented by depth × 10, a value
    /// as "id : text", a container with its "+"/"-" button and its text form, an open container's children below it.
    /// A walk over an explicit stack, so a tree of any depth draws without recursion.
    /// </summary>
    public void ViewTree(ImmediateGui gui, KVEntity entity, string prefix, int depth) => DrawTree(gui, entity, prefix, depth);

    private void DrawTree(ImmediateGui gui, KVEntity entity, string prefix, int depth)
    {
        var stack = new Stack<(IEnumerator<KVEntity> Children, string Prefix, int Depth, bool Secret)>();
        stack.Push((entity.GetEnumerator(), prefix, depth, false));
        while (stack.Count > 0)
        {
            var (children, at, level, secret) = stack.Peek();
            if (!children.MoveNext())
            {
                children.Dispose();
                stack.Pop();
                continue;
            }
            var child = children.Current;
            var id = child.ID ?? "";
            var key = at + id;
            if (!view.ContainsKey(key))
                view[key] = false;
            _treeRows++;
            gui.BeginHorizontal();
            gui.Label("", GuiOption.FixedWidth(level * 10f));
            var hidden = secret || SecretKeys.IsSecret(id);
            if (child.IsValue)
            {
                gui.Label(id + " : " + (hidden ? SecretKeys.Mask : child.ToString()));
                gui.EndHorizontal();
                continue;
            }
            if (gui.Button(view[key] ? "-" : "+", GuiOption.FixedWidth(20f)))
            {
                view[key] = !view[key];
                _treeChange = (view[key] ? "opened " : "closed ") + key;
                LastTreeChange = _treeChange;
            }
            gui.Label(child.ToString());
            gui.EndHorizontal();
            if (view[key])
                stack.Push((child.GetEnumerator(), key + ".", level + 1, hidden));
        }
    }

    /// <summary>After a node opened or closed, one line with the tree's rows before and after, when it is drawn next.</summary>
    private void ReportTree(ImmediateGui gui)
    {
        if (gui.Pass != GuiPass.Repaint)
            return;
        if (_treeChange is { } change)
        {
            KVShared.Log.Info("Log console: {0}, session tree rows {1} -> {2}", change, _lastTreeRows, _treeRows);
            _treeChange = null;
        }
        _lastTreeRows = _treeRows;
    }
}
