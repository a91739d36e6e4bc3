namespace Glenspire.Engine.Objects;

/// <summary>The frame calls of <see cref="Component"/> that a component type overrides.</summary>
[Flags]
internal enum FrameCalls
{
    None = 0,
    First = 1,
    Frame = 2,
    Late = 4,
}
