using System.Numerics;

namespace Glenspire.Engine.Input;

/// <summary>The primary button going down (<paramref name="Down"/>) or up, with the pointer's position at that moment.</summary>
public readonly record struct PrimaryChange(bool Down, Vector2 Position);
