using Glenspire.Engine.Objects;

namespace Glenspire.Framework.Managers;

/// <summary>Steps every manager once per frame, in the frame's component order.</summary>
public sealed class ManagerStepper : Component
{
    /// <summary>The name of the object that carries the stepper.</summary>
    public const string ObjectName = "Managers";

    protected override void OnFrame() => KVManager.Update();
}
