using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes;

/// <summary>
/// A hero's gauge or record that outlives its unit: in the normal mode it is copied every frame into the account
/// ("Player"."Modes"."NormalGame".&lt;key&gt;, saved with the account) and read back when the hero's unit starts there;
/// in any other play mode nothing is read or written, so a dungeon or the raid never touches the normal mode's
/// gauges. An absent value deletes the stored one; an unchanged one is not written again.
/// </summary>
public static class NormalModeMirror
{
    /// <summary>The play mode whose gauges are kept.</summary>
    public const string NormalGame = "NormalGame";

    /// <summary>Whether the current play mode (session "PlayMode"."Mode") is the normal mode.</summary>
    public static bool InNormalMode() => KVGame.session["PlayMode"]["Mode"].ToString() == NormalGame;

    private static KVEntity Store => KVGame.session["Player"]["Modes"][NormalGame];

    /// <summary>In the normal mode, stores the value under the key (an absent value deletes the key); elsewhere nothing.</summary>
    public static void Keep(string key, KVEntity value)
    {
        if (!InNormalMode())
            return;
        var store = Store;
        bool stored = store.IsExistChild(key);
        if (!value.IsExist())
        {
            if (stored)
                store[key] = false;
            return;
        }
        if (stored && store[key].IsValue && value.IsValue && store[key].GetDouble() == value.GetDouble())
            return;
        store[key] = value;
    }

    /// <summary>The stored value of the key in the normal mode (a missing entity when none); in other modes always missing.</summary>
    public static KVEntity Read(string key) => InNormalMode() ? Store[key] : KVEntity.Empty;

    /// <summary>The stored number of the key in the normal mode; 0 when nothing is stored or in another mode.</summary>
    public static double Number(string key) => InNormalMode() ? Store[key].GetDouble() : 0;
}
