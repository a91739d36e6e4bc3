using Glenspire.Engine;
using Glenspire.Engine.Objects;

namespace Glenspire.Desktop.Scenes;

/// <summary>Loads <see cref="Scene"/> on the first frame (a load inside a scene's build would be cut short), once.</summary>
internal sealed class SceneLoader : Component
{
    private bool _loaded;

    /// <summary>The scene loaded.</summary>
    public string Scene { get; set; } = "";

    protected override void OnFrame()
    {
        if (_loaded)
            return;
        _loaded = true;
        Runtime.Scenes.Load(Scene);
    }
}
