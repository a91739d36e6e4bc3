using System.Diagnostics.CodeAnalysis;
using Glenspire.Engine.Logging;

namespace Glenspire.Engine.Animation;

/// <summary>
/// Animation controllers by resource name, for code that loads them by name. It starts with the shared
/// "BaseController" (<see cref="AnimatorController.CreateBase"/>); models add one controller per clip
/// (see <see cref="Rendering.VoxelModelLibrary.RegisterControllers"/>). Controllers are read-only, so
/// one instance serves every animator.
/// </summary>
public sealed class AnimatorControllerLibrary
{
    private readonly Dictionary<string, RuntimeAnimatorController> _controllers = new(StringComparer.Ordinal);

    public AnimatorControllerLibrary()
    {
        Register(AnimatorController.BaseName, AnimatorController.CreateBase());
    }

    public IReadOnlyCollection<string> Names => _controllers.Keys;

    /// <summary>Adds or replaces the controller under the name.</summary>
    public void Register(string name, RuntimeAnimatorController controller) => _controllers[name] = controller;

    /// <summary>The controller of that name, without a log line when there is none.</summary>
    public bool TryGet(string name, [NotNullWhen(true)] out RuntimeAnimatorController? controller) =>
        _controllers.TryGetValue(name, out controller);

    /// <summary>The controller of that name, or null (logged) when there is none.</summary>
    public RuntimeAnimatorController? Find(string name)
    {
        if (TryGet(name, out var c))
        {
            return c;
        }
        EngineLog.Warn($"No animation controller named '{name}'");
        return null;
    }
}
