namespace Glenspire.Framework.Session;

/// <summary>
/// Marks a public operation of the game object that takes one <c>KVEntity</c> as a command reachable by its
/// name through <see cref="KVGame.Command"/>. Only marked operations are commands; a public operation
/// without this mark can never be reached by a name.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class KVCommandAttribute : Attribute
{
    /// <summary>A developer's tool: the command is in the table only in a developer build (<see cref="KVGame.DeveloperBuild"/>).</summary>
    public bool DeveloperOnly { get; init; }
}
