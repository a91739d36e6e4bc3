using Glenspire.Engine.Objects;

namespace Glenspire.Tests.Engine;

/// <summary>
/// A component that writes each lifecycle call it gets, as "Tag.Call", into the list of <see cref="Use"/>
/// (one per test thread); the tag defaults to the object's name.
/// </summary>
public class Recorder : Component
{
    [ThreadStatic]
    private static List<string>? _current;

    private string? _tag;

    public List<string> Log { get; set; } = _current ?? [];

    public string Tag
    {
        get => _tag ?? GameObject.Name;
        set => _tag = value;
    }

    /// <summary>Makes new recorders on this thread write into <paramref name="log"/>.</summary>
    public static List<string> Use(List<string> log) => _current = log;

    public Action<Recorder>? OnFrameAction { get; set; }

    public Action<Recorder>? OnCreatedAction { get; set; }

    public Action<Recorder>? OnDestroyedAction { get; set; }

    protected override void OnCreated()
    {
        Log.Add($"{Tag}.Created");
        OnCreatedAction?.Invoke(this);
    }

    protected override void OnEnabled() => Log.Add($"{Tag}.Enabled");

    protected override void OnDisabled() => Log.Add($"{Tag}.Disabled");

    protected override void OnFirstFrame() => Log.Add($"{Tag}.First");

    protected override void OnFrame()
    {
        Log.Add($"{Tag}.Frame");
        OnFrameAction?.Invoke(this);
    }

    protected override void OnLateFrame() => Log.Add($"{Tag}.Late");

    protected override void OnDestroyed()
    {
        Log.Add($"{Tag}.Destroyed");
        OnDestroyedAction?.Invoke(this);
    }

    protected override void OnAppPause(bool paused) => Log.Add($"{Tag}.Pause({paused})");

    protected override void OnAppQuit() => Log.Add($"{Tag}.Quit");
}
