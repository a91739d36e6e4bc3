namespace Glenspire.Engine.Animation;

/// <summary>
/// One animated channel of a clip: the object at <see cref="Path"/> (child names joined by "/",
/// relative to the animated object; "" is that object itself) and the channel it drives.
/// </summary>
public sealed record ClipCurve(string Path, TransformProperty Property, AnimationCurve Curve);
