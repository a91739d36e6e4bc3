using Glenspire.Engine;
using Glenspire.Entity;

namespace Glenspire.Battle.Attack;

/// <summary>The shots' data faults, each logged once per game so that a volley does not flood the log.</summary>
internal static class MissileLog
{
    /// <summary>A shot with neither "ShootTime" nor a positive "ShootSpeed" (it arrives on its first frame).</summary>
    public static void NoSpeed(string shot)
    {
        if (S.NoSpeed.Add(shot))
            KVShared.Log.Warn("Missile [{0}]: no ShootTime and no ShootSpeed; it lands at once", shot);
    }

    /// <summary>A flight kind without its controller "ShootType/" + kind, or one without a clip (the shot flies straight).</summary>
    public static void NoFlightClip(string kind)
    {
        if (S.NoClip.Add(kind))
            KVShared.Log.Warn("Missile: no flight clip for ShootType [{0}]; it flies straight", kind);
    }

    private static Seen S => GameRuntime.Current.State<Seen>();

    private sealed class Seen
    {
        public HashSet<string> NoSpeed { get; } = new(StringComparer.Ordinal);

        public HashSet<string> NoClip { get; } = new(StringComparer.Ordinal);
    }
}
