using Glenspire.Entity;

namespace Glenspire.Shell;

/// <summary>
/// The game's analytics and install-attribution events: analytics events go to the analytics service
/// (<see cref="PZFirebase"/>), attribution events to the game's log as one information line ("Attribution event [token]").
/// Nothing here fails outward.
/// </summary>
public static class PZAnalytics
{
    /// <summary>Logs one analytics event by its name; the data entity is not sent. An empty name is ignored.</summary>
    public static void SendLog(string name, KVEntity? data)
    {
        PZFirebase.SendLog(name, data);
    }

    /// <summary>
    /// Tracks one install-attribution event by its token: six lowercase letters or digits. Any other token (an unset
    /// or damaged setting) is not tracked and is logged as a warning.
    /// </summary>
    public static void TrackAttribution(string token)
    {
        if (!IsAttributionToken(token))
        {
            KVShared.Log.Warn("Attribution token [{0}] is not six lowercase letters or digits: not tracked", token ?? "");
            return;
        }
        KVShared.Log.Info("Attribution event [{0}]", token);
    }

    /// <summary>Whether the text is an attribution token: exactly six characters, each a lowercase ASCII letter or a digit.</summary>
    public static bool IsAttributionToken(string? token) =>
        token is { Length: 6 } && token.All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9'));
}
