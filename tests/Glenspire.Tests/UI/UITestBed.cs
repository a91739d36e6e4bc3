using Glenspire.Engine;
using Glenspire.Engine.Assets;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Sprites;
using Glenspire.Engine.UI;
using Glenspire.Engine.UI.Events;
using Glenspire.Engine.UI.Templates;
using Glenspire.Entity;
using Glenspire.Framework.Resources;
using Glenspire.Framework.Session;
using Glenspire.Framework.Text;
using Glenspire.Shell;
using Glenspire.Testing;

namespace Glenspire.Tests.UI;

/// <summary>
/// A headless game (<see cref="HeadlessGame"/>) with the repository's screens, a small data folder, the format tags (plus a counting tag that
/// refreshes every half second), the click sound on a recording back end and a game object that records commands.
/// <see cref="Frame"/> steps one frame and then runs one session refresh pass, as the game object's tick does.
/// </summary>
internal sealed class UITestBed : IDisposable
{
    public const float FrameTime = 0.05f;

    private readonly TempFolder _dataFolder = new();

    public UITestBed(string data = """{"Configuration": {"UI": {"Value": 1}}}""")
    {
        var folders = ContentFolders.Locate(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no resources folder");
        Headless = new HeadlessGame(frameTime: FrameTime, assets: new FolderTextAssetSource(folders));
        Headless.AfterFrame = () => KVGame.SessionCacheUpdate(Headless.FrameTime);
        _dataFolder.Write("ui.json", data);
        Resources.Register("Sprites/Heroes", Atlas("Sprites/Heroes", "Archer"));
        Game = new UITestGame();
        Headless.Boot(new GameBootOptions
        {
            Data = new KVWindowsEntityLoader(_dataFolder.Path + Path.DirectorySeparatorChar),
            MoreFormatTags = [new CountingTag()],
            Screens = true,
            BuiltInResources = Resources,
            ResourceMode = KVLoadResourceFrom.ResourceOnly,
            Audio = Audio,
            Game = Game,
            StepManagers = false,
        });
    }

    public HeadlessGame Headless { get; }

    public GameRuntime Runtime => Headless.Runtime;

    public UITestGame Game { get; }

    public LogCapture Log => Headless.Log;

    public RecordingAudioBackend Audio { get; } = new("Sound/UI/SE_UI_click");

    /// <summary>The built-in resources: the engine's templates and a sprite atlas "Sprites/Heroes" with "Archer".</summary>
    public KVEngineResources Resources { get; } = new();

    /// <summary>Builds a screen template of resources/Canvases.</summary>
    public GameObject Screen(string id) =>
        Runtime.Templates.Instantiate("Canvases/" + id) ?? throw new InvalidOperationException($"no screen {id}");

    /// <summary>Builds a screen from JSON text.</summary>
    public GameObject Build(string json)
    {
        var root = Runtime.CreateObject("Screen");
        root.SetActive(false);
        (ScreenTemplate.Parse("test", json) ?? throw new InvalidOperationException("bad test screen")).Build(root);
        root.SetActive(true);
        return root;
    }

    /// <summary>Steps frames, each followed by one session refresh pass.</summary>
    public void Frame(int count = 1, float dt = FrameTime) => Headless.Step(count, dt);

    public static void Set(string path, KVEntity? value) => Utility.Set(KVGame.session, path, value);

    public static KVEntity Get(string path) => Utility.Get(KVGame.session, path);

    /// <summary>The object at a slash path below a root.</summary>
    public static GameObject Find(GameObject root, string path)
    {
        var current = root;
        foreach (var name in path.Split('/'))
        {
            current = current.FindChild(name) ?? throw new InvalidOperationException($"no {name} in {current.Name}");
        }
        return current;
    }

    /// <summary>A pointer click on the button widget of the object.</summary>
    public static void Click(GameObject target) =>
        (target.GetComponent<Button>() ?? throw new InvalidOperationException("no button")).OnPointerClick(new PointerEventData(PointerEventData.MouseId));

    public static string TextOf(GameObject root, string path) => Find(root, path).GetComponent<Text>()!.Content;

    public void Dispose()
    {
        Headless.Dispose();
        _dataFolder.Dispose();
    }

    private static SpriteAtlas Atlas(string name, string sprite)
    {
        var atlas = new SpriteAtlas(name);
        atlas.Add(new Sprite(sprite, name));
        return atlas;
    }

    /// <summary>Tag "UICOUNT": the value and how often the tag was applied, refreshed every half second.</summary>
    private sealed class CountingTag : KVStringOption
    {
        private int _count;

        public override string Tag => "UICOUNT";

        public override float UpdateTick => 0.5f;

        public override string OnValue(KVEntity entity) => $"{entity}#{++_count}";
    }
}
