using System.Numerics;

namespace Glenspire.Engine.Input;

/// <summary>One touch of a frame: its finger id, what it did and where it is (screen pixels, origin lower-left, Y up).</summary>
public readonly record struct TouchPoint(int Id, TouchPhase Phase, Vector2 Position);
