namespace Glenspire.Engine.Objects;

/// <summary>
/// A component callback the runtime delivers, named after its method. Walks pass one of these rather than a
/// delegate, so delivering a call to thousands of components each frame allocates nothing.
/// </summary>
internal enum LifecycleCall
{
    OnCreated,
    OnEnabled,
    OnDisabled,
    OnFirstFrame,
    OnFrame,
    OnLateFrame,
    OnDestroyed,
    OnAppPause,
    OnAppQuit,
}
