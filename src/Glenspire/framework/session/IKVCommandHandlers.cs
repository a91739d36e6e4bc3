using Glenspire.Engine;

namespace Glenspire.Framework.Session;

/// <summary>
/// Marks a feature's handler class for games of type <typeparamref name="TGame"/> (and every game derived from it): its
/// public instance operations marked <see cref="KVCommandAttribute"/> join the game's one command table
/// (<see cref="KVCommandTable"/>), bound to the runtime's one instance of the class (<c>runtime.State&lt;T&gt;()</c>,
/// so a handler class has a public parameterless constructor and its fields are that game's). Its reply handlers are
/// public operations without the mark: they are never commands, so no screen can run one by name.
/// </summary>
public interface IKVCommandHandlers<in TGame>
    where TGame : KVGame
{
    /// <summary>
    /// Called once when the game's command table is built, before the game's start-up runs: where the handler class
    /// registers what it adds to the game's own steps (its view of session events and the like). Does nothing unless the
    /// class says otherwise.
    /// </summary>
    void OnAttach(GameRuntime runtime)
    {
    }
}
