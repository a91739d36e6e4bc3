namespace Glenspire.Engine.Animation;

/// <summary>
/// The channel of a transform that a clip curve drives: one axis of the local position, of the
/// local Euler angles (degrees) or of the local scale.
/// </summary>
public enum TransformProperty
{
    PositionX,
    PositionY,
    PositionZ,
    RotationX,
    RotationY,
    RotationZ,
    ScaleX,
    ScaleY,
    ScaleZ,
}
