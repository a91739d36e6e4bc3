using Glenspire.Engine;

namespace Glenspire.Desktop;

/// <summary>
/// A scene the desktop program can show with <c>--scene NAME</c>. Every public class of this program that
/// implements it (with a parameterless constructor) is registered at start: add a demo by adding a file
/// under Scenes/.
/// </summary>
public interface IDemoScene
{
    /// <summary>The scene's name, as given to <c>--scene</c>.</summary>
    string Name { get; }

    /// <summary>One line on what the scene shows, for <c>--help</c>.</summary>
    string Description { get; }

    /// <summary>Creates the scene's objects; called by the scene manager when the scene loads.</summary>
    void Build(GameRuntime runtime);
}
