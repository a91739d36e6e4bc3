using Glenspire.Engine;
using Glenspire.Engine.Objects;
using Glenspire.Engine.UI;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;

namespace Glenspire.UI;

/// <summary>
/// The root of the game scene's screens. It creates the canvases that the current play mode needs and removes
/// those it no longer needs: canvases are grouped by their id up to its last "_" (an id without "_", or a split
/// canvas, belongs to "Global", which is always there), and session "PlayMode"."UIs" lists the groups of the mode in
/// "PlayMode"."Mode". Groups shared by the old and the new mode stay as they are. Split canvases exist while their
/// condition holds and are stacked in the order they were shown (sorting orders from -14 up). Canvases are the
/// templates "Canvases/" + id; scene and preloaded canvases are kept and moved between groups, never destroyed.
/// </summary>
public sealed partial class UIRoot : Component
{
    /// <summary>The folder of the canvas templates.</summary>
    public const string CanvasFolder = "Canvases/";

    /// <summary>The group every mode shows.</summary>
    public const string GlobalGroup = "Global";

    /// <summary>The sorting order of the lowest split canvas.</summary>
    public const int SplitBaseOrder = -14;

    private readonly Dictionary<string, KVEntity> _uiGroup = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GameObject> _uiGroupObjects = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Canvas> _uiSplits = new(StringComparer.Ordinal);
    private readonly List<string> _uiSplitsStack = [];
    private readonly List<string> _uiSplitsStackCurrent = [];
    private readonly List<KVValueComparison> _splitConditions = [];

    /// <summary>The set-up has run.</summary>
    public bool init { get; private set; }

    /// <summary>The play mode for which the groups were last arranged.</summary>
    public string oldMode { get; private set; } = "";

    /// <summary>Canvases that exist apart from any group: the scene's top-level canvases and the preloaded ones.</summary>
    public static IReadOnlyList<Canvas> SceneCanvases => S.SceneCanvases;

    /// <summary>Adds a canvas made ahead (the loading scene's preloaded screens) to the scene canvases, once.</summary>
    public static void AddSceneCanvas(Canvas canvas)
    {
        if (!S.SceneCanvases.Contains(canvas))
            S.SceneCanvases.Add(canvas);
    }

    /// <summary>The group objects that exist now, by group name.</summary>
    public IReadOnlyDictionary<string, GameObject> uiGroupObjects => _uiGroupObjects;

    /// <summary>The split canvases created so far, by id.</summary>
    public IReadOnlyDictionary<string, Canvas> uiSplits => _uiSplits;

    /// <summary>Shown split canvases, bottom first.</summary>
    public IReadOnlyList<string> uiSplitsStack => _uiSplitsStack;

    /// <summary>Asks every root to switch each of its canvases off and on at its next frame (after a language change).</summary>
    public static void ResetUI() => S.Reset = true;

    /// <summary>The canvas's scaler keeps the whole reference area on screen (the smaller of the two axis ratios).</summary>
    public static void SetResolutionSetting(Canvas canvas, KVEntity canvasEntity)
    {
        var scaler = canvas.GetComponent<CanvasScaler>() ?? canvas.GameObject.AddComponent<CanvasScaler>();
        scaler.Mode = CanvasScaleMode.ScaleWithScreenSize;
    }

    /// <summary>The group a canvas entry belongs to.</summary>
    public static string GroupName(string id, KVEntity canvasEntity)
    {
        var last = id.LastIndexOf('_');
        return canvasEntity["KVUICanvas"]["split"] || last < 0 ? GlobalGroup : id[..last];
    }

    /// <summary>The grey button materials: the built-in material "UIGray" serves both.</summary>
    public static void InitMaterial()
    {
        KVUIButton.grayMaterial = UIServices.GrayMaterial;
        KVUIButton.grayTextMaterial = UIServices.GrayMaterial;
    }

    protected override void OnFrame()
    {
        if (!init)
        {
            if (UIServices.ResourcesReady)
            {
                SetUp();
            }
            return;
        }
        if (S.Reset)
        {
            S.Reset = false;
            oldMode = "";
            foreach (var child in GameObject.Children.ToArray())
            {
                if (child.ActiveSelf)
                {
                    child.SetActive(false);
                    child.SetActive(true);
                }
            }
        }
        if (_uiSplitsStackCurrent.Count > 0)
        {
            _uiSplitsStack.AddRange(ByOrder(_uiSplitsStackCurrent));
            _uiSplitsStackCurrent.Clear();
            UpdateSplitOrder();
        }
        var mode = KVGame.SessionGet("PlayMode.Mode").ToString();
        if (mode != oldMode)
        {
            ArrangeGroups();
            oldMode = mode;
        }
    }

    protected override void OnDestroyed()
    {
        foreach (var condition in _splitConditions)
        {
            condition.OnDisable();
        }
        _splitConditions.Clear();
    }

    private void ArrangeGroups()
    {
        var uis = KVGame.SessionGet("PlayMode.UIs");
        var listed = KVContainerUtil.UnsafeLoop(uis).Select(e => e.ToString()).ToList();
        foreach (var name in _uiGroupObjects.Keys.ToArray())
        {
            if (name != GlobalGroup && !listed.Contains(name, StringComparer.Ordinal))
            {
                DestroyUIGroup(name);
            }
        }
        if (!_uiGroupObjects.ContainsKey(GlobalGroup))
        {
            MakeUIGroup(GlobalGroup);
        }
        foreach (var name in listed)
        {
            if (!_uiGroupObjects.ContainsKey(name))
            {
                MakeUIGroup(name);
            }
        }
    }

    private IEnumerable<string> ByOrder(IEnumerable<string> ids) =>
        ids.OrderBy(id => (double)KVSystem.GetEntity("SplitCanvases", id)["Order"]);

    private static Shared S => GameRuntime.Current.State<Shared>();

    /// <summary>What every root of a game shares; one per runtime.</summary>
    private sealed class Shared
    {
        public bool Reset { get; set; }

        public List<Canvas> SceneCanvases { get; } = [];
    }
}
