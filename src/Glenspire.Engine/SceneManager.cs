using Glenspire.Engine.Logging;

namespace Glenspire.Engine;

/// <summary>
/// Scenes by name. A scene is a builder that creates its objects. Loading destroys every root object not kept
/// across scene loads, restarts the scene clock, runs the builder and then raises <see cref="SceneChanged"/>.
/// A load asked for during a frame happens at the end of that frame, after its destroys; outside a frame, at once.
/// </summary>
public sealed class SceneManager
{
    private readonly GameRuntime _runtime;
    private readonly Dictionary<string, Action<GameRuntime>> _builders = new(StringComparer.Ordinal);
    private const int MaxDestroyRounds = 8;

    private string? _pending;

    internal SceneManager(GameRuntime runtime) => _runtime = runtime;

    /// <summary>Name of the loaded scene; empty before the first load.</summary>
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Raised after a load with the previous and the new scene's names.</summary>
    public event Action<string, string>? SceneChanged;

    public IReadOnlyCollection<string> Names => _builders.Keys;

    /// <summary>Registers (or replaces) the builder of a scene.</summary>
    public void Register(string name, Action<GameRuntime> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        _builders[name] = builder;
    }

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Loads a scene by name; an unknown name is logged, changes nothing and gives false.</summary>
    public bool Load(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            EngineLog.Error($"Scene '{name}' is not registered.");
            return false;
        }
        if (_runtime.Driver.Phase == FramePhase.Idle)
        {
            LoadNow(name);
        }
        else
        {
            _pending = name;
        }
        return true;
    }

    internal void RunPendingLoad()
    {
        if (_pending is { } name)
        {
            _pending = null;
            LoadNow(name);
        }
    }

    private void LoadNow(string name)
    {
        DestroyUnkept();
        var previous = ActiveSceneName;
        ActiveSceneName = name;
        _runtime.Time.MarkSceneLoaded();
        try
        {
            _builders[name](_runtime);
        }
        catch (Exception e)
        {
            EngineLog.Error($"Building scene '{name}' failed: {e}");
        }
        Notify(previous, name);
    }

    /// <summary>
    /// Destroys every root not kept, and then the roots their destroyed calls made (a death effect belongs to the
    /// scene being left), up to a few rounds so an object that remakes itself cannot hold the load forever.
    /// </summary>
    private void DestroyUnkept()
    {
        for (var round = 0; round < MaxDestroyRounds; round++)
        {
            var any = false;
            foreach (var root in _runtime.Roots.ToArray())
            {
                if (!root.KeepAcrossSceneLoads)
                {
                    _runtime.DestroyNow(root);
                    any = true;
                }
            }
            _runtime.ProcessPendingDestroys();
            if (!any)
            {
                return;
            }
        }
        EngineLog.Warn($"Objects still made while leaving scene '{ActiveSceneName}' after {MaxDestroyRounds} rounds are kept.");
    }

    /// <summary>Tells each listener of the change; one that throws is logged and the rest still hear it.</summary>
    private void Notify(string previous, string name)
    {
        if (SceneChanged is not { } changed)
        {
            return;
        }
        foreach (var listener in changed.GetInvocationList())
        {
            try
            {
                ((Action<string, string>)listener)(previous, name);
            }
            catch (Exception e)
            {
                EngineLog.Error($"A listener of the change to scene '{name}' failed: {e}");
            }
        }
    }
}
