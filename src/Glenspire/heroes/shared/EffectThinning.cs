using Glenspire.Framework.Session;

namespace Glenspire.Heroes;

/// <summary>
/// The player's performance option as the families read it: with session "Options"."Performance" "High" every effect
/// shows; with any other value (or none) a family thins its effects as its rules say. The rules of the battle never
/// depend on it.
/// </summary>
public static class EffectThinning
{
    /// <summary>Whether every effect is shown.</summary>
    public static bool ShowsAll => KVGame.session["Options"]["Performance"].ToString() == "High";

    /// <summary>Whether the <paramref name="n"/>-th of a run of similar effects shows: all with "High", else every <paramref name="every"/>-th (the first included).</summary>
    public static bool Shows(int n, int every = 2) => ShowsAll || every <= 1 || n % every == 0;
}
