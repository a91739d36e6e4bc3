namespace Glenspire.Play;

/// <summary>
/// The base of every play mode. The play-mode manager creates one instance of every concrete play mode class
/// at start and keeps them by class name; the modes themselves come with the stage loop.
/// </summary>
public abstract class PlayModeInstance;
