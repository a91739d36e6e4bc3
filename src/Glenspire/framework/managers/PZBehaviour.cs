using Glenspire.Engine.Objects;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Framework.Managers;

/// <summary>
/// The base of the game's components, with read access to the player and the current play mode. The
/// accessors read the session tree directly, without the path cache, and create nothing.
/// </summary>
public abstract class PZBehaviour : Component
{
    /// <summary>Session "Player": the player's account entity.</summary>
    protected static KVEntity player => KVGame.session["Player"];

    /// <summary>Session "PlayMode": the current play mode's entity.</summary>
    protected static KVEntity CurrentMode => KVGame.session["PlayMode"];

    /// <summary>Player.Modes[CurrentMode.Mode]: the player's entity for the current mode (logged and empty without a mode).</summary>
    protected static KVEntity PlayerModes => player["Modes"][CurrentMode["Mode"]];

    /// <summary>The mode entity's sub-mode named by its "SubMode", or its "Default" when none is set.</summary>
    protected static KVEntity PlayerSubMode
    {
        get
        {
            var modes = PlayerModes;
            var subMode = modes["SubMode"];
            return subMode ? modes[subMode] : modes["Default"];
        }
    }
}
