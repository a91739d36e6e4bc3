using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Controls;

/// <summary>The saved switches of the current normal-game preset, which the tapping rules read whatever mode runs.</summary>
public static class TapPresets
{
    /// <summary>The mode whose presets carry the battle switches.</summary>
    public const string NormalGame = "NormalGame";

    /// <summary>
    /// The current normal-game preset: player "Modes"."NormalGame".&lt;its "SubMode"&gt;, or its "Default" when no
    /// "SubMode" is chosen. Reading a key of a preset not made yet gives the empty entity; writing one makes it.
    /// </summary>
    public static KVEntity Current
    {
        get
        {
            var modes = KVGame.session["Player"]["Modes"][NormalGame];
            var subMode = modes["SubMode"];
            return subMode ? modes[subMode] : modes["Default"];
        }
    }
}
