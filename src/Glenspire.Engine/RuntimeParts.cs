using Glenspire.Engine.Objects;
using Glenspire.Engine.Templates;

namespace Glenspire.Engine;

/// <summary>
/// The parts of a runtime above its objects (frame driver, scenes, templates), for code that holds the runtime as
/// its objects see it (<see cref="GameObject.Runtime"/>). Every <see cref="ObjectRuntime"/> is a <see cref="GameRuntime"/>:
/// no other kind can be made.
/// </summary>
public static class RuntimeParts
{
    extension(ObjectRuntime runtime)
    {
        /// <summary>The runtime's frame driver.</summary>
        public FrameDriver Driver => ((GameRuntime)runtime).Driver;

        /// <summary>The runtime's scenes.</summary>
        public SceneManager Scenes => ((GameRuntime)runtime).Scenes;

        /// <summary>The runtime's object templates.</summary>
        public TemplateRegistry Templates => ((GameRuntime)runtime).Templates;
    }
}
